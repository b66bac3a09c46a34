#!/usr/bin/env bash
# Kills the real game (simulate with the greedy bot) N times at seeded random moments and checks the
# store after each kill; then collects each kind of reward (offline, parcel, secret chest, big coin
# chest, journey, advert spin, shop item) and kills the game R times each during the 2 s its reward
# flies to the header; then kills the game N times while it sells franchises as fast as it can. CI runs
# the same tests with 25 kills and 2 of each reward.
#   tests/kill-test.sh [N] [SEED] [R]     e.g. tests/kill-test.sh 500 7 20
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-25}
seed=${2:-20261224}
rewardKills=${3:-2}
if ! [[ "$kills" =~ ^[1-9][0-9]*$ ]] || ! [[ "$seed" =~ ^-?[0-9]+$ ]] || ! [[ "$rewardKills" =~ ^[1-9][0-9]*$ ]]; then
  echo "usage: tests/kill-test.sh [N] [SEED] [R]   N kills (a positive number), SEED for their moments, R kills of each reward" >&2
  exit 2
fi
RIDEVALE_KILLS=$kills RIDEVALE_KILL_SEED=$seed RIDEVALE_REWARD_KILLS=$rewardKills \
  dotnet test tests/Ridevale.Tests --filter "FullyQualifiedName~SimulateKillTests|FullyQualifiedName~RewardKillTests|FullyQualifiedName~FranchiseKillTests" --logger "console;verbosity=normal"

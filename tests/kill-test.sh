#!/usr/bin/env bash
# Kills the real game (simulate with the greedy bot) N times at seeded random moments and checks the
# store after each kill; the same test CI runs with 25 kills.
#   tests/kill-test.sh [N] [SEED]     e.g. tests/kill-test.sh 500
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-25}
seed=${2:-20261224}
if ! [[ "$kills" =~ ^[1-9][0-9]*$ ]] || ! [[ "$seed" =~ ^-?[0-9]+$ ]]; then
  echo "usage: tests/kill-test.sh [N] [SEED]   N kills (a positive number), SEED for their moments" >&2
  exit 2
fi
RIDEVALE_KILLS=$kills RIDEVALE_KILL_SEED=$seed \
  dotnet test tests/Ridevale.Tests --filter "FullyQualifiedName~SimulateKillTests" --logger "console;verbosity=normal"

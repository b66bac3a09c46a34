#!/usr/bin/env bash
# Makes docs/stats-panel.png (the last 24 hours) and docs/stats-panel-hour.png (the last hour): the
# stats panel in the real window under Xvfb, opened by --show-stats. The store comes from a day of the
# simulation's greedy bot; the simulation samples the production by the play clock it advances, so a
# simulated day fills the whole ring. The bot sells no franchise, so the chart is one town's day (the
# runs are pictured by make-long-game-shots.sh).
# Needs: apt-get install -y xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=$PWD/src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet "$game" simulate --minutes 1440 --bot greedy --no-franchises --data-dir "$work/day" | tail -1

shot() {
    # Each run saves the store at its close, so each picture starts from a copy of the day's store.
    rm -rf "$work/run" && cp -r "$work/day" "$work/run"
    (cd "$work" && xvfb-run -a -s "-screen 0 540x960x24" dotnet "$game" --data-dir "$work/run" --show-stats "$1" \
        --screenshot "$work/shot.png" --frames 420 >/dev/null 2>&1)
    cp "$work/shot.png" "$2"
}
shot day docs/stats-panel.png
shot hour docs/stats-panel-hour.png

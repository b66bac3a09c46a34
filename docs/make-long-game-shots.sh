#!/usr/bin/env bash
# Makes the long game's pictures of this folder in the real window under Xvfb (display :92): the
# Franchise panel, its sale question, the Milestones panel and the Stats panel's last 24 hours with the
# runs sold and their marks, from a day of the simulation's greedy bot; and the Franchise panel in the
# dark theme. Each run opens its panel with --show-long-game or --show-stats and saves a screenshot.
# Needs: apt-get install -y xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=$PWD/src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:92
Xvfb :92 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes "${MINUTES:-1440}" --bot greedy --data-dir "$work/day" | tail -1

shot() {
    # Each run saves the store at its close, so each picture starts from a copy of the day's store.
    local out=$1; shift
    rm -rf "$work/run" && cp -r "$work/day" "$work/run"
    (cd "$work" && dotnet "$game" --data-dir "$work/run" "$@" --screenshot "$work/shot.png" --frames 420 >/dev/null 2>&1)
    cp "$work/shot.png" "$out"
}
shot docs/franchise-panel.png --show-long-game franchise
shot docs/franchise-confirm.png --show-long-game confirm
shot docs/milestones-panel.png --show-long-game milestones
shot docs/stats-panel-runs.png --show-stats day
shot docs/dark-franchise-panel.png --show-long-game franchise --theme dark

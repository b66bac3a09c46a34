#!/usr/bin/env bash
# Makes docs/quests.png: the quest panel in the real window under Xvfb, opened by a click (xdotool) on
# the HUD's quest button and grabbed with ImageMagick's import. The store comes from 8 hours of the
# simulation's greedy bot, which unlocks all 22 buildings (the building quest done) and claims every
# stage it reaches; the last car stage it claimed is then given back, as for a player who has not
# claimed it yet, so the car row shows Claim.
# Needs: apt-get install -y xvfb xdotool imagemagick sqlite3. Click positions are those of the 540 x 960 layout.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:78
Xvfb :78 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes 480 --bot greedy --data-dir "$work/late" | tail -1
sqlite3 "$work/late/ridevale.db" "UPDATE settings SET value = value - 1 WHERE key = 'QUEST_CURR_VAL1' AND value > 0;"

dotnet "$game" --data-dir "$work/late" >/dev/null 2>&1 &
pid=$!
sleep 8
xdotool mousemove 127 120; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
sleep 1.5
import -window root docs/quests.png
kill "$pid"; wait "$pid" 2>/dev/null || true

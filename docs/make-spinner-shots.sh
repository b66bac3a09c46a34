#!/usr/bin/env bash
# Makes docs/spinner.png: the lucky wheel in the middle of a free spin, in a city the simulation's bot
# has played for 20 minutes (so the coin and cash slots show real amounts). Plays the real window under
# Xvfb with mouse clicks (xdotool) and grabs the screen (ImageMagick's import).
# Needs: apt-get install -y xvfb xdotool imagemagick. Click positions are those of the 540 x 960 layout.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:81
Xvfb :81 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes 20 --bot greedy --data-dir "$work" >/dev/null
# The bot took the free spin at its start; give it back, so the window can spin it.
python3 - "$work/ridevale.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("DELETE FROM settings WHERE key = 'LAST_SPIN_DAILY'")
db.commit()
PY

click() { xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
dotnet "$game" --data-dir "$work" >/dev/null 2>&1 &
pid=$!
sleep 9
click 202 120   # the HUD's Spin button
sleep 1.2
click 158 758   # the free spin
sleep 1.6       # about a quarter of the way into the seven seconds: the wheel is at full speed
import -window root docs/spinner.png
kill "$pid"; wait "$pid" 2>/dev/null || true

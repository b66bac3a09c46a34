#!/usr/bin/env bash
# Makes docs/journey.png and docs/journey-reward.png: a game played 45 minutes by the simulation's bot,
# then the real window under Xvfb, a click on the HUD's journey button, a drag to turn the view, the ride
# a little later with its bar and running reward, and the reward panel after a click on Exit. Then
# docs/journey-full.png: a ride of a remote length of 8 s (served from 127.0.0.1) with its bar full. Needs: apt-get install -y xvfb xdotool imagemagick. Positions are those of
# the 540 x 960 layout.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:81
Xvfb :81 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
server=
trap 'kill $xvfb $server 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes 45 --bot greedy --data-dir "$work/later" >/dev/null
dotnet "$game" --data-dir "$work/later" >/dev/null 2>&1 &
pid=$!
sleep 8
click() { xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
# The journey button, first in the HUD row under the header.
click 52 125
sleep 2
# A short drag to the left across the middle of the city turns the view a little to the right.
xdotool mousemove 330 500; xdotool mousedown 1
for x in 320 310 300 290 280 270; do sleep 0.05; xdotool mousemove "$x" 500; done
xdotool mouseup 1
sleep "${JOURNEY_SECONDS:-12}"
import -window root docs/journey.png
click 448 61
sleep 1.5
import -window root docs/journey-reward.png
kill "$pid"; wait "$pid" 2>/dev/null || true

# A short ride, so the bar is full without waiting 150 s.
mkdir -p "$work/config"
echo '{"journey_max_time_get_reward": 8}' > "$work/config/remote.json"
python3 -m http.server 8931 --bind 127.0.0.1 --directory "$work/config" >/dev/null 2>&1 &
server=$!
sleep 1
dotnet "$game" --data-dir "$work/later" --config-url http://127.0.0.1:8931/remote.json >/dev/null 2>&1 &
pid=$!
sleep 8
click 52 125
sleep 10
import -window root docs/journey-full.png
kill "$pid"; wait "$pid" 2>/dev/null || true

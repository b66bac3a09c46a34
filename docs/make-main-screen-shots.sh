#!/usr/bin/env bash
# Makes the main-screen screenshots of this folder by playing the real window under Xvfb with mouse
# clicks (xdotool) and grabbing the screen (ImageMagick's import): a new player's first unlock, the
# building panel, the car list and the settings; then a 45-minute game played by the simulation's bot.
# Needs: apt-get install -y xvfb xdotool imagemagick. Click positions are those of the 540 x 960 layout.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:79
Xvfb :79 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

# play DIR "x,y,seconds,name;..." : clicks (x "-" for none), waits, and saves docs/<name>.png when a name is given.
play() {
  dotnet "$game" --data-dir "$1" >/dev/null 2>&1 &
  local pid=$!
  sleep 8
  IFS=';' read -ra steps <<< "$2"
  for step in "${steps[@]}"; do
    IFS=',' read -r x y wait name <<< "$step"
    if [ "$x" != "-" ]; then xdotool mousemove "$x" "$y"; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; fi
    sleep "$wait"
    if [ -n "${name:-}" ]; then import -window root "docs/$name.png"; fi
  done
  kill "$pid"; wait "$pid" 2>/dev/null || true
}

# A new player: the unlock button, Create, the introduction, the hint, the panel, its car tab, the settings.
play "$work/new" "-,-,0.5,main-early;350,377,1.5,unlock-confirmation;270,655,12,unlock-hint;270,480,1.5,main-first-building;65,710,1.5,building-panel-early;385,221,1.5;479,160,1.5;487,120,1.5,settings"

# Later in a game: 45 minutes of the greedy bot, then the main screen, the building panel and the car list.
dotnet "$game" simulate --minutes 45 --bot greedy --data-dir "$work/later" >/dev/null
play "$work/later" "-,-,3,main-later;65,710,1.5,building-panel;385,221,1.5,car-list;180,221,1;376,281,1.5,building-panel-x10"

# A twelve-minute game, its coins spent: the footer says how long the prices it cannot pay yet take.
dotnet "$game" simulate --minutes 12 --bot greedy --data-dir "$work/short" >/dev/null
play "$work/short" "-,-,3,footer-time-to-afford"

#!/usr/bin/env bash
# Makes the dark theme's pictures of this folder in the real window under Xvfb: the main screen and the
# Buildings panel 45 minutes into a game, and the shop, each run with --theme dark (nothing is stored).
# Clicks with xdotool, grabs with ImageMagick's import. Click positions are those of the 540 x 960 layout.
# Needs: apt-get install -y xvfb xdotool imagemagick.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:91
Xvfb :91 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes 45 --bot greedy --data-dir "$work/later" >/dev/null
dotnet "$game" --data-dir "$work/later" --theme dark >/dev/null 2>&1 &
pid=$!
xdotool search --sync --name '^Ridevale$' >/dev/null
sleep 9
import -window root docs/dark-main.png
xdotool mousemove 65 710; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
sleep 1.5
import -window root docs/dark-building-panel.png
kill "$pid"; wait "$pid" 2>/dev/null || true

dotnet "$game" --data-dir "$work/later" --theme dark --show-shop coins >/dev/null 2>&1 &
pid=$!
xdotool search --sync --name '^Ridevale$' >/dev/null
sleep 9
import -window root docs/dark-shop.png
kill "$pid"; wait "$pid" 2>/dev/null || true

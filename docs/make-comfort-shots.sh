#!/usr/bin/env bash
# Makes the desktop-comfort pictures of this folder in the real window under Xvfb: the Escape menu,
# the boost badge while Space is held, the settings with their keys and the paused game, on a city of a 45-minute
# game played by the simulation's bot. Keys are pressed with xdotool, the screen grabbed with
# ImageMagick's import. Needs: apt-get install -y xvfb xdotool x11-utils imagemagick.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:78
Xvfb :78 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'xdotool keyup space 2>/dev/null || true; kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes 45 --bot greedy --data-dir "$work/later" >/dev/null
dotnet "$game" --data-dir "$work/later" >/dev/null 2>&1 &
pid=$!
# The keys go to the window under the pointer: there is no window manager to hand out the focus.
xdotool search --sync --name '^Ridevale$' >/dev/null
xdotool mousemove 270 480
sleep 8

xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
sleep 1
import -window root docs/escape-menu.png
xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
sleep 1

xdotool keydown space
sleep 1.5
import -window root docs/boost-badge.png
xdotool keyup space
sleep 3

# The settings through the menu, as a player without the mouse would go.
xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
sleep 1
# The menu's Settings button, in the 540 x 960 layout.
xdotool mousemove 270 497; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
sleep 1.5
import -window root docs/settings.png
xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
sleep 1

# Paused: the window had the focus and lost it to the root window.
window=$(xdotool search --name '^Ridevale$' | head -1)
xdotool windowfocus --sync "$window"
sleep 0.5
xdotool windowfocus "$(xwininfo -root | awk '/Window id/ { print $4 }')"
sleep 2
import -window root docs/paused.png

kill "$pid"; wait "$pid" 2>/dev/null || true

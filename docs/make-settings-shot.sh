#!/usr/bin/env bash
# Makes docs/settings-upgrade-scenes.png in the real window under Xvfb: the settings card of a fresh
# game with its switches and the "Upgrade scenes" choice, opened through the Escape menu. Keys are
# pressed with xdotool, the screen grabbed with ImageMagick's import.
# Needs: apt-get install -y xvfb xdotool imagemagick.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:94
Xvfb :94 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" --data-dir "$work/fresh" >/dev/null 2>&1 &
pid=$!
# The keys go to the window under the pointer: there is no window manager to hand out the focus.
xdotool search --sync --name '^Ridevale$' >/dev/null
xdotool mousemove 270 480
sleep 8

xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
sleep 1
# The menu's Settings button, in the 540 x 960 layout.
xdotool mousemove 270 497; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
sleep 1.5
import -window root docs/settings-upgrade-scenes.png

kill "$pid"; wait "$pid" 2>/dev/null || true

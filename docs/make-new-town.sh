#!/usr/bin/env bash
# Makes the picture of a new town after franchises: the greedy bot plays on a fresh data folder and
# sells at each first star until the town's look is the one asked for (winter, the second sale), then
# the window shows the new town with its first lot to buy. Xvfb on display :93.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
# Two sales come within about three hours of game time; the run stops at the next sale's new town.
dotnet "$game" simulate --minutes 600 --bot greedy --sell-at-first-star --stop-after-franchises 2 --data-dir "$work/town" >/dev/null
Xvfb :93 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb; rm -rf "$work"' EXIT
sleep 1
DISPLAY=:93 dotnet "$game" --data-dir "$work/town" --screenshot docs/new-town-winter.png --frames 240 2>&1 | grep -v '^ALSA lib' || true

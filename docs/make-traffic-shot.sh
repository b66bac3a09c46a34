#!/usr/bin/env bash
# Makes docs/traffic-queue.png: a city played four hours by the simulation's bot, then the real window
# under Xvfb on display :95 for about 50 s, while cars queue behind those loading at their stops.
# Needs: apt-get install -y xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
work=$(mktemp -d)
export DISPLAY=:95
Xvfb :95 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes 240 --bot greedy --data-dir "$work/city" >/dev/null
dotnet "$game" --data-dir "$work/city" --screenshot docs/traffic-queue.png --frames "${TRAFFIC_FRAMES:-3000}" 2>&1 | grep -v '^ALSA lib' || true

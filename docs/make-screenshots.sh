#!/usr/bin/env bash
# Makes the screenshots of this folder: the window under Xvfb on a fresh data folder, and on a data
# folder written through the store as a player with eight buildings and twelve cars would have it.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Ridevale.Bench.Window >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
run() { xvfb-run -a -s "-screen 0 540x960x24" dotnet "$game" "$@" 2>&1 | grep -v '^ALSA lib' || true; }

# 40 frames: the city is built behind the overlay, which waits there for its two seconds.
run --data-dir "$work/loading" --screenshot docs/loading-screen.png --frames 40
run --data-dir "$work/fresh" --screenshot docs/fresh-game.png --frames 180
dotnet bench/Ridevale.Bench.Window/bin/Debug/net10.0/Ridevale.Bench.Window.dll prepare "$work/eight" --buildings 8 --cars 12
# Cars appear 1.5 s apart after the start: 1500 frames (25 s) show all twelve.
run --data-dir "$work/eight" --screenshot docs/eight-buildings.png --frames 1500

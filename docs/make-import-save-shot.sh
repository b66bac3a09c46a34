#!/usr/bin/env bash
# Makes docs/import-save.png: the question "Import save" asks, in the window under Xvfb. A 45-minute
# game of the simulation's bot is exported into the data folder of a 2-minute one, whose window then
# presses "Import save" 3 s after the start; with nothing on the clipboard the exported file is read.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll

dotnet "$game" simulate --minutes 45 --bot greedy --data-dir "$work/late" >/dev/null
dotnet "$game" simulate --minutes 2 --bot greedy --data-dir "$work/play" >/dev/null
dotnet "$game" save export "$work/play/ridevale-save.txt" --data-dir "$work/late"
xvfb-run -a -s "-screen 0 540x960x24" dotnet "$game" --data-dir "$work/play" --show-import \
    --screenshot docs/import-save.png --frames 480 2>&1 | grep -v '^ALSA lib\|^plimbolog\|GLFW' || true

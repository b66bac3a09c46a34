#!/usr/bin/env bash
# Makes the picture of the offline-earnings card: a city played for a while by the simulation, its
# last-play time moved back 2.5 hours in the store, then opened in the window under Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll

dotnet "$game" simulate --minutes 20 --bot greedy --data-dir "$work/away" >/dev/null
sqlite3 "$work/away/ridevale.db" \
  "UPDATE settings SET value = CAST(CAST(value AS INTEGER) - 9000 AS TEXT) WHERE key IN ('LAST_TIME_PLAY_GAME', 'LATEST_TIME_SEEN');"

# 200 frames: the loading screen's 2 s, then the card has grown in.
xvfb-run -a -s "-screen 0 540x960x24" dotnet "$game" --data-dir "$work/away" \
  --screenshot docs/offline-earnings.png --frames 200 2>&1 | grep -v '^ALSA lib' || true

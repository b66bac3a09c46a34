#!/usr/bin/env bash
# Makes the pictures of the game's own adverts: the window under Xvfb on a fresh data folder, the
# advert asked for 3 s after the start.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
run() { xvfb-run -a -s "-screen 0 540x960x24" dotnet "$game" "$@" 2>&1 | grep -v '^ALSA lib' || true; }

# 440 frames: about two seconds into the card's five, so the ring shows what is left.
run --data-dir "$work/card" --show-advert rewarded --screenshot docs/advert-card.png --frames 440
run --data-dir "$work/banner" --show-advert banner --screenshot docs/advert-banner.png --frames 330

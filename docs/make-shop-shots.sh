#!/usr/bin/env bash
# Makes the pictures of the shop: the window under Xvfb, the shop opened at each section 3 s after the
# start. The coin picture is taken ten minutes after its advert was watched, so it shows a cooldown.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
run() { xvfb-run -a -s "-screen 0 540x960x24" dotnet "$game" "$@" 2>&1 | grep -v '^ALSA lib' || true; }

# A first short run makes the store; then the player has two buildings, some diamonds, and watched the
# coin advert ten minutes ago.
run --data-dir "$work/store" --screenshot "$work/first.png" --frames 60
now=$(date +%s)
sqlite3 "$work/store/ridevale.db" \
  "INSERT OR REPLACE INTO settings(key, value) VALUES ('TOTAL_DIAMOND_KEY', '240'), ('LAST_WATCH_COIN', '$((now - 600))'),
  ('SAVE_GAME_KEY', '{\"listBuildingData\":[{\"id\":0,\"carLevel\":12,\"buildingLevel\":1,\"isUnlock\":true},{\"id\":1,\"carLevel\":4,\"buildingLevel\":0,\"isUnlock\":true}]}');"

run --data-dir "$work/store" --show-shop coins --screenshot docs/shop-coins.png --frames 480
run --data-dir "$work/store" --show-shop cash --screenshot docs/shop-cash.png --frames 480
# The diamond section is reached by a 2 s scroll.
run --data-dir "$work/store" --show-shop diamonds --screenshot docs/shop-diamonds.png --frames 660
run --data-dir "$work/store" --show-shop confirm --screenshot docs/shop-confirm.png --frames 480

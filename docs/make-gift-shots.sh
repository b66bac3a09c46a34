#!/usr/bin/env bash
# Makes the pictures of the timed gifts: the window under Xvfb with the gifts' waits cut to 2 s by a
# remote configuration document served from 127.0.0.1. A first start fetches and keeps the document;
# the starts after it read it from the store at once, so the gifts come on the shortened waits.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
work=$(mktemp -d)
port=${GIFT_SHOTS_PORT:-8765}
cat > "$work/config.json" <<'JSON'
{"time_show_free_gift": 2, "time_show_big_coin": 2, "time_show_cash_gift": 2, "time_show_secret_gift": 2}
JSON
python3 -m http.server "$port" --bind 127.0.0.1 --directory "$work" >/dev/null 2>&1 &
server=$!
trap 'kill $server 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
run() { xvfb-run -a -s "-screen 0 540x960x24" dotnet "$game" --data-dir "$work/data" --config-url "http://127.0.0.1:$port/config.json" "$@" 2>&1 | grep -v '^ALSA lib' | grep -i 'saved' || true; }

# The first start only fetches the document.
run --screenshot "$work/first.png" --frames 60
# About 500 frames: the free plane over the middle of the home view with its gift.
run --screenshot docs/gift-plane.png --frames 500
# About 1000 frames: the big coin chest landed on the square's corner with its button, both chests in the HUD.
run --screenshot docs/gift-chest.png --frames 1000

# The big coin chest's panel, opened from its HUD button (needs xdotool and ImageMagick's import).
if command -v xdotool >/dev/null && command -v import >/dev/null; then
  # A display of its own: the first number no X server holds.
  n=${GIFT_SHOTS_DISPLAY:-83}
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  export DISPLAY=:$n
  Xvfb "$DISPLAY" -screen 0 540x960x24 >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
  dotnet "$game" --data-dir "$work/data" --config-url "http://127.0.0.1:$port/config.json" >/dev/null 2>&1 &
  pid=$!
  # The chests land about 15 s after the start; the front one's HUD button sits under the header.
  sleep 20
  xdotool mousemove 52 225; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
  sleep 1.5
  import -window root docs/gift-panel.png
  kill "$pid"; wait "$pid" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
fi

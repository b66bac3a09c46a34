#!/usr/bin/env bash
# Makes docs/city-life.gif: the real window under Xvfb on a store the simulation's bot has played for four
# hours (without selling its town), zoomed in a little on the first street, its frames grabbed with ImageMagick's import: cars
# driving their routes, stopping at a door for three passengers, and the tram on its line.
# Needs: apt-get install -y xvfb xdotool imagemagick.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll
# Debian's ImageMagick 6, not whatever else answers to "convert" on the PATH.
convert=$(command -v convert-im6.q16 || command -v convert)
work=$(mktemp -d)
export DISPLAY=:83
Xvfb :83 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

dotnet "$game" simulate --minutes 240 --bot greedy --no-franchises --data-dir "$work/late" >/dev/null
dotnet "$game" --data-dir "$work/late" >/dev/null 2>&1 &
pid=$!
sleep 10
xdotool mousemove 270 480
for _ in 1 2 3; do xdotool click 4; sleep 0.3; done
sleep 1
mkdir "$work/frames"
for i in $(seq -w 1 80); do
  import -window root "$work/frames/$i.png"
  sleep 0.1
done
kill "$pid"; wait "$pid" 2>/dev/null || true

# The city between the header and the footer, at half size, about five frames a second.
"$convert" -delay 16 -loop 0 "$work"/frames/*.png -crop 540x560+0+170 +repage -resize 60% -layers Optimize docs/city-life.gif
echo "docs/city-life.gif: $(du -k docs/city-life.gif | cut -f1) KB"

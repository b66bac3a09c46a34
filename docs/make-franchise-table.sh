#!/usr/bin/env bash
# Remakes the README's table of the long game: two simulated weeks of the greedy bot (with the timed
# gifts and without), in Release, side by side; the first franchises of each, then each week's totals.
# Takes a few minutes. Writes between the README's "franchise table" markers.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Release/net10.0/Ridevale.dll
dotnet "$game" simulate --minutes 10080 --bot greedy > "$out/gifts.txt" &
dotnet "$game" simulate --minutes 10080 --bot greedy --no-gifts > "$out/nogifts.txt" &
wait
python3 - "$out/gifts.txt" "$out/nogifts.txt" > "$out/table.md" <<'PY'
import json, re, sys
def read(path):
    lines = open(path).read().splitlines()
    start = lines.index("Franchises (game time of the whole run):")
    rows = []
    for line in lines[start + 2:]:
        f = line.split()
        if len(f) != 6 or not f[0].isdigit():
            break
        rows.append(f)
    summary = json.loads(lines[-1])
    return rows, summary
def hours(clock):
    h, m, s = (int(x) for x in clock.split(":"))
    return h + m / 60 + s / 3600
(g, gs), (n, ns) = read(sys.argv[1]), read(sys.argv[2])
print("| franchise | sold at (gifts) | run | to last building | stars | sold at (no gifts) | run | to last building | stars |")
print("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |")
for i in range(8):
    a = g[i] if i < len(g) else ["", "", "", "", "", ""]
    b = n[i] if i < len(n) else ["", "", "", "", "", ""]
    print(f"| {i + 1} | {a[1]} | {a[2]} | {a[3]} | +{a[4]} | {b[1]} | {b[2]} | {b[3]} | +{b[4]} |")
print()
def days(rows):
    held, out = 0, []
    for day in range(1, 8):
        held = max([int(r[5]) for r in rows if hours(r[1]) <= 24 * day] or [0])
        out.append(str(held))
    return " / ".join(out)
def shortest(rows):
    runs = [r[3] for r in rows if r[3] != "-"]
    return min(runs, key=hours) if runs else "-"
print("| a week of play | franchises | stars held at the end of each day | shortest run to its last building | milestones | longest quiet stretch |")
print("| --- | ---: | --- | ---: | ---: | ---: |")
for name, rows, s in (("with gifts", g, gs), ("without gifts", n, ns)):
    print(f"| {name} | {s['franchises']} | {days(rows)} | {shortest(rows)} | {s['milestones']} | {s['longestQuietMinutes']} min |")
PY
python3 - "$out/table.md" <<'PY'
import sys
readme = open("README.md").read()
start, end = "<!-- franchise table -->", "<!-- end of the table -->"
a, b = readme.index(start) + len(start), readme.index(end)
open("README.md", "w").write(readme[:a] + "\n" + open(sys.argv[1]).read() + readme[b:])
PY

#!/usr/bin/env bash
# Remakes the README's unlock tables from two greedy runs of four hours, with and without gifts.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Ridevale.Desktop >/dev/null
game=src/Ridevale.Desktop/bin/Release/net10.0/Ridevale.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet "$game" simulate --minutes 240 --bot greedy >"$work/gifts.txt"
dotnet "$game" simulate --minutes 240 --bot greedy --no-gifts >"$work/no-gifts.txt"
python3 - "$work" <<'PY'
import re, sys
from pathlib import Path

work = Path(sys.argv[1])
readme = Path("README.md")
text = readme.read_text()
for kind in ("gifts", "no-gifts"):
    run = (work / f"{kind}.txt").read_text()
    table = re.search(r"(?ms)^Unlocks \(game time of this run\):\n.*?(?=^\S|\Z)", run).group(0).rstrip("\n")
    block = f"<!-- unlock table: {kind} -->\n```\n{table}\n```\n<!-- end of the table -->"
    pattern = rf"(?s)<!-- unlock table: {re.escape(kind)} -->.*?<!-- end of the table -->"
    if not re.search(pattern, text):
        sys.exit(f"README.md has no marker '<!-- unlock table: {kind} -->'")
    text = re.sub(pattern, lambda _: block, text)
readme.write_text(text)
print("README.md: unlock tables remade")
PY

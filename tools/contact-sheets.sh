#!/usr/bin/env bash
# Contact sheets of the level set: a screenshot of every level of a table from its start camera
# (the real game in a window, under Xvfb when there is no display), eight to an image.
#   tools/contact-sheets.sh [TABLE] [OUT]     (default: 210603, content/Prefabs/Levels/Sheets)
# ARTIFACTS sets the build folder (default /tmp/doubleroll-contact-sheets).
set -euo pipefail
cd "$(dirname "$0")/.."
table="${1:-210603}"
out="${2:-content/Prefabs/Levels/Sheets}"
art="${ARTIFACTS:-/tmp/doubleroll-contact-sheets}"
dotnet build tools/LevelBuilder -c Release --artifacts-path "$art" -v q -nologo >/dev/null
dotnet build src/Doubleroll -c Release --artifacts-path "$art" -v q -nologo >/dev/null

count=$(grep -o '"[^"]*"' "content/LevelTables/$table.json" | tail -n +2 | wc -l)
shots="$(mktemp -d)"
run=(dotnet "$art/bin/Doubleroll/release/Doubleroll.dll")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi
for ((i = 1; i <= count; i++)); do
    data="$(mktemp -d)"
    "${run[@]}" --levels "$i" --level-table "$table" --frames 3 --unattended --data-dir "$data" \
        --screenshot "$shots/$(printf '%03d' "$i").png" >/dev/null 2>&1 || echo "level $i: the program failed (log: $data/doubleroll.log)"
done
rm -f "$out"/levels-*.png
dotnet "$art/bin/LevelBuilder/release/LevelBuilder.dll" --contact-sheets "$shots" "$out"
rm -rf "$shots"

#!/usr/bin/env bash
# Contact sheets of the level set: a screenshot of every level of a table from its start camera
# (the real game in a window, under Xvfb when there is no display), eight to an image; with
# MID=1 a mid-road frame of each instead (the expert autopilot plays to half the road; sheets named mid-*).
# Levels are shot JOBS at a time (default: the number of cores), each with a data folder of its own.
#   tools/contact-sheets.sh [TABLE] [OUT]     (default: 210603, content/Prefabs/Levels/Sheets)
# ARTIFACTS sets the build cache; the run itself uses a private copy (two runs at once do not collide).
set -euo pipefail
cd "$(dirname "$0")/.."
table="${1:-210603}"
out="${2:-content/Prefabs/Levels/Sheets}"
. tools/build-private.sh
build_private tools/LevelBuilder/LevelBuilder.csproj src/Doubleroll/Doubleroll.csproj
mid="${MID:-}"
frames=3
extra=()
prefix=levels
# Half the road played by the expert (the frame limit only stops a run that never gets there).
if [ -n "$mid" ]; then frames=3600; extra=(--autopilot --frame-time 0.0166667 --screenshot-on mid); prefix=mid; fi

count=$(grep -o '"[^"]*"' "content/LevelTables/$table.json" | tail -n +2 | wc -l)
shots="$private/shots"
mkdir -p "$shots"
run=(dotnet "$private/Doubleroll/Doubleroll.dll")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi
shoot() {
    local i="$1" data
    data="$(mktemp -d "$private/data-$i.XXXX")"
    "${run[@]}" --levels "$i" --level-table "$table" --frames "$frames" "${extra[@]}" --unattended --data-dir "$data" \
        --screenshot "$shots/$(printf '%03d' "$i").png" >/dev/null 2>&1 || echo "level $i: the program failed"
}
for ((i = 1; i <= count; i++)); do
    shoot "$i" &
    while [ "$(jobs -r | wc -l)" -ge "${JOBS:-$(nproc)}" ]; do wait -n; done
done
wait
rm -f "$out"/"$prefix"-*.png
dotnet "$private/LevelBuilder/LevelBuilder.dll" --contact-sheets "$shots" "$out" "$prefix"

#!/usr/bin/env bash
# The full level run: checks that the level templates match their descriptions, then lets the
# autopilot play every level of both level tables headless, the tables at once (one process per
# table, each with a data folder of its own), and prints each table's report (one line per level:
# number, name, result, attempts, ball number reached, stars, game time, par and best, where failed
# attempts ended; then the total with the simulation speed). Exits non-zero when a template is out
# of date, a level was not won within three attempts, or the expert reached a number above a
# level's best. tools/difficulty.sh plays the tables with every skill.
#   tools/run-levels.sh [TABLE …]        (default: 210603 orig)
# ARTIFACTS sets the build cache; the run itself uses a private copy (two runs at once do not collide).
set -uo pipefail
cd "$(dirname "$0")/.."
tables=("$@")
[ ${#tables[@]} -eq 0 ] && tables=(210603 orig)

set -e
. tools/build-private.sh
build_private tools/LevelBuilder/LevelBuilder.csproj src/Doubleroll/Doubleroll.csproj
dotnet "$private/LevelBuilder/LevelBuilder.dll" --check | tail -1
set +e

pids=()
for table in "${tables[@]}"; do
    data="$(mktemp -d "$private/data-$table.XXXX")"
    # A fresh data folder has no save file yet; the save layer's note about it is not news here.
    ( dotnet "$private/Doubleroll/Doubleroll.dll" --headless --autopilot --level-table "$table" --data-dir "$data" \
        >"$data/report.txt" 2> >(grep -v 'FileNotFoundException.*savedata.bin' >"$data/stderr.txt"); echo $? >"$data/code" ) &
    pids+=($!)
    echo "$data" >>"$private/runs"
done
wait "${pids[@]}"

status=0
i=0
while read -r data; do
    table="${tables[$i]}"; i=$((i + 1))
    echo "== table $table (log: kept only while running)"
    cat "$data/report.txt"; cat "$data/stderr.txt" >&2
    code="$(cat "$data/code")"
    [ "$code" -eq 0 ] || { echo "table $table: exit code $code"; status=1; }
    if grep -q 'ABOVE BEST' "$data/report.txt"; then echo "table $table: the expert reached a number above a level's best"; status=1; fi
done <"$private/runs"
exit $status

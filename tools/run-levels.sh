#!/usr/bin/env bash
# The full level run: checks that the level templates match their descriptions, then lets the
# autopilot play every level of both level tables headless and prints its report (one line per
# level: number, name, result, attempts, ball number reached, stars, game time, par and best; then
# the total with the simulation speed). Exits non-zero when a template is out of date or a level
# was not won within three attempts. tools/difficulty.sh plays the tables with every skill.
#   tools/run-levels.sh [TABLE …]        (default: 210603 orig)
# ARTIFACTS sets the build folder (default /tmp/doubleroll-run-levels).
set -uo pipefail
cd "$(dirname "$0")/.."
art="${ARTIFACTS:-/tmp/doubleroll-run-levels}"
tables=("$@")
[ ${#tables[@]} -eq 0 ] && tables=(210603 orig)

set -e
dotnet build tools/LevelBuilder -c Release --artifacts-path "$art" -v q -nologo >/dev/null
dotnet "$art/bin/LevelBuilder/release/LevelBuilder.dll" --check | tail -1
dotnet build src/Doubleroll -c Release --artifacts-path "$art" -v q -nologo >/dev/null
set +e

status=0
for table in "${tables[@]}"; do
    data="$(mktemp -d)"
    echo "== table $table (log: $data/doubleroll.log)"
    # A fresh data folder has no save file yet; the save layer's note about it is not news here.
    dotnet "$art/bin/Doubleroll/release/Doubleroll.dll" --headless --autopilot --level-table "$table" --data-dir "$data" \
        2> >(grep -v 'FileNotFoundException.*savedata.bin' >&2)
    code=$?
    [ $code -eq 0 ] || { echo "table $table: exit code $code"; status=1; }
done
exit $status

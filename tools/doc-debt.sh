#!/usr/bin/env bash
# Counts the game's public members without an XML summary (CS1591, which its build does not yet
# enforce) and fails when there are more than tools/doc-debt.txt allows: a new public member of
# the game comes with its docs. When the count falls, lower the number in the file to hold it.
#   tools/doc-debt.sh [--list]   (--list prints the members)
# About half a minute. ARTIFACTS sets the build folder (default /tmp/doubleroll-doc-debt).
set -euo pipefail
cd "$(dirname "$0")/.."
art="${ARTIFACTS:-/tmp/doubleroll-doc-debt}"
allowed=$(grep -v '^#' tools/doc-debt.txt | head -1)
out=$(dotnet build src/Game/Game.csproj -p:DoublerollCountDocDebt=true -p:TreatWarningsAsErrors=false \
  --no-incremental --artifacts-path "$art" -v q -nologo 2>&1 || true)
if grep -q " error " <<< "$out"; then echo "$out" | grep " error " | sort -u; exit 2; fi
members=$(grep -o "src/Game/[^ ]*: warning CS1591: .*" <<< "$out" | sed 's/ \[.*//' | sort -u || true)
count=$(grep -c . <<< "$members" || true)
[ "${1:-}" = "--list" ] && echo "$members"
if [ "$count" -gt "$allowed" ]; then
  echo "the game has $count public members without XML docs, more than the $allowed of tools/doc-debt.txt: document the new ones"
  exit 1
fi
echo "the game has $count public members without XML docs (at most $allowed allowed)"
[ "$count" -lt "$allowed" ] && echo "lower tools/doc-debt.txt to $count"
exit 0

#!/usr/bin/env bash
# The difficulty table: plays every level of both level tables with the three autopilot skills
# (hands-off, novice, expert) in parallel processes (4 at most; JOBS sets the number) and writes
# tools/LevelBuilder/difficulty.md with a plot per table (difficulty-TABLE.png) beside it, then
# prints the set's goals as measured.
#   tools/difficulty.sh [--seed N] [--more-seeds A,B,...] [--tables A,B]
# ARTIFACTS sets the build folder (default /tmp/doubleroll-difficulty).
set -euo pipefail
cd "$(dirname "$0")/.."
art="${ARTIFACTS:-/tmp/doubleroll-difficulty}"
dotnet build src/Doubleroll -c Release --artifacts-path "$art" -v q -nologo >/dev/null
dotnet build tools/Difficulty -c Release --artifacts-path "$art" -v q -nologo >/dev/null
dotnet "$art/bin/Difficulty/release/Difficulty.dll" --game "$art/bin/Doubleroll/release/Doubleroll.dll" \
    --out tools/LevelBuilder --jobs "${JOBS:-4}" "$@"

#!/usr/bin/env bash
# The population run: plays every level of both level tables hands-off, with the expert and with
# 20 novice seeds, one process per core (JOBS sets the number), each job handed out as a core frees
# up and each with a data folder of its own; writes tools/LevelBuilder/difficulty.md (per level the
# median and range of the novice's attempts, the share of seeds that lose it, its stars and the
# goals from the median over the seeds), difficulty-TABLE.png and the failure heatmaps
# failures-TABLE.png beside it, then prints the goals as measured with the wall and CPU time.
#   tools/difficulty.sh [--seeds N] [--first-seed K] [--tables A,B] [--out DIR]
# ARTIFACTS sets the build cache; the run itself uses a private copy (two runs at once do not collide).
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/build-private.sh
build_private src/Doubleroll/Doubleroll.csproj tools/Difficulty/Difficulty.csproj
out=tools/LevelBuilder
args=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$2"; shift 2 ;;
        *) args+=("$1"); shift ;;
    esac
done
dotnet "$private/Difficulty/Difficulty.dll" --game "$private/Doubleroll/Doubleroll.dll" \
    --out "$out" --jobs "${JOBS:-$(nproc)}" "${args[@]}"

#!/usr/bin/env bash
# Screenshots of moments of play: for each level, the start, mid-road, the first merge, the first
# trap hit, the first failure, the goal line and the win banner (the real game in a 540 × 960 window,
# under Xvfb when there is no display). The autopilot plays; for the trap hit and the failure a
# scripted finger sweeps across the road instead, so the ball meets traps. A moment that never
# that never comes leaves no picture and a note. The pictures of a level go on one contact sheet
# OUT/LNN.png, numbered in the order above (1 start … 7 banner); FULL=DIR keeps the full-size ones.
#   tools/screenshots.sh [OUT] [LEVELS...]      (default: docs/screenshots, levels 1 12 30 44)
# ARTIFACTS sets the build folder (default /tmp/doubleroll-screenshots); FRAMES the frame limit
# of one run (default 3600, a minute of play); JOBS how many runs at once (default 3); LANG_WORDS
# the in-game language (default en).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screenshots}"
shift || true
levels=("$@")
[ ${#levels[@]} -gt 0 ] || levels=(1 12 30 44)
art="${ARTIFACTS:-/tmp/doubleroll-screenshots}"
frames="${FRAMES:-3600}"
jobs="${JOBS:-3}"
lang="${LANG_WORDS:-en}"
dotnet build src/Doubleroll -c Release --artifacts-path "$art" -v q -nologo >/dev/null
dotnet build tools/LevelBuilder -c Release --artifacts-path "$art" -v q -nologo >/dev/null
mkdir -p "$out"
full="${FULL:-}"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
shots="${full:-$work/shots}"
mkdir -p "$shots"
# A finger that sweeps from side to side for a minute.
{
    echo "0.3 press 0.5 0.3"
    for ((k = 0; k < 100; k++)); do
        x=$([ $((k % 2)) -eq 0 ] && echo 0.15 || echo 0.85)
        echo "$(awk "BEGIN{print 0.6 + $k * 0.6}") move $x 0.3"
    done
    echo "61 release 0.5 0.3"
} >"$work/sweep.txt"
# A finger that pulls hard to one side and holds: off the road, into the trap zone below.
printf '0.3 press 0.5 0.3\n0.5 move 0.95 0.3\n0.7 move 1.0 0.3\n60 release 1.0 0.3\n' >"$work/edge.txt"

run=(dotnet "$art/bin/Doubleroll/release/Doubleroll.dll")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi

shoot() {
    local level=$1 moment=$2
    local name
    name="$shots/L$(printf '%02d' "$level")-$moment.png"
    local data="$work/data-$level-$moment"
    mkdir -p "$data"
    # The autopilot avoids traps: for those moments a sweeping finger plays, then no finger at all,
    # then (a failure) a finger that steers off the road.
    local drives=("--autopilot")
    case "$moment" in
        trap) drives=("--input-script $work/sweep.txt" "") ;;
        fail) drives=("--input-script $work/sweep.txt" "" "--input-script $work/edge.txt") ;;
    esac
    for drive in "${drives[@]}"; do
        # A fresh data folder each time: a run that won would have saved the next level.
        rm -rf "$data"
        mkdir -p "$data"
        # shellcheck disable=SC2086
        "${run[@]}" --levels "$level" --frames "$frames" --frame-time 0.0166667 --unattended --data-dir "$data" \
            $drive --screenshot-on "$moment" --screenshot "$name" --lang "$lang" >/dev/null 2>&1 ||
            echo "level $level $moment: the program failed (log: $data/doubleroll.log)"
        grep -q "screenshot moment \"$moment\" reached" "$data/doubleroll.log" 2>/dev/null && return 0
    done
    rm -f "$name"
    echo "level $level: no $moment within $frames frames; no picture"
}

moments=(start mid merge trap fail goal banner)
running=0
for level in "${levels[@]}"; do
    for moment in "${moments[@]}"; do
        shoot "$level" "$moment" &
        running=$((running + 1))
        if [ "$running" -ge "$jobs" ]; then wait -n || true; running=$((running - 1)); fi
    done
done
wait
# One sheet per level, the moments numbered 1 … 7 in the order above.
for level in "${levels[@]}"; do
    tag="L$(printf '%02d' "$level")"
    sheet="$work/sheet-$tag"
    mkdir -p "$sheet"
    for ((m = 0; m < ${#moments[@]}; m++)); do
        f="$shots/$tag-${moments[m]}.png"
        [ -f "$f" ] && cp "$f" "$sheet/$(printf '%03d' $((m + 1))).png"
    done
    ls "$sheet"/*.png >/dev/null 2>&1 || continue
    dotnet "$art/bin/LevelBuilder/release/LevelBuilder.dll" --contact-sheets "$sheet" "$sheet/out" >/dev/null
    cp "$sheet"/out/levels-*.png "$out/$tag.png"
done
echo "screenshots in $out"

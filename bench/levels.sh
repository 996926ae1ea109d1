#!/usr/bin/env bash
# Whole-process figures for every level, from outside the game:
#   start-up   ms from starting the executable to "first-frame" with --level N (window); the row "splash" starts
#              at the title as a player does (only start-up is measured for it)
#   headless   game seconds per wall second of --headless --autoplay --level N (the whole process)
#   peak MB    peak resident memory of --level N --quality 2 --autoplay in a window for 15 s of play
#   reload ms  warm reloads of the play scene to their first frame (--bench --bench-reloads --level N, 7 reloads as
#              Retry does): the median and, in brackets, the worst of each run (only with -o ...,reload)
# Several build folders are measured run by run in turn (A B A B ...), so load from other processes hits all alike;
# compare them by the medians printed. Needs a display: run it under xvfb-run.
#
#   dotnet build src/Desktop -c Release
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/levels.sh src/Desktop/bin/Release/net10.0 [OTHER_BUILD_DIR...]
#
# Options (before the folders): -n RUNS (default 3), -l "LEVELS" (default "splash 1 2 ... 15"), -s to skip the window
# memory run, -o WHAT to choose the figures: a comma list of start, headless, memory, reload (default
# start,headless,memory). Start-up and headless are medians of RUNS; memory and reloads are run once per level.
set -euo pipefail

runs=3
levels="splash $(seq -s ' ' 1 15)"
what=start,headless,memory
skip_memory=0
usage="usage: $0 [-n RUNS] [-l LEVELS] [-s] [-o start,headless,memory,reload] BUILD_DIR [BUILD_DIR...]"
while getopts "n:l:so:" opt; do
  case $opt in
    n) runs=$OPTARG ;;
    l) levels=$OPTARG ;;
    s) skip_memory=1 ;;
    o) what=$OPTARG ;;
    *) echo "$usage" >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { echo "$usage" >&2; exit 2; }
wants() { [[ ",$what," == *",$1,"* ]]; }
for w in ${what//,/ }; do
  case $w in start | headless | memory | reload) ;; *) echo "$0: unknown figure '$w' for -o" >&2; echo "$usage" >&2; exit 2 ;; esac
done
memory=1
if [ "$skip_memory" = 1 ] || ! wants memory; then memory=0; fi
[ -x /usr/bin/time ] || { echo "$0: /usr/bin/time is needed (apt-get install time)" >&2; exit 2; }

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

startup_ms() {
  local exe=$1 level=$2 data="$scratch/data-$RANDOM"
  local start end
  start=$(date +%s%N)
  while IFS= read -r line; do
    if [ "$line" = "first-frame" ]; then
      end=$(date +%s%N)
      echo $(((end - start) / 1000000))
    fi
  done < <(if [ "$level" = splash ]; then "$exe" --exit-after 0 --report-first-frame --data-dir "$data"; else "$exe" --level "$level" --exit-after 0 --report-first-frame --data-dir "$data"; fi 2>/dev/null)
  rm -rf "$data"
}

headless_speed() {
  local exe=$1 level=$2 data="$scratch/data-$RANDOM"
  /usr/bin/time -f "%e" -o "$scratch/time" "$exe" --headless --autoplay --level "$level" --data-dir "$data" > "$scratch/out" 2>&1 || true
  local game wall
  game=$(sed -n 's/.*after \([0-9.]*\) s of game time.*/\1/p' "$scratch/out" | tail -1)
  wall=$(tail -1 "$scratch/time")
  rm -rf "$data"
  [ -n "$game" ] && awk -v g="$game" -v w="$wall" 'BEGIN { printf "%.0f\n", g / w }'
}

peak_mb() {
  local exe=$1 level=$2 data="$scratch/data-$RANDOM"
  /usr/bin/time -f "%M" -o "$scratch/time" "$exe" --level "$level" --quality 2 --autoplay --exit-after 15 --data-dir "$data" > /dev/null 2>&1 || true
  rm -rf "$data"
  awk '{ printf "%.0f\n", $1 / 1024 }' < <(tail -1 "$scratch/time")
}

reload_ms() {
  local exe=$1 level=$2 data="$scratch/data-$RANDOM"
  "$exe" --bench --bench-reloads --level "$level" --data-dir "$data" 2>/dev/null | sed -n 's/.*reloads, as Retry does): median \([0-9]*\) ms, max \([0-9]*\) ms.*/\1 (\2)/p' | tail -1
  rm -rf "$data"
}

printf '%-5s %-40s %12s %14s %10s %12s\n' level build "start-up ms" "headless x" "peak MB" "reload ms"
for level in $levels; do
  for ((r = 0; r < runs; r++)); do
    i=0
    for dir in "$@"; do
      i=$((i + 1))
      exe="$dir/Haulroad.Desktop"
      key="$i-$level"
      touch "$scratch/s-$key" "$scratch/h-$key" "$scratch/m-$key" "$scratch/r-$key"
      if wants start; then startup_ms "$exe" "$level" >> "$scratch/s-$key" || true; fi
      [ "$level" = splash ] && continue
      if wants headless; then headless_speed "$exe" "$level" >> "$scratch/h-$key" || true; fi
      if [ "$memory" = 1 ] && [ "$r" = 0 ]; then peak_mb "$exe" "$level" >> "$scratch/m-$key" || true; fi
      if wants reload && [ "$r" = 0 ]; then reload_ms "$exe" "$level" >> "$scratch/r-$key" || true; fi
    done
  done
  i=0
  for dir in "$@"; do
    i=$((i + 1))
    key="$i-$level"
    reload=$(head -1 "$scratch/r-$key")
    printf '%-5s %-40s %12s %14s %10s %12s\n' "$level" "$dir" "$(median < "$scratch/s-$key")" "$(median < "$scratch/h-$key")" "$(median < "$scratch/m-$key")" "${reload:--}"
  done
done

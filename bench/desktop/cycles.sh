#!/usr/bin/env bash
# Resident memory across menu -> level -> menu cycles in the window at 1280x720, on a fresh data folder:
# the title, the first daily reward claimed and its panels closed, then QUICK PLAY, the level past its
# loading panel, pause, HOME and the menu's adverts and calendar closed, again and again. One run for each
# of 1, 5 and 10 cycles, each ending on the menu; the figure is the process's resident memory at its end.
#   bash bench/desktop/cycles.sh [CYCLES...]
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/desktop/common.sh
dotnet build -c Release src/Krellbrook.Desktop -v quiet -nologo >/dev/null
program=src/Krellbrook.Desktop/bin/Release/net10.0/Krellbrook.Desktop.dll
use_display
counts=("$@")
[ ${#counts[@]} -eq 0 ] && counts=(1 5 10)

first=260   # the first QUICK PLAY
period=600  # frames of one cycle
cycle() {
  local q=$1
  printf -- '--click 210,426@%d --hold Escape@%d-%d --click 1232,48@%d --click 640,345@%d --click 1232,48@%d --click 1148,141@%d ' \
    "$q" $((q + 380)) $((q + 381)) $((q + 420)) $((q + 430)) $((q + 510)) $((q + 540))
}
for n in "${counts[@]}"; do
  args="--click 640,606@100 --click 640,493@150 --click 640,606@180 --click 1148,141@230 "
  for ((i = 0; i < n; i++)); do args+="$(cycle $((first + i * period)))"; done
  frames=$((first + n * period - 20))
  rm -rf "$work/data"
  # shellcheck disable=SC2086
  KRELLBROOK_DATA_DIR="$work/data" dotnet "$program" --size 1280x720 --frame-time 0.0333 --frames "$frames" \
    --report "$work/cycles.txt" --shot "$frames:$work/last.png" $args >/dev/null 2>&1
  printf 'after %2d cycles: resident %4s MB (anonymous %s kB, file %s kB, shared %s kB), managed %s MB, GC committed %s MB, meshes %s\n' "$n" \
    "$(value resident_mb "$work/cycles.txt")" "$(value rssanon_kb "$work/cycles.txt")" "$(value rssfile_kb "$work/cycles.txt")" "$(value rssshmem_kb "$work/cycles.txt")" \
    "$(value managed_mb "$work/cycles.txt")" "$(value gc_committed_mb "$work/cycles.txt")" "$(value meshes_uploaded "$work/cycles.txt")"
  [ -n "${KEEP_SHOT:-}" ] && cp "$work/last.png" "$KEEP_SHOT-$n.png"
done

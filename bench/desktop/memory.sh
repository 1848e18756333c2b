#!/usr/bin/env bash
# Resident memory in a level, before and after: mode 1 level 1, mode 4 level 25 and mode 6 level 25 at quality
# 0, 2 and 5, at 1280x720 and 1920x1080; the Release build of REV and of the working tree run in turn ROUNDS
# times, each FRAMES frames at a fixed 1/30 s with the car driving from frame 240; the figure is the median of
# the resident memory the report gives at the last frame (with its anonymous part, where the driver's and the
# runtime's heaps are).
#   bash bench/desktop/memory.sh REV [ROUNDS] [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/../.."
rev="${1:?name the revision to compare with}"
rounds="${2:-2}"
frames="${3:-440}"
source bench/desktop/common.sh
build_both "$rev"
cp -r content "$work/content"
use_display
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start"
printf '%-12s %-9s %2s | %-20s | %-20s | %s\n' level size q "before: MB (anon MB)" "after: MB (anon MB)" change
for level in "mode1 1" "mode4 25" "mode6 25"; do
  set -- $level
  for size in 1280x720 1920x1080; do
    for quality in 0 2 5; do
      tag="$1-$2-$size-q$quality"
      for round in $(seq "$rounds"); do
        for side in before after; do
          program="$work/after/Krellbrook.Desktop.dll"
          [ "$side" = before ] && program="$work/before/src/Krellbrook.Desktop/bin/Release/net10.0/Krellbrook.Desktop.dll"
          KRELLBROOK_DATA_DIR="$work/data-$side" dotnet "$program" --scene "$1" --level "$2" --size "$size" --quality "$quality" \
            --frame-time 0.0333 --frames "$frames" --hold Up@240-"$frames" --report "$work/$side-$tag-$round.txt" >/dev/null 2>&1
          rm -rf "$work/data-$side"
        done
      done
      memory_row "$1 L$2" "$size" "$quality" "$tag" "$rounds"
    done
  done
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

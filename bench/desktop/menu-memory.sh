#!/usr/bin/env bash
# Resident memory in a level entered as a player enters it, before and after: the benchmark host
# (bench/Krellbrook.WindowBench) starts at the title, taps through the menu (daily panels, PLAY, the mode's
# page and its download, the level) and drives DRIVE frames with the autopilot; the figure is the resident
# memory the window's report gives at the end (read before the report's own full collection), with its
# anonymous part. Mode 1 level 1, mode 4 level 25 and mode 6 level 25 at quality 0, 2 and 5 and both sizes;
# the Release builds of REV and of the working tree run side by side, ROUNDS times; medians over the rounds.
#   bash bench/desktop/menu-memory.sh REV [ROUNDS] [DRIVE]   (QUALITIES="5", SIZES="1920x1080" narrow it)
set -euo pipefail
cd "$(dirname "$0")/../.."
rev="${1:?name the revision to compare with}"
rounds="${2:-1}"
drive="${3:-300}"
source bench/desktop/common.sh
mkdir -p "$work/before"
git archive "$rev" | tar -x -C "$work/before"
dotnet build -c Release "$work/before/bench/Krellbrook.WindowBench" -v quiet -nologo >/dev/null
dotnet build -c Release bench/Krellbrook.WindowBench -v quiet -nologo >/dev/null
cp -r bench/Krellbrook.WindowBench/bin/Release/net10.0 "$work/after"
use_display
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start; $drive driven frames"
printf '%-10s %-9s %2s | %-20s | %-20s | %s\n' level size q "before: MB (anon MB)" "after: MB (anon MB)" change
for level in "1:1" "4:25" "6:25"; do
  for size in ${SIZES:-1280x720 1920x1080}; do
    for quality in ${QUALITIES:-0 2 5}; do
      tag="${level/:/-}-$size-q$quality"
      for round in $(seq "$rounds"); do
        pids=()
        for side in before after; do
          host="$work/after/Krellbrook.WindowBench.dll"
          [ "$side" = before ] && host="$work/before/bench/Krellbrook.WindowBench/bin/Release/net10.0/Krellbrook.WindowBench.dll"
          KRELLBROOK_DATA_DIR="$work/data-$side-$round" dotnet "$host" --drive "$level" --drive-frames "$drive" --frame-time 0.0333 \
            --frames 20000 --size "$size" --quality "$quality" --report "$work/$side-$tag-$round.txt" >/dev/null 2>&1 &
          pids+=($!)
        done
        wait "${pids[@]}" || true
        rm -rf "$work"/data-*
      done
      memory_row "m${level/:/ L}" "$size" "$quality" "$tag" "$rounds"
    done
  done
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

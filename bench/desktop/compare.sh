#!/usr/bin/env bash
# Before and after: the window at quality 2 and 1280x720 on mode 1 level 1, mode 4 level 25 and mode 6 level
# 25, the Release build of REV and of the working tree run in turn ROUNDS times; medians over the rounds.
# (Before the quality option held in a level, the game chose quality 2 by memory size on this machine.)
# SIZE=1920x1080 or QUALITY=5 in the environment measure another size or quality level (QUALITY needs a
# REV that has the option). RT_CORES=0-9 runs the game at real-time priority on those cores, with as many
# pixel threads, so that other work on a busy machine does not take the cores from it (root only; the
# figures then are those of a quiet machine of that many cores).
#   bash bench/desktop/compare.sh REV [ROUNDS] [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/../.."
rev="${1:?name the revision to compare with}"
rounds="${2:-2}"
frames="${3:-440}"
size="${SIZE:-1280x720}"
quality=()
[ -n "${QUALITY:-}" ] && quality=(--quality "$QUALITY")
priority=()
if [ -n "${RT_CORES:-}" ]; then
  priority=(taskset -c "$RT_CORES" chrt -r 1)
  export LP_NUM_THREADS="$(taskset -c "$RT_CORES" nproc)"
fi
source bench/desktop/common.sh
build_both "$rev"
cp -r content "$work/content"
use_display
drive=()
[ "$frames" -gt 240 ] && drive=(--hold Up@240-"$frames")
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start; $size${QUALITY:+, quality $QUALITY}${RT_CORES:+, real-time on cores $RT_CORES}"
printf '%-12s | %-22s | %-22s\n' level "before: fps, median" "after: fps, median"
for level in "mode1 1" "mode4 25" "mode6 25"; do
  set -- $level
  for round in $(seq "$rounds"); do
    for side in before after; do
      program="$work/after/Krellbrook.Desktop.dll"
      [ "$side" = before ] && program="$work/before/src/Krellbrook.Desktop/bin/Release/net10.0/Krellbrook.Desktop.dll"
      KRELLBROOK_DATA_DIR="$work/data-$side" "${priority[@]}" dotnet "$program" --scene "$1" --level "$2" --size "$size" "${quality[@]}" --frame-time 0.0333 \
        --frames "$frames" "${drive[@]}" --report "$work/$side-$1-$round.txt" >/dev/null 2>&1
      rm -rf "$work/data-$side"
    done
  done
  row=""
  for side in before after; do
    fps="$(for r in $(seq "$rounds"); do value fps "$work/$side-$1-$r.txt"; done | median)"
    ms="$(for r in $(seq "$rounds"); do value frame_ms_median "$work/$side-$1-$r.txt"; done | median)"
    row="$row | $(printf '%-22s' "$fps fps, $ms ms")"
  done
  printf '%-12s%s\n' "$1 L$2" "$row"
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

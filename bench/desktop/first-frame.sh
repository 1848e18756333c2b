#!/usr/bin/env bash
# Start-up: milliseconds from process start to the first drawn frame (the title), and to the window showing,
# for the Release build of REV and of the working tree, run in turn ROUNDS times on a fresh data folder;
# medians over the rounds. A revision that opens its window before loading prints no window_shown_ms: its
# window stood black from InitWindow until the first frame.
#   bash bench/desktop/first-frame.sh REV [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
rev="${1:?name the revision to compare with}"
rounds="${2:-7}"
source bench/desktop/common.sh
build_both "$rev"
use_display
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start"
for round in $(seq "$rounds"); do
  for side in before after; do
    program="$work/after/Krellbrook.Desktop.dll"
    [ "$side" = before ] && program="$work/before/src/Krellbrook.Desktop/bin/Release/net10.0/Krellbrook.Desktop.dll"
    KRELLBROOK_DATA_DIR="$work/data-$side" dotnet "$program" --content content --frames 3 --report "$work/$side-$round.txt" >/dev/null 2>&1
    rm -rf "$work/data-$side"
  done
done
printf '%-8s | %-16s | %-16s\n' side first_frame_ms window_shown_ms
for side in before after; do
  first="$(for r in $(seq "$rounds"); do value first_frame_ms "$work/$side-$r.txt"; done | median)"
  shown="$(for r in $(seq "$rounds"); do value window_shown_ms "$work/$side-$r.txt" || true; done | median)"
  [ "$(for r in $(seq "$rounds"); do value window_shown_ms "$work/$side-$r.txt" || true; done | wc -l)" -eq 0 ] && shown="-"
  printf '%-8s | %-16s | %-16s\n' "$side" "$first" "$shown"
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

#!/usr/bin/env bash
# Window benchmark on the real content, played as a player plays: for mode 1 level 1, mode 4 level 25 and
# mode 6 level 25 at each quality and window size, bench/Krellbrook.WindowBench starts the window at the
# title, taps through the menu (daily rewards claimed, PLAY, the mode's page, its download, its button, the
# level; each full-screen advert closed once its close button shows) and, after the opening orbit, steers
# the car along the level's route with the autopilot for DRIVE frames (taking NEXT at a finish to drive on
# in the next level), timing each driven frame. Each case runs once to record its draw stream, then the
# game and the bare replay of the recording's driven frames (bench/Krellbrook.Replay, played twice, the
# second pass measured) run in turn ROUNDS times; figures are medians over the rounds. The menu's loading
# bar after the level's tap is measured in the same runs. Then each level once more with Mesa's shader
# cache off, and process start to the first drawn frame. Runs the Release builds under the display in
# DISPLAY, or under an Xvfb it starts.
#   bash bench/desktop/run.sh [ROUNDS] [DRIVE] [QUALITIES] [SIZES]
#   e.g. bash bench/desktop/run.sh 2 900 "2" "1280x720 1920x1080"
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-2}"
drive="${2:-900}"
qualities="${3:-0 2 5}"
sizes="${4:-1280x720 1920x1080}"
source bench/desktop/common.sh
dotnet build -c Release bench/Krellbrook.WindowBench -v quiet -nologo >/dev/null
dotnet build -c Release bench/Krellbrook.Replay -v quiet -nologo >/dev/null
# Copies, so that builds during a long run do not change what is measured; the content beside them.
cp -r bench/Krellbrook.WindowBench/bin/Release/net10.0 "$work/game"
cp -r content "$work/content"
cp -r bench/Krellbrook.Replay/bin/Release/net10.0 "$work/replay"
game="$work/game/Krellbrook.WindowBench.dll"
replay="$work/replay/Krellbrook.Replay.dll"
use_display

# play MODE:LEVEL DRIVE_REPORT [window options]: one run on a fresh data folder.
play() {
  local data="$work/data-$RANDOM" case="$1" report="$2"
  shift 2
  KRELLBROOK_DATA_DIR="$data" dotnet "$game" --drive "$case" --drive-frames "$drive" --drive-report "$report" \
    --frame-time 0.0333 --frames 20000 "$@" >/dev/null 2>&1 || true
  rm -rf "$data"
}

echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start"
echo "driven frames: $drive a run; rounds: $rounds; figures of the game over its driven frames, of the replay over the same frames"
printf '%-9s %-9s %2s | %5s %6s %6s %7s | %5s %6s %6s | %5s | %5s %5s %4s %6s | %6s %6s %7s | %-16s %5s\n' \
  level size q fps median p99 longest replay median p99 ratio draws calls rss alloc "bar fps" median longest drive load
bars=()
for level in "1:1" "4:25" "6:25"; do
  for size in $sizes; do
    for quality in $qualities; do
      tag="${level/:/-}-$size-q$quality"
      args=(--size "$size" --quality "$quality")
      play "$level" "$work/$tag-recorded.txt" "${args[@]}" --record "$work/$tag.draws"
      driven="$(value driven_window_frames "$work/$tag-recorded.txt" || true)"
      for round in $(seq "$rounds"); do
        play "$level" "$work/$tag-drive-$round.txt" "${args[@]}" --report "$work/$tag-game-$round.txt"
        if [ -n "$driven" ] && [ "$driven" != none ]; then
          dotnet "$replay" "$work/$tag.draws" --only "$driven" --loops 2 --report "$work/$tag-replay-$round.txt" >/dev/null 2>&1 || true
        fi
      done
      d() { for r in $(seq "$rounds"); do value "$1" "$work/$tag-drive-$r.txt" || true; done | median; }
      g() { for r in $(seq "$rounds"); do value "$1" "$work/$tag-game-$r.txt" || true; done | median; }
      p() { for r in $(seq "$rounds"); do value "$1" "$work/$tag-replay-$r.txt" 2>/dev/null || true; done | median; }
      gm="$(d frame_ms_median)" pm="$(p frame_ms_median)"
      ratio="$(awk -v a="$gm" -v b="$pm" 'BEGIN {if (a > 0 && b > 0) printf "%.2f", a / b; else print "-"}')"
      # How the last round's drive went: frames driven, levels, the farthest the car strayed from the route.
      last="$work/$tag-drive-$rounds.txt"
      how="$(value steady_frames "$last" || true)f/$(value levels_driven "$last" || true)L/$(value farthest_aside_m "$last" || true)m"
      grep -q '^failure ' "$last" && how="$how FAILED"
      printf '%-9s %-9s %2s | %5s %6s %6s %7s | %5s %6s %6s | %5s | %5s %5s %4s %6s | %6s %6s %7s | %-16s %5s\n' \
        "m${level/:/ L}" "$size" "$quality" "$(d fps)" "$gm" "$(d frame_ms_p99)" "$(d frame_ms_longest)" "$(p fps)" "$pm" "$(p frame_ms_p99)" \
        "$ratio" "$(g meshes_drawn)" "$(g solid_draw_calls)" "$(g resident_mb)" "$(d alloc_bytes_per_frame)" \
        "$(d loading_fps)" "$(d loading_frame_ms_median)" "$(d loading_frame_ms_longest)" "$how" "$(cut -d' ' -f1 /proc/loadavg)"
      grep '^failure ' "$last" | sed "s/^/  $tag: /" || true
    done
  done
done
echo "bar: the menu's loading bar after the level's tap, until the mode scene replaces the menu (the downloaded mode's own for modes 4 and 6)"
# Mesa's shader cache off: the longest driven frame shows a shader built on first use (mode 1 level 25 meets
# its first mine and lamp early in the drive).
for level in "1:1" "1:25" "4:25" "6:25"; do
  for quality in 2 5; do
    report="$work/cold-drive.txt"
    MESA_SHADER_CACHE_DISABLE=true play "$level" "$report" --size 1280x720 --quality "$quality" --report "$work/cold.txt"
    echo "shader cache off, m${level/:/ L} quality $quality at 1280x720: longest driven frame $(value frame_ms_longest "$report" || true) ms" \
      "(driven frame $(value longest_frame "$report" || true)), median $(value frame_ms_median "$report" || true) ms," \
      "loading bar's longest $(value loading_frame_ms_longest "$report" || true) ms," \
      "shaders built on first use $(value shaders_built_on_first_use "$work/cold.txt" || true), load $(cut -d' ' -f1 /proc/loadavg)"
  done
done
starts=()
for i in 1 2 3 4 5; do
  KRELLBROOK_DATA_DIR="$work/data-start" dotnet "$work/game/Krellbrook.Desktop.dll" --scene mode1 --level 1 --frames 1 --report "$work/start.txt" >/dev/null 2>&1
  starts+=("$(value first_frame_ms "$work/start.txt")")
done
echo "process start to first drawn frame (mode 1 level 1): median $(printf '%s\n' "${starts[@]}" | median) ms of 5 runs (${starts[*]})"
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

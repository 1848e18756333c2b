#!/usr/bin/env bash
# Window benchmark on the real content: mode 1 level 1, mode 4 level 25 and mode 6 level 25 at quality 0, 2
# and 5, at 1280x720 and 1920x1080. For each, the game runs once to record its 3-D draw stream, then the
# game and the bare replay of that stream (bench/Krellbrook.Replay: raylib and one minimal lit-with-fog
# shader with the game's shadow lookup) run in turn ROUNDS times; figures are medians over the rounds of
# each run's steady frames (the second half, after the 7 s opening orbit; the car drives forward from frame
# 240, past mode 1 level 25's first mine at frame 443). Then each level once more with Mesa's shader cache
# off (its longest steady frame shows a shader built on first use), and process start to the first drawn
# frame. Runs the Release builds under the display in DISPLAY, or under an Xvfb it starts.
#   bash bench/desktop/run.sh [ROUNDS] [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-2}"
frames="${2:-900}"
source bench/desktop/common.sh
dotnet build -c Release src/Krellbrook.Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/Krellbrook.Replay -v quiet -nologo >/dev/null
# Copies, so that builds during a long run do not change what is measured.
cp -r src/Krellbrook.Desktop/bin/Release/net10.0 "$work/game"
cp -r content "$work/content"
cp -r bench/Krellbrook.Replay/bin/Release/net10.0 "$work/replay"
game="$work/game/Krellbrook.Desktop.dll"
replay="$work/replay/Krellbrook.Replay.dll"
use_display

# The car drives forward from frame 240 (when the runs are long enough for that).
drive=()
[ "$frames" -gt 240 ] && drive=(--hold Up@240-"$frames")
play() {
  local data="$work/data-$RANDOM"
  KRELLBROOK_DATA_DIR="$data" dotnet "$game" --frame-time 0.0333 --frames "$frames" "${drive[@]}" "$@" >/dev/null 2>&1
  rm -rf "$data"
}

echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the start"
printf '%-14s %-9s %3s | %6s %7s %7s %8s | %6s %7s %7s | %5s | %5s %5s %4s %6s %6s\n' level size q "fps" "median" "p99" "longest" "replay" "median" "p99" "ratio" "draws" "calls" "rss" "alloc" "load"
for level in "mode1 1" "mode4 25" "mode6 25"; do
  set -- $level
  scene="$1" number="$2"
  for size in 1280x720 1920x1080; do
    for quality in 0 2 5; do
      tag="$scene-$number-$size-q$quality"
      args=(--scene "$scene" --level "$number" --size "$size" --quality "$quality")
      play "${args[@]}" --record "$work/$tag.draws"
      for round in $(seq "$rounds"); do
        play "${args[@]}" --report "$work/$tag-game-$round.txt"
        dotnet "$replay" "$work/$tag.draws" --report "$work/$tag-replay-$round.txt" >/dev/null 2>&1
      done
      g() { for r in $(seq "$rounds"); do value "$1" "$work/$tag-game-$r.txt"; done | median; }
      p() { for r in $(seq "$rounds"); do value "$1" "$work/$tag-replay-$r.txt"; done | median; }
      gm="$(g frame_ms_median)" pm="$(p frame_ms_median)"
      ratio="$(awk -v a="$gm" -v b="$pm" 'BEGIN {printf "%.2f", a / b}')"
      printf '%-14s %-9s %3s | %6s %7s %7s %8s | %6s %7s %7s | %5s | %5s %5s %4s %6s %6s\n' "$scene L$number" "$size" "$quality" \
        "$(g fps)" "$gm" "$(g frame_ms_p99)" "$(g frame_ms_longest)" "$(p fps)" "$pm" "$(p frame_ms_p99)" "$ratio" \
        "$(g meshes_drawn)" "$(g solid_draw_calls)" "$(g resident_mb)" "$(g alloc_bytes_per_frame)" "$(cut -d' ' -f1 /proc/loadavg)"
    done
  done
done
# 600 frames: the steady second half holds the first mine of mode 1 level 25.
frames=600
drive=(--hold Up@240-600)
for level in "mode1 1" "mode1 25" "mode4 25" "mode6 25"; do
  set -- $level
  for quality in 2 5; do
    MESA_SHADER_CACHE_DISABLE=true play --scene "$1" --level "$2" --size 1280x720 --quality "$quality" --report "$work/cold.txt"
    echo "shader cache off, $1 L$2 quality $quality at 1280x720: longest steady frame $(value frame_ms_longest "$work/cold.txt") ms" \
      "(frame $(value longest_frame "$work/cold.txt")), median $(value frame_ms_median "$work/cold.txt") ms," \
      "shaders built on first use $(value shaders_built_on_first_use "$work/cold.txt"), load $(cut -d' ' -f1 /proc/loadavg)"
  done
done
starts=()
for i in 1 2 3 4 5; do
  KRELLBROOK_DATA_DIR="$work/data-start" dotnet "$game" --scene mode1 --level 1 --frames 1 --report "$work/start.txt" >/dev/null 2>&1
  starts+=("$(value first_frame_ms "$work/start.txt")")
done
echo "process start to first drawn frame (mode 1 level 1): median $(printf '%s\n' "${starts[@]}" | median) ms of 5 runs (${starts[*]})"
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

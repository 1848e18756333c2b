#!/usr/bin/env bash
# The longest frame of each scene switch, through the real menu on a fresh data folder: the title, the daily
# panels claimed and closed, QUICK PLAY (menu -> level), pause and HOME (level -> menu), then PLAY, MODE 1,
# level 1 with both adverts closed (menu -> level again), driven to the finish and NEXT (level -> the
# loading scene -> level 2). Each at 1280x720 and 1920x1080, with Mesa's shader cache warm and cold
# (MESA_SHADER_CACHE_DISABLE=true), ROUNDS times in turn; prints each switch's longest frame and its breakdown.
#   bash bench/desktop/switches.sh [ROUNDS]   (CACHES="warm", SIZES="1280x720" narrow it; SHOTS="--shot N:file" adds screenshots)
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/desktop/common.sh
rounds=${1:-1}
dotnet build -c Release src/Krellbrook.Desktop -v quiet -nologo >/dev/null
program=${PROGRAM:-src/Krellbrook.Desktop/bin/Release/net10.0/Krellbrook.Desktop.dll}
use_display

# The clicks at 1280x720 as "x,y@frame"; the interface scales with the window's height.
clicks=(
  640,606@100 640,493@150 640,606@180 1148,141@230   # the daily reward claimed, its panels closed
  210,426@260                                         # QUICK PLAY: the level replaces the menu at about 415
  1232,48@680 640,345@690                             # (paused at 640) the advert closed, HOME
  1232,48@770 1148,141@800                            # the menu's advert and calendar closed
  210,340@860 640,414@870 1232,48@904 340,210@916 1232,48@972   # PLAY, MODE 1, level 1: the level at about 1072
  640,469@2400                                        # (level 1 driven to its end) NEXT: level 2 at about 2410
)
holds=(Escape@640-641 Up@1312-2300)
frames=${FRAMES:-2750}

args_for() {
  local scale=$1 out=()
  for c in "${clicks[@]}"; do
    local xy=${c%@*} at=${c#*@}
    out+=(--click "$(awk -v x="${xy%,*}" -v y="${xy#*,}" -v s="$scale" 'BEGIN {printf "%d,%d", x * s, y * s}')@$at")
  done
  for h in "${holds[@]}"; do out+=(--hold "$h"); done
  printf '%s\n' "${out[@]}"
}

run() {
  local size=$1 scale=$2 cache=$3 report=$4
  mapfile -t args < <(args_for "$scale")
  rm -rf "$work/data"
  if [ "$cache" = cold ]; then
    MESA_SHADER_CACHE_DISABLE=true KRELLBROOK_DATA_DIR="$work/data" dotnet "$program" --size "$size" --frame-time 0.0333 --frames $frames --report "$report" "${args[@]}" ${SHOTS:-} >/dev/null 2>&1
  else
    KRELLBROOK_DATA_DIR="$work/data" dotnet "$program" --size "$size" --frame-time 0.0333 --frames $frames --report "$report" "${args[@]}" ${SHOTS:-} >/dev/null 2>&1
  fi
}

# field NAME LINE: the value after NAME on a "switch" line.
field() { awk -v k="$1" '{for (i = 1; i < NF; i++) if ($i == k) {print $(i + 1); exit}}' <<<"$2"; }

for ((round = 1; round <= rounds; round++)); do
  for cache in ${CACHES:-warm cold}; do
    for size in ${SIZES:-1280x720 1920x1080}; do
      scale=1; [ "$size" = 1920x1080 ] && scale=1.5
      report="$work/switches-$size-$cache.txt"
      run "$size" "$scale" "$cache" "$report"
      echo "round $round, $size, shader cache $cache, load $(cut -d' ' -f1 /proc/loadavg):"
      grep '^switch ' "$report" | while read -r line; do
        printf '  %-10s -> %-10s frame %4s: %6s ms, next %6s ms; longest %6s ms (frame %4s)  engine %5s [build %s, teardown %s, awaken %s, starts %s, fixed systems %s; %s %s]  draw %5s [meshes %s, batches %s, shaders %s, pictures %s, interface %s, swap %s]  gc %s (%s ms, %s KiB allocated)\n' \
          "$(field from "$line")" "$(field to "$line")" "$(field frame "$line")" "$(field switch_frame_ms "$line")" "$(field next_frame_ms "$line")" "$(field longest_ms "$line")" "$(field longest_frame "$line")" \
          "$(field engine_ms "$line")" "$(field build_ms "$line")" "$(field teardown_ms "$line")" "$(field awaken_ms "$line")" "$(field starts_ms "$line")" \
          "$(field fixed_systems_ms "$line")" "$(field costliest_system "$line")" "$(field costliest_system_ms "$line")" \
          "$(field draw_ms "$line")" "$(field meshes_ms "$line")" "$(field batches_ms "$line")" "$(field shaders_ms "$line")" "$(field textures_ms "$line")" \
          "$(field interface_ms "$line")" "$(field present_ms "$line")" "$(field collections "$line")" "$(field collection_ms "$line")" "$(field allocated_kb "$line")"
      done
    done
  done
done

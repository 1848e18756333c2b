#!/usr/bin/env bash
# Window benchmark: frames per second and frame times of the showcase level at 1280x720 at quality 2 and
# 5, steady-state allocations per frame, and the time from process start to the first drawn frame.
# Runs the Release build under the display in DISPLAY, or under an Xvfb it starts (software rendering).
#   bash bench/desktop/run.sh [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-900}"
dotnet build -c Release src/Krellbrook.Desktop -v quiet -nologo >/dev/null
program=src/Krellbrook.Desktop/bin/Release/net10.0/Krellbrook.Desktop.dll
work="$(mktemp -d)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  exec 3< <(Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp 2>/dev/null & echo "pid $!")
  read -r _ xvfb_pid <&3
  read -r number <&3
  export DISPLAY=":$number"
fi
export KRELLBROOK_DATA_DIR="$work/data" KRELLBROOK_VIRTUAL_DISPLAY=1

run() { dotnet "$program" --demo --size 1280x720 --frame-time 0.0333 "$@" 2>/dev/null | grep -v '^ALSA'; }
value() { grep "^$1 " | awk '{print $2}'; }

echo "renderer: $(glxinfo -B 2>/dev/null | grep -m1 'OpenGL renderer' | cut -d: -f2 || echo 'software (Mesa llvmpipe under Xvfb)')"
measure() {
  local label="$1" report="$work/$1.txt"
  shift
  run "$@" --frames "$frames" --report "$report" >/dev/null
  printf '%-24s %6s fps   frame median %6s ms   p99 %6s ms   alloc %s B/frame (drawing %s B/frame) over the last %s frames\n' \
    "$label:" "$(value fps <"$report")" "$(value frame_ms_median <"$report")" "$(value frame_ms_p99 <"$report")" \
    "$(value alloc_bytes_per_frame <"$report")" "$(value draw_alloc_bytes_per_frame <"$report")" "$(value steady_frames <"$report")"
}
measure "quality 2" --quality 2
measure "quality 5" --quality 5
# Multisampling is off on virtual displays; forced on, it shows what quality 5's smoothing costs.
KRELLBROOK_MSAA=1 measure "quality 5, 4x MSAA" --quality 5
starts=()
for i in 1 2 3 4 5; do
  starts+=("$(run --frames 1 | value first_frame_ms)")
done
median="$(printf '%s\n' "${starts[@]}" | sort -n | sed -n 3p)"
echo "process start to first drawn frame: median ${median} ms of 5 runs (${starts[*]})"

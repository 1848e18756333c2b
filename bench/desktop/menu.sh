#!/usr/bin/env bash
# Menu window benchmark on the built content at 1280x720: the menu's frames per second with the garage
# turning, and the frames of the 5 s loading bar after a mode and level choice (the last 95 frames before
# the mode scene replaces the menu, so their p99 is the longest of them).
# Runs the Release build under the display in DISPLAY, or under an Xvfb it starts (software rendering).
#   bash bench/desktop/menu.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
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

run() { dotnet "$program" --size 1280x720 --frame-time 0.0333 "$@" 2>/dev/null | grep -v '^ALSA'; }
value() { grep "^$1 " | awk '{print $2}'; }
report() {
  printf '%-24s %6s fps   frame median %6s ms   p99 %6s ms   alloc %s B/frame over the last %s frames\n' \
    "$1:" "$(value fps <"$2")" "$(value frame_ms_median <"$2")" "$(value frame_ms_p99 <"$2")" "$(value alloc_bytes_per_frame <"$2")" "$(value steady_frames <"$2")"
}

run --frames 900 --report "$work/menu.txt" >/dev/null
report "menu" "$work/menu.txt"
# PLAY, mode 1, its advert closed, level 1, the first choice's advert closed: the bar fills from frame 43 and the
# mode scene replaces the menu at frame 193, after the frames measured (95 to 190).
run --frames 190 --report "$work/bar.txt" --click 210,340@10 --click 280,320@20 --click 1232,48@30 --click 340,210@40 --click 1232,48@50 >/dev/null
report "loading bar" "$work/bar.txt"

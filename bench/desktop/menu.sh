#!/usr/bin/env bash
# Menu window benchmark on the built content at 1280x720: the menu's frames per second with the garage
# turning, and the frames of the 5 s loading bar after a mode and level choice (the frames before the mode scene
# replaces the menu); then, through bench/Krellbrook.WindowBench, which taps as a player once each widget shows,
# the loading bar of each mode's real choice: mode 1 level 1, and modes 4 and 6 level 25 downloaded first.
# Runs the Release build under the display in DISPLAY, or under an Xvfb it starts (software rendering).
#   bash bench/desktop/menu.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Krellbrook.Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/Krellbrook.WindowBench -v quiet -nologo >/dev/null
program=src/Krellbrook.Desktop/bin/Release/net10.0/Krellbrook.Desktop.dll
host=bench/Krellbrook.WindowBench/bin/Release/net10.0/Krellbrook.WindowBench.dll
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
# The title, then the daily rewards (claimed: CLAIM, OK, CLOSE) and the daily bonus (closed), then PLAY, PLAY MODE 1,
# its advert closed, level 1, that choice's advert closed: the bar fills from frame 187, behind the advert until 242,
# and the mode scene replaces the menu at frame 342, after the frames measured (the second half, 171 to 340).
run --frames 340 --report "$work/bar.txt" --click 640,576@95 --click 640,492@102 --click 640,576@110 --click 1146,140@120 \
  --click 210,340@130 --click 640,414@140 --click 1232,48@174 --click 340,210@186 --click 1232,48@242 >/dev/null
report "loading bar" "$work/bar.txt"
# The bar from the level's tap until the mode scene replaces the menu; one driven frame ends the run.
for case in 1:1 4:25 6:25; do
  rm -rf "$work/data"
  dotnet "$host" --drive "$case" --drive-frames 1 --drive-report "$work/choice.txt" --size 1280x720 --frame-time 0.0333 --frames 5000 >/dev/null 2>&1 || true
  printf '%-24s %6s fps   frame median %6s ms   p99 %6s ms   longest %6s ms over its %s frames\n' "loading bar, mode ${case%%:*} level ${case##*:}:" \
    "$(value loading_fps <"$work/choice.txt")" "$(value loading_frame_ms_median <"$work/choice.txt")" "$(value loading_frame_ms_p99 <"$work/choice.txt")" \
    "$(value loading_frame_ms_longest <"$work/choice.txt")" "$(value loading_steady_frames <"$work/choice.txt")"
done

# Shared by the window benchmarks: a work folder removed at exit, a display (DISPLAY, or an Xvfb started
# here and stopped at exit), and helpers that read the reports.
work="$(mktemp -d)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
use_display() {
  if [ -z "${DISPLAY:-}" ]; then
    exec 3< <(Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp 2>/dev/null & echo "pid $!")
    read -r _ xvfb_pid <&3
    read -r number <&3
    export DISPLAY=":$number"
  fi
  export KRELLBROOK_VIRTUAL_DISPLAY=1
}
# value NAME REPORT: the figure on the report's line "NAME value".
value() { grep "^$1 " "$2" | awk '{print $2}'; }
# median of the numbers on standard input, one a line.
median() { sort -g | awk '{a[NR]=$1} END {if (NR % 2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2}'; }
# build_both REV: the Release build of REV in $work/before and of the working tree in $work/after.
build_both() {
  mkdir -p "$work/before"
  git archive "$1" | tar -x -C "$work/before"
  dotnet build -c Release "$work/before/src/Krellbrook.Desktop" -v quiet -nologo >/dev/null
  dotnet build -c Release src/Krellbrook.Desktop -v quiet -nologo >/dev/null
  cp -r src/Krellbrook.Desktop/bin/Release/net10.0 "$work/after"
}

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

# memory_row LABEL SIZE QUALITY TAG ROUNDS: the before and after medians of resident memory (anonymous part in
# brackets) over the reports $work/{before,after}-TAG-{1..ROUNDS}.txt, and the change.
memory_row() {
  local label="$1" size="$2" quality="$3" tag="$4" rounds="$5" row="" side mb anon
  local figures=()
  for side in before after; do
    mb="$(for r in $(seq "$rounds"); do value resident_mb "$work/$side-$tag-$r.txt"; done | median)"
    anon="$(for r in $(seq "$rounds"); do value rssanon_kb "$work/$side-$tag-$r.txt"; done | median)"
    figures+=("$mb")
    row="$row | $(printf '%-20s' "$mb ($((${anon%.*} / 1024)))")"
  done
  printf '%-12s %-9s %2s%s | %+d MB\n' "$label" "$size" "$quality" "$row" "$(awk -v a="${figures[0]}" -v b="${figures[1]}" 'BEGIN {printf "%d", b - a}')"
}

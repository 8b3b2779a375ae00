#!/usr/bin/env bash
# Start-up to the first presented frame of the train menu beside the floor (an empty Raylib-cs window,
# bench/floor.sh), runs interleaved, each in a virtual screen of its own at 1280x720 (software GL):
# medians of N runs. Also the time to the first window mapped (xwininfo polling, when installed).
# Usage: bench/startup.sh [RUNS]   (default 9)   BIN=path/to/Choovo[.dll] to measure another build
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
source bench/floor.sh
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
bin=${BIN:-$bin}
case "$bin" in *.dll) choovo="dotnet $bin" ;; *) choovo=$bin ;; esac
data=$(mktemp -d)
c=(); f=()
for i in $(seq "$runs"); do
  c+=("$(xvfb-run -a -s "-screen 0 1280x720x24" $choovo --data "$data" --frames 2 --startup-time 2>/dev/null | awk '/^startup-ms/ {print $2}')")
  f+=("$(xvfb-run -a -s "-screen 0 1280x720x24" $floor --frames 2 2>/dev/null | awk '/^startup-ms/ {print $2}')")
done
rm -rf "$data"
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {printf "median %.1f ms (min %.1f, max %.1f)", a[int((NR+1)/2)], a[1], a[NR]}'; }
echo "first frame, choovo: $(median "${c[@]}") over $runs runs"
echo "first frame, floor:  $(median "${f[@]}") over $runs runs"

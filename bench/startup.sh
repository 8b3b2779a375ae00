#!/usr/bin/env bash
# Start-up to the first presented frame of the train menu beside the floor (an empty Raylib-cs window,
# bench/floor.sh), runs interleaved, each in a virtual screen of its own at 1280x720 (software GL):
# medians of N runs and their ratio to the floor's, for warm starts (the picture cache and the graphics
# driver's shader cache kept from the start before) and cold ones (empty data and cache folders: the very
# first start of an installation, XDG_CACHE_HOME holding the driver's shader cache too).
# Usage: bench/startup.sh [RUNS]   (default 9)   BIN=path/to/Choovo[.dll] to measure another build
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
source bench/floor.sh
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
bin=${BIN:-$bin}
case "$bin" in *.dll) choovo="dotnet $bin" ;; *) choovo=$bin ;; esac
warm=$(mktemp -d)
first() { xvfb-run -a -s "-screen 0 1280x720x24" env XDG_CACHE_HOME="$1/cache" "${@:2}" --frames 2 --startup-time 2>/dev/null | awk '/^startup-ms/ {print $2}'; }
# One start before the warm ones, so that they find what a start keeps.
first "$warm" $choovo --data "$warm/data" >/dev/null; first "$warm" $floor >/dev/null
cw=(); fw=(); cc=(); fc=()
for i in $(seq "$runs"); do
  cw+=("$(first "$warm" $choovo --data "$warm/data")")
  fw+=("$(first "$warm" $floor)")
  cold=$(mktemp -d); cc+=("$(first "$cold" $choovo --data "$cold/data")"); rm -rf "$cold"
  cold=$(mktemp -d); fc+=("$(first "$cold" $floor)"); rm -rf "$cold"
done
rm -rf "$warm"
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {printf "%.1f", a[int((NR+1)/2)]}'; }
range() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {printf "min %.1f, max %.1f", a[1], a[NR]}'; }
echo "first frame over $runs interleaved runs; load average $(cut -d' ' -f1-3 /proc/loadavg)"
echo "warm, choovo: median $(median "${cw[@]}") ms ($(range "${cw[@]}"))"
echo "warm, floor:  median $(median "${fw[@]}") ms ($(range "${fw[@]}"))   ratio $(echo "scale=2; $(median "${cw[@]}")/$(median "${fw[@]}")" | bc)  (target 1.3 or better)"
echo "cold, choovo: median $(median "${cc[@]}") ms ($(range "${cc[@]}"))"
echo "cold, floor:  median $(median "${fc[@]}") ms ($(range "${fc[@]}"))   ratio $(echo "scale=2; $(median "${cc[@]}")/$(median "${fc[@]}")" | bc)  (target 1.4 or better)"

#!/usr/bin/env bash
# Memory over a tour of every game from the train, in the real window under a virtual screen (software
# GL, 1280x720): each cycle opens every carriage in turn, plays a little (taps and a stroke), goes back
# with the back button and drags on to the next carriage; the figures are printed after each cycle.
# Usage: bench/tour.sh [CYCLES]   (default 8: about 20 minutes; 1 or 2 for a quick look)   BIN=path/to/Choovo[.dll] for another build
# Prints each cycle's resident memory, then the peak and the growth from the second cycle to the last, and
# the CPU the tour took (percent of one core over the whole run) beside the floor's (an empty Raylib-cs
# window, bench/floor.sh) over as long, and their ratio.
set -euo pipefail
cd "$(dirname "$0")/.."
cycles=${1:-8}
source bench/floor.sh
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
bin=${BIN:-$bin}
case "$bin" in *.dll) choovo="dotnet $bin" ;; *) choovo=$bin ;; esac
# The carriages front to back: the train's records in the catalogue, each named for its scene's builder.
names=$(sed -n '/GameInfo\[\] Train =/,/};/p' src/Choovo/SceneCatalog.cs | grep -oP '\.\K[A-Za-z]+(?=Scene\.Game)')
games=$(wc -l <<< "$names")
data=$(mktemp -d); script=$data/tour.auto
# One carriage is 5 world units, 360 pixels at 720 pixels high.
{
  echo "wait 2"
  echo "memory menu"
  for c in $(seq "$cycles"); do
    for g in $(seq 0 $((games - 1))); do
      if [ "$g" -gt 0 ]; then echo "down 820 400"; echo "move 460 400 0.5"; echo "up"; echo "wait 1.2"; fi
      echo "tap 640 380"; echo "wait 2.5"; echo "expect-scene-not TrainMenu"
      # a little play: a few taps about the middle, one stroke across, a tap on the right
      for p in "400 300" "640 420" "900 300" "439 164" "1140 360"; do echo "tap $p"; echo "wait 0.4"; done
      echo "down 300 500"; echo "move 700 450 0.6"; echo "move 1000 520 0.4"; echo "up"; echo "wait 1"
      echo "tap 70 70"; echo "wait 3"; echo "expect-scene TrainMenu"
      [ "$c" -gt 1 ] || echo "memory after-$(sed -n "$((g + 1))p" <<< "$names")"
    done
    # back to the front of the train, three carriages a drag
    left=$((games - 1))
    while [ "$left" -gt 0 ]; do
      n=$(( left > 3 ? 3 : left )); echo "down 100 400"; echo "move $((100 + n * 360)) 400 0.6"; echo "up"; echo "wait 0.8"; left=$((left - n))
    done
    echo "wait 1"; echo "expect-scene TrainMenu"; echo "memory cycle-$c"
  done
} > "$script"
[ -z "${TOUR_SCRIPT_ONLY:-}" ] || { cp "$script" "$TOUR_SCRIPT_ONLY"; rm -rf "$data"; exit 0; }
out=$(xvfb-run -a -s "-screen 0 1280x720x24" /usr/bin/time -f "tour-cpu %e %U %S" $choovo --data "$data" --seed 1 --autoplay "$script" --stats 2>&1) || { echo "$out" | tail -5; rm -rf "$data"; exit 1; }
rm -rf "$data"
read -r wall user sys < <(echo "$out" | awk '/^tour-cpu/ {print $2, $3, $4}')
# The floor for as long, its frames at 60 a second.
fout=$(xvfb-run -a -s "-screen 0 1280x720x24" /usr/bin/time -f "floor-cpu %e %U %S" $floor --frames "$(echo "$wall * 60 / 1" | bc)" 2>&1)
read -r fwall fuser fsys < <(echo "$fout" | awk '/^floor-cpu/ {print $2, $3, $4}')
tc=$(echo "scale=1; 100 * ($user + $sys) / $wall" | bc); fc=$(echo "scale=1; 100 * ($fuser + $fsys) / $fwall" | bc)
echo "tour CPU: $tc % of a core over ${wall} s; floor $fc % over ${fwall} s; ratio $(echo "scale=2; $tc / $fc" | bc) (target 2 or less); load average $(cut -d' ' -f1-3 /proc/loadavg)"
echo "$out" | grep -E '^memory'
echo "$out" | grep -E '^stats'
echo "$out" | grep -E '^memory cycle-' | awk -v n="$cycles" '
  { for (i = 1; i <= NF; i++) { if ($i == "rss-mb") rss[NR] = $(i + 1); if ($i == "peak-rss-mb") peak = $(i + 1) } }
  END { second = NR < 2 ? NR : 2; printf "tour: %d cycles, peak %.1f MB, cycle 2 %.1f MB, last %.1f MB, growth %+.1f MB\n", n, peak, rss[second], rss[NR], rss[NR] - rss[second] }'

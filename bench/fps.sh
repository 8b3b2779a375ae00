#!/usr/bin/env bash
# Frame rate and slow frames of scenes in the real window under a virtual screen (software rendering),
# each driven by an autoplay script (taps and drags: what moves is drawn every frame), beside the floor
# (an empty Raylib-cs window, bench/floor.sh) run for as long in the same conditions, with a CPU hog on
# half the cores while they run (HOG=0 for none).
# Usage: bench/fps.sh [SCENE ...]   (default: every scene; "TrainMenu" alone drags the train)
#        SIZE=WxH (default 1920x1080)   SCRIPT=file.auto for another script   BIN=path/to/Choovo[.dll] for another build
# Prints per scene: frames a second, 99th percentile and longest frame, frames slower than 55 a second,
# frames drawn (of which only in part), and the main thread's time per step and per drawn frame.
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor.sh
size=${SIZE:-1920x1080}; w=${size%x*}; h=${size#*x}
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
bin=${BIN:-$bin}
case "$bin" in *.dll) choovo="dotnet $bin" ;; *) choovo=$bin ;; esac
scenes=("$@"); [ ${#scenes[@]} -gt 0 ] || mapfile -t scenes < <($choovo --scene '?' 2>&1 | awk 'NR>1 {print $1}')
data=$(mktemp -d)
# Taps and drags about the screen, scaled from a 1280x720 layout, for about twelve seconds.
generic=$data/play.auto
awk -v w="$w" -v h="$h" 'BEGIN { sx = w / 1280; sy = h / 720
  print "wait 1"
  split("400 300 640 420 900 300 1140 360 300 560 980 560", p, " ")
  for (r = 0; r < 3; r++) {
    for (i = 1; i < 12; i += 2) { printf "tap %d %d\nwait 0.3\n", p[i] * sx, p[i + 1] * sy }
    printf "down %d %d\nmove %d %d 0.8\nmove %d %d 0.6\nup\nwait 0.4\n", 300 * sx, 500 * sy, 700 * sx, 450 * sy, 1000 * sx, 520 * sy
  } }' > "$generic"
hog=${HOG:-$(( $(nproc) / 2 ))}
hogpid=
if [ "$hog" -gt 0 ]; then stress-ng --cpu "$hog" --timeout 3600 >/dev/null 2>&1 & hogpid=$!; fi
trap '[ -n "$hogpid" ] && kill $hogpid 2>/dev/null; rm -rf "$data"' EXIT
echo "$size, CPU hog on $hog of $(nproc) cores; load average $(cut -d' ' -f1-3 /proc/loadavg); target 60 fps, p99 under 20 ms"
printf '%-20s %s\n' scene "figures"
for s in "${scenes[@]}"; do
  script=${SCRIPT:-$generic}; [ -z "${SCRIPT:-}" ] && [ "$s" = TrainMenu ] && script=autoplay/menu-drag.auto
  line=$(xvfb-run -a -s "-screen 0 ${size}x24" $choovo --data "$data" --size "$size" --scene "$s" --autoplay "$script" --stats 2>/dev/null | grep '^stats' \
    | grep -oE 'fps [0-9.]+ p99-ms [0-9.]+ max-ms [0-9.]+ slower-than-55fps [0-9]+ drawn [0-9]+ partial [0-9]+ step-ms [0-9.]+ draw-ms [0-9.]+' || echo "no figures")
  printf '%-20s %s\n' "$s" "$line"
done
# The floor: an empty window clearing every frame for ten seconds, beside the same hog.
t0=$(date +%s%N)
xvfb-run -a -s "-screen 0 ${size}x24" $floor --frames 600 >/dev/null 2>&1
t1=$(date +%s%N)
printf '%-20s fps %.1f (600 frames in %.2f s)\n' floor "$(echo "600 * 1000000000 / ($t1 - $t0)" | bc -l)" "$(echo "($t1 - $t0) / 1000000000" | bc -l)"

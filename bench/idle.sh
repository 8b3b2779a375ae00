#!/usr/bin/env bash
# CPU of a scene left untouched, beside the floor (an empty Raylib-cs window clearing at 60 fps) measured
# in the same run, each in a virtual screen of its own at 1280x720 (software GL): percent of one core over
# SPAN seconds (default 20) from SETTLE seconds after the start (default 10, so the screen has been
# untouched that long), the ratio to the floor, and the target and the peers' figure.
# Usage: bench/idle.sh [SCENE ...]   (default: TrainMenu; "all" for every scene; "attract" for the kiosk's
#        attract mode, which plays on purpose and is measured against the floor itself)
#        ROUNDS=N to repeat (interleaved); BIN=path/to/Choovo[.dll] to measure another build
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor.sh
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
bin=${BIN:-$bin}
case "$bin" in *.dll) choovo="dotnet $bin"; pattern=$(basename "$bin") ;; *) choovo=$bin; pattern=$bin ;; esac
scenes=("$@"); [ ${#scenes[@]} -gt 0 ] || scenes=(TrainMenu)
if [ "${scenes[0]}" = all ]; then mapfile -t scenes < <($choovo --scene '?' 2>&1 | awk 'NR>1 {print $1}'); fi
settle=${SETTLE:-10}; span=${SPAN:-20}; rounds=${ROUNDS:-1}
hz=$(getconf CLK_TCK)

descendants() { local c; for c in $(pgrep -P "$1"); do echo "$c"; descendants "$c"; done; }

# Percent of one core used by the process matching $2 that $1 started, over $span seconds, after $settle.
cpu_of() {
  local cmd=$1 pattern=$2
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$cmd" >/dev/null 2>&1 &
  local runner=$!
  sleep "$settle"
  # The process is looked for among this run's own (several runs may go side by side).
  local pid; pid=$(descendants "$runner" | xargs -r ps -o pid=,args= -p | grep -F -- "$pattern" | awk 'END {print $1}')
  local a; a=$(awk '{print $14+$15}' "/proc/$pid/stat")
  sleep "$span"
  local b; b=$(awk '{print $14+$15}' "/proc/$pid/stat")
  kill "$pid" 2>/dev/null || true; wait "$runner" 2>/dev/null || true
  echo "scale=1; 100*($b-$a)/$hz/$span" | bc
}

data=$(mktemp -d)
echo "idle CPU, % of one core, ${settle}-$((settle + span)) s untouched; load average $(cut -d' ' -f1-3 /proc/loadavg)"
echo "target: at most 3 % (peers measured by the issue: 1.2-1.5 %); attract mode: under the floor"
printf '%-20s %8s %8s %7s\n' scene choovo% floor% ratio
for r in $(seq "$rounds"); do
  for s in "${scenes[@]}"; do
    f=$(cpu_of "$floor" "Floor.dll")
    if [ "$s" = attract ]; then
      # The kiosk's idle mode after 3 s without a touch (the stored delay), on the menu.
      k=$data/kiosk; mkdir -p "$k"
      echo '{ "Kiosk": true }' > "$k/settings.json"
      echo '{"float":{},"int":{"ScreenSaverTime":3},"string":{}}' > "$k/prefs.json"
      c=$(cpu_of "$choovo --data $k" "$pattern --data $k")
    else
      c=$(cpu_of "$choovo --data $data --scene $s" "$pattern --data $data")
    fi
    printf '%-20s %8s %8s %7s\n' "$s" "$c" "$f" "$(echo "scale=2; $c/$f" | bc)"
  done
done
rm -rf "$data"

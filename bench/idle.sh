#!/usr/bin/env bash
# CPU of a scene left untouched for 20 s, beside the floor (an empty Raylib-cs window clearing at
# 60 fps) measured in the same run, each in a virtual screen of its own at 1280x720 (software GL).
# Usage: bench/idle.sh [SCENE ...]   (default: TrainMenu; "all" for every scene)   ROUNDS=N to repeat
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor.sh
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
scenes=("$@"); [ ${#scenes[@]} -gt 0 ] || scenes=(TrainMenu)
if [ "${scenes[0]}" = all ]; then mapfile -t scenes < <(dotnet "$bin" --scene '?' 2>&1 | awk 'NR>1 {print $1}'); fi
settle=${SETTLE:-6}; span=${SPAN:-20}; rounds=${ROUNDS:-1}
hz=$(getconf CLK_TCK)

# Percent of one core used by the newest process matching $2 over $span seconds, after $settle.
cpu_of() {
  local cmd=$1 pattern=$2
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$cmd" >/dev/null 2>&1 &
  local runner=$!
  sleep "$settle"
  local pid; pid=$(pgrep -n -f "$pattern")
  local a; a=$(awk '{print $14+$15}' "/proc/$pid/stat")
  sleep "$span"
  local b; b=$(awk '{print $14+$15}' "/proc/$pid/stat")
  kill "$pid" 2>/dev/null || true; wait "$runner" 2>/dev/null || true
  echo "scale=1; 100*($b-$a)/$hz/$span" | bc
}

data=$(mktemp -d)
printf '%-20s %8s %8s %6s\n' scene choovo% floor% ratio
for r in $(seq "$rounds"); do
  for s in "${scenes[@]}"; do
    f=$(cpu_of "$floor" "Floor.dll")
    c=$(cpu_of "dotnet $bin --data $data --scene $s" "Choovo.dll --data $data")
    printf '%-20s %8s %8s %6s\n' "$s" "$c" "$f" "$(echo "scale=2; $c/$f" | bc)"
  done
done
rm -rf "$data"

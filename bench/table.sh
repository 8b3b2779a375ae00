#!/usr/bin/env bash
# The start-up and memory table beside the floor (an empty Raylib-cs window, bench/floor.sh), every figure
# measured in this one run, each program in a virtual screen of its own at 1280x720 (software GL):
#   first window mapped (xwininfo polling), first frame shown (--startup-time, on starts without the
#   polling), peak memory on the menu (resident high-water mark after 20 s untouched), idle CPU on the
#   menu (bench/idle.sh).
# Usage: bench/table.sh [Choovo.dll|Choovo ...]   (default: this tree's Release build; give several builds
# to compare them, e.g. an older one, or the published build's executable, out/linux-x64/Choovo)
# RUNS=N start-ups each (default 7, interleaved)
# The tour's memory is bench/tour.sh (it takes 20 minutes).
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor.sh
runs=${RUNS:-7}
if [ $# -eq 0 ]; then
  dotnet build -c Release src/Choovo -v q -nologo >/dev/null
  if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then set -- "$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll"; else set -- src/Choovo/bin/Release/net10.0/Choovo.dll; fi
fi
data=$(mktemp -d)
progs=("$floor" ); titles=(Floor); names=(floor)
# A .dll runs under dotnet; anything else (the published build's executable) runs as it is. Each build
# keeps its picture cache in a folder of its own: a build removes the cache folders of other builds, so
# sharing one would make every build start without its pictures.
n=0
for b in "$@"; do
  n=$((n + 1)); cache="env XDG_CACHE_HOME=$data/cache-$n"
  case "$b" in
    *.dll) label=${b%%/bin/*}; progs+=("$cache dotnet $b --data $data"); names+=("${label##*/}") ;;
    *) progs+=("$cache $b --data $data"); names+=("release:$(basename "$(dirname "$b")")") ;;
  esac
  titles+=(Choovo)
done

# Milliseconds from launch to the window mapped, and the program's own first-frame figure.
startup() {
  local cmd=$1 title=$2
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    t0=$(date +%s%N); '"$cmd"' --frames 3 --startup-time > "$0.out" 2>/dev/null & p=$!
    until xwininfo -name "'"$title"'" 2>/dev/null | grep -q IsViewable; do kill -0 $p 2>/dev/null || break; sleep 0.002; done
    t1=$(date +%s%N); wait $p
    echo "$(( (t1 - t0) / 1000 )) $(awk "/^startup-ms/ {print \$2}" "$0.out")"' "$data/s"
}
# The program's own first-frame figure on a start of its own: the polling above asks the X server about
# the window every 2 ms, which slows every round trip the start makes to it (the window's opening most).
firstframe() {
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$1 --frames 3 --startup-time 2>/dev/null | awk '/^startup-ms/ {print \$2}'"
}
# Resident high-water mark (MB) of a program left untouched on its first screen for 20 s.
peak() {
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$1 >/dev/null 2>&1 & p=\$!; sleep 20; awk '/VmHWM/ {printf \"%.1f\", \$2/1024}' /proc/\$p/status; kill \$p; wait \$p 2>/dev/null" 2>/dev/null || true
}
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {printf "%.1f", a[int((NR+1)/2)]}'; }

declare -A mapped shown
for i in $(seq "$runs"); do
  for k in "${!progs[@]}"; do
    read -r m _ < <(startup "${progs[$k]}" "${titles[$k]}")
    mapped[$k]+="$(echo "scale=1; $m/1000" | bc) "; shown[$k]+="$(firstframe "${progs[$k]}") "
  done
done
printf '%-28s' figure; for n in "${names[@]}"; do printf ' %24s' "$n"; done; echo
printf '%-28s' "first window mapped ms"; for k in "${!progs[@]}"; do printf ' %24s' "$(median ${mapped[$k]})"; done; echo
printf '%-28s' "first frame shown ms"; for k in "${!progs[@]}"; do printf ' %24s' "$(median ${shown[$k]})"; done; echo
# A start after the first finds the pictures and the music kept on disk by the one before (the start-ups
# above are too short to keep the music); the very first start of an installation makes them.
printf '%-28s' "peak memory on menu MB"; for k in "${!progs[@]}"; do peak "${progs[$k]}" >/dev/null; printf ' %24s' "$(peak "${progs[$k]}")"; done; echo
printf '%-28s' "same, first start MB"; for k in "${!progs[@]}"; do printf ' %24s' "$(peak "${progs[$k]//cache-/first-cache-}")"; done; echo
rm -rf "$data"

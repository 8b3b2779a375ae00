#!/usr/bin/env bash
# Start-up to the first presented frame of the train menu, under a virtual screen: median of N runs.
# Usage: bench/startup.sh [RUNS]   (needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
data=$(mktemp -d)
times=()
for i in $(seq "$runs"); do
  t=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin" --data "$data" --frames 2 --startup-time 2>/dev/null | awk '/^startup-ms/ {print $2}')
  times+=("$t")
done
rm -rf "$data"
printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {printf "startup to first frame: median %.1f ms (min %.1f, max %.1f) over %d runs\n", a[int((NR+1)/2)], a[1], a[NR], NR}'

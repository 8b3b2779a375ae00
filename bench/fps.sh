#!/usr/bin/env bash
# Frame rate, slow frames and peak memory of a scene in the real window under a virtual screen
# (software rendering), driven by an autoplay script.
# Usage: bench/fps.sh [SCENE] [SCRIPT]   default: TrainMenu with autoplay/menu-drag.auto
set -euo pipefail
cd "$(dirname "$0")/.."
scene=${1:-TrainMenu}
script=${2:-autoplay/menu-drag.auto}
dotnet build -c Release src/Choovo -v q -nologo >/dev/null
if [ -n "${CHOOVO_BUILD_ROOT:-}" ]; then bin=$CHOOVO_BUILD_ROOT/bin/Choovo/Release/net10.0/Choovo.dll; else bin=src/Choovo/bin/Release/net10.0/Choovo.dll; fi
data=$(mktemp -d)
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin" --data "$data" --scene "$scene" --autoplay "$script" --stats 2>/dev/null | grep '^stats'
rm -rf "$data"

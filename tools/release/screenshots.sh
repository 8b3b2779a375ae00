#!/usr/bin/env bash
# Makes the screenshots in docs/ again, with the autoplay scripts: the README shows the train, and the
# AppStream metadata lists those named in tools/release/screenshots.txt (software centres show them).
# usage: xvfb-run -a -s "-screen 0 1280x720x24" tools/release/screenshots.sh     (or on a desktop)
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$repo/src/Choovo" -v quiet -nologo >/dev/null

# shoot SCENE SCRIPT SHOT FILE: plays the script from the scene on a first start (no rating prompt) and
# keeps the shot it takes as docs/FILE.
shoot() {
  rm -rf "$work/data" "$work/shots"
  (cd "$work" && dotnet run --project "$repo/src/Choovo" --no-build -- --scene "$1" --seed 1 --data "$work/data" --autoplay "$2" >/dev/null)
  cp "$work/$3" "$repo/docs/$4"
  echo "docs/$4"
}
printf 'wait 1.5\nshot shots/trainmenu.png\n' >"$work/menu.auto"
shoot TrainMenu "$work/menu.auto" shots/trainmenu.png trainmenu.png
shoot Drawing "$repo/autoplay/drawing.auto" shots/drawing-painted.png drawing.png
shoot Memory "$repo/autoplay/memory.auto" shots/memory-3-half.png memory.png
shoot Assembly "$repo/autoplay/assembly.auto" shots/car-nearly.png assembly.png

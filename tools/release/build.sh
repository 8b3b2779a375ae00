#!/usr/bin/env bash
# Makes the self-contained, ahead-compiled builds that run without the .NET SDK:
#   out/linux-x64/ (with choovo.desktop, the icon and install.sh) and out/win-x64/.
# usage: tools/release/build.sh [linux-x64|win-x64 ...]   (both by default; CHOOVO_RELEASE_OUT=DIR
# puts them elsewhere than out/)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${CHOOVO_RELEASE_OUT:-$PWD/out}"
rids=("$@"); [ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  rm -rf "$out/$rid"
  dotnet publish src/Choovo -p:PublishProfile="$rid" -p:PublishDir="$out/$rid/" -v quiet -nologo
  rm -f "$out/$rid"/*.pdb "$out/$rid"/*.xml
  if [ "$rid" = linux-x64 ]; then
    cp tools/release/choovo.desktop tools/release/install.sh "$out/$rid/"
    cp src/Choovo/assets/pictures/locomotive.png "$out/$rid/choovo.png"
    chmod +x "$out/$rid/install.sh" "$out/$rid/Choovo"
  fi
  echo "$out/$rid"
done

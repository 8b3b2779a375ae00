#!/usr/bin/env bash
# Builds src/Choovo/assets/pictures/<name>.png for every name in names.txt.
#
# The pictures come from the Fluent Emoji Flat icon set (MIT, Microsoft), taken
# from the npm package @iconify-json/fluent-emoji-flat. The package is installed
# into a temporary folder, each listed icon is written out as a standalone SVG by
# extract.js and rasterised by rsvg-convert to a square PNG with a transparent
# background. The pictures folder ends up holding exactly the listed names:
# PNGs for names no longer listed are removed. CREDITS.md there is rewritten with
# the package version used.
#
# usage: tools/pictures/build-pictures.sh
# environment:
#   PICTURES_PACKAGE_VERSION  npm version of the icon package (default below)
#   PICTURES_SIZE             width and height of each PNG in pixels (default 256)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/src/Choovo/assets/pictures"
names="$here/names.txt"
package="@iconify-json/fluent-emoji-flat"
version="${PICTURES_PACKAGE_VERSION:-1.2.6}"
size="${PICTURES_SIZE:-256}"

# shellcheck source=../lib/iconset.sh
source "$here/../lib/iconset.sh"

node "$here/extract.js" "$pkgdir/icons.json" "$names" "$work/svg" "$size"

mkdir -p "$work/png"
for svg in "$work"/svg/*.svg; do
  name="$(basename "$svg" .svg)"
  rsvg-convert --format=png --width="$size" --height="$size" --keep-aspect-ratio \
    --output="$work/png/$name.png" "$svg"
done

# Everything rendered: only now touch the pictures folder.
mkdir -p "$out"
for old in "$out"/*.png; do
  [ -e "$old" ] || continue
  [ -e "$work/png/$(basename "$old")" ] || { echo "removing $(basename "$old")"; rm -f "$old"; }
done
cp "$work"/png/*.png "$out/"
# The locomotive is the app's icon too: the release script makes the icon set from its drawing.
cp "$work/svg/locomotive.svg" "$repo/tools/release/com.choovo.Choovo.svg"

cat >"$out/CREDITS.md" <<CREDITS
# Pictures

The PNG pictures in this folder are icons of **Fluent Emoji Flat**, by
Microsoft Corporation, taken from the Iconify JSON package
\`$package\` version $installed.

They are licensed under the MIT licence; see \`LICENSE.txt\` beside this file.

They were rasterised to ${size}x${size} PNGs with transparent backgrounds by
\`tools/pictures/build-pictures.sh\` (the list of icons is
\`tools/pictures/names.txt\`). The artwork is not otherwise changed.
CREDITS

count="$(find "$work/png" -name '*.png' | wc -l)"
echo "$count pictures written to ${out#"$repo"/} ($package $installed)"

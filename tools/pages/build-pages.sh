#!/usr/bin/env bash
# Builds the colouring pages src/Choovo/assets/pages/<name>.png for every name in
# names.txt: the icon of the Fluent Emoji Flat set (the same npm package and
# version as tools/pictures) with every shape filled white and stroked black in
# its original paint order, rasterised on white by rsvg-convert. Closed black
# outlines keep the drawing game's paint bucket inside each region.
#
# usage: tools/pages/build-pages.sh
# environment:
#   PAGES_PACKAGE_VERSION  npm version of the icon package (default below)
#   PAGES_SIZE             width and height of each PNG in pixels (default 1024)
#   PAGES_STROKE           line width in icon units, of 32 (default 0.45)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/src/Choovo/assets/pages"
package="@iconify-json/fluent-emoji-flat"
version="${PAGES_PACKAGE_VERSION:-1.2.6}"
size="${PAGES_SIZE:-1024}"
stroke="${PAGES_STROKE:-0.45}"

# shellcheck source=../lib/iconset.sh
source "$here/../lib/iconset.sh"

node "$here/make-pages.js" "$pkgdir/icons.json" "$here/names.txt" "$work/svg" "$size" "$stroke"

mkdir -p "$work/png"
for svg in "$work"/svg/*.svg; do
  name="$(basename "$svg" .svg)"
  rsvg-convert --format=png --background-color=white --width="$size" --height="$size" \
    --keep-aspect-ratio --output="$work/png/$name.png" "$svg"
done

# Everything rendered: only now touch the pages folder.
mkdir -p "$out"
for old in "$out"/*.png; do
  [ -e "$old" ] || continue
  [ -e "$work/png/$(basename "$old")" ] || { echo "removing $(basename "$old")"; rm -f "$old"; }
done
cp "$work"/png/*.png "$out/"
cp "$repo/src/Choovo/assets/pictures/LICENSE.txt" "$out/LICENSE.txt"

cat >"$out/CREDITS.md" <<CREDITS
# Colouring pages

The PNG pages in this folder are outlines of icons of **Fluent Emoji Flat**, by
Microsoft Corporation, taken from the Iconify JSON package
\`$package\` version $installed.

They are licensed under the MIT licence; see \`LICENSE.txt\` beside this file.

\`tools/pages/build-pages.sh\` drew every shape of each icon filled white and
stroked black (line width $stroke of 32 units) in the icon's own paint order, and
rasterised it on white at ${size}x${size} (the list of icons is
\`tools/pages/names.txt\`). The outlines are otherwise the icons' own.
CREDITS
echo "$(ls "$work"/png/*.png | wc -l) pages written to $out"

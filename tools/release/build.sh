#!/usr/bin/env bash
# Makes what a family installs, from a clean clone:
#   out/linux-x64/                     the self-contained, ahead-compiled folder: the program, install.sh
#                                      and share/ (the menu entry, the icon set, the AppStream metadata)
#   out/choovo_VERSION_amd64.deb       the same folder as a Debian package
#   out/win-x64/                       the Windows folder, its icon inside Choovo.exe
#   out/choovo-VERSION-win-x64.zip     that folder zipped
# usage: tools/release/build.sh [linux-x64|win-x64 ...]   (both by default)
# environment:
#   CHOOVO_RELEASE_OUT=DIR             put them in DIR instead of out/
#   CHOOVO_SCREENSHOT_URL=URL          the address at which this repository's docs/ folder is published
#                                      (https://.../docs/): the metadata then lists its screenshots, which
#                                      stores show; without it the metadata has none (never a made-up one)
#   CHOOVO_MAINTAINER="Name <mail>"    the package's maintainer (default: the project's own identity)
# Needs the .NET SDK, rsvg-convert (librsvg2-bin), zip, strip (binutils) and dpkg-deb; the three Debian
# packages before dpkg-deb are installed with apt-get when missing. appstreamcli, desktop-file-validate and lintian check the results
# where they are installed.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=tools/release
id=com.choovo.Choovo
out="${CHOOVO_RELEASE_OUT:-$PWD/out}"
maintainer="${CHOOVO_MAINTAINER:-Choovo Developers <dev@choovo.invalid>}"
rids=("$@"); [ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

need() { command -v "$1" >/dev/null 2>&1; }
as_root() { if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi; }
for tool in rsvg-convert:librsvg2-bin zip:zip strip:binutils; do
  need "${tool%%:*}" && continue
  echo "${tool%%:*} not found: installing Debian's ${tool#*:}" >&2
  as_root apt-get update -qq
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${tool#*:}" >/dev/null
done

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Choovo/Choovo.csproj)"
newest="$(grep -o '<release version="[^"]*"' "$here/$id.metainfo.xml" | head -1 | cut -d'"' -f2)"
if [ "$newest" != "$version" ]; then
  echo "error: the program is version $version, the metadata's newest release $newest: add a <release> for $version to $here/$id.metainfo.xml" >&2
  exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Every icon comes from the one drawing of the locomotive.
sizes=(16 24 32 48 64 128 256 512)
for s in "${sizes[@]}"; do
  rsvg-convert --width="$s" --height="$s" --keep-aspect-ratio --output="$work/icon-$s.png" "$here/$id.svg"
done

le() { # le VALUE BYTES: the value as that many little-endian bytes
  local i
  for ((i = 0; i < $2; i++)); do printf "\\$(printf %03o $((($1 >> (8 * i)) & 255)))"; done
}
# A Windows icon file holding PNG images (which Windows reads from Vista on): a directory of sizes, then
# the images themselves.
write_ico() {
  local ico=$1 offset s bytes
  shift
  offset=$((6 + 16 * $#))
  {
    le 0 2; le 1 2; le $# 2
    for s in "$@"; do
      bytes=$(stat -c %s "$work/icon-$s.png")
      le $((s % 256)) 1; le $((s % 256)) 1; le 0 1; le 0 1 # 256 is written as 0
      le 1 2; le 32 2; le "$bytes" 4; le "$offset" 4
      offset=$((offset + bytes))
    done
    for s in "$@"; do cat "$work/icon-$s.png"; done
  } >"$ico"
}

png_size() { # the width and height attributes of a PNG file, from its header
  local b
  read -ra b < <(od -An -tu1 -j16 -N8 "$1")
  echo "width=\"$((b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]))\" height=\"$((b[4] << 24 | b[5] << 16 | b[6] << 8 | b[7]))\""
}

# The Debian changelog, from the metadata's releases (newest first, as they stand there).
changelog() {
  local v d text
  grep -o '<release version="[^"]*" date="[^"]*"[^>]*>' "$1" | while IFS='"' read -r _ v _ d rest; do
    text=""
    case "$rest" in */\>) ;; *)
      text="$(awk -v tag="<release version=\"$v\"" 'index($0, tag) {on = 1} on && /<\/release>/ {exit} on' "$1" |
        sed 's/<[^>]*>//g' | tr -s ' \n' '  ' | sed 's/^ *//; s/ *$//')" ;;
    esac
    printf 'choovo (%s) unstable; urgency=medium\n\n' "$v"
    printf '%s\n' "${text:-Version $v.}" | fold -s -w 72 | sed 's/ *$//; 1s/^/  * /; 1!s/^/    /'
    printf '\n -- %s  %s\n\n' "$maintainer" "$(date -u -R -d "$d")"
  done
}

# The metadata, with the screenshots' addresses when it is known where they are published.
metainfo="$work/$id.metainfo.xml"
if [ -n "${CHOOVO_SCREENSHOT_URL:-}" ]; then
  base="${CHOOVO_SCREENSHOT_URL%/}/"
  case "$base" in https://*) ;; *) echo "error: CHOOVO_SCREENSHOT_URL must be an https:// address" >&2; exit 1 ;; esac
  {
    sed '/<\/component>/,$d' "$here/$id.metainfo.xml"
    echo "  <screenshots>"
    kind=' type="default"'
    while IFS='|' read -r file caption; do
      [ -n "$file" ] && [ "${file:0:1}" != "#" ] || continue
      [ -f "docs/$file" ] || { echo "error: docs/$file (listed in $here/screenshots.txt) does not exist" >&2; exit 1; }
      dims="$(png_size "docs/$file")"
      echo "    <screenshot$kind>"
      echo "      <caption>$caption</caption>"
      echo "      <image type=\"source\" $dims>$base$file</image>"
      echo "    </screenshot>"
      kind=""
    done <"$here/screenshots.txt"
    echo "  </screenshots>"
    echo "</component>"
  } >"$metainfo"
else
  cp "$here/$id.metainfo.xml" "$metainfo"
  echo "note: CHOOVO_SCREENSHOT_URL is not set, so the metadata lists no screenshots" >&2
fi
need appstreamcli && appstreamcli validate --no-net --explain "$metainfo" >&2
need desktop-file-validate && desktop-file-validate "$here/$id.desktop" >&2

for rid in "${rids[@]}"; do
  rm -rf "${out:?}/$rid"
  extra=()
  if [ "$rid" = win-x64 ]; then
    write_ico "$work/$id.ico" 16 24 32 48 64 128 256
    extra=(-p:ApplicationIcon="$work/$id.ico")
  fi
  dotnet publish src/Choovo -p:PublishProfile="$rid" -p:PublishDir="$out/$rid/" "${extra[@]}" -v quiet -nologo
  rm -f "$out/$rid"/*.pdb "$out/$rid"/*.xml
  # The window library comes with its symbols (about 200 KB).
  [ "$rid" != linux-x64 ] || strip --strip-unneeded "$out/$rid/libraylib.so"
  echo "$out/$rid"
  if [ "$rid" = win-x64 ]; then
    zip="$out/choovo-$version-win-x64.zip"
    rm -f "$zip"
    # The folder unpacks as Choovo/, whatever it is called here.
    (cd "$out" && rm -rf Choovo && ln -s "$rid" Choovo && zip -qr -X "$zip" Choovo && rm Choovo)
    echo "$zip"
    continue
  fi

  # The folder: the program, install.sh, and what a desktop reads, laid out as under /usr/share.
  share="$out/$rid/share"
  mkdir -p "$share/applications" "$share/metainfo" "$share/icons/hicolor/scalable/apps"
  cp "$here/$id.desktop" "$share/applications/"
  cp "$metainfo" "$share/metainfo/"
  for s in "${sizes[@]}"; do
    mkdir -p "$share/icons/hicolor/${s}x$s/apps"
    cp "$work/icon-$s.png" "$share/icons/hicolor/${s}x$s/apps/$id.png"
  done
  cp "$here/$id.svg" "$share/icons/hicolor/scalable/apps/"
  cp "$here/install.sh" "$out/$rid/"
  chmod +x "$out/$rid/install.sh" "$out/$rid/Choovo"

  # The Debian package of the same folder.
  root="$work/deb"
  rm -rf "$root"
  mkdir -p "$root/DEBIAN" "$root/usr/bin" "$root/usr/lib" "$root/usr/share/doc/choovo" "$root/usr/share/man/man6"
  cp -R "$out/$rid" "$root/usr/lib/choovo"
  rm -rf "$root/usr/lib/choovo/share" "$root/usr/lib/choovo/install.sh"
  cp -R "$share/applications" "$share/icons" "$share/metainfo" "$root/usr/share/"
  ln -s ../lib/choovo/Choovo "$root/usr/bin/choovo"
  gzip -9n <"$here/choovo.6" >"$root/usr/share/man/man6/choovo.6.gz"
  "$here/copyright.sh" >"$root/usr/share/doc/choovo/copyright"
  # The runtime inside the folder comes with the notices of the code it carries.
  pack="$(grep -o '"runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/[^"]*"' "$out/$rid/Choovo.deps.json" | head -1 | tr -d '"' | cut -d/ -f2)"
  packages="$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')"
  cp "$packages/microsoft.netcore.app.runtime.linux-x64/$pack/THIRD-PARTY-NOTICES.TXT" "$root/usr/share/doc/choovo/dotnet-third-party-notices.txt"
  changelog "$metainfo" | gzip -9n >"$root/usr/share/doc/choovo/changelog.gz"
  find "$root" -type d -exec chmod 755 {} +
  find "$root" -type f -exec chmod 644 {} +
  chmod 755 "$root/usr/lib/choovo/Choovo" "$root/usr/lib/choovo/createdump"
  mkdir -p "$root/usr/share/lintian/overrides"
  cp "$here/lintian-overrides" "$root/usr/share/lintian/overrides/choovo"
  cat >"$root/DEBIAN/control" <<CONTROL
Package: choovo
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxi6, libxinerama1, libxrandr2
Recommends: libgl1-mesa-dri, libpulse0 | libasound2, libssl3
Section: games
Priority: optional
Description: little wordless games for children of three to six
 Choovo is a train of twelve carriages, and every carriage holds a little
 game: putting a car and a rocket together, a jigsaw, memory cards, counting
 fish, connecting the dots, drawing and colouring, spotting the differences,
 sorting rubbish, a sliding puzzle, a tangram, turning tiles and tic-tac-toe.
 Every game is played with a finger or the mouse alone; nothing needs reading.
 .
 The grown-ups' page, the store pages and every link sit behind a sum that
 only a grown-up can answer. There is nothing to buy inside the app, and the
 drawings, the settings and the log stay on the computer.
CONTROL
  deb="$out/choovo_${version}_amd64.deb"
  dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
  echo "$deb"
  if need lintian; then lintian --fail-on error "$deb" >&2; fi
done

#!/usr/bin/env bash
# Makes what a family installs, from a clean clone:
#   out/metadata/                      what desktops and stores read, laid out as under /usr/share: the
#                                      AppStream metadata, the menu entry, the icon set (and the .ico)
#   out/linux-x64/                     the self-contained, ahead-compiled folder: the program, install.sh
#                                      and share/ (the metadata above)
#   out/choovo_VERSION_amd64.deb       the same folder as a Debian package
#   out/win-x64/                       the Windows folder, its icon inside Choovo.exe
#   out/choovo-VERSION-win-x64.zip     that folder zipped
# usage: tools/release/build.sh [linux-x64|win-x64|metadata ...]   (the first two by default; the
#        metadata is made in every case)
# environment:
#   CHOOVO_RELEASE_OUT=DIR             put them in DIR instead of out/
#   CHOOVO_SCREENSHOT_URL=URL          the https:// address at which this repository's docs/ folder is
#                                      published: the metadata then lists its screenshots (those named
#                                      in screenshots.txt), which software centres show; without it the
#                                      metadata has none, never a made-up address
#   CHOOVO_MAINTAINER="Name <mail>"    the package's maintainer (default: the project's own identity)
# Needs the .NET SDK and dpkg-deb; rsvg-convert (librsvg2-bin), zip and strip (binutils) are installed
# with apt-get when missing. appstreamcli, desktop-file-validate and lintian check the results where
# they are installed.
set -euo pipefail
cd "$(dirname "$0")/../.."
here=tools/release
id=com.choovo.Choovo
out="${CHOOVO_RELEASE_OUT:-$PWD/out}"
maintainer="${CHOOVO_MAINTAINER:-Choovo Developers <dev@choovo.invalid>}"
targets=("$@"); [ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64)
for t in "${targets[@]}"; do
  case "$t" in linux-x64 | win-x64 | metadata) ;; *) echo "error: unknown target '$t' (linux-x64, win-x64, metadata)" >&2; exit 2 ;; esac
done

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

le() { # le VALUE BYTES: the value as that many little-endian bytes
  local i
  for ((i = 0; i < $2; i++)); do printf "\\$(printf %03o $((($1 >> (8 * i)) & 255)))"; done
}

# write_ico FILE SIZE...: a Windows icon file of the set's PNG images (which Windows reads from Vista on):
# a directory of the sizes, then the images themselves.
write_ico() {
  local ico=$1 offset s bytes png
  shift
  offset=$((6 + 16 * $#))
  {
    le 0 2; le 1 2; le $# 2
    for s in "$@"; do
      bytes=$(stat -c %s "$icons/${s}x$s/apps/$id.png")
      le $((s % 256)) 1; le $((s % 256)) 1; le 0 1; le 0 1 # 256 is written as 0
      le 1 2; le 32 2; le "$bytes" 4; le "$offset" 4
      offset=$((offset + bytes))
    done
    for s in "$@"; do cat "$icons/${s}x$s/apps/$id.png"; done
  } >"$ico"
}

png_size() { # the width and height attributes of a PNG file, from its header
  local b
  read -ra b < <(od -An -tu1 -j16 -N8 "$1")
  echo "width=\"$((b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]))\" height=\"$((b[4] << 24 | b[5] << 16 | b[6] << 8 | b[7]))\""
}

# The Debian changelog, from the metadata's releases (newest first, as they stand there).
changelog() {
  local v d rest text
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

# The metadata: the icon set from the one drawing of the locomotive, the menu entry, and the AppStream
# file with the screenshots' addresses when it is known where they are published.
meta="$out/metadata"
rm -rf "$meta"
icons="$meta/icons/hicolor"
mkdir -p "$meta/applications" "$meta/metainfo" "$icons/scalable/apps"
sizes=(16 24 32 48 64 128 256 512)
for s in "${sizes[@]}"; do
  mkdir -p "$icons/${s}x$s/apps"
  rsvg-convert --width="$s" --height="$s" --keep-aspect-ratio --output="$icons/${s}x$s/apps/$id.png" "$here/$id.svg"
done
cp "$here/$id.svg" "$icons/scalable/apps/"
write_ico "$meta/$id.ico" 16 24 32 48 64 128 256
cp "$here/$id.desktop" "$meta/applications/"
metainfo="$meta/metainfo/$id.metainfo.xml"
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
      echo "    <screenshot$kind>"
      echo "      <caption>$caption</caption>"
      echo "      <image type=\"source\" $(png_size "docs/$file")>$base$file</image>"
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
# Offline the validator cannot fetch the screenshots; where they are published, check them with
# appstreamcli validate --explain on the file itself.
if need appstreamcli; then appstreamcli validate --no-net --explain "$metainfo" >&2; fi
if need desktop-file-validate; then desktop-file-validate "$meta/applications/$id.desktop" >&2; fi
echo "$meta"

for rid in "${targets[@]}"; do
  [ "$rid" != metadata ] || continue
  rm -rf "${out:?}/$rid"
  extra=()
  [ "$rid" != win-x64 ] || extra=(-p:ApplicationIcon="$meta/$id.ico")
  dotnet publish src/Choovo -p:PublishProfile="$rid" -p:PublishDir="$out/$rid/" "${extra[@]}" -v quiet -nologo
  rm -f "$out/$rid"/*.pdb "$out/$rid"/*.xml
  # The pictures a start paints, painted now by the build itself, so that the very first start of an
  # installation need not paint them (only where the build can run here).
  if [ "$rid" = linux-x64 ] && [ "$(uname -sm)" = "Linux x86_64" ]; then
    "$out/$rid/Choovo" --paint-pictures "$out/$rid/painted" >/dev/null
  fi
  echo "$out/$rid"
  if [ "$rid" = win-x64 ]; then
    zip="$out/choovo-$version-win-x64.zip"
    rm -f "$zip"
    # The folder unpacks as Choovo/, whatever it is called here.
    (cd "$out" && rm -rf Choovo && ln -s "$rid" Choovo && zip -qr -X "$zip" Choovo && rm Choovo)
    echo "$zip"
    continue
  fi

  # The window library comes with its symbols (about 200 KB).
  strip --strip-unneeded "$out/$rid/libraylib.so"
  cp -R "$meta" "$out/$rid/share"
  rm "$out/$rid/share/$id.ico"
  cp "$here/install.sh" "$out/$rid/"
  chmod +x "$out/$rid/install.sh" "$out/$rid/Choovo"

  # The Debian package of the same folder.
  root="$work/deb"
  rm -rf "$root"
  mkdir -p "$root/DEBIAN" "$root/usr/bin" "$root/usr/lib" "$root/usr/share/doc/choovo" "$root/usr/share/man/man6" "$root/usr/share/lintian/overrides"
  cp -R "$out/$rid" "$root/usr/lib/choovo"
  rm -rf "$root/usr/lib/choovo/share" "$root/usr/lib/choovo/install.sh"
  cp -R "$out/$rid/share/." "$root/usr/share/"
  ln -s ../lib/choovo/Choovo "$root/usr/bin/choovo"
  gzip -9n <"$here/choovo.6" >"$root/usr/share/man/man6/choovo.6.gz"
  "$here/copyright.sh" >"$root/usr/share/doc/choovo/copyright"
  # The runtime inside the folder comes with the notices of the code it carries.
  pack="$(grep -o '"runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/[^"]*"' "$out/$rid/Choovo.deps.json" | head -1 | tr -d '"' | cut -d/ -f2)"
  packages="$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')"
  cp "$packages/microsoft.netcore.app.runtime.linux-x64/$pack/THIRD-PARTY-NOTICES.TXT" "$root/usr/share/doc/choovo/dotnet-third-party-notices.txt"
  changelog "$metainfo" | gzip -9n >"$root/usr/share/doc/choovo/changelog.gz"
  cp "$here/lintian-overrides" "$root/usr/share/lintian/overrides/choovo"
  find "$root" -type d -exec chmod 755 {} +
  find "$root" -type f -exec chmod 644 {} +
  chmod 755 "$root/usr/lib/choovo/Choovo"
  # The window library opens the display's and the sound server's libraries itself, so they are named
  # here rather than found from what the programs link.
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
  if need lintian; then
    lint_exit=0
    lint="$(lintian --fail-on error "$deb" 2>&1)" || lint_exit=$?
    printf '%s\n' "$lint" | grep -v '^running with root privileges' >&2 || true
    [ "$lint_exit" -eq 0 ] || { echo "error: lintian found errors in $deb" >&2; exit 1; }
  fi
done

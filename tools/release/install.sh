#!/usr/bin/env bash
# Installs this build for the current user, no root needed (XDG conventions):
#   ~/.local/lib/choovo/  the program      ~/.local/bin/choovo  the command
#   ~/.local/share/applications/com.choovo.Choovo.desktop, the icons and the AppStream metadata, so that
#   it shows in the desktop's menu and software centre.
# usage: ./install.sh            ./install.sh --uninstall      (drawings and settings stay either way)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
id=com.choovo.Choovo
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/choovo"; bin="$HOME/.local/bin"
cache="${XDG_CACHE_HOME:-$HOME/.cache}"
case "$cache" in /*) ;; *) cache="$HOME/.cache" ;; esac
sizes="16 24 32 48 64 128 256 512"

remove_desktop_files() {
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" \
    "$data/icons/hicolor/scalable/apps/$id.svg"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x$s/apps/$id.png"; done
  # What installs before the reverse-DNS names left.
  rm -f "$data/applications/choovo.desktop" "$data/icons/hicolor/256x256/apps/choovo.png"
}

if [ "${1:-}" = --uninstall ]; then
  rm -rf "$lib" "$cache/choovo"; rm -f "$bin/choovo"
  remove_desktop_files
  echo "Choovo removed (your drawings and settings in $data/Choovo are kept)."
  exit 0
fi
mkdir -p "$lib" "$bin"
# Copy into a fresh folder, then swap it in, so that a failed copy leaves the old install working.
rm -rf "$lib.new"; cp -R "$here" "$lib.new"; rm -rf "$lib.new/share" "$lib.new/install.sh"
rm -rf "$lib"; mv "$lib.new" "$lib"
ln -sfn "$lib/Choovo" "$bin/choovo"
remove_desktop_files
mkdir -p "$data/applications" "$data/metainfo"
# ~/.local/bin is not on every desktop's path: the menu entry names the program itself.
sed "s|^Exec=.*|Exec=$lib/Choovo|" "$here/share/applications/$id.desktop" >"$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
cp -R "$here/share/icons" "$data/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ] &&
  gtk-update-icon-cache -q "$data/icons/hicolor" || true
echo "Choovo installed: run 'choovo' (in $bin) or pick it from the desktop's menu."

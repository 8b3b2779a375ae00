#!/usr/bin/env bash
# Installs this build for the current user, no root needed (XDG conventions):
#   ~/.local/lib/choovo/  the program      ~/.local/bin/choovo  the command
#   ~/.local/share/applications/choovo.desktop and the icon, so it shows in the desktop's menu.
# usage: ./install.sh            ./install.sh --uninstall
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/choovo"; bin="$HOME/.local/bin"
apps="$data/applications"; icons="$data/icons/hicolor/256x256/apps"
cache="${XDG_CACHE_HOME:-$HOME/.cache}"
case "$cache" in /*) ;; *) cache="$HOME/.cache" ;; esac
if [ "${1:-}" = --uninstall ]; then
  rm -rf "$lib" "$cache/choovo"; rm -f "$bin/choovo" "$apps/choovo.desktop" "$icons/choovo.png"
  echo "Choovo removed (your drawings and settings in $data/Choovo are kept)."
  exit 0
fi
mkdir -p "$lib" "$bin" "$apps" "$icons"
# Copy into a fresh folder, then swap it in, so that a failed copy leaves the old install working.
rm -rf "$lib.new"; cp -R "$here" "$lib.new"; rm -rf "$lib"; mv "$lib.new" "$lib"
ln -sfn "$lib/Choovo" "$bin/choovo"
sed "s|^Exec=.*|Exec=$lib/Choovo|" "$here/choovo.desktop" > "$apps/choovo.desktop"
cp "$here/choovo.png" "$icons/choovo.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Choovo installed: run 'choovo' (in $bin) or pick it from the desktop's menu."

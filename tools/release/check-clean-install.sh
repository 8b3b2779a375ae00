#!/usr/bin/env bash
# Installs the package on a clean Debian as a family would, in a fresh minimal system made with debootstrap:
# `apt-get install ./choovo_*.deb` (with what it recommends, as apt does by default), the menu entry's command
# started under a virtual screen (the train shown, a carriage opened), then `apt-get remove`, which must
# leave the drawings and settings. Takes a minute or two and fetches about 100 MB of Debian packages.
# usage: sudo tools/release/check-clean-install.sh out/choovo_VERSION_amd64.deb [SUITE]   (SUITE: bookworm)
# Needs root, debootstrap and xvfb-run.
set -euo pipefail
deb="$(realpath "$1")"
suite="${2:-bookworm}"
root="$(mktemp -d)"
chmod 755 "$root" # apt's download user must reach its cache inside
mounted=()
cleanup() {
  for ((i = ${#mounted[@]} - 1; i >= 0; i--)); do umount "${mounted[i]}" || true; done
  rm -rf "$root"
}
trap cleanup EXIT

debootstrap --variant=minbase "$suite" "$root" http://deb.debian.org/debian >/dev/null
# The display's socket and the devices, bound private so that nothing mounted in the new system reaches the
# machine's own tree (apt's complaint that /dev/pts is missing is harmless).
for m in proc dev tmp/.X11-unix; do
  mkdir -p "$root/$m"
  if [ "$m" = proc ]; then mount -t proc proc "$root/proc"; else mount --bind "/$m" "$root/$m" && mount --make-private "$root/$m"; fi
  mounted+=("$root/$m")
done
cp "$deb" "$root/choovo.deb"
chroot "$root" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq /choovo.deb >/dev/null

command="$(sed -n 's/^Exec=//p' "$root/usr/share/applications/com.choovo.Choovo.desktop")"
mkdir -p "$root/root/.local/share/Choovo/drawings"
printf 'a drawing' >"$root/root/.local/share/Choovo/drawings/drawing 2026-12-24 10.53.16 cat-face.png"
printf 'wait 1.5\nshot /menu.png\nexpect-scene TrainMenu\ntap 640 380\nwait 2.5\nexpect-scene-not TrainMenu\nquit\n' >"$root/check.auto"
# The virtual screen's cookie goes into the new system, whose programs read it from there.
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  cp "$XAUTHORITY" "$1/xauth"
  chroot "$1" env -i HOME=/root PATH=/usr/local/bin:/usr/bin:/bin DISPLAY="$DISPLAY" XAUTHORITY=/xauth $2 --autoplay /check.auto
' _ "$root" "$command"
[ -s "$root/menu.png" ] || { echo "error: the installed program showed no frame" >&2; exit 1; }
echo "started from the menu entry's command '$command' and showed the train"

chroot "$root" env DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq choovo >/dev/null
[ ! -e "$root/usr/lib/choovo" ] || { echo "error: apt-get remove left /usr/lib/choovo" >&2; exit 1; }
[ -f "$root/root/.local/share/Choovo/drawings/drawing 2026-12-24 10.53.16 cat-face.png" ] && [ -f "$root/root/.local/share/Choovo/prefs.json" ] ||
  { echo "error: the drawings or the settings went with the package" >&2; exit 1; }
echo "removed; the drawing and prefs.json stay"

# Sourced by the picture and colouring-page scripts: makes sure rsvg-convert, node and npm are there and
# installs the icon set's npm package into a temporary folder.
# Needs: $package and $version set. Sets: $work (removed on exit), $pkgdir, $installed.

need() { command -v "$1" >/dev/null 2>&1; }
as_root() { if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi; }

if ! need rsvg-convert; then
  echo "rsvg-convert not found: installing Debian's librsvg2-bin" >&2
  as_root apt-get update
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y librsvg2-bin
fi
for tool in node npm rsvg-convert; do
  need "$tool" || { echo "error: $tool is required" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "installing $package@$version"
npm install --prefix "$work/npm" --no-save --no-audit --no-fund --loglevel=error \
  "$package@$version" >/dev/null
pkgdir="$work/npm/node_modules/$package"
installed="$(node -p 'require(process.argv[1]).version' "$pkgdir/package.json")"

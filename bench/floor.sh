# Sourced by the benchmark scripts: builds the empty Raylib-cs window that every figure is measured
# against (the shared floor, copied to a scratch folder) and sets $floor to its command.
floor_src=${FLOOR_SRC:-$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)/shared/tools/floor}
[ -d "$floor_src" ] || floor_src=/work/shared/tools/floor
floor_dir=${TMPDIR:-/tmp}/choovo-floor
if [ ! -f "$floor_dir/bin/Release/net10.0/Floor.dll" ]; then
  rm -rf "$floor_dir"; mkdir -p "$floor_dir"; cp -R "$floor_src"/. "$floor_dir"/
  (cd "$floor_dir" && CHOOVO_BUILD_ROOT= dotnet build -c Release -v q -nologo >/dev/null)
fi
floor="dotnet $floor_dir/bin/Release/net10.0/Floor.dll"

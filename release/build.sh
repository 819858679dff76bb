#!/usr/bin/env bash
# Builds the release packages: self-contained and ReadyToRun, one archive per system, in out/release/.
#   bash release/build.sh                 every system (linux-x64 win-x64 osx-arm64 osx-x64)
#   bash release/build.sh linux-x64       only the ones named
# Not trimmed: scene files name behaviours and fields that are found by reflection, which trimming
# would silently cut away.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/out/release
mkdir -p "$out"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

# The native libraries each system needs beside the program, or it fails at start, not at build.
natives() {
  case $1 in
    linux-*) echo "libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libHarfBuzzSharp.so" ;;
    win-*) echo "SDL2.dll openal.dll libSkiaSharp.dll libHarfBuzzSharp.dll" ;;
    osx-*) echo "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib" ;;
    *) echo "build.sh: unknown system '$1' (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 2 ;;
  esac
}

if [[ " ${rids[*]} " == *" win-"* ]]; then command -v zip >/dev/null || { echo "build.sh: zip is missing (apt-get install zip)" >&2; exit 1; }; fi

# The first screen (the parents' note over the menu) drawn once for the window each common display
# gives, so a player's first start needs no vector drawing. Drawn by the game itself, in a private X
# server; the same rasters serve every system.
rasters=$(mktemp -d)
if command -v xvfb-run >/dev/null; then
  dotnet build src/Gloop.Desktop -c Release -nologo -v quiet >/dev/null
  for display in 1366x768 1600x900 1280x1024 1920x1080 1920x1200 2560x1440 3840x2160; do
    run=$(mktemp -d)
    XDG_CACHE_HOME=$run/cache xvfb-run -a -s "-screen 0 ${display}x24" \
      dotnet src/Gloop.Desktop/bin/Release/net10.0/Gloop.Desktop.dll --frames 3 --data-dir "$run/data" >/dev/null 2>&1 \
      || { echo "build.sh: the game did not draw its first screen at $display" >&2; exit 1; }
    for raster in "$run"/cache/gloop/art/*.rgba; do gzip -1 -c "$raster" > "$rasters/$(basename "$raster").gz"; done
    rm -rf "$run"
  done
else
  echo "build.sh: xvfb-run is missing, so the packages carry no first-screen rasters (a first start will be slower)" >&2
fi

for rid in "${rids[@]}"; do
  need=$(natives "$rid")
  name=gloop-$rid
  stage=$(mktemp -d)
  dir=$stage/$name
  echo "== $rid"
  dotnet publish src/Gloop.Desktop -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false -o "$dir" -nologo -v quiet
  # Native debug symbols come along with Skia's packages and would triple the download.
  find "$dir" -name '*.pdb' -delete
  mkdir -p "$dir/assets/rasters"
  cp "$rasters"/. "$dir/assets/rasters/" -R
  for lib in $need; do
    [ -f "$dir/$lib" ] || { echo "build.sh: $rid package lacks $lib" >&2; exit 1; }
  done
  case $rid in
    linux-*)
      cp release/linux/install.sh release/linux/uninstall.sh release/linux/gloop.desktop "$dir/"
      mkdir -p "$dir/icons"
      cp release/icons/gloop.svg release/icons/gloop-*.png "$dir/icons/"
      chmod +x "$dir/install.sh" "$dir/uninstall.sh" "$dir/Gloop.Desktop"
      ;;
  esac
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case $rid in
    win-*) (cd "$stage" && zip -qr "$out/$name.zip" "$name") ; echo "   $out/$name.zip" ;;
    *) tar -C "$stage" -czf "$out/$name.tar.gz" "$name" ; echo "   $out/$name.tar.gz" ;;
  esac
  rm -rf "$stage"
done
rm -rf "$rasters"

#!/usr/bin/env bash
# Builds the release packages: self-contained and ReadyToRun, in out/release/:
#   linux-x64   gloop-linux-x64.tar.gz (unpack and run, or install.sh) and gloop_<version>_amd64.deb
#   win-x64     gloop-win-x64-setup.exe (per-user installer) and gloop-win-x64.zip (portable)
#   osx-arm64, osx-x64   gloop-osx-<arch>.zip holding Gloop.app
#   bash release/build.sh                 every system
#   bash release/build.sh linux-x64       only the ones named
# Not trimmed: scene files name behaviours and fields that are found by reflection, which trimming
# would silently cut away. In every package the program file is plain Gloop (Gloop.exe): the
# assembly stays Gloop.Desktop because Gloop.dll is the game's own library, and the program host
# finds its assembly by the name written inside it, whatever the file is called.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/out/release
mkdir -p "$out"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Gloop.Desktop/Gloop.Desktop.csproj)

# The native libraries each system needs beside the program, or it fails at start, not at build.
natives() {
  case $1 in
    linux-*) echo "libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libHarfBuzzSharp.so" ;;
    win-*) echo "SDL2.dll openal.dll libSkiaSharp.dll libHarfBuzzSharp.dll" ;;
    osx-*) echo "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib" ;;
    *) echo "build.sh: unknown system '$1' (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 2 ;;
  esac
}
for rid in "${rids[@]}"; do natives "$rid" >/dev/null; done

require() { command -v "$1" >/dev/null || { echo "build.sh: $1 is missing (apt-get install $2)" >&2; exit 1; }; }
require zip zip
for rid in "${rids[@]}"; do
  case $rid in
    win-*) require makensis nsis ;;
    osx-*) require png2icns icnsutils ;;
    linux-*) require dpkg-deb dpkg ;;
  esac
done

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
    for raster in "$run"/cache/gloop/art/*.rgba; do gzip -1 -n -c "$raster" > "$rasters/$(basename "$raster").gz"; done
    rm -rf "$run"
  done
else
  echo "build.sh: xvfb-run is missing, so the packages carry no first-screen rasters (a first start will be slower)" >&2
fi

# The published game for one system, whole, in $1.
publish() {
  local rid=$1 dir=$2
  dotnet publish src/Gloop.Desktop -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false -o "$dir" -nologo -v quiet
  # Native debug symbols come along with Skia's packages and would triple the download.
  find "$dir" -name '*.pdb' -delete
  mkdir -p "$dir/assets/rasters"
  cp "$rasters"/. "$dir/assets/rasters/" -R
  for lib in $(natives "$rid"); do
    [ -f "$dir/$lib" ] || { echo "build.sh: $rid package lacks $lib" >&2; exit 1; }
  done
  case $rid in
    win-*) mv "$dir/Gloop.Desktop.exe" "$dir/Gloop.exe" ;;
    *) mv "$dir/Gloop.Desktop" "$dir/Gloop" ;;
  esac
  cp release/THIRD-PARTY-NOTICES.txt "$dir/"
}

# The hicolor icon folders, as desktops look them up, under $1.
hicolor() {
  for png in release/icons/gloop-*.png; do
    local size; size=$(basename "$png" .png); size=${size#gloop-}
    install -D -m 644 "$png" "$1/${size}x${size}/apps/gloop.png"
  done
  install -D -m 644 release/icons/gloop.svg "$1/scalable/apps/gloop.svg"
}

linux_tar() {
  local stage=$1 name=$2 dir=$1/$2
  cp release/linux/install.sh release/linux/uninstall.sh release/linux/gloop.desktop "$dir/"
  mkdir -p "$dir/icons"
  cp release/icons/gloop.svg release/icons/gloop-*.png "$dir/icons/"
  chmod +x "$dir/install.sh" "$dir/uninstall.sh" "$dir/Gloop"
  tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
  echo "   $out/$name.tar.gz"
}

# A Debian package: the game in /opt/gloop, a launcher in /usr/bin, the menu entry and icons where
# every desktop looks. dpkg's triggers refresh the menu and icon caches on install and removal.
linux_deb() {
  local game=$1 deb; deb=$(mktemp -d)
  mkdir -p "$deb/opt" "$deb/DEBIAN" "$deb/usr/share/doc/gloop" "$deb/usr/share/lintian/overrides"
  cp -R "$game" "$deb/opt/gloop"
  find "$deb/opt/gloop" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
  find "$deb/opt/gloop" -maxdepth 1 -type f \( -name 'Gloop' -o -name createdump \) -exec chmod 755 {} +
  install -D -m 755 release/debian/gloop.sh "$deb/usr/bin/gloop"
  install -D -m 644 release/linux/gloop.desktop "$deb/usr/share/applications/gloop.desktop"
  hicolor "$deb/usr/share/icons/hicolor"
  cat release/debian/copyright release/THIRD-PARTY-NOTICES.txt > "$deb/usr/share/doc/gloop/copyright"
  sed "s/@VERSION@/$version/g" release/debian/changelog | gzip -9n > "$deb/usr/share/doc/gloop/changelog.gz"
  install -m 644 release/debian/lintian-overrides "$deb/usr/share/lintian/overrides/gloop"
  chmod 644 "$deb/usr/share/doc/gloop/"*
  (cd "$deb" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum > DEBIAN/md5sums)
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$(du -sk --exclude=DEBIAN "$deb" | cut -f1)/" release/debian/control > "$deb/DEBIAN/control"
  local file=$out/gloop_${version}_amd64.deb
  rm -f "$out"/gloop_*_amd64.deb
  dpkg-deb --root-owner-group -Zxz -z6 --build "$deb" "$file" >/dev/null
  rm -rf "$deb"
  echo "   $file"
}

windows_zip() {
  local stage=$1 name=$2
  (cd "$stage" && zip -qr "$out/$name.zip" "$name")
  echo "   $out/$name.zip"
}

# The installer removes exactly the files it put in place: these lines are made from the package.
windows_setup() {
  local dir=$1 name=$2 files; files=$(mktemp)
  (cd "$dir" && find . -type f | sort | sed 's|^\./||; s|/|\\|g; s|.*|  Delete "$INSTDIR\\&"|'
   find . -mindepth 1 -type d | sort -r | sed 's|^\./||; s|/|\\|g; s|.*|  RMDir "$INSTDIR\\&"|') > "$files"
  makensis -V2 -DVERSION="$version" -DSOURCE="$dir" -DFILES="$files" -DICON="$root/release/icons/gloop.ico" \
    -DSIZE_KB="$(du -sk "$dir" | cut -f1)" -DOUTFILE="$out/$name-setup.exe" release/windows/gloop.nsi >/dev/null
  rm -f "$files"
  echo "   $out/$name-setup.exe"
}

# Gloop.app: the program, its libraries and assets together in Contents/MacOS, where the program
# host and the native loader look first; the icon and Info.plist where Finder looks.
macos_app() {
  local game=$1 name=$2 app; app=$(mktemp -d)/Gloop.app
  mkdir -p "$app/Contents/Resources"
  cp -R "$game" "$app/Contents/MacOS"
  sed "s/@VERSION@/$version/g" release/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  png2icns "$app/Contents/Resources/gloop.icns" release/icons/gloop-{16,32,48,128,256,512}.png >/dev/null
  # zip -y keeps symbolic links as links and zip keeps the permission bits, as Finder's unzip expects.
  (cd "$(dirname "$app")" && zip -qry "$out/$name.zip" Gloop.app)
  rm -rf "$(dirname "$app")"
  echo "   $out/$name.zip"
}

for rid in "${rids[@]}"; do
  name=gloop-$rid
  stage=$(mktemp -d)
  echo "== $rid"
  publish "$rid" "$stage/$name"
  rm -f "$out/$name.tar.gz" "$out/$name.zip" "$out/$name-setup.exe"
  case $rid in
    linux-*) linux_deb "$stage/$name"; linux_tar "$stage" "$name" ;;
    win-*) windows_zip "$stage" "$name"; windows_setup "$stage/$name" "$name" ;;
    osx-*) macos_app "$stage/$name" "$name" ;;
  esac
  rm -rf "$stage"
done
rm -rf "$rasters"

#!/usr/bin/env bash
# Installs Gloop for this user where desktops look for it: the program in ~/.local/lib/gloop, a
# launcher in ~/.local/bin/gloop, the menu entry and icons under ~/.local/share (or $XDG_DATA_HOME).
# Run it from the unpacked package. Settings and screenshots live elsewhere and are never touched.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/gloop
bin=$HOME/.local/bin
[ -x "$here/Gloop" ] || { echo "install.sh: run me from the unpacked Gloop package (Gloop not found beside me)" >&2; exit 1; }

# The new copy is put together beside the old one and swapped in, so a failed copy leaves a working game.
mkdir -p "$(dirname "$lib")" "$bin" "$data/applications"
rm -rf "$lib.new"
cp -R "$here" "$lib.new"
rm -rf "$lib.old"
[ ! -e "$lib" ] || mv "$lib" "$lib.old"
mv "$lib.new" "$lib"
rm -rf "$lib.old"

cat > "$bin/gloop" <<LAUNCHER
#!/bin/sh
exec "$lib/Gloop" "\$@"
LAUNCHER
chmod +x "$bin/gloop"

# Exec names the launcher by its full path: ~/.local/bin is not on every desktop session's PATH.
sed "s|^Exec=.*|Exec=\"$bin/gloop\"|" "$here/gloop.desktop" > "$data/applications/gloop.desktop"
for png in "$here"/icons/gloop-*.png; do
  size=$(basename "$png" .png); size=${size#gloop-}
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/gloop.png"
done
mkdir -p "$data/icons/hicolor/scalable/apps"
cp "$here/icons/gloop.svg" "$data/icons/hicolor/scalable/apps/gloop.svg"

command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Gloop is installed: find it in your desktop's menu, or run $bin/gloop"

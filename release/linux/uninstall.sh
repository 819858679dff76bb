#!/usr/bin/env bash
# Removes what install.sh put in place, the drawings the game cached, and the folders left empty.
# The child's slimes, settings and screenshots are kept.
set -euo pipefail
data=${XDG_DATA_HOME:-$HOME/.local/share}
cache=${XDG_CACHE_HOME:-$HOME/.cache}
icons=$data/icons/hicolor
rm -rf "$HOME/.local/lib/gloop"
rm -f "$HOME/.local/bin/gloop" "$data/applications/gloop.desktop" "$icons/scalable/apps/gloop.svg"
for icon in "$icons"/*/apps/gloop.png; do rm -f "$icon"; done
# The art cache: the game draws it again whenever it is missing.
rm -rf "$cache/gloop"

# Only folders that are now empty go; anything another program keeps there stays.
for dir in "$icons"/*/apps "$icons"/*; do if [ -d "$dir" ]; then rmdir --ignore-fail-on-non-empty "$dir"; fi; done
if [ -f "$icons/icon-theme.cache" ]; then
  # A cache that still names Gloop's icons would point desktops at files that are gone.
  if [ "$(find "$icons" -mindepth 1 -maxdepth 1 ! -name icon-theme.cache | head -1)" = "" ]; then
    rm -f "$icons/icon-theme.cache"
  elif ! { command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t -f "$icons" 2>/dev/null; }; then
    rm -f "$icons/icon-theme.cache"
  fi
fi
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" 2>/dev/null || true
[ ! -f "$data/applications/mimeinfo.cache" ] || [ "$(ls -A "$data/applications")" != "mimeinfo.cache" ] || rm -f "$data/applications/mimeinfo.cache"
for dir in "$icons" "$data/icons" "$data/applications" "$HOME/.local/bin" "$HOME/.local/lib"; do
  if [ -d "$dir" ]; then rmdir --ignore-fail-on-non-empty "$dir"; fi
done
echo "Gloop is removed. The child's slimes, settings and screenshots are kept in $data/gloop"

#!/usr/bin/env bash
# Removes what install.sh put in place. The player's settings and screenshots are kept.
set -euo pipefail
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -rf "$HOME/.local/lib/gloop"
rm -f "$HOME/.local/bin/gloop" "$data/applications/gloop.desktop" "$data/icons/hicolor/scalable/apps/gloop.svg"
for icon in "$data"/icons/hicolor/*/apps/gloop.png; do rm -f "$icon"; done
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "Gloop is removed. Settings and screenshots stay in ${XDG_DATA_HOME:-$HOME/.local/share}/gloop"

#!/usr/bin/env bash
# Draws the launcher icons from gloop.svg in the sizes desktops ask for, then packs the Windows icon
# (gloop.ico) and the running window's icon (gloop-window.bmp, which SDL reads) from those drawings.
# The results are kept in the repository so a release build needs no SVG tool; run this again after
# changing the drawing. The macOS icon is packed by release/build.sh from the same PNGs.
set -euo pipefail
cd "$(dirname "$0")"
command -v rsvg-convert >/dev/null || { echo "render.sh: rsvg-convert is missing (apt-get install librsvg2-bin)" >&2; exit 1; }
command -v convert >/dev/null || { echo "render.sh: convert is missing (apt-get install imagemagick)" >&2; exit 1; }
for size in 16 22 24 32 48 64 128 256 512; do
  rsvg-convert -w "$size" -h "$size" gloop.svg -o "gloop-$size.png"
done
# Explorer picks among 16, 24, 32, 48 and 256 by view and display scale; 64 serves 200% small icons.
convert gloop-16.png gloop-24.png gloop-32.png gloop-48.png gloop-64.png gloop-256.png gloop.ico
# 32 bits with an alpha mask (BMP v4), so the window icon keeps its rounded corners.
convert gloop-128.png -define bmp:format=bmp4 gloop-window.bmp

#!/usr/bin/env bash
# Draws the launcher icons from gloop.svg in the sizes desktops ask for. The PNGs are kept in the
# repository so a release build needs no SVG tool; run this again after changing the drawing.
set -euo pipefail
cd "$(dirname "$0")"
command -v rsvg-convert >/dev/null || { echo "render.sh: rsvg-convert is missing (apt-get install librsvg2-bin)" >&2; exit 1; }
for size in 16 22 24 32 48 64 128 256 512; do
  rsvg-convert -w "$size" -h "$size" gloop.svg -o "gloop-$size.png"
done

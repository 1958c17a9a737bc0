#!/usr/bin/env bash
# Makes the course kit's textures with ImageMagick: a tiling grass (light, so the Grass material's green tints it)
# and a light wood grain for the borders. Outputs are committed; run again after a change:
# bash tools/textures/make_course_textures.sh
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="$ROOT/content/Resources/Course/Textures"

im=""
for candidate in magick convert; do
  if command -v "$candidate" >/dev/null 2>&1 && "$candidate" -version 2>/dev/null | grep -q ImageMagick; then
    im="$candidate"; break
  fi
done
[ -n "$im" ] || { echo "ImageMagick is needed (magick or convert): apt-get install imagemagick" >&2; exit 1; }

mkdir -p "$OUT"
# No dates or names in the files, and a fixed seed, so a run gives the same bytes.
strip=(-strip -define png:exclude-chunks=date,time)

# Grass: fine blades (noise stretched along one axis, wrapped so the tile repeats) over two mown stripes.
"$im" -seed 11 -size 128x128 xc:gray50 +noise Random -channel G -separate +channel -colorspace sRGB \
  -virtual-pixel tile -blur 0x0.6 -motion-blur 0x3+90 \
  -level 20%,80% +level 78%,100% \
  \( -size 128x64 xc:white -size 128x64 xc:'gray(92%)' -append \) -compose Multiply -composite \
  -depth 8 -define png:color-type=2 "${strip[@]}" "$OUT/Grass.png"

# Wood: long grain lines (noise stretched along x) in a warm tan.
"$im" -seed 23 -size 128x128 xc:gray50 +noise Random -channel G -separate +channel -colorspace sRGB \
  -virtual-pixel tile -motion-blur 0x24+0 -level 35%,65% +level 70%,100% \
  \( -size 128x128 xc:'#E8C9A0' \) -compose Multiply -composite \
  -depth 8 -define png:color-type=2 "${strip[@]}" "$OUT/Wood.png"
echo "textures written to $OUT"

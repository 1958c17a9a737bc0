#!/usr/bin/env bash
# Makes the course kit's textures with ImageMagick: a tiling grass (light, so the Grass material's green tints it)
# and a light wood grain for the borders. Outputs are committed; run again after a change:
# bash tools/textures/make_course_textures.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/Resources/Course/Textures"

mkdir -p "$OUT"
# A fixed seed, so a run gives the same bytes.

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

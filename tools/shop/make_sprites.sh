#!/usr/bin/env bash
# Draws the shop page's own pictures with ImageMagick (the video mark of the free rewards and the deals). Its outputs
# are committed; run it again after changing one: bash tools/shop/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/Resources/UI/Shop"
mkdir -p "$OUT"

# A film camera: a white rounded body with a play triangle cut out, and the lens wedge on its right.
"$im" -size 128x100 xc:none \
  -fill white -draw "roundrectangle 4,14 92,86 14,14" \
  -draw "polygon 96,50 124,24 124,76" \
  -fill none -stroke none -draw "rectangle 0,0 0,0" \
  \( -size 128x100 xc:none -fill black -draw "polygon 36,32 36,68 66,50" \) -compose DstOut -composite \
  "${strip[@]}" "$OUT/icon_video.png"

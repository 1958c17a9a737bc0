#!/usr/bin/env bash
# Makes the game's UI icons with ImageMagick. Its outputs are committed; run it again after changing an icon:
# bash tools/icons/make_icons.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/Resources/UI/Icons"

mkdir -p "$OUT"

# No internet: three signal arcs and a dot, white on transparent, crossed by a slash. The window tints and
# blinks it, so it is drawn white.
# Rings are white discs with black discs inside, cut to a quarter wedge by black triangles, and the black is
# made transparent at the end.
"$im" -size 128x128 xc:black \
  -fill white -draw "circle 64,106 64,48" -fill black -draw "circle 64,106 64,60" \
  -fill white -draw "circle 64,106 64,72" -fill black -draw "circle 64,106 64,84" \
  -draw "polygon 64,106 0,42 0,128" -draw "polygon 64,106 128,42 128,128" -draw "rectangle 0,106 128,128" \
  -fill white -draw "circle 64,100 64,91" \
  -stroke white -strokewidth 10 -draw "line 26,26 102,102" \
  -transparent black "${strip[@]}" "$OUT/no_internet.png"

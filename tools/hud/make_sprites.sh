#!/usr/bin/env bash
# Makes the match HUD's and the aim view's pictures with ImageMagick. Its outputs are committed; run it again after
# changing one: bash tools/hud/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/Resources/UI/Hud"

mkdir -p "$OUT"

# Everything is drawn white on transparent: the views tint it (the gauge by its gradient).
# The input circle at the ball: a ring.
"$im" -size 256x256 xc:black -fill white -draw "circle 128,128 128,8" -fill black -draw "circle 128,128 128,26" \
  -transparent black "${strip[@]}" "$OUT/input_circle.png"
# The pull handle: a disc with a soft rim.
"$im" -size 128x128 xc:black -fill white -draw "circle 64,64 64,6" -blur 0x1.5 \
  -transparent black "${strip[@]}" "$OUT/pull_handle.png"
# The trail back to the ball: a bar that fades towards its far end (the handle's end is at the bottom).
"$im" -size 32x256 gradient:white-black -alpha copy -fill white -colorize 100 "${strip[@]}" "$OUT/pull_trail.png"
# The rotation arrows: two chevrons, one each side.
"$im" -size 256x128 xc:black -fill white \
  -draw "polygon 14,64 64,24 64,48 96,48 96,80 64,80 64,104" \
  -draw "polygon 242,64 192,24 192,48 160,48 160,80 192,80 192,104" \
  -transparent black "${strip[@]}" "$OUT/rotate_arrows.png"
# The in-hole mark of the scoreboard: a flag on a pole.
"$im" -size 64x64 xc:black -fill white -draw "rectangle 16,6 22,60" -draw "polygon 22,6 56,18 22,30" \
  -transparent black "${strip[@]}" "$OUT/in_hole.png"
# The aim lines' pattern: dashes along the length, repeated by the line's tiling.
"$im" -size 64x16 xc:black -fill white -draw "roundrectangle 4,2 40,13 5,5" \
  -transparent black "${strip[@]}" "$OUT/aim_dash.png"
# The pull handle's glow particle: a soft dot, full in the middle and fading to nothing at its rim.
"$im" -size 64x64 radial-gradient:white-black -alpha copy -fill white -colorize 100 "${strip[@]}" "$OUT/glow_dot.png"
# The hand hint: a pointing hand, white with a dark rim so it reads on grass and sky alike; its fingertip is at
# (126, 7), where the view's pivot puts it.
hand=(-draw "roundrectangle 104,14 148,170 22,22"
  -draw "roundrectangle 146,96 184,176 19,19"
  -draw "roundrectangle 180,108 214,182 17,17"
  -draw "roundrectangle 208,124 238,190 15,15"
  -draw "roundrectangle 96,128 236,244 40,40"
  -draw "translate 92,176 rotate -38 roundrectangle -62,-20 26,20 20,20")
"$im" -size 256x256 xc:none -fill "#1E2A38" -stroke "#1E2A38" -strokewidth 14 "${hand[@]}" \
  -stroke none -fill white "${hand[@]}" \
  -stroke "#C9D1DB" -strokewidth 4 -draw "line 165,150 165,176" -draw "line 197,158 197,182" -draw "line 223,168 223,190" \
  "${strip[@]}" "$OUT/hand.png"

#!/usr/bin/env bash
# Makes the chest window's pictures with ImageMagick: the card frames by rarity, the rays behind a card, the backs
# of the two bonus cards and the chest stage's background. Its outputs are committed; run it again after changing
# one: bash tools/chests/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
# shellcheck source=../ui-art/palette.sh
source "$ROOT/tools/ui-art/palette.sh"
OUT="$ROOT/content/Resources/UI/Chests"
mkdir -p "$OUT"

# A card frame: a rounded plate in the rarity's colour with a lighter inner ring.
frame() { # name colour
  "$im" -size 256x356 xc:none -fill "$(dark "$2" 30)" -draw "roundrectangle 4,4 251,351 26,26" \
    -fill "$2" -draw "roundrectangle 12,12 243,343 20,20" -fill "$(dark "$NAVY" 10)" -draw "roundrectangle 24,24 231,331 14,14" \
    "${strip[@]}" "PNG32:$OUT/$1.png"
}
frame card_common "$(light "$GREY" 30)"
frame card_rare "$BLUE"
frame card_epic "#9A34AE"
frame card_legendary "$GOLD"
# The rays: white wedges around the centre, tinted by rarity in the card.
"$im" -size 512x512 xc:none -fill "#FFFFFF90" \
  -draw "polygon 256,256 256,0 320,0" -draw "polygon 256,256 512,192 512,256" -draw "polygon 256,256 320,512 256,512" \
  -draw "polygon 256,256 0,320 0,256" -draw "polygon 256,256 460,40 500,80" -draw "polygon 256,256 500,430 460,470" \
  -draw "polygon 256,256 50,470 10,430" -draw "polygon 256,256 10,80 50,40" -blur 0x3 "${strip[@]}" "PNG32:$OUT/rays.png"
# The bonus cards' backs: a question mark for the mystery reward, a coin stack for extra gold.
"$im" -size 256x356 xc:none -fill "$(dark "#9A34AE" 20)" -draw "roundrectangle 4,4 251,351 26,26" -fill "#9A34AE" \
  -draw "roundrectangle 16,16 239,339 20,20" -fill "$CREAM" -pointsize 200 -gravity center -annotate +0+0 "?" \
  "${strip[@]}" "PNG32:$OUT/back_mystery.png"
"$im" -size 256x356 xc:none -fill "$(dark "$GOLD" 30)" -draw "roundrectangle 4,4 251,351 26,26" -fill "$(dark "$GOLD" 10)" \
  -draw "roundrectangle 16,16 239,339 20,20" -fill "$GOLD" -stroke "$(dark "$GOLD" 40)" -strokewidth 6 \
  -draw "ellipse 128,230 70,26 0,360" -draw "ellipse 128,190 70,26 0,360" -draw "ellipse 128,150 70,26 0,360" \
  "${strip[@]}" "PNG32:$OUT/back_extra_gold.png"
# The stage: a deep blue fading to navy, a lit floor in the middle.
"$im" -size 512x512 gradient:"$(light "$BLUE" 10)"-"$NAVY" -fill "#FFFFFF30" -draw "ellipse 256,400 200,60 0,360" \
  "${strip[@]}" "PNG32:$OUT/stage_background.png"
# The light from above the stage: white fading to nothing downwards, tinted by rarity.
"$im" -size 64x256 gradient:white-black -alpha copy -fill white -colorize 100 "${strip[@]}" "PNG32:$OUT/top_gradient.png"

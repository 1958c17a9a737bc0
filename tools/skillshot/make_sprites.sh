#!/usr/bin/env bash
# Makes the skillshot page's pictures with ImageMagick: the free and premium tabs' backgrounds, button plates and
# bar plates, the coin and gem piles, and the component card (the chest icons come from tools/results). Outputs are committed; run
# again after a change: bash tools/skillshot/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/Resources/UI/Skillshot"
# shellcheck source=../ui-art/palette.sh
source "$ROOT/tools/ui-art/palette.sh"

mkdir -p "$OUT"

# Tab backgrounds: a sky-blue field for the free tab, a night-violet one with gold stars for the premium tab,
# each with a target's rings faint in the corner.
"$im" -size 512x288 "gradient:$BLUE-#9AD0F5" \
  -fill none -stroke '#FFFFFF30' -strokewidth 10 -draw "circle 430,230 430,130" -draw "circle 430,230 430,170" \
  -fill '#FFFFFF30' -stroke none -draw "circle 430,230 430,210" "${strip[@]}" "PNG32:$OUT/bg_free.png"
"$im" -size 512x288 gradient:'#2B1B4F'-'#6B3FA0' \
  -fill none -stroke "${GOLD}40" -strokewidth 10 -draw "circle 430,230 430,130" -draw "circle 430,230 430,170" \
  -fill "$GOLD" -stroke none -draw "circle 60,50 60,46" -draw "circle 130,30 130,27" -draw "circle 220,70 220,67" \
  -draw "circle 320,40 320,36" "${strip[@]}" "PNG32:$OUT/bg_premium.png"

# Button plates and bar plates: rounded, with a lighter top half.
plate() { # name, width, height, dark, light
  "$im" -size "$2x$3" xc:none -fill "$4" -draw "roundrectangle 0,0 $(($2-1)),$(($3-1)) 18,18" \
    -fill "$5" -draw "roundrectangle 6,6 $(($2-7)),$(($3/2)) 14,14" "${strip[@]}" "PNG32:$OUT/$1.png"
}
plate button_bg_free 256 96 "$(dark "$BLUE" 22)" "$(light "$BLUE" 22)"
plate button_bg_premium 256 96 "$(dark "$GOLD" 28)" "$GOLD"
plate bar_bg_free 512 48 "$(dark "$BLUE" 50)" "$(dark "$BLUE" 25)"
plate bar_bg_premium 512 48 '#4A2F12' '#7A5320'

# A pile of four coins and one of three gems.
"$im" -size 128x128 xc:none -fill "$(dark "$GOLD" 28)" -stroke "$(dark "$GOLD" 45)" -strokewidth 3 \
  -draw "ellipse 64,100 40,14 0,360" -draw "ellipse 64,86 40,14 0,360" -draw "ellipse 64,72 40,14 0,360" \
  -fill "$GOLD" -draw "ellipse 64,58 40,14 0,360" -stroke none -fill "$CREAM" -draw "ellipse 56,54 14,5 0,360" \
  "${strip[@]}" "PNG32:$OUT/coins_4.png"
"$im" -size 128x128 xc:none -stroke "$(dark "$CYAN" 55)" -strokewidth 3 \
  -fill "$CYAN" -draw "polygon 30,70 44,52 58,70 44,96" -fill "$(dark "$CYAN" 18)" -draw "polygon 70,70 84,52 98,70 84,96" \
  -fill "$(light "$CYAN" 35)" -draw "polygon 48,48 64,26 80,48 64,78" "${strip[@]}" "PNG32:$OUT/gems_3.png"

# A component card with no bottom strip, of the second rarity (blue).
"$im" -size 128x160 xc:none -fill "$BLUE" -draw "roundrectangle 0,0 127,159 14,14" \
  -fill "$(light "$BLUE" 25)" -draw "roundrectangle 8,8 119,151 10,10" "${strip[@]}" "PNG32:$OUT/card_bottomless_2.png"


#!/usr/bin/env bash
# Makes the result window's and the victory chest's pictures with ImageMagick. Its outputs are committed; run it
# again after changing one: bash tools/results/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/Resources/UI/Results"
# shellcheck source=../ui-art/palette.sh
source "$ROOT/tools/ui-art/palette.sh"

mkdir -p "$OUT"

# Medals by place: a disc in the metal's colour with a darker rim and a ribbon notch; the place is the list order.
medal() { # name fill rim
  "$im" -size 128x128 xc:none -fill "$3" -draw "circle 64,70 64,12" -fill "$2" -draw "circle 64,70 64,22" \
    -fill "$3" -draw "polygon 40,4 56,4 64,20 72,4 88,4 74,30 54,30" -fill "#FFFFFF80" -draw "ellipse 52,56 14,9 0,360" \
    "${strip[@]}" "PNG32:$OUT/$1.png"
}
medal medal_gold "$GOLD" "$(dark "$GOLD" 28)"
medal medal_silver "$(light "$GREY" 70)" "$GREY"
medal medal_bronze "#D08A4A" "#8B5A2B"
# The glow behind the player's card: white fading out, tinted by place colour.
"$im" -size 256x256 radial-gradient:white-black -alpha copy -fill white -colorize 100 "${strip[@]}" "PNG32:$OUT/glow.png"
# The card's border: a rounded white ring, tinted by place colour.
"$im" -size 256x256 xc:none -fill none -stroke white -strokewidth 12 -draw "roundrectangle 8,8 247,247 28,28" "${strip[@]}" "PNG32:$OUT/border.png"
# The waiting spinner: three quarters of a ring.
"$im" -size 96x96 xc:none -fill none -stroke white -strokewidth 10 -draw "arc 10,10 86,86 0,270" "${strip[@]}" "PNG32:$OUT/spinner.png"
# The default avatar: a head and shoulders.
"$im" -size 128x128 xc:"#3A4A6B" -fill "#9FB4D9" -draw "circle 64,50 64,24" -draw "ellipse 64,128 44,40 180,360" "${strip[@]}" "PNG32:$OUT/avatar_default.png"
# Inline sprites of the reward labels: a coin, a trophy, a token.
"$im" -size 64x64 xc:none -fill "$(dark "$GOLD" 28)" -draw "circle 32,32 32,2" -fill "$GOLD" -draw "circle 32,32 32,8" \
  -fill "$(dark "$GOLD" 28)" -draw "rectangle 28,18 36,46" "${strip[@]}" "PNG32:$OUT/icon_coin.png"
"$im" -size 64x64 xc:none -fill "$GOLD" -draw "polygon 14,6 50,6 46,30 32,38 18,30" -draw "rectangle 28,36 36,50" \
  -draw "rectangle 18,50 46,58" -fill none -stroke "$GOLD" -strokewidth 4 -draw "arc 4,8 22,28 90,270" -draw "arc 42,8 60,28 270,90" \
  "${strip[@]}" "PNG32:$OUT/icon_trophy.png"
"$im" -size 64x64 xc:none -fill "#7C4DFF" -draw "polygon 32,2 60,18 60,46 32,62 4,46 4,18" -fill "#B9A5FF" \
  -draw "polygon 32,14 48,24 48,40 32,50 16,40 16,24" "${strip[@]}" "PNG32:$OUT/icon_token.png"
# Chest icons: a box with a lid and a lock, gold for victory, blue for support.
chest() { # name body lid
  "$im" -size 256x256 xc:none -fill "$2" -draw "roundrectangle 28,104 228,228 14,14" -fill "$3" -draw "roundrectangle 20,60 236,120 24,24" \
    -fill "#3B2A14" -draw "rectangle 28,116 228,126" -fill "$(light "$GOLD" 40)" -draw "roundrectangle 108,100 148,150 8,8" -fill "#3B2A14" \
    -draw "circle 128,120 128,112" "${strip[@]}" "PNG32:$OUT/$1.png"
}
chest chest_victory "$(dark "$GOLD" 18)" "$GOLD"
chest chest_support "$(dark "$BLUE" 12)" "$(light "$BLUE" 20)"
chest chest_silver "$(dark "$GREY" 10)" "$(light "$GREY" 60)"
chest chest_gold "$(dark "$GOLD" 30)" "$(light "$GOLD" 25)"

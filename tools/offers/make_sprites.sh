#!/usr/bin/env bash
# Draws the special offers', recharge offer's and lucky wheel's pictures with ImageMagick: the offer buttons' icons,
# the value badge and its rays, the cards' ribbons, the recharge tiles' backgrounds and the wheel's parts. Its
# outputs are committed; run it again after changing one: bash tools/offers/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OFFERS="$ROOT/content/Resources/UI/Offers"
WHEEL="$ROOT/content/Resources/UI/LuckyWheel"
mkdir -p "$OFFERS" "$WHEEL"

# Offer icons: a gift box in the offer's colour with a gold ribbon and a letter of its kind.
icon() { # name colour letter
  "$im" -size 128x128 xc:none \
    -fill "$2" -stroke '#1B2233' -strokewidth 4 -draw "roundrectangle 14,40 114,116 12,12" \
    -draw "roundrectangle 8,26 120,52 10,10" \
    -fill '#F5C242' -stroke none -draw "rectangle 56,26 72,116" \
    -draw "ellipse 50,22 16,10 0,360" -draw "ellipse 78,22 16,10 0,360" \
    -fill white -stroke '#1B2233' -strokewidth 2 -font DejaVu-Sans-Bold -pointsize 34 -gravity center -annotate +0+18 "$3" \
    "${strip[@]}" "PNG32:$OFFERS/$1.png"
}
icon offer_starter '#4FC36E' S
icon offer_arena '#2E6FD8' A
icon offer_weekend '#E5484D' W

# The value badge: a gold star burst with a dark rim; the rays behind it for the biggest offers.
"$im" -size 160x160 xc:none -fill '#F5C242' -stroke '#8A5A00' -strokewidth 5 \
  -draw "polygon 80,6 98,44 140,30 120,70 154,88 114,104 126,146 86,128 62,156 52,116 10,116 34,82 8,50 48,44 60,6" \
  "${strip[@]}" "PNG32:$OFFERS/value_badge.png"
"$im" -size 256x256 xc:none -fill '#FFE08A80' \
  -draw "polygon 128,128 118,0 138,0" -draw "polygon 128,128 256,118 256,138" -draw "polygon 128,128 118,256 138,256" -draw "polygon 128,128 0,118 0,138" \
  -draw "polygon 128,128 210,36 224,50" -draw "polygon 128,128 220,206 206,220" -draw "polygon 128,128 36,220 50,206" -draw "polygon 128,128 46,32 32,46" \
  -blur 0x2 "${strip[@]}" "PNG32:$OFFERS/value_rays.png"

# Ribbons: "new" (red) across the card's corner and the last-chance band (orange) under the countdown.
"$im" -size 220x56 xc:none -fill '#E5484D' -stroke '#7A1E22' -strokewidth 3 -draw "polygon 0,0 200,0 220,28 200,56 0,56 16,28" \
  "${strip[@]}" "PNG32:$OFFERS/ribbon_new.png"
"$im" -size 360x64 xc:none -fill '#F28C28' -stroke '#7A3E00' -strokewidth 3 -draw "polygon 16,0 344,0 360,32 344,64 16,64 0,32" \
  "${strip[@]}" "PNG32:$OFFERS/ribbon_last_chance.png"
# The card's shine, which the grey of a used offer leaves alone.
"$im" -size 64x256 gradient:'#FFFFFF00'-'#FFFFFFA0' \( +clone -flip \) -append -resize 64x256\! "${strip[@]}" "PNG32:$OFFERS/shine.png"

# Recharge tiles' backgrounds and the panel's two backgrounds.
tile() { "$im" -size 128x128 xc:none -fill "$2" -stroke '#1B2233' -strokewidth 4 -draw "roundrectangle 4,4 124,124 18,18" "${strip[@]}" "PNG32:$OFFERS/upselling_$1.png"; }
tile green '#4FC36E'
tile red '#E5484D'
"$im" -size 128x128 gradient:'#E5484D'-'#2E6FD8' -fill none -stroke '#1B2233' -strokewidth 6 -draw "roundrectangle 3,3 124,124 18,18" "${strip[@]}" "PNG32:$OFFERS/upselling_rainbow.png"
"$im" -size 512x256 gradient:'#2B3A67'-'#1B2233' -fill none -stroke '#F5C242' -strokewidth 6 -draw "roundrectangle 3,3 508,252 28,28" "${strip[@]}" "PNG32:$OFFERS/upselling_background.png"
"$im" -size 512x256 gradient:'#8A5A00'-'#F5C242' -fill none -stroke '#FFFFFF' -strokewidth 6 -draw "roundrectangle 3,3 508,252 28,28" "${strip[@]}" "PNG32:$OFFERS/upselling_background_claim.png"

# The wheel: a rim with its base, one sector (a 45-degree wedge pointing up from the centre, white to be tinted),
# the pointer at the top, a light of the ring and the highlight over the won sector.
"$im" -size 512x512 xc:none -fill '#1B2233' -stroke '#F5C242' -strokewidth 14 -draw "circle 256,256 256,10" "${strip[@]}" "PNG32:$WHEEL/wheel_base.png"
"$im" -size 512x512 xc:none -fill white -stroke '#1B2233' -strokewidth 4 -draw "path 'M 256,256 L 158,19 A 256,256 0 0,1 354,19 Z'" "${strip[@]}" "PNG32:$WHEEL/sector.png"
"$im" -size 512x512 xc:none -fill '#FFF3B0C0' -stroke '#FFFFFF' -strokewidth 8 -draw "path 'M 256,256 L 158,19 A 256,256 0 0,1 354,19 Z'" "${strip[@]}" "PNG32:$WHEEL/highlight.png"
"$im" -size 96x120 xc:none -fill '#E5484D' -stroke '#1B2233' -strokewidth 5 -draw "polygon 8,8 88,8 48,112" "${strip[@]}" "PNG32:$WHEEL/pointer.png"
"$im" -size 48x48 xc:none -fill '#FFF3B0' -stroke '#F5C242' -strokewidth 3 -draw "circle 24,24 24,6" "${strip[@]}" "PNG32:$WHEEL/light.png"
"$im" -size 128x128 xc:none -fill '#F5C242' -stroke '#1B2233' -strokewidth 5 -draw "circle 64,64 64,6" \
  -fill '#1B2233' -stroke none -font DejaVu-Sans-Bold -pointsize 40 -gravity center -annotate +0+0 "SPIN" "${strip[@]}" "PNG32:$WHEEL/hub.png"
echo "offer and wheel pictures written to $OFFERS and $WHEEL"

#!/usr/bin/env bash
# Makes the component cards' own pictures with ImageMagick: the six statistics' icons, the copies bar's fills, the
# upgrade arrows, the lock, the equipped mark, the close cross and the level plates (frames and backgrounds are the
# holders' art of tools/ui-art). Outputs are committed; run again after a change: bash tools/components/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/Resources/UI/Components"
# shellcheck source=../ui-art/palette.sh
source "$ROOT/tools/ui-art/palette.sh"

mkdir -p "$OUT"
png() { echo "PNG32:$OUT/$1.png"; }

# Statistic icons, 64 x 64, each on a dark disc: a bolt, an arrow, a shield, a crosshair, waves, a bouncing ball.
disc=(-size 64x64 xc:none -fill "$NAVY" -draw "circle 32,32 32,2")
"$im" "${disc[@]}" -fill "$GOLD" -draw "polygon 36,8 18,36 30,36 26,56 46,26 34,26 40,8" "${strip[@]}" "$(png icon_Power)"
"$im" "${disc[@]}" -fill "$CYAN" -draw "polygon 12,36 40,36 40,46 54,32 40,18 40,28 12,28" "${strip[@]}" "$(png icon_Guide)"
"$im" "${disc[@]}" -fill "$BLUE" -stroke "$CREAM" -strokewidth 3 -draw "polygon 32,10 50,18 48,38 32,54 16,38 14,18" "${strip[@]}" "$(png icon_Stability)"
"$im" "${disc[@]}" -fill none -stroke "$RED" -strokewidth 4 -draw "circle 32,32 32,14" -draw "line 32,6 32,22" -draw "line 32,42 32,58" \
  -draw "line 6,32 22,32" -draw "line 42,32 58,32" "${strip[@]}" "$(png icon_Aim)"
"$im" "${disc[@]}" -fill none -stroke "$GREEN" -strokewidth 4 -draw "bezier 12,22 22,14 32,30 42,22 52,14" \
  -draw "bezier 12,34 22,26 32,42 42,34 52,26" -draw "bezier 12,46 22,38 32,54 42,46 52,38" "${strip[@]}" "$(png icon_Friction)"
"$im" "${disc[@]}" -fill none -stroke "$GREY" -strokewidth 3 -draw "arc 8,20 30,56 180,360" -draw "arc 30,28 52,56 180,360" \
  -stroke none -fill "$CREAM" -draw "circle 44,22 44,14" -fill "$GOLD" -draw "rectangle 8,52 56,56" "${strip[@]}" "$(png icon_Bouncies)"

# The cards' level plates: dark, rimmed in the rarity's colour, as the level text on them takes that colour (the art's
# plates are filled with it, which would hide the text).
plate() { # name, rim, inner
  "$im" -size 150x40 xc:none -fill "$2" -draw "roundrectangle 0,0 149,39 12,12" -fill "$3" -draw "roundrectangle 3,3 146,36 10,10" "${strip[@]}" "$(png "$1")"
}
plate common_level_bg "$GREY" "$NAVY"
plate rare_level_bg "$BLUE" "$NAVY"
plate epic_level_bg "$RED" "$NAVY"
plate legendary_level_bg "$GOLD" "$NAVY"

# The copies bar's fill (collecting, enough for an upgrade), the upgrade arrows, the lock, the equipped mark, the cross.
"$im" -size 64x24 "xc:$BLUE" "${strip[@]}" "$(png progress_fill)"
"$im" -size 64x24 "xc:$GREEN" "${strip[@]}" "$(png progress_fill_full)"
arrow=(-size 40x40 xc:none -draw "polygon 20,4 36,22 26,22 26,36 14,36 14,22 4,22")
"$im" "${arrow[@]:0:3}" -fill "$GREY" "${arrow[@]:3}" "${strip[@]}" "$(png arrow_up_off)"
"$im" "${arrow[@]:0:3}" -fill "$GREEN" "${arrow[@]:3}" "${strip[@]}" "$(png arrow_up_on)"
"$im" -size 64x64 xc:none -fill none -stroke "$GREY" -strokewidth 6 -draw "arc 18,6 46,38 180,360" -draw "line 18,22 18,30" -draw "line 46,22 46,30" \
  -stroke none -fill "$GREY" -draw "roundrectangle 10,28 54,60 6,6" -fill "$NAVY" -draw "circle 32,42 32,37" "${strip[@]}" "$(png lock)"
"$im" -size 48x48 xc:none -fill "$GREEN" -draw "circle 24,24 24,2" -fill none -stroke "$CREAM" -strokewidth 5 -draw "polyline 13,25 21,33 36,16" "${strip[@]}" "$(png equipped)"
"$im" -size 48x48 xc:none -fill none -stroke "$CREAM" -strokewidth 7 -draw "line 10,10 38,38" -draw "line 38,10 10,38" "${strip[@]}" "$(png cross)"

# The equip button (gold, sliced like the menu's buttons) and the rarity ribbons of the component info window:
# a band and its notched end per rarity, in the rarity colours (grey, blue, red, gold).
"$im" -size 96x64 xc:none -fill "$GOLD" -stroke "$NAVY" -strokewidth 4 -draw "roundrectangle 3,3 92,60 18,18" "${strip[@]}" "$(png button_gold)"
printf '{"border": [24, 24, 24, 24], "pivot": [0.5, 0.5], "pixelsPerUnit": 100}\n' > "$OUT/button_gold.sprite.json"
rarities=("$GREY" "$BLUE" "$RED" "$GOLD")
for r in 0 1 2 3; do
  c=${rarities[$r]}
  # Dark in the middle, so the rarity's name drawn over it in the rarity's colour reads.
  "$im" -size 100x70 xc:none -fill "$c" -draw "rectangle 0,6 99,64" -fill "$(dark "$c" 65)" -draw "rectangle 0,12 99,58" "${strip[@]}" "$(png "ribbon_$r")"
  # Notched on both sides, so the one picture ends the band on the left and on the right.
  "$im" -size 70x70 xc:none -fill "$c" -draw "polygon 0,6 69,6 55,35 69,64 0,64 14,35" -fill "$(dark "$c" 65)" -draw "polygon 8,12 61,12 49,35 61,58 8,58 20,35" "${strip[@]}" "$(png "ribbon_end_$r")"
done

# The component icons, 128 x 128, one look per item: putters (shaft, grip and head), grips (a wound handle) and bags
# (a body with a strap and club heads over it); the empty placeholders are a dashed outline of the slot.
ICONS="$ROOT/content/Resources/UI/Icons/Components"
mkdir -p "$ICONS"
icon() { echo "PNG32:$ICONS/$1_icon.png"; }
bat() { # name, head colour, shaft colour
  "$im" -size 128x128 xc:none -stroke "$NAVY" -strokewidth 3 -fill "$3" -draw "polygon 44,10 54,10 90,98 80,102" \
    -fill "$NAVY" -draw "polygon 44,10 54,10 60,30 50,30" -fill "$2" -draw "roundrectangle 60,94 118,116 8,8" "${strip[@]}" "$(icon "$1")"
}
bat bat_starter "$GREY" "$(light "$GREY" 40)"
bat bat_birch "$CREAM" "$GREY"
bat bat_oak "$(dark "$GOLD" 40)" "$(dark "$GOLD" 20)"
bat bat_steel "$(light "$BLUE" 30)" "$GREY"
bat bat_carbon "$NAVY" "$CYAN"
wrap() { # name, band colour, stripe colour
  "$im" -size 128x128 xc:none -stroke "$NAVY" -strokewidth 3 -fill "$2" -draw "roundrectangle 46,12 82,116 14,14" -stroke "$3" -strokewidth 6 \
    -draw "line 48,36 80,24" -draw "line 48,58 80,46" -draw "line 48,80 80,68" -draw "line 48,102 80,90" "${strip[@]}" "$(icon "$1")"
}
wrap wrap_starter "$GREY" "$(dark "$GREY" 30)"
wrap wrap_cotton "$CREAM" "$GREY"
wrap wrap_grip "$BLUE" "$NAVY"
wrap wrap_silk "$RED" "$CREAM"
wrap wrap_pro "$GOLD" "$NAVY"
bag() { # name, body colour, trim colour
  "$im" -size 128x128 xc:none -stroke "$NAVY" -strokewidth 3 -fill "$GREY" -draw "roundrectangle 44,8 58,30 4,4" -draw "roundrectangle 62,4 76,30 4,4" \
    -draw "roundrectangle 80,10 94,30 4,4" -fill "$2" -draw "roundrectangle 36,26 100,120 16,16" -fill "$3" -draw "rectangle 36,60 100,72" \
    -fill none -stroke "$3" -strokewidth 5 -draw "arc 20,34 50,110 90,270" "${strip[@]}" "$(icon "$1")"
}
bag bag_starter "$GREY" "$(dark "$GREY" 30)"
bag bag_cloth "$CREAM" "$GREY"
bag bag_canvas "$GREEN" "$NAVY"
bag bag_leather "$(dark "$RED" 30)" "$GOLD"
bag bag_tour "$GOLD" "$NAVY"
empty() { # name: the slot's outline, dashed
  "$im" -size 128x128 xc:none -fill none -stroke "$GREY" -strokewidth 5 -draw "stroke-dasharray 12 10 roundrectangle 24,24 104,104 18,18" \
    -stroke none -fill "$GREY" -draw "rectangle 58,44 70,84" -draw "rectangle 44,58 84,70" "${strip[@]}" "$(icon "$1")"
}
empty wrap_none
empty bag_none

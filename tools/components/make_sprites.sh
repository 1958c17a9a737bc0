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

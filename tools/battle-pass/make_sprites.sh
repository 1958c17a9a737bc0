#!/usr/bin/env bash
# Draws the pictures of the battle pass, the daily missions and the incentive rewards with ImageMagick, into
# content/Resources/UI/Components/BattlePass/: the level diamond, the row line, the reward-info balls, the marker, the ticket,
# the daily missions' backgrounds, bars and task icons, and the chests' weekly pins. Its outputs are committed; run it
# again after changing one: bash tools/battle-pass/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
# shellcheck source=../ui-art/palette.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/palette.sh"
# Under the components' pictures: every rig that loads the sprite holders copies that folder.
OUT="$ROOT/content/Resources/UI/Components/BattlePass"
mkdir -p "$OUT"
rm -f "$OUT"/*.png
NAVY="#1B2233"; BLUE="#2E6FD8"; GREEN="#4FC36E"; CREAM="#F4F1EA"; GOLD="#F5C242"; RED="#E5484D"; GREY="#8A93A6"; PURPLE="#7A4FD8"


draw() { # name size commands...
  local name="$1" size="$2"; shift 2
  "$im" -size "$size" xc:none "$@" "${strip[@]}" "PNG32:$OUT/$name.png"
}

# The level number's diamond and the row's line.
draw lvl_diamond_blue 96x96 -fill "$BLUE" -stroke "$CREAM" -strokewidth 5 -draw "polygon 48,4 92,48 48,92 4,48"
draw line_border_blue 256x8 -fill "$BLUE" -draw "roundrectangle 0,1 255,6 3,3"
# The reward-info balls: a blue ball, and a red one under a gold crown.
draw ball_blue 128x128 -fill "$BLUE" -stroke "$CREAM" -strokewidth 6 -draw "circle 64,64 64,8" -fill "$CREAM" -stroke none -draw "circle 46,44 46,34"
draw ball_red_crown 128x128 -fill "$RED" -stroke "$CREAM" -strokewidth 6 -draw "circle 64,72 64,22" -fill "$GOLD" -stroke "$NAVY" -strokewidth 3 \
  -draw "polygon 30,34 40,4 56,24 64,2 72,24 88,4 98,34"
draw button_bg_blue 128x64 -fill "$BLUE" -stroke "$NAVY" -strokewidth 3 -draw "roundrectangle 2,2 125,61 18,18"
# The current level's marker: a gold arrow pointing at the row.
draw marker 96x96 -fill "$GOLD" -stroke "$NAVY" -strokewidth 4 -draw "polygon 8,20 60,20 90,48 60,76 8,76"
# The premium ticket: a purple slip with a gold star.
draw ticket 160x100 -fill "$PURPLE" -stroke "$GOLD" -strokewidth 5 -draw "roundrectangle 4,4 155,95 14,14" \
  -fill "$GOLD" -stroke none -draw "polygon 80,18 89,42 114,42 94,57 101,82 80,67 59,82 66,57 46,42 71,42"
# Cell looks: the lock, the claimed tick, the rays behind a ready reward, the gold frame.
draw lock 64x64 -fill none -stroke "$CREAM" -strokewidth 7 -draw "arc 16,4 48,40 180,360" -fill "$GREY" -stroke "$NAVY" -strokewidth 3 -draw "roundrectangle 8,26 56,60 8,8"
draw check 64x64 -fill "$GREEN" -stroke "$NAVY" -strokewidth 3 -draw "circle 32,32 32,2" -fill none -stroke "$CREAM" -strokewidth 7 -draw "polyline 16,33 28,45 48,20"
draw rays 160x160 -fill "${GOLD}66" -draw "polygon 80,80 70,0 90,0" -draw "polygon 80,80 160,70 160,90" -draw "polygon 80,80 70,160 90,160" -draw "polygon 80,80 0,70 0,90" \
  -draw "polygon 80,80 130,16 144,30" -draw "polygon 80,80 144,130 130,144" -draw "polygon 80,80 30,144 16,130" -draw "polygon 80,80 16,30 30,16"
draw gold_frame 128x128 -fill none -stroke "$GOLD" -strokewidth 8 -draw "roundrectangle 4,4 123,123 18,18"

# The daily missions' slot pieces, a normal and a completed look each.
for look in normal completed; do
  case "$look" in normal) c="$NAVY"; f="$BLUE";; completed) c="#23452F"; f="$GREEN";; esac
  draw "rewards_background_$look" 128x96 -fill "$c" -stroke "$CREAM" -strokewidth 3 -draw "roundrectangle 2,2 125,93 16,16"
  draw "progress_bar_fill_$look" 64x24 -fill "$f" -draw "roundrectangle 0,0 63,23 10,10"
  draw "weekly_reward_progress_icon_$look" 48x48 -fill "$f" -stroke "$CREAM" -strokewidth 4 -draw "circle 24,24 24,4"
done
draw DailyMission 64x64 -fill "$GREEN" -stroke "$CREAM" -strokewidth 4 -draw "polygon 32,4 60,32 32,60 4,32"

# One icon per task type of the daily missions: a glyph on a round badge.
icon() { # name colour glyph-draw...
  local name="$1" colour="$2"; shift 2
  draw "${name}_icon" 96x96 -fill "$colour" -stroke "$CREAM" -strokewidth 5 -draw "circle 48,48 48,4" -fill "$CREAM" -stroke none "$@"
}
icon PlayMatches "$BLUE" -draw "polygon 36,26 36,70 72,48"
icon WinMatches "$GOLD" -draw "polygon 28,28 68,28 64,54 48,62 32,54" -draw "rectangle 42,60 54,72" -draw "rectangle 32,70 64,76"
icon WinInRowMatches "$RED" -draw "polygon 22,30 40,48 22,66" -draw "polygon 44,30 62,48 44,66" -draw "polygon 66,30 80,48 66,66"
icon GainTrophies "$GOLD" -draw "polygon 48,18 56,40 78,40 60,54 66,76 48,62 30,76 36,54 18,40 40,40"
icon OpenChests "$PURPLE" -draw "rectangle 22,40 74,72" -draw "roundrectangle 22,26 74,42 6,6"
icon SpendSC "$GOLD" -draw "circle 48,48 48,24"
icon UpgradeItem "$GREEN" -draw "polygon 48,18 74,48 58,48 58,76 38,76 38,48 22,48"
icon ChangeEquipment "$BLUE" -draw "roundrectangle 28,20 68,76 8,8"
icon ThrowBall "$BLUE" -draw "circle 40,56 40,40" -draw "polygon 54,40 76,22 78,30"
icon UseEmote "$GOLD" -draw "circle 48,48 48,22"
icon UseLuckyWheel "$PURPLE" -draw "circle 48,48 48,22" -fill "$PURPLE" -draw "polygon 48,48 48,26 60,30"
icon WatchAd "$RED" -draw "roundrectangle 20,28 62,68 8,8" -draw "polygon 64,48 78,34 78,62"
icon AnyDeal "$GREEN" -draw "polygon 24,40 48,20 72,40 72,74 24,74"
echo "wrote $(find "$OUT" -name '*.png' | wc -l) pictures to $OUT"

# The season's logo, served by the backend under Content/Files/SeasonArt/ beside the banner (season_hd.png).
SEASON="$ROOT/content/server/files/SeasonArt"
"$im" -size 256x160 xc:none -fill "$PURPLE" -stroke "$GOLD" -strokewidth 8 -draw "roundrectangle 6,6 249,153 28,28" \
  -fill "$GOLD" -stroke none -draw "polygon 128,22 142,62 184,62 150,86 162,126 128,102 94,126 106,86 72,62 114,62" \
  -fill "$RED" -draw "circle 128,74 128,60" "${strip[@]}" "PNG32:$SEASON/season_logo.png"

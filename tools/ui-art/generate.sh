#!/usr/bin/env bash
# Draws the sprite holders' UI art with ImageMagick 6 (Debian's imagemagick, `convert`) from the one palette of
# palette.sh, into content/Resources/UI/Art/ as 8-bit RGBA PNGs, and writes manifest.json there: each file's size,
# the palette colours it is drawn with, and probe pixels (x, y from the top left) that show a named colour.
# Its output is committed; run it again after a change: bash tools/ui-art/generate.sh
set -euo pipefail
HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/../.." && pwd)"
OUT="$ROOT/content/Resources/UI/Art"
FONT="$ROOT/content/Resources/Fonts/DejaVuSans-Bold.ttf"
# shellcheck source=palette.sh
source "$HERE/palette.sh"
command -v convert >/dev/null 2>&1 || { echo "ImageMagick 6 is needed: apt-get install imagemagick" >&2; exit 1; }

mkdir -p "$OUT"
rm -f "$OUT"/*.png "$OUT"/*.sprite.json
# No dates or names in the files, so a run gives the same bytes with the same tool version.
strip=(-strip -define png:exclude-chunks=date,time)
manifest=()

# record NAME W H "colour names" "x,y,colour ..." : one manifest entry.
record() {
  local colours="" probes="" c p
  for c in $4; do colours+="\"$c\", "; done
  for p in $5; do
    IFS=, read -r px py pc <<<"$p"
    probes+="{ \"x\": $px, \"y\": $py, \"color\": \"$pc\" }, "
  done
  manifest+=("    { \"file\": \"$1.png\", \"width\": $2, \"height\": $3, \"colors\": [${colours%, }], \"probes\": [${probes%, }] }")
}

# sidecar NAME L B R T: NAME.png's nine-slice border beside it, in pixels from each edge (left, bottom, right, top).
sidecar() { printf '{"border": [%s, %s, %s, %s], "pivot": [0.5, 0.5], "pixelsPerUnit": 100}\n' "$2" "$3" "$4" "$5" > "$OUT/$1.sprite.json"; }

# A gold coin of radius R centred at X,Y: navy rim, cream shine.
coin() {
  local x=$1 y=$2 r=$3
  echo "-fill \"$GOLD\" -stroke \"$NAVY\" -strokewidth 3 -draw \"ellipse $x,$y $r,$((r * 6 / 10)) 0,360\" -stroke none -fill \"$CREAM\" -draw \"ellipse $((x - r / 3)),$((y - r / 5)) $((r / 4)),$((r / 8)) 0,360\""
}

# A cyan gem of half width R centred at X,Y.
gem() {
  local x=$1 y=$2 r=$3
  echo "-fill \"$CYAN\" -stroke \"$NAVY\" -strokewidth 3 -draw \"polygon $((x - r)),$y $x,$((y - r)) $((x + r)),$y $x,$((y + r))\" -stroke none -fill \"$CREAM\" -draw \"polygon $((x - r / 2)),$y $x,$((y - r / 2)) $x,$y\""
}

draw() {
  local name=$1 size=$2
  shift 2
  [ -n "${ART_DEBUG:-}" ] && echo "convert -size $size xc:none $* ${strip[*]} PNG32:$OUT/$name.png" >&2
  eval "convert -size $size xc:none $* ${strip[*]} PNG32:'$OUT/$name.png'"
}

# Coins and the piles of the currency sprites: 1, 2, 3, 5, 8 and 12 coins.
draw coins 128x128 "$(coin 64 64 40)"
record coins 128 128 "gold navy cream" "64,74,gold"
piles=(1 2 3 5 8 12)
for i in 0 1 2 3 4 5; do
  n=${piles[$i]} args="" k=0
  while [ "$k" -lt "$n" ]; do
    row=$((k / 4)) col=$((k % 4))
    args+=" $(coin $((22 + col * 22 + row * 6)) $((100 - row * 22 - (col % 2) * 4)) 22)"
    k=$((k + 1))
  done
  draw "sc_0$((i + 1))" 128x128 "$args"
  record "sc_0$((i + 1))" 128 128 "gold navy cream" "22,106,gold"
  args="" k=0
  while [ "$k" -lt "$n" ]; do
    row=$((k / 4)) col=$((k % 4))
    args+=" $(gem $((20 + col * 24 + row * 6)) $((96 - row * 24)) 18)"
    k=$((k + 1))
  done
  draw "hc_0$((i + 1))" 128x128 "$args"
  record "hc_0$((i + 1))" 128 128 "cyan navy cream" "20,104,cyan"
done

# Inline icons at text size: 0 coin, 1 gem, 2 trophy, 3 flag.
draw inline_0 40x40 "$(coin 20 20 16)"
record inline_0 40 40 "gold navy cream" "20,26,gold"
draw inline_1 40x40 "$(gem 20 20 16)"
record inline_1 40 40 "cyan navy cream" "24,24,cyan"
draw inline_2 40x40 "-fill \"$GOLD\" -draw 'roundrectangle 10,4 30,22 6,6' -draw 'rectangle 17,22 23,30' -draw 'rectangle 11,30 29,36'"
record inline_2 40 40 "gold" "20,12,gold"
draw inline_3 40x40 "-fill \"$GREY\" -draw 'rectangle 8,4 11,36' -fill \"$RED\" -draw 'polygon 11,4 34,12 11,20'"
record inline_3 40 40 "grey red" "9,30,grey 16,12,red"

# The default avatar: a blue disc with a cream head and shoulders.
draw default_avatar 256x256 "-fill \"$BLUE\" -draw 'circle 128,128 128,4' -fill \"$CREAM\" -draw 'ellipse 128,250 86,70 180,360' -draw 'circle 128,110 128,62'"
record default_avatar 256 256 "blue cream" "20,128,blue 128,110,cream"

# Component and stats backgrounds: common blue, legendary gold, navy borders.
draw default_component_bg 192x192 "-fill \"$BLUE\" -stroke \"$NAVY\" -strokewidth 6 -draw 'roundrectangle 4,4 187,187 24,24'"
record default_component_bg 192 192 "blue navy" "96,96,blue"
draw legendary_component_bg 192x192 "-fill \"$GOLD\" -stroke \"$NAVY\" -strokewidth 6 -draw 'roundrectangle 4,4 187,187 24,24'"
record legendary_component_bg 192 192 "gold navy" "96,96,gold"
draw common_stats_info_bg 256x96 "-fill \"$NAVY\" -stroke \"$GREY\" -strokewidth 4 -draw 'roundrectangle 3,3 252,92 18,18'"
record common_stats_info_bg 256 96 "navy grey" "128,48,navy"
draw legendary_stats_info_bg 256x96 "-fill \"$NAVY\" -stroke \"$GOLD\" -strokewidth 4 -draw 'roundrectangle 3,3 252,92 18,18'"
record legendary_stats_info_bg 256 96 "navy gold" "128,48,navy 128,4,gold"

# One picture per arena: Forest's green hills, Canyon's red mesas, under a cyan sky.
draw Forest 256x160 "-fill \"$CYAN\" -draw 'rectangle 0,0 255,159' -fill \"$GREEN\" -draw 'ellipse 128,190 190,90 180,360' -draw 'ellipse 30,175 90,60 180,360' -fill \"$GREY\" -draw 'rectangle 150,40 154,104' -fill \"$RED\" -draw 'polygon 154,40 190,52 154,64'"
record Forest 256 160 "cyan green grey red" "10,10,cyan 128,150,green"
draw Canyon 256x160 "-fill \"$CYAN\" -draw 'rectangle 0,0 255,159' -fill \"$RED\" -draw 'polygon 0,159 20,70 90,70 110,159' -draw 'polygon 130,159 150,90 230,90 255,159' -fill \"$GOLD\" -draw 'rectangle 0,140 255,159'"
record Canyon 256 160 "cyan red gold" "128,10,cyan 55,100,red 128,150,gold"

# Token icons: battle pass (a blue star badge), daily mission (a green tick), the wheels (cream and gold).
draw token_battlepass 96x96 "-fill \"$BLUE\" -stroke \"$NAVY\" -strokewidth 3 -draw 'circle 48,48 48,6' -stroke none -fill \"$GOLD\" -draw 'polygon 48,18 56,40 80,40 61,54 68,78 48,63 28,78 35,54 16,40 40,40'"
record token_battlepass 96 96 "blue navy gold" "48,48,gold 20,60,blue"
draw token_dailymission 96x96 "-fill \"$GREEN\" -stroke \"$NAVY\" -strokewidth 3 -draw 'circle 48,48 48,6' -stroke \"$CREAM\" -strokewidth 10 -fill none -draw 'polyline 26,50 42,66 72,32'"
record token_dailymission 96 96 "green navy cream" "48,20,green"
draw token_luckywheel 96x96 "-fill \"$CREAM\" -stroke \"$NAVY\" -strokewidth 3 -draw 'circle 48,48 48,6' -stroke none -fill \"$RED\" -draw 'polygon 48,48 48,8 76,20' -draw 'polygon 48,48 48,88 20,76' -fill \"$BLUE\" -draw 'polygon 48,48 88,48 76,76' -draw 'polygon 48,48 8,48 20,20'"
record token_luckywheel 96 96 "cream navy red blue" "60,20,red 75,60,blue"
draw token_luckywheelpremium 96x96 "-fill \"$GOLD\" -stroke \"$NAVY\" -strokewidth 3 -draw 'circle 48,48 48,6' -stroke none -fill \"$RED\" -draw 'polygon 48,48 48,8 76,20' -draw 'polygon 48,48 48,88 20,76' -fill \"$CYAN\" -draw 'polygon 48,48 88,48 76,76' -draw 'polygon 48,48 8,48 20,20'"
record token_luckywheelpremium 96 96 "gold navy red cyan" "60,20,red 75,60,cyan"

# Premium frames: avatar rings and nickname plates, grey for normal players, gold for premium ones.
draw Avatar_Frame_Nornal 160x160 "-fill none -stroke \"$GREY\" -strokewidth 10 -draw 'circle 80,80 80,8'"
record Avatar_Frame_Nornal 160 160 "grey" "80,11,grey"
draw Avatar_Frame_Premium 160x160 "-fill none -stroke \"$GOLD\" -strokewidth 10 -draw 'circle 80,80 80,8'"
record Avatar_Frame_Premium 160 160 "gold" "80,11,gold"
draw Nickname_Frame_Normal 320x64 "-fill \"$NAVY\" -stroke \"$GREY\" -strokewidth 4 -draw 'roundrectangle 3,3 316,60 16,16'"
record Nickname_Frame_Normal 320 64 "navy grey" "160,32,navy"
draw Nickname_Frame_Premium 320x64 "-fill \"$NAVY\" -stroke \"$GOLD\" -strokewidth 4 -draw 'roundrectangle 3,3 316,60 16,16'"
record Nickname_Frame_Premium 320 64 "navy gold" "160,32,navy 160,4,gold"

# Rarity parts: an empty slot, level backgrounds and cards in the rarity colours (common, rare, epic, legendary).
rarity=("$GREY" "$BLUE" "$RED" "$GOLD")
rarityNames=(grey blue red gold)
draw empty 128x128 "-fill none -stroke \"$GREY\" -strokewidth 4 -draw 'roundrectangle 4,4 123,123 16,16'"
record empty 128 128 "grey" "4,64,grey"
for i in 0 1 2 3; do
  draw "level_bg_$i" 64x64 "-fill \"${rarity[$i]}\" -stroke \"$NAVY\" -strokewidth 3 -draw 'circle 32,32 32,3'"
  record "level_bg_$i" 64 64 "${rarityNames[$i]} navy" "32,32,${rarityNames[$i]}"
  draw "card_$i" 160x200 "-fill \"$NAVY\" -stroke \"${rarity[$i]}\" -strokewidth 8 -draw 'roundrectangle 5,5 154,194 18,18' -stroke none -fill \"${rarity[$i]}\" -draw 'rectangle 20,160 140,180'"
  record "card_$i" 160 200 "navy ${rarityNames[$i]}" "80,100,navy 80,170,${rarityNames[$i]}"
done

# Six league emblems by tier index, and the season tier icons in the same colours.
league=("$GREY" "$RED" "$CREAM" "$GOLD" "$CYAN" "$BLUE")
leagueNames=(grey red cream gold cyan blue)
for i in 0 1 2 3 4 5; do
  draw "league_$i" 128x128 "-fill \"${league[$i]}\" -stroke \"$NAVY\" -strokewidth 4 -draw 'polygon 14,10 114,10 114,64 64,120 14,64' -stroke none -fill \"$NAVY\" -font '$FONT' -pointsize 44 -gravity center -annotate +0-4 '$((i + 1))'"
  record "league_$i" 128 128 "${leagueNames[$i]} navy" "24,20,${leagueNames[$i]}"
  draw "season_tier_$i" 64x64 "-fill \"${league[$i]}\" -stroke \"$NAVY\" -strokewidth 3 -draw 'polygon 32,3 61,24 50,60 14,60 3,24'"
  record "season_tier_$i" 64 64 "${leagueNames[$i]} navy" "32,32,${leagueNames[$i]}"
done
# The season emblem below every tier: an outline the code darkens.
draw default 64x64 "-fill \"$CREAM\" -stroke \"$NAVY\" -strokewidth 3 -draw 'polygon 32,3 61,24 50,60 14,60 3,24'"
record default 64 64 "cream navy" "32,32,cream"

# The tier emblems' backgrounds by background number 1-6 (several tiers share one): a big box, a button and a small
# box behind the position.
for n in 1 2 3 4 5 6; do
  c="${league[$((n - 1))]}" cn="${leagueNames[$((n - 1))]}"
  draw "league_box_$n" 160x160 "-fill \"$c\" -stroke \"$NAVY\" -strokewidth 5 -draw 'roundrectangle 4,4 155,155 26,26'"
  record "league_box_$n" 160 160 "$cn navy" "80,80,$cn"
  draw "league_btn_$n" 160x64 "-fill \"$c\" -stroke \"$NAVY\" -strokewidth 4 -draw 'roundrectangle 3,3 156,60 20,20'"
  record "league_btn_$n" 160 64 "$cn navy" "80,32,$cn"
  draw "league_small_box_$n" 96x48 "-fill \"$c\" -stroke \"$NAVY\" -strokewidth 3 -draw 'roundrectangle 2,2 93,45 14,14'"
  record "league_small_box_$n" 96 48 "$cn navy" "48,24,$cn"
done

# Daily missions: a mission's row, open and completed.
draw background_normal 360x96 "-fill \"$NAVY\" -stroke \"$BLUE\" -strokewidth 4 -draw 'roundrectangle 3,3 356,92 18,18'"
record background_normal 360 96 "navy blue" "180,48,navy"
draw background_completed 360x96 "-fill \"$GREEN\" -stroke \"$NAVY\" -strokewidth 4 -draw 'roundrectangle 3,3 356,92 18,18'"
record background_completed 360 96 "green navy" "180,48,green"

# The widgets' panels, buttons, tab backgrounds and badge pill, nine-sliced by their sidecars' borders.
draw panel 96x96 "-fill \"$NAVY\" -stroke \"$GREY\" -strokewidth 4 -draw 'roundrectangle 3,3 92,92 20,20'"
sidecar panel 28 28 28 28
record panel 96 96 "navy grey" "48,48,navy"
draw button_blue 96x64 "-fill \"$BLUE\" -stroke \"$NAVY\" -strokewidth 4 -draw 'roundrectangle 3,3 92,60 18,18'"
sidecar button_blue 24 24 24 24
record button_blue 96 64 "blue navy" "48,32,blue"
draw button_green 96x64 "-fill \"$GREEN\" -stroke \"$NAVY\" -strokewidth 4 -draw 'roundrectangle 3,3 92,60 18,18'"
sidecar button_green 24 24 24 24
record button_green 96 64 "green navy" "48,32,green"
draw tab_bg 96x64 "-fill \"$GREY\" -draw 'roundrectangle 0,0 95,63 16,16'"
sidecar tab_bg 20 20 20 20
record tab_bg 96 64 "grey" "48,32,grey"
draw tab_bg_selected 96x64 "-fill \"$BLUE\" -draw 'roundrectangle 0,0 95,63 16,16'"
sidecar tab_bg_selected 20 20 20 20
record tab_bg_selected 96 64 "blue" "48,32,blue"
draw badge_pill 48x32 "-fill \"$RED\" -stroke \"$CREAM\" -strokewidth 3 -draw 'roundrectangle 2,2 45,29 14,14'"
sidecar badge_pill 16 14 16 14
record badge_pill 48 32 "red cream" "24,16,red"

# The menu's chrome, under Menu/.
# shellcheck source=menu.sh
source "$HERE/menu.sh"

{
  echo "{"
  echo "  \"palette\": {"
  last=$((${#PALETTE_NAMES[@]} - 1))
  for i in "${!PALETTE_NAMES[@]}"; do
    sep=","; [ "$i" -eq "$last" ] && sep=""
    echo "    \"${PALETTE_NAMES[$i]}\": \"$(palette_hex "${PALETTE_NAMES[$i]}")\"$sep"
  done
  echo "  },"
  echo "  \"files\": ["
  last=$((${#manifest[@]} - 1))
  for i in "${!manifest[@]}"; do
    sep=","; [ "$i" -eq "$last" ] && sep=""
    echo "${manifest[$i]}$sep"
  done
  echo "  ]"
  echo "}"
} > "$OUT/manifest.json"
echo "wrote ${#manifest[@]} pictures to $OUT"

# The cosmetics' icons and their holder, from the catalogue.
python3 "$ROOT/tools/vanities/make_icons.py"

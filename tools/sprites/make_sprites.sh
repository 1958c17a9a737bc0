#!/usr/bin/env bash
# Makes the sprites provider's ball icon, the avatars' portraits and the opponent search's magnifier and waiting mark
# with ImageMagick, in the colours of tools/ui-art/palette.sh (the arenas' pictures are the holders' art there). Its outputs are committed; run it again after changing one: bash tools/sprites/make_sprites.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
SPRITES="$ROOT/content/Resources/UI/Sprites"
AVATARS="$ROOT/content/Resources/UI/Avatars"
FONT="$ROOT/content/Resources/Fonts/DejaVuSans-Bold.ttf"
# shellcheck source=../ui-art/palette.sh
source "$ROOT/tools/ui-art/palette.sh"

mkdir -p "$SPRITES" "$AVATARS"

# The default ball's icon (the component sprite "default_ball_icon"): a white ball with dimples and a shade.
"$im" -size 128x128 xc:none -fill '#00000040' -draw "ellipse 68,112 40,8 0,360" \
  -fill white -stroke '#C8CCD4' -strokewidth 3 -draw "circle 64,60 64,12" -stroke none \
  -fill '#D6DAE2' -draw "circle 50,44 50,40" -draw "circle 70,40 70,36" -draw "circle 84,56 84,52" \
  -draw "circle 60,64 60,60" -draw "circle 44,70 44,66" -draw "circle 76,76 76,72" -draw "circle 92,76 92,72" \
  "${strip[@]}" "PNG32:$SPRITES/default_ball_icon.png"

# The search window's magnifier: a ring with a glass tint and a handle.
"$im" -size 128x128 xc:none -fill '#BFE4FF60' -stroke "$CREAM" -strokewidth 10 -draw "circle 52,52 52,16" \
  -stroke '#8A5A2B' -strokewidth 16 -draw "line 80,80 116,116" \
  "${strip[@]}" "PNG32:$SPRITES/magnifier.png"

# An empty card's question mark while the search runs.
"$im" -size 96x96 xc:none -fill '#FFFFFF90' -font "$FONT" -pointsize 80 -gravity center -annotate +0+4 "?" \
  "${strip[@]}" "PNG32:$SPRITES/waiting.png"

# Eight portraits: a coloured disc, a shirt, a face and hair; avatars 4-7 are the female ones (longer hair).
backgrounds=("$BLUE" "$RED" "$GREEN" '#9B59B6' "$GOLD" "$CYAN" '#D94A8C' "$GREY")
skins=('#F1C9A5' '#C68642' '#E0AC69' '#8D5524' '#F1C9A5' '#E0AC69' '#C68642' '#8D5524')
hairs=('#3B2414' '#111111' '#B5651D' '#222222' '#E8C36A' '#3B2414' '#111111' '#A0522D')
for i in 0 1 2 3 4 5 6 7; do
  long=""
  if [ "$i" -ge 4 ]; then long="-draw \"roundrectangle 74,70 182,190 30,30\""; fi
  eval "\"$im\" -size 256x256 xc:none -fill '${backgrounds[$i]}' -draw 'circle 128,128 128,4' \
    -fill '${hairs[$i]}' $long \
    -fill '$CREAM' -draw 'ellipse 128,250 86,70 180,360' \
    -fill '${skins[$i]}' -draw 'circle 128,118 128,66' \
    -fill '${hairs[$i]}' -draw 'ellipse 128,92 56,34 180,360' \
    -fill '$NAVY' -draw 'circle 108,122 108,114' -draw 'circle 148,122 148,114' \
    -fill none -stroke '$NAVY' -strokewidth 5 -draw 'arc 104,132 152,160 20,160' \
    -alpha set -channel A -fx 'hypot(i-128,j-128)<124?a:0' +channel \
    ${strip[*]} 'PNG32:$AVATARS/avatar_$i.png'"
done

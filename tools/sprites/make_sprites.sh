#!/usr/bin/env bash
# Makes the sprites provider's pictures, the avatars' portraits and the opponent search's magnifier with
# ImageMagick. Its outputs are committed; run it again after changing one: bash tools/sprites/make_sprites.sh
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
SPRITES="$ROOT/content/Resources/UI/Sprites"
AVATARS="$ROOT/content/Resources/UI/Avatars"

im=""
for candidate in magick convert; do
  if command -v "$candidate" >/dev/null 2>&1 && "$candidate" -version 2>/dev/null | grep -q ImageMagick; then
    im="$candidate"; break
  fi
done
[ -n "$im" ] || { echo "ImageMagick is needed (magick or convert): apt-get install imagemagick" >&2; exit 1; }

mkdir -p "$SPRITES" "$AVATARS"
# Written without dates or names in the files, so a run gives the same bytes.
strip=(-strip -define png:exclude-chunks=date,time)

# The first arena's picture (the common sprite named by the arena id): a green hill, a flag and a sky.
"$im" -size 256x160 gradient:'#7EC8F0'-'#D8F0FF' \
  -fill '#3E9A3A' -draw "ellipse 128,190 190,90 180,360" \
  -fill '#2F7A2C' -draw "ellipse 40,175 90,60 180,360" \
  -fill white -draw "rectangle 150,40 154,110" -fill '#E8453C' -draw "polygon 154,40 190,52 154,64" \
  -fill '#1B2640' -draw "ellipse 152,112 10,3 0,360" \
  "${strip[@]}" "$SPRITES/Forest.png"

# The default ball's icon (the component sprite "default_ball_icon"): a white ball with dimples and a shade.
"$im" -size 128x128 xc:none -fill '#00000040' -draw "ellipse 68,112 40,8 0,360" \
  -fill white -stroke '#C8CCD4' -strokewidth 3 -draw "circle 64,60 64,12" -stroke none \
  -fill '#D6DAE2' -draw "circle 50,44 50,40" -draw "circle 70,40 70,36" -draw "circle 84,56 84,52" \
  -draw "circle 60,64 60,60" -draw "circle 44,70 44,66" -draw "circle 76,76 76,72" -draw "circle 92,76 92,72" \
  "${strip[@]}" "$SPRITES/default_ball_icon.png"

# The search window's magnifier: a ring with a glass tint and a handle.
"$im" -size 128x128 xc:none -fill '#BFE4FF60' -stroke '#F2F2F2' -strokewidth 10 -draw "circle 52,52 52,16" \
  -stroke '#8A5A2B' -strokewidth 16 -draw "line 80,80 116,116" \
  "${strip[@]}" "$SPRITES/magnifier.png"

# An empty card's question mark while the search runs.
"$im" -size 96x96 xc:none -fill '#FFFFFF90' -font DejaVu-Sans-Bold -pointsize 80 -gravity center -annotate +0+4 "?" \
  "${strip[@]}" "$SPRITES/waiting.png"

# Eight portraits: a coloured disc, a shirt, a face and hair; avatars 4-7 are the female ones (longer hair).
backgrounds=('#4A90D9' '#D9674A' '#59B36A' '#9B59B6' '#E0A030' '#3FB8AF' '#D94A8C' '#6C7A89')
skins=('#F1C9A5' '#C68642' '#E0AC69' '#8D5524' '#F1C9A5' '#E0AC69' '#C68642' '#8D5524')
hairs=('#3B2414' '#111111' '#B5651D' '#222222' '#E8C36A' '#3B2414' '#111111' '#A0522D')
for i in 0 1 2 3 4 5 6 7; do
  long=""
  if [ "$i" -ge 4 ]; then long="-draw \"roundrectangle 74,70 182,190 30,30\""; fi
  eval "\"$im\" -size 256x256 xc:none -fill '${backgrounds[$i]}' -draw 'circle 128,128 128,4' \
    -fill '${hairs[$i]}' $long \
    -fill '#F2F2F2' -draw 'ellipse 128,250 86,70 180,360' \
    -fill '${skins[$i]}' -draw 'circle 128,118 128,66' \
    -fill '${hairs[$i]}' -draw 'ellipse 128,92 56,34 180,360' \
    -fill '#1B2640' -draw 'circle 108,122 108,114' -draw 'circle 148,122 148,114' \
    -fill none -stroke '#1B2640' -strokewidth 5 -draw 'arc 104,132 152,160 20,160' \
    -alpha set -channel A -fx 'hypot(i-128,j-128)<124?a:0' +channel \
    ${strip[*]} '$AVATARS/avatar_$i.png'"
done

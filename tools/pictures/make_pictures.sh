#!/usr/bin/env bash
# Makes the pictures the local server hands out (content/server/files) with ImageMagick. Its outputs are
# committed; run it again after changing a picture: bash tools/pictures/make_pictures.sh
set -euo pipefail
# shellcheck source=../ui-art/imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/../ui-art/imagemagick.sh"
OUT="$ROOT/content/server/files"

mkdir -p "$OUT/SpecialOffers" "$OUT/SeasonArt"

# The starter pack offer: an orange card with a teal disc and a dark band; the demo's capture check looks for
# the orange and the teal.
"$im" -size 256x128 xc:'#F5A623' \
  -fill '#1FA3A3' -draw 'circle 128,64 128,20' \
  -fill '#2B2D42' -draw 'rectangle 0,104 255,127' \
  "${strip[@]}" "$OUT/SpecialOffers/starter_pack.png"
# Its low-resolution variant, as the placement panel asks for with "_sd".
"$im" "$OUT/SpecialOffers/starter_pack.png" -filter point -resize 128x64 "${strip[@]}" "$OUT/SpecialOffers/starter_pack_sd.png"

# The special offers' backgrounds, one per offer, named by its "PictureUrl" in "SpecialOffersConfig" (the
# downloader adds ".png"): a sky of the offer's colours with hills; the offers tour's check looks for the top colour.
offer_bg() { # name top bottom hill
  "$im" -size 512x256 gradient:"$2"-"$3" \
    -fill "$4" -draw 'ellipse 120,300 220,120 0,360' -draw 'ellipse 400,310 240,110 0,360' \
    -fill '#FFFFFF60' -draw 'circle 430,60 430,30' \
    "${strip[@]}" "$OUT/SpecialOffers/$1.png"
}
offer_bg offer_arena_0 '#1FA3A3' '#F5A623' '#2B8A3E'
offer_bg offer_arena_1 '#5B2A86' '#2E6FD8' '#1B5E8A'
offer_bg offer_weekend '#C2185B' '#F0544F' '#7A1E22'

# Season art: a sunset of two bands and a sun, as a PNG (hd) and a JPEG (sd).
"$im" -size 256x128 gradient:'#5B2A86'-'#F0544F' \
  -fill '#FFD166' -draw 'circle 192,80 192,56' \
  "${strip[@]}" "$OUT/SeasonArt/season_hd.png"
"$im" "$OUT/SeasonArt/season_hd.png" -resize 128x64 -quality 90 "${strip[@]}" "$OUT/SeasonArt/season_sd.jpg"
echo "pictures written to $OUT"

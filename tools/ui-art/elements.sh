#!/usr/bin/env bash
# The retained element layer's pictures (runtime/UI/Elements), into content/Resources/UI/Elements/ as 8-bit RGBA PNGs:
# the rounded box every background with a border radius is sliced from (with its sidecar border), the check mark of
# toggles and drop-down lists, and the glyphs the labels' font (DejaVu Sans) lacks, named by code point in hex under
# Glyphs/: the white lenticular brackets U+3016 and U+3017 the console's zoomed lines show.
# All are drawn in the palette's cream lightened to white, so the style's colour (a background, a tint, the text
# colour of an inline glyph) comes out exactly. Its output is committed; run it again after a change:
# bash tools/ui-art/elements.sh
set -euo pipefail
# shellcheck source=imagemagick.sh
source "$(dirname "${BASH_SOURCE[0]}")/imagemagick.sh"
# shellcheck source=palette.sh
source "$(dirname "${BASH_SOURCE[0]}")/palette.sh"
OUT="$ROOT/content/Resources/UI/Elements"
mkdir -p "$OUT/Glyphs"
rm -f "$OUT"/*.png "$OUT"/*.sprite.json "$OUT"/Glyphs/*.png
WHITE="$(light "$CREAM" 100)"

# The rounded box: 32 x 32, corners of radius 8, sliced 8 pixels in from each edge; the layer draws the border as
# wide as the element's radius, so one picture serves every radius.
"$im" -size 32x32 xc:none -fill "$WHITE" -draw "roundrectangle 0,0 31,31 8,8" "${strip[@]}" "PNG32:$OUT/rounded.png"
printf '{"border": [8, 8, 8, 8], "pivot": [0.5, 0.5], "pixelsPerUnit": 100}\n' > "$OUT/rounded.sprite.json"

# The check mark, drawn inside a 14-unit box.
"$im" -size 32x32 xc:none -fill none -stroke "$WHITE" -strokewidth 4 \
  -draw "stroke-linejoin round stroke-linecap round path 'M 7,17 L 13,23 L 25,9'" "${strip[@]}" "PNG32:$OUT/check.png"

# U+3016, the left white lenticular bracket: a lens-shaped hollow bar with short arms to the right; U+3017 is its
# mirror image. Square, as inline sprites are one em wide, with the bar where a bracket sits in its advance.
"$im" -size 32x32 xc:none -fill none -stroke "$WHITE" -strokewidth 2 \
  -draw "stroke-linejoin round path 'M 23,3 L 13,3 Q 7,16 13,29 L 23,29 L 23,25 L 17,25 Q 13,16 17,7 L 23,7 Z'" "${strip[@]}" "PNG32:$OUT/Glyphs/3016.png"
"$im" "$OUT/Glyphs/3016.png" -flop "${strip[@]}" "PNG32:$OUT/Glyphs/3017.png"
echo "wrote $(find "$OUT" -name '*.png' | wc -l) pictures to $OUT"

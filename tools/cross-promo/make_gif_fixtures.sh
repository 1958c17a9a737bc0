#!/usr/bin/env bash
# Makes the GIF decoder's test fixtures in tests/Framework.Tests/CrossPromo/Gif/: animations assembled by gifsicle
# (disposals, cropped and offset frames, transparency, delays, interlacing, optimised frames), exact byte streams
# written by gif_streams.py, and beside each GIF that ImageMagick reads its reference: NAME.rgba.gz, every frame
# coalesced by ImageMagick 6 as RGBA bytes (top row first), and NAME.delays, one delay in hundredths a line.
# Every frame has a transparent index, so ImageMagick's background disposal is the transparent one.
# Needs Debian's gifsicle, imagemagick and python3 only to make them again; the output is committed.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../tests/Framework.Tests/CrossPromo/Gif"
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The key colour that is the transparent index of every frame; each frame holds at least one key pixel.
key='#FF00FF'

frame() { # frame NAME WxH BACKGROUND DRAW...
  local name=$1 size=$2 bg=$3
  shift 3
  convert -size "$size" "xc:$bg" "$@" -fill "$key" -draw 'point 0,0' +dither -colors 32 "$work/$name.gif"
}

# Disposals over cropped, offset frames with their own delays (100, 300 and 50 ms among them).
frame d0 64x48 '#2E6FD8' -fill '#E5484D' -draw 'rectangle 6,6 29,29' -fill "$key" -draw 'rectangle 40,30 50,40'
frame d1 24x16 '#4FC36E' -fill "$key" -draw 'rectangle 8,4 15,11'
frame d2 20x20 '#F5C242' -fill '#1B2233' -draw 'rectangle 5,5 14,14'
frame d3 16x16 '#F4F1EA' -fill "$key" -draw 'rectangle 0,8 7,15'
frame d4 12x10 '#3FD0E6'
frame d5 30x12 '#8A93A6' -fill "$key" -draw 'rectangle 10,2 20,9'
gifsicle --no-warnings --logical-screen 64x48 --transparent "$key" \
  --delay 10 --disposal none --position 0,0 "$work/d0.gif" \
  --delay 30 --disposal background --position 8,8 "$work/d1.gif" \
  --delay 5 --disposal previous --position 30,20 "$work/d2.gif" \
  --delay 10 --disposal none --position 40,4 "$work/d3.gif" \
  --delay 0 --disposal previous --position 4,30 "$work/d4.gif" \
  --delay 20 --disposal background --position 20,34 "$work/d5.gif" \
  --delay 7 --disposal none --position 10,2 "$work/d4.gif" \
  > "$out/disposals.gif"

# A whole-canvas interlaced animation 13 rows high (not a multiple of 8), and a cropped interlaced frame on it.
convert -size 40x13 gradient:'#E5484D-#2E6FD8' -fill "$key" -draw 'point 0,0' +dither -colors 64 "$work/i0.gif"
convert -size 40x13 gradient:'#4FC36E-#F5C242' -rotate 90 -resize 40x13! -fill "$key" -draw 'point 0,0' +dither -colors 64 "$work/i1.gif"
frame i2 17x9 '#F4F1EA' -fill '#1B2233' -draw 'line 0,0 16,8'
gifsicle --no-warnings --interlace --transparent "$key" --logical-screen 40x13 \
  --delay 8 "$work/i0.gif" --delay 12 "$work/i1.gif" --delay 4 --position 11,3 "$work/i2.gif" > "$out/interlaced.gif"

# A 480x270 animation optimised by gifsicle (only changed rectangles, transparency for unchanged pixels), as
# encoders write real animations; also the second figure of the benchmark.
for i in 0 1 2 3 4 5 6 7; do
  convert -size 480x270 gradient:'#1B2233-#2E6FD8' \
    -fill '#F5C242' -draw "circle $((60 + i * 45)),135 $((60 + i * 45)),$((95 + i * 3))" \
    -fill '#4FC36E' -draw "rectangle 20,$((200 - i * 12)) 140,$((240 - i * 12))" \
    -fill "$key" -draw 'point 0,0' +dither -colors 128 "$work/w$i.gif"
done
gifsicle --no-warnings -O2 --transparent "$key" --delay 6 --loopcount=forever "$work"/w?.gif > "$out/wide_optimised.gif"

python3 "$here/gif_streams.py" "$out"

for gif in "$out"/*.gif; do
  name=${gif%.gif}
  # ImageMagick cannot read a zero-width descriptor (that file is compared with the same file without one) and
  # reads a frame without a control block as opaque (see gif_streams.py).
  case $(basename "$name") in zero_width | no_control) continue ;; esac
  # ImageMagick keeps a colour under a fully transparent pixel; the decoder leaves transparent black there.
  convert "$gif" -coalesce -background "rgba(0,0,0,0)" -alpha background -depth 8 "rgba:$name.rgba"
  gzip -n -9 -f "$name.rgba"
  identify -format '%T\n' "$gif" > "$name.delays"
done
ls -l "$out"

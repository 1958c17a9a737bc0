#!/usr/bin/env bash
# The menu's chrome: bars, bevelled buttons, the modal panel and its header, tabs, slider, switch, spinner, the
# no-internet sign, the white page and bar icons and the loading background. Sourced by generate.sh, which gives
# OUT, FONT, strip, record(), sidecar() and the palette; pictures land in $OUT/Menu, and those that stretch get a sidecar.
MENU="$OUT/Menu"
mkdir -p "$MENU"
rm -f "$MENU"/*.png "$MENU"/*.sprite.json

# The picture being built: canvas W x H, then layers composited over it in order.
W=0 H=0 L=()
canvas() { W=$1 H=$2 L=(-respect-parentheses -size "${1}x${2}" xc:none); }
# layer DRAW-ARGS...: one full-size layer over what is there.
layer() { L+=(\( -size "${W}x${H}" xc:none "$@" \) -compose over -composite); }
# cut DRAW-ARGS...: what the shapes cover becomes transparent.
cut() { L+=(\( -size "${W}x${H}" xc:none -fill white "$@" \) -compose dst-out -composite -compose over); }
# shadow ALPHA BLUR DRAW-ARGS...: the shapes in black at ALPHA, blurred.
shadow() {
  local alpha=$1 blur=$2
  shift 2
  L+=(\( -size "${W}x${H}" xc:none -fill "rgba(0,0,0,$alpha)" "$@" -blur "0x$blur" \) -compose over -composite)
}
# save NAME: writes Menu/NAME.png.
save() { convert "${L[@]}" "${strip[@]}" "PNG32:$MENU/$1.png"; }
# menu_record NAME "colours" "probes": a manifest entry for Menu/NAME.png at the current canvas size.
menu_record() { record "Menu/$1" "$W" "$H" "$2" "$3"; }
# finish NAME "colours" "probes" [L B R T]: saves Menu/NAME.png with its manifest entry, and its nine-slice sidecar
# when the four borders are given.
finish() {
  save "$1"
  if [ $# -gt 3 ]; then sidecar "Menu/$1" "$4" "$5" "$6" "$7"; fi
  menu_record "$1" "$2" "$3"
}

# bevel W H COLOUR RADIUS: a raised mobile-game button: soft drop shadow, navy outline, a darker lip under the
# face, a lighter gloss over its upper part and a thin highlight along the top.
bevel() {
  local base=$3 r=$4
  canvas "$1" "$2"
  local x0=4 y0=2 x1=$((W - 5)) y1=$((H - 13)) lip=7
  local gy=$((y0 + (y1 - y0) * 45 / 100))
  shadow 0.45 3 -draw "roundrectangle $x0,$((y0 + lip + 4)) $x1,$((y1 + lip + 4)) $r,$r"
  layer -fill "$(dark "$base" 38)" -stroke "$NAVY" -strokewidth 2 -draw "roundrectangle $x0,$y0 $x1,$((y1 + lip)) $r,$r"
  layer -fill "$(dark "$base" 10)" -draw "roundrectangle $((x0 + 2)),$((y0 + 2)) $((x1 - 2)),$y1 $((r - 2)),$((r - 2))"
  layer -fill "$base" -draw "roundrectangle $((x0 + 2)),$((y0 + 2)) $((x1 - 2)),$((y1 - 5)) $((r - 2)),$((r - 2))"
  layer -fill "$(light "$base" 24)" -draw "roundrectangle $((x0 + 6)),$((y0 + 5)) $((x1 - 6)),$gy $((r - 6)),$((r - 6))"
  layer -stroke "$(light "$base" 60)" -strokewidth 2 -draw "line $((x0 + r)),$((y0 + 4)) $((x1 - r)),$((y0 + 4))"
}
# The face's plain colour shows below the gloss, above the lower shade.
bevel_probe() { echo "$((W / 2)),$(((2 + H - 18) * 68 / 100)),$1"; }

# Bars: the top strip over the screen's top edge, the bottom bar and its three button backgrounds.
canvas 128 112
shadow 0.55 5 -draw "rectangle -12,76 139,92"
L+=(\( -size 128x88 "gradient:$(light "$NAVY" 14)-$NAVY" \) -geometry +0+0 -compose over -composite)
layer -fill "$(light "$NAVY" 30)" -draw "rectangle 0,0 127,1"
layer -fill "$BLUE" -draw "rectangle 0,84 127,87"
layer -fill "$(light "$BLUE" 35)" -draw "rectangle 0,84 127,84"
finish top_bar "navy blue" "64,80,navy 64,86,blue" 16 32 16 40

canvas 128 128
shadow 0.6 5 -draw "rectangle -12,12 139,30"
layer -fill "$BLUE" -draw "rectangle 0,20 127,23"
layer -fill "$(light "$BLUE" 35)" -draw "rectangle 0,20 127,20"
L+=(\( -size 128x104 "gradient:$NAVY-$(dark "$NAVY" 35)" \) -geometry +0+24 -compose over -composite)
finish bottom_bar "navy blue" "64,25,navy 64,22,blue" 16 32 16 48

canvas 160 128
layer -fill "$(dark "$NAVY" 30)" -draw "roundrectangle 6,8 153,119 22,22"
layer -fill "$NAVY" -stroke "$(light "$NAVY" 18)" -strokewidth 2 -draw "roundrectangle 8,10 151,117 20,20"
finish bottom_button_normal "navy" "80,64,navy" 40 40 40 40

bevel 160 128 "$BLUE" 22
layer -fill "$GOLD" -draw "roundrectangle 40,6 119,10 2,2"
finish bottom_button_selected "blue navy gold" "$(bevel_probe blue) 80,8,gold" 40 40 40 40

bevel 160 128 "$CYAN" 22
finish bottom_button_highlighted "cyan navy" "$(bevel_probe cyan)" 40 40 40 40

# Buttons: the large Play button, the blue and grey ones, the round icon-button background.
bevel 320 140 "$GREEN" 30
finish button_play "green navy" "$(bevel_probe green)" 56 56 56 56
bevel 192 96 "$BLUE" 22
finish button_blue "blue navy" "$(bevel_probe blue)" 40 36 40 36
bevel 192 96 "$GREY" 22
finish button_grey "grey navy" "$(bevel_probe grey)" 40 36 40 36

canvas 96 96
shadow 0.45 3 -draw "circle 48,54 48,12"
layer -fill "$(dark "$BLUE" 38)" -stroke "$NAVY" -strokewidth 2 -draw "circle 48,50 48,8"
layer -fill "$BLUE" -draw "circle 48,44 48,6"
layer -fill "$(light "$BLUE" 24)" -draw "ellipse 48,28 28,16 0,360"
layer -fill "$(light "$BLUE" 60)" -draw "ellipse 48,15 12,3 0,360"
finish button_round "blue navy" "48,62,blue"

# Modal: the cream body with its soft shadow, the navy header ribbon, the tab switches.
canvas 192 192
shadow 0.5 7 -draw "roundrectangle 14,20 177,183 28,28"
layer -fill "$(dark "$CREAM" 22)" -draw "roundrectangle 12,10 179,177 30,30"
layer -fill "$CREAM" -draw "roundrectangle 15,12 176,170 27,27"
layer -fill "$(light "$CREAM" 70)" -draw "roundrectangle 26,14 165,16 1,1"
finish modal_panel "cream" "96,96,cream" 56 56 56 56

canvas 256 96
shadow 0.45 4 -draw "roundrectangle 8,14 247,86 24,24"
layer -fill "$NAVY" -stroke "$(dark "$NAVY" 40)" -strokewidth 2 -draw "roundrectangle 8,4 247,82 24,24"
layer -fill "$(light "$NAVY" 14)" -draw "roundrectangle 12,7 243,38 20,16"
layer -fill "$BLUE" -draw "rectangle 24,74 231,77"
layer -fill "$(light "$NAVY" 40)" -draw "line 32,8 223,8"
finish modal_header "navy blue" "128,60,navy 128,75,blue" 40 32 40 32

bevel 160 80 "$BLUE" 20
finish tab_switch_on "blue navy" "$(bevel_probe blue)" 32 32 32 32
canvas 160 80
layer -fill "$(dark "$NAVY" 30)" -draw "roundrectangle 4,6 155,71 20,20"
layer -fill "$NAVY" -stroke "$(light "$NAVY" 20)" -strokewidth 2 -draw "roundrectangle 5,9 154,70 19,19"
layer -fill "$(dark "$NAVY" 25)" -draw "roundrectangle 8,11 151,15 4,2"
finish tab_switch_off "navy" "80,45,navy" 32 32 32 32

# Controls: the slider's recessed track, its green fill and cream knob; the on/off switch; spinner; no internet.
canvas 128 36
layer -fill "$(light "$NAVY" 25)" -draw "roundrectangle 1,1 126,34 17,17"
layer -fill "$NAVY" -draw "roundrectangle 3,3 124,32 15,15"
layer -fill "$(dark "$NAVY" 45)" -draw "roundrectangle 6,4 121,8 4,2"
finish slider_track "navy" "64,22,navy" 18 16 18 16

canvas 128 36
layer -fill "$(dark "$GREEN" 35)" -draw "roundrectangle 4,4 123,31 14,14"
layer -fill "$GREEN" -draw "roundrectangle 5,5 122,28 13,12"
layer -fill "$(light "$GREEN" 30)" -draw "roundrectangle 10,7 117,13 4,3"
finish slider_fill "green" "64,22,green" 18 16 18 16

canvas 48 48
shadow 0.5 2 -draw "circle 24,27 24,6"
layer -fill "$(dark "$CREAM" 30)" -stroke "$NAVY" -strokewidth 2 -draw "circle 24,24 24,4"
layer -fill "$CREAM" -draw "circle 24,22 24,6"
layer -fill "$(light "$CREAM" 70)" -draw "ellipse 24,13 8,3 0,360"
finish slider_knob "cream navy" "24,26,cream"

# switch_face COLOUR KNOB-X: the pill in COLOUR with the knob at KNOB-X.
switch_face() {
  canvas 96 48
  layer -fill "$(dark "$1" 35)" -stroke "$NAVY" -strokewidth 2 -draw "roundrectangle 2,4 93,45 20,20"
  layer -fill "$1" -draw "roundrectangle 4,8 91,43 18,17"
  layer -fill "$(dark "$1" 25)" -draw "roundrectangle 8,8 87,12 4,2"
  shadow 0.5 2 -draw "circle $2,27 $2,9"
  layer -fill "$(dark "$CREAM" 30)" -stroke "$NAVY" -strokewidth 2 -draw "circle $2,24 $2,6"
  layer -fill "$CREAM" -draw "circle $2,22 $2,8"
  layer -fill "$(light "$CREAM" 70)" -draw "ellipse $2,14 7,2 0,360"
}
switch_face "$GREEN" 70
finish switch_on "green navy cream" "24,30,green 70,26,cream"
switch_face "$GREY" 26
finish switch_off "grey navy cream" "70,30,grey 26,26,cream"

# The spinner: a cyan ring whose tail fades out behind a cream head at the top (it turns clockwise). The fade is a
# left-to-right gradient bent round by a polar distortion, kept to the ring by a mask.
canvas 96 96
L=(-respect-parentheses -size 96x96 "xc:$CYAN" \( -size 96x300 gradient:white-black -rotate 90 -distort Polar 48 +repage -resize 96x96! \
  -level 0,85% -evaluate pow 1.6 \( -size 96x96 xc:black -fill white -draw "circle 48,48 48,5" -fill black -draw "circle 48,48 48,16" \) \
  -compose multiply -composite \) -alpha off -compose copy-opacity -composite -compose over)
layer -fill "$CREAM" -draw "circle 48,10 48,4"
finish spinner_ring "cyan cream" "62,13,cyan 48,10,cream"

# No internet: cream signal arcs over a dot, struck through by a red slash.
canvas 128 128
for r in 20 44 68; do
  layer -fill none -stroke "$NAVY" -strokewidth 16 -draw "arc $((64 - r)),$((104 - r)) $((64 + r)),$((104 + r)) 225,315"
  layer -fill none -stroke "$CREAM" -strokewidth 10 -draw "arc $((64 - r)),$((104 - r)) $((64 + r)),$((104 + r)) 225,315"
done
layer -fill "$CREAM" -stroke "$NAVY" -strokewidth 3 -draw "circle 64,104 64,95"
layer -stroke "$NAVY" -strokewidth 18 -draw "stroke-linecap round line 22,18 106,110"
layer -stroke "$RED" -strokewidth 11 -draw "stroke-linecap round line 22,18 106,110"
finish no_internet "cream navy red" "42,66,cream 88,90,red"

# Page icons (96 x 96) and bar icons (64 x 64): white shapes on transparent, tinted by their image's colour.
icon() { finish "icon_$1" "" "$2"; }

canvas 96 96
layer -fill white -stroke white -strokewidth 6 -draw "stroke-linejoin round polygon 10,48 48,14 86,48"
layer -fill white -draw "roundrectangle 20,42 76,86 6,6"
cut -draw "roundrectangle 40,58 56,86 4,4"
layer -fill white -draw "rectangle 66,16 76,38"
icon home "48,30,white 48,75,clear"

canvas 96 96
layer -fill none -stroke white -strokewidth 8 -draw "arc 30,12 66,52 180,360" -draw "line 30,32 30,40" -draw "line 66,32 66,40"
layer -fill white -draw "roundrectangle 14,34 82,88 12,12"
cut -draw "roundrectangle 24,44 72,50 3,3"
icon bag "48,70,white 48,47,clear"

canvas 96 96
layer -fill none -stroke white -strokewidth 7 -draw "fill none stroke-linecap round stroke-linejoin round polyline 6,16 20,16 30,64 76,64"
layer -fill white -stroke white -strokewidth 4 -draw "stroke-linejoin round polygon 24,26 88,26 80,56 30,56"
layer -fill white -draw "circle 36,78 36,70" -draw "circle 72,78 72,70"
cut -draw "rectangle 44,32 47,50" -draw "rectangle 58,32 61,50"
icon cart "36,78,white 45,42,clear"

canvas 96 96
star=$(awk 'BEGIN { pi = atan2(0, -1); for (i = 0; i < 10; i++) { r = (i % 2) ? 18 : 42; a = -pi / 2 + i * pi / 5;
  printf "%.1f,%.1f ", 48 + r * cos(a), 52 + r * sin(a) } }')
layer -fill white -stroke white -strokewidth 6 -draw "stroke-linejoin round polygon $star"
icon star "48,52,white 6,6,clear"

canvas 96 96
shield="M 48,6 L 84,18 C 84,54 70,76 48,90 C 26,76 12,54 12,18 Z"
layer -fill white -draw "path '$shield'"
cut -fill none -stroke white -strokewidth 5 -draw "path 'M 48,16 L 75,25 C 75,52 64,69 48,80 C 32,69 21,52 21,25 Z'"
icon shield "48,50,white 4,88,clear"

canvas 64 64
teeth=()
for deg in 0 45 90 135 180 225 270 315; do teeth+=(-draw "translate 32,32 rotate $deg roundrectangle -6,-30 6,-16 2,2"); done
layer -fill white "${teeth[@]}" -draw "circle 32,32 32,10"
cut -draw "circle 32,32 32,23"
icon gear "32,14,white 32,32,clear"

canvas 64 64
layer -fill white -draw "roundrectangle 25,6 39,58 5,5" -draw "roundrectangle 6,25 58,39 5,5"
icon plus "32,32,white 10,10,clear"

canvas 64 64
layer -fill none -stroke white -strokewidth 7 -draw "roundrectangle 19,6 45,40 13,13"
layer -fill white -draw "roundrectangle 10,28 54,60 7,7"
cut -draw "circle 32,41 32,36" -draw "rectangle 30,41 34,51"
icon lock "20,50,white 32,40,clear"

canvas 64 64
layer -stroke white -strokewidth 11 -draw "stroke-linecap round line 14,14 50,50" -draw "stroke-linecap round line 50,14 14,50"
icon close "32,32,white 32,8,clear"

canvas 64 64
layer -fill none -stroke white -strokewidth 5 -draw "roundrectangle 6,6 38,42 6,6"
cut -draw "roundrectangle 16,16 62,62 8,8"
layer -fill white -draw "roundrectangle 22,22 58,58 6,6"
icon copy "40,40,white 14,30,clear"

canvas 64 64
layer -fill none -stroke white -strokewidth 5 -draw "circle 32,32 32,6" -draw "ellipse 32,32 11,26 0,360" \
  -draw "line 6,32 58,32" -draw "line 12,19 52,19" -draw "line 12,45 52,45"
icon globe "32,7,white 14,26,clear"

canvas 64 64
# Thick stroked curves come out ragged in IM 6, so the hook is a ring with a wedge cut away.
layer -fill white -draw "circle 32,21 32,5"
cut -draw "circle 32,21 32,13" -draw "polygon 32,21 29,52 2,40 4,12"
layer -fill white -draw "roundrectangle 28,30 36,44 3,3" -draw "circle 32,56 32,51"
icon question "32,56,white 32,20,clear"

canvas 64 64
layer -fill white -draw "roundrectangle 4,6 60,44 14,14" -draw "polygon 14,40 10,60 32,42"
cut -draw "circle 18,25 18,20" -draw "circle 32,25 32,20" -draw "circle 46,25 46,20"
icon chat "32,38,white 32,25,clear"

canvas 64 64
layer -fill white -draw "polygon 22,14 58,4 58,16 22,26" -draw "rectangle 22,16 27,50" -draw "rectangle 53,8 58,44" \
  -draw "translate 16,50 rotate -20 ellipse 0,0 10,7 0,360" -draw "translate 47,44 rotate -20 ellipse 0,0 10,7 0,360"
icon note "16,50,white 40,34,clear"

canvas 64 64
layer -fill white -stroke white -strokewidth 3 -draw "stroke-linejoin round polygon 6,24 18,24 34,10 34,54 18,40 6,40"
# ring R1 R2: a white ring about the cone's tip, kept to the wedge in front of it.
ring() {
  L+=(\( -size 64x64 xc:none -fill white -draw "circle 30,32 $((30 + $1)),32" \( -size 64x64 xc:none -fill white -draw "circle 30,32 $((30 + $2)),32" \) \
    -compose dst-out -composite \( -size 64x64 xc:none -fill white -draw "polygon 30,32 66,-4 66,68" \) -compose dst-in -composite \) -compose over -composite)
}
ring 15 10
ring 25 20
icon speaker "20,32,white 60,8,clear"

# The loading background: a sky over rolling greens, a flag on a hole, and the game's name, outlined and shadowed.
canvas 1280 720
L+=(\( -size 1280x520 "gradient:$BLUE-$(light "$CYAN" 45)" \) -geometry +0+0 -compose over -composite)
L+=(\( -size 1280x720 xc:none -fill "rgba(255,255,255,0.55)" -draw "circle 1060,120 1060,40" -blur 0x30 \) -compose over -composite)
cloud() { layer -fill "rgba(255,255,255,0.9)" -draw "ellipse $1,$2 70,26 0,360" -draw "ellipse $(($1 - 50)),$(($2 + 8)) 46,20 0,360" -draw "ellipse $(($1 + 38)),$(($2 - 12)) 44,26 0,360"; }
cloud 200 300
cloud 560 380
cloud 1130 330
layer -fill "$(mix "$GREEN" "$BLUE" 40)" -draw "ellipse 200,560 420,120 0,360" -draw "ellipse 900,540 520,110 0,360"
layer -fill "$(dark "$GREEN" 18)" -draw "ellipse 60,620 420,110 0,360" -draw "ellipse 1180,610 460,120 0,360"
layer -fill "$GREEN" -draw "ellipse 640,760 900,170 0,360"
layer -fill "$(light "$GREEN" 18)" -draw "ellipse 860,660 300,50 0,360"
shadow 0.35 4 -draw "ellipse 912,662 80,10 0,360"
layer -fill "$(dark "$NAVY" 20)" -draw "ellipse 860,660 34,10 0,360"
layer -fill "$(dark "$GREEN" 40)" -draw "ellipse 860,656 34,5 180,360"
layer -fill "$CREAM" -stroke "$(dark "$CREAM" 35)" -strokewidth 2 -draw "roundrectangle 856,450 863,662 3,3"
layer -fill "$RED" -stroke "$(dark "$RED" 35)" -strokewidth 2 -draw "path 'M 863,452 C 900,440 920,470 968,458 L 968,510 C 920,522 900,492 863,504 Z'"
shadow 0.35 3 -draw "ellipse 722,690 18,5 0,360"
layer -fill "$CREAM" -stroke "$(dark "$CREAM" 30)" -strokewidth 2 -draw "circle 716,678 716,666"
logo=(-font "$FONT" -pointsize 150 -gravity north)
L+=(\( -size 1280x720 xc:none "${logo[@]}" -fill "rgba(0,0,0,0.6)" -stroke "rgba(0,0,0,0.6)" -strokewidth 16 -annotate +8+118 Halvessa -blur 0x6 \) -compose over -composite)
L+=(\( -size 1280x720 xc:none "${logo[@]}" -fill "$NAVY" -stroke "$NAVY" -strokewidth 18 -annotate +0+110 Halvessa \) -compose over -composite)
L+=(\( -size 1280x720 xc:none "${logo[@]}" -fill "$GOLD" -stroke none -annotate +0+110 Halvessa \) -compose over -composite)
L+=(\( -size 1280x720 xc:none "${logo[@]}" -fill "$(light "$GOLD" 45)" -stroke none -annotate +0+110 Halvessa \
  \( -size 1280x720 xc:none -fill white -draw "rectangle 0,0 1279,190" \) -compose dst-in -composite \) -compose over -composite)
finish loading_bg "blue cyan green navy gold red cream" "640,0,blue 640,712,green 940,480,red 300,200,gold 310,230,navy"

#!/usr/bin/env bash
# The one palette of the game's UI art: every picture and every template colour is drawn from these.
# Sourced by tools/ui-art/generate.sh and the other sprite scripts; PALETTE_NAMES lists the names the manifest uses.
# Shades of a palette colour (light, dark) stand for its lit and shaded sides, never for a colour of their own.
NAVY='#1B2233'
BLUE='#2E6FD8'
GREEN='#4FC36E'
CREAM='#F4F1EA'
GOLD='#F5C242'
CYAN='#3FD0E6'
RED='#E5484D'
GREY='#8A93A6'
PALETTE_NAMES=(navy blue green cream gold cyan red grey)

# The colour of a palette name: palette_hex gold -> #F5C242
palette_hex() {
  case "$1" in
    navy) echo "$NAVY" ;; blue) echo "$BLUE" ;; green) echo "$GREEN" ;; cream) echo "$CREAM" ;;
    gold) echo "$GOLD" ;; cyan) echo "$CYAN" ;; red) echo "$RED" ;; grey) echo "$GREY" ;;
    *) echo "unknown palette colour: $1" >&2; return 1 ;;
  esac
}

# mix HEX OTHER P: HEX moved P per cent of the way to OTHER; light and dark move towards white and black.
mix() {
  local a=${1#\#} b=${2#\#} p=$3
  printf '#%02X%02X%02X' \
    $(((16#${a:0:2} * (100 - p) + 16#${b:0:2} * p) / 100)) \
    $(((16#${a:2:2} * (100 - p) + 16#${b:2:2} * p) / 100)) \
    $(((16#${a:4:2} * (100 - p) + 16#${b:4:2} * p) / 100))
}
light() { mix "$1" '#FFFFFF' "$2"; }
dark() { mix "$1" '#000000' "$2"; }

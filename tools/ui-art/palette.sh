#!/usr/bin/env bash
# The one palette of the game's UI art: every picture and every template colour is drawn from these.
# Sourced by tools/ui-art/generate.sh; PALETTE_NAMES lists the names the manifest uses.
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

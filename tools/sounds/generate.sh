#!/usr/bin/env bash
# Synthesises the game's sounds with sox (Debian: sox, libsox-fmt-mp3) and speaks the voice lines with espeak-ng.
# Effects go to content/Resources/Sounds (WAV, one MP3), music and ambience to content/StreamingAssets/Sounds
# (Ogg), the second arena's loops into its content pack. Music loops are built from whole periods (and the
# ambience is cross-faded end into start), so each loop's end joins its start with no fade at the seam.
# Run from anywhere; the output is committed. Dither is off (-D) so a rerun writes the same samples.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
FX="$ROOT/content/Resources/Sounds"
MUSIC="$ROOT/content/StreamingAssets/Sounds"
PACK="$ROOT/content/Packs/arena-canyon/Sounds/Canyon"
TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT
mkdir -p "$FX" "$MUSIC" "$PACK"
S="sox -D -q"
RATE=22050

# An effect: mono 16-bit WAV at 22,050 Hz from a sox synth chain.
fx() { local name="$1"; shift; $S -n -r $RATE -c 1 -b 16 "$FX/$name.wav" "$@"; }

# --- interface ---
fx button_click synth 0.04 square 1400 vol 0.35 fade 0 0.04 0.03
fx correct synth 0.14 sine 660 vol 0.5 fade 0.005 0.14 0.06 pad 0 0.14 : synth 0.2 sine 880 vol 0.5 fade 0.005 0.2 0.1
$S -n -r $RATE -c 1 "$TMP/a.wav" synth 0.16 square 330 vol 0.25 fade 0.005 0.16 0.05
$S -n -r $RATE -c 1 "$TMP/b.wav" synth 0.28 square 220 vol 0.25 fade 0.005 0.28 0.12
$S "$TMP/a.wav" "$TMP/b.wav" -b 16 "$FX/incorrect.wav"
fx timer synth 0.07 sine 1200 vol 0.45 fade 0 0.07 0.05
# The lucky wheel: a tick for every sector border, a win chime and the bigger one of a special prize.
fx lucky_wheel_tick synth 0.025 square 2200 vol 0.25 fade 0 0.025 0.02
fx lucky_wheel_win synth 0.12 sine 784 vol 0.45 fade 0.005 0.12 0.05 : synth 0.12 sine 988 vol 0.45 fade 0.005 0.12 0.05 : synth 0.3 sine 1175 vol 0.45 fade 0.005 0.3 0.2
fx lucky_wheel_big_win synth 0.12 sine 523.25 vol 0.45 fade 0.005 0.12 0.05 : synth 0.12 sine 659.25 vol 0.45 fade 0.005 0.12 0.05 : synth 0.12 sine 783.99 vol 0.45 fade 0.005 0.12 0.05 : synth 0.7 sine 1046.5 vol 0.45 fade 0.005 0.7 0.5 tremolo 9 40
fx wosh synth 0.35 pinknoise sinc 600-3000 vol 0.8 fade q 0.12 0.35 0.2
fx mystery_reward_open synth 0.9 sine 300-1500 synth 0.9 sine amod 12 60 vol 0.45 fade 0.02 0.9 0.3
fx crown_gain synth 0.12 sine 1320 vol 0.4 fade 0 0.12 0.08 pad 0 0.36 : synth 0.12 sine 1760 vol 0.4 fade 0 0.12 0.08 pad 0 0.24 : synth 0.3 sine 2640 vol 0.35 fade 0 0.3 0.25
fx drawing_end synth 0.5 sine 1046.5 sine 1568 remix 1,2 vol 0.4 fade 0 0.5 0.45
fx slowmotion synth 1.2 sine 900-120 vol 0.45 fade 0.05 1.2 0.5 reverb 40
fx chest_epic synth 1.6 sine 261.63 sine 329.63 sine 392 sine 523.25 remix 1-4 vol 0.35 fade 0.02 1.6 0.9 : synth 0.6 sine 400-2400 vol 0.25 fade 0 0.6 0.4
# The chest window: the fall and its thud, the lid, a card's sound by rarity, the chest leaving, the copies counting
# up, and the hum while an open chest waits (whole periods, so it loops without a click).
fx chest_fall synth 0.45 sine 900-180 vol 0.35 fade 0 0.45 0.1 : synth 0.18 sine 90-50 vol 0.8 fade 0 0.18 0.15
fx chest_open synth 0.12 brownnoise vol 0.5 fade 0 0.12 0.1 : synth 0.5 sine 523.25-1046.5 vol 0.35 fade 0.01 0.5 0.3
fx chest_currency synth 0.08 sine 1760 vol 0.4 fade 0 0.08 0.06 : synth 0.22 sine 2637 vol 0.35 fade 0 0.22 0.2
fx chest_common synth 0.3 sine 587.33 sine 880 remix 1,2 vol 0.4 fade 0.005 0.3 0.25
fx chest_rare synth 0.5 sine 659.25 sine 987.77 sine 1318.5 remix 1-3 vol 0.35 fade 0.005 0.5 0.4
fx chest_legendary synth 0.25 sine 523.25 vol 0.4 fade 0 0.25 0.05 : synth 0.25 sine 659.25 vol 0.4 fade 0 0.25 0.05 \
  : synth 0.25 sine 783.99 vol 0.4 fade 0 0.25 0.05 : synth 1.4 sine 1046.5 vol 0.4 fade 0 1.4 1.1
fx chest_out synth 0.4 sine 500-120 vol 0.35 fade 0 0.4 0.3
fx cards_counter synth 0.04 sine 1975.5 vol 0.3 fade 0 0.04 0.03
fx chest_ambient synth 2 sine 220 sine 330 remix 1,2 synth 2 sine amod 0.5 30 vol 0.2
# Loops of effects: whole periods in their length, so they repeat without a click.
fx drawing_loop synth 1 sine 300 synth 1 sine amod 8 40 vol 0.35
fx xp_loop synth 0.125 sine 880 vol 0.3 fade 0.004 0.125 0.02 : synth 0.125 sine 1320 vol 0.3 fade 0.004 0.125 0.02 \
  : synth 0.125 sine 1760 vol 0.3 fade 0.004 0.125 0.02 : synth 0.125 sine 1320 vol 0.3 fade 0.004 0.125 0.02
$S -n -r 44100 -c 2 "$TMP/coins.wav" synth 0.09 sine 1800 vol 0.5 fade 0 0.09 0.07 pad 0 0.05 : synth 0.35 sine 2400 vol 0.5 fade 0 0.35 0.3
$S "$TMP/coins.wav" -C 128 "$FX/coinsSound.mp3"
# Gems: a two-tone chime, each tone a bell of a fundamental and its octave, the second a fourth above the first.
fx gemsSound synth 0.11 sine 1567.98 sine 3135.96 remix 1,2 vol 0.4 fade 0 0.11 0.09 pad 0 0.03 \
  : synth 0.5 sine 2093 sine 4186 remix 1,2 vol 0.38 fade 0 0.5 0.45
# The component upgrade: a rising fifth with a bright tail, and the tick of each statistic counting up.
fx upgrade_main synth 0.6 sine 392-784 sine 587-1175 remix 1,2 vol 0.4 fade 0.01 0.6 0.3 : synth 0.4 sine 1568 vol 0.3 fade 0 0.4 0.35
fx upgrade_counter synth 0.05 sine 1760 vol 0.35 fade 0 0.05 0.04

# --- the ball ---
thump() { # name, start Hz, end Hz, level, length
  $S -n -r $RATE -c 1 "$TMP/t.wav" synth "$5" sine "$2-$3" vol "$4" fade 0 "$5" "$(echo "$5 * 0.8" | bc -l)"
  $S -n -r $RATE -c 1 "$TMP/n.wav" synth 0.02 whitenoise vol "$(echo "$4 * 0.5" | bc -l)" fade 0 0.02 0.015 pad 0 "$(echo "$5 - 0.02" | bc -l)"
  $S -m "$TMP/t.wav" "$TMP/n.wav" -b 16 "$FX/$1.wav"
}
thump hit_ball_strong 220 70 0.9 0.16
thump hit_ball_medium 240 90 0.6 0.13
thump opponent_hit_ball 300 120 0.45 0.12
thump putt_1 260 110 0.5 0.11
thump putt_2 280 120 0.5 0.1
thump putt_3 250 100 0.55 0.12
thump ball_hit_border 520 260 0.6 0.09
fx ball_hit_ball synth 0.05 sine 2600 vol 0.5 fade 0 0.05 0.045
fx splashWater synth 0.7 brownnoise sinc -1800 vol 0.9 fade q 0.01 0.7 0.55
fx ballDisappear synth 0.45 sine 800-200 vol 0.45 fade 0 0.45 0.2
fx opponent_hit_hole synth 0.05 sine 1500 vol 0.4 fade 0 0.05 0.04 pad 0 0.06 : synth 0.05 sine 1300 vol 0.35 fade 0 0.05 0.04 pad 0 0.05 : synth 0.08 sine 1100 vol 0.3 fade 0 0.08 0.07

# --- crowd and results ---
fx crowd_score synth 1.6 pinknoise sinc 300-4000 synth 1.6 sine amod 7 30 vol 0.6 fade q 0.25 1.6 0.8
fx crowd_miss synth 1.0 pinknoise sinc 200-1400 synth 1.0 sine amod 3 50 vol 0.55 fade q 0.1 1.0 0.6 : synth 0.6 sine 420-260 vol 0.2 fade 0.05 0.6 0.3
note() { echo "synth $2 sine $1 sine $(echo "$1 * 2" | bc -l) remix 1,2 vol 0.35 fade 0.005 $2 $(echo "$2 * 0.5" | bc -l)"; }
fx match_win $(note 523.25 0.14) : $(note 659.25 0.14) : $(note 783.99 0.14) : $(note 1046.5 0.5)
fx match_lose $(note 392 0.22) : $(note 349.23 0.22) : $(note 311.13 0.22) : $(note 261.63 0.6)
fx match_draw $(note 440 0.25) : $(note 440 0.45)

# --- voice ---
say() { espeak-ng -v en-us -s 150 -p 55 -w "$TMP/$1.wav" "$2"; $S "$TMP/$1.wav" -r $RATE -c 1 -b 16 "$FX/$1.wav" norm -3; }
say ready "Ready?"
say start "Go!"

# --- music: chords of sines with whole periods in each bar, so every bar (and the loop) joins at zero ---
# bar LENGTH FREQ... : one bar of a chord with a soft pulse, stereo (the top voice a little to the right).
bar() {
  local length="$1"; shift
  local chain=() n=0
  for f in "$@"; do chain+=(sine "$f"); n=$((n + 1)); done
  $S -n -r 44100 -c "$n" "$TMP/bar-$n.wav" synth "$length" "${chain[@]}"
  $S "$TMP/bar-$n.wav" -c 2 "$TMP/bar.wav" remix "1-$n" "1-$n" vol "$(echo "0.9 / $n" | bc -l)"
  # A pulse of whole cycles per bar (2 per second), so the bar still starts and ends at zero.
  $S "$TMP/bar.wav" "$TMP/out.wav" tremolo 2 35
  cat "$TMP/out.wav" > "$TMP/barout.wav"
}
song() { # name folder bars... (each bar "F1 F2 F3 F4", 4 s)
  local name="$1" folder="$2"; shift 2
  local parts=() i=0
  for chord in "$@"; do
    # shellcheck disable=SC2086
    bar 4 $chord
    cp "$TMP/barout.wav" "$TMP/$name-$i.wav"
    parts+=("$TMP/$name-$i.wav"); i=$((i + 1))
  done
  $S "${parts[@]}" "$TMP/$name.wav" norm -4
  $S "$TMP/$name.wav" -C 3 "$folder/$name.ogg"
}
# Frequencies are multiples of 0.25 Hz: whole periods in a 4 s bar.
song menu_music_loop "$MUSIC" "110 220 277.25 329.75" "92.5 185 277.25 370" "123.5 246.75 311 370" "110 220 277.25 440"
song forest_music_loop "$MUSIC" "98 196 246.75 293.75" "130.75 261.5 329.75 392" "110 220 261.5 329.75" "98 196 293.75 392"
song canyon_music_loop "$PACK" "73.5 146.75 220 277.25" "82.5 164.75 246.75 293.75" "65.5 130.75 196 246.75" "73.5 146.75 220 293.75"

# --- ambience: filtered noise cross-faded end into start (uncorrelated noise never joins on its own) ---
ambience() { # name folder noise-filter birds(yes/no)
  local name="$1" folder="$2" filter="$3" birds="$4"
  $S -n -r 44100 -c 2 "$TMP/noise.wav" synth 13 brownnoise synth 13 pinknoise mix $filter vol 0.6 synth 13 sine amod 0.25 40
  $S "$TMP/noise.wav" "$TMP/body.wav" trim 1 11
  $S "$TMP/noise.wav" "$TMP/tail.wav" trim 12 1 fade t 0 1 1
  $S "$TMP/noise.wav" "$TMP/head.wav" trim 0 1 fade t 1
  $S -m -v 1 "$TMP/tail.wav" -v 1 "$TMP/head.wav" "$TMP/cross.wav"
  $S "$TMP/body.wav" "$TMP/cross.wav" "$TMP/bed.wav"
  if [ "$birds" = yes ]; then
    local mix=("-v" "1" "$TMP/bed.wav")
    local at k=0
    for at in 1.3 1.45 3.8 5.2 5.35 5.5 7.9 9.6 9.75; do
      $S -n -r 44100 -c 2 "$TMP/bird-$k.wav" synth 0.12 sine "$((2800 + k * 170))-$((3900 + k * 130))" vol 0.18 fade q 0.02 0.12 0.06 pad "$at" 0
      mix+=("-v" "1" "$TMP/bird-$k.wav"); k=$((k + 1))
    done
    $S -m "${mix[@]}" "$TMP/amb.wav" trim 0 12
  else
    cp "$TMP/bed.wav" "$TMP/amb.wav"
  fi
  $S "$TMP/amb.wav" -C 3 "$folder/$name.ogg"
}
ambience forest_ambient_loop "$MUSIC" "sinc -900" yes
ambience canyon_ambient_loop "$PACK" "sinc 120-500" no

ls -l "$FX" "$MUSIC" "$PACK"

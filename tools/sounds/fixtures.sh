#!/usr/bin/env bash
# Makes the decoder test files in tests/Audio.Tests/Fixtures with sox, and writes expected.tsv with the frame count
# and RMS amplitude sox reports for each (the tests compare the decoders with these, and with sox itself when it
# is installed). Needs: sox, libsox-fmt-mp3 (Debian). Run from anywhere; the output is committed.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="$ROOT/tests/Audio.Tests/Fixtures"
mkdir -p "$OUT"
cd "$OUT"
rm -f ./*.wav ./*.aif ./*.ogg ./*.mp3 ./*.xm expected.tsv

sox -D -n -r 22050 -c 1 -b 8 -e unsigned-integer mono-22050-u8.wav synth 1.5 sine 440 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 44100 -c 1 -b 16 mono-44100-s16.wav synth 1.5 sine 440 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 48000 -c 2 -b 16 stereo-48000-s16.wav synth 1.5 sine 440 sine 587 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 44100 -c 2 -b 24 stereo-44100-s24.wav synth 1.5 sine 440 sine 587 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 48000 -c 1 -b 32 -e signed-integer mono-48000-s32.wav synth 1.5 sine 440 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 44100 -c 2 -b 32 -e floating-point stereo-44100-f32.wav synth 1.5 sine 440 sine 587 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 22050 -c 1 -b 16 mono-22050-s16.aif synth 1.5 sine 440 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 44100 -c 2 -b 24 stereo-44100-s24.aif synth 1.5 sine 440 sine 587 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 44100 -c 2 -C 4 stereo-44100.ogg synth 1.5 sine 440 sine 587 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 22050 -c 1 -C 3 mono-22050.ogg synth 1.5 sine 440 vol 0.6 fade 0 1.5 0.4
sox -D -n -r 44100 -c 2 -C 128 stereo-44100.mp3 synth 2 sine 440 sine 587 vol 0.6 fade 0 2 0.4
sox -D -n -r 48000 -c 1 -C 96 mono-48000.mp3 synth 1.5 sine 440 vol 0.6 fade 0 1.5 0.4

# Bad files: a data chunk that claims more than the file holds, a compressed (ADPCM) WAV, random bytes, a module.
head -c 20000 mono-44100-s16.wav > bad-truncated.wav
sox -D -n -r 22050 -c 1 -e ms-adpcm bad-adpcm.wav synth 0.5 sine 440
head -c 4096 /dev/urandom > bad-random.wav
head -c 4096 /dev/urandom > bad-random.ogg
head -c 4096 /dev/urandom > bad-random.mp3
printf 'Extended Module: not decoded' > bad-module.xm

printf 'file\tchannels\trate\tframes\trms\n' > expected.tsv
for f in mono-* stereo-*; do
  channels=$(soxi -c "$f")
  rate=$(soxi -r "$f")
  stats=$(sox "$f" -n stat 2>&1)
  samples=$(awk -F: '/^Samples read/ {gsub(/ /, "", $2); print $2}' <<<"$stats")
  rms=$(awk -F: '/^RMS +amplitude/ {gsub(/ /, "", $2); print $2}' <<<"$stats")
  printf '%s\t%s\t%s\t%s\t%s\n' "$f" "$channels" "$rate" "$((samples / channels))" "$rms" >> expected.tsv
done
cat expected.tsv

#!/usr/bin/env bash
# The start the ImageMagick picture scripts share, sourced by them: ROOT is the repository, $im the ImageMagick
# command (magick, else ImageMagick 6's convert) and strip the options that keep dates and names out of the files,
# so a run gives the same bytes.
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"

im=""
for candidate in magick convert; do
  if command -v "$candidate" >/dev/null 2>&1 && "$candidate" -version 2>/dev/null | grep -q ImageMagick; then
    im="$candidate"; break
  fi
done
[ -n "$im" ] || { echo "ImageMagick is needed (magick or convert): apt-get install imagemagick" >&2; exit 1; }

strip=(-strip -define png:exclude-chunks=date,time)

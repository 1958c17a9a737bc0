#!/bin/sh
# The balls' blob shadow: black fading from opaque at the centre to clear at the rim (ImageMagick).
set -e
cd "$(dirname "$0")/../.."
convert -size 36x36 radial-gradient:'rgba(0,0,0,1)-rgba(0,0,0,0)' -define png:color-type=6 content/Resources/Balls/Shadow.png

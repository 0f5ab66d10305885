#!/bin/sh
# Contact sheets of the generated art for review (needs ImageMagick; optional svgrender).
# usage: preview.sh OUTDIR [folder ...]
out=${1:-/tmp/artpreview}; shift
mkdir -p "$out"
for d in "$@"; do
  name=$(basename "$d")
  mkdir -p "$out/$name"
  for f in "$d"/*.svg; do
    convert -background none "$f" "$out/$name/$(basename "$f" .svg).png"
  done
  montage -label '%t' -background '#8a8a8a' -geometry '260x260>+6+6' -tile 6x "$out/$name"/*.png "$out/sheet_$name.png"
done

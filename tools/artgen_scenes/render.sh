#!/bin/sh
# Review helper: rasterise a folder of SVGs and build a labelled contact sheet.
# usage: render.sh SVGDIR OUTPNG [tile] [geometry]
# Uses $SVGRENDER (a small Svg.Skia command-line renderer: OUTDIR SCALE FILES...) when set,
# ImageMagick's convert otherwise.
src=$1; out=$2; tile=${3:-6x}; geo=${4:-'220x220>+6+6'}
tmp=$(mktemp -d)
if [ -n "$SVGRENDER" ]; then
  dotnet "$SVGRENDER" "$tmp" 1 "$src"/*.svg
else
  for f in "$src"/*.svg; do convert -background none "$f" "$tmp/$(basename "$f" .svg).png"; done
fi
montage -label '%t' -background '#9a9a9a' -geometry "$geo" -tile "$tile" "$tmp"/*.png "$out"
rm -rf "$tmp"

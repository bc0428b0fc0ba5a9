#!/usr/bin/env bash
# Makes the icon files the releases carry from the one drawn icon, scene/assets/icons/flimble.png
# (256 × 256): the sizes a Linux desktop looks for, a Windows .ico and a macOS .icns. The results
# are kept in release/icons/, so a release needs none of these tools; run this again after the
# icon changes. Needs ImageMagick, icoutils and icnsutils (Debian: imagemagick icoutils icnsutils).
set -euo pipefail
cd "$(dirname "$0")/.."

source=scene/assets/icons/flimble.png
out=release/icons
for tool in convert icotool png2icns; do
  command -v "$tool" >/dev/null || { echo "make-icons: needs $tool (apt-get install imagemagick icoutils icnsutils)" >&2; exit 1; }
done
mkdir -p "$out/hicolor"
for size in 16 24 32 48 64 128 256; do
  # -strip keeps the files the same from run to run (no dates in them).
  convert "$source" -filter Lanczos -resize "${size}x${size}" -strip "png32:$out/hicolor/$size.png"
done
h=$out/hicolor
# Windows draws the small sizes from bitmaps and the large one from its PNG as it stands.
icotool -c -o "$out/flimble.ico" "$h/16.png" "$h/24.png" "$h/32.png" "$h/48.png" "$h/64.png" -r "$h/256.png"
png2icns "$out/flimble.icns" "$h/16.png" "$h/32.png" "$h/48.png" "$h/128.png" "$h/256.png" >/dev/null
echo "made $(cd "$out" && find . -type f | sort | tr '\n' ' ')"

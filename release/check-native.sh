#!/usr/bin/env bash
# Checks that the native executable plays the very game the JIT build plays: both run headless
# with the autoplayer for the same seed and frames, in English and in Russian, and their saves
# and scene dumps must match byte for byte. CI runs it (.ci/run); so can anyone, from the root.
#
#   release/check-native.sh [--frames N]       (default 4000 frames a run)
set -euo pipefail
cd "$(dirname "$0")/.."

frames=4000
while [ $# -gt 0 ]; do
  case "$1" in
    --frames) [ $# -ge 2 ] || { echo "check-native: --frames needs a number" >&2; exit 2; }; frames=$2; shift 2 ;;
    *) echo "check-native: unknown option $1 (use --frames N)" >&2; exit 2 ;;
  esac
done
case "$frames" in ''|*[!0-9]*) echo "check-native: --frames takes a whole number" >&2; exit 2 ;; esac

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "building the JIT game and the native executable..."
dotnet build Flimble.csproj -c Release -nologo -v quiet -o "$work/jit" >/dev/null \
  || { echo "check-native: the game does not build" >&2; exit 1; }
dotnet publish Flimble.csproj -c Release -r linux-x64 -nologo -v quiet -o "$work/native" >/dev/null \
  || { echo "check-native: the native executable does not build (it needs clang and zlib1g-dev)" >&2; exit 1; }

failed=0
for case in "11 en" "29 ru"; do
  read -r seed lang <<< "$case"
  for build in jit native; do
    out="$work/$build-$seed"
    mkdir -p "$out"
    "$work/$build/Flimble" --headless --autoplay --frames "$frames" --seed "$seed" --lang "$lang" \
      --data-dir "$out/data" --dump-scene "$out/scene.json" > "$out/log" 2>&1 \
      || { echo "check-native: the $build build failed (seed $seed):" >&2; cat "$out/log" >&2; exit 1; }
  done
  for file in data/prefs.json scene.json; do
    if cmp -s "$work/jit-$seed/$file" "$work/native-$seed/$file"; then
      echo "  seed $seed, $lang, $frames frames: $file the same ($(wc -c < "$work/jit-$seed/$file") bytes)"
    else
      echo "check-native: seed $seed, $lang: $file differs between the JIT build (<) and the native one (>):" >&2
      diff "$work/jit-$seed/$file" "$work/native-$seed/$file" | head -n 40 >&2 || true
      failed=1
    fi
  done
done
[ "$failed" -eq 0 ] && echo "the native executable plays the game the JIT build plays"
exit "$failed"

#!/usr/bin/env bash
# Makes the game's release for one system: a native executable compiled ahead of time (a player
# needs no .NET), with the raylib library, the font and its licence, the icon, README and the
# game's licence, packed in one archive (Linux: also a desktop entry and the icon beside it).
#
#   release/make-release.sh [RID] [--out DIR]
#
# RID is linux-x64, win-x64, osx-arm64 or osx-x64, by default this machine's. A native
# executable is built on the system it is for: Linux on Linux, Windows on Windows (Git Bash,
# with Visual Studio's C++ tools), macOS on a Mac (with Xcode's command-line tools). The archive
# lands in artifacts/release/ (or DIR): Flimble-VERSION-RID.tar.gz, or .zip for Windows.
set -euo pipefail
cd "$(dirname "$0")/.."

host_rid() {
  local arch
  arch=$(uname -m)
  case "$(uname -s)" in
    Linux) echo linux-x64 ;;
    Darwin) [ "$arch" = arm64 ] && echo osx-arm64 || echo osx-x64 ;;
    MINGW*|MSYS*|CYGWIN*) echo win-x64 ;;
    *) echo "unknown" ;;
  esac
}

rid=""
out=artifacts/release
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "make-release: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rid=$1; shift ;;
    *) echo "make-release: unknown argument $1 (use linux-x64, win-x64, osx-arm64 or osx-x64, and --out DIR)" >&2; exit 2 ;;
  esac
done
here=$(host_rid)
rid=${rid:-$here}
# Native code for another system cannot be linked here; macOS builds both of its kinds.
case "$rid:$here" in
  "$here:$here"|osx-x64:osx-arm64|osx-arm64:osx-x64) ;;
  *) echo "make-release: a $rid release is built on that system (this one makes $here)" >&2; exit 2 ;;
esac

exe=Flimble
[ "$rid" = win-x64 ] && exe=Flimble.exe
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "publishing the native executable for $rid..."
dotnet publish Flimble.csproj -c Release -r "$rid" -o "$work/publish" -nologo -v quiet \
  || { echo "make-release: the native build failed (Linux needs clang and zlib1g-dev)" >&2; exit 1; }
version=$("$work/publish/$exe" --version 2>/dev/null | awk '{ print $2 }') || version=""
[ -n "$version" ] || version=$(date +%Y%m%d)
name="Flimble-$version-$rid"
stage="$work/$name"
mkdir -p "$stage"

# Everything the executable loads at run time: itself, the native libraries beside it, the
# assets (font, its licence, the icon). Debugging symbols stay out.
(cd "$work/publish" && find . -type f ! -name '*.dbg' ! -name '*.pdb' ! -name '*.dSYM' -print0) |
  while IFS= read -r -d '' f; do mkdir -p "$stage/$(dirname "$f")"; cp -p "$work/publish/$f" "$stage/$f"; done
cp README.md LICENSE "$stage/"
if [ "$rid" = linux-x64 ]; then
  cp scene/assets/icons/flimble.png "$stage/flimble.png"
  # Starts the game from wherever the folder was unpacked (%k is this file's own path); to see
  # it in the desktop's menu, README says how to install it with the paths filled in.
  cat > "$stage/flimble.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Flimble
Comment=Drag the rows so the ball drops through the gaps, down to the bucket
Exec=sh -c 'exec "\$(dirname "%k")/Flimble"'
Icon=flimble
Terminal=false
Categories=Game;ArcadeGame;
DESKTOP
  chmod +x "$stage/flimble.desktop"
fi

mkdir -p "$out"
if [ "$rid" = win-x64 ]; then
  archive="$out/$name.zip"
  rm -f "$archive"
  (cd "$work" && powershell -NoProfile -Command "Compress-Archive -Path '$name' -DestinationPath '$name.zip'") && mv "$work/$name.zip" "$archive"
else
  archive="$out/$name.tar.gz"
  tar -C "$work" -czf "$archive" "$name"
fi
echo "made $archive:"
(cd "$work" && find "$name" -type f | sort | sed 's/^/  /')

#!/usr/bin/env bash
# Makes the game's releases, each one archive a player unpacks and plays with no .NET installed:
#
#   linux-x64   Flimble-VERSION-linux-x64.tar.gz   one native executable compiled ahead of time,
#               raylib, the assets, a desktop entry, its icons and description, and install.sh
#               that puts the game in the desktop's menu
#   win-x64     Flimble-VERSION-win-x64.zip        a folder with Flimble.exe (windowed, with its
#               icon and file version), the trimmed runtime, raylib and the assets
#   osx-arm64   Flimble-VERSION-osx-arm64.zip      Flimble.app: the executable, raylib, the assets,
#   osx-x64     Flimble-VERSION-osx-x64.zip        the icon and Info.plist
#
#   release/make-release.sh [RID ...] [--out DIR]
#
# With no RID it makes every release this machine can: all four on Linux; elsewhere all but
# linux-x64, whose native code is linked only on Linux (it needs clang and zlib1g-dev there). The
# Windows and macOS builds are made on any system. The version and the publish settings come from
# Directory.Build.props and host/Flimble.csproj. The archives land in artifacts/release/ (or DIR);
# release/check-linux.sh, check-windows.sh and check-macos.sh try them.
set -euo pipefail
cd "$(dirname "$0")/.."

app_id=com.flimble.game
all_rids=(linux-x64 win-x64 osx-arm64 osx-x64)

rids=()
out=artifacts/release
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "make-release: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "make-release: unknown argument $1 (use linux-x64, win-x64, osx-arm64 or osx-x64, and --out DIR)" >&2; exit 2 ;;
  esac
done
if [ "${#rids[@]}" -eq 0 ]; then
  rids=("${all_rids[@]}")
  [ "$(uname -s)" = Linux ] || rids=(win-x64 osx-arm64 osx-x64)
fi
for rid in "${rids[@]}"; do
  if [ "$rid" = linux-x64 ] && [ "$(uname -s)" != Linux ]; then
    echo "make-release: the linux-x64 release is compiled to native code, which is linked only on Linux" >&2; exit 2
  fi
done
command -v zip >/dev/null || { echo "make-release: needs zip (Debian: apt-get install zip)" >&2; exit 1; }

version=$(dotnet msbuild host/Flimble.csproj -getProperty:Version -nologo) || { echo "make-release: cannot read the version" >&2; exit 1; }
# The date of the release's description is the last commit's, so the same sources give the same files.
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%Y-%m-%d)
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# fill FILE: a template with the identifier, version and date put in.
fill() { sed -e "s/@APP_ID@/$app_id/g" -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$1"; }

# copy_published FROM TO: what the program loads at run time, without debugging symbols.
copy_published() {
  mkdir -p "$2"
  cp -R "$1/." "$2/"
  find "$2" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
}

# set_modes DIR: programs and libraries executable by all, everything else readable by all, so an
# archive unpacked by any user runs whatever umask made it.
set_modes() {
  find "$1" -type d -exec chmod 755 {} +
  find "$1" -type f -exec chmod 644 {} +
  find "$1" -type f \( -name Flimble -o -name '*.so' -o -name '*.so.*' -o -name '*.dylib' -o -name '*.sh' \) -exec chmod 755 {} +
}

stage_linux() {
  local stage=$1
  copy_published "$work/publish" "$stage"
  cp README.md LICENSE "$stage/"
  fill release/linux/flimble.desktop > "$stage/$app_id.desktop"
  fill release/linux/flimble.metainfo.xml > "$stage/$app_id.metainfo.xml"
  fill release/linux/install.sh > "$stage/install.sh"
  for icon in release/icons/hicolor/*.png; do
    local size
    size=$(basename "$icon" .png)
    mkdir -p "$stage/icons/hicolor/${size}x$size/apps"
    cp "$icon" "$stage/icons/hicolor/${size}x$size/apps/$app_id.png"
  done
}

stage_windows() {
  local stage=$1
  copy_published "$work/publish" "$stage"
  cp README.md "$stage/README.md"
  cp LICENSE "$stage/LICENSE.txt"
}

stage_macos() {
  local stage=$1 contents="$1/Flimble.app/Contents"
  mkdir -p "$contents/MacOS" "$contents/Resources"
  copy_published "$work/publish" "$contents/MacOS"
  # The system looks for a bundle's code in MacOS and for its data in Resources.
  mv "$contents/MacOS/assets" "$contents/Resources/assets"
  cp release/icons/flimble.icns "$contents/Resources/flimble.icns"
  fill release/macos/Info.plist > "$contents/Info.plist"
  printf 'APPL????' > "$contents/PkgInfo"
  cp README.md LICENSE "$stage/"
}

made=()
for rid in "${rids[@]}"; do
  name="Flimble-$version-$rid"
  stage="$work/$name"
  rm -rf "$work/publish" "$stage"
  echo "publishing $rid..."
  # Warnings are errors here as in every build, so a trimming or native-code warning stops the release.
  dotnet publish host/Flimble.csproj -c Release -r "$rid" -o "$work/publish" -nologo -v quiet > "$work/publish.log" 2>&1 \
    || { cat "$work/publish.log" >&2; echo "make-release: the $rid build failed$([ "$rid" = linux-x64 ] && echo " (it needs clang and zlib1g-dev)")" >&2; exit 1; }
  mkdir -p "$stage"
  case "$rid" in
    linux-x64) stage_linux "$stage" ;;
    win-x64) stage_windows "$stage" ;;
    osx-*) stage_macos "$stage" ;;
  esac
  set_modes "$stage"
  if [ "$rid" = linux-x64 ]; then
    archive="$out/$name.tar.gz"
    tar -C "$work" --owner=0 --group=0 --numeric-owner --sort=name -czf "$archive" "$name"
  else
    archive="$out/$name.zip"
    rm -f "$archive"
    # zip keeps the Unix modes, so the macOS executable stays executable once unpacked.
    (cd "$work" && zip -qr -9 -X "$archive" "$name")
  fi
  made+=("$archive")
  echo "  $(basename "$archive"): $(du -k "$archive" | cut -f1) KiB, $(find "$stage" -type f | wc -l) files"
done
echo "made, in $out:"
for archive in "${made[@]}"; do echo "  $(basename "$archive")"; done

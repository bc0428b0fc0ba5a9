#!/usr/bin/env bash
# Tries the release archives that release/make-release.sh made, as far as this machine can: the
# Linux one is unpacked, validated, installed for a new account, started with ICU hidden and made to
# play the JIT build's game byte for byte; the Windows one is played under Wine, headless (the same
# game as the JIT build's, as JSON) and in its window with a screenshot; the macOS ones are checked
# for their layout, Info.plist and code. CI runs it after making every archive.
#
#   release/check-release.sh [ARCHIVE ...]    (default: every archive of this version in artifacts/release/)
#
# Needs desktop-file-utils, appstream, python3, jq, unzip, wine64 and xvfb (Debian package names).
set -euo pipefail
cd "$(dirname "$0")/.."
source release/check/common.sh
source release/check/linux.sh
source release/check/windows.sh
source release/check/macos.sh

version=$(dotnet msbuild host/Flimble.csproj -getProperty:Version -nologo) || fatal "cannot read the version"
out_dir=artifacts/check
archives=("$@")
if [ "${#archives[@]}" -eq 0 ]; then
  shopt -s nullglob
  archives=(artifacts/release/Flimble-"$version"-*.tar.gz artifacts/release/Flimble-"$version"-*.zip)
  shopt -u nullglob
  [ "${#archives[@]}" -gt 0 ] || fatal "no archives of version $version in artifacts/release/ (release/make-release.sh makes them)"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for archive in "${archives[@]}"; do
  [ -f "$archive" ] || fatal "no archive $archive"
  archive=$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")
  name=$(basename "$archive")
  echo "$name:"
  case "$name" in
    *-linux-x64.tar.gz) check_linux "$archive" ;;
    *-win-x64.zip) check_windows "$archive" ;;
    *-osx-arm64.zip) check_macos "$archive" osx-arm64 ;;
    *-osx-x64.zip) check_macos "$archive" osx-x64 ;;
    *) fatal "$name is no archive this script knows" ;;
  esac
done
if [ "$problems" -gt 0 ]; then
  echo "check-release: $problems problems" >&2
  exit 1
fi
echo "every archive checked: ${#archives[@]}"

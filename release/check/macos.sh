# A macOS archive (sourced by release/check-release.sh). Nothing here can run it, so this checks
# what a Mac would look at first: the bundle's layout, its Info.plist, and that the executable and
# raylib are signed code for the right processor and no newer system than the plist promises.

check_macos() {
  local archive=$1 rid=$2 root="$work/$2" app
  mkdir -p "$root"
  (cd "$root" && unzip -q "$archive") || fatal "cannot unpack $archive"
  app="$root/$(basename "$archive" .zip)/Flimble.app"
  [ -d "$app" ] || fatal "$archive holds no Flimble.app"

  local f
  for f in Contents/Info.plist Contents/PkgInfo Contents/MacOS/Flimble Contents/MacOS/libraylib.dylib \
           Contents/Resources/flimble.icns Contents/Resources/assets/fonts/DejaVuSans-Bold.ttf Contents/Resources/assets/icons/flimble.png; do
    [ -f "$app/$f" ] || problem "$rid: $f is missing"
  done
  [ -x "$app/Contents/MacOS/Flimble" ] || problem "$rid: the executable is not executable"

  local plist
  plist=$(inspect plist "$app/Contents/Info.plist") || { problem "$rid: Info.plist does not parse"; return; }
  say "Info.plist parses"
  expect_plist() { [ "$(field "$1" <<< "$plist")" = "$2" ] || problem "$rid: Info.plist has $1 '$(field "$1" <<< "$plist")', not '$2'"; }
  expect_plist CFBundleIdentifier "$app_id"
  expect_plist CFBundleShortVersionString "$version"
  expect_plist CFBundleVersion "$version"
  expect_plist CFBundlePackageType APPL
  [ -x "$app/Contents/MacOS/$(field CFBundleExecutable <<< "$plist")" ] || problem "$rid: the plist's executable is not in Contents/MacOS"
  [ -f "$app/Contents/Resources/$(field CFBundleIconFile <<< "$plist")" ] || problem "$rid: the plist's icon is not in Contents/Resources"

  local cpu=${rid#osx-} binary info oldest minimum
  minimum=$(field LSMinimumSystemVersion <<< "$plist")
  for binary in "$app/Contents/MacOS"/*; do
    info=$(inspect macho "$binary") || { problem "$rid: $(basename "$binary") is not Mach-O code"; continue; }
    [ "$(field cpu <<< "$info")" = "$cpu" ] || problem "$rid: $(basename "$binary") is code for $(field cpu <<< "$info")"
    # Apple's processors run signed code only (an ad-hoc signature will do); Intel Macs run it unsigned.
    [ "$cpu" = x64 ] || [ "$(field signed <<< "$info")" = yes ] || problem "$rid: $(basename "$binary") is not signed, which the system's loader wants"
    oldest=$(field minimum-macos <<< "$info")
    # sort -V puts the newer of the two last: the plist's minimum must be at least the code's.
    [ "$(printf '%s\n%s\n' "$oldest" "$minimum" | sort -V | tail -n 1)" = "$minimum" ] \
      || problem "$rid: $(basename "$binary") needs macOS $oldest, newer than the plist's $minimum"
  done
  say "Flimble.app: the executable and raylib are $([ "$cpu" = arm64 ] && echo "signed ")$cpu code for macOS $minimum on; the icon and the assets in Resources"
}

# The Linux archive (sourced by release/check-release.sh): what it holds and how, its desktop entry
# and description, install.sh on an account that has never had a desktop, the game started where
# no ICU library can be found, and the JIT build's game played by the native executable.

check_linux() {
  local archive=$1 root="$work/linux" dir
  mkdir -p "$root"
  tar -C "$root" -xzf "$archive" || fatal "cannot unpack $archive"
  dir="$root/$(basename "$archive" .tar.gz)"
  [ -d "$dir" ] || fatal "$archive does not unpack into $(basename "$dir")/"

  local f
  for f in Flimble libraylib.so install.sh; do
    [ -f "$dir/$f" ] && [ -x "$dir/$f" ] || problem "linux: $f is missing or not executable"
  done
  for f in assets/fonts/DejaVuSans-Bold.ttf assets/icons/flimble.png README.md LICENSE "$app_id.desktop" "$app_id.metainfo.xml"; do
    [ -f "$dir/$f" ] || problem "linux: $f is missing"
  done
  say "the files are there, programs and libraries executable"

  desktop-file-validate "$dir/$app_id.desktop" && say "the desktop entry validates" || problem "linux: the desktop entry does not validate"
  grep -qx 'StartupWMClass=Flimble' "$dir/$app_id.desktop" || problem "linux: the desktop entry does not name the window's class"
  appstreamcli validate --no-net --pedantic "$dir/$app_id.metainfo.xml" > "$work/appstream.log" 2>&1 \
    && say "the AppStream description validates" || { cat "$work/appstream.log" >&2; problem "linux: the AppStream description does not validate"; }
  grep -q "<release version=\"$version\"" "$dir/$app_id.metainfo.xml" || problem "linux: the description does not name version $version"

  local size
  for size in 16 24 32 48 64 128 256; do
    f="$dir/icons/hicolor/${size}x$size/apps/$app_id.png"
    [ -f "$f" ] || { problem "linux: no ${size}x$size icon"; continue; }
    [ "$(inspect png "$f" | field size)" = "${size}x$size" ] || problem "linux: the ${size}x$size icon is not that size"
  done
  say "the icon in every size"

  check_linux_install "$dir"
  check_linux_without_icu "$dir"

  "$dir/Flimble" --version | grep -qx "Flimble $version" && say "--version says $version" || problem "linux: --version does not say Flimble $version"
  play_reference_games linux bytes same_path "$dir/Flimble"
}

# install.sh from a folder whose name needs every kind of quoting, for a user with no ~/.local.
check_linux_install() {
  local unpacked=$1 home="$work/home" place data entry expected
  place="$work/my games/Flim \"ble\" \$HOME 100%"
  mkdir -p "$(dirname "$place")"
  cp -a "$unpacked" "$place"
  data="$home/.local/share"
  HOME=$home XDG_DATA_HOME='' sh "$place/install.sh" > "$work/install.log" 2>&1 \
    || { cat "$work/install.log" >&2; problem "linux: install.sh failed on a new account"; return; }
  entry="$data/applications/$app_id.desktop"
  [ -f "$entry" ] || { problem "linux: install.sh made no menu entry"; return; }
  desktop-file-validate "$entry" || problem "linux: the installed menu entry does not validate"
  # Quoted for the command line (\" \$), then each backslash doubled for the file, % written twice.
  expected="Exec=\"$work/my games/Flim \\\\\"ble\\\\\" \\\\\$HOME 100%%/Flimble\""
  grep -qxF -- "$expected" "$entry" || { problem "linux: the menu entry's command is not the game's path, quoted"; grep '^Exec=' "$entry" >&2; }
  [ -f "$data/icons/hicolor/48x48/apps/$app_id.png" ] && [ -f "$data/metainfo/$app_id.metainfo.xml" ] \
    || problem "linux: install.sh left out the icons or the description"
  HOME=$home XDG_DATA_HOME='' sh "$place/install.sh" --uninstall > "$work/uninstall.log" 2>&1 || problem "linux: install.sh --uninstall failed"
  # The desktop's own index of the menu (mimeinfo.cache) may stay; nothing of the game's may.
  [ -z "$(find "$data" -type f ! -name mimeinfo.cache)" ] || { problem "linux: install.sh --uninstall left files behind:"; find "$data" -type f >&2; }
  say "install.sh adds the menu entry, icons and description on a new account, quoting the path; --uninstall takes them away"
}

# The ICU libraries hidden in a mount namespace of the check's own, as on a system without them.
check_linux_without_icu() {
  local dir=$1 libraries
  libraries=$(ldconfig -p | awk '/libicu/ { print $NF }' | xargs -r readlink -f | sort -u | tr '\n' ' ')
  if [ -z "$libraries" ]; then
    "$dir/Flimble" --headless --frames 60 --data-dir "$work/no-icu" > "$work/no-icu.log" 2>&1 \
      && say "starts on this system, which has no ICU" || { cat "$work/no-icu.log" >&2; problem "linux: the game does not start without ICU"; }
    return
  fi
  local -a namespace=(unshare --mount)
  [ "$(id -u)" -eq 0 ] || namespace=(unshare --mount --map-root-user)
  if ! "${namespace[@]}" true 2>/dev/null; then
    [ "${CI:-}" = true ] && { problem "linux: cannot make a mount namespace to hide ICU"; return; }
    say "(skipped the start without ICU: this account cannot make a mount namespace)"
    return
  fi
  # Each library is covered by an empty file, then the game starts and plays a second of frames.
  "${namespace[@]}" sh -c '
    for library in $1; do mount --bind /dev/null "$library" || exit 9; done
    for library in $1; do [ ! -s "$library" ] || exit 9; done
    exec "$2/Flimble" --headless --frames 60 --data-dir "$3"' sh "$libraries" "$dir" "$work/no-icu" > "$work/no-icu.log" 2>&1
  case $? in
    0) say "starts with ICU hidden ($(echo "$libraries" | wc -w) libraries)" ;;
    9) problem "linux: could not hide the ICU libraries" ;;
    *) cat "$work/no-icu.log" >&2; problem "linux: the game does not start with ICU hidden" ;;
  esac
}

# The Windows archive (sourced by release/check-release.sh), played under Wine: the executable's
# kind, icon and version; the JIT build's game, headless; the saves in the user's local data
# folder; the language Windows is set to; and a few seconds in its window, with a screenshot.

wine_loader() {
  local candidate
  for candidate in wine64 /usr/lib/wine/wine64 wine; do
    command -v "$candidate" >/dev/null && { command -v "$candidate"; return; }
  done
  return 1
}

# on_wine ARGS...: one Windows program in the check's own Wine prefix, with no display (so that no
# first-run window waits for an answer), no debugging chatter, and no offer to install the web
# browser engine, which nothing here needs. (mscoree stays: Wine's loader needs it to map the
# runtime's libraries.)
on_wine() { DISPLAY='' WINEPREFIX="$work/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=" "$wine" "$@"; }

# winpath PATH: a path of this system as the Windows program sees it.
winpath() { printf 'Z:%s' "${1//\//\\}"; }

check_windows() {
  local archive=$1 root="$work/windows" dir
  wine=$(wine_loader) || fatal "the Windows check needs Wine (Debian: apt-get install wine64)"
  mkdir -p "$root"
  (cd "$root" && unzip -q "$archive") || fatal "cannot unpack $archive"
  dir="$root/$(basename "$archive" .zip)"
  [ -f "$dir/Flimble.exe" ] && [ -f "$dir/raylib.dll" ] && [ -f "$dir/assets/fonts/DejaVuSans-Bold.ttf" ] \
    || fatal "$archive lacks Flimble.exe, raylib.dll or the assets"

  local info
  info=$(inspect pe "$dir/Flimble.exe")
  [ "$(field subsystem <<< "$info")" = windows ] && say "a windowed program: no console window behind it" || problem "windows: Flimble.exe is not a windowed program"
  [ "$(field icon <<< "$info")" = yes ] && say "the icon is in the executable" || problem "windows: Flimble.exe has no icon"
  [ "$(field FileVersion <<< "$info")" = "$version.0" ] && say "file version $version.0" || problem "windows: the file version is $(field FileVersion <<< "$info"), not $version.0"

  # A new prefix says it is Windows 7, which the runtime no longer starts on.
  echo "making a Wine prefix..."
  # On a busy machine Wine now and then fails to start in a prefix it has just made ("could not
  # load kernel32.dll"); a prefix made again from nothing a moment later starts.
  if ! on_wine winecfg /v win10 > "$work/wine-prefix.log" 2>&1; then
    sleep 2
    rm -rf "$work/wine"
    on_wine winecfg /v win10 > "$work/wine-prefix.log" 2>&1 || { cat "$work/wine-prefix.log" >&2; fatal "cannot make a Wine prefix"; }
  fi

  on_wine "$dir/Flimble.exe" --version > "$work/win-version.log" 2>&1
  grep -q "^Flimble $version" "$work/win-version.log" && say "--version says $version" || { cat "$work/win-version.log" >&2; problem "windows: --version does not say Flimble $version"; }

  play_reference_games windows json winpath on_wine "$dir/Flimble.exe"

  # No --data-dir and no --lang: the saves go where Windows keeps a user's local data, and the
  # captions follow the language Windows is set to (Wine takes it from LANG).
  local local_data lang out
  # Wine takes Windows' language from the locale variables, and only for a locale this system has.
  if ! locale -a | grep -qix 'ru_RU.utf-\?8'; then
    if [ "${CI:-}" = true ]; then problem "windows: no ru_RU.UTF-8 locale here to set Windows' language with"
    else say "(skipped the language check: this system has no ru_RU.UTF-8 locale; localedef -i ru_RU -f UTF-8 ru_RU.UTF-8 makes it)"; fi
  fi
  for lang in ru en; do
    [ "$lang" = ru ] && ! locale -a | grep -qix 'ru_RU.utf-\?8' && continue
    out="$work/windows-default-$lang"
    mkdir -p "$out"
    rm -rf "$work/wine/drive_c/users"/*/AppData/Local/Flimble
    LANG=$([ "$lang" = ru ] && echo ru_RU.UTF-8 || echo en_US.UTF-8) \
      on_wine "$dir/Flimble.exe" --headless --frames 30 --dump-scene "$(winpath "$out/scene.json")" > "$out/log" 2>&1 \
      || { cat "$out/log" >&2; problem "windows: the game failed with the default folder ($lang)"; continue; }
    local_data=$(find "$work/wine/drive_c/users" -path '*/AppData/Local/Flimble/prefs.json' | head -n 1)
    [ -n "$local_data" ] || problem "windows: no prefs.json in %LOCALAPPDATA%\\Flimble"
    local caption=BEST
    [ "$lang" = ru ] && caption=РЕКОРД
    jq -r '.. | .text? // empty' "$out/scene.json" | grep -qx "$caption" || problem "windows: with Windows in $lang the captions are not in $lang"
  done
  [ -n "${local_data:-}" ] && say "saves in %LOCALAPPDATA%\\Flimble; captions in the language Windows is set to (ru, en)"

  check_windows_window "$dir"
  check_windows_session_end "$dir"
}

# A logoff or a shutdown while the game plays in its window: Windows tells the program the session
# ends and then ends it; the game must close as a quit does first. Its window's place, which only
# the orderly close writes, shows that it did.
check_windows_session_end() {
  local dir=$1 data="$work/windows-session-data"
  mkdir -p "$data"
  end_wine_session
  WINEPREFIX="$work/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=" \
    xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
      "$1" "$2" --autoplay --frames 100000 --data-dir "$3" > "$4" 2>&1 &
      sleep 10
      "$1" wineboot --end-session
      wait' sh "$wine" "$dir/Flimble.exe" "$(winpath "$data")" "$work/windows-session.log" > /dev/null 2>&1 || true
  if [ -s "$data/window.json" ] && [ -s "$data/prefs.json" ]; then
    say "a logoff in the middle of play closes the game as a quit does (its window's place kept)"
  else
    cat "$work/windows-session.log" >&2 2>/dev/null || true
    problem "windows: at the end of the session the game was ended without its close"
  fi
}

# The headless runs' Wine session lingers for a few seconds with no display behind its desktop,
# and a window opened in it gets none: end it first.
end_wine_session() {
  local server
  server=$(dirname "$wine")/wineserver
  [ -x "$server" ] || server=$(command -v wineserver || true)
  if [ -n "$server" ]; then
    WINEPREFIX="$work/wine" "$server" -k 2>/dev/null || true
    WINEPREFIX="$work/wine" "$server" -w 2>/dev/null || true
  fi
}

# A few seconds in the window under a virtual X server, ending with a screenshot of the last frame.
check_windows_window() {
  local dir=$1 shot="$work/windows-window.png" info
  command -v xvfb-run >/dev/null || { problem "windows: the window run needs xvfb-run"; return; }
  end_wine_session
  xvfb-run -a -s "-screen 0 1280x1024x24" env WINEPREFIX="$work/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=" \
    "$wine" "$dir/Flimble.exe" --autoplay --frames 300 --data-dir "$(winpath "$work/windows-window-data")" \
    --screenshot "$(winpath "$shot")" > "$work/windows-window.log" 2>&1 \
    || { cat "$work/windows-window.log" >&2; problem "windows: the game did not run in its window"; return; }
  [ -s "$shot" ] || { problem "windows: the window run wrote no screenshot"; return; }
  info=$(inspect png "$shot")
  # A drawn frame has the backdrop, the rows, the ball and the captions: hundreds of colours.
  if [ "$(field colours <<< "$info")" -ge 100 ]; then
    say "played 300 frames in its window ($(field size <<< "$info"), $(field colours <<< "$info") colours in the last frame)"
  else
    problem "windows: the window's last frame looks blank ($(field colours <<< "$info") colours)"
  fi
  mkdir -p "$out_dir"
  cp "$shot" "$out_dir/windows-window.png"
}

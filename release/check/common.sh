# Shared by the release checks (sourced by release/check-release.sh): reporting, and the game as
# the JIT build plays it, which every release must play alike.

app_id=com.flimble.game
problems=0

say() { printf '  %s\n' "$*"; }
# problem MESSAGE: a failed check; the others still run, and the whole check fails at the end.
problem() { printf 'check-release: %s\n' "$*" >&2; problems=$((problems + 1)); }
fatal() { printf 'check-release: %s\n' "$*" >&2; exit 1; }
inspect() { python3 release/check/inspect.py "$@"; }
# field KEY: the value of one "key value" line that inspect printed.
field() { awk -v k="$1" '$1 == k { sub(/^[^ ]+ /, ""); print; exit }'; }

# The seeds, languages and length of the games compared; each plays menus, levels, a lost run
# and the continue.
play_cases=("11 en" "29 ru")
play_frames=4000

# reference_game: the JIT build's saves and scene dumps, made once, in $work/reference/SEED/.
reference_game() {
  [ -d "$work/reference" ] && return 0
  echo "building the JIT game for reference..."
  dotnet build host/Flimble.csproj -c Release -nologo -v quiet -o "$work/jit" > "$work/jit.log" 2>&1 \
    || { cat "$work/jit.log" >&2; fatal "the game does not build"; }
  local case seed lang
  for case in "${play_cases[@]}"; do
    read -r seed lang <<< "$case"
    mkdir -p "$work/reference/$seed"
    "$work/jit/Flimble" --headless --autoplay --frames "$play_frames" --seed "$seed" --lang "$lang" \
      --data-dir "$work/reference/$seed/data" --dump-scene "$work/reference/$seed/scene.json" \
      > "$work/reference/$seed/log" 2>&1 || { cat "$work/reference/$seed/log" >&2; fatal "the JIT game failed (seed $seed)"; }
  done
}

# play_reference_games WHO HOW TO_PATH GAME...: the release's game, the command GAME…, plays each
# case headless and must write what the JIT build wrote (HOW as for same_game below); TO_PATH turns
# a path of this system into the one the game is given.
play_reference_games() {
  local who=$1 how=$2 to_path=$3 case seed lang out
  shift 3
  reference_game
  for case in "${play_cases[@]}"; do
    read -r seed lang <<< "$case"
    out="$work/$who-play/$seed"
    mkdir -p "$out/data"
    "$@" --headless --autoplay --frames "$play_frames" --seed "$seed" --lang "$lang" \
      --data-dir "$("$to_path" "$out/data")" --dump-scene "$("$to_path" "$out/scene.json")" > "$out/log" 2>&1 \
      || { cat "$out/log" >&2; problem "$who: the game failed (seed $seed)"; continue; }
    same_game "$who" "$out" "$seed" "$how"
  done
}

# same_path PATH: a path as it stands, for a game on this very system.
same_path() { printf '%s' "$1"; }

# same_game WHO DIR SEED HOW: DIR holds data/prefs.json and scene.json of a release's game; HOW is
# "bytes" (the same system: every byte alike) or "json" (another system, whose line ends differ).
same_game() {
  local who=$1 dir=$2 seed=$3 how=$4 file a b
  for file in data/prefs.json scene.json; do
    a="$work/reference/$seed/$file"
    b="$dir/$file"
    [ -s "$b" ] || { problem "$who, seed $seed: no $file was written"; continue; }
    if [ "$how" = json ]; then
      jq -S . "$a" > "$a.sorted" && jq -S . "$b" > "$b.sorted" || { problem "$who, seed $seed: $file is not JSON"; continue; }
      a="$a.sorted"
      b="$b.sorted"
    fi
    if cmp -s "$a" "$b"; then
      say "seed $seed: $file as the JIT build's ($how, $(wc -c < "$b") bytes)"
    else
      problem "$who, seed $seed: $file differs from the JIT build's (<) in the release's (>):"
      diff "$a" "$b" | head -n 30 >&2 || true
    fi
  done
}

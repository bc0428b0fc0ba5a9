#!/usr/bin/env bash
# Where the native release's memory and threads go, beside the bare native window: both programs
# run in turn under one virtual X server, and a few seconds in (past the first frames, where the
# peak is reached) each one's resident memory is summed by mapping and its threads are counted
# by name.
#
#   bench/native-footprint.sh [--after SECONDS]     (default 2.5)
#
# It reads the programs that `bench/window-bench.sh --native` publishes into artifacts/bench-native/
# and publishes them the same way when they are not there. The figures are resident KiB
# (/proc/PID/smaps). The C heaps are told apart by thread: the one that opens the window (the
# main thread in the bare window, its own thread in the game) holds what Mesa's llvmpipe keeps,
# the textures among it; shaders compiled to machine code and the managed heap are in the rest.
set -euo pipefail
cd "$(dirname "$0")/.."

after=2.5
inner=false
while [ $# -gt 0 ]; do
  case "$1" in
    --after) after="$2"; shift 2 ;;
    --inner) inner=true; shift ;;
    *) echo "native-footprint: unknown option $1 (use --after SECONDS)" >&2; exit 2 ;;
  esac
done
case "$after" in ''|*[!0-9.]*) echo "native-footprint: --after takes a number of seconds" >&2; exit 2 ;; esac

game=artifacts/bench-native/game/Flimble
bare=artifacts/bench-native/bare/Flimble.BareWindow

if ! $inner; then
  command -v xvfb-run >/dev/null || { echo "native-footprint: needs xvfb-run (Debian: apt-get install xvfb xauth libgl1-mesa-dri)" >&2; exit 1; }
  echo "publishing the game and the bare window ahead of time (Release, linux-x64)..."
  bench/publish-native.sh game bare
  exec xvfb-run -a bash "$0" --inner --after "$after"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# sample NAME CMD...: runs the program long enough to be sampled, keeps its smaps, status and thread names.
sample() {
  local name=$1; shift
  "$@" > /dev/null 2> "$work/$name.err" &
  local pid=$!
  sleep "$after"
  if ! cp "/proc/$pid/smaps" "$work/$name.smaps" 2>/dev/null; then
    echo "native-footprint: $name ended before it could be sampled:" >&2; cat "$work/$name.err" >&2; exit 1
  fi
  cp "/proc/$pid/status" "$work/$name.status"
  cat /proc/"$pid"/task/*/comm > "$work/$name.threads" 2>/dev/null || true
  wait "$pid" || { echo "native-footprint: $name failed:" >&2; cat "$work/$name.err" >&2; exit 1; }
}

# Long enough to outlast the sampling at 60 frames a second.
frames=$(awk -v s="$after" 'BEGIN { printf "%d", (s + 2) * 60 }')
sample bare "$bare" --frames "$frames"
sample game "$game" --frames "$frames" --autoplay --data-dir "$(mktemp -d "$work/data.XXXXXX")"

# categories FILE: "category kib" lines, resident memory summed by what each mapping is.
categories() {
  awk '
    # A thread\x27s own C heap (a glibc arena) is a mapping on a 64 MiB boundary (the low 26 bits of
    # its address 0) followed at once by the unused rest of those 64 MiB, reserved and inaccessible,
    # up to the next boundary.
    function aligned(address,   n) {
      n = length(address)
      return substr(address, n - 5) == "000000" && index("048c", substr(address, n - 6, 1)) > 0
    }
    function category(name, arena) {
      if (name == "[heap]") return "anonymous: the main thread\x27s C heap"
      if (name == "" && arena) return "anonymous: other threads\x27 C heaps"
      if (name == "") return "anonymous: the rest (managed heap, stacks, code, frame buffers)"
      if (name ~ /\/Flimble(\.BareWindow)?$/) return "the executable"
      if (name ~ /libraylib/) return "raylib"
      if (name ~ /libLLVM/) return "Mesa: LLVM"
      if (name ~ /\/dri\//) return "Mesa: driver"
      if (name ~ /pulse|libasound|libsndfile|libFLAC|libvorbis|libogg|libopus|libmpg123|libmp3lame|libdbus|libsystemd|libgcrypt|libgpg-error|libasyncns/) return "sound: libpulse, ALSA and what they load"
      if (name ~ /\.so/) return "other shared libraries"
      return "other"
    }
    # A mapping is settled once the next one is seen: that tells whether it is an arena.
    function settle(next_start, next_end, next_perms) {
      if (have) sum[category(pname, pname == "" && aligned(pstart) && pend == next_start && next_perms == "---p" && aligned(next_end))] += prss
      have = 0
    }
    /^[0-9a-f]+-[0-9a-f]+ / {
      split($1, range, "-")
      settle(range[1], range[2], $2)
      pname = (NF >= 6) ? $6 : ""; pstart = range[1]; pend = range[2]; prss = 0; have = 1
      next
    }
    /^Rss:/ { prss = $2 }
    END {
      settle("", "", "")
      for (c in sum) print c "\t" sum[c]
    }' "$1"
}

categories "$work/bare.smaps" > "$work/bare.cat"
categories "$work/game.smaps" > "$work/game.cat"
status() { awk -v k="$2" '$1 == k ":" { print $2 }' "$work/$1.status"; }

echo "resident memory ${after} s in, KiB (/proc/PID/smaps, by mapping)"
awk -F '\t' '
  FNR == NR { b[$1] = $2; seen[$1] = 1; next }
  { g[$1] = $2; seen[$1] = 1 }
  END {
    printf "%-62s %10s %10s %10s\n", "", "bare", "game", "game-bare"
    for (c in seen) rows[++n] = c
    # Largest difference first.
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++)
      if (g[rows[j]] - b[rows[j]] > g[rows[i]] - b[rows[i]]) { t = rows[i]; rows[i] = rows[j]; rows[j] = t }
    for (i = 1; i <= n; i++) { c = rows[i]; printf "%-62s %10d %10d %+10d\n", c, b[c], g[c], g[c] - b[c]; tb += b[c]; tg += g[c] }
    printf "%-62s %10d %10d %+10d\n", "total", tb, tg, tg - tb
  }' "$work/bare.cat" "$work/game.cat"
printf "%-62s %10s %10s\n" "peak (VmHWM)" "$(status bare VmHWM)" "$(status game VmHWM)"
echo
echo "threads by name"
sort "$work/bare.threads" | uniq -c | awk '{ n = $1; $1 = ""; sub(/^ /, ""); print $0 "\t" n }' > "$work/bare.names"
sort "$work/game.threads" | uniq -c | awk '{ n = $1; $1 = ""; sub(/^ /, ""); print $0 "\t" n }' > "$work/game.names"
awk -F '\t' '
  # A thread takes the name of the thread that started it: raylib and Mesa name few of theirs.
  function key(s) { return (s ~ /^llvmpipe-/) ? "llvmpipe-N" : s }
  FNR == NR { b[key($1)] += $2; seen[key($1)] = 1; next }
  { g[key($1)] += $2; seen[key($1)] = 1 }
  END {
    printf "%-62s %10s %10s\n", "", "bare", "game"
    for (c in seen) { printf "%-62s %10d %10d\n", c, b[c], g[c]; tb += b[c]; tg += g[c] }
    printf "%-62s %10d %10d\n", "total", tb, tg
  }' "$work/bare.names" "$work/game.names"

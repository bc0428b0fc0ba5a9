#!/usr/bin/env bash
# Writes host/method-order.txt: the managed methods that the native release runs from its start
# through its first few seconds of play, which the Linux publish lays out together at the front of
# the executable's code (see host/Flimble.csproj and docs/PERFORMANCE.md, "The code the start runs,
# laid out together").
#
#   bench/method-order.sh [--frames N] [--fresh]     (default 200 frames; some 15 minutes)
#
# The game is published as the release is, then run twice under valgrind's callgrind (once with the
# autoplayer, once left on its menu) in a virtual X server, and every instruction it executed in
# the executable is mapped to its method through the symbols of Flimble.dbg. The list only decides
# where methods lie, never what they do: a method it misses or names no longer is laid out with the
# rest, as before. What runs only at the real pace (the frame pacer's wait, a time-out) is not seen
# under valgrind, so the game is then published with that list and run three times more at full
# speed under perf, which records the first touch of each block of code; a method found outside
# the list is added, and that pass is repeated (up to three times) until it finds none. Runs differ
# (the window's play goes by the real time between frames, so a slow run under valgrind can lose a
# run that a fast one wins): what a run finds is added to the list there is, so that running it
# again only makes the list more complete; --fresh starts from an empty list instead, dropping
# methods the game no longer runs at start. Make the list again after large changes to what the
# start runs.
# Needs valgrind, perf, python3, binutils' nm and readelf, and what the native publish needs
# (Debian: apt-get install valgrind linux-perf python3 binutils xvfb xauth libgl1-mesa-dri).
set -euo pipefail
cd "$(dirname "$0")/.."

frames=200
fresh=false
while [ $# -gt 0 ]; do
  case "$1" in
    --frames) frames="$2"; shift 2 ;;
    --fresh) fresh=true; shift ;;
    *) echo "method-order: unknown option $1 (use --frames N, --fresh)" >&2; exit 2 ;;
  esac
done
case "$frames" in ''|*[!0-9]*|0) echo "method-order: --frames takes a whole number above 0" >&2; exit 2 ;; esac
for tool in valgrind perf python3 nm readelf xvfb-run; do
  command -v "$tool" >/dev/null || { echo "method-order: needs $tool (Debian: apt-get install valgrind linux-perf python3 binutils xvfb xauth libgl1-mesa-dri)" >&2; exit 1; }
done

echo "publishing the game (Release, linux-x64)..."
bench/publish-native.sh game
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if $fresh || [ ! -f host/method-order.txt ]; then : > "$work/listed"; else cp host/method-order.txt "$work/listed"; fi
# valgrind cannot read the native debug file; the executable runs without it, and its symbols are
# read from it afterwards.
cp -r artifacts/bench-native/game "$work/game"
rm "$work/game/Flimble.dbg"

# trace NAME ARGS...: one run under callgrind, every executed instruction's address kept.
trace() {
  local name=$1; shift
  echo "tracing $frames frames ($name)..."
  xvfb-run -a valgrind --tool=callgrind --dump-instr=yes --compress-strings=no --compress-pos=no \
    --callgrind-out-file="$work/$name.out" "$work/game/Flimble" --frames "$frames" --data-dir "$(mktemp -d "$work/data.XXXXXX")" "$@" \
    > "$work/$name.log" 2>&1 || { echo "method-order: the run under valgrind failed:" >&2; tail -20 "$work/$name.log" >&2; exit 1; }
}
trace play --autoplay
trace menu

python3 - artifacts/bench-native/game/Flimble.dbg "$work/listed" host/method-order.txt "$work/play.out" "$work/menu.out" <<'EOF'
import bisect, re, subprocess, sys
dbg, listed, out, traces = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4:]
# valgrind loads a position-independent executable at this address; the code it cannot tie to the
# executable's few exported symbols is reported under "???" at its loaded address.
load_base = 0x108000
sections = subprocess.run(["readelf", "-SW", dbg], capture_output=True, text=True, check=True).stdout
m = re.search(r"__managedcode\s+\S+\s+([0-9a-f]+)\s+\S+\s+([0-9a-f]+)", sections)
if not m: sys.exit("method-order: no managed code section in " + dbg)
lo = int(m.group(1), 16); hi = lo + int(m.group(2), 16)
executed = set()
for trace in traces:
    ours = relative = False
    for line in open(trace):
        if line.startswith("ob="):
            name = line[3:].strip()
            relative = name.endswith("/Flimble")
            ours = relative or name == "???"
        elif ours and line.startswith("0x"):
            address = int(line.split()[0], 16) - (0 if relative else load_base)
            if lo <= address < hi: executed.add(address)
symbols = []
for line in subprocess.run(["nm", "-n", "--defined-only", dbg], capture_output=True, text=True, check=True).stdout.splitlines():
    parts = line.split(" ", 2)
    # Labels of the section's bounds name no method.
    if len(parts) == 3 and parts[1] in "tT" and lo <= int(parts[0], 16) < hi and not parts[2].startswith(("__start_", "__stop_")):
        symbols.append((int(parts[0], 16), parts[2]))
starts = [s[0] for s in symbols]
methods = set()
for address in executed:
    i = bisect.bisect_right(starts, address) - 1
    if i >= 0: methods.add(symbols[i][1])
if len(methods) < 500: sys.exit(f"method-order: only {len(methods)} methods found executed; the trace did not reach the game")
before = set(open(listed).read().split())
with open(out, "w") as f: f.writelines(name + "\n" for name in sorted(before | methods))
print(f"method-order: {len(methods)} methods seen under valgrind, {len(methods - before)} of them new; {len(before | methods)} in the list")
EOF

# The second pass: the list in place, at full speed. A page fault on code is the first touch of
# the block it lies in; one in a method outside the list means the list missed that method. Only
# the first such method of each block shows, so the pass is repeated while it finds any.
for pass in 1 2 3; do
  echo "publishing the game with the list, and recording its first touches of code (pass $pass)..."
  bench/publish-native.sh game
  : > "$work/faults.txt"
  for run in 1 2 3; do
    xvfb-run -a perf record -q -e page-faults -c 1 -d -o "$work/faults$run.data" \
      artifacts/bench-native/game/Flimble --frames "$frames" --autoplay --data-dir "$(mktemp -d "$work/data.XXXXXX")" \
      > "$work/faults$run.log" 2>&1 || { echo "method-order: the run under perf failed:" >&2; tail -20 "$work/faults$run.log" >&2; exit 1; }
    perf script -i "$work/faults$run.data" -F addr,ip,sym,dso 2>/dev/null >> "$work/faults.txt"
  done
  found=$(python3 - host/method-order.txt "$work/faults.txt" artifacts/bench-native/game/Flimble.dbg <<'EOF'
import re, subprocess, sys
order, faults, dbg = sys.argv[1], sys.argv[2], sys.argv[3]
listed = set(open(order).read().split())
# Only managed methods can be laid out; the runtime's own code is linked as it comes.
sections = subprocess.run(["readelf", "-SW", dbg], capture_output=True, text=True, check=True).stdout
m = re.search(r"__managedcode\s+\S+\s+([0-9a-f]+)\s+\S+\s+([0-9a-f]+)", sections)
lo = int(m.group(1), 16); hi = lo + int(m.group(2), 16)
managed = set()
for text in subprocess.run(["nm", "--defined-only", dbg], capture_output=True, text=True, check=True).stdout.splitlines():
    parts = text.split(" ", 2)
    if len(parts) == 3 and parts[1] in "tT" and lo <= int(parts[0], 16) < hi: managed.add(parts[2])
line = re.compile(r"\s*([0-9a-f]+)\s+(.*?) \((\S+)\)\s+([0-9a-f]+)\s+(.*?) \((\S+)\)\s*$")
missed = set()
for text in open(faults):
    m = line.match(text)
    # An instruction fetch: the address that faulted is the one executed, in the game's own file.
    if m and m.group(1) == m.group(4) and m.group(3).endswith("/Flimble") and m.group(2) not in listed \
            and m.group(2) in managed and not m.group(2).startswith(("__start_", "__stop_")):
        missed.add(m.group(2))
with open(order, "w") as f: f.writelines(name + "\n" for name in sorted(listed | missed))
print(len(missed))
EOF
)
  echo "method-order: $found more found at full speed, $(wc -l < host/method-order.txt) in the list"
  [ "$found" -gt 0 ] || break
done

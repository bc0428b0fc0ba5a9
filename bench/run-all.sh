#!/usr/bin/env bash
# Every benchmark figure in one go, ending with one table of each figure beside its target:
# the frame costs, steady frames, the worst level builds (with the JIT and ahead of time) and the
# allocations (bench/Flimble.Bench), the play digests, the window's frame against the bare baseline, the native release's start-up
# and peak memory against the bare native window, and the 60 fps pacing on a busy machine.
#
#   bench/run-all.sh            the figures as docs/PERFORMANCE.md reports them (some 8 minutes)
#   bench/run-all.sh --quick    shorter runs: enough to see a change lose ground, not for figures
#
# It exits with 1 when a figure misses its target or a step fails. Each step's full output is
# kept in artifacts/bench-run-all/ (named at the end). The figures depend on what else the machine
# is doing, so this is not part of CI: run it on as quiet a machine as you can, and compare runs
# taken alike.
set -uo pipefail
cd "$(dirname "$0")/.."

quick=false
for arg in "$@"; do
  case "$arg" in
    --quick) quick=true ;;
    *) echo "run-all: unknown option $arg (use --quick)" >&2; exit 2 ;;
  esac
done

# The digests of 36 000 frames of autoplay at levels 1 and 30. A change that is meant to leave the
# game alone leaves them; one that changes the play on purpose updates them here and in
# docs/PERFORMANCE.md.
digest_level1=3159537146cc5ce7
digest_level30=fcc501d6dac89567

logs=artifacts/bench-run-all/$(date -u +%Y%m%d-%H%M%S)
mkdir -p "$logs"
table="$logs/table.txt"
: > "$table"
quick_flag=()
$quick && quick_flag=(--quick)

# step NAME COMMAND...: runs one benchmark, its output to a log of its own; says how it went.
step() {
  local name=$1; shift
  local started=$SECONDS
  printf '%-24s ' "$name"
  "$@" > "$logs/$name.log" 2>&1
  local rc=$?
  printf 'exit %d after %d s\n' "$rc" $((SECONDS - started))
  return $rc
}

# figures NAME AFTER: the lines of a step's log after the first one that starts with AFTER.
figures() {
  awk -v mark="$2" 'found && NF { print } index($0, mark) == 1 { found = 1 }' "$logs/$1.log"
}

# add NAME LINES: puts a step's figure lines in the table, or says that it gave none.
add() {
  local name=$1 lines=$2
  if [ -z "$lines" ]; then
    printf '%-16s %s\n' "$name" "gave no figures (see $logs/$name.log)  MISSED" >> "$table"
  else
    sed "s/^/$(printf '%-16s ' "$name")/" <<< "$lines" >> "$table"
  fi
}

echo "benchmarks$($quick && echo ' (quick)'), logs in $logs; load average now: $(cut -d' ' -f1-3 /proc/loadavg)"
# Without build servers: the compiler server a build leaves behind went on working for minutes
# beside the measured runs.
if ! step build dotnet build bench/Flimble.Bench/Flimble.Bench.csproj -c Release -nologo -v quiet --disable-build-servers; then
  echo "run-all: the benchmarks do not build (see $logs/build.log)" >&2
  exit 1
fi

bench() { dotnet run -c Release --no-build --project bench/Flimble.Bench -- "$@"; }
for command in play steady generate-tail alloc; do
  step "$command" bench "$command" "${quick_flag[@]}"
  add "$command" "$(figures "$command" '== figures against targets ==')"
done

step generate-native bench/generate-native.sh
add generate-native "$(figures generate-native '== figures against targets ==')"

step digest bench digest
for pair in "1 $digest_level1" "30 $digest_level30"; do
  set -- $pair
  got=$(sed -n "s/^level $1, [0-9]* frames: digest \([0-9a-f]*\);.*/\1/p" "$logs/digest.log")
  verdict=MISSED; [ "$got" = "$2" ] && verdict=met
  printf '%-16s %-48s %16s  target %s  %s\n' digest "the play's digest, level $1" "${got:-none}" "$2" "$verdict" >> "$table"
done

if $quick; then window=(--runs 3 --frames 300); native=(--runs 5 --frames 120); load=(--runs 3 --frames 400)
else window=(--runs 5 --frames 600); native=(--runs 9 --frames 120); load=(--runs 5 --frames 600); fi
step window bench/window-bench.sh "${window[@]}"
add window "$(figures window 'figure ')"
step native bench/window-bench.sh --native "${native[@]}"
# These runs are short, for start-up and memory: the pacing is judged by the runs above and below.
add native "$(figures native 'figure ' | grep -v -e '^(a) frames per second' -e '^    frames late')"
step under-load bench/paced-under-load.sh "${load[@]}"
add under-load "$(figures under-load 'figure ')"

echo
echo "== every figure beside its target (load average now: $(cut -d' ' -f1-3 /proc/loadavg)) =="
cat "$table"
if grep -qE 'MISSED|NO VERDICT' "$table"; then
  echo
  echo "run-all: a figure missed its target (marked above); the logs are in $logs"
  exit 1
fi
echo
echo "run-all: every figure within its target"

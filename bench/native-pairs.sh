#!/usr/bin/env bash
# Two or more native builds of the game beside the bare native window, taking turns under one
# virtual X server: each round runs every program once, in an order that moves by one each round,
# so that no build always runs first or on a warmer machine. A few milliseconds between two builds
# of the game are below what `bench/window-bench.sh --native` can tell apart, since each of its
# runs compares with its own bare window; here the builds are compared round by round.
#
#   bench/native-pairs.sh [--rounds N] NAME=DIR [NAME=DIR ...]
#
# Each DIR holds a published game (`dotnet publish host/Flimble.csproj -c Release -r linux-x64
# -o DIR`). The bare window is published first into artifacts/bench-native/bare/
# (bench/publish-native.sh), as `bench/window-bench.sh --native` does. Prints, per program, the median time
# from process start to the first frame and the median peak memory (VmHWM), then, per build, the
# per-round ratios to the bare window and to the first build (minimum / median / maximum).
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=20
inner=false
builds=()
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds="$2"; shift 2 ;;
    --inner) inner=true; shift ;;
    *=*) builds+=("$1"); shift ;;
    *) echo "native-pairs: unknown option $1 (use --rounds N NAME=DIR ...)" >&2; exit 2 ;;
  esac
done
case "$rounds" in ''|*[!0-9]*|0) echo "native-pairs: --rounds takes a whole number above 0" >&2; exit 2 ;; esac
[ ${#builds[@]} -ge 1 ] || { echo "native-pairs: name at least one build, as NAME=DIR" >&2; exit 2; }
for b in "${builds[@]}"; do
  name=${b%%=*}; dir=${b#*=}
  case "$name" in ''|bare|*[!A-Za-z0-9_-]*) echo "native-pairs: '$name' cannot name a build (letters, digits, - and _; not 'bare')" >&2; exit 2 ;; esac
  [ -x "$dir/Flimble" ] || { echo "native-pairs: no published game in $dir (no $dir/Flimble)" >&2; exit 2; }
done

bare=artifacts/bench-native/bare/Flimble.BareWindow
if ! $inner; then
  command -v xvfb-run >/dev/null || { echo "native-pairs: needs xvfb-run (Debian: apt-get install xvfb xauth libgl1-mesa-dri)" >&2; exit 1; }
  echo "publishing the bare window ahead of time (Release, linux-x64)..."
  bench/publish-native.sh bare
  exec xvfb-run -a bash "$0" --inner --rounds "$rounds" "${builds[@]}"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
results="$work/results"
: > "$results"
names=(bare)
declare -A program=([bare]="$bare")
for b in "${builds[@]}"; do names+=("${b%%=*}"); program[${b%%=*}]="${b#*=}/Flimble"; done

# run NAME ROUND: one paced run of 120 frames; appends "name round startup_ms vmhwm_kb".
run() {
  local name=$1 round=$2 err="$work/err"
  local -a cmd
  if [ "$name" = bare ]; then cmd=("${program[$name]}" --frames 120)
  else cmd=("${program[$name]}" --frame-stats --frames 120 --autoplay --data-dir "$(mktemp -d "$work/data.XXXXXX")"); fi
  # The subshell reads the clock and becomes the program: no fork between the two.
  ( printf '%s\n' "${EPOCHREALTIME/[.,]/}" > "$work/t0"; exec "${cmd[@]}" ) > /dev/null 2> "$err" \
    || { echo "native-pairs: $name (round $round) failed:" >&2; cat "$err" >&2; exit 1; }
  local line first hwm
  line=$(grep '^frame-stats:' "$err" | tail -n 1) || { echo "native-pairs: $name printed no figures:" >&2; cat "$err" >&2; exit 1; }
  first=$(sed -n 's/.* first_frame_unix_us=\([^ ]*\).*/\1/p' <<< "$line")
  hwm=$(sed -n 's/.* vmhwm_kb=\([^ ]*\).*/\1/p' <<< "$line")
  echo "$name $round $(( (first - $(cat "$work/t0")) / 1000 )) $hwm" >> "$results"
}

echo "load average at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
count=${#names[@]}
for round in $(seq 1 "$rounds"); do
  for k in $(seq 0 $((count - 1))); do run "${names[$(( (round + k) % count ))]}" "$round"; done
  printf '  round %d of %d done\n' "$round" "$rounds"
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

first_build=${names[1]}
awk -v first="$first_build" -v order="${names[*]}" '
  function median(list,   n, i, j, t, v) {
    n = split(list, v, " ")
    for (i = 2; i <= n; i++) for (j = i; j > 1 && v[j - 1] + 0 > v[j] + 0; j--) { t = v[j]; v[j] = v[j - 1]; v[j - 1] = t }
    return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
  }
  function spread(list,   n, i, lo, hi, v) {
    n = split(list, v, " "); lo = hi = v[1]
    for (i = 2; i <= n; i++) { if (v[i] + 0 < lo + 0) lo = v[i]; if (v[i] + 0 > hi + 0) hi = v[i] }
    return sprintf("%.3f / %.3f / %.3f", lo, median(list), hi)
  }
  { start[$1, $2] = $3; peak[$1, $2] = $4; seen[$2] = 1; times[$1] = times[$1] " " $3; peaks[$1] = peaks[$1] " " $4 / 1024 }
  END {
    n = split(order, names, " ")
    printf "%-12s %26s %26s\n", "", "start to first frame, ms", "peak memory, MiB"
    for (i = 1; i <= n; i++) printf "%-12s %26.0f %26.1f\n", names[i], median(times[names[i]]), median(peaks[names[i]])
    printf "\nper round, min / median / max:\n"
    for (i = 2; i <= n; i++) {
      against[1] = "bare"; against[2] = first
      for (k = 1; k <= (names[i] == first ? 1 : 2); k++) {
        rs = ""; rm = ""
        for (r in seen) { rs = rs " " start[names[i], r] / start[against[k], r]; rm = rm " " peak[names[i], r] / peak[against[k], r] }
        printf "%-24s start %s   peak %s\n", names[i] " ÷ " against[k], spread(rs), spread(rm)
      }
    }
  }' "$results"

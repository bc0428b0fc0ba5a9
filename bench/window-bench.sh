#!/usr/bin/env bash
# Window figures of the game beside a bare raylib program that draws as many shapes and labels a
# frame (bench/Flimble.Baseline): frame rate at the normal 60 fps pacing, frame time with the
# frame limit off, time from process start to the first drawn frame, and peak memory (VmHWM).
# Both run under one virtual X server, taking turns, so that they share the machine's state.
#
#   bench/window-bench.sh [--runs N] [--frames N]     (defaults: 5 runs of 600 frames each)
#   bench/window-bench.sh --native [...]              the native release beside a bare window
#   bench/window-bench.sh --paced-only [...]          only the runs at 60 fps pacing
#   bench/window-bench.sh --load N [...]              with N busy processes running meanwhile
#
# With --load the script keeps N processes spinning on the processor while it measures (started
# after the builds, ended with the script), a load that repeats from run to run. Choose N so that
# the bare program still holds its 60 frames a second: the figure is then whether the game holds
# them too. bench/paced-under-load.sh does this for the native release.
#
# With --native both programs are published ahead of time, as the release is: the game's native
# executable, and bench/Flimble.BareWindow, which only opens the window and clears it. Start-up
# and peak memory are then the figures to read (targets 1.05 and 1.10 times the bare window).
#
# The game is measured without changing what it does: --frame-stats makes its window host write
# one line of figures to standard error when the window closes, --unlimited-fps
# lifts its frame limit. The baseline writes the same line itself. The start-up time is taken
# from outside, from the moment this script hands the process over (bash's clock just before
# exec) to the first frame's end as the program reports it. docs/PERFORMANCE-window.md has the
# figures measured and how to read them.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=5
frames=600
inner=false
native=false
paced_only=false
load=0
while [ $# -gt 0 ]; do
  case "$1" in
    --native) native=true; shift ;;
    --runs) runs="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    --inner) inner=true; shift ;;
    --paced-only) paced_only=true; shift ;;
    --load) load="$2"; shift 2 ;;
    *) echo "window-bench: unknown option $1 (use --runs N, --frames N, --native, --paced-only, --load N)" >&2; exit 2 ;;
  esac
done
case "$runs$frames$load" in *[!0-9]*) echo "window-bench: --runs, --frames and --load take whole numbers" >&2; exit 2 ;; esac
if [ "$frames" -le 60 ]; then echo "window-bench: --frames must be above the 60 frames of warm-up" >&2; exit 2; fi

game=host/bin/Release/net10.0/Flimble
baseline=bench/Flimble.Baseline/bin/Release/net10.0/Flimble.Baseline
start_target=1.5
memory_target=1.5
frame_target=1.05
if $native; then
  game=artifacts/bench-native/game/Flimble
  baseline=artifacts/bench-native/bare/Flimble.BareWindow
  start_target=1.05
  memory_target=1.10
fi

passed=(--load "$load")
$paced_only && passed+=(--paced-only)
# Builds run without build servers, which would otherwise go on working beside the measured runs.
if ! $inner; then
  command -v xvfb-run >/dev/null || { echo "window-bench: needs xvfb-run (Debian: apt-get install xvfb xauth libgl1-mesa-dri)" >&2; exit 1; }
  if $native; then
    echo "publishing the game and the bare window ahead of time (Release, linux-x64)..."
    bench/publish-native.sh game bare
    exec xvfb-run -a bash "$0" --inner --native --runs "$runs" --frames "$frames" "${passed[@]}"
  fi
  echo "building the game and the baseline (Release)..."
  dotnet build host/Flimble.csproj -c Release -nologo -v quiet --disable-build-servers >/dev/null || { echo "window-bench: the game does not build" >&2; exit 1; }
  dotnet build bench/Flimble.Baseline/Flimble.Baseline.csproj -c Release -nologo -v quiet --disable-build-servers >/dev/null || { echo "window-bench: the baseline does not build" >&2; exit 1; }
  exec xvfb-run -a bash "$0" --inner --runs "$runs" --frames "$frames" "${passed[@]}"
fi

work=$(mktemp -d)
busy=()
trap 'for p in "${busy[@]}"; do kill "$p" 2>/dev/null; done; rm -rf "$work"' EXIT
results="$work/results"
: > "$results"

# run NAME MODE I: one run of one program; appends "name mode fps mean median startup_ms vmhwm_kb late_pct run".
run() {
  local name=$1 mode=$2 i=$3 err="$work/$1-$2-$3.err" t0="$work/$1-$2-$3.t0"
  local -a cmd
  if [ "$name" = game ]; then
    cmd=("$game" --frame-stats --frames "$frames" --autoplay --data-dir "$(mktemp -d "$work/data.XXXXXX")")
    [ "$mode" = unlimited ] && cmd+=(--unlimited-fps)
  else
    cmd=("$baseline" --frames "$frames")
    [ "$mode" = unlimited ] && cmd+=(--unlimited)
  fi
  # The subshell reads the clock and becomes the program: no fork between the two.
  ( printf '%s\n' "${EPOCHREALTIME/[.,]/}" > "$t0"; exec "${cmd[@]}" ) > /dev/null 2> "$err" \
    || { echo "window-bench: $name ($mode, run $i) failed:" >&2; cat "$err" >&2; exit 1; }
  local line
  line=$(grep '^frame-stats:' "$err" | tail -n 1) || { echo "window-bench: $name printed no figures:" >&2; cat "$err" >&2; exit 1; }
  field() { sed -n "s/.* $1=\([^ ]*\).*/\1/p" <<< "$line"; }
  local first start
  first=$(field first_frame_unix_us)
  start=$(cat "$t0")
  printf '%s %s %s %s %s %s %s %s %s\n' "$name" "$mode" "$(field fps)" "$(field mean_ms)" "$(field median_ms)" \
    "$(( (first - start) / 1000 ))" "$(field vmhwm_kb)" "$(field late_pct)" "$i" >> "$results"
}

for _ in $(seq 1 "$load"); do ( while :; do :; done ) & busy+=($!); done
[ "$load" -gt 0 ] && echo "load: $load busy processes on $(nproc) cores"
modes="paced unlimited"
$paced_only && modes=paced
echo "measuring: $runs runs of $frames frames each, per program and pacing (first 60 frames are warm-up)"
for mode in $modes; do
  for i in $(seq 1 "$runs"); do
    # Taking turns, and swapping who goes first, so that neither always runs on a warmer machine.
    if [ $((i % 2)) -eq 1 ]; then run baseline "$mode" "$i"; run game "$mode" "$i"
    else run game "$mode" "$i"; run baseline "$mode" "$i"; fi
    printf '  %s run %d of %d done\n' "$mode" "$i" "$runs"
  done
done

# median NAME MODE COLUMN: the median of one column over the runs of one program and pacing
# (MODE "all" takes both pacings).
median() {
  awk -v n="$1" -v m="$2" -v c="$3" '$1 == n && (m == "all" || $2 == m) { print $c }' "$results" | sort -g |
    awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

b_fps=$(median baseline paced 3); g_fps=$(median game paced 3)
b_mean=$(median baseline unlimited 4); g_mean=$(median game unlimited 4)
b_med=$(median baseline unlimited 5); g_med=$(median game unlimited 5)
# Start-up and memory are taken from the runs of both pacings: the frame limit only ever waits
# after a frame shorter than a sixtieth of a second, and the first frames of both programs are
# longer, so it plays no part up to the first frame; twice the runs steady the median.
b_start=$(median baseline all 6); g_start=$(median game all 6)
b_mem=$(median baseline all 7); g_mem=$(median game all 7)
b_late=$(median baseline paced 8); g_late=$(median game paced 8)
# Under load, the pairs of runs in which the baseline held 59.5 frames a second: how many, and
# the median of the game's frames a second in them.
held=$(awk '$2 == "paced" { f[$1, $9] = $3; runs[$9] = 1 } END { for (i in runs) if (f["baseline", i] >= 59.5) print f["game", i] }' "$results" | sort -g)
held_runs=$(grep -c . <<< "$held" || true)
held_fps=$(awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }' <<< "$held")

echo
echo "raw figures (program pacing fps mean_ms median_ms start_to_first_frame_ms vmhwm_kb late_pct run):"
sed 's/^/  /' "$results"
echo
awk -v runs="$runs" -v frames="$frames" \
    -v bf="$b_fps" -v gf="$g_fps" -v bm="$b_mean" -v gm="$g_mean" -v bd="$b_med" -v gd="$g_med" \
    -v bs="$b_start" -v gs="$g_start" -v bk="$b_mem" -v gk="$g_mem" -v st="$start_target" -v mt="$memory_target" -v ft="$frame_target" -v native="$native" \
    -v bl="$b_late" -v gl="$g_late" -v load="$load" -v paced_only="$paced_only" -v hr="$held_runs" -v hf="$held_fps" 'BEGIN {
  printf "window figures: medians of %d runs of %d frames (%d measured) per program and pacing;\n", runs, frames, frames - 60
  if (load > 0) printf "with %d busy processes running meanwhile\n", load
  else if (paced_only != "true") printf "start-up and memory over the runs of both pacings\n"
  printf "%-44s %10s %10s %8s  %-14s %s\n", "figure", "baseline", "game", "ratio", "target", "result"
  if (load > 0) {
    # Under load the game is held to what the bare program manages, pair by pair: a run in which
    # the baseline fell short of 59.5 says nothing about the game.
    ok = hr == 0 ? "NO VERDICT (the baseline never held 59.5: use fewer busy processes)" : (hf >= 59.5 ? "met" : "MISSED")
    printf "%-44s %10.2f %10.2f %8s  %-14s %s\n", "    frames per second at 60 fps, " load " busy", bf, gf, "-", "(shown only)", ""
    printf "%-44s %10s %10s %8s  %-14s %s\n", "(e) the game where the baseline held 59.5", hr " of " runs, (hr == 0 ? "-" : sprintf("%.2f", hf)), "-", ">= 59.5", ok
    printf "%-44s %10.2f %10.2f %8s  %-14s %s\n", "    frames late (over 20.8 ms apart), %", bl, gl, "-", "(shown only)", ""
    exit
  }
  # The game is judged; the bare program, which keeps the pacing raylib gives, shows what the machine
  # allowed: when it fell short too, a game that also fell short says nothing.
  ok = gf >= 59 ? "met" : (bf < 59 ? "NO VERDICT (the baseline fell short too: the machine is busy)" : "MISSED")
  printf "%-44s %10.2f %10.2f %8s  %-14s %s\n", "(a) frames per second at 60 fps pacing", bf, gf, "-", "game >= 59", ok
  printf "%-44s %10.2f %10.2f %8s  %-14s %s\n", "    frames late (over 20.8 ms apart), %", bl, gl, "-", "(shown only)", ""
  if (paced_only == "true") exit
  # Beside a window that draws nothing, the frame time says only what drawing costs.
  r = gm / bm; if (native != "true") printf "%-44s %10.3f %10.3f %8.2f  %-14s %s\n", "(b) mean frame time, frame limit off (ms)", bm, gm, r, "ratio <= " ft, (r <= ft ? "met" : "MISSED")
  else printf "%-44s %10.3f %10.3f %8.2f  %-14s %s\n", "    mean frame time, frame limit off (ms)", bm, gm, r, "(shown only)", ""
  r = gd / bd; printf "%-44s %10.3f %10.3f %8.2f  %-14s %s\n", "    median frame time, frame limit off (ms)", bd, gd, r, "(shown only)", ""
  r = gs / bs; printf "%-44s %10.0f %10.0f %8.2f  %-14s %s\n", "(c) process start to first drawn frame (ms)", bs, gs, r, "ratio <= " st, (r <= st ? "met" : "MISSED")
  r = gk / bk; printf "%-44s %10.1f %10.1f %8.2f  %-14s %s\n", "(d) peak memory, VmHWM (MiB)", bk / 1024, gk / 1024, r, "ratio <= " mt, (r <= mt ? "met" : "MISSED")
}'

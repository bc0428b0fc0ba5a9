#!/usr/bin/env bash
# Does the game keep its 60 frames a second on a busy machine? The native release and the bare
# native window take turns at the normal 60 fps pacing while a number of processes keep the
# processor busy; each reports its frames a second and the share of frames that came late (more
# than a quarter over a sixtieth of a second after the one before). The target: the game holds 60
# wherever the bare window does.
#
#   bench/paced-under-load.sh [--busy N] [--runs N] [--frames N]
#
# --busy is the number of busy processes, by default half the cores (7 on a 15-core machine),
# where the bare window holds 60 even with other work on the machine. With three quarters busy it
# holds 59.5 only in most runs when the machine has other work, and with every core busy not at
# all; a run in which it falls short is left out of the verdict, and with none left the run says
# that it cannot judge the game. The runs and the load are bench/window-bench.sh's (--native
# --paced-only --load N); this only picks the load.
set -euo pipefail
cd "$(dirname "$0")/.."

busy=$(( $(nproc) / 2 ))
runs=5
frames=600
while [ $# -gt 0 ]; do
  case "$1" in
    --busy) busy="$2"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    *) echo "paced-under-load: unknown option $1 (use --busy N, --runs N, --frames N)" >&2; exit 2 ;;
  esac
done
exec bench/window-bench.sh --native --paced-only --load "$busy" --runs "$runs" --frames "$frames"

#!/usr/bin/env bash
# Publishes what the native benches run, ahead of time for linux-x64 as the release is built:
# `game` into artifacts/bench-native/game/, `bare` (bench/Flimble.BareWindow) into
# artifacts/bench-native/bare/. Every bench publishes again before it measures, so that it never
# times an older build left in artifacts/.
#   bench/publish-native.sh game|bare ...
# Without build servers: the compiler and MSBuild nodes a publish leaves behind go on working for
# a while after it, beside the runs that are measured next.
set -euo pipefail
cd "$(dirname "$0")/.."
for what in "$@"; do
  case "$what" in
    game) project=host/Flimble.csproj; label="the native game" ;;
    bare) project=bench/Flimble.BareWindow/Flimble.BareWindow.csproj; label="the bare window" ;;
    *) echo "publish-native: unknown program $what (use game or bare)" >&2; exit 2 ;;
  esac
  dotnet publish "$project" -c Release -r linux-x64 -o "artifacts/bench-native/$what" -nologo -v quiet --disable-build-servers >/dev/null \
    || { echo "publish-native: $label does not build (it needs clang and zlib1g-dev)" >&2; exit 1; }
done

#!/usr/bin/env bash
# The worst of 2000 level builds at level 30 in the native build: the bench's generate-tail
# compiled ahead of time for linux-x64 with the release's settings, then run.
#   bench/generate-native.sh [TIMES]
# Ends with the figure beside its target; exits with 1 if it is missed. Needs clang and
# zlib1g-dev, as the release does.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/bench-native/generate
echo "publishing the level builds ahead of time (Release, linux-x64)..."
# Without build servers: the compiler and MSBuild nodes a publish leaves behind go on working for
# a while after it, and the builds measured next would share the machine with them.
dotnet publish bench/Flimble.NativeBench/Flimble.NativeBench.csproj -c Release -r linux-x64 -o "$out" -nologo -v quiet --disable-build-servers >/dev/null \
  || { echo "generate-native: the native build failed (it needs clang and zlib1g-dev)" >&2; exit 1; }
exec "$out/Flimble.NativeBench" "$@"

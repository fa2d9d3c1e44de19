#!/usr/bin/env bash
# Builds the game the way a player runs it: Release, compiled to native code ahead of time
# (NativeAOT) for this machine, into artifacts/play with its content beside it (the program is
# artifacts/play/Zov). Linking needs a C compiler (gcc or clang) and zlib (Debian: gcc, zlib1g-dev).
# The first run fetches the native compiler package from NuGet; a run after a change compiles
# the whole program again (about a minute), a run without one only checks that nothing changed.
set -euo pipefail
cd "$(dirname "$0")/.."
rid="$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)"
[ -n "$rid" ] || { echo "could not tell this machine's runtime identifier from dotnet --info" >&2; exit 1; }
command -v clang >/dev/null || command -v gcc >/dev/null \
  || { echo "the native build links with a C compiler: install gcc or clang (and zlib1g-dev)" >&2; exit 1; }
# An earlier build of another kind left its assemblies there: start the folder afresh.
[ ! -e artifacts/play/Zov.dll ] || rm -rf artifacts/play
dotnet publish src/Zov.App -c Release -r "$rid" -p:PublishAot=true -o artifacts/play -v q -nologo "$@"
echo "artifacts/play/Zov"

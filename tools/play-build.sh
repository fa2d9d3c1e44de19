#!/usr/bin/env bash
# Builds the game the way a player runs it: Release, with its code compiled ahead of time
# (ReadyToRun) for this machine, into artifacts/play (the program is artifacts/play/Zov).
# The first run fetches the compiler package from NuGet; later runs only redo what changed.
set -euo pipefail
cd "$(dirname "$0")/.."
rid="$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)"
[ -n "$rid" ] || { echo "could not tell this machine's runtime identifier from dotnet --info" >&2; exit 1; }
dotnet publish src/Zov.App -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o artifacts/play -v q -nologo "$@"
echo "artifacts/play/Zov"

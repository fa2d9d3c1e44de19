#!/usr/bin/env bash
# Runs the game under Xvfb for a fixed number of frames and checks its screenshot: the program
# fails on its own when the frame it captured is blank (too few colours); this script also fails
# when the program fails, hangs or leaves no PNG behind.
set -euo pipefail
cd "$(dirname "$0")/.."
shot="${1:-$PWD/artifacts/window-check.png}"
frames="${FRAMES:-120}"
mkdir -p "$(dirname "$shot")"
rm -f "$shot"
# Always the current sources: an incremental build takes seconds when nothing changed.
# PLAYER=1 checks the player's build, without the developer tools (it has bin/player of its own);
# NATIVE=1 the native play build of tools/play-build.sh.
build=(dotnet build src/Zov.App -c Release -v q -nologo)
program=(dotnet src/Zov.App/bin/Release/net10.0/Zov.dll)
if [ "${PLAYER:-0}" = 1 ]; then
  build+=(-p:WithDevTools=false)
  program=(dotnet src/Zov.App/bin/player/Release/net10.0/Zov.dll)
elif [ "${NATIVE:-0}" = 1 ]; then
  build=(bash tools/play-build.sh)
  program=(artifacts/play/Zov)
fi
if ! "${build[@]}" >/dev/null; then
  echo "window check: the build failed (${build[*]})" >&2
  exit 1
fi
if ! command -v xvfb-run >/dev/null; then
  echo "window check: xvfb-run is missing (Debian package xvfb)" >&2
  exit 1
fi
# A save of its own, so the check never touches the player's.
if [ -z "${ZOV_DATA_DIR:-}" ]; then
  export ZOV_DATA_DIR="$(mktemp -d)"
  trap 'rm -rf "$ZOV_DATA_DIR"' EXIT
fi
rc=0
timeout 300 xvfb-run -a -s "-screen 0 800x1400x24" \
  "${program[@]}" --frames "$frames" --screenshot "$shot" "${@:2}" 2>&1 \
  | grep -v '^ALSA lib ' || rc=${PIPESTATUS[0]}
if [ "$rc" != 0 ]; then
  echo "window check: the program failed (exit $rc)" >&2
  exit 1
fi
if [ ! -s "$shot" ] || [ "$(head -c 8 "$shot" | od -An -tx1 | tr -d ' \n')" != "89504e470d0a1a0a" ]; then
  echo "window check: no PNG screenshot at $shot" >&2
  exit 1
fi
echo "window check: ran $frames frames, screenshot $shot ($(stat -c %s "$shot") bytes)"

#!/usr/bin/env bash
# Draws a busy level of the game and the plain Raylib-cs baseline with the same quads per frame, one
# after the other in one virtual display, and prints both lines: draw calls, quads and processor
# time per frame. Needs xvfb; builds both in Release first.
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${FRAMES:-900}"
dotnet build src/Zov.App -c Release -v q >/dev/null
dotnet build bench/DrawBaseline -c Release -v q >/dev/null
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run() { timeout 600 xvfb-run -a -s "-screen 0 800x1400x24" "$@" 2>&1; }
game="$(run dotnet src/Zov.App/bin/Release/net10.0/Zov.dll --data-dir "$data" --frames "$frames" --stats | grep '^stats:')"
echo "game     $game"
quads="$(sed -n 's/.* \([0-9]*\) quads per frame.*/\1/p' <<<"$game")"
calls="$(sed -n 's/.*frames, \([0-9]*\)\.[0-9] draw calls.*/\1/p' <<<"$game")"
run dotnet bench/DrawBaseline/bin/Release/net10.0/Zov.DrawBaseline.dll --quads "${quads:-190}" --textures "${calls:-30}" \
  --frames "$frames" --images content/Sprites | grep '^baseline:' | sed 's/^/baseline /'

#!/usr/bin/env bash
# Drives one real click path in a virtual display: a fresh launch reaches the opening level, a quick
# click (press and release back to back, as `xdotool click` sends them) skips its tutorial, and a
# quick click on the patty box must reach the game. Needs the packages xvfb and xdotool.
# NATIVE=1 drives the native play build (tools/play-build.sh) instead.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${ZOV_CLICK_INNER:-}" ]; then
  for tool in xvfb-run xdotool; do
    command -v "$tool" >/dev/null || { echo "click check: $tool is missing (Debian packages xvfb, xdotool)" >&2; exit 1; }
  done
  # Always the current sources: an incremental build takes seconds when nothing changed.
  build=(dotnet build src/Zov.App -c Release -v q -nologo)
  [ "${NATIVE:-0}" != 1 ] || build=(bash tools/play-build.sh)
  if ! "${build[@]}" >/dev/null; then
    echo "click check: the build failed (${build[*]})" >&2
    exit 1
  fi
  ZOV_CLICK_INNER=1 exec timeout 300 xvfb-run -a -s "-screen 0 800x1400x24" bash "$0" "$@"
fi

data="$(mktemp -d)"
log="$data/LDbgLogs.txt"
program=(dotnet src/Zov.App/bin/Release/net10.0/Zov.dll)
[ "${NATIVE:-0}" != 1 ] || program=(artifacts/play/Zov)
"${program[@]}" --data-dir "$data" --frames 6000 >"$data/out.txt" 2>&1 &
game=$!
cleanup() { kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; rm -rf "$data"; }
trap cleanup EXIT
fail() { echo "click check: $1" >&2; grep -E '^\[(Warning|Error)' "$log" 2>/dev/null | head -5 >&2; exit 1; }

wait_for() { # log text, seconds
  for _ in $(seq 1 $(( $2 * 10 ))); do
    grep -qF "$1" "$log" 2>/dev/null && return 0
    kill -0 "$game" 2>/dev/null || fail "the game exited before \"$1\""
    sleep 0.1
  done
  fail "no \"$1\" within $2 s"
}
wait_for 'scene switch "game_scene" finished in GameScene101' 120
sleep 2 # the curtain opens

. tools/design-frame.sh
# The opening level starts with its tutorial: a quick click on its Skip button ends it.
read -r sx sy < <(at 105 158) # the Skip button, top left between the top bar and the orders
xdotool mousemove "$sx" "$sy"
sleep 0.3
xdotool click 1
sleep 1.5
# The patty box sits at (490, 1016): the opening level lays its two crates out on the second worktop.
read -r px py < <(at 490 1016)
xdotool mousemove "$px" "$py"
sleep 0.3
before="$(grep -c 'ClickProcessLogic, makeDataId:1006' "$log" || true)"
xdotool click 1
for _ in $(seq 1 30); do
  now="$(grep -c 'ClickProcessLogic, makeDataId:1006' "$log" || true)"
  if [ "$now" -gt "$before" ]; then
    echo "click check: a quick click on the patty box at ($px, $py) reached the game"
    exit 0
  fi
  sleep 0.1
done
fail "a quick click on the patty box at ($px, $py) did not reach the game"

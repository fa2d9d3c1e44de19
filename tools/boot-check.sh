#!/usr/bin/env bash
# Boots the game twice in a virtual display on a fresh data folder: the first launch must reach
# restaurant 101's level, the second the main menu; each run must exit cleanly and leave a
# screenshot (artifacts/boot-first.png, artifacts/boot-second.png). Then each scene a run can name
# on its own (kitchen, Demo, gallery) must write its log file from the first frames too.
# PLAYER=1 boots the player's build (no developer tools) instead; NATIVE=1 the native play build
# (tools/play-build.sh), and then any exception or error line in a run's log fails the check too,
# as the tests run under the JIT and cannot see the faults that only a native build has.
set -euo pipefail
cd "$(dirname "$0")/.."
native="${NATIVE:-0}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
clean_log() { # data folder, run
  [ "$native" = 1 ] || return 0
  if grep -qE '^\[(Exception|Error|Fatal)' "$1/LDbgLogs.txt" 2>/dev/null || [ -s "$1/crash.log" ]; then
    echo "boot check: the native $2 run logged exceptions or errors:" >&2
    grep -E -A3 '^\[(Exception|Error|Fatal)' "$1/LDbgLogs.txt" | head -40 >&2
    head -20 "$1/crash.log" >&2 2>/dev/null || true
    exit 1
  fi
}
run() { # screenshot, expected log line
  local out
  out="$(FRAMES="${FRAMES:-150}" bash tools/window-check.sh "$PWD/artifacts/$1" --data-dir "$data")"
  echo "$out" | tail -3
  # The terminal shows warnings and errors only; the switch lines are in the run's log file.
  if ! grep -qF "$2" <<<"$out" && ! grep -qF "$2" "$data/LDbgLogs.txt" 2>/dev/null; then
    echo "boot check: expected \"$2\" in the output of the $1 run" >&2
    exit 1
  fi
  clean_log "$data" "$1"
}
run boot-first.png 'scene switch "game_scene" finished in GameScene101'
run boot-second.png 'scene switch "main_menu" finished in MainMenuScene'
for scene in kitchen Demo gallery; do
  folder="$data/scene-$scene"
  FRAMES=30 bash tools/window-check.sh "$PWD/artifacts/boot-scene-$scene.png" --data-dir "$folder" --scene "$scene" | tail -1
  if ! grep -qF "Scene \"$scene\" opened on its own" "$folder/LDbgLogs.txt" 2>/dev/null; then
    echo "boot check: the --scene $scene run wrote no log file in $folder" >&2
    exit 1
  fi
  clean_log "$folder" "--scene $scene"
done
echo "boot check: first launch reached the level, second launch the main menu; scene runs keep their log$([ "$native" != 1 ] || echo "; the native build logged no exception or error")"

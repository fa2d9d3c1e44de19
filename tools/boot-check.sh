#!/usr/bin/env bash
# Boots the game twice in a virtual display on a fresh data folder: the first launch must reach
# restaurant 101's level, the second the main menu; each run must exit cleanly and leave a
# screenshot (artifacts/boot-first.png, artifacts/boot-second.png). Then each scene a run can name
# on its own (kitchen, Demo, gallery) must write its log file from the first frames too.
# PLAYER=1 boots the player's build (no developer tools) instead.
set -euo pipefail
cd "$(dirname "$0")/.."
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run() { # screenshot, expected log line
  local out
  out="$(FRAMES="${FRAMES:-150}" bash tools/window-check.sh "$PWD/artifacts/$1" --data-dir "$data")"
  echo "$out" | tail -3
  # The terminal shows warnings and errors only; the switch lines are in the run's log file.
  if ! grep -qF "$2" <<<"$out" && ! grep -qF "$2" "$data/LDbgLogs.txt" 2>/dev/null; then
    echo "boot check: expected \"$2\" in the output of the $1 run" >&2
    exit 1
  fi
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
done
echo "boot check: first launch reached the level, second launch the main menu; scene runs keep their log"

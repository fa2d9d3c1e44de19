#!/usr/bin/env bash
# Times the game's start-up against a plain Raylib-cs program (bench/StartBaseline) that opens a
# window and presents its first frame, and a level's resident memory against bench/DrawBaseline
# replaying that level's own frame. Each round runs, one after the other in virtual displays:
#   warm   the game on a data folder that has been played once, to the main menu;
#   first  the game's first launch on a fresh data folder, to level 1, then FRAMES frames of the level;
#   plain  the baseline's first frame;
#   replay the baseline replaying the level's last frame for FRAMES frames.
# The start-up times are the programs' own "First screen ... shown N ms after the process started"
# lines (the game's from its log); memory is each program's resident set at its last frame.
# Prints every round, then the medians and the ratios to the baseline.
#   ROUNDS=5     rounds
#   FRAMES=300   frames of the level (and of the replay) before the memory is read
#   GAME=CMD     the game to run (default: the build the README's play command runs)
# Needs xvfb; builds first.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${ROUNDS:-5}"
frames="${FRAMES:-300}"
if [ -z "${GAME:-}" ]; then
  bash tools/play-build.sh >/dev/null
  GAME="artifacts/play/Zov"
fi
dotnet build bench/StartBaseline -c Release -v q >/dev/null
dotnet build bench/DrawBaseline -c Release -v q >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
run() { timeout 600 xvfb-run -a -s "-screen 0 800x1400x24" "$@" 2>&1; }
shown() { sed -n 's/.*First screen "[^"]*" shown \([0-9]*\) ms after the process started.*/\1/p' | head -n 1; }
resident() { sed -n 's/.* \([0-9]*\) MiB resident.*/\1/p' | tail -n 1; }
# A data folder that has been through its first launch: every warm round starts from it.
played="$work/played"
run $GAME --data-dir "$played" --frames 120 >/dev/null
[ -s "$played/prefs.sqlite" ] || { echo "the game did not make its save in $played" >&2; exit 1; }
: >"$work/figures"
for r in $(seq 1 "$rounds"); do
  rm -rf "$work/warm"; cp -r "$played" "$work/warm"; rm -f "$work/warm/LDbgLogs.txt"
  run $GAME --data-dir "$work/warm" --frames 90 >/dev/null
  warm="$(shown <"$work/warm/LDbgLogs.txt")"
  [ -n "$warm" ] || { echo "round $r: the warm start logged no first screen" >&2; exit 1; }
  rm -rf "$work/first"
  out="$(run $GAME --data-dir "$work/first" --frames "$frames" --stats --draw-list "$work/frame.txt")"
  first="$(shown <"$work/first/LDbgLogs.txt")"
  scene="$(sed -n 's/.*First screen "\([^"]*\)".*/\1/p' "$work/first/LDbgLogs.txt" | head -n 1)"
  [ -n "$first" ] || { echo "round $r: the first launch logged no first screen" >&2; exit 1; }
  game_mem="$(resident <<<"$out")"
  plain="$(run dotnet bench/StartBaseline/bin/Release/net10.0/Zov.StartBaseline.dll | shown)"
  out="$(run dotnet bench/DrawBaseline/bin/Release/net10.0/Zov.DrawBaseline.dll --draw-list "$work/frame.txt" --frames "$frames")"
  plain_mem="$(resident <<<"$out")"
  echo "round $r: warm start to the main menu $warm ms, first launch to $scene $first ms, plain first frame $plain ms;" \
    "level $game_mem MiB resident, replay $plain_mem MiB"
  printf 'warm %s\nfirst %s\nplain %s\ngame_mem %s\nplain_mem %s\n' "$warm" "$first" "$plain" "$game_mem" "$plain_mem" >>"$work/figures"
done
awk '{ v[$1] = v[$1] " " $2 }
  function median(s,   a, n, i, j, t) { n = split(s, a, " "); for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
  END {
    p = median(v["plain"]); w = median(v["warm"]); f = median(v["first"]); gm = median(v["game_mem"]); pm = median(v["plain_mem"])
    printf "median   plain first frame %.0f ms; warm start to the main menu %.0f ms (%.2fx); first launch to level 1 %.0f ms (%.2fx)\n", p, w, w / p, f, f / p
    printf "median   level %.0f MiB resident, plain replay %.0f MiB (%.2fx)\n", gm, pm, gm / pm }' "$work/figures"

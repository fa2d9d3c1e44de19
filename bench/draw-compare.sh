#!/usr/bin/env bash
# Draws a busy level of the game (the first launch's opening level) and the plain Raylib-cs baseline
# replaying that level's own frame (the same quads, pictures, sizes and colours, written by the game's
# --draw-list), one after the other in virtual displays, and prints each one's draw calls, quads and
# processor time per frame, then the medians and the game's ratio to the baseline.
#   FRAMES=900   frames per run (the first 60 are not counted)
#   ROUNDS=1     game and baseline runs, alternated
#   BEFORE=REV   also build and run the game of that git revision (or source folder) each round (the "before" figure)
#   SCENE=NAME   the game opens that scene instead of its boot, e.g. kitchen_pause_demo (the pause panel over level 101)
# Needs xvfb; builds in Release first.
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${FRAMES:-900}"
rounds="${ROUNDS:-1}"
dotnet build src/Zov.App -c Release -v q >/dev/null
dotnet build bench/DrawBaseline -c Release -v q >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
before=""
if [ -n "${BEFORE:-}" ]; then
  tree="$BEFORE"
  if [ ! -d "$tree" ]; then
    tree="$work/before"
    mkdir "$tree"
    git archive "$BEFORE" | tar -x -C "$tree"
  fi
  dotnet build "$tree/src/Zov.App" -c Release -v q >/dev/null
  before="$tree/src/Zov.App/bin/Release/net10.0/Zov.dll"
fi
run() { timeout 600 xvfb-run -a -s "-screen 0 800x1400x24" "$@" 2>&1; }
game() { # dll, extra options...
  local dll="$1" data out; shift
  data="$(mktemp -d "$work/data.XXXX")"
  out="$(run dotnet "$dll" --data-dir "$data" --frames "$frames" --stats ${SCENE:+--scene "$SCENE"} "$@" || true)"
  if ! grep -q '^stats: [0-9]' <<<"$out"; then
    # Say why (an unknown SCENE, too few FRAMES, a failed run) instead of ending without a word.
    echo "draw-compare: the game gave no figures${SCENE:+ (SCENE=$SCENE)}; it said:" >&2
    grep -v '^ALSA lib ' <<<"$out" | tail -n 5 >&2
    exit 1
  fi
  grep '^stats:' <<<"$out" | sed 's/^stats: //'
}
ms() { sed -n 's/.*; \([0-9.]*\) ms processor time.*/\1/p'; }
: >"$work/figures"
for r in $(seq 1 "$rounds"); do
  if [ -n "$before" ]; then
    line="$(game "$before")"; echo "before   $line"; echo "before $(ms <<<"$line")" >>"$work/figures"
  fi
  line="$(game src/Zov.App/bin/Release/net10.0/Zov.dll --draw-list "$work/frame.txt")"
  echo "game     $line"; echo "game $(ms <<<"$line")" >>"$work/figures"
  line="$(run dotnet bench/DrawBaseline/bin/Release/net10.0/Zov.DrawBaseline.dll --draw-list "$work/frame.txt" --frames "$frames" \
    | grep '^baseline:' | sed 's/^baseline: //')"
  echo "baseline $line"; echo "baseline $(ms <<<"$line")" >>"$work/figures"
done
awk '{ v[$1] = v[$1] " " $2 }
  function median(s,   a, n, i, j, t) { n = split(s, a, " "); for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
  END {
    b = median(v["baseline"]); g = median(v["game"])
    if ("before" in v) { o = median(v["before"]); printf "median   before %.2f ms (%.2fx the baseline), ", o, o / b }
    else printf "median   "
    printf "game %.2f ms, baseline %.2f ms per frame: the game is %.2fx the baseline\n", g, b, g / b }' "$work/figures"

#!/usr/bin/env bash
# The beginner road by real clicks: a fresh launch in a virtual display, played only by X clicks
# (xdotool; each a quick tap with the pointer moving away at once, as a quick hand does) through the
# tutorials and customers of levels 101-103 to the world map. The game logs where it asks for a tap
# ("Tap aim": a tutorial's target or button, the idle hint, the result card; logged once a tap there
# reaches it) and where a tap reached something ("Tap on"); every tap sent must reach its aim, and
# each level must end won.
# Needs the packages xvfb and xdotool. ROAD_SHOTS=DIR keeps a screenshot of every aim there.
# NATIVE=1 plays the native play build (tools/play-build.sh) instead.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${ZOV_ROAD_INNER:-}" ]; then
  for tool in xvfb-run xdotool; do
    command -v "$tool" >/dev/null || { echo "road check: $tool is missing (Debian packages xvfb, xdotool)" >&2; exit 1; }
  done
  if [ "${NATIVE:-0}" = 1 ]; then bash tools/play-build.sh >/dev/null
  elif [ ! -f src/Zov.App/bin/Release/net10.0/Zov.dll ]; then dotnet build src/Zov.App -c Release; fi
  ZOV_ROAD_INNER=1 exec timeout 900 xvfb-run -a -s "-screen 0 800x1400x24" bash "$0" "$@"
fi

data="$(mktemp -d)"
log="$data/LDbgLogs.txt"
shots="${ROAD_SHOTS:-}"
[ -z "$shots" ] || mkdir -p "$shots"
program=(dotnet src/Zov.App/bin/Release/net10.0/Zov.dll)
[ "${NATIVE:-0}" != 1 ] || program=(artifacts/play/Zov)
"${program[@]}" --data-dir "$data" >"$data/out.txt" 2>&1 &
game=$!
cleanup() { kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; rm -rf "$data"; }
trap cleanup EXIT
trap 'exit 1' TERM INT
fail() {
  echo "road check: $1" >&2
  [ -z "$shots" ] || import -window root "$shots/failed.png" 2>/dev/null || true
  grep -E '^\[(Warning|Error)' "$log" 2>/dev/null | head -5 >&2
  exit 1
}
count() { grep -c -- "$1" "$log" 2>/dev/null || true; }

wait_for() { # log text, seconds
  for _ in $(seq 1 $(( $2 * 10 ))); do
    grep -qF -- "$1" "$log" 2>/dev/null && return 0
    kill -0 "$game" 2>/dev/null || fail "the game exited before \"$1\""
    sleep 0.1
  done
  fail "no \"$1\" within $2 s"
}
wait_for 'scene switch "game_scene" finished in GameScene101' 240

. tools/design-frame.sh
read -r awayx awayy < <(at 700 640) # the right edge, clear of the stations

taps=0
superseded=0
# A quick tap at an aim, the pointer leaving at once; it must reach that aim (a kitchen item: that item).
tap() { # what, design x, y
  local what="$1" x="$2" y="$3" before sx sy
  before="$(count 'Tap on ')"
  read -r sx sy < <(at "$x" "$y")
  xdotool mousemove "$sx" "$sy"
  sleep 0.2
  xdotool mousedown 1 sleep 0.03 mouseup 1 mousemove "$awayx" "$awayy"
  taps=$((taps + 1))
  for _ in $(seq 1 100); do
    local hit
    hit="$(grep -- 'Tap on ' "$log" | tail -n +"$((before + 1))" | head -1 || true)"
    if [ -n "$hit" ]; then
      read -r hwhat hx hy < <(sed -E 's/.*Tap on (.*) at (-?[0-9]+),(-?[0-9]+).*/\1 \2 \3/' <<<"$hit")
      if [ $(( (hx - x) * (hx - x) + (hy - y) * (hy - y) )) -gt 400 ]; then fail "tap $taps at ($x, $y) for $what landed at ($hx, $hy)"; fi
      if [[ "$what" =~ ^[0-9]+$ ]] && [ "$hwhat" != "$what" ]; then fail "tap $taps at ($x, $y) for $what reached $hwhat"; fi
      return 0
    fi
    # A tutorial that came up between the aim and the tap holds the tap and asks anew: its aim takes over.
    if [ "$(count 'Tap aim ')" -gt "$seen" ]; then superseded=$((superseded + 1)); return 1; fi
    kill -0 "$game" 2>/dev/null || fail "the game exited after tap $taps"
    sleep 0.1
  done
  fail "tap $taps at ($x, $y) for $what reached nothing within 10 s"
}

aim() { # what, design x, y
  sleep 0.4 # the target settles (a finger comes in, a card scales up)
  [ -z "$shots" ] || import -window root "$shots/$(printf %03d "$((taps + 1))")-$1.png" 2>/dev/null || true
  if tap "$@"; then [[ "$1" != *Btn ]] || card=""; fi
}

# Follows the game's aims until the log shows the text; each level on the way must end won.
seen=0
won=0
card="" # the result card's newest button aim: it stays while a tutorial plays over the card
play_until() { # log text, seconds
  local until="$1" limit=$(( $2 * 10 )) n line btn idle=0
  for _ in $(seq 1 "$limit"); do
    grep -qF -- "$until" "$log" 2>/dev/null && return 0
    kill -0 "$game" 2>/dev/null || fail "the game exited before \"$until\""
    if grep -qE 'Level [0-9]+ ended: Fail' "$log"; then fail "$(grep -oE 'Level [0-9]+ ended: Fail.*' "$log" | head -1)"; fi
    n="$(count 'Tap aim ')"
    if [ "$n" -gt "$seen" ]; then
      # Only the newest aim counts: the ones before it are done or gone.
      line="$(grep -- 'Tap aim ' "$log" | tail -1)"
      # A card's button and a tutorial over the card can be aimed in one look: keep the card's.
      btn="$(grep -- 'Tap aim ' "$log" | tail -n +"$((seen + 1))" | grep -E 'Tap aim [^ ]*Btn at ' | tail -1 || true)"
      [ -z "$btn" ] || card="$(sed -E 's/.*Tap aim (.*) at (-?[0-9]+),(-?[0-9]+).*/\1 \2 \3/' <<<"$btn")"
      seen="$n"
      read -r what x y < <(sed -E 's/.*Tap aim (.*) at (-?[0-9]+),(-?[0-9]+).*/\1 \2 \3/' <<<"$line")
      # A card's own button waits while a tutorial over the card asks first.
      if [[ "$what" == *Btn ]]; then card="$what $x $y"; sleep 0.5; [ "$(count 'Tap aim ')" -eq "$seen" ] || continue; fi
      aim "$what" "$x" "$y"
      idle=0
    elif [ -n "$card" ] && [ "$idle" -ge 30 ]; then
      read -r what x y <<<"$card"
      aim "$what" "$x" "$y"
      idle=0
    else
      idle=$((idle + 1))
      sleep 0.1
    fi
  done
  fail "no \"$until\" within $2 s ($taps taps sent)"
}

for level in 101 102 103; do
  play_until "Level $level ended: Success" 300
  won=$((won + 1))
  echo "road check: level $level won ($taps taps so far)"
done
# Level 103's result tutorial points at Back: the world map.
play_until 'finished in MainMenuScene' 120
echo "road check: $won levels won by $taps real taps, each reaching its aim ($superseded held by a newer aim); the world map is reached"

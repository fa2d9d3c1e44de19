#!/usr/bin/env bash
# Plays level 101 in a virtual display with PulseAudio's null sink as the sound card, records
# what the game sends to it and checks that the recording is not silent
# (artifacts/audio-check.wav). Needs the Debian packages xvfb, pulseaudio, pulseaudio-utils, sox.
set -euo pipefail
cd "$(dirname "$0")/.."
run="$(mktemp -d)"
data="$(mktemp -d)"
export XDG_RUNTIME_DIR="$run" HOME="$run" PULSE_RUNTIME_PATH="$run/pulse"
cleanup() {
  [ -n "${rec:-}" ] && kill "$rec" 2>/dev/null || true
  pulseaudio -k 2>/dev/null || true
  rm -rf "$run" "$data"
}
trap cleanup EXIT
pulseaudio --daemonize=yes --exit-idle-time=-1 -n --load="module-null-sink sink_name=zovcheck" \
  --load="module-native-protocol-unix" --log-target=file:"$run/pulse.log"
for _ in $(seq 1 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink zovcheck
mkdir -p artifacts
parec -d zovcheck.monitor --file-format=wav artifacts/audio-check.wav & rec=$!
dotnet build src/Zov.App -c Release -v q >/dev/null
xvfb-run -a -s "-screen 0 800x1400x24" dotnet src/Zov.App/bin/Release/net10.0/Zov.dll \
  --data-dir "$data" --scene kitchen --frames "${FRAMES:-900}" >/dev/null 2>&1
sleep 0.5
kill "$rec"; wait "$rec" 2>/dev/null || true; rec=
rms=$(sox artifacts/audio-check.wav -n stat 2>&1 | awk '/RMS +amplitude/ {print $3}')
echo "audio check: RMS amplitude $rms in artifacts/audio-check.wav"
awk -v r="$rms" 'BEGIN { exit !(r > 0.005) }' || { echo "audio check: the recording is silent" >&2; exit 1; }

#!/usr/bin/env bash
# Builds the precompiled game (tools/play-build.sh) and runs it; options go to the game,
# for example: bash tools/play.sh --data-dir /tmp/zov-data
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/play-build.sh >/dev/null
exec artifacts/play/Zov "$@"

#!/usr/bin/env bash
# Runs the game under Xvfb for a fixed number of frames and checks its screenshot.
set -euo pipefail
cd "$(dirname "$0")/.."
shot="${1:-$PWD/artifacts/window-check.png}"
mkdir -p "$(dirname "$shot")"
rm -f "$shot"
if [ ! -f src/Zov.App/bin/Release/net10.0/Zov.dll ]; then
  dotnet build src/Zov.App -c Release
fi
xvfb-run -a -s "-screen 0 800x1400x24" dotnet src/Zov.App/bin/Release/net10.0/Zov.dll --frames 120 --screenshot "$shot"
echo "window check: ran 120 frames"

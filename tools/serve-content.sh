#!/usr/bin/env bash
# Packs the stage packages (content/StageSources/<id>) into content/ContentServer and serves that
# folder on 127.0.0.1:18130, the game's default content address. Ctrl+C stops the server.
#   tools/serve-content.sh            author, pack and serve
#   tools/serve-content.sh --pack     author and pack only
#   PORT=N tools/serve-content.sh     serve on port N instead (the game then needs ZOV_CONTENT_URL)
set -euo pipefail
cd "$(dirname "$0")/.."
out=content/ContentServer
for src in content/StageSources/*/; do
  [ -d "$src/tables" ] || continue
  dotnet run --project tools/Packer -c Release -- build "$src" "$out" content
done
[ "${1:-}" = "--pack" ] && exit 0
port="${PORT:-18130}"
if ! dotnet run --project tools/ContentServer -c Release -- "$out" --port "$port"; then
  echo "serve-content: could not serve on port $port; set PORT to another port (PORT=18131 $0)" >&2
  exit 1
fi

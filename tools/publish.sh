#!/usr/bin/env bash
# Publishes the game as a self-contained program (no .NET SDK or runtime needed where it runs):
#   tools/publish.sh                 linux-x64 into publish/linux-x64/
#   tools/publish.sh win-x64 osx-arm64
#   GAME_READY_TO_RUN=false tools/publish.sh   without ReadyToRun (smaller, slower to start)
# Start it from its folder: publish/linux-x64/Desktop (on Windows Desktop.exe). The assets/ folder sits beside it.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "unknown target \"$rid\" (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  out="publish/$rid"
  rm -rf "$out"
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" -o "$out" \
    -p:GameReadyToRun="${GAME_READY_TO_RUN:-true}"
  echo "published $rid into $out"
done

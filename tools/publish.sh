#!/usr/bin/env bash
# Publishes the game as self-contained, trimmed programs (no .NET needed where they run) and one archive each:
#   tools/publish.sh                          linux-x64
#   tools/publish.sh linux-x64 win-x64 osx-arm64
# leaves  publish/RID/                         the program's folder (start publish/linux-x64/PuzzlePals,
#                                              publish/win-x64/PuzzlePals.exe)
#         publish/PuzzlePals-linux-x64.tar.gz  publish/PuzzlePals-win-x64.zip
#         publish/PuzzlePals-osx-arm64.zip     (PuzzlePals.app with Info.plist and icon)
# Native AOT where this machine's toolchain can build it: linux-x64 on Linux (x64), osx-arm64 on a Mac. Native AOT
# cannot cross-compile to another operating system, so win-x64 (from Linux) and osx-arm64 (from Linux) are trimmed
# ReadyToRun builds. GAME_AOT=false turns Native AOT off everywhere.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64)
host="$(uname -s)-$(uname -m)"
version="$(date -u +%Y.%m.%d)"
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) aot=$([ "$host" = "Linux-x86_64" ] && echo true || echo false) ;;
    osx-arm64) aot=$([ "$host" = "Darwin-arm64" ] && echo true || echo false) ;;
    win-x64) aot=$([ "$(uname -o 2>/dev/null)" = "Msys" ] || [ "$(uname -o 2>/dev/null)" = "Cygwin" ] && echo true || echo false) ;;
    *) echo "unknown target \"$rid\" (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  [ "${GAME_AOT:-true}" = "false" ] && aot=false
  out="publish/$rid"
  rm -rf "$out"
  echo "publishing $rid ($([ "$aot" = true ] && echo "Native AOT" || echo "trimmed, ReadyToRun")) into $out"
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" -o "$out" -p:GameAot="$aot" -nologo -v:q
  # The program takes the game's name (the Windows launcher finds Desktop.dll by the name built into it).
  if [ -e "$out/Desktop.exe" ]; then mv "$out/Desktop.exe" "$out/PuzzlePals.exe"; else mv "$out/Desktop" "$out/PuzzlePals"; fi
  # What a downloader reads first and the licences (the notices fail the publish when a library has no entry);
  # on Linux the menu entry and its icon.
  cp tools/release/README.txt "$out/README.txt"
  cp LICENSE "$out/LICENSE.txt"
  tools/release/notices.sh "$rid" "$aot" "$out" > "$out/THIRD-PARTY-NOTICES.txt"
  if [ "$rid" = linux-x64 ]; then
    cp tools/release/puzzle-pals.desktop "$out/puzzle-pals.desktop"
    cp assets/icon/game-256.png "$out/puzzle-pals.png"
  fi
  case "$rid" in
    linux-x64)
      archive="publish/PuzzlePals-$rid.tar.gz"
      tar -C publish -czf "$archive" --transform "s,^$rid,PuzzlePals," "$rid" ;;
    win-x64)
      archive="publish/PuzzlePals-$rid.zip"
      rm -f "$archive"
      # One PuzzlePals folder in the archive, as in the tar.gz, so unpacking it does not spill the files around.
      rm -rf "publish/zip-$rid" && mkdir -p "publish/zip-$rid" && ln -s "../$rid" "publish/zip-$rid/PuzzlePals"
      (cd "publish/zip-$rid" && zip -qr9 "../PuzzlePals-$rid.zip" PuzzlePals)
      rm -rf "publish/zip-$rid" ;;
    osx-arm64)
      app="publish/app-$rid/PuzzlePals.app"
      rm -rf "publish/app-$rid"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -R "$out"/. "$app/Contents/MacOS/"
      cp assets/icon/game.icns "$app/Contents/Resources/PuzzlePals.icns"
      sed "s/@VERSION@/$version/g" tools/Info.plist > "$app/Contents/Info.plist"
      archive="publish/PuzzlePals-$rid.zip"
      rm -f "$archive"
      (cd "publish/app-$rid" && zip -qry9 "../PuzzlePals-$rid.zip" PuzzlePals.app) ;;
  esac
  echo "published $rid: $out ($(du -sm "$out" | cut -f1) MB), $archive ($(du -sm "$archive" | cut -f1) MB)"
done

#!/usr/bin/env bash
# Makes the folder a player downloads for 64-bit Windows: Vantor.exe with its own .NET runtime, the native
# libraries (SDL2, OpenAL, Skia) and the content. It builds on Linux as well as on Windows.
# Usage: tools/publish/win-x64.sh [output folder]   (default: dist/vantor-win-x64)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-dist/vantor-win-x64}"
# The folder is emptied first: never the repository itself or a root.
case "$(realpath -m "$out")" in /|"$(pwd)"|"$HOME") echo "refusing to empty $out" >&2; exit 2;; esac
rm -rf "$out"
# Compiled ahead of time (ReadyToRun), as the Linux build is: a quicker title and quicker first visits to rooms.
dotnet publish src/Game/Game.csproj -c Release -r win-x64 --self-contained true -p:PublishReadyToRun=true -p:PlayerBuild=win-x64 \
  -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -o "$out" --nologo -v quiet
echo "$out/Vantor.exe"

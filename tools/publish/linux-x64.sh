#!/usr/bin/env bash
# Makes the folder a player downloads: the game with its own .NET runtime and content, for 64-bit Linux.
# Usage: tools/publish/linux-x64.sh [output folder]   (default: dist/vantor-linux-x64)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-dist/vantor-linux-x64}"
# The folder is emptied first: never the repository itself or a root.
case "$(realpath -m "$out")" in /|"$(pwd)"|"$HOME") echo "refusing to empty $out" >&2; exit 2;; esac
rm -rf "$out"
# Compiled ahead of time (ReadyToRun): the title comes up in about half the time, first visits to rooms are quicker.
dotnet publish src/Game/Game.csproj -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -p:PlayerBuild=linux-x64 \
  -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -o "$out" --nologo -v quiet
chmod +x "$out/Vantor"
echo "$out/Vantor"

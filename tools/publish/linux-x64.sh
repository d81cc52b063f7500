#!/usr/bin/env bash
# Makes the folder a player downloads: the game with its own .NET runtime and content, for 64-bit Linux.
# Usage: tools/publish/linux-x64.sh [output folder]   (default: dist/vantor-linux-x64)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-dist/vantor-linux-x64}"
rm -rf "$out"
dotnet publish src/Game/Game.csproj -c Release -r linux-x64 --self-contained true \
  -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -o "$out" --nologo -v quiet
chmod +x "$out/Vantor"
echo "$out/Vantor"

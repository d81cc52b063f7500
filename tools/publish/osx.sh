#!/usr/bin/env bash
# Makes the apps a player downloads for macOS: one Vantor.app for Apple silicon and one for Intel Macs, each with
# its own .NET runtime, the native libraries, the icon and the content inside the bundle. It builds on Linux.
# (A single universal bundle needs Apple's lipo to join the runtimes; two bundles need nothing but the SDK.)
# Usage: tools/publish/osx.sh [output folder]   (default: dist/vantor-osx; writes arm64/Vantor.app and x64/Vantor.app)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-dist/vantor-osx}"
# The folder is emptied first: never the repository itself or a root.
case "$(realpath -m "$out")" in /|"$(pwd)"|"$HOME") echo "refusing to empty $out" >&2; exit 2;; esac
rm -rf "$out"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Game/Game.csproj | head -n 1)"

# An .icns is a list of PNG pictures, each behind a type and a big-endian length.
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }
icns() {
  local body total=8 file
  body="$(mktemp)"
  for entry in ic07:128 ic08:256 ic09:512 ic10:1024; do
    file="tools/publish/icon/icon-${entry#*:}.png"
    printf '%s' "${entry%%:*}" >> "$body"; be32 $(($(stat -c %s "$file") + 8)) >> "$body"; cat "$file" >> "$body"
  done
  total=$((total + $(stat -c %s "$body")))
  { printf 'icns'; be32 "$total"; cat "$body"; } > "$1"
  rm -f "$body"
}

for arch in arm64 x64; do
  app="$out/$arch/Vantor.app"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  # Compiled ahead of time (ReadyToRun), as the other builds are.
  dotnet publish src/Game/Game.csproj -c Release -r "osx-$arch" --self-contained true -p:PublishReadyToRun=true -p:PlayerBuild="osx-$arch" \
    -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -o "$app/Contents/MacOS" --nologo -v quiet
  # The content belongs in the bundle's resources; the game looks there when it runs from Contents/MacOS.
  mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
  chmod +x "$app/Contents/MacOS/Vantor"
  icns "$app/Contents/Resources/Vantor.icns"
  cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key><string>en</string>
  <key>CFBundleDisplayName</key><string>Vantor</string>
  <key>CFBundleExecutable</key><string>Vantor</string>
  <key>CFBundleIconFile</key><string>Vantor</string>
  <key>CFBundleIdentifier</key><string>org.vantor.game</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleName</key><string>Vantor</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleLocalizations</key><array><string>en</string><string>pt-BR</string><string>zh-Hans</string></array>
  <key>LSApplicationCategoryType</key><string>public.app-category.adventure-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
  printf 'APPL????' > "$app/Contents/PkgInfo"
  echo "$app"
done

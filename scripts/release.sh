#!/bin/sh
# Builds the releases a player installs: for each platform a self-contained folder (the .NET
# runtime, the native window library and the content files inside, precompiled for a quick start)
# with a short player's README, packed as crowdscope-VERSION-RID.tar.gz (a .zip for Windows).
# The Linux folder also holds a .desktop file, the icon as PNG and a script that adds both to the
# application menu. The version is the one the build sets (Directory.Build.props).
#   scripts/release.sh [--out DIR] [--rid RID]...     (default: artifacts/release, all three RIDs)
set -eu
cd "$(dirname "$0")/.."
out=artifacts/release
rids=""
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --rid) rids="$rids $2"; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0"; exit 0 ;;
    *) echo "release.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
rids=${rids:-linux-x64 win-x64 osx-arm64}
version=$(dotnet msbuild src/Crowdscope/Crowdscope.csproj -nologo -getProperty:Version)
mkdir -p "$out"
out=$(cd "$out" && pwd)

# The icon is drawn by the game itself; a build for this machine draws it once for every folder.
host="$out/.host"
dotnet build src/Crowdscope -c Release -nologo -v quiet -o "$host" >/dev/null
dotnet "$host/crowdscope.dll" author icon "$out/crowdscope.png" --size 256

for rid in $rids; do
  name="crowdscope-$version-$rid"
  dir="$out/$name"
  rm -rf "$dir"
  echo "publishing $name"
  dotnet publish src/Crowdscope -c Release -r "$rid" --self-contained -nologo -v quiet \
      -p:PublishReadyToRun=true -p:DebugType=none -o "$dir" >/dev/null
  case "$rid" in
    win-*) start='Double-click crowdscope.exe, or run it from a terminal: crowdscope.exe' ;;
    osx-*) start='Run ./crowdscope from a terminal in this folder. The first time, macOS may ask
you to allow it: right-click the file, choose Open, then Open again.' ;;
    *) start='Run ./crowdscope in this folder (or double-click it). To add the game to your
application menu, run ./install-menu-entry.sh once.' ;;
  esac
  awk -v version="$version" -v start="$start" '{ gsub(/@VERSION@/, version); gsub(/@START@/, start); print }' \
      scripts/release/PLAYER-README.txt >"$dir/README.txt"
  case "$rid" in
    linux-*)
      cp "$out/crowdscope.png" "$dir/crowdscope.png"
      cp scripts/release/crowdscope.desktop "$dir/crowdscope.desktop"
      cp scripts/release/install-menu-entry.sh "$dir/install-menu-entry.sh"
      chmod +x "$dir/crowdscope" "$dir/install-menu-entry.sh" ;;
    osx-*) chmod +x "$dir/crowdscope" ;;
  esac
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    win-*)
      if command -v zip >/dev/null; then
        (cd "$out" && zip -qr "$name.zip" "$name")
      else
        (cd "$out" && python3 -m zipfile -c "$name.zip" "$name")
      fi
      archive="$name.zip" ;;
    *) tar -C "$out" -czf "$out/$name.tar.gz" "$name"; archive="$name.tar.gz" ;;
  esac
  echo "  $dir ($(du -sm "$dir" | cut -f1) MB), $out/$archive ($(du -sm "$out/$archive" | cut -f1) MB)"
done
rm -rf "$host" "$out/crowdscope.png"

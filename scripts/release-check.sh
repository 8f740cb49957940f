#!/bin/sh
# Builds the Linux release, unpacks its archive into a fresh folder and plays it from there with an
# empty environment (no .NET SDK or runtime on the path): the bot must win three levels.
#   scripts/release-check.sh
set -eu
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
scripts/release.sh --rid linux-x64 --out "$work/release"
archive=$(ls "$work"/release/crowdscope-*-linux-x64.tar.gz)
mkdir "$work/player"
tar -C "$work/player" -xzf "$archive"
game=$(ls -d "$work"/player/crowdscope-*-linux-x64)
for f in crowdscope README.txt crowdscope.desktop crowdscope.png content/scenes/Plaza.scene.json; do
  [ -e "$game/$f" ] || { echo "release check: $f is missing from $archive" >&2; exit 1; }
done
cd "$game"
env -i HOME="$work/home" PATH=/nonexistent ./crowdscope --version
env -i HOME="$work/home" PATH=/nonexistent ./crowdscope --headless --autoplay --levels 3 --seed 1 \
    --data-dir "$work/data" --report "$work/report.json" >"$work/log" 2>&1 || {
  echo "release check: the released game failed:" >&2; tail -20 "$work/log" >&2; exit 1; }
wins=$(grep -o '"result": *"win"' "$work/report.json" | wc -l)
if [ "$wins" -ne 3 ]; then
  echo "release check: the bot won $wins of 3 levels in the released game" >&2
  exit 1
fi
echo "release check: $(basename "$archive") plays from its own folder without the SDK; 3 levels won"

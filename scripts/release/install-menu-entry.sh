#!/bin/sh
# Adds Crowdscope to the desktop's application menu, pointing at this folder.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/crowdscope.png" "$icons/crowdscope.png"
# The paths as sed replacements: backslash, ampersand and the delimiter taken literally.
literal() { printf '%s' "$1" | sed -e 's/[\\&|]/\\&/g'; }
sed -e "s|^Exec=.*|Exec=\"$(literal "$here")/crowdscope\"|" -e "s|^Icon=.*|Icon=$(literal "$icons")/crowdscope.png|" \
    "$here/crowdscope.desktop" >"$apps/crowdscope.desktop"
echo "added $apps/crowdscope.desktop and $icons/crowdscope.png"

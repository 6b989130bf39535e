#!/bin/sh
# Adds Spokes to the desktop's application menu, pointing at this folder: run it from where you
# unpacked the game (run it again after moving the folder). Nothing outside ~/.local/share is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/spokes.png" "$data/icons/hicolor/256x256/apps/spokes.png"
sed "s|^Exec=.*|Exec=\"$here/Spokes\"|" "$here/spokes.desktop" >"$data/applications/spokes.desktop"
echo "Spokes is in the application menu (from $here)."

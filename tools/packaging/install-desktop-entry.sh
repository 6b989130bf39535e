#!/bin/sh
# Adds Spokes to the desktop's application menu and software centre, pointing at this folder: run
# it from where you unpacked the game (run it again after moving the folder). Nothing outside
# ~/.local/share (or $XDG_DATA_HOME) is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=org.spokes.spokes
for png in "$here"/icons/spokes-*.png; do
  size=$(basename "$png" .png | sed 's/^spokes-//')
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/spokes.png"
done
mkdir -p "$data/applications" "$data/metainfo"
# The folder's path is quoted for the Exec key: a path with spaces still starts the game.
# Read through ENVIRON so awk itself does not take backslashes in the path as escapes; then
# escaped twice, for the Exec key's quoting and for the file's own string escapes.
SPOKES_EXE="$here/Spokes" awk '
  BEGIN {
    p = ENVIRON["SPOKES_EXE"]; bs = sprintf("%c", 92); q = ""
    for (i = 1; i <= length(p); i++) {
      c = substr(p, i, 1)
      if (c == bs) q = q bs bs bs bs
      else if (c == "\"" || c == "`" || c == "$") q = q bs bs c
      else q = q c
    }
  }
  /^Exec=/ { print "Exec=\"" q "\""; next }
  { print }' "$here/$id.desktop" >"$data/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Spokes is in the application menu (from $here)."

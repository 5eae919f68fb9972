#!/bin/sh
# Adds Hookline to the desktop's application menu for this user: its icons into
# ~/.local/share/icons and a .desktop entry that starts the program in this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/hookline.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons"
cp -R "$here/icons/." "$data/icons/"
sed "s|^Exec=.*|Exec=\"$here/Hookline\"|" "$here/hookline.desktop" > "$data/applications/hookline.desktop"
echo "Hookline is in the application menu (entry: $data/applications/hookline.desktop)."

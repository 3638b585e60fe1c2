#!/bin/sh
# Adds Peckish to your desktop's application menu, pointing at this folder (run it again after moving the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Peckish.Desktop\"|" -e "s|^Icon=.*|Icon=$here/peckish.png|" \
  "$here/peckish.desktop" > "$apps/peckish.desktop"
echo "Peckish is in your application menu ($apps/peckish.desktop)."

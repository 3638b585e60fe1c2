#!/usr/bin/env bash
# Renders the icon scene (content/scenes/icon.json) with the game itself and writes the icon files to
# content/icons/: PNGs from 16 to 512 px, peckish.ico for Windows, peckish.icns for macOS.
# Needs a display; under a server it runs the game in a virtual screen (xvfb-run).
set -euo pipefail
cd "$(dirname "$0")/.."
render=$(mktemp --suffix=.png)
trap 'rm -f "$render"' EXIT

dotnet build src/Peckish.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Peckish.Desktop/bin/Release/net10.0/Peckish.Desktop.dll
      --scene content/scenes/icon.json --window 512x512 --frames 5 --screenshot "$render")
if [ -z "${DISPLAY:-}" ]; then
  game=(xvfb-run -a -s "-screen 0 1024x768x24" "${game[@]}")
fi
"${game[@]}" >/dev/null
dotnet run scripts/images.cs -- icons "$render" content/icons

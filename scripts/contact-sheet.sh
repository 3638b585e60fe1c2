#!/usr/bin/env bash
# A contact sheet of every level: each level scene of the build opened in a window, its opening view saved,
# and the views laid side by side in one PNG, so the whole game can be seen at a glance.
# Usage: scripts/contact-sheet.sh [OUT.png]   (default: contact-sheet.png). Needs a display or xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-contact-sheet.png}
shots=$(mktemp -d)
trap 'rm -rf "$shots"' EXIT

dotnet build src/Peckish.Desktop -c Release -v quiet -nologo >/dev/null
game=src/Peckish.Desktop/bin/Release/net10.0/Peckish.Desktop.dll
run=(dotnet "$game")
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game")
fi

# Level scenes are every build entry from index 4 on (content/project.json).
levels=$(grep -c '"content/scenes/level' content/project.json)
files=()
for ((i = 0; i < levels; i++)); do
  shot="$shots/$(printf '%02d' $((i + 1))).png"
  "${run[@]}" --scene $((i + 4)) --frames 45 --window 270x480 --data-dir "$shots/data" --screenshot "$shot" >/dev/null 2>&1
  files+=("$shot")
done

dotnet run scripts/images.cs -- sheet "$out" 6 "${files[@]}"

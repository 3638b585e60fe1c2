#!/usr/bin/env bash
# Checks the downloads that scripts/package.sh made in dist/: every folder holds the executable, the
# native graphics library, the content, the font licences, the icon and the players' README; the Linux
# archive, unpacked into an empty folder, runs a headless bot game with no .NET anywhere on its PATH.
# Ends with "N passed, N failed"; exits non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")/.."
version=$(tr -d ' \r\n' < VERSION)
dist=${DIST:-dist}
passed=0
failed=0

check() {
  local what=$1
  shift
  if "$@" >/dev/null 2>&1; then
    passed=$((passed + 1))
  else
    failed=$((failed + 1))
    echo "package check failed: $what"
  fi
}

has_files() {
  local root=$1
  shift
  for f in "$@"; do
    [ -e "$root/$f" ] || { echo "missing $root/$f" >&2; return 1; }
  done
}

common=(content/project.json content/scenes/boot.json content/fonts/DejaVu-LICENSE.txt
        content/fonts/DroidSansFallback-LICENSE-Apache-2.0.txt content/icons/icon-64.png)

linux="$dist/Peckish-$version-linux-x64"
check "linux-x64 files" has_files "$linux" Peckish.Desktop libraylib.so README.txt peckish.desktop peckish.png \
  install-desktop-entry.sh "${common[@]}"
check "linux-x64 executable bit" test -x "$linux/Peckish.Desktop"
check "linux-x64 archive" test -s "$linux.tar.gz"

win="$dist/Peckish-$version-win-x64"
check "win-x64 files" has_files "$win" Peckish.Desktop.exe raylib.dll README.txt "${common[@]}"
check "win-x64 archive" test -s "$win.zip"
# The icon is embedded in the executable as PNG images (six sizes).
check "win-x64 icon in the executable" sh -c "[ \$(grep -c -a IHDR '$win/Peckish.Desktop.exe') -ge 1 ]"

for rid in osx-arm64 osx-x64; do
  mac="$dist/Peckish-$version-$rid"
  app=Peckish.app/Contents
  check "$rid files" has_files "$mac" README.txt $app/Info.plist $app/Resources/peckish.icns \
    $app/MacOS/Peckish.Desktop $app/MacOS/libraylib.dylib "${common[@]/#/$app/MacOS/}"
  check "$rid executable bit" test -x "$mac/$app/MacOS/Peckish.Desktop"
  check "$rid Info.plist version" grep -q "<string>$version</string>" "$mac/$app/Info.plist"
  check "$rid archive" test -s "$mac.zip"
done

# A fresh machine: the archive unpacked into an empty folder, a PATH with no dotnet and no .NET variables.
fresh=$(mktemp -d)
trap 'rm -rf "$fresh"' EXIT
mkdir -p "$fresh/bin" "$fresh/home" "$fresh/data"
tar -C "$fresh" -xzf "$linux.tar.gz"
clean_env=(env -i HOME="$fresh/home" PATH="$fresh/bin")
check "no dotnet on the clean PATH" sh -c "! ${clean_env[*]} /bin/sh -c 'command -v dotnet'"
game="$fresh/Peckish-$version-linux-x64/Peckish.Desktop"
log="$fresh/run.log"
"${clean_env[@]}" "$game" --headless --autoplay --frames 3000 --seed 1 --data-dir "$fresh/data" >"$log" 2>&1
rc=$?
check "unpacked game exits 0 (rc $rc)" test "$rc" -eq 0
check "unpacked game wins a level" grep -q "Analytics. Level 1: Complete" "$log"
check "unpacked game saves progress" test -s "$fresh/data/storage.dat"
check "unpacked game prints its version" sh -c "${clean_env[*]} '$game' --version | grep -qx 'Peckish $version.*'"
check "release build's log leads with the version" sh -c "head -n 1 '$log' | grep -q '^Peckish $version.*release build'"
if [ "$failed" -ne 0 ]; then
  tail -n 20 "$log"
fi

echo "${passed} passed, ${failed} failed"
[ "$failed" -eq 0 ]

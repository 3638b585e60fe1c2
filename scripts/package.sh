#!/usr/bin/env bash
# Makes the players' downloads in dist/: for each platform a self-contained folder (no .NET needed) and an
# archive of it. Linux: Peckish-VERSION-linux-x64/ and .tar.gz with a .desktop entry; Windows:
# Peckish-VERSION-win-x64/ and .zip; macOS: Peckish-VERSION-osx-*/Peckish.app and .zip.
# Usage: scripts/package.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64 osx-x64)
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(tr -d ' \r\n' < VERSION)
rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64 osx-x64)
fi
dist=${DIST:-dist}
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)

publish() {
  # IsReleaseBuild switches on the self-contained, trimmed, precompiled settings of Peckish.Desktop.csproj.
  local out
  if ! out=$(dotnet publish src/Peckish.Desktop -c Release -r "$1" -p:IsReleaseBuild=true -o "$2" -v quiet -nologo 2>&1); then
    echo "$out" >&2
    echo "package: publishing $1 failed" >&2
    exit 1
  fi
  cp packaging/README-players.txt "$2/README.txt"
}

for rid in "${rids[@]}"; do
  name="Peckish-$version-$rid"
  root="$dist/$name"
  rm -rf "$root" "$dist/$name.tar.gz" "$dist/$name.zip"
  case "$rid" in
    linux-*)
      publish "$rid" "$root"
      cp content/icons/icon-256.png "$root/peckish.png"
      # A launcher entry; install-desktop-entry.sh points it at this folder and puts it in the menu.
      sed -e "s|@VERSION@|$version|" packaging/linux/peckish.desktop > "$root/peckish.desktop"
      cp packaging/linux/install-desktop-entry.sh "$root/"
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      ;;
    win-*)
      publish "$rid" "$root"
      (cd "$dist" && zip -qr "$name.zip" "$name")
      ;;
    osx-*)
      app="$root/Peckish.app"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      cp content/icons/peckish.icns "$app/Contents/Resources/peckish.icns"
      sed -e "s|@VERSION@|$version|g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      mv "$app/Contents/MacOS/README.txt" "$root/README.txt"
      # -y keeps symbolic links; Info-ZIP keeps the executable bits that macOS needs.
      (cd "$dist" && zip -qry "$name.zip" "$name")
      ;;
    *)
      echo "package: no packaging rule for $rid" >&2
      exit 2
      ;;
  esac
  echo "package: $name"
done

#!/usr/bin/env bash
# Runs every test project; under a virtual screen when no display is present, so window tests run too.
set -uo pipefail
cd "$(dirname "$0")/.."
args=(test Peckish.slnx -c Release --logger "console;verbosity=minimal" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet "${args[@]}"
fi
exec dotnet "${args[@]}"

#!/usr/bin/env bash
# Long run, not part of CI: the bot plays LEVELS levels headless (default 1000) from a fresh data folder, and the
# process's resident memory is sampled every 100 won levels. Passes when memory grows by less than 5 % between
# level 200 and the last level and no exception or error line was printed.
#   scripts/soak-levels.sh [LEVELS]        (about 5 minutes for 1000 levels on an 8-core machine)
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-1000}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Peckish.Desktop -c Release -v quiet -nologo >/dev/null

data=$(mktemp -d)
log=$(mktemp)
trap 'rm -rf "$data" "$log"' EXIT
DISPLAY= dotnet src/Peckish.Desktop/bin/Release/net10.0/Peckish.Desktop.dll \
  --headless --autoplay --data-dir "$data" --seed 1 >"$log" 2>&1 &
pid=$!

rss() { awk '/^VmRSS:/ {print $2}' "/proc/$pid/status"; }
won=0 at200=0 last=0 start=$(date +%s)
while [ "$won" -lt "$levels" ]; do
  if ! kill -0 "$pid" 2>/dev/null; then
    echo "the game stopped after $won levels:"; tail -n 20 "$log"; exit 1
  fi
  sleep 1
  now=$(grep -c ': Complete$' "$log" || true)
  if [ $((now / 100)) -gt $((won / 100)) ]; then
    last=$(rss)
    echo "level $now: ${last} KiB resident, $(( $(date +%s) - start )) s"
    [ "$now" -ge 200 ] && [ "$at200" -eq 0 ] && at200=$last
  fi
  won=$now
done
kill "$pid"; wait "$pid" 2>/dev/null || true

defeats=$(grep -c ': Fail$' "$log" || true)
errors=$(grep -ciE 'exception|^error' "$log" || true)
growth=$(awk -v a="$at200" -v b="$last" 'BEGIN { printf "%.2f", (b - a) * 100 / a }')
echo "levels won: $won, defeats: $defeats, error lines: $errors, last: $(grep ': Complete$' "$log" | tail -n 1)"
echo "resident at level 200: ${at200} KiB, at level $won: ${last} KiB, growth ${growth} %"
if awk -v g="$growth" 'BEGIN { exit !(g < 5) }' && [ "$errors" -eq 0 ]; then
  echo "soak passed"
else
  grep -iE 'exception|^error' "$log" | head -n 20 || true
  echo "soak FAILED"; exit 1
fi

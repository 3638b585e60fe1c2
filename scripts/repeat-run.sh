#!/usr/bin/env bash
# Runs the game headless RUNS times with the same options, AT_ONCE runs side by side, each with --trace-state and a
# fresh data folder, and compares every run's log with the first one's. For each run that drifted it prints the
# first line that differs in both runs (a state line names the frame), and it ends with "N of N runs the same".
# Exit 0 only when every run matched. More runs at once than cores puts the machine under load, as a busy CI does.
#   scripts/repeat-run.sh RUNS AT_ONCE GAME-OPTIONS...
#   scripts/repeat-run.sh 20 30 --replay tests/Peckish.EndToEnd/Replays/level21-pier-steps-seeds-rail-donut.txt --scene 24 --seed 1
#   scripts/repeat-run.sh 20 30 --autoplay --scene 24 --seed 1 --frames 3000
# Paths in GAME-OPTIONS are taken from the folder the script is started in. The logs stay in the folder printed at
# the end; to see which objects moved at the first differing frame F, run two of them again with --trace-objects F.
set -euo pipefail
if [ $# -lt 3 ]; then
  sed -n '2,10p' "$0" >&2
  exit 2
fi
runs=$1 at_once=$2
shift 2
options=()
while [ $# -gt 0 ]; do
  options+=("$1")
  if [ "$1" = "--replay" ] && [ $# -gt 1 ]; then options+=("$(realpath "$2")"); shift; fi
  shift
done
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
[ "${SKIP_BUILD:-0}" = 1 ] || dotnet build src/Peckish.Desktop -c Release -v quiet -nologo >/dev/null
game=$PWD/src/Peckish.Desktop/bin/Release/net10.0/Peckish.Desktop.dll

out=$(mktemp -d -t repeat-run.XXXXXX)
play() {
  local n=$1
  mkdir -p "$out/data$n"
  (cd "$out" && DISPLAY='' dotnet "$game" --headless --trace-state --data-dir "$out/data$n" "${options[@]}" \
    >"$out/run$n.log" 2>&1) || echo "exit $?" >>"$out/run$n.log"
}

running=0
for n in $(seq 1 "$runs"); do
  play "$n" &
  running=$((running + 1))
  if [ "$running" -ge "$at_once" ]; then wait -n || true; running=$((running - 1)); fi
done
wait

pecks() { grep -c '^Bread Jump$' "$1" || true; }

# Everything but the version line: pecks, deaths, analytics, errors and the state lines, in their order.
same=0
for n in $(seq 1 "$runs"); do
  grep -v '^Peckish ' "$out/run$n.log" >"$out/judged$n" || true
  if cmp -s "$out/judged1" "$out/judged$n"; then
    same=$((same + 1))
    continue
  fi

  line=$( (cmp "$out/judged1" "$out/judged$n" || true) | sed -n 's/.* line \([0-9]*\).*/\1/p')
  echo "run $n differs from run 1 at log line $line ($(pecks "$out/run1.log") and $(pecks "$out/run$n.log") pecks):"
  echo "  run 1:  $(sed -n "${line}p" "$out/judged1")"
  echo "  run $n: $(sed -n "${line}p" "$out/judged$n")"
done

echo "$same of $runs runs the same ($(pecks "$out/run1.log") pecks in run 1); logs in $out"
[ "$same" -eq "$runs" ]

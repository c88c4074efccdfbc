#!/usr/bin/env bash
# The long monkey soak: a million headless frames over many seeds, several runs at a time, each in
# its own data directory. Prints the frames run, the seeds, the rules broken (with the replay file
# of each) and the peak memory of the runs at their start and end.
#   bench/soak.sh [total-frames] [seeds] [parallel]
set -uo pipefail
cd "$(dirname "$0")/.."
total="${1:-1000000}"
seeds="${2:-40}"
parallel="${3:-8}"
per=$(( (total + seeds - 1) / seeds ))
dotnet build -c Release src/Stormcover -v quiet -nologo >/dev/null || exit 1
dll=$PWD/src/Stormcover/bin/Release/net10.0/Stormcover.dll
out=$(mktemp -d)
kept=${SOAK_KEEP:-$PWD/soak-failures}
start=$(date +%s)
seq 1 "$seeds" | xargs -P "$parallel" -I{} sh -c '
  d=$(mktemp -d)
  dotnet "$1" --headless --monkey "$2" --frames "$3" --data-dir "$d" >"$4/$2.out" 2>"$4/$2.err"
  echo $? >"$4/$2.rc"
  if ls "$d"/monkey-*.replay >/dev/null 2>&1; then mkdir -p "$5" && cp "$d"/monkey-*.replay "$5/"; fi
  rm -rf "$d"
' _ "$dll" {} "$per" "$out" "$kept"
secs=$(( $(date +%s) - start ))
frames=0 broken=0
for f in "$out"/*.out; do
  n=$(grep -o '^monkey: seed [-0-9]*, ads [a-z-]*, [0-9]* frames' "$f" | grep -o '[0-9]* frames' | grep -o '[0-9]*')
  frames=$(( frames + ${n:-0} ))
  if grep -q "rule '" "$f"; then broken=$((broken + 1)); grep "^monkey:" "$f"; fi
done
starts=$(grep -ho 'peak memory [0-9]* MB at frame' "$out"/*.out | grep -o '[0-9]* MB' | grep -o '[0-9]*' | sort -n)
ends=$(grep -ho 'and [0-9]* MB at the end' "$out"/*.out | grep -o '[0-9]* MB' | grep -o '[0-9]*' | sort -n)
odd=$(cat "$out"/*.rc | grep -vc '^[07]$')
echo "soak: $frames frames over $seeds seeds ($per each, $parallel at a time) in ${secs} s"
if [ "$broken" -gt 0 ]; then echo "soak: rules broken in $broken run(s); their replays are in $kept"; else echo "soak: rules broken: none"; fi
echo "soak: runs that ended otherwise (not 0 or 7): $odd"
echo "soak: peak memory per run at frame 1000: min $(echo "$starts" | head -1) MB, max $(echo "$starts" | tail -1) MB; at the end: min $(echo "$ends" | head -1) MB, max $(echo "$ends" | tail -1) MB"
rm -rf "$out"
[ "$broken" -eq 0 ] && [ "$odd" -eq 0 ]

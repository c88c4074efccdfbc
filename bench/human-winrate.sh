#!/usr/bin/env bash
# The human-paced bot (--autoplay human) over many seeds: every level, headless, one process per
# seed. Prints the share of seeds on which each level was won without a revive (and with one), as
# the README's table lists it.
#   bench/human-winrate.sh [seeds] [jobs]
# LEVELS=FILE plays a level file being tuned in place of the game's own.
set -euo pipefail
cd "$(dirname "$0")/.."
count="${1:-300}"
jobs="${2:-5}"
dotnet build -c Release src/Stormcover -v quiet -nologo >/dev/null
dll=src/Stormcover/bin/Release/net10.0/Stormcover.dll
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
levels="${LEVELS:+$(realpath "$LEVELS")}"
export dll out levels
run_seed() {
  local seed="$1" data
  data="$(mktemp -d)"
  dotnet "$dll" --headless --autoplay human --level all --seed "$seed" --data-dir "$data" ${levels:+--levels "$levels"} 2>/dev/null \
    | grep '^level ' >"$out/$seed.txt" || true
  rm -rf "$data"
}
export -f run_seed
seq 1 "$count" | xargs -P "$jobs" -I{} bash -c 'run_seed "$@"' _ {}
cat "$out"/*.txt | awk -v seeds="$count" '
  { split($2, a, ":"); lv = a[1] + 0; played[lv]++; if (lv > top) top = lv
    if ($3 == "LevelComplete") { if (/revived/) revived[lv]++; else won[lv]++ } }
  END {
    printf "human-paced bot, %d seeds\n| level | won | win rate | won after a revive |\n| ---: | ---: | ---: | ---: |\n", seeds
    for (l = 0; l <= top; l++)
      printf "| %d | %d/%d | %.0f%% | %d |\n", l, won[l], played[l], played[l] ? 100 * won[l] / played[l] : 0, revived[l]
  }'

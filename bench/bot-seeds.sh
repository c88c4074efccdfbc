#!/usr/bin/env bash
# The bot over many seeds: every level, headless, one process per seed, a few at a time.
# Prints each level that was not won outright (not completed, or completed only after a revive)
# with its seed, then a summary line; exits 1 if any.
#   bench/bot-seeds.sh [seeds] [jobs] [mode]     mode: "" (the normal bot) or "human"
# Seeds are 1..N, then the given ones in SEEDS="618746200 -2144646324 ..." if set. LEVELS=FILE
# plays a level file being tuned in place of the game's own.
set -euo pipefail
cd "$(dirname "$0")/.."
count="${1:-300}"
jobs="${2:-5}"
mode="${3:-}"
dotnet build -c Release src/Stormcover -v quiet -nologo >/dev/null
dll=src/Stormcover/bin/Release/net10.0/Stormcover.dll
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
levels="${LEVELS:+$(realpath "$LEVELS")}"
export dll out mode levels
run_seed() {
  local seed="$1" data
  data="$(mktemp -d)"
  # A non-zero exit is what a failed level gives; the lines say which.
  dotnet "$dll" --headless --autoplay $mode --level all --seed "$seed" --data-dir "$data" ${levels:+--levels "$levels"} 2>/dev/null \
    | sed -n "s/^level /$seed level /p" >"$out/$seed.txt" || true
  rm -rf "$data"
}
export -f run_seed
{ seq 1 "$count"; for s in ${SEEDS:-}; do echo "$s"; done; } | xargs -P "$jobs" -I{} bash -c 'run_seed "$@"' _ {}
cat "$out"/*.txt >"$out/all"
runs=$(ls "$out"/*.txt | wc -l)
levels=$(wc -l <"$out/all")
fails=$( { grep -v 'LevelComplete' "$out/all" || true; grep 'revived' "$out/all" || true; } | sort -n -k3 -k1)
[ -n "$fails" ] && echo "$fails" | sed 's/^/seed /'
nfail=$(printf '%s' "$fails" | grep -c . || true)
# A run that stopped short (a crash, a hang cut off) shows as fewer lines than levels.
most=$(wc -l "$out"/*.txt | grep -v ' total$' | awk '{print $1}' | sort -n | tail -1)
for f in "$out"/*.txt; do
  n=$(wc -l <"$f")
  if [ "$n" -lt "$most" ]; then echo "seed $(basename "$f" .txt): only $n levels played"; nfail=$((nfail + 1)); fi
done
echo "bot${mode:+ ($mode)}: $runs seeds, $levels levels played, $nfail not won outright"
[ "$nfail" -eq 0 ]

#!/usr/bin/env bash
# The game beside plain Raylib-cs, run interleaved (A B A B ...) so a noisy machine hits both
# alike; prints each ratio as the median over the rounds with its spread (lowest-highest).
#   bench/ratios.sh [rounds] [frames]
# A: the game. B: bench/ReferenceDraw, drawing the frame the game dumped (--dump-scene), or a
# bare window. Every run is under Xvfb with Mesa's software renderer at 1280x720. Besides the
# frame's wall time (median) the CPU time of every thread per frame is set side by side: on a
# shared machine it moves far less.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-5}"
frames="${2:-600}"
dotnet build -c Release src/Stormcover -v quiet -nologo >/dev/null
dotnet build -c Release bench/ReferenceDraw -v quiet -nologo >/dev/null
# GAME_DLL=path times another build of the game (an older commit's) against the same dumps.
dumper=src/Stormcover/bin/Release/net10.0/Stormcover.dll
game="${GAME_DLL:-$dumper}"
ref=bench/ReferenceDraw/bin/Release/net10.0/ReferenceDraw.dll
export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
x() { xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$@" 2>/dev/null; }
g() { x "$game" --seed 1 --stats --data-dir "$(mktemp -d -p "$work")" "$@"; }
median() { grep -o 'frame ms[^;]*median [0-9.]*' | grep -o '[0-9.]*$'; }
field() { grep -o "$1 [0-9.]*" | head -1 | grep -o '[0-9.]*$'; }

for level in 7 6; do
  x "$dumper" --seed 1 --data-dir "$(mktemp -d -p "$work")" --level "$level" --autoplay --fixed-step --frames 240 --quality 2 \
    --dump-scene "$work/dump$level" >/dev/null
done

# The launch timed is a player's second one: the first filled the data directory's sound cache.
# Its peak memory is set beside the bare window's, and so is a first launch's.
launchdata="$(mktemp -d -p "$work")"
x "$game" --seed 1 --data-dir "$launchdata" --level 7 --autoplay --frames 10 --quality 2 >/dev/null

declare -A r
add() { r[$1]="${r[$1]:-} $2"; }
div() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a / b }'; }
for ((i = 1; i <= rounds; i++)); do
  for level in 7 6; do
    ga=$(g --level "$level" --autoplay --frames "$frames" --quality 2)
    gb=$(x "$ref" "$work/dump$level" --frames "$frames")
    add "frame$level" "$(div "$(echo "$ga" | median)" "$(echo "$gb" | median)")"
    add "cpu$level" "$(div "$(echo "$ga" | field 'cpu ms per frame')" "$(echo "$gb" | field 'cpu ms per frame')")"
  done
  q5=$(g --level 7 --autoplay --frames "$frames" --quality 5 | median)
  q2=$(g --level 7 --autoplay --frames "$frames" --quality 2 | median)
  add q5q2 "$(div "$q5" "$q2")"
  out=$(x "$game" --seed 1 --stats --data-dir "$launchdata" --level 7 --autoplay --frames "$frames" --quality 2)
  bare=$(x "$ref" --bare --frames "$frames")
  ga=$(echo "$out" | grep -o 'first frame [0-9]* ms after' | grep -o '[0-9]*')
  gb=$(echo "$bare" | grep -o 'first frame [0-9]* ms after' | grep -o '[0-9]*')
  add launch "$(div "$ga" "$gb")"
  add memory "$(div "$(echo "$out" | field 'peak')" "$(echo "$bare" | field 'peak')")"
  # A first launch on a fresh data directory synthesises its sounds while the window opens.
  fresh=$(x "$game" --seed 1 --stats --data-dir "$(mktemp -d -p "$work")" --level 7 --autoplay --frames "$frames" --quality 2)
  add memory1 "$(div "$(echo "$fresh" | field 'peak')" "$(echo "$bare" | field 'peak')")"
  add alloc "$(echo "$out" | grep -o 'allocated [0-9]* bytes' | grep -o '[0-9]*')"
  echo "round $i: launch $ga ms vs $gb ms; $(echo "$out" | grep '^launch:')" >&2
done
bot=$(x "$game" --headless --autoplay --level all --seed 1 --stats --data-dir "$(mktemp -d -p "$work")" | grep -o '[0-9]* game seconds per wall second' | grep -o '^[0-9]*')

summary() { tr ' ' '\n' <<<"$1" | grep . | sort -g | awk '{ v[NR] = $1 } END { printf "%s (%s-%s, %d runs)", v[int((NR + 1) / 2)], v[1], v[NR], NR }'; }
echo "| figure | goal | measured (median, lowest-highest) |"
echo "| --- | --- | --- |"
echo "| drawn frame, level 7, quality 2, game / reference | <= 0.70 | $(summary "${r[frame7]}") |"
echo "| drawn frame, level 6, quality 2, game / reference | <= 0.70 | $(summary "${r[frame6]}") |"
echo "| CPU time per drawn frame (every thread), level 7, game / reference | | $(summary "${r[cpu7]}") |"
echo "| CPU time per drawn frame (every thread), level 6, game / reference | | $(summary "${r[cpu6]}") |"
echo "| launch to first frame, game / bare window | <= 3x | $(summary "${r[launch]}") |"
echo "| peak memory on level 7, game / bare window (a second launch) | <= 2x | $(summary "${r[memory]}") |"
echo "| peak memory on level 7, game / bare window (a first launch) | <= 2x | $(summary "${r[memory1]}") |"
echo "| headless bot, all levels, game seconds per wall second | >= 400 | $bot |"
echo "| bytes allocated per drawn frame while fighting (level 7) | 0 | $(summary "${r[alloc]}") |"
echo "| quality 5 frame / quality 2 frame (level 7) | <= 1.6 | $(summary "${r[q5q2]}") |"

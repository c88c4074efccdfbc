#!/usr/bin/env bash
# Drawn frame time of a day level (7, the town) and a night level (6, the harbour in the rain)
# at 1280x720 under Xvfb with Mesa's software renderer, quality 2, while the bot fights; the
# program's own --stats line (frame cap off while measuring).
#   bench/level-frame-time.sh [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-900}"
dotnet build -c Release src/Stormcover -v quiet -nologo >/dev/null
dll=src/Stormcover/bin/Release/net10.0/Stormcover.dll
export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe
for level in 7 6; do
  printf 'level %-2s q2  ' "$level"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --level "$level" --autoplay --seed 1 --frames "$frames" \
    --quality 2 --stats --data-dir "$(mktemp -d)" | grep '^stats:'
done

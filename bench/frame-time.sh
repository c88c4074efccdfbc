#!/usr/bin/env bash
# Frame time of the sandbox at 1280x720 under Xvfb with Mesa's software renderer, at quality 2
# and 5, using the program's own --stats line (frame cap off while measuring).
#   bench/frame-time.sh [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-900}"
dotnet build -c Release src/Stormcover -v quiet -nologo >/dev/null
dll=src/Stormcover/bin/Release/net10.0/Stormcover.dll
export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe
for quality in 2 5; do
  for scene in day night; do
    extra=()
    [ "$scene" = night ] && extra=(--night)
    printf '%-6s q%s  ' "$scene" "$quality"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --scene sandbox --seed 1 --frames "$frames" \
      --quality "$quality" --stats "${extra[@]}" --data-dir "$(mktemp -d)" | grep '^stats:'
  done
done

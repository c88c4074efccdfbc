#!/usr/bin/env bash
# Screenshots of the sandbox (day and night), level 6 and level 7 at every quality, for looking
# at a rendering change before and after:   bench/screenshots.sh OUT_DIR [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:?usage: bench/screenshots.sh OUT_DIR [frames]}"
frames="${2:-240}"
mkdir -p "$out"
dotnet build -c Release src/Stormcover -v quiet -nologo >/dev/null
dll=src/Stormcover/bin/Release/net10.0/Stormcover.dll
export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe
shoot() {
  local name="$1"; shift
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --seed 1 --frames "$frames" "$@" \
    --screenshot "$out/$name.png" --data-dir "$(mktemp -d)" >/dev/null
}
for q in 0 1 2 3 4 5; do
  shoot "sandbox-day-q$q" --scene sandbox --quality "$q"
  shoot "sandbox-night-q$q" --scene sandbox --night --quality "$q"
  shoot "level6-q$q" --level 6 --autoplay --quality "$q"
  shoot "level7-q$q" --level 7 --autoplay --quality "$q"
done
echo "screenshots in $out"

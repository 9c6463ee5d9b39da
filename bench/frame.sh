#!/usr/bin/env bash
# The game frame against its bare floor at level 10 under the autopilot, in a virtual display on
# software GL, three seeds. Prints one labelled line per run; compare builds by running this
# for each back to back, since load moves both figures (the ratio moves far less).
# Usage: bash bench/frame.sh [LEVEL]
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-10}
dotnet build -c Release src/Quillora -v q -nologo >/dev/null
game="dotnet src/Quillora/bin/Release/net10.0/Quillora.dll"
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
fields='"(floorRatioP50|frameMsP50|floorFrameMsP50|sceneDrawMsP50|uiDrawMsP50|presentMsP50|floorPresentMsP50|uiBatches|gcCollections)":(\[[^]]*\]|[^,}]*)'
for seed in 1 2 3; do
    line=$(LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" $game --scene Level1 --level "$level" \
        --autopilot --seed "$seed" --no-vsync --bench-floor --report --frames 1500 --data-dir "$out/data" 2>/dev/null | tail -1)
    echo "level $level seed $seed $(grep -oE "$fields" <<<"$line" | tr '\n' ' ')"
done
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"

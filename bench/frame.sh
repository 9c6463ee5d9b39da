#!/usr/bin/env bash
# The game frame against its floors at level 10 under the autopilot, in a virtual display on
# software GL: for each window size and render scale, three seeds of the run, then the main menu.
# Prints one labelled line per run: the ratio to the floor that draws the same picture at the same
# render scale through the same scaled target (floorRatioP50), the ratio to the meshes alone
# (meshFloorRatioP50), the frame's p50 and p99, the floor's, the scales the run drew at and how
# often it changed, what the pass that scales the view up costs (scaledPassMsP50), and the load. Compare builds by running this for each back to back, since load
# moves the times (the ratios far less).
# Usage: bash bench/frame.sh [LEVEL] [SIZE ...]
#   sizes default to 1280x720 1920x1080 2560x1440 3840x2160; in the environment, SCALES (default
#   "100 auto 50") are the render scales tried and SEEDS (default "1 2 3") the runs' seeds.
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-10}
shift || true
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(1280x720 1920x1080 2560x1440 3840x2160)
read -r -a scales <<<"${SCALES:-100 auto 50}"
read -r -a seeds <<<"${SEEDS:-1 2 3}"
dotnet build -c Release src/Quillora -v q -nologo >/dev/null
game="dotnet src/Quillora/bin/Release/net10.0/Quillora.dll"
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
fields='"(floorRatioP50|meshFloorRatioP50|frameMsP50|frameMsP99|floorFrameMsP50|floorFrameMsP99|meshFloorFrameMsP50|presentMsP50|floorUiDiffMax|gcCollections|allocatedBytesPerFrame|renderScale|renderScaleMin|renderScaleMax|renderScaleChanges|scaledPassMsP50)":(\[[^]]*\]|[^,}]*)'
# Each size keeps a store of its own: AUTO starts where it stood at the end of the last run at
# that size, as it would for a player who played before at that size.
run() {
    # The virtual screen takes the largest window whole: a window larger than its screen is shrunk to fit.
    LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 3840x2160x24" $game "$@" --no-vsync --bench-floor --report \
        --data-dir "$out/$size" 2>/dev/null | tail -1 | grep -oE "$fields" | tr '\n' ' '
}
for size in "${sizes[@]}"; do
    for scale in "${scales[@]}"; do
        for seed in "${seeds[@]}"; do
            echo "$size scale $scale level $level seed $seed $(run --scene Level1 --level "$level" --autopilot --seed "$seed" --size "$size" --render-scale "$scale" --frames 1500)load $(cut -d' ' -f1 /proc/loadavg)"
        done
        # The main menu, its first-start notice accepted.
        echo "$size scale $scale main menu $(run --scene KelMenu --press 20:return --size "$size" --render-scale "$scale" --frames 900)load $(cut -d' ' -f1 /proc/loadavg)"
    done
done
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"

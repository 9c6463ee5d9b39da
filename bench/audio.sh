#!/usr/bin/env bash
# What the mixed output costs and how loud the game is: the same headless runs with and
# without --audio-out, three seeds each. Prints one labelled report line per run.
# Usage: bash bench/audio.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Quillora -v q -nologo >/dev/null
game="dotnet src/Quillora/bin/Release/net10.0/Quillora.dll"
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
fields='"(scene|frames|msPerFrame|state|audioRate|audioPeak|audioRms|audioClipped|audioMixMsPerFrame|audioFileMsPerFrame|audioLimited)":[^,}]*'
run() {
    local label=$1; shift
    local line
    line=$($game --headless --data-dir "$out/data" --report "$@" | tail -1)
    echo "$label $(grep -oE "$fields" <<<"$line" | tr '\n' ' ')"
}
for seed in 1 2 3; do
    run "menu        seed $seed no file" --scene KelMenu --frames 3600 --seed "$seed"
    run "menu        seed $seed file   " --scene KelMenu --frames 3600 --seed "$seed" --audio-out "$out/menu.wav"
    run "level 10    seed $seed no file" --scene Level1 --level 10 --autopilot --frames 20000 --seed "$seed"
    run "level 10    seed $seed file   " --scene Level1 --level 10 --autopilot --frames 20000 --seed "$seed" --audio-out "$out/run.wav"
    run "level 50 1' seed $seed file   " --scene Level1 --level 50 --autopilot --frames 3600 --seed "$seed" --audio-out "$out/run50.wav"
done

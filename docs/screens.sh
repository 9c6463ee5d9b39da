#!/usr/bin/env bash
# The README's screenshots (the title, a run, the win screen), drawn by the game's own
# --screenshot in a virtual display on software GL, or on the display there is with --here.
# The Linux metainfo shows the same pictures. Usage: bash docs/screens.sh [--here]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "${1:-}" != "--here" ]; then
    LIBGL_ALWAYS_SOFTWARE=1 exec xvfb-run -a -s "-screen 0 1280x720x24" bash docs/screens.sh --here
fi
dotnet build -c Release src/Quillora -v q -nologo >/dev/null
game="dotnet src/Quillora/bin/Release/net10.0/Quillora.dll"
for shot in title:title run:run.playing win:run.won; do
    name="${shot%%:*}" state="${shot#*:}"
    data="$(mktemp -d)"
    $game --gallery "$state" --data-dir "$data" --screenshot "docs/screen-$name.png" >/dev/null 2>"$data/err" \
        || { echo "docs/screen-$name.png: not drawn ($(grep -v '^\[' "$data/err" | head -1))" >&2; rm -rf "$data"; exit 1; }
    rm -rf "$data"
    echo "docs/screen-$name.png"
done

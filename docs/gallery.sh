#!/usr/bin/env bash
# One picture of every gallery state, docs/gallery/NAME.png, drawn in a virtual display on
# software GL (or on the display there is, with --here). Each state runs in a fresh data folder.
# Usage: bash docs/gallery.sh [--here] [NAME ...]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "${1:-}" != "--here" ]; then
    LIBGL_ALWAYS_SOFTWARE=1 exec xvfb-run -a -s "-screen 0 1280x720x24" bash docs/gallery.sh --here "$@"
fi
shift
dotnet build -c Release src/Quillora -v q -nologo >/dev/null
game="dotnet src/Quillora/bin/Release/net10.0/Quillora.dll"
out=docs/gallery
mkdir -p "$out"
states=("$@")
[ ${#states[@]} -gt 0 ] || mapfile -t states < <($game --gallery list | cut -d' ' -f1)
failed=0
for name in "${states[@]}"; do
    if $game --gallery "$name" --screenshot "$out/$name.png" 2>"$out/$name.err" >/dev/null; then
        echo "$out/$name.png"
        rm -f "$out/$name.err"
    else
        echo "$name: not drawn ($(grep -v '^\[' "$out/$name.err" | head -1))" >&2
        failed=1
    fi
done
exit $failed

#!/usr/bin/env bash
# Self-contained release builds in dist/: Quillora-<version>-<rid>.tar.gz for Linux and macOS
# (macOS holding Quillora.app), .zip for Windows. With no RID it builds them all.
#   bash packaging/publish.sh [linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64 ...]
#   bash packaging/publish.sh icons    draws the committed Windows icon again
# The window library ships no linux-arm64 build of its native part: for that RID set
# RAYLIB_LINUX_ARM64 to a libraylib.so (raylib 5.5) built for arm64.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
all=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)

dotnet build packaging/Quillora.Packaging -c Release -v q -nologo >/dev/null
packager() { dotnet packaging/Quillora.Packaging/bin/Release/net10.0/Quillora.Packaging.dll "$@"; }

if [ "${1:-}" = icons ]; then
    tmp="$(mktemp -d)"
    packager icons "$tmp"
    cp "$tmp/Quillora.ico" packaging/windows/Quillora.ico
    rm -rf "$tmp"
    echo packaging/windows/Quillora.ico
    exit 0
fi

asked=$#
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
    case " ${all[*]} " in *" $rid "*) ;; *) echo "publish.sh: unknown RID: $rid (known: ${all[*]})" >&2; exit 2 ;; esac
done

# The last-resort font every archive carries with its licence, for a computer without a font the
# game finds: DejaVu Sans from Debian's fonts-dejavu-core (apt-get install fonts-dejavu-core), or
# the files QUILLORA_FONT and QUILLORA_FONT_LICENCE name.
font="${QUILLORA_FONT:-/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf}"
font_licence="${QUILLORA_FONT_LICENCE:-/usr/share/doc/fonts-dejavu-core/copyright}"
for f in "$font" "$font_licence"; do
    [ -f "$f" ] || { echo "publish.sh: $f is missing: apt-get install fonts-dejavu-core, or set QUILLORA_FONT and QUILLORA_FONT_LICENCE" >&2; exit 1; }
done

version="$(packager version)"
mkdir -p dist
built=()
for rid in "${rids[@]}"; do
    if [ "$rid" = linux-arm64 ] && [ -z "${RAYLIB_LINUX_ARM64:-}" ]; then
        message="linux-arm64: the window library ships no libraylib.so for arm64; set RAYLIB_LINUX_ARM64 to one"
        # Asked for by name it fails; in a run of every RID it is passed over and said so.
        if [ "$asked" -gt 0 ]; then echo "publish.sh: $message" >&2; exit 1; fi
        echo "publish.sh: skipped $message" >&2
        continue
    fi
    out="dist/.publish/$rid"
    rm -rf "$out"
    echo "publishing $rid ..."
    dotnet publish src/Quillora -c Release -r "$rid" --self-contained -o "$out" -v q -nologo -p:DebugType=none >/dev/null
    if [ "$rid" = linux-arm64 ]; then cp "$RAYLIB_LINUX_ARM64" "$out/libraylib.so"; fi
    built+=("$(packager archive "$rid" "$out" packaging/linux dist "$font" "$font_licence" README.md)")
done
rm -rf dist/.publish
printf '%s\n' "${built[@]}"

#!/usr/bin/env bash
# The Linux desktop entry and metainfo, filled in as a release fills them, checked by the
# desktops' own validators (installed with apt-get when missing).
set -euo pipefail
cd "$(dirname "$0")/.."
missing=()
for p in desktop-file-utils appstream; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ "${#missing[@]}" -gt 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet run --project packaging/Quillora.Packaging -c Release -v q -- linux-files packaging/linux "$out"
desktop-file-validate "$out"/*.desktop
appstreamcli validate --no-net "$out"/*.metainfo.xml
echo "validate-linux: the desktop entry and the metainfo pass"

#!/usr/bin/env bash
# Installs the build this script came with for the current user (or under --prefix): the game
# in PREFIX/lib/quillora, a quillora command in PREFIX/bin, the desktop entry, the metainfo and
# the icons where desktops look for them. --uninstall removes all of it again.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
prefix="$HOME/.local"
uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) echo "usage: install.sh [--prefix DIR] [--uninstall]   (default prefix: ~/.local)"; exit 0 ;;
    *) echo "install.sh: unknown option: $1" >&2; exit 2 ;;
  esac
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac

id=org.quillora.Quillora
game="$prefix/lib/quillora"
command="$prefix/bin/quillora"
entry="$prefix/share/applications/$id.desktop"
meta="$prefix/share/metainfo/$id.metainfo.xml"
sizes=(64 128 256 512)

refresh() {
  # Desktops pick the new entry and icons up sooner; both tools are optional.
  if command -v update-desktop-database >/dev/null; then update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null; then gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true; fi
}

if [ "$uninstall" = 1 ]; then
  rm -rf "$game"
  rm -f "$command" "$entry" "$meta"
  for s in "${sizes[@]}"; do rm -f "$prefix/share/icons/hicolor/${s}x${s}/apps/$id.png"; done
  refresh
  echo "Quillora removed from $prefix"
  exit 0
fi

[ -x "$here/Quillora" ] || { echo "install.sh: no Quillora program beside this script" >&2; exit 1; }
rm -rf "$game"
mkdir -p "$game" "$prefix/bin" "$(dirname "$entry")" "$(dirname "$meta")"
# The build without the installer's own files.
for f in "$here"/*; do
  case "$(basename "$f")" in install.sh|desktop) ;; *) cp -a "$f" "$game/" ;; esac
done
cat > "$command" <<SCRIPT
#!/bin/sh
exec "$game/Quillora" "\$@"
SCRIPT
chmod 755 "$command"
# The entry starts the game by its full path, so it works without PREFIX/bin on PATH.
# A quillora://challenge/ link arrives as one argument (%u), never through a shell.
sed "s|^Exec=.*|Exec=\"$game/Quillora\" %u|" "$here/desktop/$id.desktop" > "$entry"
cp "$here/desktop/$id.metainfo.xml" "$meta"
for s in "${sizes[@]}"; do
  install -D -m 644 "$here/desktop/icons/${s}x${s}/$id.png" "$prefix/share/icons/hicolor/${s}x${s}/apps/$id.png"
done
refresh
echo "Quillora $(sed -n 's/^X-Quillora-Version=//p' "$entry") installed in $game; start it from the menu or with $command"

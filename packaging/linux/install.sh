#!/bin/sh
# Installs the build this script came with for the current user (or under --prefix): the game
# in PREFIX/lib/quillora, a quillora command in PREFIX/bin, the desktop entry, the metainfo and
# the icons where desktops look for them. Every file and folder it makes is listed, with each
# file's checksum, in PREFIX/lib/quillora/.install-manifest; --uninstall removes exactly those,
# and only a file still as the install left it. Nothing else under the prefix is touched: not
# the saves (even where XDG_DATA_HOME puts them inside PREFIX/lib), not a program it did not put
# there. Plain POSIX sh, so `sh install.sh` and `bash install.sh` do the same.
set -eu

fail() { echo "install.sh: $*" >&2; exit 1; }

here="$(cd "$(dirname "$0")" && pwd)"
prefix="${HOME:-}/.local"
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
[ -n "$prefix" ] || { echo "install.sh: --prefix needs a folder (it was empty)" >&2; exit 2; }
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
# These would need escaping in the command's script and the desktop entry; a newline would split
# the manifest's lines. Refused rather than half escaped.
nl='
'
case "$prefix" in
  *"$nl"*|*'"'*|*'`'*|*'$'*|*'\'*)
    echo "install.sh: the prefix may not hold a newline, \", \`, \$ or \\: $(printf '%s' "$prefix" | tr -c '[:print:]' '?')" >&2; exit 2 ;;
esac
while [ "$prefix" != / ] && [ "${prefix%/}" != "$prefix" ]; do prefix="${prefix%/}"; done

id=org.quillora.Quillora
game="$prefix/lib/quillora"
manifest="$game/.install-manifest"
sizes="64 128 256 512"
# Where the game keeps its saves (the XDG rules ignore a relative XDG_DATA_HOME).
case "${XDG_DATA_HOME:-}" in /*) data="${XDG_DATA_HOME%/}/quillora" ;; *) data="${HOME:-}/.local/share/quillora" ;; esac

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT INT TERM

refresh() {
  # Desktops pick the new entry and icons up sooner; both tools are optional.
  if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$prefix/share/applications" ]; then update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$prefix/share/icons/hicolor" ]; then gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true; fi
}

# A file's checksum and size, as the manifest keeps them.
sum() { cksum < "$1" | { read -r crc size _ && echo "$crc $size"; }; }

# The nearest folder above a path that exists, or the path itself.
existing() {
  p="$1"
  while [ ! -e "$p" ] && [ ! -L "$p" ]; do p="$(dirname "$p")"; done
  echo "$p"
}

# The prefix, or a folder above it, is a file: nothing can go there.
top="$(existing "$prefix")"
[ -d "$top" ] || fail "$top is a file, not a folder"

# The old manifest's entries, one a line: "f CRC SIZE PATH" or "d PATH", paths under the prefix.
old="$work/old"
: > "$old"
if [ -f "$manifest" ] && [ ! -L "$manifest" ]; then grep -E '^(f [0-9]+ [0-9]+|d) ' "$manifest" > "$old" || true; fi

# Is PATH (under the prefix) a file the old install made and left as it is now?
ours() {
  grep -qxF "f $(sum "$prefix/$1") $1" "$old" 2>/dev/null
}

if [ "$uninstall" = 1 ]; then
  if [ ! -s "$old" ]; then
    if [ -e "$game" ]; then echo "nothing installed in $prefix by install.sh ($game was not made by it and is left alone)"
    else echo "nothing installed in $prefix"; fi
    exit 0
  fi
  removed=0
  while IFS= read -r line; do
    case "$line" in f\ *) ;; *) continue ;; esac
    path="${line#f * * }"
    if [ ! -e "$prefix/$path" ] && [ ! -L "$prefix/$path" ]; then continue; fi
    if [ -f "$prefix/$path" ] && [ ! -L "$prefix/$path" ] && [ "$line" = "f $(sum "$prefix/$path") $path" ]; then
      rm -f "$prefix/$path"; removed=$((removed + 1))
    else
      echo "kept $prefix/$path: it changed since the install"
    fi
  done < "$old"
  rm -f "$manifest"
  # Children before their parents; a folder that still holds anything (saves, files changed or
  # added since) stays.
  grep '^d ' "$old" | sed 's/^d //' | sort -r > "$work/dirs" || true
  while IFS= read -r path; do
    [ "$path" = . ] && path=""
    [ "$prefix/$path" = "$data" ] && continue
    rmdir "$prefix/$path" 2>/dev/null || true
  done < "$work/dirs"
  refresh
  if [ -d "$game" ]; then echo "Quillora removed from $prefix ($removed files); $game stays, holding files the install did not make"
  else echo "Quillora removed from $prefix ($removed files)"; fi
  exit 0
fi

[ -x "$here/Quillora" ] || fail "no Quillora program beside this script"

# ---- the plan: every folder and file the install will have, checked before anything changes.
gen="$work/gen"
mkdir -p "$gen/bin" "$gen/share/applications" "$gen/share/metainfo"
# The command and the entry start the game by its full path, so it works without PREFIX/bin on PATH.
printf '#!/bin/sh\nexec "%s/Quillora" "$@"\n' "$game" > "$gen/bin/quillora"
# The entry's Exec quotes the path; inside quotes only %, which starts a field code, still needs
# escaping (the prefix holds none of the characters that need a backslash).
# A quillora://challenge/ link arrives as one argument (%u), never through a shell.
exec_line="\"$(printf '%s' "$game/Quillora" | sed 's/%/%%/g')\" %u"
exec_line="$exec_line" awk '/^Exec=/ { print "Exec=" ENVIRON["exec_line"]; next } { print }' \
  "$here/desktop/$id.desktop" > "$gen/share/applications/$id.desktop"
cp "$here/desktop/$id.metainfo.xml" "$gen/share/metainfo/$id.metainfo.xml"
for s in $sizes; do
  mkdir -p "$gen/share/icons/hicolor/${s}x${s}/apps"
  cp "$here/desktop/icons/${s}x${s}/$id.png" "$gen/share/icons/hicolor/${s}x${s}/apps/$id.png"
done

# Folders parent first, then files as "SOURCE-ROOT<TAB>PATH": B from the build, G generated.
tab="$(printf '\t')"
{
  echo lib; echo lib/quillora
  (cd "$here" && find . -mindepth 1 -type d ! -path ./desktop ! -path './desktop/*' | sed 's|^\./|lib/quillora/|' | sort)
  (cd "$gen" && find . -mindepth 1 -type d | sed 's|^\./||' | sort)
} > "$work/want-dirs"
{
  (cd "$here" && find . -type f ! -path ./install.sh ! -path './desktop/*' | sed "s|^\./|B${tab}|" | sort)
  (cd "$gen" && find . -type f | sed "s|^\./|G${tab}|" | sort)
} > "$work/want-files"

if [ -e "$game" ] && [ ! -s "$old" ]; then
  # A folder of someone else's (or of an older install script); the saves alone may be there.
  if [ "$game" != "$data" ] || [ -e "$game/Quillora" ]; then
    fail "$game was not installed by this script: move it away, or choose another --prefix"
  fi
fi
while IFS= read -r path; do
  p="$prefix/$path"
  if [ -L "$p" ] || { [ -e "$p" ] && [ ! -d "$p" ]; }; then fail "$p is in the way: a folder goes there"; fi
  [ -d "$p" ] && continue
  up="$(existing "$p")"
  [ -d "$up" ] || fail "$up is a file, not a folder"
  [ -w "$up" ] || fail "cannot write in $up"
done < "$work/want-dirs"
while IFS="$tab" read -r from path; do
  p="$prefix/$path"
  if [ -e "$p" ] || [ -L "$p" ]; then
    [ -f "$p" ] && [ ! -L "$p" ] || fail "$p is in the way: a file goes there"
    ours "$path" || fail "$p was not installed by this script (or changed since): move it away first"
  fi
  if [ -d "$(dirname "$p")" ]; then [ -w "$(dirname "$p")" ] || fail "cannot write in $(dirname "$p")"; fi
done < "$work/want-files"

# ---- the install. The manifest grows as things are made, so a failure part way leaves a list
# --uninstall can still follow.
new="$work/new"
: > "$new"
save_manifest() {
  if [ -d "$game" ] && [ -s "$new" ]; then
    { echo "# made by install.sh: what it put under $prefix, removed again by install.sh --uninstall"; cat "$new"; } > "$manifest.tmp" && mv -f "$manifest.tmp" "$manifest"
  fi
}
trap 'save_manifest; rm -rf "$work"' EXIT
trap 'exit 1' INT TERM
if [ ! -d "$prefix" ]; then mkdir -p "$prefix"; echo "d ." >> "$new"
elif grep -qxF "d ." "$old"; then echo "d ." >> "$new"; fi
while IFS= read -r path; do
  if [ -d "$prefix/$path" ]; then
    # Kept on the list only if an earlier install made it.
      if grep -qxF "d $path" "$old"; then echo "d $path" >> "$new"; fi
  else
    mkdir "$prefix/$path"; echo "d $path" >> "$new"
  fi
done < "$work/want-dirs"
# Files of the old install this build no longer has.
grep '^f ' "$old" | while IFS= read -r line; do
  path="${line#f * * }"
  grep -qxF "B${tab}${path#lib/quillora/}" "$work/want-files" || grep -qxF "G${tab}$path" "$work/want-files" && continue
  if [ "$line" = "f $(sum "$prefix/$path" 2>/dev/null) $path" ]; then rm -f "$prefix/$path"; fi
done
while IFS="$tab" read -r from path; do
  if [ "$from" = B ]; then src="$here/$path"; path="lib/quillora/$path"; else src="$gen/$path"; fi
  cp -p "$src" "$prefix/$path.new-$$"
  mv -f "$prefix/$path.new-$$" "$prefix/$path"
  echo "f $(sum "$prefix/$path") $path" >> "$new"
done < "$work/want-files"
chmod 755 "$prefix/bin/quillora"
chmod 644 "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
for s in $sizes; do chmod 644 "$prefix/share/icons/hicolor/${s}x${s}/apps/$id.png"; done
# Mode changes leave the checksums as they were.
refresh
version="$(sed -n 's/^X-Quillora-Version=//p' "$prefix/share/applications/$id.desktop")"
echo "Quillora $version installed in $game; start it from the menu or with $prefix/bin/quillora"

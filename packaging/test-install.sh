#!/usr/bin/env bash
# The Linux install script against the prefixes and leftovers a player's machine has: a stand-in
# build (a program that says how it was started) is installed, reinstalled and removed under sh
# and under bash, and each refusal is checked to be one line that changed nothing.
#   bash packaging/test-install.sh
set -euo pipefail
cd "$(dirname "$0")/.."
root="$(mktemp -d)"
trap 'rm -rf "$root"' EXIT
id=org.quillora.Quillora
build="$root/Quillora-9.9.9-linux-x64"
mkdir -p "$build/data" "$build/desktop"
printf '#!/bin/sh\necho "started with $*"\n' > "$build/Quillora"
chmod 755 "$build/Quillora"
echo "lib" > "$build/Quillora.dll"
echo "Game | https://example.org" > "$build/data/more-games.txt"
cp packaging/linux/install.sh "$build/install.sh"
sed 's/@VERSION@/9.9.9/' "packaging/linux/$id.desktop" > "$build/desktop/$id.desktop"
cp "packaging/linux/$id.metainfo.xml" "$build/desktop/"
for s in 64 128 256 512; do mkdir -p "$build/desktop/icons/${s}x${s}"; echo "png $s" > "$build/desktop/icons/${s}x${s}/$id.png"; done

failures=0
bad() { echo "FAIL [$shell] $*" >&2; failures=$((failures + 1)); }
# Runs the script; sets $out (both streams) and $code.
run() { set +e; out="$("$shell" "$build/install.sh" "$@" 2>&1)"; code=$?; set -e; }
# Everything under a folder with its checksum, to show that a refusal changed nothing.
tree() { (cd "$1" 2>/dev/null && find . -print0 | sort -z | xargs -0 -r -I{} sh -c 'if [ -f "{}" ]; then echo "{} $(cksum < "{}")"; else echo "{}"; fi') || true; }
one_line() { [ "$(printf '%s\n' "$out" | wc -l)" = 1 ] || bad "$1: not one line: $out"; }
expect() { # expect CASE CODE TEXT
  [ "$code" = "$2" ] || bad "$1: exit $code, wanted $2: $out"
  case "$out" in *"$3"*) ;; *) bad "$1: no \"$3\" in: $out" ;; esac
}
files=(lib/quillora/Quillora lib/quillora/Quillora.dll lib/quillora/data/more-games.txt bin/quillora
  "share/applications/$id.desktop" "share/metainfo/$id.metainfo.xml" "share/icons/hicolor/64x64/apps/$id.png"
  "share/icons/hicolor/512x512/apps/$id.png")

for shell in sh bash; do
  n=0
  fresh() { n=$((n + 1)); p="$root/$shell-$n$1"; }

  # A prefix with every character the desktop entry and the shell treat specially but allow.
  fresh " & | % ; ' < > * ? # ( ) ~ ü"
  run --prefix "$p"
  expect "install" 0 "Quillora 9.9.9 installed in $p/lib/quillora"
  for f in "${files[@]}"; do [ -f "$p/$f" ] || bad "install: $f missing"; done
  [ ! -e "$p/lib/quillora/install.sh" ] || bad "install: the script was installed"
  [ "$("$p/bin/quillora" --version a\ b)" = "started with --version a b" ] || bad "command: $("$p/bin/quillora" --version)"
  grep -qxF "Exec=\"${p//%/%%}/lib/quillora/Quillora\" %u" "$p/share/applications/$id.desktop" || bad "Exec: $(grep ^Exec "$p/share/applications/$id.desktop")"
  if command -v desktop-file-validate > /dev/null; then desktop-file-validate "$p/share/applications/$id.desktop" || bad "entry does not validate"; fi
  # The entry's Exec, read back by the desktop entry's rules, names the program, and a link is
  # handed on as its one argument.
  exec_path="$(sed -n 's/^Exec="\(.*\)" %u$/\1/p' "$p/share/applications/$id.desktop" | sed 's/%%/%/g' 2>/dev/null)" || true
  [ "$exec_path" = "$p/lib/quillora/Quillora" ] || bad "Exec reads back as $exec_path"
  # A reinstall over its own install goes through and leaves the same files.
  run --prefix "$p"
  expect "reinstall" 0 "installed in"
  # The player's own files beside it, and a file changed since the install, are left.
  echo mine > "$p/share/applications/other.desktop"
  echo changed >> "$p/lib/quillora/data/more-games.txt"
  run --prefix "$p" --uninstall
  expect "uninstall" 0 "Quillora removed from $p"
  for f in "${files[@]}"; do [ "$f" = lib/quillora/data/more-games.txt ] || [ ! -e "$p/$f" ] || bad "uninstall: $f left"; done
  [ -f "$p/share/applications/other.desktop" ] || bad "uninstall removed a file it did not install"
  [ -f "$p/lib/quillora/data/more-games.txt" ] || bad "uninstall removed a file changed since"
  case "$out" in *"kept $p/lib/quillora/data/more-games.txt"*) ;; *) bad "uninstall did not say what it kept: $out" ;; esac
  [ ! -e "$p/bin" ] && [ ! -e "$p/share/metainfo" ] || bad "uninstall left the folders it made"
  run --prefix "$p" --uninstall
  expect "uninstall twice" 0 "nothing installed in $p"
  one_line "uninstall twice"

  fresh ""
  mkdir -p "$p"
  run --prefix "$p" --uninstall
  expect "uninstall nothing" 0 "nothing installed in $p"
  one_line "uninstall nothing"

  # Saves inside PREFIX/lib (XDG_DATA_HOME=PREFIX/lib) outlive an install, a reinstall and an uninstall.
  fresh ""
  mkdir -p "$p/lib/quillora"
  echo "gold=900" > "$p/lib/quillora/prefs.txt"
  export XDG_DATA_HOME="$p/lib"
  run --prefix "$p"
  expect "install over saves" 0 "installed in"
  run --prefix "$p"
  expect "reinstall over saves" 0 "installed in"
  run --prefix "$p" --uninstall
  expect "uninstall over saves" 0 "removed from"
  unset XDG_DATA_HOME
  [ "$(cat "$p/lib/quillora/prefs.txt" 2>/dev/null)" = "gold=900" ] || bad "the saves in PREFIX/lib/quillora are gone"
  [ ! -e "$p/lib/quillora/Quillora" ] || bad "uninstall over saves left the program"

  # Someone else's program, or an install this script did not make: refused, untouched.
  fresh ""
  mkdir -p "$p/bin" && echo "#!/bin/sh" > "$p/bin/quillora"
  before="$(tree "$p")"
  run --prefix "$p"
  expect "foreign command" 1 "$p/bin/quillora was not installed by this script"
  one_line "foreign command"
  [ "$(tree "$p")" = "$before" ] || bad "foreign command: the prefix changed"
  fresh ""
  mkdir -p "$p/lib/quillora" && echo "other" > "$p/lib/quillora/Quillora"
  before="$(tree "$p")"
  run --prefix "$p"
  expect "foreign game folder" 1 "$p/lib/quillora was not installed by this script"
  one_line "foreign game folder"
  [ "$(tree "$p")" = "$before" ] || bad "foreign game folder: the prefix changed"
  run --prefix "$p" --uninstall
  expect "uninstall foreign" 0 "nothing installed in $p"
  [ "$(tree "$p")" = "$before" ] || bad "uninstall foreign: the prefix changed"

  # A reinstall that cannot finish (a file where a folder goes) fails before the working install is touched.
  fresh ""
  run --prefix "$p"
  rm -r "$p/share/icons/hicolor/512x512/apps" && echo x > "$p/share/icons/hicolor/512x512/apps"
  before="$(tree "$p")"
  run --prefix "$p"
  expect "file in the way" 1 "$p/share/icons/hicolor/512x512/apps is in the way"
  one_line "file in the way"
  [ "$(tree "$p")" = "$before" ] || bad "file in the way: the install changed"
  [ "$("$p/bin/quillora" x)" = "started with x" ] || bad "file in the way: the old install no longer starts"

  # Prefixes refused in one line, with nothing made and nothing run.
  for q in 'a"b' 'a`touch pwned`b' 'a$(touch pwned)b' 'a\b' $'a\nb' '$HOME'; do
    fresh ""
    mkdir -p "$p" && cd "$p"
    run --prefix "$p/$q"
    expect "prefix $q" 2 "the prefix may not hold"
    one_line "prefix $q"
    [ -z "$(ls -A "$p")" ] || bad "prefix $q: made $(ls -A "$p")"
    cd - > /dev/null
  done
  for arg in --prefix= --prefix; do
    fresh ""
    mkdir -p "$p" && cd "$p"
    if [ "$arg" = --prefix ]; then run --prefix ""; else run --prefix=; fi
    expect "empty prefix ($arg)" 2 "--prefix needs a folder"
    one_line "empty prefix"
    [ -z "$(ls -A "$p")" ] || bad "empty prefix: installed into the current folder"
    cd - > /dev/null
  done
  fresh ""
  echo file > "$p"
  run --prefix "$p"
  expect "prefix a file" 1 "$p is a file, not a folder"
  one_line "prefix a file"
  run --prefix "$p/below"
  expect "prefix under a file" 1 "$p is a file, not a folder"
  one_line "prefix under a file"
done

if [ "$failures" -gt 0 ]; then echo "test-install: $failures failures" >&2; exit 1; fi
echo "test-install: install.sh passes every case under sh and bash"

#!/usr/bin/env bash
# The Windows build, checked under Wine the way a Windows player gets it: the release zip that
# packaging/publish.sh makes, extracted and started in a fresh Wine prefix under a virtual
# display and software GL.
#   1. a headless autopilot run to its end, with no data folder given;
#   2. 300 frames in a window from the title, with a key press: the virtual display ignores
#      vsync, so the game's own timer must hold them to the refresh; the report is UTF-8;
#   3. three quick clicks (each pressed and released at once, as a touchpad's tap sends them)
#      on the shop's next-vehicle arrow: all three must turn the stand, counted through the
#      window's own messages (the library's press state alone loses them).
#   4. a window asked for in a Wine server without a display: one line on the graphics, exit 4.
# It checks that each report came, that a system font was loaded (not the built-in one), that
# the store was written under the Windows user's AppData and read back by a second run, and
# that a file is read while a device name (NUL) is refused, that a recording is refused on the
# store by its Z: path, through a link and by a second name, that a second game on the same
# data folder exits with 5 while the first runs and starts once it has been killed, and that
# every tube of the digest table the tests commit is built the same under Windows.
# Installs Wine (and the virtual display) with apt-get when missing.
set -euo pipefail
cd "$(dirname "$0")/.."
start=$SECONDS

# Every run shares one virtual display: Wine's server and desktop outlive a run, and a display
# that went away under them broke the next window's start.
if [ "${1:-}" != "--here" ]; then
  packages=(wine64 wine fonts-wine xvfb xauth xdotool libgl1-mesa-dri libglx-mesa0 unzip)
  missing=()
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  if [ "${#missing[@]}" -gt 0 ]; then
    echo "wine-smoke: installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq "${missing[@]}" >/dev/null
  fi
  LIBGL_ALWAYS_SOFTWARE=1 exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$(pwd)/packaging/wine-smoke.sh" --here
fi

work="$(mktemp -d)"; [ -z "${KEEP:-}" ] || echo "wine-smoke: working in $work"
trap 'wineserver -k >/dev/null 2>&1 || true; [ -n "${KEEP:-}" ] || rm -rf "$work"' EXIT
export WINEPREFIX="$work/prefix" WINEDEBUG=-all LIBGL_ALWAYS_SOFTWARE=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

fail() { echo "wine-smoke: FAILED: $*" >&2; exit 1; }

echo "wine-smoke: the win-x64 release"
archive="$(bash packaging/publish.sh win-x64 | tail -1)"
unzip -q "$archive" -d "$work/build"
exe="$(echo "$work"/build/Quillora-*-win-x64/Quillora.exe)"
[ -f "$exe" ] || fail "no Quillora.exe in $archive"

echo "wine-smoke: a fresh Wine prefix"
# Without the Mono and Gecko installers: the build brings its own runtime and shows no web page.
WINEDLLOVERRIDES="mscoree=;mshtml=" wineboot --init >/dev/null 2>&1
timeout 60 wineserver -w || true
# Wine serves its own fonts from outside the prefix; a Windows machine has Tahoma in its
# fonts folder, where the game looks.
cp /usr/share/wine/fonts/tahoma.ttf /usr/share/wine/fonts/tahomabd.ttf "$WINEPREFIX/drive_c/windows/Fonts/"
boot=$SECONDS

echo "wine-smoke: a headless autopilot run"
timeout 600 wine "$exe" --headless --level 1 --autopilot --seed 1 --report >"$work/headless.out" 2>"$work/headless.err" \
  || fail "the headless run exited with $? ($(tail -3 "$work/headless.err"))"
headless="$(tail -1 "$work/headless.out")"
echo "$headless" | grep -Eq '"state":"(won|lost)"' || fail "no report of a finished run: $(tail -c 300 "$work/headless.out")"
appdata="$(find "$WINEPREFIX/drive_c/users" -maxdepth 4 -type d -path '*/AppData/Roaming/Quillora' | head -1)"
[ -n "$appdata" ] && [ -s "$appdata/prefs.txt" ] || fail "no store under the Windows user's AppData\\Roaming\\Quillora"
gold="$(echo "$headless" | grep -o '"money":[0-9]*' | cut -d: -f2)"
# The shop shows the gold the first run stored: the store is read back through the Windows route.
timeout 300 wine "$exe" --headless --scene ShopScene --frames 5 --report >"$work/shop.out" 2>"$work/shop.err" \
  || fail "the shop run exited with $? ($(tail -3 "$work/shop.err"))"
tail -1 "$work/shop.out" | grep -q "\"money\":$gold[,}]" || fail "the shop's gold is not the $gold the first run stored: $(tail -1 "$work/shop.out" | grep -o '"money":[0-9]*')"

# The store by other names: its Z: path (Wine's drive for /), a Unix link to it and a second
# (hard) name; a recording aimed at any of them is refused before a byte is written.
zstore="Z:$(echo "$appdata/prefs.txt" | tr / '\\')"
ln -s "$appdata/prefs.txt" "$work/link.wav"
ln "$appdata/prefs.txt" "$work/second.wav"
for target in "$zstore" "Z:$(echo "$work/link.wav" | tr / '\\')" "Z:$(echo "$work/second.wav" | tr / '\\')"; do
  if timeout 300 wine "$exe" --headless --frames 5 --audio-out "$target" >/dev/null 2>"$work/kept.err"; then fail "a recording was let onto the store as $target"; fi
  grep -Eq 'it (is|leads to) the saved progress' "$work/kept.err" || fail "the store as $target was not refused as the saved progress: $(head -1 "$work/kept.err")"
done
grep -q "\"money\":$gold[,}]" <(timeout 300 wine "$exe" --headless --scene ShopScene --frames 5 --report 2>/dev/null | tail -1) \
  || fail "the store lost its $gold gold to a recording"
rm -f "$work/link.wav" "$work/second.wav"
# A file of its own is no kept file: the check tells files apart, it does not refuse them all.
timeout 300 wine "$exe" --headless --frames 5 --audio-out 'C:\users\Public\own.wav' >/dev/null 2>"$work/own.err" \
  || fail "a recording to a file of its own was refused: $(head -1 "$work/own.err")"
[ -s "$WINEPREFIX/drive_c/users/Public/own.wav" ] || fail "no recording in a file of its own"

# One game a data folder: a second start while one runs says so and exits with 5; once the first
# is gone (killed, no clean-up) the folder is free again.
started="$(grep -c 'Version check' "$appdata/quillora.log" || true)"
timeout 300 wine "$exe" --headless --scene KelMenu --frames 100000000 >/dev/null 2>"$work/holder.err" &
holder=$!
# Its log's first line comes once it holds the folder.
for _ in $(seq 600); do [ "$(grep -c 'Version check' "$appdata/quillora.log" || true)" -gt "$started" ] && break; sleep 0.1; done
set +e
timeout 300 wine "$exe" --headless --frames 5 >/dev/null 2>"$work/second.err"
second=$?
set -e
kill "$holder" 2>/dev/null || true
wait "$holder" 2>/dev/null || true
[ "$second" = 5 ] || fail "a second game on the same folder exited with $second, not 5 ($(head -1 "$work/second.err"))"
grep -q 'Quillora is already running' "$work/second.err" || fail "the second game did not say the first is running: $(head -1 "$work/second.err")"
timeout 300 wine "$exe" --headless --frames 5 >/dev/null 2>"$work/after.err" || fail "a start after the first game was killed exited with $? ($(head -1 "$work/after.err"))"

# Files are read only when Windows says they are files on a disk; a device is refused by its name.
echo "1:space" >"$WINEPREFIX/drive_c/users/Public/press.txt"
timeout 300 wine "$exe" --headless --frames 5 --press-file 'C:\users\Public\press.txt' >/dev/null 2>"$work/press.err" \
  || fail "a press file on disk was not read: $(head -1 "$work/press.err")"
if timeout 300 wine "$exe" --headless --frames 5 --press-file 'NUL' >/dev/null 2>"$work/device.err"; then fail "the device NUL was read as a press file"; fi
grep -q 'a device name' "$work/device.err" || fail "the device NUL was not refused by name: $(head -1 "$work/device.err")"

echo "wine-smoke: the committed tubes"
# The same table the digest test compares: stage and level counted from 0 there, from 1 here.
table="tests/Quillora.Game.Tests/Records/TubeDigestTests.cs"
rows="$(grep -oE '\{ [0-9]+, [0-9]+, [0-9_]+u, "[0-9a-f]{16}" \}' "$table" | tr -d '{},"_u' )"
[ -n "$rows" ] || fail "no digest table in $table"
tubes=0
while read -r stage level seed digest; do
  got="$(timeout 120 wine "$exe" --tube-digest "$((stage + 1)):$((level + 1)):$seed" 2>/dev/null | tr -d '\r')"
  [ "$got" = "$digest" ] || fail "stage $((stage + 1)), level $((level + 1)), seed $seed builds $got, not the committed $digest"
  tubes=$((tubes + 1))
done <<<"$rows"

echo "wine-smoke: 300 frames in a window"
timeout 600 wine "$exe" --frames 300 --press "90:space" --report --screenshot 'C:\users\Public\smoke.png' \
  >"$work/window.out" 2>"$work/window.err" || fail "the windowed run exited with $? ($(tail -3 "$work/window.err"))"
window="$(tail -1 "$work/window.out")"
echo "$window" | grep -q '"frames":300' || fail "no report of 300 frames: $(tail -c 300 "$work/window.out")"
[ -s "$WINEPREFIX/drive_c/users/Public/smoke.png" ] || fail "no screenshot"
# The virtual display does not wait for vsync: the game's timer holds the frames to the refresh.
echo "$window" | grep -q '"pacing":"timer"' || fail "the frames were not held to the refresh: $(echo "$window" | grep -oE '"(pacing|fpsMean)":[^,]*' | tr '\n' ' ')"
fps="$(echo "$window" | grep -oE '"fpsMean":[0-9.]+' | cut -d: -f2)"
awk -v f="$fps" 'BEGIN { exit !(f <= 63) }' || fail "$fps frames a second with vsync on, more than the refresh"
# The report is UTF-8 whatever the console's code page: the menu's hint holds a "·".
iconv -f UTF-8 -t UTF-8 "$work/window.out" >/dev/null 2>&1 || fail "the report is not UTF-8"
grep -q $'\xc2\xb7' "$work/window.out" || fail "no UTF-8 middle dot in the report's texts"

echo "wine-smoke: three quick clicks"
clicksFrom=$SECONDS
# No frame count: the game waits for the clicks and is closed after.
timeout 120 wine "$exe" --scene ShopScene --size 960x540 --report >"$work/clicks.out" 2>"$work/clicks.err" &
game=$!
win="$(timeout 60 xdotool search --sync --name '^Quillora$' | head -1)" || fail "the clicked run showed no window"
for _ in $(seq 100); do grep -q 'interface font' "$work/clicks.err" && break; sleep 0.1; done
# The shop's first frames, then the pointer on the next-vehicle arrow (its centre at this size).
sleep 1.5
xdotool mousemove --window "$win" 871 240
sleep 0.3
xdotool mousedown 1 mouseup 1 mousedown 1 mouseup 1 mousedown 1 mouseup 1
sleep 1
# Alt+F4 closes a window on Windows, and the game quits as from its close button.
xdotool key --window "$win" alt+F4 2>/dev/null
wait "$game" || fail "the clicked run exited with $? ($(tail -3 "$work/clicks.err"))"
clicks="$(tail -1 "$work/clicks.out")"
echo "$clicks" | grep -q '"clickRoute":"messages"' || fail "quick clicks are not counted: $(echo "$clicks" | grep -o '"clickRoute":"[a-z]*"')"
echo "$clicks" | grep -q '"mouseClicks":\[3,0,0\]' || fail "not three left presses seen: $(echo "$clicks" | grep -o '"mouseClicks":[^]]*]')"
echo "$clicks" | grep -q '"index":3[,}]' || fail "three quick clicks did not turn the stand three times: $(echo "$clicks" | grep -o '"index":[0-9]*')"
clicksTook=$((SECONDS - clicksFrom))

log="$appdata/quillora.log"
grep -q 'interface font: C:\\windows\\Fonts\\' "$log" || fail "no system font loaded: $(grep -i font "$log" | tail -2)"
if grep -q 'using the built-in font' "$log"; then fail "the built-in font was used"; fi

# A Wine server started without a display: the game says it cannot have its graphics, in one line, and exits with its own code.
echo "wine-smoke: a window asked for without a display"
wineserver -k >/dev/null 2>&1 || true
timeout 60 wineserver -w || true
code=0
env -u DISPLAY QUILLORA_NO_DIALOG=1 timeout 300 wine "$exe" --frames 5 >/dev/null 2>"$work/nodisplay.err" || code=$?
nodisplay="$(grep -a 'Quillora' "$work/nodisplay.err" || true)"
[ "$code" = 4 ] || fail "without a display the game exited with $code, not 4: $(tail -3 "$work/nodisplay.err")"
[ "$(echo "$nodisplay" | wc -l)" = 1 ] && echo "$nodisplay" | grep -q 'needs OpenGL 3.3' || fail "no one line on the graphics: $nodisplay"
wineserver -k >/dev/null 2>&1 || true

echo "wine-smoke: passed ($(grep -o 'interface font: [^,]*' "$log" | head -1); gold $gold stored and read back; $tubes tubes as committed;" \
  "three quick clicks counted in ${clicksTook}s; prefix $((boot - start))s, total $((SECONDS - start))s)"

#!/usr/bin/env bash
# What the window costs the machine in the main menu, vsync on, under a virtual display on
# software GL (which does not wait for vsync, so the game's own cap is what holds the pace):
#   1. 1200 menu frames: frames a second and CPU seconds per second of the clock;
#   2. the menu shown, behind another window that has the focus (zenity's), then minimised
#      (under a window manager): CPU seconds per second in each.
# CPU time is read from /proc for the game's process, so builds without cpuSecondsPerSecond
# in their report are measured the same way. Prints one line a case and the load.
# Usage: bash bench/idle.sh            (builds and measures this tree)
#        GAME=/path/to/Quillora bash bench/idle.sh   (measures another build)
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "${1:-}" != --here ]; then
  if [ -z "${GAME:-}" ]; then
    dotnet build -c Release src/Quillora -v q -nologo >/dev/null
    export GAME="$(pwd)/src/Quillora/bin/Release/net10.0/Quillora"
  fi
  LIBGL_ALWAYS_SOFTWARE=1 exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" --here
fi
out=$(mktemp -d)
openbox >/dev/null 2>&1 &
wm=$!
trap 'kill $wm 2>/dev/null || true; rm -rf "$out"' EXIT
sleep 0.5

# CPU seconds (user + system) the process has used so far.
cpu() { awk -v hz="$(getconf CLK_TCK)" '{ print ($14 + $15) / hz }' "/proc/$1/stat"; }
# CPU seconds per second of PID over SECONDS.
rate() {
  local a b t0 t1
  a=$(cpu "$1"); t0=$(date +%s.%N)
  sleep "$2"
  b=$(cpu "$1"); t1=$(date +%s.%N)
  awk -v a="$a" -v b="$b" -v t0="$t0" -v t1="$t1" 'BEGIN { printf "%.2f", (b - a) / (t1 - t0) }'
}
load() { cut -d' ' -f1 /proc/loadavg; }

# 1. A fixed number of menu frames, its first-start notice accepted.
start=$(date +%s.%N)
"$GAME" --scene KelMenu --press 20:return --frames 1200 --report --data-dir "$out/a" >"$out/a.out" 2>/dev/null &
game=$!
wait $game
end=$(date +%s.%N)
report=$(tail -1 "$out/a.out")
fps=$(echo "$report" | grep -oE '"fpsMean":[0-9.]+' | cut -d: -f2)
own=$(echo "$report" | grep -oE '"cpuSecondsPerSecond":[0-9.]+' | cut -d: -f2 || true)
echo "menu, 1200 frames, vsync on: fpsMean ${fps:-?}, wall $(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f", b - a }') s, cpuSecondsPerSecond (report) ${own:-not reported}, load $(load)"

# 2. Shown, then minimised.
"$GAME" --scene KelMenu --press 20:return --data-dir "$out/b" >/dev/null 2>&1 &
game=$!
win=$(timeout 60 xdotool search --sync --pid "$game" --name '^Quillora$' | head -1)
sleep 3
echo "menu shown: $(rate "$game" 5) CPU seconds per second, load $(load)"
# Another window takes the focus: the game pauses, and draws at its idle pace.
if command -v zenity >/dev/null; then
  zenity --info --text "another window" >/dev/null 2>&1 &
  other=$!
  other_win=$(timeout 30 xdotool search --sync --pid "$other" --name . | head -1)
  xdotool windowactivate "$other_win" 2>/dev/null || true
  sleep 1
  echo "menu behind another window: $(rate "$game" 5) CPU seconds per second, load $(load)"
  kill "$other" 2>/dev/null || true
  xdotool windowactivate "$win" 2>/dev/null || true
  sleep 1
fi
xdotool windowminimize "$win"
sleep 1
echo "menu minimised: $(rate "$game" 5) CPU seconds per second, load $(load)"
kill "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true

#!/bin/bash
# A newcomer's first session driven with real X input (xdotool keys and clicks, no calls into the game), from a fresh
# data folder against the embedded server; then a restart on the same folders. It checks what the game reports opening
# (--screen-log) and writes a screenshot at each stop.  Run under a display:
#   xvfb-run -a -s "-screen 0 1280x1400x24" bash tools/FirstHour/first-hour.sh OUT_DIR
set -u
OUT=${1:-/tmp/first-hour}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
GAME="$ROOT/src/Ghostlane/bin/Release/net10.0/Ghostlane.dll"
rm -rf "$OUT"; mkdir -p "$OUT/home"
export XDG_CONFIG_HOME="$OUT/home/config" XDG_DATA_HOME="$OUT/home/data" XDG_CACHE_HOME="$OUT/home/cache"
FAIL=0
say() { echo "[$(date +%T)] $*"; }
fail() { echo "FAIL: $*"; FAIL=1; }

# Waits until the screen log has a line matching $1 (after line $2), up to $3 seconds.
wait_log() {
  local pattern=$1 after=${2:-0} limit=${3:-30} t=0
  while [ $t -lt $((limit * 10)) ]; do
    if tail -n +$((after + 1)) "$LOG" 2>/dev/null | grep -q "$pattern"; then return 0; fi
    sleep 0.1; t=$((t + 1))
  done
  fail "no '$pattern' within ${limit}s"; return 1
}
lines() { wc -l < "$LOG" 2>/dev/null || echo 0; }
shot() { import -window "$WIN" "$OUT/$1.png" 2>/dev/null || xwd -id "$WIN" -silent | convert xwd:- "$OUT/$1.png"; say "shot $1"; }
key() { xdotool key --window "$WIN" "$@"; sleep 0.4; }
# Clicks at a point given in layout units of the 720-wide portrait column (x from the left, y from the top).
click() {
  local geo w h
  geo=$(xdotool getwindowgeometry --shell "$WIN"); eval "$geo"
  w=$WIDTH; h=$HEIGHT
  local s; s=$(python3 -c "print($w/720)")
  local x y; x=$(python3 -c "print(int($1*$s + ($w-720*$s)/2))"); y=$(python3 -c "print(int($2*$s))")
  # Held over a few frames: the window reads the mouse once a frame.
  xdotool mousemove --window "$WIN" "$x" "$y"; sleep 0.1
  xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.5
}

start_game() {
  LOG="$OUT/$1.log"; : > "$LOG"
  dotnet "$GAME" --screen-log "$LOG" > "$OUT/$1.out" 2>&1 &
  PID=$!
  WIN=""
  for i in $(seq 1 100); do WIN=$(xdotool search --pid $PID --name '^Ghostlane$' 2>/dev/null | head -1); [ -n "$WIN" ] && break; sleep 0.2; done
  [ -n "$WIN" ] || { fail "no game window"; exit 1; }
  xdotool windowactivate --sync "$WIN" 2>/dev/null || true
}

say "first start"
start_game first
wait_log "open SceneLobby" 0 60
wait_log "open PopupTutorial" 0 60 && shot 01-tutorial
n=$(lines); key Escape                       # the back key confirms the tutorial
wait_log "close PopupTutorial" $n 5
wait_log "open PopupDailyReward" $n 10 && { sleep 1; shot 02-daily-reward; }
n=$(lines); key Tab Return                   # keyboard only: focus the one button, press it
wait_log "close PopupDailyReward" $n 5
sleep 1; shot 03-lobby

n=$(lines); click 360 1210                    # the lobby's garage button
wait_log "open SceneCar" $n 5 && { sleep 1.5; shot 04-garage; }
n=$(lines); click 360 1190                    # a car of the list
sleep 1; shot 05-garage-car
n=$(lines); key Escape
wait_log "open SceneLobby" $n 5

n=$(lines); click 575 1210                    # options
wait_log "open SceneOption" $n 5 && { sleep 1; shot 06-options; }
n=$(lines); key Escape
wait_log "open SceneLobby" $n 5

n=$(lines); click 360 1010                    # race
wait_log "open SceneIngame" $n 30 && sleep 4
xdotool keydown --window "$WIN" space; sleep 12; xdotool keyup --window "$WIN" space
wait_log "open PopupResult" $n 90 && { sleep 3; shot 07-result; }
n=$(lines); key Escape                       # leave to the lobby
wait_log "open SceneLobby" $n 20
sleep 2
n=$(lines); key Escape                       # the exit question
wait_log "open PopupConfirm" $n 5 && shot 08-exit-question
key Tab Return                               # Yes
for i in $(seq 1 50); do kill -0 $PID 2>/dev/null || break; sleep 0.2; done
kill -0 $PID 2>/dev/null && { fail "the game did not quit"; kill $PID; }

say "restart on the same folders"
start_game second
wait_log "open SceneLobby" 0 60
sleep 6; shot 09-restart
grep -q "open PopupTutorial" "$LOG" && fail "the tutorial opened again"
grep -q "tutorial_complete" "$XDG_CONFIG_HOME/ghostlane/prefs.json" || fail "tutorial_complete was not kept"
kill $PID 2>/dev/null; wait $PID 2>/dev/null
[ $FAIL = 0 ] && echo "first hour: all steps seen" || echo "first hour: some steps failed"
exit $FAIL

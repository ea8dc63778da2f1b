#!/bin/bash
# Drives the game in a window with real X input (xdotool) from a fresh data folder and checks the screens it opens
# in the game's screen log. Needs an X display (run under xvfb-run), xdotool and ImageMagick's import.
#   tools/UiRun/ui-run.sh GAME_DLL OUT_DIR [LANG] [WxH]
# LANG (en, ko, ja …) becomes the system language of the fresh start; WxH resizes the window first.
set -u
dll=$1; out=$2; lang=${3:-en}; size=${4:-}
mkdir -p "$out"; home=$(mktemp -d)
export XDG_CONFIG_HOME=$home/config XDG_DATA_HOME=$home/data XDG_CACHE_HOME=$home/cache
case $lang in ko) export LC_ALL=ko_KR.UTF-8 ;; ja) export LC_ALL=ja_JP.UTF-8 ;; *) export LC_ALL=C.UTF-8 ;; esac
log=$out/screens.log
dotnet "$dll" --offline --seconds 600 --screen-log "$log" > "$out/game.out" 2>&1 &
pid=$!
fail() { echo "FAIL: $*"; kill $pid 2>/dev/null; wait $pid 2>/dev/null; rm -rf "$home"; exit 1; }
# Waits until the screen log has a line starting with $1 (at least $2 times, default 1).
expect() {
  local n=${2:-1}
  for _ in $(seq 1 300); do
    c=$(grep -c "^$1" "$log" 2>/dev/null); [ "${c:-0}" -ge "$n" ] && return 0
    sleep 0.2
  done
  fail "never saw '$1' (#$n)"
}
win=""
for _ in $(seq 1 100); do win=$(xdotool search --pid $pid --name '^Ghostlane$' 2>/dev/null | head -1); [ -n "$win" ] && break; sleep 0.2; done
[ -n "$win" ] || fail "no window"
xdotool windowraise "$win"; xdotool windowfocus --sync "$win" 2>/dev/null
# Focus moves and confirms only: every button below is reached with the keyboard.
expect "open SceneLobby"
# The game sizes its window while it opens, so another size is asked for only once the lobby is up.
if [ -n "$size" ]; then
  # At the screen's corner, so the window's screenshots are not clipped by the screen's edge.
  xdotool windowsize --sync "$win" "${size%x*}" "${size#*x}"; xdotool windowmove --sync "$win" 0 0; sleep 2
  xdotool windowfocus --sync "$win" 2>/dev/null
fi
eval "$(xdotool getwindowgeometry --shell "$win")"
echo "window ${WIDTH}x${HEIGHT}"
[ -z "$size" ] || [ "${WIDTH}x${HEIGHT}" = "$size" ] || fail "the window is ${WIDTH}x${HEIGHT}, not $size"
shot() { sleep "${2:-1.2}"; import -window "$win" "$out/$1.png"; echo "shot $out/$1.png"; }
key() { xdotool key "$@"; sleep 0.5; }
sleep 4
# A first start shows how to play over the lobby; its OK is the first stop of the focus.
if grep -q "^open PopupTutorial" "$log" && ! grep -q "^close PopupTutorial" "$log"; then
  shot tutorial 0.3
  key Tab; key Return
  expect "close PopupTutorial"
  sleep 1
fi
shot lobby 0.5
key Tab; key Return
expect "click SceneLobby/Root/Top/Nickname" && expect "open PopupNickname"
key Escape
expect "close PopupNickname"
# From the name: down to the car, the race button, the menu row; left to the stage select.
key Tab; key Down; key Down; key Down; key Left; key Left; key Return
expect "open SceneStage"
shot stage
key Escape
expect "close SceneStage"; expect "open SceneLobby" 2
sleep 1
key Tab; key Down; key Down; key Down; key Up; key Return
expect "click SceneLobby/Root/Bottom/Start"
expect "open SceneIngame"
shot countdown 1.5
# The throttle held down drives the race; released at intervals so the car takes the curves.
for _ in $(seq 1 90); do
  grep -q "^open PopupResult" "$log" && break
  xdotool keydown space; sleep 0.9; xdotool keyup space; sleep 0.35
  [ "$_" = 6 ] && shot race 0
done
expect "open PopupResult"
shot result 3
# From here on, clicks land on controls by name: the screen log gives each shown one's window position.
click() {
  local at
  for _ in $(seq 1 100); do
    # Only positions written since the screen last opened: a popup shown again may have other buttons.
    from=$(grep -n "^open ${1%%/*} " "$log" | tail -1 | cut -d: -f1)
    at=$(tail -n +"${from:-1}" "$log" | grep "^button $1 " | tail -1 | awk '{print $3, $4}'); [ -n "$at" ] && break; sleep 0.2
  done
  [ -n "$at" ] || fail "no control '$1' on screen"
  xdotool mousemove --window "$win" $at; sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.6
}
# Holds a throttle level (digit 8: 0.8) until the result popup has opened $1 times.
drive() {
  xdotool keydown 8
  for _ in $(seq 1 450); do
    [ "$(grep -c '^open PopupResult' "$log")" -ge "$1" ] && break
    sleep 0.2
  done
  xdotool keyup 8
}
# Share: the screen as a JPEG in the temporary folder, its path on the clipboard.
click PopupResult/Panel/Share
pic=$home/cache/ghostlane/recentscreenshot.jpg
for _ in $(seq 1 25); do [ -s "$pic" ] && break; sleep 0.2; done
[ -s "$pic" ] || fail "share wrote no picture"
cp "$pic" "$out/shared.jpg"
echo "shared picture: $(identify -format '%m %wx%h' "$out/shared.jpg")"
shot shared 0.3
# Retry: the same course again, then its result.
click PopupResult/Panel/Buttons/Row1/Retry
expect "click PopupResult/Panel/Buttons/Row1/Retry"; expect "close PopupResult"
drive 2; expect "open PopupResult" 2
# Next: the following course, offered after a clear; a lost race is retried until one clears.
has() { from=$(grep -n "^open ${1%%/*} " "$log" | tail -1 | cut -d: -f1); tail -n +"${from:-1}" "$log" | grep -q "^button $1 "; }
results=2
for _ in 1 2 3 4; do
  sleep 3
  has PopupResult/Panel/Buttons/Row1/Next && break
  click PopupResult/Panel/Buttons/Row1/Retry
  results=$((results + 1)); drive $results; expect "open PopupResult" $results
done
click PopupResult/Panel/Buttons/Row1/Next
expect "click PopupResult/Panel/Buttons/Row1/Next"
shot next-course 3
results=$((results + 1)); drive $results; expect "open PopupResult" $results
sleep 3
click PopupResult/Panel/Buttons/Row1/Leave
expect "open SceneLobby" 2
sleep 2
# Options: the music volume to half, then another language, then back to the lobby.
click SceneLobby/Root/Bottom/Menu/Option
expect "open SceneOption"
sleep 2   # the options slide in; click once they rest
slider=SceneOption/Panel/List/Content/MusicVolume/Slider
before=$(grep "^value $slider " "$log" | tail -1 | awk '{print $3}')
# A click on the middle of the track sets one half (the fresh start has it at full).
click $slider
for _ in $(seq 1 25); do
  now=$(grep "^value $slider " "$log" | tail -1 | awk '{print $3}'); [ "$now" = 0.50 ] && break; sleep 0.2
done
[ "$now" = 0.50 ] || fail "the music volume slider went from '$before' to '$now', not 0.50"
echo "music volume $before -> $now"
# Where a control of the top screen is now (window pixels), from the last line the log wrote for it.
where() { grep "^button $1 " "$log" | tail -1 | awk '{print $4}'; }
# The language row is further down the list: the wheel over the list scrolls until it is well inside the window.
xdotool mousemove --window "$win" $((WIDTH / 2)) $((HEIGHT / 2))
for _ in $(seq 1 20); do
  y=$(where SceneOption/Panel/List/Content/Language); [ -n "$y" ] && [ "$y" -lt $((HEIGHT - 200)) ] && break
  xdotool click 5; sleep 0.4
done
[ -n "$y" ] && [ "$y" -lt $((HEIGHT - 200)) ] || fail "the wheel did not bring the language row into view (y=$y of $HEIGHT)"
echo "language row at y=$y after the wheel"
click SceneOption/Panel/List/Content/Language
expect "open PopupLanguage"
shot language 1
# Another language: Japanese (English when the run is in Japanese).
target=ja; [ "$lang" = ja ] && target=en
click "PopupLanguage/Panel/List/Slot_$target"
expect "language $target"
shot options-changed 1
open=$(grep -cE '^open PopupLanguage' "$log"); closed=$(grep -cE '^close PopupLanguage' "$log")
[ "$open" -gt "$closed" ] && key Escape
lobbies=$(grep -c '^open SceneLobby' "$log")
key Escape
expect "close SceneOption"
expect "open SceneLobby" $((lobbies + 1))
shot lobby-after 1
# The stage select again, now with cleared stages: it opens with the stage to race in view.
click SceneLobby/Root/Bottom/Menu/Stage
expect "open SceneStage" 2
shot stage-after 1.5
key Escape
expect "close SceneStage" 2
# Leaving the options writes the settings: the store on disk holds the new volume and language while the game runs.
prefs=$home/config/ghostlane/prefs.json
saved() { python3 -c "import json,sys; v=json.load(open(sys.argv[1]))['values'].get(sys.argv[2], {}); print(next(iter(v.values()), ''))" "$prefs" "$1" 2>/dev/null; }
vol=$(saved opt_musicvolume); echo "stored opt_musicvolume: $vol"
python3 -c "import sys; sys.exit(0 if abs(float(sys.argv[1]) - 0.5) < 0.01 else 1)" "${vol:-x}" 2>/dev/null || fail "the music volume was not kept (stored: '$vol')"
echo "stored language: $(saved language)"
echo "screens seen:"; grep -E '^(open|close)' "$log" | awk '{print "  " $1 " " $2}' | uniq
# SIGTERM ends the loop after its frame (status 128 + 15, with the frame summary written) and keeps the settings.
kill -TERM $pid; wait $pid; rc=$?
echo "game ended with status $rc on SIGTERM: $(grep -c '^window: ' "$out/game.out") frame summary"
{ [ "$rc" = 143 ] && grep -q '^window: ' "$out/game.out"; } || { rm -rf "$home"; echo "FAIL: no clean end on SIGTERM"; exit 1; }
echo "stored after the end: opt_musicvolume $(saved opt_musicvolume), language $(saved language)"
rm -rf "$home"
echo PASS

#!/bin/bash
# A newcomer's first hour driven with real X input (xdotool keys and clicks, no calls into the game), from a fresh
# data folder against the embedded server: tutorial, daily reward, races until a gold car is affordable, the gold car
# bought, a challenge played and its ranking opened, a car won by its mission, the exit question; then a start with the
# server's clock a day on (the next daily reward) and one more start, each checking that everything was kept.
# The game runs with --autodrive-lever: the built-in driver holds the lever during a race, every navigation is ours.
# It checks what the game reports opening (--screen-log), what its server stored, and writes a screenshot at each stop.
# Controls are clicked by name where the screen log gives their window position ("button PATH X Y"), as layouts move
# with the banner and with the buttons a screen shows; only the house ad (no screen) is clicked by its layout place.
# Every step that should lead somewhere and does not is reported as a dead end.  Run under a display:
#   xvfb-run -a -s "-screen 0 1280x1400x24" bash tools/FirstHour/first-hour.sh OUT_DIR
set -u
OUT=${1:-/tmp/first-hour}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
rm -rf "$OUT"; mkdir -p "$OUT/home"
# Its own copy of the build, so a rebuild during the long run does not pull files from under it.
cp -r "${GHOSTLANE_BIN:-$ROOT/src/Ghostlane/bin/Release/net10.0}" "$OUT/bin"
GAME="$OUT/bin/Ghostlane.dll"
export XDG_CONFIG_HOME="$OUT/home/config" XDG_DATA_HOME="$OUT/home/data" XDG_CACHE_HOME="$OUT/home/cache"
DB="$XDG_DATA_HOME/ghostlane/server.db"
FAIL=0
say() { echo "[$(date +%T)] $*"; }
fail() { echo "FAIL: $*"; FAIL=1; }

# Waits until the screen log has a line matching $1 (after line $2), up to $3 seconds; quiet when $4 is "try".
wait_log() {
  local pattern=$1 after=${2:-0} limit=${3:-30} t=0
  while [ $t -lt $((limit * 10)) ]; do
    if tail -n +$((after + 1)) "$LOG" 2>/dev/null | grep -q "$pattern"; then return 0; fi
    sleep 0.1; t=$((t + 1))
  done
  [ "${4:-}" = try ] || fail "no '$pattern' within ${limit}s"
  return 1
}
lines() { wc -l < "$LOG" 2>/dev/null || echo 0; }
shot() { import -window "$WIN" "$OUT/$1.png" 2>/dev/null || xwd -id "$WIN" -silent | convert xwd:- "$OUT/$1.png"; say "shot $1"; }
key() { xdotool key --window "$WIN" "$@"; sleep 0.6; }
# A real click at window pixels, held over a few frames: the window reads the mouse once a frame.
click_px() {
  xdotool mousemove --window "$WIN" "$1" "$2"; sleep 0.15
  xdotool mousedown 1; sleep 0.2; xdotool mouseup 1; sleep 0.8
}
# Clicks at a point given in layout units of the 720-wide portrait column (x from the left, y from the top).
click() {
  local geo; geo=$(xdotool getwindowgeometry --shell "$WIN"); eval "$geo"
  local s; s=$(python3 -c "print($WIDTH/720)")
  local x y; x=$(python3 -c "print(int($1*$s + ($WIDTH-720*$s)/2))"); y=$(python3 -c "print(int($2*$s))")
  click_px "$x" "$y"
}
# Clicks the control PATH (e.g. PopupResult/Panel/Buttons/Row1/Next) where the screen log last placed it since its
# screen last came to the top; waits up to $2 seconds (default 10) for it to be shown.
where() { awk -v s="${1%%/*}" -v p="$1" '$1 == "open" && $2 == s { pos = "" } $1 == "button" && $2 == p { pos = $3 " " $4 } END { print pos }' "$LOG"; }
press() {
  local path=$1 limit=${2:-10} t=0 at="" was=""
  # Shown, and still in the same place a moment later: a layout can move just after a screen opens (the banner).
  while [ $t -lt $((limit * 10)) ]; do
    at=$(where "$path")
    [ -n "$at" ] && [ "$at" = "$was" ] && break
    was=$at; sleep 0.7; t=$((t + 7))
  done
  [ -n "$at" ] || { say "no control $path shown"; return 1; }
  click_px $at
}
# One value from the embedded server's database (read only; the game keeps writing it).
sql() { python3 - "$DB" "$1" <<'PY'
import sqlite3, sys
c = sqlite3.connect(f"file:{sys.argv[1]}?mode=ro", uri=True, timeout=10)
print("|".join(str(v) for row in c.execute(sys.argv[2]) for v in row))
PY
}
# Everything a restart must keep: account counters, cars, stage bests and records, challenge bests.
state() {
  echo "account $(sql "select gold, attendance, game_play, crash, out_of_control, cleared_count from accounts")"
  echo "cars $(sql "select car_id || ':' || how from owned_cars order by car_id")"
  echo "stages $(sql "select stage || ':' || best_star from cleared_stages order by stage")"
  echo "records $(sql "select track || ':' || side || ':' || timerecord from stage_records order by track, side")"
  echo "challenges $(sql "select challenge_id || ':' || total || ':' || clearcount from challenge_records order by challenge_id")"
  echo "prefs $(prefs selectcar car trackstar trackrecord tutorial_complete)"
}
# Values the game keeps in its own preferences file.
prefs() { python3 - "$XDG_CONFIG_HOME/ghostlane/prefs.json" "$@" <<'PY'
import json, sys
v = json.load(open(sys.argv[1]))["values"]
print(" ".join(f"{k}={list(v[k].values())[0] if k in v else '-'}" for k in sys.argv[2:]))
PY
}
gold() { sql "select gold from accounts"; }

# A step that must lead from screen $1 somewhere: runs the action (the rest of the arguments) and waits for
# $PATTERN within $WITHIN seconds; otherwise the screen is a dead end.
PATTERN="" WITHIN=10
step() {
  local from=$1; shift
  local n; n=$(lines)
  "$@"
  wait_log "$PATTERN" "$n" "$WITHIN" try && return 0
  # A player whose click met a screen still fading in clicks once more; the run says so.
  say "on $from, '$*' led to no '$PATTERN' yet; once more"
  "$@"
  wait_log "$PATTERN" "$n" "$WITHIN" try && return 0
  # TRY=1: the caller has another way to try before it calls this screen a dead end.
  [ "${TRY:-0}" = 1 ] && { say "on $from, '$*' led to no '$PATTERN'; trying another way"; return 1; }
  fail "dead end: on $from, '$*' led to no '$PATTERN'"; return 1
}

start_game() {
  LOG="$OUT/$1.log"; : > "$LOG"
  dotnet "$GAME" --autodrive-lever --screen-log "$LOG" > "$OUT/$1.out" 2>&1 &
  PID=$!
  WIN=""
  for i in $(seq 1 300); do WIN=$(xdotool search --pid $PID --name '^Ghostlane$' 2>/dev/null | head -1); [ -n "$WIN" ] && break; sleep 0.2; done
  [ -n "$WIN" ] || { fail "no game window"; exit 1; }
  xdotool windowactivate --sync "$WIN" 2>/dev/null || true
}

# The lobby's exit question: Escape asks, Tab+Return answers yes; the process must end.
quit_game() {
  PATTERN="open PopupConfirm" WITHIN=10 step SceneLobby key Escape && shot "$1"
  key Tab Return
  for i in $(seq 1 100); do kill -0 $PID 2>/dev/null || break; sleep 0.2; done
  kill -0 $PID 2>/dev/null && { fail "the game did not quit"; kill $PID; }
  wait $PID 2>/dev/null
}

RACES=0
# After a click that starts a race: a house ad may stand in between (it is no screen); its Close goes on.
enter_race() {
  local n=$1
  if ! wait_log "open SceneIngame" "$n" 15 try; then
    shot "ad-$RACES"
    click 250 978   # the ad's Close, clear of the result's buttons
    wait_log "open SceneIngame" "$n" 30 try || { fail "dead end: no race after '$2'"; return 1; }
  fi
  RACES=$((RACES + 1))
  # The built-in driver races; a race is under a minute of game time but the machine may be slow.
  wait_log "open PopupResult" "$n" 400 || return 1
  sleep 3
  # Completed missions come one popup after another (a challenge opened, a car won).
  local m=$n k
  for k in 1 2 3; do
    wait_log "open PopupMissionComplete" "$m" 4 try || break
    shot "mission-$RACES-$k"; m=$(lines); key Escape; wait_log "close PopupMissionComplete" "$m" 10 || break
  done
  say "race $RACES: gold $(gold)"
}
# Result popup buttons: Lobby, Retry, Next; above them the garage and, in a challenge, the challenge list.
R=PopupResult/Panel/Buttons
NEXT=$R/Row1/Next RETRY=$R/Row1/Retry LEAVE=$R/Row1/Leave GARAGE=$R/Row2/Garage CHALLENGES=$R/Row2/ChallengeList
CARS=SceneCar/Panel/List/Content UNLOCK=SceneCar/Panel/Info/Unlock/Button

say "first start"
start_game first
wait_log "open SceneLobby" 0 120
wait_log "open PopupTutorial" 0 120 && shot 01-tutorial
PATTERN="close PopupTutorial" step PopupTutorial key Escape          # the back key confirms the tutorial
wait_log "open PopupDailyReward" 0 20 && { sleep 1.5; shot 02-daily-reward; }
PATTERN="close PopupDailyReward" step PopupDailyReward key Tab Return   # keyboard only: focus the one button, press it
GOLD0=$(gold); say "gold after the first daily reward: $GOLD0"
[ "$(sql "select attendance from accounts")" = 1 ] || fail "the first day was not counted"
sleep 1; shot 03-lobby

PATTERN="open SceneCar" step SceneLobby press SceneLobby/Root/Bottom/Menu/Car && { sleep 2; shot 04-garage; }
PATTERN="open SceneLobby" step SceneCar key Escape
PATTERN="open SceneOption" step SceneLobby press SceneLobby/Root/Bottom/Menu/Option && { sleep 1; shot 05-options; }
PATTERN="open SceneLobby" step SceneOption key Escape
sleep 1

# Races through the screens: the lobby's race button, then each result's Next (Retry when a stage was not cleared).
n=$(lines); press SceneLobby/Root/Bottom/Start
enter_race "$n" "the lobby's race button" && shot 06-first-result
STAGES=$(sql "select count(*) from cleared_stages")
while [ $RACES -lt 7 ]; do
  before=$(sql "select count(*) from cleared_stages")
  n=$(lines)
  # Next is absent after a lost race: Retry instead.
  press $NEXT 8 || press $RETRY
  if ! wait_log "close PopupResult" "$n" 8 try && ! wait_log "open SceneIngame" "$n" 1 try; then
    # The click may have met an ad: its Close, then the result's way on again.
    shot "no-next-$RACES"; click 250 978
    wait_log "close PopupResult" "$n" 8 try || { n=$(lines); press $NEXT 2 || press $RETRY; }
  fi
  enter_race "$n" "the result's Next" || break
done
shot 07-result-race-$RACES
STAGES=$(sql "select count(*) from cleared_stages")
say "after $RACES races: $(state | tr '\n' ' ')"
[ "$(gold)" -ge 500 ] || fail "a first hour's races did not pay the cheapest gold car (500)"

# The garage from the result popup: buy the 500-gold car (Pebble, car 1).
PATTERN="open SceneCar" step PopupResult press $GARAGE
sleep 2; shot 08-garage-from-result
press $CARS/Car1/Root/Lock; sleep 1; shot 09-gold-car-chosen
g=$(gold); press $UNLOCK; sleep 4; shot 10-gold-car-bought
[ "$(sql "select how from owned_cars where car_id = 1")" = gold ] || fail "the gold car was not bought"
[ "$(gold)" = $((g - 500)) ] || fail "buying did not cost 500 gold ($g -> $(gold))"
PATTERN="close SceneCar" step SceneCar key Escape
sleep 1

# A challenge from the lobby's challenge list (open once the stars reach its need; a normal race's result offers
# no challenge list, so the lobby is the way there).
say "stars: $(sql "select coalesce(sum(best_star),0) from cleared_stages")"
n=$(lines); press $LEAVE
if ! wait_log "open SceneLobby" "$n" 15 try; then
  shot 11-ad-after-result; click 250 978
  wait_log "open SceneLobby" "$n" 30 try || fail "dead end: the result's Lobby led nowhere"
fi
sleep 2   # the lobby fades in from the race
PATTERN="open SceneChallenge" step SceneLobby press SceneLobby/Root/Bottom/Menu/Challenge
sleep 2; shot 11-challenges
n=$(lines); press SceneChallenge/Panel/List/Content/Challenge1001/Start
enter_race "$n" "the challenge's start" && shot 12-challenge-stage-1
for stage in 2 3; do
  n=$(lines); press $NEXT
  enter_race "$n" "the challenge result's Next" && shot 12-challenge-stage-$stage
done
say "challenge: $(sql "select challenge_id || ' total ' || total from challenge_records")"
[ -n "$(sql "select total from challenge_records where challenge_id = 1001")" ] || fail "the first challenge was not ranked"
# The challenge's last result offers the challenge list; a house ad may come first, its Close goes on.
shot 13-challenge-final-result
n=$(lines); press $CHALLENGES
if ! wait_log "open SceneChallenge" "$n" 15 try; then
  shot 13-ad-after-challenge; click 250 978
  wait_log "open SceneChallenge" "$n" 30 try || fail "dead end: the challenge's last result led nowhere"
fi
sleep 2; shot 13-challenges-after
PATTERN="open PopupRanking" step SceneChallenge press SceneChallenge/Panel/List/Content/Challenge1001/Rank && { sleep 4; shot 14-ranking; }
PATTERN="close PopupRanking" step PopupRanking key Escape
PATTERN="open SceneLobby" step SceneChallenge key Escape
sleep 1

# The car won by its mission (Bramble, car 2: ten races played), claimed, chosen, then seen in the lobby.
say "races counted by the server: $(sql "select game_play from accounts")"
PATTERN="open SceneCar" step SceneLobby press SceneLobby/Root/Bottom/Menu/Car
sleep 2; press $CARS/Car2/Root/Lock; sleep 1; shot 15-mission-car-chosen
press $UNLOCK; sleep 4; shot 16-mission-car-won
[ "$(sql "select how from owned_cars where car_id = 2")" = mission ] || fail "the mission car was not granted"
PATTERN="open SceneLobby" step SceneCar key Escape
sleep 2; shot 17-lobby-with-new-car

quit_game 18-exit-question
# What the game kept when it ended (small preferences are written to disk at the latest on the way out).
BEFORE=$(state)
echo "$BEFORE" > "$OUT/state-before-quit.txt"
[ "$(prefs selectcar)" = selectcar=2 ] || fail "the mission car is not the chosen one ($(prefs selectcar))"

say "restart with the server's clock a day on"
GOLD1=$(gold)
export GHOSTLANE_CLOCK_OFFSET_HOURS=24
start_game second
wait_log "open SceneLobby" 0 120
if wait_log "open PopupDailyReward" 0 60; then
  sleep 1.5; shot 19-next-day-reward
  PATTERN="close PopupDailyReward" step PopupDailyReward key Tab Return
fi
# A later start asks once whether the game may keep its record of play on this computer: No.
if wait_log "open PopupConfirm" 0 10; then
  sleep 1; shot 20-record-question
  PATTERN="close PopupConfirm" step PopupConfirm press PopupConfirm/Panel/No
fi
sleep 2; shot 20-next-day-lobby
grep -q "open PopupTutorial" "$LOG" && fail "the tutorial opened again"
[ "$(sql "select attendance from accounts")" = 2 ] || fail "the next day's reward was not counted"
[ "$(gold)" -gt "$GOLD1" ] || fail "the next day's reward paid nothing ($GOLD1 -> $(gold))"
AFTER=$(state)
diff <(echo "$BEFORE" | grep -v '^account') <(echo "$AFTER" | grep -v '^account') || fail "cars, stages, records or challenges changed over the restart"
[ "$(echo "$BEFORE" | grep '^account' | cut -d'|' -f3-)" = "$(echo "$AFTER" | grep '^account' | cut -d'|' -f3-)" ] || fail "the counters changed over the restart"
quit_game 21-exit-again

say "one more start on the same day"
KEPT=$(state)
start_game third
wait_log "open SceneLobby" 0 120
sleep 8; shot 22-same-day
grep -q "open PopupDailyReward" "$LOG" && fail "the daily reward opened twice on one server day"
grep -q "open PopupConfirm" "$LOG" && fail "a question answered before was asked again"
[ "$KEPT" = "$(state)" ] || fail "something changed over the second restart"
quit_game 23-exit-last
state > "$OUT/state-end.txt"
say "$RACES races; end state: $(tr '\n' ' ' < "$OUT/state-end.txt")"
[ $FAIL = 0 ] && echo "first hour: all steps seen" || echo "first hour: some steps failed"
exit $FAIL

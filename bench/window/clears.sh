#!/usr/bin/env bash
# Plays the real window through the largest clear: a saved classic game whose board is full but for
# its left column, where an upright piece of 4 cells clears 4 rows and 7 columns at once, and the
# board with them, so that the placement, the combo, the praise, the all-clear and the music sound
# together; two more pieces are placed after it.
#
#   bench/window/clears.sh [GAME COMMAND ...]
#
# Needs a display (xvfb-run -a) and xdotool; the game command defaults to the Release build.
set -euo pipefail
cd "$(dirname "$0")/../.."
game=("$@")
[ ${#game[@]} -gt 0 ] || game=(dotnet run -c Release --no-build --project src/Cubrava.Desktop --)
data="$(mktemp -d)"
pid=""
cleanup() {
  if [ -n "$pid" ]; then
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  fi
  if [ -n "${KEEP_DATA:-}" ]; then cp -r "$data" "$KEEP_DATA"; fi
  rm -rf "$data"
}
trap cleanup EXIT
blocks="$(for i in $(seq 0 63); do if [ $((i % 8)) -eq 0 ]; then printf -- '-1'; else printf 2; fi; if [ "$i" -lt 63 ]; then printf ','; fi; done)"
piece() { printf '{"RowCount":%d,"ColumnCount":1,"Color":%d,"BlockInfos":[1%s]}' "$1" "$2" "$(printf ',1%.0s' $(seq 2 "$1"))"; }
document="{\"TutorialPlayed\":true,\"ClassicPlayCount\":3,\"Classic\":{\"BestScore\":5000,\"Playing\":true,\"PlayTime\":10,\"Score\":100,\"Blocks\":[$blocks],\"Left\":$(piece 4 1),\"Middle\":$(piece 4 4),\"Right\":$(piece 4 5),\"ComboCount\":0,\"ComboHeart\":2}}"
printf '{ "GameData": { "json": %s } }\n' "$document" >"$data/prefs.json"
log="$data/cubrava.log"
"${game[@]}" --data-dir "$data" >"$data/out.txt" 2>&1 &
pid=$!
wait_for() {
  local tries=0
  until grep -qF -- "$1" "$log" 2>/dev/null; do
    tries=$((tries + 1))
    [ $tries -lt 300 ] || { echo "no '$1' in the log after 15 s" >&2; cat "$data/out.txt" >&2; exit 1; }
    sleep 0.05
  done
}
wait_for "PlayBGM Home"
sleep 1
win="$(xdotool search --name '^Cubrava$' | head -1)"
xdotool mousemove --window "$win" 270 545; sleep 0.05; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
wait_for "GameScene"
sleep 3.5
drag() {
  xdotool mousemove --window "$win" "$1" "$2"
  sleep 0.05
  xdotool mousedown 1
  for k in 1 2 3 4 5 6 7 8; do
    xdotool mousemove --window "$win" $(($1 + ($3 - $1) * k / 8)) $(($2 + ($4 - $2) * k / 8))
    sleep 0.03
  done
  sleep 0.1
  xdotool mouseup 1
}
# The pieces into the left column. The pointer is held below the piece, which is drawn above it.
drag 438 810 60 560
sleep 2.5
drag 271 810 60 440
sleep 2.5
drag 104 810 60 680
sleep 3
grep -c "Line Clear" "$log" || true

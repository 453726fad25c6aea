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
source bench/window/window.sh
blocks="$(for i in $(seq 0 63); do if [ $((i % 8)) -eq 0 ]; then printf -- '-1'; else printf 2; fi; if [ "$i" -lt 63 ]; then printf ','; fi; done)"
piece() { printf '{"RowCount":%d,"ColumnCount":1,"Color":%d,"BlockInfos":[1%s]}' "$1" "$2" "$(printf ',1%.0s' $(seq 2 "$1"))"; }
document="{\"TutorialPlayed\":true,\"ClassicPlayCount\":3,\"Classic\":{\"BestScore\":5000,\"Playing\":true,\"PlayTime\":10,\"Score\":100,\"Blocks\":[$blocks],\"Left\":$(piece 4 1),\"Middle\":$(piece 4 4),\"Right\":$(piece 4 5),\"ComboCount\":0,\"ComboHeart\":2}}"
printf '{ "GameData": { "json": %s } }\n' "$document" >"$data/prefs.json"
"${game[@]}" --data-dir "$data" >"$data/out.txt" 2>&1 &
pid=$!
wait_for "PlayBGM Home"
sleep 1
win="$(xdotool search --name '^Cubrava$' | head -1)"
press 270 545
wait_for "GameScene"
sleep 3.5
# The pieces into the left column. The pointer is held below the piece, which is drawn above it.
drag 438 810 60 560
sleep 2.5
drag 271 810 60 440
sleep 2.5
drag 104 810 60 680
sleep 3
grep -c "Line Clear" "$log" || true

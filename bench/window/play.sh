#!/usr/bin/env bash
# Plays the real window with the mouse and prints its slow frames: start-up, the home screen, a
# classic game opened from the home button, its first deal and some moves. The window runs with
# --frame-report, which logs every frame longer than 10 ms as it happens, and each screen's first
# two frames (the one that builds it and the next) however short.
#
#   bench/window/play.sh [--moves N | --start-only] [-- GAME COMMAND ...]
#
# --start-only stops once the home buttons are up, for the start-up figures alone.
#
# Needs a display (run it under xvfb-run, or with DISPLAY set) and xdotool. The game command
# defaults to the Release build of this checkout through dotnet run (build it first:
# dotnet build -c Release src/Cubrava.Desktop).
set -euo pipefail
cd "$(dirname "$0")/../.."
moves=12
start_only=""
while [ $# -gt 0 ]; do
  case "$1" in
    --moves) moves="$2"; shift 2 ;;
    --start-only) start_only=1; shift ;;
    --) shift; break ;;
    *) echo "usage: $0 [--moves N | --start-only] [-- GAME COMMAND ...]" >&2; exit 2 ;;
  esac
done
game=("$@")
[ ${#game[@]} -gt 0 ] || game=(dotnet run -c Release --no-build --project src/Cubrava.Desktop --)
source bench/window/window.sh
# A player who has done the tutorial: the home screen shows its buttons.
printf '{ "GameData": { "json": { "TutorialPlayed": true } } }\n' >"$data/prefs.json"
"${game[@]}" --frame-report --data-dir "$data" >"$data/out.txt" 2>&1 &
pid=$!

wait_for "[Loader] start-up done"
wait_for "PlayBGM Home"
win="$(xdotool search --name '^Cubrava$' | head -1)"
[ -n "$start_only" ] || sleep 0.5

if [ -z "$start_only" ]; then
  # The classic button, then the first deal.
  press 270 545
  wait_for "GameScene"
  sleep 1.5
  RANDOM=7
  slots=(104 271 438)
  for ((m = 0; m < moves; m++)); do
    # The dragged piece is drawn above the pointer: aim the pointer below the cell.
    drag "${slots[$((m % 3))]}" 810 $((60 + RANDOM % 420)) $((420 + RANDOM % 400))
    sleep 0.7
  done
  sleep 0.5
fi

ts() { grep -F -m1 -- "$1" "$log" | cut -d' ' -f1; }
first_line="$(grep -m1 'Host: first frame drawn' "$log")"
first_ms="$(echo "$first_line" | sed 's/.*drawn \([0-9]*\) ms.*/\1/')"
ms_of() { echo "$1" | awk -F'[:.]' '{ print (($1 * 60 + $2) * 60 + $3) * 1000 + $4 }'; }
start=$(($(ms_of "$(echo "$first_line" | cut -d' ' -f1)") - first_ms))
echo "first frame drawn: ${first_ms} ms after the process started"
echo "start-up done: $(($(ms_of "$(ts '[Loader] start-up done')") - start)) ms after the process started"
echo "buttons shown: $(($(ms_of "$(ts 'PlayBGM Home')") - start)) ms after the process started"
echo "frames longer than 10 ms, and each screen's first two:"
grep 'Host: frame ' "$log" | sed 's/.*Host: /  /'
[ -z "$start_only" ] || exit 0
# The game screen's own frames: the one that builds it (the button's frame), the next, and play after them.
# Only frames over 10 ms are in the log, so a frame missing from it took less: "under 10".
game="$(grep 'Host: frame .*(GameScene)' "$log" | sed 's/.*frame \([0-9]*\) took \([0-9.]*\) ms.*/\1 \2/')"
if [ -z "$game" ]; then
  echo "game screen: every frame under 10 ms"
  exit 0
fi
first="$(echo "$game" | head -1 | cut -d' ' -f1)"
next="$(echo "$game" | awk -v f="$first" '$1 == f + 1 { print $2 }')"
echo "game screen: building frame $(echo "$game" | awk -v f="$first" '$1 == f { print $2 }') ms, next ${next:-under 10} ms, longest in play after them $(echo "$game" | awk -v f="$first" '$1 > f + 1 && $2 > m { m = $2 } END { print m ? m : "under 10" }') ms"

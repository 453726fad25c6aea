#!/usr/bin/env bash
# Makes the screenshots that the screenshot check is tried on, with the game's own --screenshot:
# each screen of the game, played with the mouse (xdotool) in a window of half the usual size.
# Run it under a display (xvfb-run -a -s "-screen 0 1280x1024x24" ...) after a Debug build; it
# writes the PNG files beside itself. The window's frames are counted, not paced: the shot is the
# last of N frames, and the clicks land somewhere before it.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here/../../.."
dll=""
for candidate in src/Cubrava.Desktop/bin/Debug/net10.0/*/Cubrava.Desktop.dll src/Cubrava.Desktop/bin/Debug/net10.0/Cubrava.Desktop.dll; do
  [ -f "$candidate" ] && dll="$candidate" && break
done
[ -n "$dll" ] || { echo "build first: dotnet build Cubrava.slnx -c Debug" >&2; exit 2; }
command -v xdotool >/dev/null || { echo "needs xdotool" >&2; exit 2; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# shot NAME FRAMES TUTORIAL_PLAYED ACTION...: an action is "click X Y", "drag X0 Y0 X1 Y1" or
# "sleep S", in the coordinates of the half-size window.
shot() {
  local name="$1" frames="$2" played="$3"
  shift 3
  local data="$work/$name"
  mkdir -p "$data"
  if [ "$played" = yes ]; then printf '{ "GameData": { "json": { "TutorialPlayed": true } } }\n' >"$data/prefs.json"; fi
  dotnet "$dll" --screenshot "$here/$name.png" --frames "$frames" --data-dir "$data" >"$data/out.txt" 2>&1 &
  local pid=$! win=""
  until win="$(xdotool search --name '^Cubrava$' 2>/dev/null | head -1)" && [ -n "$win" ]; do sleep 0.02; done
  xdotool windowsize "$win" 270 480
  while [ $# -gt 0 ]; do
    case "$1" in
      click) xdotool mousemove --window "$win" "$2" "$3"; sleep 0.05; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; shift 3 ;;
      drag)
        xdotool mousemove --window "$win" "$2" "$3"; sleep 0.05; xdotool mousedown 1
        for k in 1 2 3 4 5 6 7 8; do
          xdotool mousemove --window "$win" $(($2 + ($4 - $2) * k / 8)) $(($3 + ($5 - $3) * k / 8)); sleep 0.03
        done
        sleep 0.05; xdotool mouseup 1; shift 5 ;;
      sleep) sleep "$2"; shift 2 ;;
      home) until grep -q "PlayBGM Home" "$data/cubrava.log" 2>/dev/null; do sleep 0.05; done; sleep 0.3; shift ;;
    esac
  done
  wait "$pid"
  echo "$name.png: $(stat -c %s "$here/$name.png") bytes"
}

shot loading 12 no
shot tutorial 400 no
shot home 3000 yes home
shot classic 4000 yes home click 135 272 sleep 2
shot classic-played 12000 yes home click 135 272 sleep 2 drag 52 405 60 160 sleep 1 drag 219 405 200 230 sleep 1 drag 135 405 150 300 sleep 1
shot menu 5000 yes home click 135 272 sleep 2 click 242 27 sleep 1

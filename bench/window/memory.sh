#!/usr/bin/env bash
# Peak memory of the game beside a bare Raylib-cs window, in interleaved pairs: each round runs the
# bare window (bench/Cubrava.Bench.Window --seconds S) and then each game build for the same time,
# at the same window size, neither multisampled, both precompiled. A game run opens a classic game
# from the home button and drags pieces onto the board until its time is up. The figure is the
# process's peak resident memory (VmHWM), read just before it is stopped.
#
#   bench/window/memory.sh [--pairs N] [--seconds S] [--game EXE]...
#
# --game may be given several times (another build of the game beside this one, for a before and
# after in one run); it defaults to this checkout's Release build. Build first:
#   dotnet build -c Release src/Cubrava.Desktop && dotnet build -c Release bench/Cubrava.Bench.Window
# Needs a display (run it under xvfb-run -a) and xdotool.
set -euo pipefail
cd "$(dirname "$0")/../.."
pairs=3
seconds=60
games=()
while [ $# -gt 0 ]; do
  case "$1" in
    --pairs) pairs="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --game) games+=("$2"); shift 2 ;;
    *) echo "usage: $0 [--pairs N] [--seconds S] [--game EXE]..." >&2; exit 2 ;;
  esac
done
[ ${#games[@]} -gt 0 ] || games=(src/Cubrava.Desktop/bin/Release/net10.0/linux-x64/Cubrava.Desktop)
bare=bench/Cubrava.Bench.Window/bin/Release/net10.0/linux-x64/Cubrava.Bench.Window
for exe in "$bare" "${games[@]}"; do
  [ -x "$exe" ] || { echo "no $exe: build it first (see the head of this script)" >&2; exit 2; }
done
command -v xdotool >/dev/null || { echo "needs xdotool (apt-get install xdotool)" >&2; exit 2; }
[ -n "${DISPLAY:-}" ] || { echo "needs a display: run it under xvfb-run -a" >&2; exit 2; }

work="$(mktemp -d)"
pid=""
cleanup() {
  if [ -n "$pid" ]; then
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  fi
  rm -rf "$work"
}
trap cleanup EXIT

peak_kb() { awk '/^VmHWM:/ { print $2 }' "/proc/$1/status"; }

# Runs the bare window for the time given; prints its peak in kB.
run_bare() {
  "$bare" --seconds "$seconds" >"$work/bare.txt" 2>&1 &
  pid=$!
  local kb=0 now
  while kill -0 "$pid" 2>/dev/null; do
    now="$(peak_kb "$pid" 2>/dev/null || true)"
    [ -z "$now" ] || kb="$now"
    sleep 0.2
  done
  wait "$pid" || { echo "the bare window failed:" >&2; cat "$work/bare.txt" >&2; exit 1; }
  pid=""
  echo "$kb"
}

# Runs one game build for the time given, playing a classic game; prints its peak in kB.
run_game() {
  local exe="$1" data="$work/data"
  rm -rf "$data"
  mkdir -p "$data"
  # A player who has done the tutorial: the home screen shows its buttons.
  printf '{ "GameData": { "json": { "TutorialPlayed": true } } }\n' >"$data/prefs.json"
  local start=$SECONDS
  "$exe" --data-dir "$data" >"$work/game.txt" 2>&1 &
  pid=$!
  local tries=0
  until grep -qF "PlayBGM Home" "$data/cubrava.log" 2>/dev/null; do
    tries=$((tries + 1))
    [ $tries -lt 300 ] || { echo "the game showed no home screen in 15 s:" >&2; cat "$work/game.txt" >&2; exit 1; }
    sleep 0.05
  done
  local win
  win="$(xdotool search --name '^Cubrava$' | head -1)"
  sleep 0.5
  xdotool mousemove --window "$win" 270 545 mousedown 1
  sleep 0.05
  xdotool mouseup 1
  RANDOM=7
  local slots=(104 271 438) m=0 k x y tx ty
  while [ $((SECONDS - start)) -lt "$seconds" ]; do
    sleep 0.7
    x=${slots[$((m % 3))]} y=810 tx=$((60 + RANDOM % 420)) ty=$((420 + RANDOM % 400))
    xdotool mousemove --window "$win" "$x" "$y" mousedown 1
    for k in 1 2 3 4 5 6 7 8; do
      xdotool mousemove --window "$win" $((x + (tx - x) * k / 8)) $((y + (ty - y) * k / 8))
      sleep 0.03
    done
    xdotool mouseup 1
    m=$((m + 1))
  done
  local kb
  kb="$(peak_kb "$pid")"
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  pid=""
  echo "$kb"
}

stats() { sort -n | awk '{ v[NR] = $1 } END { printf "%.0f/%.0f/%.0f", v[1] / 1024, v[int((NR + 1) / 2)] / 1024, v[NR] / 1024 }'; }

: >"$work/bare.kb"
for g in "${!games[@]}"; do : >"$work/game$g.kb"; : >"$work/ratio$g"; done
for ((round = 1; round <= pairs; round++)); do
  b="$(run_bare)"
  echo "$b" >>"$work/bare.kb"
  line="round $round: bare window $((b / 1024)) MB"
  for g in "${!games[@]}"; do
    kb="$(run_game "${games[$g]}")"
    echo "$kb" >>"$work/game$g.kb"
    awk -v a="$kb" -v b="$b" 'BEGIN { print a / b }' >>"$work/ratio$g"
    line="$line, ${games[$g]} $((kb / 1024)) MB"
  done
  echo "$line"
done
echo "peak resident memory, MB (min/median/max) over $pairs pairs of $seconds s:"
echo "  bare window: $(stats <"$work/bare.kb")"
for g in "${!games[@]}"; do
  ratios="$(sort -n "$work/ratio$g" | awk '{ v[NR] = $1 } END { printf "%.2f/%.2f/%.2f", v[1], v[int((NR + 1) / 2)], v[NR] }')"
  echo "  ${games[$g]}: $(stats <"$work/game$g.kb"), to the bare window of its round ${ratios}x"
done

# Sourced by the scripts of bench/window: a data folder of the run's own (KEEP_DATA=DIR keeps it,
# with the whole log, there), the game's process ended with the script, and the mouse.
# The script sets pid to the game's process and win to its window.
command -v xdotool >/dev/null || { echo "needs xdotool (apt-get install xdotool)" >&2; exit 2; }
[ -n "${DISPLAY:-}" ] || { echo "needs a display: run it under xvfb-run -a" >&2; exit 2; }

data="$(mktemp -d)"
log="$data/cubrava.log"
pid=""
win=""
cleanup() {
  if [ -n "$pid" ]; then
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  fi
  if [ -n "${KEEP_DATA:-}" ]; then cp -r "$data" "$KEEP_DATA"; fi
  rm -rf "$data"
}
trap cleanup EXIT

# Waits until the log has the line, for 15 s at most.
wait_for() {
  local what="$1" tries=0
  until grep -qF -- "$what" "$log" 2>/dev/null; do
    tries=$((tries + 1))
    [ $tries -lt 300 ] || { echo "no '$what' in the log after 15 s" >&2; cat "$data/out.txt" >&2; exit 1; }
    sleep 0.05
  done
}

press() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; }

# Drags from (x1, y1) to (x2, y2) in eight steps, as a hand would.
drag() {
  xdotool mousemove --window "$win" "$1" "$2"
  sleep 0.05
  xdotool mousedown 1
  for k in 1 2 3 4 5 6 7 8; do
    xdotool mousemove --window "$win" $(($1 + ($3 - $1) * k / 8)) $(($2 + ($4 - $2) * k / 8))
    sleep 0.03
  done
  sleep 0.05
  xdotool mouseup 1
}

#!/usr/bin/env bash
# Records what the game sounds while a script of bench/window plays it (play.sh: start-up, home and
# some moves; clears.sh: the largest clear): the window's real audio output through a PulseAudio
# null sink, taken from the sink's monitor with parec as 48 kHz 16-bit stereo.
#
#   bench/window/record.sh OUT.wav SCRIPT [SCRIPT'S ARGUMENTS ...]
#   e.g. bench/window/record.sh clear.wav bench/window/clears.sh
#
# Needs pulseaudio and pulseaudio-utils (apt-get install pulseaudio pulseaudio-utils), Xvfb and
# xdotool. The figures of a recording: dotnet run -c Release --project bench/Cubrava.Bench -- sound OUT.wav
set -euo pipefail
cd "$(dirname "$0")/../.."
out="$1"
script="$2"
shift 2
command -v parec >/dev/null || { echo "needs parec (apt-get install pulseaudio-utils)" >&2; exit 2; }
if ! pactl info >/dev/null 2>&1; then
  pulseaudio --daemonize=yes --exit-idle-time=-1 -n --load=module-native-protocol-unix 2>/dev/null
fi
pactl list short sinks | grep -q '^[0-9]*\s*cubrava-rec\s' ||
  pactl load-module module-null-sink sink_name=cubrava-rec rate=48000 >/dev/null
parec -d cubrava-rec.monitor --rate=48000 --format=s16le --channels=2 --file-format=wav "$out" &
rec=$!
trap 'kill $rec 2>/dev/null || true; wait $rec 2>/dev/null || true' EXIT
PULSE_SINK=cubrava-rec xvfb-run -a -s "-screen 0 1280x1024x24" "$script" "$@" >/dev/null
sleep 0.5

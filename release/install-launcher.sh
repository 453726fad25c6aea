#!/bin/sh
# Puts Cubrava in the desktop's application menu, started from the folder this script is in.
# Run it again after moving the folder. To take it out of the menu again:
#   rm ~/.local/share/applications/cubrava.desktop
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"

# In a launcher's Exec line a quoted path escapes " ` $ and \ with a backslash and writes % twice;
# every backslash of the line is then written twice, as in any of its values. The game's path is
# env's argument: GLib's launcher looks for the line's first program before it reads %% as %.
quoted="$(printf '%s' "$here/cubrava" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')"
icon="$(printf '%s' "$here/cubrava.png" | sed -e 's/\\/\\\\/g')"

mkdir -p "$apps"
sed -e '/^Exec=/d' -e '/^Icon=/d' "$here/cubrava.desktop" >"$apps/cubrava.desktop.new"
printf 'Exec=env "%s"\nIcon=%s\n' "$quoted" "$icon" >>"$apps/cubrava.desktop.new"
mv "$apps/cubrava.desktop.new" "$apps/cubrava.desktop"
echo "Cubrava is in the application menu: $apps/cubrava.desktop"

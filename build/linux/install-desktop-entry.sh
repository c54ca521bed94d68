#!/bin/sh
# Adds Ragline to the desktop's application menu for this user: the icon into the icon theme and a desktop entry
# that starts the game from this folder. Run it again after moving the folder; nothing is written elsewhere.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/ragline-$size.png" "$data/icons/hicolor/${size}x${size}/apps/ragline.png"
done
mkdir -p "$data/applications"
# the desktop entry names the launcher by its full path, quoted and escaped as the entry format asks, so a
# folder with spaces, quotes or dollar signs still starts the game
exec_path=$(printf '%s' "$here/ragline" | sed -e 's/\\/\\\\/g' -e 's/"/\\"/g' -e 's/`/\\`/g' -e 's/\$/\\$/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/ragline.desktop" > "$data/applications/ragline.desktop"
chmod 644 "$data/applications/ragline.desktop"
echo "Ragline is in the application menu ($data/applications/ragline.desktop)"

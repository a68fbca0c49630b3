#!/bin/sh
# Puts Haulbay in the desktop's application menu for this user: the desktop entry, pointed at
# the game in this folder, and its icon. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/haulbay.png" "$icons/haulbay.png"
chmod +x "$here/Haulbay"
# The Exec line quotes the path as the desktop entry format asks: \ " ` $ escaped inside the
# quotes, every backslash doubled for the value itself, % doubled (it starts field codes), so a
# folder name with spaces or quotes stays one argument.
quoted=$(printf '%s' "$here/Haulbay" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/haulbay.desktop" > "$apps/haulbay.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$apps" >/dev/null 2>&1 || true; fi
echo "Haulbay is in the application menu: $apps/haulbay.desktop"

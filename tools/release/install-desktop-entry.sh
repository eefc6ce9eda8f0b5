#!/bin/sh
# Adds Skyhaul to the desktop's application menu for this user: the desktop entry points at the program in this
# folder, and the icons go where the desktop looks for them. Run it again after moving the folder;
# ./install-desktop-entry.sh --remove takes the entry and the icons away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/skyhaul.desktop"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for png in "$here"/icons/skyhaul-*.png; do
        size=$(basename "$png" .png | sed 's/skyhaul-//')
        rm -f "$data/icons/hicolor/${size}x${size}/apps/skyhaul.png"
    done
    echo "Skyhaul's menu entry removed."
    exit 0
fi

for png in "$here"/icons/skyhaul-*.png; do
    size=$(basename "$png" .png | sed 's/skyhaul-//')
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$data/icons/hicolor/${size}x${size}/apps/skyhaul.png"
done
mkdir -p "$data/applications"
# The program's path is quoted, so a folder with spaces in its name works too.
sed -e "s|^Exec=.*|Exec=\"$here/Skyhaul\"|" -e "s|^Icon=.*|Icon=skyhaul|" "$here/skyhaul.desktop" >"$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Skyhaul added to the application menu ($entry)."

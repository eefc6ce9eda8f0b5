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
case "$here" in
*"
"*)
    echo "Skyhaul's folder has a line break in its path, which a menu entry cannot hold; move it and run this again." >&2
    exit 1
    ;;
esac
mkdir -p "$data/applications"
# The program's path is quoted, so a folder with spaces in its name works too. Inside the quotes a desktop entry
# wants ", `, $ and \ escaped with a backslash, then every backslash doubled again (the file's own escaping), and %
# doubled (a field code otherwise). The path goes to awk through the environment: no character of it is read as code.
exec_path=$(printf '%s' "$here/Skyhaul" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
SKYHAUL_EXEC="Exec=\"$exec_path\"" awk '
    /^Exec=/ { print ENVIRON["SKYHAUL_EXEC"]; next }
    /^Icon=/ { print "Icon=skyhaul"; next }
    { print }
' "$here/skyhaul.desktop" >"$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Skyhaul added to the application menu ($entry)."

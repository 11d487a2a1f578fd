#!/bin/sh
# Puts Dropwell into the desktop's menu for this user: the icon (every size), the game's
# description and a menu entry that starts the game from this folder. --remove takes them away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
id=io.dropwell.Dropwell
data="${XDG_DATA_HOME:-$HOME/.local/share}"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
    for f in "$here"/share/icons/hicolor/*/apps/$id.png; do
        size="$(basename "$(dirname "$(dirname "$f")")")"
        rm -f "$data/icons/hicolor/$size/apps/$id.png"
    done
    echo "Dropwell's menu entry is removed."
    exit 0
fi

for f in "$here"/share/icons/hicolor/*/apps/$id.png; do
    size="$(basename "$(dirname "$(dirname "$f")")")"
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$f" "$data/icons/hicolor/$size/apps/"
done
mkdir -p "$data/metainfo" "$data/applications"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
# the entry starts the game where it is: the path quoted, with \ " ` $ escaped as the format asks
escaped="$(printf '%s' "$here/Dropwell" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')"
EXEC_LINE="Exec=\"$escaped\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' \
    "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Dropwell is in the menu of games (entry: $data/applications/$id.desktop)."

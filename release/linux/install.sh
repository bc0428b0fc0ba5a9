#!/bin/sh
# Puts Flimble in this user's desktop menu, run from the folder the game was unpacked in: the menu
# entry starts the game from here, so move the folder first if you want it elsewhere. Nothing is
# copied but the entry, the icon and the description software centres read; no root needed.
#
#   ./install.sh              add them (again after moving the folder)
#   ./install.sh --uninstall  take them away (the game's folder and your saves stay)
set -eu

id=@APP_ID@
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/$id.desktop"
metainfo="$data/metainfo/$id.metainfo.xml"
sizes="16 24 32 48 64 128 256"

case "${1:-}" in
  "") ;;
  --uninstall)
    rm -f "$entry" "$metainfo"
    for size in $sizes; do rm -f "$data/icons/hicolor/${size}x$size/apps/$id.png"; done
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
    echo "Flimble is gone from the menu; its folder $here and the saves in $data/Flimble are left as they are."
    exit 0 ;;
  *) echo "install.sh: unknown option $1 (use no option to install, --uninstall to remove)" >&2; exit 2 ;;
esac

case "$here" in
  *"
"*) echo "install.sh: the folder's name holds a line break, which a menu entry cannot name; rename it first" >&2; exit 1 ;;
esac
[ -x "$here/Flimble" ] || { echo "install.sh: $here/Flimble is missing or not executable; unpack the whole archive again" >&2; exit 1; }

# The folders a new account does not have yet.
mkdir -p "$data/applications" "$data/metainfo"
for size in $sizes; do
  mkdir -p "$data/icons/hicolor/${size}x$size/apps"
  cp "$here/icons/hicolor/${size}x$size/apps/$id.png" "$data/icons/hicolor/${size}x$size/apps/$id.png"
done
cp "$here/$id.metainfo.xml" "$metainfo"

# The program's path, quoted as a menu entry's command wants it: inside the quotes a backslash,
# a double quote, a backquote and a dollar sign take a backslash, every backslash is then doubled
# once more for the file's own escaping, and a percent sign is written twice.
command=$(printf '%s' "$here/Flimble" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
tmp="$entry.tmp.$$"
sed "s|^Exec=.*|Exec=\"$(printf '%s' "$command" | sed 's/[&|\\]/\\&/g')\"|" "$here/$id.desktop" > "$tmp"
mv "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "Flimble is in the menu (Games). The entry starts $here/Flimble."

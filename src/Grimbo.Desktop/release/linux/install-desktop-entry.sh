#!/bin/sh
# Puts Grimbo into the desktop's application menu for this user: the desktop entry goes to
# ~/.local/share/applications (pointing at the Grimbo beside this script), the icons into the
# hicolor theme. Run it again after moving the folder; "--remove" takes both away again.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor
sizes="16 24 32 48 64 128 256"

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

case "${1:-}" in
--remove)
    rm -f "$apps/grimbo.desktop"
    for s in $sizes; do rm -f "$icons/${s}x${s}/apps/grimbo.png"; done
    refresh
    echo "Grimbo is no longer in the application menu."
    exit 0
    ;;
"") ;;
*)
    echo "usage: $0 [--remove]" >&2
    exit 2
    ;;
esac

if [ ! -x "$here/Grimbo" ] || [ ! -f "$here/grimbo.desktop" ]; then
    echo "$0: run this from the Grimbo folder it came in (Grimbo and grimbo.desktop beside it)" >&2
    exit 1
fi

for s in $sizes; do
    if [ -f "$here/Art/Icon/grimbo-$s.png" ]; then
        mkdir -p "$icons/${s}x${s}/apps"
        cp "$here/Art/Icon/grimbo-$s.png" "$icons/${s}x${s}/apps/grimbo.png"
    fi
done

# Inside a quoted Exec argument ", `, $ and \ take a backslash and % is doubled; then, as in every
# string of a desktop file, each backslash is written twice.
exec_path=$(printf '%s' "$here/Grimbo" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
try_path=$(printf '%s' "$here/Grimbo" | sed -e 's/\\/\\\\/g')
mkdir -p "$apps"
tmp="$apps/.grimbo.desktop.$$"
EXEC_PATH=$exec_path TRY_PATH=$try_path awk '
    /^Exec=/    { print "Exec=\"" ENVIRON["EXEC_PATH"] "\""; next }
    /^TryExec=/ { print "TryExec=" ENVIRON["TRY_PATH"]; next }
    { print }
' "$here/grimbo.desktop" > "$tmp"
mv "$tmp" "$apps/grimbo.desktop"
refresh
echo "Grimbo is in the application menu now ($apps/grimbo.desktop)."

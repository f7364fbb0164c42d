#!/bin/sh
# Installs Ballistic for this user, without root: the game under ~/.local/lib/ballistic, the command
# ~/.local/bin/ballistic, the menu entry and the icons under ~/.local/share. Saves are not touched; they live in
# ~/.local/share/Ballistic. "./install.sh --uninstall" removes what this script put there (saves stay).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
lib="$HOME/.local/lib/ballistic"
bin="$HOME/.local/bin"
apps="$data_home/applications"
icons="$data_home/icons/hicolor"
sizes="16 24 32 48 64 128 256 512"

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$lib"
    rm -f "$bin/ballistic" "$apps/ballistic.desktop"
    for s in $sizes; do rm -f "$icons/${s}x${s}/apps/ballistic.png"; done
    refresh
    echo "Ballistic is uninstalled. Your saves are still in $data_home/Ballistic."
    exit 0
fi
if [ $# -gt 0 ]; then
    echo "usage: $0 [--uninstall]" >&2
    exit 2
fi

# The new copy is put beside the old one first, so a failed copy leaves the installed game as it was.
mkdir -p "$HOME/.local/lib" "$bin" "$apps"
rm -rf "$lib.new"
cp -R "$here/game" "$lib.new"
chmod +x "$lib.new/Ballistic"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/Ballistic" "$bin/ballistic"

for s in $sizes; do
    mkdir -p "$icons/${s}x${s}/apps"
    cp "$here/icons/hicolor/${s}x${s}/apps/ballistic.png" "$icons/${s}x${s}/apps/ballistic.png"
done
sed "s|@EXEC@|$lib/Ballistic|g" "$here/ballistic.desktop" > "$apps/ballistic.desktop.new"
mv "$apps/ballistic.desktop.new" "$apps/ballistic.desktop"
refresh

echo "Ballistic is installed: start it from your menu or with $bin/ballistic."
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH; add it to start the game by typing 'ballistic'.)" ;;
esac

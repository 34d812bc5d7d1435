#!/bin/sh
# Installs this Baralla folder for the current user: the game under ~/.local/lib/baralla, the command
# ~/.local/bin/baralla, the menu entry and the icon. Run it again from a newer folder to update; the
# settings and statistics (~/.local/share/Baralla) are kept. `./install.sh --uninstall` removes the game.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
target="$HOME/.local/lib/baralla"
bin="$HOME/.local/bin"
entry="$data/applications/baralla.desktop"
icon="$data/icons/hicolor/256x256/apps/baralla.png"

if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$target" "$entry" "$icon" "$bin/baralla"
    echo "Baralla removed (your settings and statistics are kept)."
    exit 0
fi

if [ "$here" != "$target" ]; then
    # A copy beside the old one first, so an interrupted update leaves a working game.
    rm -rf "$target.new"
    mkdir -p "$target.new"
    cp -R "$here/." "$target.new/"
    rm -rf "$target"
    mv "$target.new" "$target"
fi
mkdir -p "$bin" "$(dirname "$entry")" "$(dirname "$icon")"
ln -sf "$target/Baralla" "$bin/baralla"
cp "$target/Resources/Images/icon.png" "$icon"
sed "s|^Exec=.*|Exec=\"$target/Baralla\"|" "$target/baralla.desktop" > "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Baralla installed in $target: find it in the menu under Games, or run $bin/baralla."

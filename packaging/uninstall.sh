#!/bin/sh
# Takes away what install.sh put under ~/.local (or $PREFIX). The player's progress and settings, kept
# in ~/.local/share/Gunfray, stay.
set -eu
prefix=${PREFIX:-$HOME/.local}
data=${XDG_DATA_HOME:-$HOME/.local/share}
[ "$prefix" = "$HOME/.local" ] || data=$prefix/share
app=com.gunfray.game
rm -rf "$prefix/lib/gunfray"
rm -f "$prefix/bin/gunfray" "$data/applications/$app.desktop" "$data/icons/hicolor/256x256/apps/$app.png" "$data/metainfo/$app.metainfo.xml"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Gunfray is uninstalled; the progress in ${XDG_DATA_HOME:-$HOME/.local/share}/Gunfray is kept."

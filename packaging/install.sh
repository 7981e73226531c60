#!/bin/sh
# Installs this build of Gunfray for the current user under ~/.local (or $PREFIX): the game in
# lib/gunfray, the command gunfray in bin, and the launcher, icon and metainfo where the desktop's
# menu finds them. Run it from the unpacked folder; uninstall.sh takes it all away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
data=${XDG_DATA_HOME:-$HOME/.local/share}
[ "$prefix" = "$HOME/.local" ] || data=$prefix/share
app=com.gunfray.game
[ -x "$here/Gunfray.Desktop" ] || { echo "install.sh: run it from the unpacked Gunfray folder (Gunfray.Desktop is missing)" >&2; exit 1; }

rm -rf "$prefix/lib/gunfray"
mkdir -p "$prefix/lib/gunfray" "$prefix/bin" "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/metainfo"
cp -R "$here/." "$prefix/lib/gunfray/"
ln -sf "$prefix/lib/gunfray/Gunfray.Desktop" "$prefix/bin/gunfray"
# The menu starts the game by its full path: ~/.local/bin is not on every desktop's PATH.
sed "s|^Exec=.*|Exec=\"$prefix/lib/gunfray/Gunfray.Desktop\"|" "$here/$app.desktop" > "$data/applications/$app.desktop"
cp "$here/$app.png" "$data/icons/hicolor/256x256/apps/$app.png"
cp "$here/$app.metainfo.xml" "$data/metainfo/$app.metainfo.xml"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
# A newer folder tells the icon theme to look again (a cache made here could later hide other icons).
touch "$data/icons/hicolor"
echo "Gunfray is installed: start it from the desktop's menu, or run $prefix/bin/gunfray."

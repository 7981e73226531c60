#!/usr/bin/env bash
# Makes the installable game: a self-contained, precompiled (ReadyToRun) build for linux-x64 in
# dist/gunfray-VERSION-linux-x64/ with its launcher, icon, metainfo and install.sh, packed as
# dist/gunfray-VERSION-linux-x64.tar.gz, and the same build for win-x64 in dist/gunfray-VERSION-win-x64/.
# The icon is painted by the game itself, so this needs a display (or xvfb-run).
set -euo pipefail
cd "$(dirname "$0")"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
app=com.gunfray.game
mkdir -p dist
for rid in linux-x64 win-x64; do
  out=dist/gunfray-$version-$rid
  rm -rf "$out" "$out.tar.gz"
  echo "Publishing $out"
  dotnet publish src/Gunfray.Desktop -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -nologo -v quiet
done

linux=dist/gunfray-$version-linux-x64
paint=("$linux/Gunfray.Desktop" --icon "$linux/$app.png")
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "package.sh: the icon is painted in a window: run it with a display or install xvfb" >&2; exit 1; }
  paint=(xvfb-run -a "${paint[@]}")
fi
# A software OpenGL can fail to open a window now and then on a loaded machine: a second try, then give up.
for try in 1 2 3; do "${paint[@]}" && [ -s "$linux/$app.png" ] && break; rm -f "$linux/$app.png"; done
[ -s "$linux/$app.png" ] || { echo "package.sh: the icon could not be painted" >&2; exit 1; }
cp packaging/$app.desktop packaging/install.sh packaging/uninstall.sh "$linux/"
released=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
sed "s/@VERSION@/$version/; s/@DATE@/$released/" packaging/$app.metainfo.xml > "$linux/$app.metainfo.xml"
chmod +x "$linux/install.sh" "$linux/uninstall.sh"
cp "$linux/$app.png" "dist/gunfray-$version-win-x64/"
tar -C dist -czf "$linux.tar.gz" "gunfray-$version-linux-x64"
echo "Made $linux/, $linux.tar.gz and dist/gunfray-$version-win-x64/"

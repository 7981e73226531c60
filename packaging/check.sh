#!/usr/bin/env bash
# Makes the installable build with ./package.sh and checks it as a player's machine would see it: the
# launcher and the metainfo pass their validators, the build carries its own runtime, and the game,
# unpacked from the archive into a fresh folder, starts from there and draws 60 frames under Xvfb with no
# .NET SDK to be found; install.sh and uninstall.sh then put it into a throwaway home and take it away.
set -euo pipefail
cd "$(dirname "$0")/.."
./package.sh
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
name=gunfray-$version-linux-x64
app=com.gunfray.game
fail() { echo "package check: $*" >&2; exit 1; }

desktop-file-validate "dist/$name/$app.desktop"
appstreamcli validate --no-net "dist/$name/$app.metainfo.xml"
grep -q '"includedFrameworks"' "dist/$name/Gunfray.Desktop.runtimeconfig.json" || fail "the linux-x64 build is not self-contained"
[ -f "dist/gunfray-$version-win-x64/Gunfray.Desktop.exe" ] || fail "no win-x64 build"
grep -q '"includedFrameworks"' "dist/gunfray-$version-win-x64/Gunfray.Desktop.runtimeconfig.json" || fail "the win-x64 build is not self-contained"

tmp=$(mktemp -d /tmp/gunfray-package.XXXXXX)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "dist/$name.tar.gz"
# A dotnet on the path that only says it is not there, and no runtime where DOTNET_ROOT points.
mkdir "$tmp/nosdk" "$tmp/home"
printf '#!/bin/sh\necho "dotnet is not installed" >&2\nexit 127\n' > "$tmp/nosdk/dotnet"
chmod +x "$tmp/nosdk/dotnet"
bare=(env -i HOME="$tmp/home" PATH="$tmp/nosdk:/usr/bin:/bin" DOTNET_ROOT="$tmp/none")
(
  cd "$tmp/$name"
  [ "$("${bare[@]}" ./Gunfray.Desktop --version)" = "Gunfray $version" ] || fail "--version does not say Gunfray $version"
  "${bare[@]}" xvfb-run -a -s "-screen 0 1280x720x24" ./Gunfray.Desktop --data-dir "$tmp/data" --frames 60 --screenshot "$tmp/shot.png"
)
[ -s "$tmp/shot.png" ] || fail "the packaged game wrote no screenshot"

"${bare[@]}" "$tmp/$name/install.sh"
for f in lib/gunfray/Gunfray.Desktop bin/gunfray share/applications/$app.desktop share/icons/hicolor/256x256/apps/$app.png share/metainfo/$app.metainfo.xml; do
  [ -e "$tmp/home/.local/$f" ] || fail "install.sh left out ~/.local/$f"
done
desktop-file-validate "$tmp/home/.local/share/applications/$app.desktop"
[ "$("${bare[@]}" "$tmp/home/.local/bin/gunfray" --version)" = "Gunfray $version" ] || fail "the installed gunfray does not start"
"${bare[@]}" "$tmp/home/.local/lib/gunfray/uninstall.sh"
# The menu's own index (mimeinfo.cache) is the desktop's, not the game's.
left=$(find "$tmp/home/.local" -type f ! -name '*.cache')
[ -z "$left" ] || fail "uninstall.sh left files: $left"
echo "The installable build $name checks out."

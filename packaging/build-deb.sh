#!/usr/bin/env bash
# Builds the Debian package of the game: a self-contained linux-x64 build under /usr/lib/ridevale, the
# ridevale command, the menu entry, the icons the game draws itself and the AppStream metadata.
#   packaging/build-deb.sh [OUT_DIR]   writes OUT_DIR/ridevale_VERSION_amd64.deb (OUT_DIR: artifacts/)
# Needs the .NET SDK, dpkg-deb, and a display for drawing the icons (a virtual one through xvfb-run
# when DISPLAY is not set). RIDEVALE_MEDIA_URL is where docs/ is published, for the store's screenshots.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=$(mkdir -p "${1:-artifacts}" && cd "${1:-artifacts}" && pwd)
media=${RIDEVALE_MEDIA_URL:-https://ridevale.example.org/docs}
maintainer="Ridevale developers <developers@ridevale.example.org>"
version=$(dotnet msbuild src/Ridevale.Desktop -getProperty:Version | tr -d '[:space:]')
case "$version" in
  [0-9]*.[0-9]*.[0-9]*) ;;
  *) echo "build-deb: the build's version '$version' is not N.N.N" >&2; exit 1 ;;
esac
# Dates come from the last commit, so the same commit makes the same package.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
day=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
stamp=$(date -u -d "@$SOURCE_DATE_EPOCH" -R)

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
lib="$root/usr/lib/ridevale" doc="$root/usr/share/doc/ridevale"
mkdir -p "$lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$doc" "$root/usr/share/man/man6"

echo "build-deb: publishing $version"
dotnet publish src/Ridevale.Desktop -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false -o "$lib" | tail -n 1
ln -s ../lib/ridevale/Ridevale "$root/usr/bin/ridevale"
# The NuGet packages' native libraries come with their symbols; the runtime's own are stripped already.
strip --strip-unneeded "$lib/libraylib.so" "$lib/libe_sqlite3.so"

echo "build-deb: drawing the icon"
icons=$(mktemp -d "$root/icons.XXXX")
if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  "$lib/Ridevale" make-icon "$icons" >/dev/null
else
  xvfb-run -a -s "-screen 0 640x480x24" "$lib/Ridevale" make-icon "$icons" >/dev/null
fi
for png in "$icons"/ridevale-*.png; do
  size=${png##*-}
  size=${size%.png}
  install -D -m 644 "$png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/ridevale.png"
done
rm -rf "$icons"

install -m 644 packaging/com.ridevale.game.desktop "$root/usr/share/applications/com.ridevale.game.desktop"
sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$day|g" -e "s|@MEDIA@|$media|g" packaging/com.ridevale.game.metainfo.xml \
  >"$root/usr/share/metainfo/com.ridevale.game.metainfo.xml"
sed -e "s|@VERSION@|$version|g" packaging/ridevale.6 | gzip -9n >"$root/usr/share/man/man6/ridevale.6.gz"
install -m 644 packaging/copyright "$doc/copyright"
install -D -m 644 packaging/lintian-overrides "$root/usr/share/lintian/overrides/ridevale"
printf 'ridevale (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' "$version" "$version" "$maintainer" "$stamp" |
  gzip -9n >"$doc/changelog.gz"

# Plain files are not executable; the program, the runtime's tools and the command's link are.
find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$lib/Ridevale" "$lib/createdump"
find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +

mkdir -p "$root/DEBIAN"
installed=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<CONTROL
Package: ridevale
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $installed
Depends: libc6 (>= 2.34), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6
Recommends: libasound2, dbus-user-session
Section: games
Priority: optional
Description: idle city-business game in a small 3D city
 Ridevale is an idle game for the desktop: your cars drive their routes,
 passengers walk out of buildings into them, and every building you have
 unlocked fills a bar and pays coins. Coins, cash and diamonds buy the next
 building, managers, upgrades and more cars, and the city earns while the game
 is closed.
 .
 The package carries its own .NET runtime; progress is kept in the player's
 data folder and stays when the package is removed.
CONTROL
(cd "$root" && find usr -type f -exec md5sum {} + | sort -k 2) >"$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

deb="$out/ridevale_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "build-deb: $deb ($(du -h "$deb" | cut -f1))"

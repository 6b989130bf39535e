#!/usr/bin/env bash
# Lays out the .deb's tree: make-deb.sh VERSION PUBLISHED_LINUX_BUILD TREE
# The game in /usr/lib/spokes, a launcher in /usr/games, the desktop entry, hicolor icons,
# metainfo, a manual page, the copyright file and lintian's overrides (each with its reason).
# tools/package adds README.txt and the notices to /usr/share/doc/spokes and runs dpkg-deb.
set -euo pipefail
version=$1 published=$2 tree=$3
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
id=org.spokes.spokes
. "$here/project.conf"

lib="$tree/usr/lib/spokes"
doc="$tree/usr/share/doc/spokes"
mkdir -p "$lib" "$tree/usr/games" "$tree/usr/share/applications" "$tree/usr/share/metainfo" \
         "$tree/usr/share/man/man6" "$tree/usr/share/lintian/overrides" "$doc" "$tree/DEBIAN"
cp -a "$published/." "$lib/"
# Files readable by all, only the executable and the launcher executable: shared libraries
# are not programs.
find "$lib" -type d -exec chmod 755 {} +
find "$lib" -type f -exec chmod 644 {} +
chmod 755 "$lib/Spokes"

cat >"$tree/usr/games/spokes" <<'LAUNCH'
#!/bin/sh
# Starts Spokes from where the package keeps it; the game finds its assets beside itself.
exec /usr/lib/spokes/Spokes "$@"
LAUNCH
chmod 755 "$tree/usr/games/spokes"

sed 's|^Exec=.*|Exec=spokes|' "$here/$id.desktop" >"$tree/usr/share/applications/$id.desktop"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u +%Y-%m-%d)/g" -e "s|@HOMEPAGE@|$HOMEPAGE|g" \
    -e "s|@BUGTRACKER@|$BUGTRACKER|g" -e "s|@SCREENSHOTS@|$SCREENSHOTS|g" \
    "$here/$id.metainfo.xml" >"$tree/usr/share/metainfo/$id.metainfo.xml"
for png in "$repo"/assets/icons/spokes-*.png; do
  size=$(basename "$png" .png | sed 's/^spokes-//')
  mkdir -p "$tree/usr/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$tree/usr/share/icons/hicolor/${size}x${size}/apps/spokes.png"
done
sed "s/@VERSION@/$version/g; s/@DATE@/$(date -u +%Y-%m-%d)/g" "$here/spokes.6" | gzip -9n >"$tree/usr/share/man/man6/spokes.6.gz"

# The Debian changelog of a native package, and the machine-readable copyright file.
printf 'spokes (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- The Spokes developers <%s>  %s\n' \
  "$version" "$version" "$MAINTAINER_EMAIL" "$(date -u -R)" | gzip -9n >"$doc/changelog.gz"
{
  printf 'Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\n'
  printf 'Upstream-Name: Spokes\nSource: %s\n' "$HOMEPAGE"
  printf 'Comment: The bundled .NET runtime, raylib (through Raylib-cs), Aether.Physics2D and the\n'
  printf ' font are listed with their versions and full licence texts in\n'
  printf ' /usr/share/doc/spokes/THIRD-PARTY-NOTICES.txt.\n\n'
  printf 'Files: *\nCopyright: 2027 The Spokes developers\nLicense: Expat\n'
  sed -e '1,/^$/d' -e 's/^$/./' -e 's/^/ /' "$repo/LICENSE"
  printf '\nFiles: usr/lib/spokes/System.* usr/lib/spokes/Microsoft.* usr/lib/spokes/lib*.so usr/lib/spokes/netstandard.dll usr/lib/spokes/mscorlib.dll usr/lib/spokes/WindowsBase.dll\n'
  printf 'Copyright: .NET Foundation and Contributors\nLicense: Expat\n See /usr/share/doc/spokes/THIRD-PARTY-NOTICES.txt for the runtime'"'"'s own notices.\n'
  printf '\nFiles: usr/lib/spokes/Raylib-cs.dll usr/lib/spokes/libraylib.so\n'
  printf 'Copyright: raylib-cs contributors; 2013-2024 Ramon Santamaria\nLicense: Zlib\n'
  sed -e 's/^$/./' -e 's/^/ /' "$here/licenses/Zlib.txt"
  printf '\nFiles: usr/lib/spokes/Aether.Physics2D.dll\nCopyright: 2015-2024 Kastellanos Nikolaos\nLicense: MS-PL\n'
  sed -e 's/^$/./' -e 's/^/ /' "$here/licenses/MS-PL.txt"
  printf '\nFiles: usr/lib/spokes/assets/fonts/*\nCopyright: 2008-2009 The WenQuanYi Project Board of Trustees; 2006-2008 Google Corporation\nLicense: Apache-2.0\n'
  printf ' On Debian systems the full text of the Apache License 2.0 is in\n /usr/share/common-licenses/Apache-2.0.\n'
} >"$doc/copyright"

cp "$here/spokes.lintian-overrides" "$tree/usr/share/lintian/overrides/spokes"

installed=$(du -sk --exclude=DEBIAN "$tree" | cut -f1)
cat >"$tree/DEBIAN/control" <<CONTROL
Package: spokes
Version: $version
Architecture: amd64
Maintainer: The Spokes developers <$MAINTAINER_EMAIL>
Installed-Size: $installed
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: libasound2 | libpulse0
Section: games
Priority: optional
Homepage: $HOMEPAGE
Description: physics racing game where the line you draw is the vehicle
 Draw a line: it becomes the two arms of a little climber, who spins them
 like the spokes of a wheel to crawl over a side-on course to the finish.
 Draw again at any moment and the arms change at once. From the fourth
 level on a rival races you on random courses. Self-contained: it brings
 its own .NET runtime and fonts.
CONTROL
(cd "$tree" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) >"$tree/DEBIAN/md5sums"
chmod 644 "$tree/DEBIAN/control" "$tree/DEBIAN/md5sums"

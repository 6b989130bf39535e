#!/usr/bin/env bash
# Checks a built download as a packager would: no debug files or dump tools inside, and the
# player's README, the game's licence and the third-party notices present.
#   check-archive.sh dist/spokes-1.0.0-linux-x64.tar.gz [more archives...]
set -euo pipefail
status=0
for archive in "$@"; do
  case "$archive" in
    *.tar.gz) list=$(tar tzf "$archive") ;;
    *.zip) list=$(unzip -Z1 "$archive") ;;
    *.deb) list=$(dpkg-deb -c "$archive" | awk '{print $NF}') ;;
    *) echo "check-archive: unknown kind of archive: $archive" >&2; exit 2 ;;
  esac
  bad=$(grep -iE '(\.pdb|\.dbg|\.dwarf|createdump(\.exe)?|mscordbi[^/]*|mscordaccore[^/]*)$' <<<"$list" || true)
  if [ -n "$bad" ]; then
    echo "$archive holds debug files or dump tools:"; sed 's/^/  /' <<<"$bad"; status=1
  fi
  for want in README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt; do
    grep -qE "(^|/)$want\$" <<<"$list" || { echo "$archive has no $want"; status=1; }
  done
done
exit $status

#!/usr/bin/env bash
# Builds the linux-x64 release (packaging/release.sh) into a throwaway folder
# and tries it as a player would get it: the .deb unpacked into a throwaway
# root and the tarball unpacked elsewhere, each started from another folder
# (--version, then a headless run of 300 frames that reaches the title), and
# the .desktop and metainfo files checked by desktop-file-validate and
# appstreamcli. Without those two tools the validation is skipped with a
# message, except under CI, where it fails.
set -euo pipefail
cd "$(dirname "$0")/.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
version="$(dotnet msbuild app/tessera.csproj -getProperty:Version)"
id=com.example.tessera_game.Tessera

fail() { echo "check-release.sh: $*" >&2; exit 1; }

packaging/release.sh --out "$work/dist"
deb="$work/dist/tessera_${version}_amd64.deb"
tarball="$work/dist/tessera-$version-linux-x64.tar.gz"
[ -f "$deb" ] && [ -f "$tarball" ] || fail "release.sh made no $deb or $tarball"
echo "check-release.sh: $(du -h "$deb" | cut -f1) .deb, $(du -h "$tarball" | cut -f1) tarball"

# One program as installed: its version, then a headless run to the title.
try() {
  local program="$1" data="$work/data-$2"
  local said
  said="$(cd / && "$program" --version)"
  [[ "$said" == "$version"* ]] || fail "$program --version says \"$said\", not $version"
  (cd / && "$program" --headless --max-frames 300 --data-dir "$data" >/dev/null) || fail "$program --headless --max-frames 300 failed"
  head -n 1 "$data/tessera.log" | grep -q " tessera $version" || fail "the log of $program does not start with its version: $(head -n 1 "$data/tessera.log")"
  grep -q " www data table read$" "$data/tessera.log" || fail "$program did not read the data table"
  echo "check-release.sh: $program runs ($said)"
}

root="$work/root"
dpkg -x "$deb" "$root"
[ "$(readlink "$root/usr/bin/tessera")" = /opt/tessera/tessera ] || fail "usr/bin/tessera does not lead to /opt/tessera/tessera"
for size in 16 22 24 32 48 64 128 256 512; do
  [ -f "$root/usr/share/icons/hicolor/${size}x$size/apps/tessera.png" ] || fail "the package has no ${size}x$size icon"
done
grep -q "VL Gothic" "$root/usr/share/doc/tessera/copyright" || fail "the package's copyright file lacks the font's licence"
zcat "$root/usr/share/man/man6/tessera.6.gz" | grep -q "^\.TH TESSERA 6 .*$version" || fail "the package's manual page does not name version $version"
try "$root/opt/tessera/tessera" deb

mkdir "$work/unpacked"
tar -xzf "$tarball" -C "$work/unpacked"
try "$work/unpacked/tessera-$version-linux-x64/tessera" tarball

if command -v desktop-file-validate >/dev/null && command -v appstreamcli >/dev/null; then
  desktop-file-validate "$root/usr/share/applications/$id.desktop" || fail "the .desktop file is not valid"
  appstreamcli validate --no-net "$root/usr/share/metainfo/$id.metainfo.xml" || fail "the metainfo file is not valid"
  echo "check-release.sh: the .desktop and metainfo files are valid"
elif [ "${CI:-}" = true ]; then
  fail "desktop-file-validate and appstreamcli are missing (desktop-file-utils and appstream)"
else
  echo "check-release.sh: desktop-file-validate or appstreamcli missing; the .desktop and metainfo files were not validated"
fi

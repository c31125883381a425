#!/usr/bin/env bash
# Builds the linux-x64 release (packaging/release.sh) into a throwaway folder
# and tries it as a player would get it: the .deb unpacked into a throwaway
# root and the tarball unpacked elsewhere, each started from another folder
# (--version, then a headless run of 300 frames that reaches the title), the
# .deb checked by lintian (--pedantic: no error but the two that
# lintian-overrides explains) and its checksums, and the .desktop and
# metainfo files checked by desktop-file-validate and appstreamcli. Then the
# tarball's libraylib.so is stripped as a distribution's packaging strips it
# (strip --strip-unneeded; the .deb's already is) and both programs are tried
# in a window: their logs must say they read the window's own events, and ten
# clicks on the title's sound switch with no pause between press and release
# must all be saved (the window test ReleasedProgramTests, run on the
# tarball's program). Without lintian, the
# validators, strip or the window tools those parts are skipped with a
# message, except under CI, where that fails.
set -euo pipefail
cd "$(dirname "$0")/.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
version="$(dotnet msbuild app/tessera.csproj -getProperty:Version)"
id=com.example.tessera_game.Tessera

fail() { echo "check-release.sh: $*" >&2; exit 1; }
# A tool a part of the check needs: there, or that part is skipped (under CI, it fails).
have() {
  local tool
  for tool in "$@"; do
    command -v "$tool" >/dev/null && continue
    [ "${CI:-}" = true ] && fail "$tool is missing (./test.sh installs it)"
    echo "check-release.sh: $tool missing; skipping the part that needs it"
    return 1
  done
}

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
[ "$(readlink "$root/usr/games/tessera")" = /opt/tessera/tessera ] || fail "usr/games/tessera does not lead to /opt/tessera/tessera"
dpkg-deb -e "$deb" "$work/control"
grep -q '^Recommends:.* libnotify-bin' "$work/control/control" || fail "the package does not recommend libnotify-bin (the crash notice needs notify-send)"
[ "$(wc -l < "$work/control/md5sums")" = "$(find "$root" -type f | wc -l)" ] || fail "md5sums does not list every file of the package"
(cd "$root" && md5sum --quiet -c "$work/control/md5sums") || fail "the package's files do not match its md5sums"
for size in 16 22 24 32 48 64 128 256 512; do
  [ -f "$root/usr/share/icons/hicolor/${size}x$size/apps/tessera.png" ] || fail "the package has no ${size}x$size icon"
done
grep -q "VL Gothic" "$root/usr/share/doc/tessera/copyright" || fail "the package's copyright file lacks the font's licence"
zcat "$root/usr/share/man/man6/tessera.6.gz" | grep -q "^\.TH TESSERA 6 .*$version" || fail "the package's manual page does not name version $version"
try "$root/opt/tessera/tessera" deb

mkdir "$work/unpacked"
tar -xzf "$tarball" -C "$work/unpacked"
try "$work/unpacked/tessera-$version-linux-x64/tessera" tarball

if have desktop-file-validate appstreamcli; then
  desktop-file-validate "$root/usr/share/applications/$id.desktop" || fail "the .desktop file is not valid"
  appstreamcli validate --no-net "$root/usr/share/metainfo/$id.metainfo.xml" || fail "the metainfo file is not valid"
  echo "check-release.sh: the .desktop and metainfo files are valid"
fi

# Lintian as a distribution's reviewer runs it. The two errors a self-contained
# build in /opt has by design are explained in packaging/lintian-overrides.
if have lintian; then
  lintian --pedantic --tag-display-limit 0 "$deb" > "$work/lintian.txt" 2>&1 || true
  errors="$(grep '^E: ' "$work/lintian.txt" | grep -v -E '^E: tessera: (dir-or-file-in-opt|embedded-library)( |$)' || true)"
  [ -z "$errors" ] || fail "lintian reports errors:"$'\n'"$errors"
  echo "check-release.sh: lintian --pedantic reports no error ($(grep -c "^[WP]: " "$work/lintian.txt" || true) warnings and pedantic remarks)"
fi

# A short window run of one program: its log must say that input comes from the
# window's own events, by the offsets kept for its stripped libraylib.so.
fast_input() {
  local program="$1" data="$work/data-window-$2" said
  printf 'wait 1\nquit\n' > "$work/quit.script"
  (cd / && TESSERA_NO_AUDIO=1 TESSERA_DESKTOP_REMINDERS=off XDG_CONFIG_HOME="$work/config" \
    xvfb-run -a -n "$((100 + RANDOM % 800))" -s "-screen 0 1280x1024x24" "$program" --script "$work/quit.script" --data-dir "$data" >/dev/null) \
    || fail "$program did not run in a window"
  said="$(grep -o 'input: .*' "$data/tessera.log" || true)"
  [[ "$said" == *"found from the offsets kept for"* ]] || fail "$program with its stripped libraylib.so logs: ${said:-$(grep 'window: input' "$data/tessera.log")}"
  echo "check-release.sh: $2, stripped libraylib.so: $said"
}

# The .deb ships its library stripped; the tarball's is stripped here as a
# repackager strips it. Either way the symbol table goes, and the game must
# still read every press and release as it comes.
if have strip readelf; then
  program="$work/unpacked/tessera-$version-linux-x64/tessera"
  library="$work/unpacked/tessera-$version-linux-x64/libraylib.so"
  strip --strip-unneeded "$library"
  for stripped in "$library" "$root/opt/tessera/libraylib.so"; do
    ! readelf -S --wide "$stripped" | grep -q ' \.symtab ' || fail "$stripped still has its symbol table"
  done
  if have xvfb-run xdotool openbox; then
    fast_input "$root/opt/tessera/tessera" deb
    fast_input "$program" tarball
    TESSERA_RELEASED_PROGRAM="$program" dotnet test tests/Tessera.Tests -c Release --filter "FullyQualifiedName~ReleasedProgramTests" \
      --logger "console;verbosity=normal" > "$work/quick-clicks.txt" 2>&1 || { cat "$work/quick-clicks.txt"; fail "quick clicks were lost with a stripped libraylib.so"; }
    grep -Eq '^\s*Passed:\s+1\s*$' "$work/quick-clicks.txt" || { cat "$work/quick-clicks.txt"; fail "the quick-click test of the stripped library did not run"; }
    echo "check-release.sh: tarball, stripped libraylib.so: 10 of 10 quick clicks on the sound switch saved"
  fi
fi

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
# message, except under CI, where that fails. The win-x64 zip is built too
# and, where Debian's Wine is installed (./test.sh installs it where it can),
# tried the same way under Wine, then in its window (see the Windows section
# below).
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

# The Windows zip needs the zip program (./test.sh installs it where it can).
if command -v zip >/dev/null; then
  packaging/release.sh --out "$work/dist" linux-x64 win-x64
else
  packaging/release.sh --out "$work/dist"
fi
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

# The processes the Windows run starts (Xvfb, openbox, the game), ended with Wine's own server at exit.
windows_pids=()
windows_stop() {
  local i
  wineserver -k 2>/dev/null || true
  # The window manager before the display it runs on.
  for ((i = ${#windows_pids[@]} - 1; i >= 0; i--)); do kill "${windows_pids[i]}" 2>/dev/null || true; done
  wait 2>/dev/null || true
}
# Waits up to $1 seconds for the command after it to succeed.
wait_for() {
  local until=$((SECONDS + $1)); shift
  until "$@"; do
    [ "$SECONDS" -lt "$until" ] || return 1
    sleep 0.2
  done
}
# The log's lines without Windows' line ends.
log_of() { tr -d '\r' < "$1/tessera.log" 2>/dev/null; }
count_in_log() { log_of "$1" | grep -c -- "$2" || true; }
in_log() { log_of "$1" | grep -q -- "$2"; }
in_log_times() { [ "$(count_in_log "$1" "$2")" -ge "$3" ]; }

# Windows: the win-x64 zip unpacked and run under Wine as the Linux builds are (--version, 300 frames
# headless), then in its window on a private Xvfb display with openbox: 10 clicks on the title's sound
# switch, each press and release sent with no pause between them, must make 10 saves; minimised it
# suspends; closed from the window manager it suspends and ends with status 0. Each step waits for what
# the game writes (log lines, its window), with generous bounds, as a busy machine can be slow.
try_windows() {
  zip="$work/dist/tessera-$version-win-x64.zip"
  if ! command -v zip >/dev/null; then
    echo "check-release.sh: zip missing; the Windows build was neither made nor tried (./test.sh installs it where it can)"
    return
  fi
  [ -f "$zip" ] || fail "release.sh made no $zip"
  if ! command -v wine >/dev/null || ! command -v unzip >/dev/null || ! command -v Xvfb >/dev/null || ! command -v openbox >/dev/null || ! command -v xdotool >/dev/null || ! command -v xprop >/dev/null; then
    echo "check-release.sh: Wine, unzip, Xvfb, openbox, xdotool or xprop missing; the Windows build was not tried (./test.sh installs them where it can)"
    return
  fi
  # Wine's first start in a prefix (wineboot) takes long: one prefix for this run, made once. It is made
  # without Wine's Mono and Gecko (whose installers' prompts would wait for a click); only wineboot goes
  # without them, as Wine loads the program's own libraries through its mscoree.
  export WINEPREFIX="$work/wine" WINEDEBUG=-all
  local started=$SECONDS
  trap 'windows_stop; rm -rf "$work"' EXIT
  # A display of its own (Xvfb names a free one once it is ready) with a window manager, there before Wine
  # first starts: the Wine server of a prefix keeps the display it started with.
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
  windows_pids+=($!)
  wait_for 30 test -s "$work/display" || fail "Xvfb did not start"
  export DISPLAY=":$(head -n 1 "$work/display")"
  openbox >/dev/null 2>&1 &
  windows_pids+=($!)
  wait_for 30 sh -c 'xprop -root _NET_SUPPORTING_WM_CHECK | grep -q window' || fail "openbox did not start on $DISPLAY"

  WINEDLLOVERRIDES="mscoree,mshtml=" wineboot -i >/dev/null 2>&1 || fail "wineboot could not make a Wine prefix"
  wineserver -w
  echo "check-release.sh: $(wine --version) in a fresh prefix"
  mkdir "$work/windows"
  unzip -q "$zip" -d "$work/windows"
  exe="$work/windows/tessera-$version-win-x64/tessera.exe"
  # The program is windowed (the PE subsystem field, 2, is the GUI's), so Explorer opens no console beside it.
  pe="$(od -An -tu4 -j60 -N4 "$exe" | tr -d ' ')"
  [ "$(od -An -tu2 -j$((pe + 92)) -N2 "$exe" | tr -d ' ')" = 2 ] || fail "tessera.exe is not a windowed program"

  said="$(cd / && wine "$exe" --version | tr -d '\r')"
  [[ "$said" == "$version"* ]] || fail "tessera.exe --version under Wine says \"$said\", not $version"
  data="$work/data-windows"
  (cd / && wine "$exe" --headless --max-frames 300 --data-dir "$(winepath -w "$data")" >/dev/null) || fail "tessera.exe --headless --max-frames 300 failed under Wine"
  log_of "$data" | head -n 1 | grep -q " tessera $version" || fail "the log of tessera.exe does not start with its version"
  log_of "$data" | grep -q " www data table read$" || fail "tessera.exe did not read the data table under Wine"
  echo "check-release.sh: tessera.exe runs headless under Wine ($said)"

  data="$work/data-windows-window"
  printf 'wait 4\nstate\nframes 100000000\n' > "$work/title.script"
  # The window as a player left it at the phone's shape, so the sound switch sits where the clicks go below
  # (a first start opens a landscape window, whose title is laid out otherwise).
  appdata="$(winepath -u "$(cd / && wine cmd.exe /c 'echo %APPDATA%' | tr -d '\r')")"
  mkdir -p "$appdata/Tessera"
  printf '{"window": {"x": 0, "y": 30, "width": 540, "height": 960, "fullscreen": false}}\n' > "$appdata/Tessera/settings.json"
  (cd / && TESSERA_NO_AUDIO=1 TESSERA_DESKTOP_REMINDERS=off wine "$exe" --script "$(winepath -w "$work/title.script")" \
    --data-dir "$(winepath -w "$data")" >"$work/windows.out" 2>&1; echo "$?" >"$work/windows.status") &
  windows_pids+=($!)
  # The state line comes once the title has stood for a moment, its window shown.
  if ! wait_for 120 grep -qs '^{' "$work/windows.out"; then
    cat "$work/windows.out" >&2
    fail "the Windows build's window run never reached the title (its output above)"
  fi
  window="$(xdotool search --onlyvisible --name '^Tessera$' | head -n 1)"
  [ -n "$window" ] || fail "the Windows build's window is not on the display"
  geometry="$(xdotool getwindowgeometry "$window" | sed -n 's/.*Geometry: //p')"
  width="${geometry%x*}" height="${geometry#*x}"
  # The sound switch at the title's top right, where it sits at any window size of the game's shape.
  timeout 60 xdotool windowactivate --sync "$window" mousemove --window "$window" $((width * 845 / 1000)) $((height * 55 / 1000))
  before="$(count_in_log "$data" '=== SAVE DATA ===$')"
  xdotool mousedown 1 mouseup 1 mousedown 1 mouseup 1 mousedown 1 mouseup 1 mousedown 1 mouseup 1 mousedown 1 mouseup 1 \
    mousedown 1 mouseup 1 mousedown 1 mouseup 1 mousedown 1 mouseup 1 mousedown 1 mouseup 1 mousedown 1 mouseup 1
  # All 10, or as many as came within a minute.
  wait_for 60 in_log_times "$data" '=== SAVE DATA ===$' $((before + 10)) || true
  saved=$(($(count_in_log "$data" '=== SAVE DATA ===$') - before))
  [ "$saved" = 10 ] || fail "10 quick clicks on the sound switch under Wine made $saved saves, not 10"
  echo "check-release.sh: under Wine, 10 quick clicks on the sound switch made 10 saves"

  xdotool windowminimize "$window"
  wait_for 60 in_log "$data" '=== SUSPEND ===$' || fail "the minimised window did not suspend the game under Wine"
  # Said of a minimised window: its _NET_ACTIVE_WINDOW cannot be read yet.
  timeout 60 xdotool windowactivate --sync "$window" 2>/dev/null || true
  wait_for 60 in_log "$data" '=== RESUME ===$' || fail "the restored window did not resume the game under Wine"
  # Alt+F4 goes to openbox, which asks the active window to close as its close button does. The window is
  # given the focus again first: restored from the minimised state it is not always given it at once.
  timeout 60 xdotool windowactivate --sync "$window" 2>/dev/null || true
  xdotool key alt+F4
  wait_for 60 test -s "$work/windows.status" || fail "the Windows build did not end when its window was closed"
  [ "$(cat "$work/windows.status")" = 0 ] || fail "the Windows build ended with status $(cat "$work/windows.status") when its window was closed"
  log_of "$data" | tail -n 4 | grep -q '=== SUSPEND ===$' || fail "the Windows build did not suspend (and save) when its window was closed"
  echo "check-release.sh: under Wine the window suspends when minimised, resumes, and closes with a suspension and status 0"
  echo "check-release.sh: the Windows build under Wine took $((SECONDS - started)) s"
}
try_windows

#!/usr/bin/env bash
# Checks the code's format (dotnet format), then runs every test. The
# window tests need a display: without one this script
# uses Xvfb, installing it first when it is missing and the machine allows
# (root with apt-get), with software OpenGL and the X libraries the window
# opens through, and the openbox window manager with xdotool, xwininfo and
# xprop for the tests that minimise, click and type as a player does, and
# xwd for those that look at what the window shows on the screen.
# Without a display and without Xvfb those tests report themselves skipped;
# nothing fails for it. After the tests and the stage check it builds the
# release packages and tries them (packaging/check-release.sh), installing
# Debian's desktop-file-utils, appstream, lintian and binutils first where it can,
# and zip, unzip and Wine for the Windows build.
set -euo pipefail
cd "$(dirname "$0")"

can_install() { [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; }
apt_updated=
apt_install() {
  [ -n "$apt_updated" ] || apt-get update -qq
  apt_updated=1
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null
}

missing=()
for tool in xvfb-run openbox xdotool xwininfo xprop xmessage xwd; do command -v "$tool" >/dev/null 2>&1 || missing+=("$tool"); done
if [ "${#missing[@]}" -gt 0 ]; then
  if can_install; then
    echo "test.sh: installing ${missing[*]} for the window tests"
    apt_install xvfb xauth openbox xdotool x11-utils x11-apps libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 \
      || echo "test.sh: could not install them; the window tests that need them will be skipped"
  else
    echo "test.sh: ${missing[*]} missing; the window tests that need them will be skipped"
  fi
fi

# The release check validates the menu entry and the software-centre file with Debian's own tools,
# runs lintian on the .deb, and strips the library (binutils) as a distribution's packaging does.
if { ! command -v desktop-file-validate || ! command -v appstreamcli || ! command -v lintian || ! command -v strip; } >/dev/null 2>&1 && can_install; then
  echo "test.sh: installing desktop-file-utils, appstream, lintian and binutils for the release check"
  apt_install desktop-file-utils appstream lintian binutils || echo "test.sh: could not install desktop-file-utils, appstream, lintian and binutils"
fi

# The release check builds the Windows zip (zip) and tries it under Debian's Wine (wine, unzip); without
# recommended packages, which the game does not need.
if { ! command -v zip || ! command -v unzip || ! command -v wine; } >/dev/null 2>&1 && can_install; then
  echo "test.sh: installing zip, unzip and Wine for the release check"
  apt_install --no-install-recommends zip unzip wine wine64 || echo "test.sh: could not install zip, unzip and Wine; the Windows build will not be tried"
fi

# The offline tests run the game in a network namespace with only loopback up, which needs ip (iproute2).
if ! command -v ip >/dev/null 2>&1; then
  if can_install; then
    echo "test.sh: installing iproute2 for the offline tests"
    apt_install iproute2 || echo "test.sh: could not install iproute2; the offline tests will be skipped"
  else
    echo "test.sh: no ip command; the offline tests will be skipped"
  fi
fi

# The code must be laid out as dotnet format leaves it (whitespace, usings, style at its
# configured severity); dotnet format Tessera.slnx puts it right.
echo "test.sh: checking the format"
if ! dotnet format Tessera.slnx --verify-no-changes; then
  echo "test.sh: the format check failed: run dotnet format Tessera.slnx and commit what it changes" >&2
  exit 1
fi

run=(dotnet test Tessera.slnx -c Release --logger "console;verbosity=normal" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  # -a takes the first display number without a lock file, which two runs started together can
  # both take; starting the search at a random number keeps runs on one machine apart.
  run=(xvfb-run -a -n "$((100 + RANDOM % 800))" -s "-screen 0 1280x1024x24" "${run[@]}")
fi

# Run, keeping the output to close with one summary line over every test assembly.
out="$(mktemp)"
trap 'rm -f "$out"' EXIT
status=0
"${run[@]}" 2>&1 | tee "$out" || status=$?
awk '$1 == "Passed:" && NF == 2 { p += $2 } $1 == "Failed:" && NF == 2 { f += $2 } $1 == "Skipped:" && NF == 2 { s += $2 }
     END { printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$out"

# The shipped stages must stay playable: each reached from stage 0, its gold and
# warps reachable, 98 % of its counted cells revealable (the test run built the app).
if [ "$status" = 0 ]; then
  echo "test.sh: checking the shipped stages"
  dotnet run --project app -c Release --no-build -- check-stages || status=$?
fi

# The release packages build, install into a throwaway root and run (see packaging/).
if [ "$status" = 0 ]; then
  echo "test.sh: building and trying the release packages"
  started=$SECONDS
  packaging/check-release.sh || status=$?
  echo "test.sh: the release check took $((SECONDS - started)) s"
fi
exit "$status"

#!/usr/bin/env bash
# Runs every test. The window tests need a display: without one this script
# uses Xvfb, installing it first when it is missing and the machine allows
# (root with apt-get), with software OpenGL and the X libraries the window
# opens through, and the openbox window manager with xdotool, xwininfo and
# xprop for the tests that minimise, click and type as a player does.
# Without a display and without Xvfb those tests report themselves skipped;
# nothing fails for it.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
for tool in xvfb-run openbox xdotool xwininfo xprop xmessage; do command -v "$tool" >/dev/null 2>&1 || missing+=("$tool"); done
if [ "${#missing[@]}" -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${missing[*]} for the window tests"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth openbox xdotool x11-utils libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 >/dev/null) \
      || echo "test.sh: could not install them; the window tests that need them will be skipped"
  else
    echo "test.sh: ${missing[*]} missing; the window tests that need them will be skipped"
  fi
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
exit "$status"

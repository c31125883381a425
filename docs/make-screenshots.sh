#!/usr/bin/env bash
# Makes the README's screenshots again (docs/*.png) by playing the scripts in
# this folder in the game's window, each on a fresh data folder and with no
# remembered window place (so at the default size), under Xvfb when there is
# no display. Run it whenever the screens change.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build app -c Release -v quiet -nologo >/dev/null
run=(dotnet app/bin/Release/net10.0/tessera.dll)
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi

for script in docs/title.script docs/play.script docs/controls.script; do
  data="$(mktemp -d)"
  TESSERA_NO_AUDIO=1 XDG_CONFIG_HOME="$data/config" "${run[@]}" --script "$script" --data-dir "$data" >/dev/null
  rm -rf "$data"
done
ls -1 docs/*.png

#!/usr/bin/env bash
# Makes the release packages of the game into dist/ (or --out DIR):
#   linux-x64  tessera-VERSION-linux-x64.tar.gz and tessera_VERSION_amd64.deb
#   win-x64    tessera-VERSION-win-x64.zip
#   osx-arm64  tessera-VERSION-osx-arm64.tar.gz
# linux-x64 unless other targets are named. Each is a self-contained
# ReadyToRun build (no .NET needed on the player's machine) as a plain folder:
# the tessera program (tessera.exe on Windows) with the runtime's and the
# game's libraries, the Raylib library and the content folder beside it, so it
# runs from wherever the folder is unpacked. A folder rather than one
# self-extracting file: the single-file host maps its whole image and keeps it
# resident, and on Wine 8 it cannot start at all ("Failed to create CoreCLR");
# the self-extracting variant unpacks the whole program into a temporary
# folder at its first start and leaves it there. From a folder the system maps
# each library as it is needed and shares it between runs. The version is the
# one of Directory.Build.props. Needs the .NET SDK, dpkg-deb for the .deb and
# zip for the Windows archive.
#
#     packaging/release.sh [--out DIR] [linux-x64] [win-x64] [osx-arm64]
set -euo pipefail
cd "$(dirname "$0")/.."
here=packaging

out=dist
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="${2:?--out needs a folder}"; shift 2 ;;
    linux-x64|win-x64|osx-arm64) targets+=("$1"); shift ;;
    *) echo "release.sh: unknown argument $1 (targets: linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64)

need() { command -v "$1" >/dev/null || { echo "release.sh: $1 is missing ($2)" >&2; exit 1; }; }
for target in "${targets[@]}"; do
  case "$target" in
    linux-x64) need dpkg-deb "Debian's dpkg makes the .deb"; need strip "binutils strips the library in the .deb" ;;
    win-x64) need zip "the zip program makes the Windows archive" ;;
  esac
done

version="$(dotnet msbuild app/tessera.csproj -getProperty:Version)"
# The files in the packages are dated by the commit they are built from.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
date="$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)"
dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
id=com.example.tessera_game.Tessera

mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The game's folder for one target: the program, its native library, content/ and the licences.
build() {
  local rid="$1" folder="$2"
  # A build of its own beside the usual one (artifacts/), with the source paths
  # in stack traces written from the repository's root (/_/), not this machine's.
  dotnet publish app/tessera.csproj -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:DebugType=embedded -p:ContinuousIntegrationBuild=true \
    --artifacts-path artifacts/release -o "$folder" -nologo -v quiet
  cp "$here/copyright" "$folder/copyright"
  cat game/content/fonts/LICENSE-VL-Gothic.txt >> "$folder/copyright"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$folder/dotnet-THIRD-PARTY-NOTICES.txt"
  chmod -R u=rwX,go=rX "$folder"
  # Libraries are read, not run.
  find "$folder" -maxdepth 1 \( -name '*.so' -o -name '*.dylib' -o -name '*.dll' \) -exec chmod a-x {} +
}

# A tar.gz of one folder, files in name order, owned by root, dated by the commit.
tarball() {
  local parent="$1" name="$2" archive="$3"
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
    -C "$parent" -cf - "$name" | gzip -n -6 > "$archive"
}

# A zip of one folder, files in name order, dated by the commit (zip keeps local times: UTC here), without
# the owner and time fields Unix's zip adds, so the same commit makes the same archive.
zipped() {
  local parent="$1" name="$2" archive="$3"
  find "$parent/$name" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  rm -f "$archive"
  (cd "$parent" && find "$name" -type f | LC_ALL=C sort | TZ=UTC zip -qX -@ "$archive")
}

linux() {
  local name="tessera-$version-linux-x64"
  local folder="$work/$name"
  build linux-x64 "$folder"
  tarball "$work" "$name" "$out/$name.tar.gz"
  echo "release.sh: $out/$name.tar.gz"

  # The Debian package: the same folder as /opt/tessera, the command in /usr/games
  # (where Debian puts games), the menu entry, the software-centre entry, the
  # icons and lintian's notes on what a self-contained build does on purpose.
  local root="$work/deb"
  mkdir -p "$root/opt" "$root/usr/games" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/doc/tessera" \
    "$root/usr/share/lintian/overrides" "$root/DEBIAN"
  cp -a "$folder" "$root/opt/tessera"
  # Stripped as Debian's own packages strip their libraries (dh_strip): the game
  # finds the window library's functions in it by the offsets kept for its build.
  strip --remove-section=.comment --remove-section=.note --strip-unneeded "$root/opt/tessera/libraylib.so"
  ln -s /opt/tessera/tessera "$root/usr/games/tessera"
  install -m 644 "$here/lintian-overrides" "$root/usr/share/lintian/overrides/tessera"
  install -m 644 "$here/$id.desktop" "$root/usr/share/applications/$id.desktop"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$here/$id.metainfo.xml" > "$root/usr/share/metainfo/$id.metainfo.xml"
  cp -a game/content/icons "$root/usr/share/icons"
  mkdir -p "$root/usr/share/man/man6"
  sed -e "s/@VERSION@/$version/" "$here/tessera.6" | gzip -9n > "$root/usr/share/man/man6/tessera.6.gz"
  cp "$folder/copyright" "$folder/dotnet-THIRD-PARTY-NOTICES.txt" "$root/usr/share/doc/tessera/"
  printf 'tessera (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' "$version" "$version" \
    "$(sed -n 's/^Maintainer: //p' "$here/control")" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" \
    | gzip -9n > "$root/usr/share/doc/tessera/changelog.gz"
  local size
  size="$(du -sk --apparent-size "$root/opt" "$root/usr" | awk '{ s += $1 } END { print s }')"
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" "$here/control" > "$root/DEBIAN/control"
  # The checksums dpkg --verify and debsums check the installed files against.
  (cd "$root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
  chmod -R u=rwX,go=rX "$root"
  find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  dpkg-deb --root-owner-group -Zxz --build "$root" "$out/tessera_${version}_amd64.deb" >/dev/null
  echo "release.sh: $out/tessera_${version}_amd64.deb"
}

other() {
  local rid="$1" name="tessera-$version-$1"
  build "$rid" "$work/$name"
  if [ "$rid" = win-x64 ]; then
    zipped "$work" "$name" "$out/$name.zip"
    echo "release.sh: $out/$name.zip"
  else
    tarball "$work" "$name" "$out/$name.tar.gz"
    echo "release.sh: $out/$name.tar.gz"
  fi
}

for target in "${targets[@]}"; do
  case "$target" in
    linux-x64) linux ;;
    *) other "$target" ;;
  esac
done

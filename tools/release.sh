#!/usr/bin/env bash
# Builds the players' archives into artifacts/release/, each carrying its own runtime:
#   equagrid-<version>-linux-x64.tar.gz   Native AOT; install.sh, uninstall.sh, desktop entry, icons
#   equagrid-<version>-win-x64.zip        ReadyToRun in one Equagrid.exe, SDL3.dll beside it
#   equagrid-<version>-osx-arm64.tar.gz   Equagrid.app, ReadyToRun in one program, libSDL3.dylib beside it
# Each holds one top folder equagrid-<version>/ with the player's README.txt, the game's LICENSE.txt
# and the licences of what it carries.
# The version is Directory.Build.props's. Usage: tools/release.sh [linux-x64|win-x64|osx-arm64 ...]
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
cd "$ROOT"
OUT=$ROOT/artifacts/release
WORK=$ROOT/artifacts/release-work
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

property() { dotnet msbuild src/Equagrid -nologo -getProperty:"$1"; }
version=$(property Version)
runtime=$(property BundledNETCoreAppPackageVersion)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
# Archives list their files in name order with one owner and the last commit's time, so two builds
# of one commit differ only where the programs do (the ReadyToRun ones do not; the Native AOT one does).
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
top=equagrid-$version
rm -rf "$WORK"
mkdir -p "$OUT" "$WORK"

echo "== icons, painted by the game's renderer"
dotnet run --project tools/IconPainter -c Release -- "$WORK/icons" >/dev/null

publish() { # publish RID [msbuild properties...]: the program's publish folder, checked for strays
  local rid=$1
  shift
  echo "== $rid: dotnet publish"
  dotnet publish src/Equagrid -c Release -r "$rid" -o "$WORK/publish/$rid" -nologo -v q "$@" >&2
}

only() { # only FOLDER FILE...: fails when the publish folder holds anything but these and symbols
  local folder=$1 stray
  shift
  stray=$(cd "$folder" && find . -type f ! -name '*.pdb' ! -name '*.dbg' | sed 's|^\./||' | sort | grep -vxF -f <(printf '%s\n' "$@") || true)
  if [ -n "$stray" ]; then
    echo "release.sh: $folder holds files the archive would leave out: $stray" >&2
    exit 1
  fi
}

common() { # common FOLDER [crlf]: the player's README, the game's licence and the licences of what it carries
  mkdir -p "$1/licenses"
  sed "s/@VERSION@/$version/g" packaging/README.txt >"$1/README.txt"
  install -m 644 LICENSE "$1/LICENSE.txt"
  install -m 644 packaging/licenses/*.txt "$1/licenses/"
  # The runtime's own licence and notices, from the runtime pack the programs are built with.
  local pack=$packages/microsoft.netcore.app.runtime.linux-x64/$runtime
  install -m 644 "$pack/LICENSE.TXT" "$1/licenses/dotnet-runtime.txt"
  install -m 644 "$pack/THIRD-PARTY-NOTICES.TXT" "$1/licenses/dotnet-runtime-third-party-notices.txt"
  if [ "${2:-}" = crlf ]; then
    find "$1" -name '*.txt' -exec sed -i 's/$/\r/' {} +
  fi
}

tarball() { # tarball STAGE ARCHIVE
  tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$top" | gzip -9n >"$2"
}

check_size() { # check_size ARCHIVE MEGABYTES
  local bytes
  bytes=$(stat -c %s "$1")
  if [ "$bytes" -gt $(($2 * 1024 * 1024)) ]; then
    echo "release.sh: $(basename "$1") is $bytes bytes, over its $2 MB" >&2
    exit 1
  fi
  printf '%s  %.1f MB\n' "$(basename "$1")" "$(echo "$bytes" | awk '{ print $1 / 1048576 }')"
}

linux() {
  publish linux-x64
  only "$WORK/publish/linux-x64" Equagrid libSDL3.so
  local stage=$WORK/stage/linux-x64 dir
  dir=$stage/$top
  mkdir -p "$dir/icons"
  install -m 755 "$WORK/publish/linux-x64/Equagrid" "$dir/equagrid"
  install -m 644 "$WORK/publish/linux-x64/libSDL3.so" "$dir/libSDL3.so"
  install -m 644 packaging/linux/equagrid.desktop "$dir/equagrid.desktop"
  install -m 755 packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
  cp -r "$WORK/icons/hicolor" "$dir/icons/"
  common "$dir"
  tarball "$stage" "$OUT/$top-linux-x64.tar.gz"
  check_size "$OUT/$top-linux-x64.tar.gz" 25
}

windows() {
  publish win-x64 -p:ApplicationIcon="$WORK/icons/equagrid.ico"
  only "$WORK/publish/win-x64" Equagrid.exe SDL3.dll
  local stage=$WORK/stage/win-x64
  mkdir -p "$stage/$top"
  cp "$WORK/publish/win-x64/Equagrid.exe" "$WORK/publish/win-x64/SDL3.dll" "$stage/$top/"
  common "$stage/$top" crlf
  find "$stage" -exec touch -d "@$stamp" {} +
  rm -f "$OUT/$top-win-x64.zip"
  (cd "$stage" && find "$top" | sort | zip -q -X -9 "$OUT/$top-win-x64.zip" -@)
  check_size "$OUT/$top-win-x64.zip" 40
}

macos() {
  publish osx-arm64
  only "$WORK/publish/osx-arm64" Equagrid libSDL3.dylib
  local stage=$WORK/stage/osx-arm64 app
  app=$stage/$top/Equagrid.app/Contents
  mkdir -p "$app/MacOS" "$app/Resources"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Info.plist"
  install -m 755 "$WORK/publish/osx-arm64/Equagrid" "$app/MacOS/Equagrid"
  install -m 644 "$WORK/publish/osx-arm64/libSDL3.dylib" "$app/MacOS/libSDL3.dylib"
  install -m 644 "$WORK/icons/Equagrid.icns" "$app/Resources/Equagrid.icns"
  printf 'APPL????' >"$app/PkgInfo"
  common "$stage/$top"
  tarball "$stage" "$OUT/$top-osx-arm64.tar.gz"
  check_size "$OUT/$top-osx-arm64.tar.gz" 40
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) macos ;;
    *) echo "release.sh: no release for \"$rid\"; use linux-x64, win-x64 or osx-arm64" >&2; exit 2 ;;
  esac
done
echo "archives in $OUT"

#!/usr/bin/env bash
# Checks the archives tools/release.sh wrote, as CI does after it:
# - Linux: the files, the desktop entry (desktop-file-validate), install.sh and uninstall.sh in a
#   scratch home, and the window tests run against the unpacked program started as on a player's
#   machine: in a mount namespace of its own in which the .NET SDK's folder is empty, with a bare
#   environment (env -i, PATH=/usr/bin:/bin). Needs root or user namespaces, Xvfb and xdotool.
# - Windows and macOS, which cannot run here: what their systems need to start the program.
# Usage: tools/check-release.sh   (after tools/release.sh)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
cd "$ROOT"
version=$(dotnet msbuild src/Equagrid -nologo -getProperty:Version)
release=$ROOT/artifacts/release
top=equagrid-$version
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

fail() { echo "check-release: $*" >&2; exit 1; }
has() { [ -e "$1" ] || fail "missing: ${1#"$tmp"/}"; }
kind() { # kind FILE PATTERN: file(1)'s description of FILE matches PATTERN
  file -b "$1" | grep -Eq "$2" || fail "${1#"$tmp"/} is $(file -b "$1"), not $2"
}

echo "== linux-x64"
mkdir "$tmp/linux"
tar -C "$tmp/linux" -xzf "$release/$top-linux-x64.tar.gz"
[ "$(ls "$tmp/linux")" = "$top" ] || fail "the Linux archive's top folder is not $top/"
dir=$tmp/linux/$top
for f in equagrid libSDL3.so README.txt LICENSE.txt licenses/SDL3.txt licenses/DejaVu.txt licenses/dotnet-runtime.txt equagrid.desktop install.sh uninstall.sh icons/hicolor/256x256/apps/equagrid.png; do has "$dir/$f"; done
for side in 16 32 48 64 128 256; do kind "$dir/icons/hicolor/${side}x$side/apps/equagrid.png" "PNG image data, $side x $side"; done
kind "$dir/equagrid" 'ELF 64-bit LSB .*x86-64'
kind "$dir/libSDL3.so" 'ELF 64-bit LSB shared object, x86-64'
desktop-file-validate "$dir/equagrid.desktop"
[ "$("$dir/equagrid" --version)" = "$version" ] || fail "the program does not print $version"

# install.sh into a scratch home, then uninstall.sh, which must leave the saved progress alone.
home=$tmp/home
mkdir "$home"
env -u XDG_DATA_HOME HOME="$home" PATH=/usr/bin:/bin sh "$dir/install.sh" >/dev/null
for f in .local/bin/equagrid .local/lib/equagrid/equagrid .local/lib/equagrid/libSDL3.so .local/share/applications/equagrid.desktop .local/share/icons/hicolor/48x48/apps/equagrid.png; do has "$home/$f"; done
desktop-file-validate "$home/.local/share/applications/equagrid.desktop"
[ "$(HOME="$home" "$home/.local/bin/equagrid" --version)" = "$version" ] || fail "the installed command does not start"
mkdir -p "$home/.local/share/equagrid"
echo "TOTAL_COIN=5" >"$home/.local/share/equagrid/prefs"
env -u XDG_DATA_HOME HOME="$home" PATH=/usr/bin:/bin sh "$home/.local/lib/equagrid/uninstall.sh" >/dev/null
left=$(cd "$home" && find . -mindepth 1 | sort | tr '\n' ' ')
[ "$left" = "./.local ./.local/share ./.local/share/equagrid ./.local/share/equagrid/prefs " ] || fail "uninstall.sh left or took: $left"
# Installed into one data folder, installed again into another, removed with a third named: the
# list install.sh keeps says where everything went, so nothing stays behind.
env HOME="$home" XDG_DATA_HOME="$home/first" PATH=/usr/bin:/bin sh "$dir/install.sh" >/dev/null
env -u XDG_DATA_HOME HOME="$home" PATH=/usr/bin:/bin sh "$dir/install.sh" >/dev/null
has "$home/first/applications/equagrid.desktop"
env HOME="$home" XDG_DATA_HOME="$home/third" PATH=/usr/bin:/bin sh "$home/.local/lib/equagrid/uninstall.sh" >/dev/null
left=$(cd "$home" && find . -mindepth 1 | sort | tr '\n' ' ')
[ "$left" = "./.local ./.local/share ./.local/share/equagrid ./.local/share/equagrid/prefs " ] || fail "uninstall.sh with another XDG_DATA_HOME left or took: $left"

# The window tests against the unpacked program, with no SDK in sight. unshare runs the shell in
# the same process, which then runs the game, so the window tests find the window by its pid. The
# program gets the display a test gives it and nothing else: X11's, or a Wayland compositor's of
# the test's own (its socket, its runtime folder and SDL's driver), as a player's desktop gives it.
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
mkdir "$tmp/empty" "$tmp/player"
namespace=(unshare -m)
[ "$(id -u)" -eq 0 ] || namespace=(unshare -r -m)
cat >"$tmp/no-sdk" <<EOF
#!/bin/sh
exec ${namespace[*]} sh -c 'mount --bind "$tmp/empty" "$sdk" && test ! -e "$sdk/dotnet" && exec env -i PATH=/usr/bin:/bin HOME="$tmp/player" DISPLAY="\$DISPLAY" XAUTHORITY="\$XAUTHORITY" \${WAYLAND_DISPLAY:+WAYLAND_DISPLAY="\$WAYLAND_DISPLAY" XDG_RUNTIME_DIR="\$XDG_RUNTIME_DIR" SDL_VIDEO_DRIVER="\$SDL_VIDEO_DRIVER"} \${SDL_AUDIO_DRIVER:+SDL_AUDIO_DRIVER="\$SDL_AUDIO_DRIVER"} "$dir/equagrid" "\$@"' equagrid "\$@"
EOF
chmod +x "$tmp/no-sdk"
[ "$("$tmp/no-sdk" --version)" = "$version" ] || fail "the program does not start without the SDK"
[ -e "$sdk/dotnet" ] || fail "the SDK's folder was hidden outside the namespace too"
echo "window tests against $top/equagrid, without the SDK ($sdk empty), env -i"
EQUAGRID_GAME=$tmp/no-sdk xvfb-run -a dotnet test tests/Equagrid.WindowTests -nologo

echo "== win-x64"
mkdir "$tmp/win"
unzip -q "$release/$top-win-x64.zip" -d "$tmp/win"
dir=$tmp/win/$top
for f in Equagrid.exe SDL3.dll README.txt LICENSE.txt licenses/SDL3.txt licenses/DejaVu.txt licenses/dotnet-runtime.txt; do has "$dir/$f"; done
kind "$dir/Equagrid.exe" '^PE32\+ executable \(GUI\) x86-64'
kind "$dir/SDL3.dll" '^PE32\+ executable \(DLL\).* x86-64'

echo "== osx-arm64"
mkdir "$tmp/mac"
tar -C "$tmp/mac" -xzf "$release/$top-osx-arm64.tar.gz"
app=$tmp/mac/$top/Equagrid.app/Contents
for f in Info.plist MacOS/Equagrid MacOS/libSDL3.dylib Resources/Equagrid.icns; do has "$app/$f"; done
for f in README.txt LICENSE.txt licenses/SDL3.txt licenses/DejaVu.txt licenses/dotnet-runtime.txt; do has "$tmp/mac/$top/$f"; done
kind "$app/MacOS/Equagrid" '^Mach-O 64-bit arm64 executable'
kind "$app/MacOS/libSDL3.dylib" '^Mach-O 64-bit arm64 dynamically linked shared library'
kind "$app/Resources/Equagrid.icns" '^Mac OS X icon'
[ -x "$app/MacOS/Equagrid" ] || fail "the macOS program is not executable"
plist() { tr -d '\n' <"$app/Info.plist" | grep -o "<key>$1</key> *<string>[^<]*</string>" | sed 's/.*<string>\(.*\)<\/string>/\1/'; }
[ "$(plist CFBundleExecutable)" = Equagrid ] || fail "Info.plist's CFBundleExecutable is not Equagrid"
[ -n "$(plist CFBundleIdentifier)" ] && [ "$(plist CFBundleName)" = Equagrid ] || fail "Info.plist lacks its identifier or name"
[ "$(plist CFBundleShortVersionString)" = "$version" ] || fail "Info.plist's version is not $version"
# The lowest macOS the bundle claims is the lowest its binaries load on: the highest of their minimums.
u32() { od -An -tu4 -j "$2" -N4 "$1" | tr -d ' '; }
minimum_macos() { # minimum_macos FILE: the macOS version a thin 64-bit Mach-O file's LC_BUILD_VERSION asks for
  local file=$1 commands offset size i version
  [ "$(u32 "$file" 0)" = 4277009103 ] || fail "${file#"$tmp"/} is not a thin 64-bit Mach-O file"
  commands=$(u32 "$file" 16)
  offset=32
  for ((i = 0; i < commands; i++)); do
    size=$(u32 "$file" $((offset + 4)))
    if [ "$(u32 "$file" "$offset")" = 50 ]; then
      version=$(u32 "$file" $((offset + 12)))
      echo "$((version >> 16)).$(((version >> 8) & 255))"
      return
    fi
    offset=$((offset + size))
  done
  fail "${file#"$tmp"/} names no minimum macOS version"
}
lowest=$( { minimum_macos "$app/MacOS/Equagrid"; minimum_macos "$app/MacOS/libSDL3.dylib"; } | sort -V | tail -1)
[ "$(plist LSMinimumSystemVersion)" = "$lowest" ] || fail "Info.plist's LSMinimumSystemVersion is $(plist LSMinimumSystemVersion), but the binaries need macOS $lowest"

echo "release checked: $(cd "$release" && ls "$top"-* | tr "\n" " ")"

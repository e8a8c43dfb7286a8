#!/usr/bin/env bash
# The pictures of two builds of the game, compared pixel by pixel: each case is played the same way
# by both (the same store, seed, clicks, keys, pointer moves and wheel turns, with the ads off) under
# one private Xvfb, and the game's own --screenshot of its last frame is compared. Most cases end in
# frames that repaint only part of the picture, so a build that keeps its picture between frames is
# held to the picture of one that paints every frame whole. For each case the report gives the share
# of pixels whose largest channel difference is above 0, 8 and 32 (out of 255), and the largest.
# Usage: OLD=path/to/Equagrid[.dll] bench/compare-pictures.sh   (env: NEW=the other program, this
#        tree's Release build by default; OUT=dir for the pictures). Needs xdotool and ImageMagick.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-pictures}
[ -n "${OLD:-}" ] || { echo "OLD names the program to compare with, such as a Release build of main" >&2; exit 2; }
for tool in xdotool compare Xvfb; do command -v "$tool" >/dev/null || { echo "$tool is not installed" >&2; exit 2; }; done
NEW=${NEW:-$(cd "$ROOT" && dotnet build src/Equagrid -c Release -nologo -v q -t:Build -getProperty:TargetPath)}
rm -rf "$OUT"; mkdir -p "$OUT/old" "$OUT/new" "$OUT/runs"

XPID=
trap '[ -z "$XPID" ] || { kill "$XPID"; wait "$XPID"; } 2>/dev/null || true' EXIT
for n in $(seq 79 -1 40); do
  { [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; } && continue
  Xvfb ":$n" -screen 0 2000x2048x24 -nolisten tcp >"$OUT/xvfb.log" 2>&1 & XPID=$!
  for _ in $(seq 50); do { [ -e "/tmp/.X11-unix/X$n" ] || ! kill -0 "$XPID" 2>/dev/null; } && break; sleep 0.1; done
  if kill -0 "$XPID" 2>/dev/null && [ -e "/tmp/.X11-unix/X$n" ]; then export DISPLAY=":$n"; break; fi
  XPID=
done
[ -n "$XPID" ] || { echo "no free X display" >&2; exit 1; }

# The command that starts a program: a .dll through dotnet.
launcher() { case "$1" in *.dll) echo dotnet "$1" ;; *) echo "$1" ;; esac; }

# shellcheck source=tools/snapshot-rect.sh
. "$ROOT/tools/snapshot-rect.sh"

# play PROGRAM PICTURE PREFS FRAMES [OBJECT | move:OBJECT | key:KEY | wheel:X,Y,BUTTON,TIMES ...] -- ARGS...:
# the last frame after clicks on the objects, pointer moves onto them, keys and wheel turns, in order.
play() {
  local program=$1 picture=$2 prefs=$3 frames=$4
  shift 4
  local actions=()
  while [ "$1" != "--" ]; do actions+=("$1"); shift; done
  shift
  local folder; folder=$(mktemp -d "$OUT/runs/XXXX")
  printf '%b' "$prefs" >"$folder/prefs"
  xdotool mousemove 1999 2047
  # shellcheck disable=SC2046
  $(launcher "$program") --prefs "$folder/prefs" --ui-snapshot "$folder/ui.json" --ads none --seed 1 \
    --frames "$frames" --screenshot "$picture" "$@" >/dev/null 2>>"$OUT/stderr.log" &
  local pid=$! window=
  if [ "${#actions[@]}" -gt 0 ]; then
    rect_of "$folder/ui.json" '[A-Za-z0-9_/]*' >/dev/null
    for _ in $(seq 100); do
      window=$(xdotool search --all --pid "$pid" --name '^Equagrid$' 2>/dev/null | head -n 1 || true)
      [ -n "$window" ] && break
      sleep 0.05
    done
  fi
  for action in "${actions[@]}"; do
    case "$action" in
      key:*) xdotool windowfocus --sync "$window" key "${action#key:}" ;;
      wheel:*) IFS=, read -r x y button times <<<"${action#wheel:}"
               xdotool mousemove --window "$window" "$x" "$y" click --repeat "$times" --delay 30 "$button" ;;
      move:*) read -r x y w h < <(rect_of "$folder/ui.json" "${action#move:}" || echo "-1 -1 0 0")
              xdotool mousemove --window "$window" $((x + w / 2)) $((y + h / 2)) ;;
      *) read -r x y w h < <(rect_of "$folder/ui.json" "$action" || echo "-1 -1 0 0")
         xdotool mousemove --window "$window" $((x + w / 2)) $((y + h / 2)) click 1 ;;
    esac
    sleep 0.2
  done
  wait "$pid"
}

# case NAME PREFS FRAMES ACTIONS... -- ARGS...: both builds, then their difference.
: >"$OUT/report.txt"
case_of() {
  local name=$1; shift
  play "$OLD" "$OUT/old/$name.png" "$@"
  play "$NEW" "$OUT/new/$name.png" "$@"
  local total above0 above8 above32 largest
  total=$(identify -format '%[fx:w*h]' "$OUT/old/$name.png")
  above0=$(compare -metric AE "$OUT/old/$name.png" "$OUT/new/$name.png" null: 2>&1 || true)
  above8=$(compare -metric AE -fuzz 3.2% "$OUT/old/$name.png" "$OUT/new/$name.png" null: 2>&1 || true)
  above32=$(compare -metric AE -fuzz 12.6% "$OUT/old/$name.png" "$OUT/new/$name.png" null: 2>&1 || true)
  largest=$(compare -metric PAE "$OUT/old/$name.png" "$OUT/new/$name.png" null: 2>&1 | sed 's/.*(\(.*\))/\1/' || true)
  awk -v n="$name" -v t="$total" -v a="$above0" -v b="$above8" -v c="$above32" -v m="$largest" \
    'BEGIN { printf "%-26s %8.3f %% %8.3f %% %8.3f %%   %3.0f\n", n, 100 * a / t, 100 * b / t, 100 * c / t, 255 * m }' | tee -a "$OUT/report.txt"
}

# The squares of a shipped level's slot (its line after the size), "cell_R_C" each.
slot_squares() { sed -n "$(($2 + 2))p" "$ROOT/src/Equagrid.Game/Data/$1" | tr '|' '\n' | awk -F, '{ print "cell_" $1 "_" $2 }'; }
square_of() { slot_squares "$1" 0 | sed -n 2p; }
easy=$(square_of EASY/lst_39)
hard=$(square_of HARD/lst_299)
board='FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=39\n'
mkdir -p "$OUT/runs/big/EASY"
printf '%s' "$(awk -f "$ROOT/tools/lattice.awk")" >"$OUT/runs/big/EASY/lst_0"

echo "== old $OLD, new $NEW: share of pixels differing by more than 0, 8 and 32, and the largest difference ==" | tee -a "$OUT/report.txt"
case_of title '' 30 -- --scene StartScene --screen 1080x1920 --window 540x960
case_of levels '' 30 -- --scene LevelScene --screen 1080x1920 --window 540x960
case_of guide '' 30 -- --scene GameScene --screen 1080x1920 --window 540x960
for palette in classic colorblind high-contrast; do
  case_of "slot-$palette" "$board" 90 "$easy" key:Tab -- --scene GameScene --palette "$palette" --screen 1080x1920 --window 540x960
done
read -r -d '' -a across < <(slot_squares EASY/lst_39 0 | head -4; slot_squares EASY/lst_39 1 | sed -n 3p) || true
case_of pointer-across "$board" 120 "${across[@]/#/move:}" move:equa_1 move:equa_2 move:"${across[1]}" -- --scene GameScene --screen 1080x1920 --window 540x960
case_of placed "$board" 120 "$easy" equa_0 move:btnHint -- --scene GameScene --screen 1080x1920 --window 540x960
case_of palette-changed "$board" 240 "$easy" btnSetting canvasSetting/btnOptions canvasOptions/btnPalette canvasOptions/btnClose canvasSetting/btnClose -- --scene GameScene --screen 1080x1920 --window 540x960
case_of window-portrait "$board" 90 "$easy" -- --scene GameScene --window 600x1000
case_of desktop 'FIRST_PLAY=1\nGAME_DEGREE=2\nCURR_HARD_LEVEL=299\n' 120 "$hard" equa_0 "$hard" -- --scene GameScene --window 1920x1080
case_of desktop-colorblind 'FIRST_PLAY=1\nGAME_DEGREE=2\nCURR_HARD_LEVEL=299\n' 120 "$hard" equa_0 "$hard" -- --scene GameScene --window 1280x720 --palette colorblind
# Unpaced, every frame is painted whole: from the second on, chips' equations come from pictures of their lines.
case_of board-unpaced "$board" 90 "$easy" -- --scene GameScene --fps 0 --screen 1080x1920 --window 540x960
case_of bigboard-small 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' 120 move:cell_20_17 -- --scene GameScene --data "$OUT/runs/big" --fps 0 --screen 1080x1920 --window 540x960
case_of bigboard 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' 180 key:ctrl+equal wheel:300,400,5,3 wheel:300,400,7,2 cell_20_17 -- --scene GameScene --data "$OUT/runs/big" --window 1280x720
echo "pictures in $OUT/old and $OUT/new" | tee -a "$OUT/report.txt"

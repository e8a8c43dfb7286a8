#!/usr/bin/env bash
# The game's window against the raw SDL3 baseline, side by side under one private Xvfb, on the
# 1080x1920 screen in a 540x960 window, vsync off. Every figure is a ratio to the baseline measured
# in the same round, next to it, and a ratio to its limit, measured in the same round and window:
# the baseline's empty clear and present (--empty) for a whole frame; for a changed frame, its CPU,
# memory and start, bench/SmallestFrame, which shows the smallest changed frame this machine can
# (a 120 x 40 fill, a flush and a copy of that rectangle to the window, with the game's own SDL3).
# The report gives the median ratios and their ranges over the rounds.
# Targets:
#   frame time of the 15 x 15 board with 30 chips, unpaced (--fps 0, every frame painted whole)  <= 0.55
#   frame time of the 64 x 64 board (the largest a level may be), painted whole, against the
#   baseline's 15 x 15 board                                                                <= 0.60
#   CPU seconds over IDLE s at 60 fps against the baseline redrawing its board at 60 fps (--fps 60), as a naive game does:
#     a still board, and the title                                                          <= 0.15
#     the pointer sweeping across a row of the 15 x 15 board's squares, HOVER_STEP pixels
#     a move, 60 moves a second (about 500 pixels a second, a brisk hand)                    <= 0.10
#     the same across the 64 x 64 board's squares                                           <= 0.20
#     a rewarded video playing                                                              <= 0.50
#   frame time while something moves at 60 fps (a placed chip's text travelling to its
#   slot, the coins counting after a hint), the median of the presented frames' own work,
#   against the baseline's unpaced frame                                                    <= 0.30
#   and against the smallest changed frame's own work at 60 fps                             <= 1.3
#   peak resident memory over 300 frames at 60 fps, plain (JIT) build                       <= 1.0
#   first frame (process start to the first presented frame), plain build                   <= 1.1
# and, without a target, the pointer moving from square to square (every move onto another one).
# Usage: bench/frame-time.sh   (env: PERF_BASELINE=the floor's folder, FRAMES=600, ROUNDS=3, STARTS=5, IDLE=10, SETTLE=2, HOVER_STEP=8,
#                               ANIMATE=12 s of animations, GAME=another built game, OUT=dir for logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
FRAMES=${FRAMES:-600}
ROUNDS=${ROUNDS:-3}
STARTS=${STARTS:-5}
IDLE=${IDLE:-10}
SETTLE=${SETTLE:-2}
HOVER_STEP=${HOVER_STEP:-8}
ANIMATE=${ANIMATE:-12}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-frame-time}
mkdir -p "$OUT"; : >"$OUT/stderr.log"

# shellcheck source=bench/baseline.sh
. "$ROOT/bench/baseline.sh"
command -v xdotool >/dev/null || { echo "xdotool drives the pointer and is not installed" >&2; exit 1; }

# Our own Xvfb on the first free display from :89 down; only its pid is ended at the end.
XPID=
trap '[ -z "$XPID" ] || { kill "$XPID"; wait "$XPID"; } 2>/dev/null || true' EXIT
for n in $(seq 89 -1 40); do
  { [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; } && continue
  Xvfb ":$n" -screen 0 1280x2048x24 -nolisten tcp >"$OUT/xvfb.log" 2>&1 & XPID=$!
  for _ in $(seq 50); do { [ -e "/tmp/.X11-unix/X$n" ] || ! kill -0 "$XPID" 2>/dev/null; } && break; sleep 0.1; done
  if kill -0 "$XPID" 2>/dev/null && [ -e "/tmp/.X11-unix/X$n" ]; then export DISPLAY=":$n"; break; fi
  XPID=
done
[ -n "$XPID" ] || { echo "no free X display" >&2; exit 1; }

# Build all three once in Release (GAME may name another built game instead), then run the built programs directly.
if [ -z "${GAME:-}" ]; then
  GAME_DLL=$(cd "$ROOT" && dotnet build src/Equagrid -c Release -nologo -v q -t:Build -getProperty:TargetPath)
  GAME=${GAME_DLL%.dll}
fi
BASE_DLL=$(cd "$BASELINE" && dotnet build -c Release -nologo -v q -t:Build -getProperty:TargetPath)
BASE=${BASE_DLL%.dll}
LIMIT_DLL=$(cd "$ROOT" && dotnet build bench/SmallestFrame -c Release -nologo -v q -t:Build -getProperty:TargetPath)
LIMIT=${LIMIT_DLL%.dll}

# A store whose first play is over (no guide), and a 64 x 64 level: 32 rows of 10 slots "a + b = c".
PREFS="$OUT/prefs"
# Each run starts from that store alone: the files the game keeps beside it (the board in progress,
# the window, the statistics) are removed, so that no run resumes what another one left.
prefs() { rm -f "$PREFS".*; printf 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n%s' "${1:-}" >"$PREFS"; }
prefs
mkdir -p "$OUT/large/EASY"
awk 'BEGIN {
  srand(64); printf "64,64"
  for (row = 0; row < 64; row += 2)
    for (c = 0; c < 60; c += 6) {
      a = 1 + int(rand() * 9); b = 1 + int(rand() * 9)
      printf "\n%d,%d,0,%d,1|%d,%d,1,0,0|%d,%d,0,%d,0|%d,%d,1,4,0|%d,%d,0,%d,0", row, c, a, row, c + 1, row, c + 2, b, row, c + 3, row, c + 4, a + b
    }
}' >"$OUT/large/EASY/lst_0"

# The game on a board: bench/data's 15 x 15 one unless --data names another.
game() { "$GAME" --screen 1080x1920 --window 540x960 --scene GameScene --prefs "$PREFS" --seed 1 "$@" 2>>"$OUT/stderr.log"; }
board() { game --data "$ROOT/bench/data" "$@"; }
base() { "$BASE" --window 540x960 --screen 1080x1920 "$@" 2>>"$OUT/stderr.log"; }
field() { sed -n "s/.*$1=\([0-9.]*\).*/\1/p" | head -1; }
# Median, lowest and highest of numbers, one a line.
spread() { sort -g | awk '{ v[NR] = $1 } END { if (NR) printf "%.3f (%.3f-%.3f)", v[int((NR + 1) / 2)], v[1], v[NR] }'; }
median() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
verdict() { [ -n "${1%% *}" ] || { echo "not measured"; return; }; awk -v r="${1%% *}" -v t="$2" 'BEGIN { print (r <= t) ? "within target" : "OVER TARGET" }'; }
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
seconds_of() { awk -v a="$1" -v b="$2" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.3f", (b - a) / hz }'; }

# CPU seconds (user and system, every thread) a command spends from SETTLE s after its start for IDLE s.
cpu_seconds() {
  "$@" >/dev/null 2>>"$OUT/stderr.log" &
  local pid=$! before after
  sleep "$SETTLE"; before=$(ticks "$pid")
  sleep "$IDLE"; after=$(ticks "$pid")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  seconds_of "$before" "$after"
}
floor_cpu() { cpu_seconds "$BASE" --window 540x960 --screen 1080x1920 --frames $(((SETTLE + IDLE + 5) * 60)) --fps 60; }

# The limit of a changed frame at 60 fps: its CPU seconds over IDLE s from SETTLE s after the start,
# then the median of its frames' own work in milliseconds.
limit_paced() {
  "$LIMIT" --window 540x960 --fps 60 --frames $(((SETTLE + IDLE + 1) * 60)) >"$OUT/limit.out" 2>>"$OUT/stderr.log" &
  local pid=$! before after
  sleep "$SETTLE"; before=$(ticks "$pid")
  sleep "$IDLE"; after=$(ticks "$pid")
  wait "$pid" || true
  echo "$(seconds_of "$before" "$after") $(field busy_ms_p50 <"$OUT/limit.out")"
}

# The game in the background; GPID and WID name it once its window shows. A run that SNAPSHOTs keeps
# the automation snapshot, to find where things are; a measured run does not, since writing it
# after every changed frame costs more than the frame.
SNAPSHOT="$OUT/ui.json"
start() {
  rm -f "$SNAPSHOT"
  "$GAME" --screen 1080x1920 --window 540x960 --scene GameScene --prefs "$PREFS" --seed 1 --timing "$@" >"$OUT/game.out" 2>>"$OUT/stderr.log" &
  GPID=$!
  WID=$(xdotool search --sync --all --pid "$GPID" --name '^Equagrid$' | head -n 1)
  sleep 0.5
}
stop() { kill "$GPID"; wait "$GPID" 2>/dev/null || true; }
# "x y" of an object's centre in the window, once the snapshot shows it.
centre() {
  local at=
  for _ in $(seq 100); do
    at=$(sed -n "s#.*{\"name\":\"$1\",\"kind\":\"[a-z]*\",\"x\":\([0-9-]*\),\"y\":\([0-9-]*\),\"w\":\([0-9]*\),\"h\":\([0-9]*\).*#\1 \2 \3 \4#p" "$SNAPSHOT" 2>/dev/null | awk '{ print $1 + int($3 / 2), $2 + int($4 / 2) }')
    [ -n "$at" ] && break
    sleep 0.05
  done
  [ -n "$at" ] || echo "no $1 on the screen" >>"$OUT/stderr.log"
  echo "$at"
}
# shellcheck disable=SC2086
click_at() { [ -z "$1" ] || xdotool mousemove --window "$WID" $1 click 1; }
# "y x0 x1 pitch": the middle of the row of squares with the most squares in the window, its ends,
# and the distance from one square to the next.
square_row() {
  for _ in $(seq 100); do grep -q '"kind":"square"' "$SNAPSHOT" 2>/dev/null && break; sleep 0.05; done
  { grep -o '"kind":"square","x":[0-9-]*,"y":[0-9-]*,"w":[0-9-]*,"h":[0-9-]*' "$SNAPSHOT" || true; } | tr ':,' '  ' |
    awk '$8 > 0 && $10 > 0 && $4 >= 0 && $6 >= 0 && $6 + $10 <= 960 && $4 + $8 <= 540 { n[$6]++; xs[$6] = xs[$6] " " $4; if (!($6 in lo) || $4 < lo[$6]) lo[$6] = $4; if ($4 + $8 > hi[$6]) hi[$6] = $4 + $8; h[$6] = $10 }
         END {
           for (y in n) if (n[y] > best) { best = n[y]; row = y }
           if (!best) exit
           k = split(xs[row], x, " "); pitch = 0
           for (i = 1; i <= k; i++) for (j = 1; j <= k; j++) { d = x[j] - x[i]; if (d > 0 && (pitch == 0 || d < pitch)) pitch = d }
           print row + int(h[row] / 2), lo[row] + 2, hi[row] - 2, pitch
         }'
}

# Where the measured runs click, from a first run with the snapshot that clicks its way there:
# slot 0's operator square (in that slot alone), its chip, DELETE for the filled slot, HINT and the
# request's agreement, and the row of squares the pointer sweeps, on each board.
SQUARE=$(sed -n 2p "$ROOT/bench/data/EASY/lst_0" | tr '|' '\n' | awk -F, '$3 == 1 { print "cell_" $1 "_" $2; exit }')
prefs
start --data "$ROOT/bench/data" --ads none --ui-snapshot "$SNAPSHOT"
ROW=$(square_row)
AT_SQUARE=$(centre "$SQUARE"); AT_CHIP=$(centre equa_0); AT_HINT=$(centre btnHint)
click_at "$AT_SQUARE"; sleep 0.3; click_at "$AT_CHIP"; sleep 0.5; click_at "$AT_SQUARE"
AT_DELETE=$(centre btnDelete)
click_at "$AT_DELETE"; sleep 0.3; click_at "$AT_HINT"
AT_AGREE=$(centre canvasRequest/btnAgree)
stop
prefs
start --data "$OUT/large" --ads none --ui-snapshot "$SNAPSHOT"
LARGE_ROW=$(square_row)
stop

# CPU seconds over IDLE s while the pointer sweeps back and forth across a row of squares ("y x0
# x1 pitch"), STEP pixels a move (the row's pitch for "pitch"), 60 moves a second; the game's
# presented frames a second follow.
hover_cpu() {
  local row=$1 step=$2; shift 2
  [ -n "$row" ] || { echo "- -"; return; }
  local y x0 x1 pitch; read -r y x0 x1 pitch <<<"$row"
  [ "$step" = pitch ] && step=$pitch
  prefs
  start "$@"
  local moves=() x=$x0 dir=1
  for _ in $(seq $(((SETTLE + IDLE + 1) * 60))); do
    moves+=(mousemove --window "$WID" "$x" "$y" sleep 0.0166)
    x=$((x + dir * step))
    if [ "$x" -gt "$x1" ]; then x=$x1; dir=-1; elif [ "$x" -lt "$x0" ]; then x=$x0; dir=1; fi
  done
  xdotool "${moves[@]}" & local driver=$!
  sleep "$SETTLE"; local before; before=$(ticks "$GPID")
  sleep "$IDLE"; local after; after=$(ticks "$GPID")
  wait "$driver" 2>/dev/null || true
  stop
  local frames; frames=$(field frames_presented <"$OUT/game.out")
  echo "$(seconds_of "$before" "$after") $(awk -v f="${frames:-0}" -v s=$((SETTLE + IDLE + 2)) 'BEGIN { printf "%.0f", f / s }')"
}

# CPU seconds over IDLE s of a rewarded video, from SETTLE s after it started.
video_cpu() {
  prefs
  start --data "$ROOT/bench/data" --ads fill --ad-load-seconds 1 --ad-seconds $((SETTLE + IDLE + 3))
  sleep 1
  click_at "$AT_HINT"; sleep 0.3
  click_at "$AT_AGREE"
  sleep "$SETTLE"; local before; before=$(ticks "$GPID")
  sleep "$IDLE"; local after; after=$(ticks "$GPID")
  stop
  seconds_of "$before" "$after"
}

# Frames while something moves at 60 fps: a chip placed into its slot and its text travelling
# there, the slot deleted, a hint bought and the coins counting down, over and over for ANIMATE s.
# Prints the median and the mean of the presented frames' own work, in milliseconds.
animation_ms() {
  prefs 'TOTAL_COIN=1000000'
  start --data "$ROOT/bench/data" --ads none
  local until=$((SECONDS + ANIMATE))
  while [ "$SECONDS" -lt "$until" ]; do
    click_at "$AT_SQUARE"; sleep 0.15
    click_at "$AT_CHIP"; sleep 0.5
    click_at "$AT_SQUARE"; sleep 0.15
    click_at "$AT_DELETE"; sleep 0.3
    click_at "$AT_HINT"; sleep 0.3
    click_at "$AT_AGREE"; sleep 1
  done
  stop
  local p50 mean
  p50=$(field busy_ms_p50 <"$OUT/game.out"); mean=$(field busy_ms_mean <"$OUT/game.out")
  echo "${p50:--} ${mean:--}"
}

peak_kb() { /usr/bin/time -f 'peak_kb=%M' -o "$OUT/time.txt" "$@" >/dev/null 2>>"$OUT/stderr.log"; field peak_kb <"$OUT/time.txt"; }

: >"$OUT/rounds.txt"; : >"$OUT/rounds.raw"
for round in $(seq "$ROUNDS"); do
  # Frame time, unpaced: the game leaves out its first 60 frames as warm-up, as the baseline does.
  prefs
  base_ms=$(base --frames "$FRAMES" | field frame_ms_mean)
  empty_ms=$(base --frames "$FRAMES" --empty | field frame_ms_mean)
  small_ms=$("$LIMIT" --window 540x960 --frames "$FRAMES" 2>>"$OUT/stderr.log" | field frame_ms_mean || true)
  game_ms=$(board --fps 0 --frames $((FRAMES + 61)) --timing | field frame_ms_mean)
  prefs
  large_ms=$(game --fps 0 --frames $((FRAMES + 61)) --timing --data "$OUT/large" | field frame_ms_mean)
  # A still screen at 60 fps, left alone after it settles.
  base_cpu=$(floor_cpu)
  prefs
  board_cpu=$(cpu_seconds "$GAME" --screen 1080x1920 --window 540x960 --data "$ROOT/bench/data" --scene GameScene --prefs "$PREFS" --seed 1 --fps 60)
  prefs
  title_cpu=$(cpu_seconds "$GAME" --screen 1080x1920 --window 540x960 --scene StartScene --prefs "$PREFS" --seed 1 --fps 60)
  # The pointer moving, each game figure next to a floor of its own; their limit, the smallest changed frame at 60 fps.
  read -r limit_cpu limit_ms <<<"$(limit_paced)"
  hover_base=$(floor_cpu)
  read -r hover_cpu hover_fps <<<"$(hover_cpu "$ROW" "$HOVER_STEP" --data "$ROOT/bench/data" --ads none)"
  large_hover_base=$(floor_cpu)
  read -r large_hover_cpu large_hover_fps <<<"$(hover_cpu "$LARGE_ROW" "$HOVER_STEP" --data "$OUT/large" --ads none)"
  jump_base=$(floor_cpu)
  read -r jump_cpu jump_fps <<<"$(hover_cpu "$ROW" pitch --data "$ROOT/bench/data" --ads none)"
  video_base=$(floor_cpu)
  video_cpu=$(video_cpu)
  # Animations: their frames' own work against the floor's unpaced frame, measured beside it.
  anim_base=$(base --frames "$FRAMES" | field frame_ms_mean)
  read -r anim_p50 anim_mean <<<"$(animation_ms)"
  # Peak memory of the plain build over 300 frames at 60 fps.
  prefs
  base_kb=$(peak_kb "$BASE" --frames 300 --fps 60 --window 540x960 --screen 1080x1920)
  limit_kb=$(peak_kb "$LIMIT" --frames 240 --fps 60 --window 540x960)
  game_kb=$(peak_kb "$GAME" --screen 1080x1920 --window 540x960 --data "$ROOT/bench/data" --scene GameScene --prefs "$PREFS" --seed 1 --ads none --frames 300 --fps 60)
  echo "round $round: frame_ms base=$base_ms empty=$empty_ms smallest=$small_ms game=$game_ms large=$large_ms; cpu_s base=$base_cpu board=$board_cpu title=$title_cpu;" \
    "smallest changed frame at 60 fps cpu_s=$limit_cpu busy_ms_p50=$limit_ms;" \
    "hover base=$hover_base game=$hover_cpu ($hover_fps frames/s), 64x64 base=$large_hover_base game=$large_hover_cpu ($large_hover_fps frames/s)," \
    "square to square base=$jump_base game=$jump_cpu ($jump_fps frames/s); video base=$video_base game=$video_cpu;" \
    "animation base=$anim_base ms game p50=$anim_p50 mean=$anim_mean ms; peak base=$base_kb KB smallest=$limit_kb KB game=$game_kb KB" >>"$OUT/rounds.txt"
  # A figure that could not be taken (no limit program on this display, say) keeps its column as "-".
  for figure in empty_ms small_ms limit_cpu limit_ms limit_kb; do [ -n "${!figure}" ] || printf -v "$figure" '%s' -; done
  echo "$base_ms $game_ms $large_ms $base_cpu $board_cpu $title_cpu $hover_base $hover_cpu $large_hover_base $large_hover_cpu $jump_base $jump_cpu $video_base $video_cpu $anim_base $anim_p50 $base_kb $game_kb" \
    "$empty_ms $small_ms $limit_cpu $limit_ms $limit_kb" >>"$OUT/rounds.raw"
done

# Start-up, alternating: process start to the first presented frame, and the smallest program's.
: >"$OUT/starts.txt"
for _ in $(seq "$STARTS"); do
  b=$(base --startup | field first_frame_ms)
  prefs
  g=$(board --frames 1 --timing | field first_frame_ms)
  l=$("$LIMIT" --window 540x960 --frames 1 2>>"$OUT/stderr.log" | field first_frame_ms || true)
  echo "$b $g $l" >>"$OUT/starts.txt"
done
base_start=$(awk '{ print $1 }' "$OUT/starts.txt" | median)
game_start=$(awk '{ print $2 }' "$OUT/starts.txt" | median)
limit_start=$(awk '{ print $3 }' "$OUT/starts.txt" | median)

# A column's ratio to another over the rounds (the starts' columns with "starts"); "-" marks a
# figure that could not be taken, and a limit of 0 leaves no ratio.
ratio_of() { awk -v a="$1" -v b="$2" '$a != "-" && $b != "-" && $b > 0 { print $a / $b }' "$OUT/${3:-rounds.raw}" | spread; }
# One line of the report: the figure, its ratio to the floor (columns a / f), the target, the limit's
# ratio to the floor (l / f) and the figure's to the limit (a / l), with the limit's target if any,
# and what the limit is. A limit of "0" is nothing at all: a still screen need draw nothing.
row() {
  local name=$1 a=$2 f=$3 target=$4 l=$5 limit_target=$6 what=$7 file=${8:-rounds.raw} to_floor to_limit limit
  to_floor=$(ratio_of "$a" "$f" "$file")
  if [ "$l" = 0 ]; then limit="0"; to_limit="-"; else limit=$(ratio_of "$l" "$f" "$file"); to_limit=$(ratio_of "$a" "$l" "$file"); fi
  printf '%-38s %-21s %-22s %-21s %-21s %s\n' "$name" "${to_floor:-not measured}" \
    "$([ "$target" = - ] && echo "no target" || echo "<= $target $(verdict "$to_floor" "$target")")" "$limit" \
    "${to_limit:--}$([ "$limit_target" = - ] || echo " (<= $limit_target $(verdict "$to_limit" "$limit_target"))")" "$what"
}

cat <<REPORT
== game / raw SDL3 baseline, screen 1080x1920, window 540x960, vsync off ($(nproc) cpus, $(sed -n 's/.*renderer=\([^ ]*\).*/\1/p' "$OUT/stderr.log" | head -1) renderer, display $DISPLAY) ==
median (lowest-highest) over $ROUNDS rounds; start-up over $STARTS alternating starts
$(sed 's/^/  /' "$OUT/rounds.txt")
$(printf '%-38s %-21s %-22s %-21s %-21s %s' figure "/ floor" target "limit / floor" "/ limit" "the limit")
$(row "frame time, 15x15 board, --fps 0" 2 1 0.55 19 - "the floor's empty clear and present")
$(row "frame time, 64x64 board, --fps 0" 3 1 0.60 19 - "the floor's empty clear and present")
$(row "CPU, still board ${IDLE} s at 60 fps" 5 4 0.15 0 - "nothing drawn")
$(row "CPU, still title ${IDLE} s at 60 fps" 6 4 0.15 0 - "nothing drawn")
$(row "CPU, pointer over the 15x15 board" 8 7 0.10 21 - "the smallest changed frame at 60 fps")
$(row "CPU, pointer over the 64x64 board" 10 9 0.20 21 - "the smallest changed frame at 60 fps")
$(row "CPU, pointer square to square" 12 11 - 21 - "the smallest changed frame at 60 fps")
$(row "CPU, a rewarded video playing" 14 13 0.50 21 - "the smallest changed frame at 60 fps")
$(row "frame time, travel and coins, 60 fps" 16 15 0.30 22 1.3 "the smallest changed frame's own work at 60 fps")
$(row "  the same, to the unpaced limit" 16 15 - 20 - "the smallest changed frame, unpaced")
$(row "peak memory, plain build" 18 17 1.0 23 - "the smallest program's peak")
$(row "first frame, plain build" 2 1 1.1 3 - "the smallest program's first frame" starts.txt)
hover frames/s: see the rounds above; first-frame medians: baseline ${base_start} ms, game ${game_start} ms, smallest ${limit_start} ms
logs in $OUT
REPORT
rm -f "$OUT/rounds.raw"

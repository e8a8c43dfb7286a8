#!/usr/bin/env bash
# The game's window against the raw SDL3 baseline, side by side under one private Xvfb, on the
# 1080x1920 screen in a 540x960 window, vsync off. Every figure is a ratio to the baseline measured
# in the same round; rounds alternate between the two programs, so both see the same machine, and
# the report gives the median ratio and its range over the rounds. Targets:
#   frame time of the 15 x 15 board with 30 chips, unpaced (--fps 0)              <= 0.6
#   CPU seconds of a still board, and of the title, over IDLE s at 60 fps, against
#   the baseline redrawing its board at 60 fps (--fps 60), as a naive game does    <= 0.15
#   first frame (process start to the first presented frame), plain build         <= 1.2
# and, without a target, the frame time of a 64 x 64 board (the largest a level may be) whose 320 chips run far off the screen.
# Usage: bench/frame-time.sh   (env: PERF_BASELINE=the floor's folder, FRAMES=600, ROUNDS=3, STARTS=5, IDLE=10, SETTLE=2, OUT=dir for logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
FRAMES=${FRAMES:-600}
ROUNDS=${ROUNDS:-3}
STARTS=${STARTS:-5}
IDLE=${IDLE:-10}
SETTLE=${SETTLE:-2}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-frame-time}
mkdir -p "$OUT"; : >"$OUT/stderr.log"

# shellcheck source=bench/baseline.sh
. "$ROOT/bench/baseline.sh"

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

# Build both once in Release, then run the built programs directly.
GAME_DLL=$(cd "$ROOT" && dotnet build src/Equagrid -c Release -nologo -v q -t:Build -getProperty:TargetPath)
BASE_DLL=$(cd "$BASELINE" && dotnet build -c Release -nologo -v q -t:Build -getProperty:TargetPath)
GAME=${GAME_DLL%.dll}
BASE=${BASE_DLL%.dll}

# A store whose first play is over (no guide), and a 64 x 64 level: 32 rows of 10 slots "a + b = c".
PREFS="$OUT/prefs"
printf 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' >"$PREFS"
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
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.4f", a / b }'; }
# Median, lowest and highest of numbers, one a line.
spread() { sort -g | awk '{ v[NR] = $1 } END { printf "%.3f (%.3f-%.3f)", v[int((NR + 1) / 2)], v[1], v[NR] }'; }
median() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
verdict() { awk -v r="${1%% *}" -v t="$2" 'BEGIN { print (r <= t) ? "within target" : "OVER TARGET" }'; }

# CPU seconds (user and system, every thread) a command spends from SETTLE s after its start for IDLE s.
cpu_seconds() {
  "$@" >/dev/null 2>>"$OUT/stderr.log" &
  local pid=$! before after
  sleep "$SETTLE"; before=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  sleep "$IDLE"; after=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  kill "$pid"; wait "$pid" 2>/dev/null || true
  awk -v a="$before" -v b="$after" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.3f", (b - a) / hz }'
}

: >"$OUT/rounds.txt"; : >"$OUT/rounds.raw"
for round in $(seq "$ROUNDS"); do
  # Frame time, unpaced: the game leaves out its first 60 frames as warm-up, as the baseline does.
  base_ms=$(base --frames "$FRAMES" | field frame_ms_mean)
  game_ms=$(board --fps 0 --frames $((FRAMES + 61)) --timing | field frame_ms_mean)
  large_ms=$(game --fps 0 --frames $((FRAMES + 61)) --timing --data "$OUT/large" | field frame_ms_mean)
  # A still screen at 60 fps, left alone after it settles.
  base_cpu=$(cpu_seconds "$BASE" --window 540x960 --screen 1080x1920 --frames $(((SETTLE + IDLE + 5) * 60)) --fps 60)
  board_cpu=$(cpu_seconds "$GAME" --screen 1080x1920 --window 540x960 --data "$ROOT/bench/data" --scene GameScene --prefs "$PREFS" --seed 1 --fps 60)
  title_cpu=$(cpu_seconds "$GAME" --screen 1080x1920 --window 540x960 --scene StartScene --prefs "$PREFS" --seed 1 --fps 60)
  echo "round $round: frame_ms base=$base_ms game=$game_ms large=$large_ms; cpu_s base=$base_cpu board=$board_cpu title=$title_cpu" >>"$OUT/rounds.txt"
  echo "$base_ms $game_ms $large_ms $base_cpu $board_cpu $title_cpu" >>"$OUT/rounds.raw"
done
frame=$(awk '{ print $2 / $1 }' "$OUT/rounds.raw" | spread)
large=$(awk '{ print $3 / $1 }' "$OUT/rounds.raw" | spread)
board=$(awk '{ print $5 / $4 }' "$OUT/rounds.raw" | spread)
title=$(awk '{ print $6 / $4 }' "$OUT/rounds.raw" | spread)
rm -f "$OUT/rounds.raw"

# Start-up, alternating: process start to the first presented frame.
: >"$OUT/starts.txt"
for _ in $(seq "$STARTS"); do
  b=$(base --startup | field first_frame_ms)
  g=$(board --frames 1 --timing | field first_frame_ms)
  echo "$b $g" >>"$OUT/starts.txt"
done
base_start=$(awk '{ print $1 }' "$OUT/starts.txt" | median)
game_start=$(awk '{ print $2 }' "$OUT/starts.txt" | median)
start=$(awk '{ print $2 / $1 }' "$OUT/starts.txt" | spread)

cat <<REPORT
== game / raw SDL3 baseline, screen 1080x1920, window 540x960, vsync off ($(nproc) cpus, $(sed -n 's/.*Renderer \([^;]*\);.*/\1/p' "$OUT/stderr.log" | head -1) renderer, display $DISPLAY) ==
ratios: median (lowest-highest) over $ROUNDS rounds; start-up over $STARTS alternating pairs
$(sed 's/^/  /' "$OUT/rounds.txt")
frame time, 15x15 board, --fps 0     $frame (target <= 0.6: $(verdict "$frame" 0.6))
CPU, still board ${IDLE} s at 60 fps      $board (target <= 0.15: $(verdict "$board" 0.15))
CPU, still title ${IDLE} s at 60 fps      $title (target <= 0.15: $(verdict "$title" 0.15))
first frame                          $start (target <= 1.2: $(verdict "$start" 1.2)); medians baseline ${base_start} ms, game ${game_start} ms
frame time, 64x64 board, --fps 0     $large (no target; against the baseline's 15x15 board)
logs                                 $OUT
REPORT

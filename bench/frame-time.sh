#!/usr/bin/env bash
# Frame time and start-up of the game's board window against the raw SDL3 baseline, side by side
# under one private Xvfb: a 15 x 15 board with 30 chips on the 1080x1920 screen in a 540x960
# window, vsync off. Targets: frame time ratio <= 1.25, start-up ratio <= 1.5.
# Usage: bench/frame-time.sh   (env: FRAMES=600, ROUNDS=3, STARTS=5, OUT=dir for logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
FRAMES=${FRAMES:-600}
ROUNDS=${ROUNDS:-3}
STARTS=${STARTS:-5}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-frame-time}
mkdir -p "$OUT"; : >"$OUT/stderr.log"

BASELINE=
for dir in "$ROOT/../shared/perf-baseline" /work/shared/perf-baseline; do
  [ -f "$dir/PerfBaseline.csproj" ] && { BASELINE=$(cd "$dir" && pwd); break; }
done
[ -n "$BASELINE" ] || { echo "the perf baseline is not found beside the repository (../shared/perf-baseline)" >&2; exit 1; }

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

PREFS="$OUT/prefs"
printf 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' >"$PREFS"
game() {
  "$GAME" --screen 1080x1920 --window 540x960 --data "$ROOT/bench/data" --scene GameScene --prefs "$PREFS" \
    --seed 1 --timing "$@" 2>>"$OUT/stderr.log"
}
base() { "$BASE" "$@" 2>>"$OUT/stderr.log"; }
field() { sed -n "s/.*$1=\([0-9.]*\).*/\1/p" | head -1; }
median() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# Frame time: rounds alternate between the two programs, so both see the same machine.
# The game leaves out its first 60 frames as warm-up, as the baseline does.
: >"$OUT/base-frames.txt"; : >"$OUT/game-frames.txt"
for _ in $(seq "$ROUNDS"); do
  base --frames "$FRAMES" --window 540x960 --screen 1080x1920 | grep frame_ms >>"$OUT/base-frames.txt"
  game --fps 0 --frames $((FRAMES + 61)) | grep frame_ms >>"$OUT/game-frames.txt"
done
game_ms=$(while read -r line; do echo "$line" | field frame_ms_mean; done <"$OUT/game-frames.txt" | median)
base_ms=$(while read -r line; do echo "$line" | field frame_ms_mean; done <"$OUT/base-frames.txt" | median)

# Start-up: process start to the first presented frame.
base_start=$(for _ in $(seq "$STARTS"); do base --startup --window 540x960 | field first_frame_ms; done | median)
game_start=$(for _ in $(seq "$STARTS"); do game --frames 1 | field first_frame_ms; done | median)

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
verdict() { awk -v r="$1" -v t="$2" 'BEGIN { print (r <= t) ? "within target" : "OVER TARGET" }'; }
frame_ratio=$(ratio "$game_ms" "$base_ms")
start_ratio=$(ratio "$game_start" "$base_start")
cat <<REPORT
== frame time: 15x15 board, 30 chips, screen 1080x1920, window 540x960, vsync off ($(nproc) cpus, $(sed -n 's/.*Renderer \([^;]*\);.*/\1/p' "$OUT/stderr.log" | head -1) renderer, display $DISPLAY) ==
baseline    $(grep -m1 "frame_ms_mean=$base_ms " "$OUT/base-frames.txt")  (the median of $ROUNDS runs)
game        $(grep -m1 "frame_ms_mean=$game_ms " "$OUT/game-frames.txt")  (the median of $ROUNDS runs)
frame time  game/baseline = $frame_ratio (target <= 1.25: $(verdict "$frame_ratio" 1.25))
start-up    baseline first_frame_ms=$base_start, game first_frame_ms=$game_start (medians of $STARTS)
start-up    game/baseline = $start_ratio (target <= 1.5: $(verdict "$start_ratio" 1.5))
logs        $OUT
REPORT

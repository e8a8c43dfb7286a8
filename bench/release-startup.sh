#!/usr/bin/env bash
# The released Linux program (Native AOT) against the raw SDL3 baseline (JIT), side by side under
# one Xvfb: start-up from process start to the first presented frame (the baseline's --startup, the
# game's --frames 1 --timing), and peak memory (maximum resident set, from GNU time) over 300
# frames at 60 fps. Both show a board-sized screen, 1080x1920 in a 540x960 window. Beside each ratio
# the report gives the figure's ratio to its limit, bench/SmallestFrame published the same way
# (Native AOT): a program of ours that opens the same window with the same SDL3 and shows the smallest
# changed frame, and nothing else.
# Targets: start-up ratio <= 0.8, peak-memory ratio <= 0.8.
# Usage: bench/release-startup.sh   (env: PERF_BASELINE=the floor's folder, STARTS=7, ROUNDS=3, GAME=a built program, OUT=dir for logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
STARTS=${STARTS:-7}
ROUNDS=${ROUNDS:-3}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-release-startup}
mkdir -p "$OUT"

# shellcheck source=bench/baseline.sh
. "$ROOT/bench/baseline.sh"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x2048x24 -nolisten tcp" "$0" "$@"
fi

BASE_DLL=$(cd "$BASELINE" && dotnet build -c Release -nologo -v q -t:Build -getProperty:TargetPath)
BASE=${BASE_DLL%.dll}
GAME=${GAME:-$ROOT/artifacts/release-work/publish/linux-x64/Equagrid}
[ -x "$GAME" ] || (cd "$ROOT" && tools/release.sh linux-x64 >&2)
(cd "$ROOT" && dotnet publish bench/SmallestFrame -c Release -r linux-x64 -p:PublishAot=true -o "$OUT/smallest" -nologo -v q >&2)
LIMIT=$OUT/smallest/SmallestFrame

PREFS="$OUT/prefs"
: >"$OUT/stderr.log"
# The board of frame-time.sh: a 15 x 15 board with 30 chips, from a store whose first play is over.
GAME_RUN=("$GAME" --screen 1080x1920 --window 540x960 --data "$ROOT/bench/data" --scene GameScene --prefs "$PREFS" --seed 1 --ads none)
# A store whose first play is over, without the files the game keeps beside it.
fresh() { rm -f "$PREFS".*; printf 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' >"$PREFS"; }
field() { sed -n "s/.*$1=\([0-9.]*\).*/\1/p" | head -1; }
median() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
peak_kb() { /usr/bin/time -f 'peak_kb=%M' -o "$OUT/time.txt" "$@" >/dev/null 2>>"$OUT/stderr.log"; field peak_kb <"$OUT/time.txt"; }

# Start-up, alternating, so all see the same machine.
: >"$OUT/base-start.txt"; : >"$OUT/game-start.txt"; : >"$OUT/limit-start.txt"
for _ in $(seq "$STARTS"); do
  "$BASE" --startup --window 540x960 --screen 1080x1920 2>>"$OUT/stderr.log" | field first_frame_ms >>"$OUT/base-start.txt"
  fresh
  "${GAME_RUN[@]}" --frames 1 --timing 2>>"$OUT/stderr.log" | field first_frame_ms >>"$OUT/game-start.txt"
  "$LIMIT" --window 540x960 --frames 1 2>>"$OUT/stderr.log" | field first_frame_ms >>"$OUT/limit-start.txt"
done
base_start=$(median <"$OUT/base-start.txt")
game_start=$(median <"$OUT/game-start.txt")
limit_start=$(median <"$OUT/limit-start.txt")

: >"$OUT/base-peak.txt"; : >"$OUT/game-peak.txt"; : >"$OUT/limit-peak.txt"
for _ in $(seq "$ROUNDS"); do
  peak_kb "$BASE" --frames 300 --fps 60 --window 540x960 --screen 1080x1920 >>"$OUT/base-peak.txt"
  fresh
  peak_kb "${GAME_RUN[@]}" --frames 300 --fps 60 >>"$OUT/game-peak.txt"
  peak_kb "$LIMIT" --frames 240 --fps 60 --window 540x960 >>"$OUT/limit-peak.txt"
done
base_peak=$(median <"$OUT/base-peak.txt")
game_peak=$(median <"$OUT/game-peak.txt")
limit_peak=$(median <"$OUT/limit-peak.txt")

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a / b }'; }
verdict() { awk -v r="$1" -v t="$2" 'BEGIN { print (r <= t) ? "within target" : "OVER TARGET" }'; }
# The ratios of each round's figures, lowest-highest.
range() { paste "$1" "$2" | awk '{ print $1 / $2 }' | sort -g | awk '{ v[NR] = $1 } END { printf "%.3f-%.3f", v[1], v[NR] }'; }
start_ratio=$(ratio "$game_start" "$base_start")
peak_ratio=$(ratio "$game_peak" "$base_peak")
cat <<REPORT
== released Linux program (Native AOT, $(du -h "$GAME" | cut -f1)) against the raw SDL3 baseline (JIT) and the smallest program (Native AOT); $(nproc) cpus, display $DISPLAY ==
start-up  baseline first_frame_ms=$base_start, game first_frame_ms=$game_start, smallest $limit_start (medians of $STARTS: $(tr '\n' ' ' <"$OUT/base-start.txt")/ $(tr '\n' ' ' <"$OUT/game-start.txt")/ $(tr '\n' ' ' <"$OUT/limit-start.txt"))
start-up  game/baseline = $start_ratio ($(range "$OUT/game-start.txt" "$OUT/base-start.txt"); target <= 0.8: $(verdict "$start_ratio" 0.8)); limit/baseline $(ratio "$limit_start" "$base_start"), game/limit $(ratio "$game_start" "$limit_start")
peak RSS  baseline ${base_peak} KB, game ${game_peak} KB, smallest ${limit_peak} KB over 300 frames at 60 fps (medians of $ROUNDS: $(tr '\n' ' ' <"$OUT/game-peak.txt"))
peak RSS  game/baseline = $peak_ratio ($(range "$OUT/game-peak.txt" "$OUT/base-peak.txt"); target <= 0.8: $(verdict "$peak_ratio" 0.8)); limit/baseline $(ratio "$limit_peak" "$base_peak"), game/limit $(ratio "$game_peak" "$limit_peak")
logs      $OUT
REPORT

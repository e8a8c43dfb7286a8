#!/usr/bin/env bash
# How soon the game is ready, against the raw SDL3 baseline, under one private Xvfb, on the
# 1080x1920 screen in a 540x960 window:
#   first frame of the plain (JIT) build, process start to the first presented frame, the
#   15 x 15 board of bench/data, against the baseline's --startup, alternating            <= 1.1
#   (and, without a target, the same less the game's reading of its command line, which by
#   rule comes before SDL starts: the game's command_line_ms)
#   a generated level on screen after ENDLESS: from the click on a degree in the ENDLESS
#   dialog (SDL's time of the button's release) to the end of the present of the first
#   frame that shows its board (the game's scene_ready_ms), opened from the level select
#   SETTLE s after the window shows, for each endless level of LEVELS:
#     plain build                                                                          <= 100 ms
#     release (Native AOT)                                                                 <= 60 ms
# Each figure is taken once a round, every level and both builds in each round, with the
# baseline beside them in the same round: its first frame beside the plain build's, and its whole
# board frame (--frames 120, the cheapest a board can be put on this screen) beside the levels'.
# The report gives the median and the range over the rounds.
# Usage: bench/ready-time.sh   (env: PERF_BASELINE=the floor's folder, ROUNDS=5, STARTS=2 first
#        frames a round, SETTLE=1, LEVELS="E:1 M:1 H:1 H:1237 ...", GAME=a built plain game,
#        RELEASE=a released program (built with tools/release.sh when missing; "none" skips it),
#        OUT=dir for logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
ROUNDS=${ROUNDS:-5}
STARTS=${STARTS:-2}
SETTLE=${SETTLE:-1}
LEVELS=${LEVELS:-E:1 E:57 M:1 M:400 H:1 H:20 H:1237}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-ready-time}
mkdir -p "$OUT"; : >"$OUT/stderr.log"

# shellcheck source=bench/baseline.sh
. "$ROOT/bench/baseline.sh"
command -v xdotool >/dev/null || { echo "xdotool clicks the window and is not installed" >&2; exit 1; }
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x2048x24 -nolisten tcp" "$0" "$@"
fi

if [ -z "${GAME:-}" ]; then
  GAME_DLL=$(cd "$ROOT" && dotnet build src/Equagrid -c Release -nologo -v q -t:Build -getProperty:TargetPath)
  GAME=${GAME_DLL%.dll}
fi
RELEASE=${RELEASE:-$ROOT/artifacts/release-work/publish/linux-x64/Equagrid}
if [ "$RELEASE" != none ] && [ ! -x "$RELEASE" ]; then (cd "$ROOT" && tools/release.sh linux-x64 >&2); fi
BASE_DLL=$(cd "$BASELINE" && dotnet build -c Release -nologo -v q -t:Build -getProperty:TargetPath)
BASE=${BASE_DLL%.dll}

PREFS="$OUT/prefs"
SNAPSHOT="$OUT/ui.json"
field() { sed -n "s/.*$1=\([0-9.,]*\).*/\1/p" | head -1; }
# Median, lowest and highest of numbers, one a line, each written with the format $1 (default %.1f).
spread() { sort -g | awk -v f="${1:-%.1f}" '{ v[NR] = $1 } END { if (NR) printf f " (" f "-" f ")", v[int((NR + 1) / 2)], v[1], v[NR]; else printf "-" }'; }
verdict() { [ -n "${1%% *}" ] && [ "${1%% *}" != - ] || { echo "not measured"; return; }; awk -v r="${1%% *}" -v t="$2" 'BEGIN { print (r <= t) ? "within target" : "OVER TARGET" }'; }
degree() { case $1 in E) echo EASY ;; M) echo MEDIUM ;; H) echo HARD ;; esac; }
# A store whose first play is over, at endless level $2 of degree $1.
store() { printf 'FIRST_PLAY=1\n' >"$PREFS"; printf 'ENDLESS_%s_LEVEL=%s\n' "$1" "$2" >"$PREFS.endless"; }

# shellcheck source=tools/snapshot-rect.sh
. "$ROOT/tools/snapshot-rect.sh"
# "x y" of an object's centre in the window, once the snapshot shows it.
centre() { local x y w h; read -r x y w h < <(rect_of "$SNAPSHOT" "$1") && echo "$((x + w / 2)) $((y + h / 2))"; }
# shellcheck disable=SC2086
click() { xdotool mousemove --window "$WID" $1 click 1; }
launch() {
  "$@" --screen 1080x1920 --window 540x960 --scene LevelScene --prefs "$PREFS" --seed 1 --ads none >"$OUT/game.out" 2>>"$OUT/stderr.log" &
  GPID=$!
  WID=$(xdotool search --sync --all --pid "$GPID" --name '^Equagrid$' | head -n 1)
}
stop() { kill "$GPID"; wait "$GPID" 2>/dev/null || true; }

# Where ENDLESS and the dialog's degrees are, from a first run with the snapshot.
store EASY 1
rm -f "$SNAPSHOT"
launch "$GAME" --ui-snapshot "$SNAPSHOT"
AT_ENDLESS=$(centre btnEndless)
click "$AT_ENDLESS"
declare -A AT
for d in EASY MEDIUM HARD; do
  lower=${d,,}
  AT[$d]=$(centre "canvasEndless/btnEndless${d:0:1}${lower:1}")
done
stop

# Milliseconds from the click on the degree to its level's board on the screen, with the game
# ($1 ...) opened at endless level $2 of degree $3... as "D:N".
level_ms() {
  local level=$1; shift
  local d; d=$(degree "${level%%:*}")
  store "$d" "${level#*:}"
  launch "$@" --timing
  sleep "$SETTLE"
  click "$AT_ENDLESS"; sleep 0.3
  click "${AT[$d]}"; sleep 2
  stop
  local ready; ready=$(field scene_ready_ms <"$OUT/game.out")
  echo "${ready##*,}"
}

: >"$OUT/rounds.txt"; : >"$OUT/levels.raw"; : >"$OUT/starts.raw"; : >"$OUT/floor.raw"
for round in $(seq "$ROUNDS"); do
  line="round $round:"
  for _ in $(seq "$STARTS"); do
    printf 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' >"$PREFS"; rm -f "$PREFS.endless"
    b=$("$BASE" --window 540x960 --screen 1080x1920 --startup 2>>"$OUT/stderr.log" | field first_frame_ms)
    timing=$("$GAME" --screen 1080x1920 --window 540x960 --scene GameScene --data "$ROOT/bench/data" --prefs "$PREFS" --seed 1 --frames 1 --timing 2>>"$OUT/stderr.log")
    g=$(field first_frame_ms <<<"$timing"); c=$(field command_line_ms <<<"$timing")
    echo "$b $g $c" >>"$OUT/starts.raw"
    line="$line first frame base=$b game=$g (command line $c);"
  done
  floor=$("$BASE" --window 540x960 --screen 1080x1920 --frames 120 2>>"$OUT/stderr.log" | field frame_ms_mean)
  echo "$floor" >>"$OUT/floor.raw"
  line="$line floor frame=$floor;"
  for level in $LEVELS; do
    plain=$(level_ms "$level" "$GAME")
    release=-
    [ "$RELEASE" = none ] || release=$(level_ms "$level" "$RELEASE")
    echo "$level ${plain:--} ${release:--}" >>"$OUT/levels.raw"
    line="$line $level plain=${plain:--} release=${release:--};"
  done
  echo "$line" >>"$OUT/rounds.txt"
done

first=$(awk '$2 != "" { print $2 / $1 }' "$OUT/starts.raw" | spread %.3f)
beyond_command_line=$(awk '$3 != "" { print ($2 - $3) / $1 }' "$OUT/starts.raw" | spread %.3f)
command_line=$(awk '{ print $3 }' "$OUT/starts.raw" | spread)
base_first=$(awk '{ print $1 }' "$OUT/starts.raw" | spread)
game_first=$(awk '{ print $2 }' "$OUT/starts.raw" | spread)
column() { awk -v c="$1" -v l="${2:-}" '(l == "" || $1 == l) && $c != "-" { print $c }' "$OUT/levels.raw"; }
plain_all=$(column 2 | spread)
release_all=$(column 3 | spread)
floor=$(spread <"$OUT/floor.raw")
cat <<REPORT
== how soon the game is ready; screen 1080x1920, window 540x960 ($(nproc) cpus, load $(cut -d' ' -f1-3 /proc/loadavg), display $DISPLAY) ==
medians (lowest-highest) over $ROUNDS rounds; levels opened $SETTLE s after the level select shows
$(sed 's/^/  /' "$OUT/rounds.txt")
first frame, plain build               $first of the baseline (target <= 1.1: $(verdict "$first" 1.1)); baseline $base_first ms, game $game_first ms
  less the command line's read          $beyond_command_line of the baseline; the read, before SDL may start, $command_line ms
baseline's whole board frame           $floor ms
level on screen after ENDLESS, plain   every level $plain_all ms (target <= 100 ms: $(verdict "$(column 2 | sort -g | tail -1)" 100) at the highest)
$(for level in $LEVELS; do printf '  %-8s %s ms\n' "$level" "$(column 2 "$level" | spread)"; done)
level on screen after ENDLESS, release every level $release_all ms (target <= 60 ms: $(verdict "$(column 3 | sort -g | tail -1)" 60) at the highest)
$(for level in $LEVELS; do printf '  %-8s %s ms\n' "$level" "$(column 3 "$level" | spread)"; done)
logs                                   $OUT
REPORT

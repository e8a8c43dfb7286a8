#!/usr/bin/env bash
# Starts the released Linux program (Native AOT) many times and counts the starts that never end: each
# runs a few frames of the title (--frames 5) and must quit by itself within LIMIT seconds, or it is
# ended and counted as a hang. Starts run PARALLEL at a time, so that the start-up's threads meet
# a loaded machine, as a player's often is. Exits 1 when any start hung or failed. A start that ended
# because the display refused its window ("No window can be opened") is the X server's doing, not
# the program's: it is started once more, and fails the run only when that start fails too.
# Usage: tools/start-hangs.sh [STARTS]   (after tools/release.sh linux-x64; default 1000 starts)
#   env: LIMIT=10 (seconds), PARALLEL=4, GAME=a built program, OUT=folder for the logs of bad starts
# Needs a display: without DISPLAY it runs itself under xvfb-run.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
STARTS=${1:-1000}
LIMIT=${LIMIT:-10}
PARALLEL=${PARALLEL:-4}
GAME=${GAME:-$ROOT/artifacts/release-work/publish/linux-x64/Equagrid}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-start-hangs}

[ -x "$GAME" ] || { echo "start-hangs: no program at $GAME; run tools/release.sh linux-x64 first" >&2; exit 2; }
if [ -z "${DISPLAY:-}" ]; then
  # The server stays up between starts (-noreset): by default it resets whenever its last client
  # has gone, which starts that run side by side make happen at any moment.
  exec xvfb-run -a -s "-screen 0 1280x2048x24 -nolisten tcp -noreset" "$0" "$@"
fi

rm -rf "$OUT"
mkdir -p "$OUT"
# One start: its own store, so the starts share no file; the result is a word in $OUT/results.
start() {
  local n=$1 dir=$OUT/$1 status=0
  mkdir -p "$dir"
  # A hung start is asked to quit (SIGTERM), then killed 2 s later.
  run_once "$n" "$dir" || status=$?
  if [ "$status" -ne 0 ] && [ "$status" -ne 124 ] && [ "$status" -ne 137 ] && grep -q '^error: No window can be opened' "$dir/stderr"; then
    mkdir -p "$dir/again"
    status=0
    run_once "$n" "$dir/again" || status=$?
    [ "$status" -eq 0 ] && { echo refused; return; }
  fi
  case $status in
    0) echo ok; rm -rf "$dir" ;;
    124 | 137) echo hang ;;
    *) echo "failed($status)" ;;
  esac
}
run_once() {
  timeout -k 2 "$LIMIT" "$GAME" --frames 5 --prefs "$2/prefs" --ads none --seed "$1" >"$2/stdout" 2>"$2/stderr"
}
export -f start run_once
export GAME LIMIT OUT

began=$(date +%s)
seq "$STARTS" | xargs -P "$PARALLEL" -I{} bash -c 'start {}' >"$OUT/results"
took=$(($(date +%s) - began))
hangs=$(grep -c '^hang$' "$OUT/results" || true)
failed=$(grep -c '^failed' "$OUT/results" || true)
refused=$(grep -c '^refused$' "$OUT/results" || true)
echo "start-hangs: $STARTS starts of $GAME, $PARALLEL at a time, ${LIMIT} s each at most, in ${took} s: $hangs hung, $failed failed"
if [ "$refused" -gt 0 ]; then
  echo "start-hangs: $refused found the display refusing their window and started again, then well; their logs are in $OUT/<start number>/" >&2
fi
if [ "$hangs" -gt 0 ] || [ "$failed" -gt 0 ]; then
  echo "start-hangs: the logs of the bad starts are in $OUT/<start number>/" >&2
  exit 1
fi

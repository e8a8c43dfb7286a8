#!/usr/bin/env bash
# Starts the released Linux program (Native AOT) many times and counts the starts that never end: each
# runs a few frames of the title (--frames 5) and must quit by itself within LIMIT seconds, or it is
# ended and counted as a hang. Starts run PARALLEL at a time, so that the start-up's threads meet
# a loaded machine, as a player's often is. Exits 1 when any start hung or failed.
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
  exec xvfb-run -a -s "-screen 0 1280x2048x24 -nolisten tcp" "$0" "$@"
fi

rm -rf "$OUT"
mkdir -p "$OUT"
# One start: its own store, so the starts share no file; the result is a word in $OUT/results.
start() {
  local n=$1 dir=$OUT/$1 status=0
  mkdir -p "$dir"
  # A hung start is asked to quit (SIGTERM), then killed 2 s later.
  timeout -k 2 "$LIMIT" "$GAME" --frames 5 --prefs "$dir/prefs" --ads none --seed "$n" >"$dir/stdout" 2>"$dir/stderr" || status=$?
  case $status in
    0) echo ok; rm -rf "$dir" ;;
    124 | 137) echo hang ;;
    *) echo "failed($status)" ;;
  esac
}
export -f start
export GAME LIMIT OUT

began=$(date +%s)
seq "$STARTS" | xargs -P "$PARALLEL" -I{} bash -c 'start {}' >"$OUT/results"
took=$(($(date +%s) - began))
hangs=$(grep -c '^hang$' "$OUT/results" || true)
failed=$(grep -c '^failed' "$OUT/results" || true)
echo "start-hangs: $STARTS starts of $GAME, $PARALLEL at a time, ${LIMIT} s each at most, in ${took} s: $hangs hung, $failed failed"
if [ "$hangs" -gt 0 ] || [ "$failed" -gt 0 ]; then
  echo "start-hangs: the logs of the bad starts are in $OUT/<start number>/" >&2
  exit 1
fi

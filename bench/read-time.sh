#!/usr/bin/env bash
# How long plain builds take to read the command line, build against build. Each program of GAMES
# reads the command line of ready-time.sh's first frame with two settings more that name one file
# (--log and --ui-snapshot), so that its last check refuses it: the process starts the runtime,
# reads the whole command line, prints one line and ends, and SDL never starts (no display needed).
# The builds alternate, RUNS times each, after one discarded run each; every run is timed from
# before its start to after its end. The report gives each build's median time, its quartiles and
# its ratio to the first build's median.
# A run keeps beside its program the runtime's profile of what it compiled, as every start does, so
# the script puts back each program's own profile when it ends.
# Usage: GAMES="<a built plain program> <another> ..." bench/read-time.sh   (env: RUNS=40, OUT=dir for logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
RUNS=${RUNS:-40}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-read-time}
read -r -a games <<<"${GAMES:?GAMES names the built programs to compare, the first the reference}"
mkdir -p "$OUT"
: >"$OUT/runs.raw"

restore() {
  local i
  for i in "${!games[@]}"; do
    local kept="$OUT/profile.$i" profile
    profile="$(dirname "${games[$i]}")/Equagrid.jitprofile"
    if [ -f "$kept" ]; then mv "$kept" "$profile"; else rm -f "$profile"; fi
  done
}
for i in "${!games[@]}"; do
  profile="$(dirname "${games[$i]}")/Equagrid.jitprofile"
  rm -f "$OUT/profile.$i"
  if [ -f "$profile" ]; then cp "$profile" "$OUT/profile.$i"; fi
done
trap restore EXIT

PREFS="$OUT/prefs"
printf 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' >"$PREFS"
refused() {
  "$1" --screen 1080x1920 --window 540x960 --scene GameScene --data "$ROOT/bench/data" --prefs "$PREFS" --seed 1 --frames 1 --timing \
    --log "$OUT/same" --ui-snapshot "$OUT/same" >/dev/null 2>>"$OUT/stderr.log" || true
}
for game in "${games[@]}"; do refused "$game"; done
for _ in $(seq "$RUNS"); do
  for i in "${!games[@]}"; do
    started=$(date +%s%N)
    refused "${games[$i]}"
    ended=$(date +%s%N)
    echo "$i $(((ended - started) / 1000))" >>"$OUT/runs.raw"
  done
done

# Median, first and third quartiles of build $1's runs, in ms.
quartiles() { awk -v b="$1" '$1 == b { print $2 / 1000 }' "$OUT/runs.raw" | sort -g | awk '{ v[NR] = $1 } END { printf "%.1f %.1f %.1f\n", v[int((NR + 1) / 2)], v[int(NR / 4) + 1], v[int(3 * NR / 4)] }'; }
read -r reference _ _ < <(quartiles 0)
echo "== the command line's read, whole process, $RUNS alternating runs each ($(nproc) cpus, load $(cut -d' ' -f1-3 /proc/loadavg)) =="
for i in "${!games[@]}"; do
  read -r median q1 q3 < <(quartiles "$i")
  printf '%s\n  median %s ms (quartiles %s-%s), %s of the first build\n' "${games[$i]}" "$median" "$q1" "$q3" "$(awk -v m="$median" -v r="$reference" 'BEGIN { printf "%.3f", m / r }')"
done
echo "logs $OUT"

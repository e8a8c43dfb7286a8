#!/usr/bin/env bash
# How soon the game ends once asked: from Ctrl+Q, from the window's close button (Alt+F4 under a
# window manager of the script's own) and from SIGTERM to the process's exit, each asked for at a
# random moment in the first two seconds after the first frame, when the sound device may still be
# waiting for its sound server. Where pulseaudio is installed and no sound server runs, a private
# one with a null sink is started in a folder of the script's own, so the sound device opens and
# closes as on a desktop. Every run must also leave its store whole.
# Target: each way's slowest end within 300 ms (ratio to 300 ms <= 1).
# Usage: bench/quit-time.sh   (env: QUITS=10 each way, SEED=1 for the moments, GAME=a built program, OUT=dir for logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
QUITS=${QUITS:-10}
RANDOM=${SEED:-1}
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-quit-time}
LIMIT_MS=300
mkdir -p "$OUT"

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x2048x24 -nolisten tcp" "$0" "$@"
fi

GAME=${GAME:-$ROOT/artifacts/release-work/publish/linux-x64/Equagrid}
[ -x "$GAME" ] || (cd "$ROOT" && tools/release.sh linux-x64 >&2)
command -v xdotool >/dev/null || { echo "quit-time: xdotool is not installed" >&2; exit 2; }
command -v openbox >/dev/null || { echo "quit-time: openbox is not installed" >&2; exit 2; }

started=()
cleanup() { for pid in "${started[@]}"; do kill "$pid" 2>/dev/null || true; done; }
trap cleanup EXIT

openbox >"$OUT/openbox.log" 2>&1 &
started+=($!)
sound="no sound server: the sound device's close is not measured"
if [ -z "${PULSE_SERVER:-}" ] && command -v pulseaudio >/dev/null; then
  export XDG_RUNTIME_DIR="$OUT/runtime"
  mkdir -p "$XDG_RUNTIME_DIR"
  chmod 700 "$XDG_RUNTIME_DIR"
  pulseaudio --daemonize=no --exit-idle-time=-1 -n --load=module-null-sink --load=module-native-protocol-unix >"$OUT/pulse.log" 2>&1 &
  started+=($!)
  for _ in $(seq 50); do [ -S "$XDG_RUNTIME_DIR/pulse/native" ] && break; sleep 0.1; done
  [ -S "$XDG_RUNTIME_DIR/pulse/native" ] && sound="a private PulseAudio server with a null sink"
fi
sleep 0.5

now_ms() { echo $(( $(date +%s%N) / 1000000 )); }

# quit WAY: starts the game, asks it to end WAY at a random moment of the first two seconds after the
# first frame, and prints the milliseconds from the request to the process's exit.
quit() {
  local way=$1 prefs="$OUT/prefs" snapshot="$OUT/ui.json" pid wid asked
  rm -f "$prefs"* "$snapshot"
  printf 'FIRST_PLAY=1\n' >"$prefs"
  "$GAME" --prefs "$prefs" --ui-snapshot "$snapshot" --ads none --window 540x960 --scene GameScene 2>>"$OUT/stderr.log" &
  pid=$!
  for _ in $(seq 400); do [ -s "$snapshot" ] && break; sleep 0.025; done
  sleep "$(awk -v r="$RANDOM" 'BEGIN { printf "%.3f", r % 2000 / 1000 }')"
  wid=$(xdotool search --sync --onlyvisible --pid "$pid" 2>/dev/null | head -1)
  [ "$way" = sigterm ] || xdotool windowactivate --sync "$wid"
  asked=$(now_ms)
  case "$way" in
    ctrl-q) xdotool key ctrl+q ;;
    close) xdotool key alt+F4 ;;
    sigterm) kill -TERM "$pid" ;;
  esac
  # A game that has not ended in 5 s never will of itself: it is stopped, and the run fails.
  for _ in $(seq 500); do kill -0 "$pid" 2>/dev/null || break; sleep 0.01; done
  if kill -0 "$pid" 2>/dev/null; then kill -KILL "$pid"; echo "quit-time: the game had not ended 5 s after $way" >&2; exit 1; fi
  if ! wait "$pid"; then echo "quit-time: the game ended with an error after $way" >&2; exit 1; fi
  echo $(( $(now_ms) - asked ))
  grep -q '^FIRST_PLAY=1$' "$prefs" || { echo "quit-time: the store did not read back after $way" >&2; exit 1; }
}

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
: >"$OUT/stderr.log"
echo "== the game's end once asked, $QUITS times each way, at a random moment of its first two seconds; $sound; limit ${LIMIT_MS} ms =="
worst=0
for way in ctrl-q close sigterm; do
  : >"$OUT/$way.txt"
  for _ in $(seq "$QUITS"); do quit "$way" >>"$OUT/$way.txt"; done
  most=$(sort -n "$OUT/$way.txt" | tail -1)
  [ "$most" -gt "$worst" ] && worst=$most
  printf '%-8s median %4d ms, most %4d ms, ratio to %d ms %s (%s)\n' "$way" "$(median <"$OUT/$way.txt")" "$most" "$LIMIT_MS" \
    "$(awk -v m="$most" -v l="$LIMIT_MS" 'BEGIN { printf "%.2f", m / l }')" "$(tr '\n' ' ' <"$OUT/$way.txt")"
done
awk -v m="$worst" -v l="$LIMIT_MS" 'BEGIN { print (m <= l) ? "within target" : "OVER TARGET" }'

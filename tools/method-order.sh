#!/usr/bin/env bash
# Writes src/Equagrid/method-order.txt, the order in which the Linux release (Native AOT) lays out
# its methods: those a start runs come first, together, in the order of the runs below, and the
# rest after them. A page of the program's code is mapped into memory with its neighbours, 64 KB at
# a time, so code that runs scattered over the whole program keeps all of it resident; packed
# together it keeps only its own part (bench/README.md). The runs: the benchmarks' board
# (bench/data, the ads off), the title while the endless levels are made ahead, the level select,
# and the first EASY level's board with the simulated ads, each under valgrind's callgrind, which
# names every function that runs. A function that runs but is not listed brings its 64 KB in. A name that
# no longer exists is passed over by the compiler, so a file a little behind the code still works;
# write it again after larger changes. Needs valgrind and Xvfb; takes about a minute.
# Usage: tools/method-order.sh   (env: OUT=dir for the program and the runs' logs)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
OUT=${OUT:-${TMPDIR:-/tmp}/equagrid-method-order}
ORDER=$ROOT/src/Equagrid/method-order.txt
command -v valgrind >/dev/null || { echo "method-order.sh: valgrind is needed" >&2; exit 2; }
rm -rf "$OUT"
mkdir -p "$OUT"

# The release's program with its symbols, which name the methods as the order file does; the
# order itself changes no method's name.
(cd "$ROOT" && dotnet publish src/Equagrid -c Release -r linux-x64 -o "$OUT/program" -nologo -v q -p:StripSymbols=false -p:IlcOrderFile= >&2)
GAME=$OUT/program/Equagrid

PREFS=$OUT/prefs
run() { # run NAME ARGS...: the program under callgrind, from a store whose first play is over
  local name=$1
  shift
  rm -f "$PREFS" "$PREFS".*
  printf 'FIRST_PLAY=1\n' >"$PREFS"
  xvfb-run -a -s "-screen 0 1280x2048x24 -nolisten tcp" valgrind --tool=callgrind --dump-line=no --compress-strings=no \
    --callgrind-out-file="$OUT/$name.callgrind" "$GAME" --screen 1080x1920 --window 540x960 --prefs "$PREFS" --seed 1 "$@" \
    >"$OUT/$name.log" 2>&1
}
run board --scene GameScene --ads none --frames 10 --fps 60 --data "$ROOT/bench/data"
run title --frames 600 --fps 60
run levels --scene LevelScene --frames 60 --fps 60
run board-ads --scene GameScene --frames 120 --fps 60

# Each function that ran in the program's own code (callgrind names the object of the managed
# code "???"), once, in the order of the runs, and with it every name the program has at its address,
# since a runtime helper called under its exported name is laid out under its method's.
nm "$GAME" | awk '$2 ~ /^[tT]$/ { print $1, $3 }' >"$OUT/symbols.txt"
# Each run's names in name order, so that the list changes only where the code did.
for name in board title levels board-ads; do
  awk -v program="$GAME" '
    /^ob=/ { object = substr($0, 4) }
    /^fn=/ && (object == program || object == "???") && $0 !~ /^fn=0x/ { print substr($0, 4) }
  ' "$OUT/$name.callgrind" | LC_ALL=C sort -u
done | awk '
  NR == FNR { names[$1] = names[$1] " " $2; address[$2] = $1; next }
  ($0 in address) && !(address[$0] in seen) {
    seen[address[$0]] = 1
    n = split(names[address[$0]], all, " ")
    for (i = 1; i <= n; i++) print all[i]
  }
' "$OUT/symbols.txt" - >"$ORDER"
echo "method-order.sh: $(wc -l <"$ORDER") names in ${ORDER#"$ROOT"/}"

# Sourced by the benchmark scripts once ROOT names the repository's root: sets BASELINE to the folder
# of the raw SDL3 floor program they measure the game against. PERF_BASELINE names it; without it,
# it is ../shared/perf-baseline beside the repository's root. A script without it stops with a line
# that says where it looked.
BASELINE=${PERF_BASELINE:-$ROOT/../shared/perf-baseline}
if [ ! -f "$BASELINE/PerfBaseline.csproj" ]; then
  echo "$(basename "$0"): no perf baseline (PerfBaseline.csproj) in $BASELINE; set PERF_BASELINE to its folder" >&2
  exit 2
fi
BASELINE=$(cd "$BASELINE" && pwd)

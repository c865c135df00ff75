#!/usr/bin/env bash
# Window benchmark: start-up to the first drawn menu frame, a player's first session with an empty shader cache,
# then the busiest scene and level 1 at 1280x720 under software OpenGL (Xvfb + llvmpipe). Prints the figures;
# budgets: first frame at most 170 ms from the program's start, no frame over 25 ms in the first session and
# peak memory at most 140 MB; while riding 60 fps and CPU < 15 ms per frame.
#   benchmarks/Window/run.sh [SECONDS] [STARTUP_RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
# The X server is started first, so that no clock below includes it.
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"; fi
SECONDS_TO_RUN="${1:-10}"
STARTUP_RUNS="${2:-7}"
dotnet build -c Release benchmarks/Window/WindowBench/WindowBench.csproj -v q -nologo >/dev/null
BIN=benchmarks/Window/WindowBench/bin/Release/net10.0/TorqueTrails.WindowBench
export HOME_ALSA="${TMPDIR:-/tmp}/tt-bench-alsa"

echo "== startup ($STARTUP_RUNS runs; from the program's exec to the first presented menu frame)"
runs=()
for i in $(seq 1 "$STARTUP_RUNS"); do
  start=$(date +%s%3N)
  out=$("$BIN" startup 2>/dev/null)
  line=$(grep first_frame_unix_ms <<<"$out")
  ms=$(( ${line##* } - start ))
  runs+=("$ms")
  # The stages in the order they were done (the first scene builds on a worker beside the window's opening).
  stages=$(awk -v s="$start" '/^stage_unix_ms/ { n = $2 - s; $1 = ""; $2 = ""; sub(/^  /, ""); printf "%s%s %d", sep, $0, n; sep = ", " }' <<<"$out")
  echo "start_to_first_frame_ms $ms  ($stages)"
done
median=$(printf '%s\n' "${runs[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
echo "start_to_first_frame_ms median $median (target at most 170)"
echo "== first session (empty shader cache: menu, level lists, level 1 ridden for 20 s)"
MESA_SHADER_CACHE_DISABLE=true "$BIN" session 2>/dev/null
echo "== busy scene (a few hundred static blocks, scenery, bike, particles, full level canvas)"
"$BIN" busy "$SECONDS_TO_RUN" 1280x720 2>/dev/null
echo "== level 1 of the game, riding"
"$BIN" level "$SECONDS_TO_RUN" 1280x720 1 2>/dev/null
echo "== level 17 raced against its own ghost (ghost CPU per frame, kept run sizes)"
"$BIN" ghost "$SECONDS_TO_RUN" 1280x720 2>/dev/null
echo "== the switch into a level, piece by piece (levels 1, 9, 17 and a flat one; cold, then again as Retry does)"
MESA_SHADER_CACHE_DISABLE=true "$BIN" switch 2>/dev/null

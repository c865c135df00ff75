#!/usr/bin/env bash
# Window benchmark: startup to the first drawn menu frame, then the busiest scene at 1280x720 under
# software OpenGL (Xvfb + llvmpipe). Prints the figures; budgets: 60 fps, CPU < 15 ms per frame,
# first frame < 0.5 s, peak memory < 150 MB.
set -euo pipefail
cd "$(dirname "$0")/../.."
SECONDS_TO_RUN="${1:-10}"
dotnet build -c Release benchmarks/Window/WindowBench/WindowBench.csproj -v q -nologo >/dev/null
BIN=benchmarks/Window/WindowBench/bin/Release/net10.0/TorqueTrails.WindowBench
export HOME_ALSA="${TMPDIR:-/tmp}/tt-bench-alsa"
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1920x1080x24" "$@"; fi; }

echo "== startup (3 runs; from exec to the first presented menu frame)"
for i in 1 2 3; do
  start=$(date +%s%3N)
  line=$(run "$BIN" startup 2>/dev/null | grep first_frame_unix_ms)
  echo "start_to_first_frame_ms $(( ${line##* } - start ))"
done
echo "== busy scene (a few hundred static blocks, scenery, bike, particles, full level canvas)"
run "$BIN" busy "$SECONDS_TO_RUN" 1280x720 2>/dev/null
echo "== level 1 of the game, riding"
run "$BIN" level "$SECONDS_TO_RUN" 1280x720 1 2>/dev/null
echo "== level 17 raced against its own ghost (ghost CPU per frame, kept run sizes)"
run "$BIN" ghost "$SECONDS_TO_RUN" 1280x720 2>/dev/null

#!/usr/bin/env bash
# Every level's riding budget in the native build players run: each level ridden in the window at 1280x720 under
# software OpenGL for SECONDS with its committed replay, raced against its own ghost (kept by a headless ride of
# the same replay first, on the same fresh data folder). Prints frame rate, CPU per frame and peak memory per
# level; budgets: 60 fps held and peak memory at most 140 MB on every level.
#   benchmarks/Window/levels.sh [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ -z "${DISPLAY:-}" ]; then
  . benchmarks/Window/deps.sh
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
SECONDS_TO_RUN="${1:-10}"
dotnet build -c Release src/App/App.csproj -t:TorqueTrailsNativeBuild -v q -nologo >/dev/null
GAME=src/App/bin/native/TorqueTrails
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
missed=0
echo "== every level ridden against its own ghost, native build ($SECONDS_TO_RUN s each; figures after the first second)"
for level in $(seq 1 20); do
  name=$(printf "level%02d" "$level")
  data="$work/$name"
  "$GAME" --headless --scene $((level + 1)) --data-dir "$data" --input "replays/$name.txt" --seconds 200 >/dev/null 2>&1
  ghost=no; [ -f "$data/best-runs/$name.run" ] && ghost=yes
  out=$(TORQUE_TRAILS_TIMINGS=1 "$GAME" --scene $((level + 1)) --data-dir "$data" --input "replays/$name.txt" \
    --seconds "$SECONDS_TO_RUN" 2>/dev/null | grep '^after_first_second\|^peak_rss_mb' || true)
  fps=$(sed -n 's/.*fps \([0-9.]*\),.*/\1/p' <<<"$out")
  cpu=$(sed -n 's/.*cpu_ms_per_frame mean \([0-9.]*\) p50 \([0-9.]*\) p99 \([0-9.]*\).*/mean \1 p99 \3/p' <<<"$out")
  peak=$(sed -n 's/^peak_rss_mb *\([0-9.]*\).*/\1/p' <<<"$out")
  verdict=ok
  if [ -z "$fps" ] || [ -z "$peak" ] || awk -v f="$fps" -v p="$peak" 'BEGIN { exit !(f < 59.5 || p > 140) }'; then
    verdict=MISSED; missed=1
  fi
  printf '%s  ghost %-3s  fps %-5s  cpu_ms_per_frame %-18s  peak_rss_mb %-6s  %s\n' "$name" "$ghost" "${fps:-?}" "${cpu:-?}" "${peak:-?}" "$verdict"
done
[ "$missed" = 0 ] && echo "every level: ok (60 fps held, peak at most 140 MB)" || echo "every level: MISSED"
exit "$missed"

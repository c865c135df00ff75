#!/usr/bin/env bash
# Window benchmark: start-up to the first drawn menu frame and a player's first session with an empty shader cache,
# both of the game's own executables (the native build players run, and the ordinary build beside it), then the
# busiest scene, level 1 and level 17 against its ghost at 1280x720 under software OpenGL (Xvfb + llvmpipe).
# Prints the figures; budgets: first frame at most 170 ms from the program's exec, no frame over 25 ms in the
# first session and peak memory at most 140 MB; while riding 60 fps and CPU < 15 ms per frame.
#   benchmarks/Window/run.sh [SECONDS] [STARTUP_RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
# The X server is started first, so that no clock below includes it.
if [ -z "${DISPLAY:-}" ]; then
  . benchmarks/Window/deps.sh
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
SECONDS_TO_RUN="${1:-10}"
STARTUP_RUNS="${2:-7}"
# The native build as `dotnet run` makes it (build/NativeRun.targets), the ordinary one as its Release build.
dotnet build -c Release src/App/App.csproj -t:TorqueTrailsNativeBuild -v q -nologo >/dev/null
dotnet build -c Release benchmarks/Window/WindowBench/WindowBench.csproj -v q -nologo >/dev/null
NATIVE=src/App/bin/native/TorqueTrails
ORDINARY=src/App/bin/Release/net10.0/TorqueTrails
BIN=benchmarks/Window/WindowBench/bin/Release/net10.0/TorqueTrails.WindowBench
export HOME_ALSA="${TMPDIR:-/tmp}/tt-bench-alsa"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One start of EXE at the menu on a fresh data folder: the game prints its stages on the wall clock
# (TORQUE_TRAILS_TIMINGS), and each is given from the exec.
start_once() {
  local exe=$1 data="$work/start-$RANDOM" start out line
  start=$(date +%s%3N)
  out=$(TORQUE_TRAILS_TIMINGS=1 "$exe" --scene 1 --seconds 0.001 --data-dir "$data" 2>/dev/null)
  rm -rf "$data"
  line=$(grep first_frame_unix_ms <<<"$out")
  # The stages in the order they were done (the first scene builds on a worker beside the window's opening).
  echo "$(( $(awk '{print $2}' <<<"$line") - start )) ($(awk -v s="$start" '/^stage_unix_ms/ { n = $2 - s; $1 = ""; $2 = ""; sub(/^  /, ""); printf "%s%s %d", sep, $0, n; sep = ", " }' <<<"$out"))"
}
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

echo "== startup ($STARTUP_RUNS runs of each build in turns; from the program's exec to the first presented menu frame)"
native=(); ordinary=()
for _ in $(seq 1 "$STARTUP_RUNS"); do
  r=$(start_once "$NATIVE"); native+=("${r%% *}"); echo "native    start_to_first_frame_ms $r"
  r=$(start_once "$ORDINARY"); ordinary+=("${r%% *}"); echo "ordinary  start_to_first_frame_ms $r"
done
n=$(printf '%s\n' "${native[@]}" | median)
o=$(printf '%s\n' "${ordinary[@]}" | median)
echo "start_to_first_frame_ms median: native $n (target at most 170; $( [ "$n" -le 170 ] && echo ok || echo MISSED)), ordinary $o"

# As a player starts it: the boot screen first, the menu loaded behind it.
echo "== a player's start (the boot screen, then the menu; $STARTUP_RUNS runs of each build in turns)"
boot_once() {
  local exe=$1 data="$work/boot-$RANDOM" start out
  start=$(date +%s%3N)
  out=$(TORQUE_TRAILS_TIMINGS=1 "$exe" --seconds 1 --data-dir "$data" 2>/dev/null)
  rm -rf "$data"
  awk -v s="$start" '/^first_frame_unix_ms/ { b = $2 - s } /^scene_first_frame_unix_ms/ && $4 == 1 { m = $2 - s } END { printf "first picture %d ms, first menu frame %d ms", b, m }' <<<"$out"
}
for _ in $(seq 1 "$STARTUP_RUNS"); do
  echo "native    $(boot_once "$NATIVE")"
  echo "ordinary  $(boot_once "$ORDINARY")"
done

# A first start's clicks as a player makes them: the splash card, the consent question, Play, the Forest world,
# level 1 and GO!, then the throttle held for 20 s of riding.
cat >"$work/session.txt" <<'SCRIPT'
1 click Splash
1.5 click ConsentAcceptButton
3 click PlayButton
4 click ForestWorldButton
6 click Level01
9 click GoButton
9.5 press accelerate
SCRIPT
for build in native ordinary; do
  exe=$NATIVE; [ "$build" = ordinary ] && exe=$ORDINARY
  echo "== first session, $build build (empty shader cache; every frame from the boot picture: menu, world and level lists, level 1 ridden for 20 s)"
  MESA_SHADER_CACHE_DISABLE=true TORQUE_TRAILS_TIMINGS=1 "$exe" --data-dir "$work/session-$build" --input "$work/session.txt" \
    --seconds 29.5 2>/dev/null | grep -v '^stage_unix_ms\|first_frame_unix_ms'
done
echo "== level 1 ridden, native build (frames after the first second)"
printf '0.3 click GoButton\n0.5 press accelerate\n' >"$work/ride.txt"
TORQUE_TRAILS_TIMINGS=1 "$NATIVE" --data-dir "$work/ride" --input "$work/ride.txt" --seconds "$SECONDS_TO_RUN" --scene 2 2>/dev/null \
  | grep '^after_first_second\|^peak_rss_mb'
echo "== busy scene, ordinary build (a few hundred static blocks, scenery, bike, particles, full level canvas)"
"$BIN" busy "$SECONDS_TO_RUN" 1280x720 2>/dev/null
echo "== level 1 of the game, riding, ordinary build"
"$BIN" level "$SECONDS_TO_RUN" 1280x720 1 2>/dev/null
echo "== level 17 raced against its own ghost, ordinary build (ghost CPU per frame, kept run sizes)"
"$BIN" ghost "$SECONDS_TO_RUN" 1280x720 2>/dev/null
echo "== the switch into a level, piece by piece (levels 1, 9, 17 and a flat one; cold, then again as Retry does)"
MESA_SHADER_CACHE_DISABLE=true "$BIN" switch 2>/dev/null

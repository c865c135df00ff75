# Sourced by the window benchmarks: installs what their window runs need on a fresh machine (the X server,
# software OpenGL, sound, and a C toolchain for the native build), as the smoke run does.
need=()
for p in xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libasound2 libc6-dev; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1 || need+=(gcc)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
fi

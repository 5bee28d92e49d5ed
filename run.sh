#!/usr/bin/env bash
# Runs the desktop game; arguments go to the program (./run.sh --help lists them).
# Without a display it starts a virtual one (Xvfb) by itself, says so on standard error and tells the
# program through HALDEN_HEADLESS=1.
set -euo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet
ensure_packages "${WINDOW_PACKAGES[@]}"

# The native stand-ins go next to the program when cmake and a C compiler are at hand.
if [ -f native/CMakeLists.txt ] && command -v cmake >/dev/null 2>&1 && command -v cc >/dev/null 2>&1; then
  { cmake -S native -B native/build -DCMAKE_BUILD_TYPE=Release && cmake --build native/build -j; } >/dev/null 2>&1 \
    || echo "run.sh: the native libraries did not build; the program runs without them" >&2
fi
echo "run.sh: building the desktop program (Release)" >&2
# The build's output is shown only when it fails, so a good start prints nothing a user has to read past.
build_log=$(mktemp)
if ! dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v q >"$build_log" 2>&1; then
  cat "$build_log" >&2
  rm -f "$build_log"
  echo "run.sh: the build failed" >&2
  exit 1
fi
rm -f "$build_log"
program="artifacts${BUILD_SLOT:+/$BUILD_SLOT}/bin/Desktop/release/Desktop.dll"

if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec dotnet "$program" "$@"
fi

ensure_packages "${RUN_HEADLESS_PACKAGES[@]}"
size=1280x720
for ((i = 1; i < $#; i++)); do
  if [ "${!i}" = "--size" ]; then j=$((i + 1)); [[ "${!j}" =~ ^[0-9]+x[0-9]+$ ]] && size="${!j}"; fi
done
echo "run.sh: no display (DISPLAY and WAYLAND_DISPLAY are unset); running the program under a virtual display (Xvfb, ${size})" >&2
export HALDEN_HEADLESS=1
exec xvfb-run -a -s "-screen 0 ${size}x24 -noreset" dotnet "$program" "$@"

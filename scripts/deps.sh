# Sourced by run.sh and test.sh: installs the Debian packages a command needs, or says which are missing.
# Usage: ensure_packages pkg...
ensure_packages() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ]; then
    echo "Installing: ${missing[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2 && apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2 || {
      echo "apt-get could not install: ${missing[*]}" >&2; return 1; }
  else
    echo "Missing Debian packages. Install them with:" >&2
    echo "  sudo apt-get install ${missing[*]}" >&2
    return 1
  fi
}

ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is required (dotnet not on PATH)." >&2; return 1; }
}

WINDOW_PACKAGES=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 lua-cjson lua-lpeg lua-socket)
TEST_PACKAGES=("${WINDOW_PACKAGES[@]}" libxtst6 xvfb xauth cmake gcc make libc6-dev nginx strace redis-server)
# run.sh without a display: the virtual display it starts by itself.
RUN_HEADLESS_PACKAGES=(xvfb xauth)

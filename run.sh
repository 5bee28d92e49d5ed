#!/usr/bin/env bash
# Runs the desktop game. Extra arguments go to the program (--frames N, --screenshot FILE, --size WxH).
set -euo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet
ensure_packages "${WINDOW_PACKAGES[@]}"
exec dotnet run --project src/Desktop/Desktop.csproj -c Release -- "$@"

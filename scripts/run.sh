#!/usr/bin/env bash
# Builds and starts the desktop app; arguments go to the app (e.g. a mofeo:// link).
# Without a display it runs under Xvfb when xvfb-run is installed.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
DOTNET_HOME="${HOME}/.dotnet"

# Prefer a dotnet on PATH that has the .NET 10 SDK, else the one setup.sh
# installs into ~/.dotnet.
use_dotnet() {
  if command -v dotnet >/dev/null 2>&1 && dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
    return 0
  fi
  if [ -x "${DOTNET_HOME}/dotnet" ]; then
    export DOTNET_ROOT="${DOTNET_HOME}"
    export PATH="${DOTNET_HOME}:${DOTNET_HOME}/tools:${PATH}"
    return 0
  fi
  command -v dotnet >/dev/null 2>&1 && return 0
  echo "[run] error: dotnet not found; run ./scripts/setup.sh first" >&2
  exit 1
}

use_dotnet
export DOTNET_CLI_TELEMETRY_OPTOUT="${DOTNET_CLI_TELEMETRY_OPTOUT:-1}"
export DOTNET_NOLOGO="${DOTNET_NOLOGO:-1}"

# The working directory is left as it is, so relative paths in the arguments
# keep their meaning.
cmd=(dotnet run -c Release --project "${ROOT}/desktop/Desktop.csproj" -- "$@")

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  echo "[run] no display found: running under Xvfb (xvfb-run, 1280x1024x24)"
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "${cmd[@]}"
fi
exec "${cmd[@]}"

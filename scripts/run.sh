#!/usr/bin/env bash
# Builds and starts the desktop app; arguments go to the app (e.g. a mofeo:// link).
# Without a display it runs under Xvfb when xvfb-run is installed.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
# shellcheck source=dotnet-env.sh
. "${ROOT}/scripts/dotnet-env.sh"

use_dotnet run

# The working directory is left as it is, so relative paths in the arguments
# keep their meaning.
cmd=(dotnet run -c Release --project "${ROOT}/desktop/Desktop.csproj" -- "$@")

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  echo "[run] no display found: running under Xvfb (xvfb-run, 1280x1024x24)"
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "${cmd[@]}"
fi
exec "${cmd[@]}"

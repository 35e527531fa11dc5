# Sourced by the scripts: finds a dotnet with the .NET 10 SDK (on PATH, else the one setup.sh
# installs into ~/.dotnet) and exports it. $1 names the calling script in the error message.
use_dotnet() {
  local dotnet_home="${HOME}/.dotnet"
  if command -v dotnet >/dev/null 2>&1 && dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
    :
  elif [ -x "${dotnet_home}/dotnet" ]; then
    export DOTNET_ROOT="${dotnet_home}"
    export PATH="${dotnet_home}:${dotnet_home}/tools:${PATH}"
  elif ! command -v dotnet >/dev/null 2>&1; then
    echo "[$1] error: dotnet not found; run ./scripts/setup.sh first" >&2
    exit 1
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT="${DOTNET_CLI_TELEMETRY_OPTOUT:-1}"
  export DOTNET_NOLOGO="${DOTNET_NOLOGO:-1}"
}

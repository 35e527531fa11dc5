#!/usr/bin/env bash
# Builds the solution in Release, checks the layout with `dotnet format --verify-no-changes`
# (offline: it reads the packages the build restored), runs every test project in it, then the
# bench's allocation checks (`--checks`: 0 B per idle frame and per publish; no timings).
# Extra arguments go to `dotnet test` (e.g. --filter "FullyQualifiedName~Gallery").
# Exits non-zero when the build fails, the formatter would change a file, any test fails or an
# allocation check fails. `dotnet format Mofeo.slnx --no-restore` makes the changes it asks for.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
# shellcheck source=dotnet-env.sh
. "${ROOT}/scripts/dotnet-env.sh"
# A single test that runs longer than this is taken as hung: its test host is
# ended and the run fails, instead of the whole run waiting forever.
HANG_TIMEOUT="${MOFEO_TEST_HANG_TIMEOUT:-5m}"

# Adds up the per-project summaries of the console logger into one line.
summarize() {
  awk '
    /^Test Run Aborted\./       { aborted++ }
    /^[[:space:]]+Passed: [0-9]+$/  { passed += $2 }
    /^[[:space:]]+Failed: [0-9]+$/  { failed += $2 }
    /^[[:space:]]+Skipped: [0-9]+$/ { skipped += $2 }
    END {
      if (aborted > 0) printf "[test] %d test run(s) aborted, counted as failed\n", aborted
      printf "Tests: %d passed, %d failed, %d skipped\n", passed, failed + aborted, skipped
    }' "$1"
}

cd "${ROOT}"
use_dotnet test

echo "[test] dotnet build Mofeo.slnx -c Release"
dotnet build Mofeo.slnx -c Release

echo "[test] dotnet format Mofeo.slnx --verify-no-changes"
set +e
dotnet format Mofeo.slnx --verify-no-changes --no-restore -v q
formatted="$?"
set -e

log="$(mktemp)"
trap 'rm -f "${log}"' EXIT

echo "[test] dotnet test Mofeo.slnx -c Release --no-build"
set +e
dotnet test Mofeo.slnx -c Release --no-build \
  --logger "console;verbosity=normal" \
  --blame-hang-timeout "${HANG_TIMEOUT}" --blame-hang-dump-type none \
  "$@" 2>&1 | tee "${log}"
status="${PIPESTATUS[0]}"
set -e

summarize "${log}"

echo "[test] bench allocation checks"
set +e
dotnet run -c Release --no-build --project bench/Bench.csproj -- --checks
checks="$?"
set -e

if [ "${status}" -ne 0 ]; then exit "${status}"; fi
if [ "${formatted}" -ne 0 ]; then
  echo "[test] the formatter would change the files above: run dotnet format Mofeo.slnx --no-restore"
  exit "${formatted}"
fi
exit "${checks}"

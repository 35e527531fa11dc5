#!/usr/bin/env bash
# Records the app's start screen (synthetic camera, no microphone) for SECONDS under Xvfb,
# RUNS times, and prints what each run measured: frame times and rate without and while
# recording, the frames repeated and dropped, how late the app's own frames were (what repeats
# make up for), and the main thread's read-back cost.
# Usage: bench/recording/record-test.sh [RUNS] [SECONDS] [REPO] [-- extra mofeo arguments]
# REPO is a built checkout (dotnet build -c Release), this one by default: run it on another
# checkout to compare before and after. Each run has its own data folder under /tmp.
set -euo pipefail

RUNS="${1:-3}"
SECONDS_RECORDED="${2:-10}"
REPO="${3:-$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)}"
shift $(( $# < 3 ? $# : 3 ))
[ "${1:-}" = "--" ] && shift
APP="${REPO}/desktop/bin/Release/net10.0/mofeo.dll"
[ -f "${APP}" ] || { echo "no ${APP}: build ${REPO} first (dotnet build -c Release)" >&2; exit 2; }

for run in $(seq 1 "${RUNS}"); do
  data="$(mktemp -d /tmp/mofeo-record-test.XXXXXX)"
  out="${data}/out.txt"
  # A display that is not free yet turns the window away: try again on another one.
  for try in 1 2 3; do
    MOFEO_DATA_DIR="${data}" XDG_CONFIG_HOME="${data}/cfg" xvfb-run -a -s "-screen 0 1280x1024x24" \
      dotnet "${APP}" --record-test "${SECONDS_RECORDED}" --no-microphone --camera synthetic \
      --set permissions="grant all" --set loopbackPort=0 "$@" >"${out}" 2>&1 || true
    grep -q "window could not be opened" "${out}" || break
  done
  echo "== run ${run} ($(uptime | sed 's/.*load average/load average/'))"
  grep -E "^Mofeo: (frames expected|the app.s frames|frame time|main thread|frame read-back)" "${out}" || tail -5 "${out}"
  rm -rf "${data}"
done

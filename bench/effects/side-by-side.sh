#!/usr/bin/env bash
# The frame cost of the background and the skin smoothing: this checkout against another built one (main), both
# running at the same moment on displays of their own (Xvfb, Mesa's software renderer), 540x960, the synthetic
# person, for FRAMES frames. Each pair: the other checkout as it is against this one with EFFECT's settings.
# Prints, per run, frames per second over the run and the process's CPU (all its threads: the renderer's, the
# tracker's, the segmentation's) per frame, and the main thread's per frame from --frame-phases when asked.
# Usage: bench/effects/side-by-side.sh OTHER_REPO [FRAMES] [--phases]
set -euo pipefail

OTHER="${1:?usage: side-by-side.sh OTHER_REPO [FRAMES] [--phases]}"
FRAMES="${2:-1800}"
PHASES=()
[ "${3:-}" = "--phases" ] && PHASES=(--frame-phases)
HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
for repo in "${OTHER}" "${HERE}"; do
  [ -f "${repo}/desktop/bin/Release/net10.0/mofeo.dll" ] || { echo "build ${repo} first (dotnet build -c Release)" >&2; exit 2; }
done

# One run: REPO LABEL SETTINGS... ; prints "LABEL: F frames in S s = FPS fps, CPU ms per frame"
run() {
  local repo="$1" label="$2"; shift 2
  local data; data="$(mktemp -d /tmp/mofeo-effects-bench.XXXXXX)"
  local sets=()
  for s in "$@"; do sets+=(--set "$s"); done
  MOFEO_DATA_DIR="${data}" XDG_CONFIG_HOME="${data}/cfg" /usr/bin/time -f "cpu %U %S" -o "${data}/time.txt" \
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "${repo}/desktop/bin/Release/net10.0/mofeo.dll" \
    --width 540 --height 960 --frames "${FRAMES}" --debug "${PHASES[@]}" --camera synthetic \
    --set permissions="grant all" --set loopbackPort=0 "${sets[@]}" >"${data}/out.txt" 2>&1 || true
  local line; line="$(grep -E "^Mofeo: [0-9]+ frames in" "${data}/out.txt" | head -1)"
  local seconds; seconds="$(sed -E 's/^Mofeo: [0-9]+ frames in ([0-9.]+) s.*/\1/' <<<"${line}")"
  local cpu; cpu="$(awk '/^cpu/ { print $2 + $3 }' "${data}/time.txt")"
  awk -v l="${label}" -v f="${FRAMES}" -v s="${seconds}" -v c="${cpu}" \
    'BEGIN { printf "  %-34s %6d frames in %6.1f s = %5.1f fps, CPU %6.2f ms per frame\n", l, f, s, f / s, 1000 * c / f }'
  if [ ${#PHASES[@]} -gt 0 ]; then sed -n '/frame phases over/,$p' "${data}/out.txt" | sed 's/^/    /'; fi
  rm -rf "${data}"
}

pair() {
  local label="$1"; shift
  echo "== ${label} ($(uptime | sed 's/.*load average/load average/'))"
  run "${OTHER}" "other checkout" > /tmp/mofeo-effects-bench-other.txt &
  local other=$!
  run "${HERE}" "this checkout, ${label}" "$@"
  wait "${other}"
  cat /tmp/mofeo-effects-bench-other.txt
}

pair "effects off"
pair "blur and smoothing" background=blur smoothing=1
pair "picture" background=picture

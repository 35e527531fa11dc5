#!/usr/bin/env bash
# The frame cost of the background and the skin smoothing: this checkout against another built one (main), both
# running at the same moment on displays of their own (Xvfb, Mesa's software renderer), 540x960, the synthetic
# person, FRAMES frames each. Each pair: the other checkout as it is against this one with the settings named.
# Prints per run the frames per second over the run and, over 10 s of its steady part, CPU ms per frame of the
# main thread, the person segmentation's thread, the software renderer's threads (llvmpipe-*) and the rest.
# Usage: bench/effects/side-by-side.sh OTHER_REPO [FRAMES]
set -euo pipefail

OTHER="${1:?usage: side-by-side.sh OTHER_REPO [FRAMES]}"
FRAMES="${2:-1800}"
HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
for repo in "${OTHER}" "${HERE}"; do
  [ -f "${repo}/desktop/bin/Release/net10.0/mofeo.dll" ] || { echo "build ${repo} first (dotnet build -c Release)" >&2; exit 2; }
done

# CPU seconds per thread group of process PID: "main segmentation renderer rest".
groups() {
  local pid="$1" tick; tick="$(getconf CLK_TCK)"
  for t in /proc/"${pid}"/task/*; do
    printf '%s\t%s\n' "$(cat "${t}/comm" 2>/dev/null)" "$(awk '{ print $14 + $15 }' "${t}/stat" 2>/dev/null)"
  done | awk -F'\t' -v tick="${tick}" -v main="$(cat /proc/"${pid}"/comm)" '
    $1 == main { m += $2; next } $1 ~ /^person segmenta/ { s += $2; next } $1 ~ /^llvmpipe/ { r += $2; next } { o += $2 }
    END { printf "%.3f %.3f %.3f %.3f\n", m / tick, s / tick, r / tick, o / tick }'
}

# One run: REPO LABEL SETTINGS...
run() {
  local repo="$1" label="$2"; shift 2
  local data; data="$(mktemp -d /tmp/mofeo-effects-bench.XXXXXX)"
  local sets=()
  for s in "$@"; do sets+=(--set "$s"); done
  MOFEO_DATA_DIR="${data}" XDG_CONFIG_HOME="${data}/cfg" xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "${repo}/desktop/bin/Release/net10.0/mofeo.dll" --width 540 --height 960 --frames "${FRAMES}" --debug \
    --camera synthetic --set permissions="grant all" --set loopbackPort=0 "${sets[@]}" >"${data}/out.txt" 2>&1 &
  local runner=$! pid=""
  for _ in $(seq 1 100); do
    # The app's process: the one running mofeo.dll whose data folder is this run's.
    pid="$(pgrep -f "mofeo.dll" 2>/dev/null | while read -r p; do tr '\0' '\n' <"/proc/${p}/environ" 2>/dev/null | grep -qx "MOFEO_DATA_DIR=${data}" && [ "$(cat "/proc/${p}/comm" 2>/dev/null)" != "xvfb-run" ] && echo "${p}"; done | tail -1)" || true
    [ -n "${pid}" ] && break
    sleep 0.1
  done
  # Once started and shown (the first 10 s), 10 s of frames.
  sleep 10
  local before; before="$(groups "${pid}")"
  sleep 10
  local after; after="$(groups "${pid}")"
  wait "${runner}" || true
  local line; line="$(grep -E "^Mofeo: [0-9]+ frames in" "${data}/out.txt" | head -1)"
  local seconds; seconds="$(sed -E 's/^Mofeo: [0-9]+ frames in ([0-9.]+) s.*/\1/' <<<"${line}")"
  awk -v l="${label}" -v f="${FRAMES}" -v s="${seconds}" -v b="${before}" -v a="${after}" 'BEGIN {
    split(b, x, " "); split(a, y, " "); fps = f / s; per = 1000 / (10 * fps)
    printf "  %-32s %5.1f fps; CPU ms per frame: main %5.2f, segmentation %5.2f, renderer %5.2f, other %5.2f\n",
      l, fps, (y[1] - x[1]) * per, (y[2] - x[2]) * per, (y[3] - x[3]) * per, (y[4] - x[4]) * per }'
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
pair "smoothing only" smoothing=1

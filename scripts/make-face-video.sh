#!/usr/bin/env bash
# Makes a video from the test photos (tests/data/faces): each photo a few seconds,
# with a slow zoom towards its middle and a slight pan, 640x480 at 30 fps.
# Usage: scripts/make-face-video.sh OUT.mp4 [SECONDS_PER_PHOTO]
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="${1:?usage: make-face-video.sh OUT.mp4 [SECONDS_PER_PHOTO]}"
SECONDS_PER_PHOTO="${2:-3}"
FACES="${ROOT}/tests/data/faces"
FPS=30
FRAMES=$((SECONDS_PER_PHOTO * FPS))

photos=(Tom_Cruise_avp_2014_4.jpg 2009_004587.jpg 2008_001322.jpg 2007_007763.jpg 2008_002470.jpg)
inputs=()
filters=""
i=0
for photo in "${photos[@]}"; do
  inputs+=(-loop 1 -framerate "${FPS}" -t "${SECONDS_PER_PHOTO}" -i "${FACES}/${photo}")
  # Made 4:3 first so the zoom does not stretch the picture: the portrait gets dark sides, the others are cut to fill.
  if [[ "${photo}" == Tom_Cruise* ]]; then fit="scale=-2:960,pad=1280:960:(ow-iw)/2:0:0x202020"; else fit="scale=1280:960:force_original_aspect_ratio=increase,crop=1280:960"; fi
  filters+="[${i}:v]${fit},setsar=1,"
  filters+="zoompan=z='1+0.35*on/${FRAMES}':x='iw/2-(iw/zoom/2)+20*sin(on/40)':y='ih/2-(ih/zoom/2)':d=1:s=640x480:fps=${FPS},format=yuv420p[v${i}];"
  i=$((i + 1))
done
concat=""
for ((k = 0; k < i; k++)); do concat+="[v${k}]"; done
filters+="${concat}concat=n=${i}:v=1:a=0[out]"

ffmpeg -hide_banner -loglevel error -y "${inputs[@]}" -filter_complex "${filters}" -map "[out]" \
  -c:v libx264 -preset veryfast -crf 20 -r "${FPS}" "${OUT}"

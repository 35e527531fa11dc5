#!/usr/bin/env bash
# Makes the tracking test videos from the portrait in tests/data/faces, 640x480 at 30 fps, into OUT_FOLDER:
#   still.mp4  the portrait, unchanged (lossless, so every frame decodes the same)
#   roll.mp4   the portrait turned about the picture's centre, 0 -> 45 deg -> 0 -> -45 deg -> 0, 1.5 deg a frame
#   pan.mp4    the picture sliding left at 6 px a frame until the face is three quarters out, back to half out, a
#              second held there, then back in
#   noise.mp4  the portrait with strong sensor noise, new in every frame
#   dogs.mp4   the dogs photo (no person) with the same noise
# The motions are written out in Tracking.Evaluation.TrackingVideos too: change both together.
# Usage: scripts/make-tracking-videos.sh OUT_FOLDER
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="${1:?usage: make-tracking-videos.sh OUT_FOLDER}"
FACES="${ROOT}/tests/data/faces"
mkdir -p "${OUT}"

portrait="${FACES}/Tom_Cruise_avp_2014_4.jpg"
# The portrait letterboxed into 640x480 on dark grey, as the tests' camera picture.
frame="scale=-2:480,pad=640:480:(ow-iw)/2:0:0x202020,setsar=1"
encode=(-c:v libx264 -preset veryfast -crf 12 -pix_fmt yuv420p -r 30)
# Noise does not compress: a lower quality keeps these files small (and still very noisy).
noisy=(-c:v libx264 -preset veryfast -crf 28 -pix_fmt yuv420p -r 30)

ffmpeg -hide_banner -loglevel error -y -loop 1 -framerate 30 -i "${portrait}" -vf "${frame}" -frames:v 30 \
  -c:v libx264 -preset veryfast -qp 0 -pix_fmt yuv444p -r 30 "${OUT}/still.mp4"

# Angle in degrees at frame n: a triangle wave of period 120 frames, 0 at n = 0 and rising first.
angle="if(lt(n,30),n,if(lt(n,90),60-n,n-120))*1.5"
ffmpeg -hide_banner -loglevel error -y -loop 1 -framerate 30 -i "${portrait}" \
  -vf "${frame},rotate=a='(${angle})*PI/180':c=0x202020" -frames:v 120 "${encode[@]}" "${OUT}/roll.mp4"

# Shift in pixels at frame n: 6 a frame out to 372 (three quarters of the face out) at frame 62, back to 324 (about half
# out) at frame 70, held there until frame 100, then back to 0 at frame 154.
shift="if(lt(n,62),6*n,if(lt(n,70),372-6*(n-62),if(lt(n,100),324,324-6*(n-100))))"
ffmpeg -hide_banner -loglevel error -y -loop 1 -framerate 30 -i "${portrait}" \
  -vf "${frame},pad=1100:480:0:0:0x202020,crop=640:480:x='${shift}':y=0" -frames:v 155 "${encode[@]}" "${OUT}/pan.mp4"

ffmpeg -hide_banner -loglevel error -y -loop 1 -framerate 30 -i "${portrait}" \
  -vf "${frame},noise=alls=30:allf=t" -frames:v 90 "${noisy[@]}" "${OUT}/noise.mp4"

ffmpeg -hide_banner -loglevel error -y -loop 1 -framerate 30 -i "${FACES}/dogs.jpg" \
  -vf "scale=640:480:force_original_aspect_ratio=increase,crop=640:480,setsar=1,noise=alls=30:allf=t" -frames:v 90 "${noisy[@]}" "${OUT}/dogs.mp4"

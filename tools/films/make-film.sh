#!/usr/bin/env bash
# Makes a short test film: H.264 + AAC in MP4, a key frame every GOP frames, index at the front (faststart).
# The picture shows the frame number and timecode, and a machine-readable strip along the top edge:
# 25 cells, cell 0 always white (a guard, so no real frame reads as black), cells 1-16 the frame number,
# cells 17-24 the film id, least significant bit first (white = 1).
#
# usage: make-film.sh OUTPUT [seconds=2] [WIDTHxHEIGHT=320x180] [fps=30] [gop=15] [film-id=0] [audio=yes|no] [audio-rate=44100]
set -euo pipefail

out=${1:?usage: make-film.sh OUTPUT [seconds] [WxH] [fps] [gop] [film-id] [audio] [audio-rate]}
seconds=${2:-2}
size=${3:-320x180}
fps=${4:-30}
gop=${5:-15}
film=${6:-0}
audio=${7:-yes}
rate=${8:-44100}
width=${size%x*}
height=${size#*x}

font=""
for candidate in /usr/share/fonts/truetype/dejavu/DejaVuSansMono-Bold.ttf \
                 /usr/share/fonts/truetype/noto/NotoSansMono-Bold.ttf \
                 /usr/share/fonts/truetype/noto/NotoSans-Regular.ttf; do
  if [[ -f $candidate ]]; then font=$candidate; break; fi
done
if [[ -z $font ]]; then echo "make-film: no font found (install fonts-dejavu-core or fonts-noto-core)" >&2; exit 1; fi

strip=$(( height / 12 > 4 ? height / 12 : 4 ))
text=$(( height / 8 > 10 ? height / 8 : 10 ))
# Cell index c = floor(X * 25 / W); bit value = (value >> (c - 1)) & 1 with value = N + film * 65536.
bits="if(eq(floor(X*25/W),0),1,mod(floor((N+${film}*65536)/pow(2,floor(X*25/W)-1)),2))"

filter="[0:v]drawtext=fontfile=${font}:fontsize=${text}:fontcolor=white:box=1:boxcolor=black@0.6:x=(w-tw)/2:y=h/2-th:text='film ${film} frame %{frame_num}',"
filter+="drawtext=fontfile=${font}:fontsize=${text}:fontcolor=yellow:box=1:boxcolor=black@0.6:x=(w-tw)/2:y=h/2+th/2:timecode='00\\:00\\:00\\:00':rate=${fps}[pic];"
filter+="[1:v]geq=lum='255*${bits}':cb=128:cr=128[bar];[pic][bar]overlay=0:0:shortest=1[v]"

args=(-hide_banner -loglevel error -y
      -f lavfi -i "testsrc2=size=${size}:rate=${fps}:duration=${seconds}"
      -f lavfi -i "color=black:size=${width}x${strip}:rate=${fps}:duration=${seconds},format=yuv420p")
maps=(-map "[v]")
if [[ $audio == yes ]]; then
  args+=(-f lavfi -i "sine=frequency=$(( 330 + film * 20 )):sample_rate=${rate}:duration=${seconds}")
  maps+=(-map 2:a -c:a aac -b:a 64k -ac 2)
fi
ffmpeg "${args[@]}" -filter_complex "$filter" "${maps[@]}" \
  -c:v libx264 -preset veryfast -pix_fmt yuv420p -g "$gop" -keyint_min "$gop" -sc_threshold 0 -bf 2 \
  -movflags +faststart "$out"

#!/usr/bin/env bash
# Rebuilds the tiny committed test films in tests/fixtures/films.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../tests/fixtures/films"
mkdir -p "$out"
"$here/make-film.sh" "$out/short.mp4"  2 320x180 30 15 1 yes 44100
"$here/make-film.sh" "$out/silent.mp4" 1 160x90  30 15 2 no
"$here/make-film.sh" "$out/wide.mp4"   1 256x96  30 30 3 yes 48000
# One second at each frame rate films come in, for the every-picture-shown tests.
for fps in 24 25 50 60; do
  "$here/make-film.sh" "$out/fps$fps.mp4" 1 160x90 "$fps" "$fps" 5 yes 48000
done
# Pictures stored a second ahead of their sound, and sound a second ahead of its pictures (fragments of one
# key frame interval each, the tracks in either order).
tmp=$(mktemp --suffix=.mp4)
trap 'rm -f "$tmp"' EXIT
"$here/make-film.sh" "$tmp" 2 160x90 30 30 4 yes 48000
ffmpeg -hide_banner -loglevel error -y -i "$tmp" -map 0:v -map 0:a -c copy -movflags frag_keyframe+empty_moov "$out/chunked-pictures-first.mp4"
ffmpeg -hide_banner -loglevel error -y -i "$tmp" -map 0:a -map 0:v -c copy -movflags frag_keyframe+empty_moov "$out/chunked-sound-first.mp4"
ls -l "$out"

#!/usr/bin/env bash
# Rebuilds the tiny committed test films in tests/fixtures/films.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../tests/fixtures/films"
mkdir -p "$out"
"$here/make-film.sh" "$out/short.mp4"  2 320x180 30 15 1 yes 44100
"$here/make-film.sh" "$out/silent.mp4" 1 160x90  30 15 2 no
"$here/make-film.sh" "$out/wide.mp4"   1 256x96  30 30 3 yes 48000
ls -l "$out"

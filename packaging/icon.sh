#!/bin/sh
# Draws the game's icon (a low sun over banded water in a round frame) at every size the desktop asks for, with
# ffmpeg's expression filter: the picture is this recipe, so no binary image is kept in the repository.
# usage: packaging/icon.sh OUTPUT_FOLDER  (writes NNxNN.png for 16, 24, 32, 48, 64, 128, 256 and 512)
set -eu
out=$1
mkdir -p "$out"
S=512
# Distance from the centre, the horizon at 58 % of the height, the sun's disc centred on it.
R="hypot(X-$S/2,Y-$S/2)"
SUN="lt(hypot(X-$S/2,Y-$S*0.58),$S*0.2)*lt(Y,$S*0.58)"
# Reflection: bands below the horizon, narrowing with depth.
REF="gt(Y,$S*0.6)*lt(abs(X-$S/2),$S*0.2*(1-(Y-$S*0.6)/($S*0.32)))*lt(mod(Y-$S*0.6,$S*0.055),$S*0.03)"
SKY="lt(Y,$S*0.58)"
ffmpeg -v error -y -f lavfi -i "color=black:s=${S}x${S},format=rgba" -frames:v 1 -vf "geq=\
r='if($SUN+$REF,250,if($SKY,40+90*Y/$S,12+20*Y/$S))':\
g='if($SUN+$REF,178-40*$REF,if($SKY,30+50*Y/$S,40+40*Y/$S))':\
b='if($SUN+$REF,70,if($SKY,90+40*Y/$S,70+40*Y/$S))':\
a='clip(($S*0.47-$R)*128,0,255)'" "$out/${S}x${S}.png"
for size in 256 128 64 48 32 24 16; do
    ffmpeg -v error -y -i "$out/${S}x${S}.png" -vf "scale=$size:$size:flags=lanczos" "$out/${size}x${size}.png"
done

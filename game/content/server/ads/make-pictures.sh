#!/usr/bin/env bash
# Draws the house-ad pictures of this folder and the shared picture of
# game/content/packaged/ with ImageMagick (apt-get install imagemagick). The PNGs
# are committed; run this only to change them. IM and IDENTIFY name the
# ImageMagick tools where they are not on the PATH.
set -euo pipefail
cd "$(dirname "$0")"
IM=${IM:-convert}
IDENTIFY=${IDENTIFY:-identify}
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
FONT=../../fonts/VL-Gothic-Regular.ttf
STAGE=../../stages/stage0.png
INK='#F4F1E8'
NAVY='#23304A'
TEAL='#3E8E7E'
CORAL='#E8735A'
SAND='#F2C879'
PLUM='#3B2440'

# Stage 0 as the map shows it after a first walk: the band of cells round the
# path over the meadow, across the ravine and up the lift to the cottage's
# terrace, and the rest still dark.
# The whole picture is what the game rewards, so no picture of it gives it away.
"$IM" -size 64x64 xc:black -fill white -draw "rectangle 1,53 21,57" -draw "rectangle 7,50 16,52" -draw "rectangle 24,51 30,55" -draw "rectangle 28,40 31,50" -draw "rectangle 31,39 45,43" "$WORK"/walked.png
"$IM" "$STAGE" "$WORK"/walked.png -compose multiply -composite "$WORK"/partial.png
stage() { "$IM" "$WORK"/partial.png -filter point -resize "$1x$1" "$2"; }

# Primary network: navy and teal, like the game's panels.
stage 40 "$WORK"/stage40.png
"$IM" -size 320x50 xc:"$NAVY" -fill "$TEAL" -draw "rectangle 0,46 320,50" \
  "$WORK"/stage40.png -geometry +6+4 -composite \
  -font "$FONT" -fill "$INK" -pointsize 17 -annotate +56+22 'Eight pictures to uncover' \
  -fill "$SAND" -pointsize 12 -annotate +56+40 'TESSERA  ·  play on' primary/banner-stages.png
"$IM" -size 320x50 xc:"$TEAL" -fill "$NAVY" -draw "roundrectangle 6,7 42,43 6,6" \
  -font "$FONT" -fill "$SAND" -pointsize 26 -annotate +15+35 '?' \
  -fill "$INK" -pointsize 17 -annotate +56+22 'Stuck? A hint is on its way' \
  -fill "$NAVY" -pointsize 12 -annotate +56+40 'TESSERA  ·  hints while you play' primary/banner-hints.png

stage 150 "$WORK"/stage150.png
"$IM" -size 300x250 xc:"$NAVY" "$WORK"/stage150.png -geometry +16+50 -composite \
  -fill none -stroke "$SAND" -strokewidth 2 -draw "rectangle 15,49 166,200" -stroke none \
  -font "$FONT" -fill "$INK" -pointsize 20 -annotate +16+32 'Find the path' \
  -fill "$INK" -pointsize 15 -annotate +180+80 'Every cube' -annotate +180+100 'you pass' -annotate +180+120 'stays lit.' \
  -fill "$TEAL" -draw "roundrectangle 178,170 288,200 8,8" -fill "$INK" -pointsize 14 -annotate +195+190 'Play stage 1' \
  -fill "$SAND" -pointsize 11 -annotate +16+232 'TESSERA' primary/rect-stages.png

stage 56 "$WORK"/stage56.png
# Stages not entered yet are black on the map, framed here so they read as pages.
"$IM" -size 56x56 xc:black -fill none -stroke "$TEAL" -strokewidth 1 -draw "rectangle 0,0 55,55" "$WORK"/stage56dark.png
map=( -size 300x250 xc:"$NAVY" -font "$FONT" -fill "$INK" -pointsize 20 -annotate +16+32 'The map remembers' )
for i in 0 1 2 3 4 5 6 7; do
  x=$((16 + (i % 4) * 68)); y=$((48 + (i / 4) * 68))
  if [ "$i" = 0 ]; then pic="$WORK"/stage56.png; else pic="$WORK"/stage56dark.png; fi
  map+=( "$pic" -geometry +$x+$y -composite )
done
"$IM" "${map[@]}" -fill "$SAND" -pointsize 14 -annotate +16+206 'See how much of each picture' -annotate +16+224 'you have uncovered.' \
  -fill "$TEAL" -pointsize 11 -annotate +240+240 'TESSERA' primary/rect-map.png

stage 300 "$WORK"/stage300.png
"$IM" -size 360x640 gradient:"$NAVY"-'#0D1322' "$WORK"/stage300.png -geometry +30+150 -composite \
  -fill none -stroke "$SAND" -strokewidth 3 -draw "rectangle 28,148 331,451" -stroke none \
  -font "$FONT" -fill "$INK" -pointsize 44 -annotate +30+90 'TESSERA' \
  -fill "$SAND" -pointsize 20 -annotate +30+124 'Eight stages. One path each.' \
  -fill "$INK" -pointsize 18 -annotate +30+500 'Walk and jump through a wall' -annotate +30+526 'of cubes, and watch the picture' -annotate +30+552 'come to light.' \
  -fill "$TEAL" -draw "roundrectangle 30,576 330,620 12,12" -fill "$INK" -pointsize 20 -annotate +104+606 'See all the stages' \
  primary/interstitial-stages.png

# Secondary network: plum and coral, so its rectangles are told apart at a glance.
"$IM" -size 300x250 xc:"$PLUM" -fill "$CORAL" -draw "circle 70,125 70,70" \
  -font "$FONT" -fill "$INK" -pointsize 64 -annotate +50+148 '?' \
  -fill "$INK" -pointsize 20 -annotate +150+90 'Hints arrive' -annotate +150+116 'while you play' \
  -fill "$SAND" -pointsize 14 -annotate +150+150 'Close one and' -annotate +150+168 'read the next.' \
  -fill "$CORAL" -pointsize 11 -annotate +16+236 'TESSERA  ·  hints' secondary/rect-hints.png
"$IM" -size 300x250 xc:"$PLUM" -fill "$SAND" -draw "roundrectangle 24,60 110,190 10,10" -fill "$CORAL" -draw "roundrectangle 190,60 276,190 10,10" \
  -stroke "$INK" -strokewidth 4 -draw "line 118,125 182,125" -draw "line 170,113 182,125" -draw "line 170,137 182,125" -stroke none \
  -font "$FONT" -fill "$INK" -pointsize 20 -annotate +24+40 'Warps join the pictures' \
  -fill "$INK" -pointsize 14 -annotate +24+222 'Step in on one stage, out on another.' secondary/rect-warps.png

# A thin edge tells banners and rectangles apart from the game's own panels.
for ad in primary/banner-*.png primary/rect-*.png secondary/rect-*.png; do
  size=$("$IDENTIFY" -format "%w %h" "$ad")
  read -r w h <<<"$size"
  "$IM" "$ad" -fill none -stroke "$SAND" -strokewidth 2 -draw "rectangle 1,1 $((w - 2)),$((h - 2))" "$ad"
done

# The picture the title screen shares.
"$IM" -size 600x600 xc:"$NAVY" \( "$WORK"/partial.png -filter point -resize 384x384 \) -geometry +108+80 -composite \
  -font "$FONT" -fill "$INK" -pointsize 40 -annotate +108+530 'TESSERA' \
  -fill "$SAND" -pointsize 20 -annotate +330+530 'uncover the picture' ../../packaged/share_image.png

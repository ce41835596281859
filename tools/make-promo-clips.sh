#!/usr/bin/env bash
# Records the short looping clips the cross-promotion panel ships with: the game plays a few of
# its own levels (the playing bot in the real window under a private Xvfb) while ffmpeg records
# the window, then each clip is cut to a few seconds at the panel's size, with a frame one second
# in saved beside it as its poster. The moments below were picked by eye from whole recordings
# (KEEP_RAW=1 keeps them in OUT_DIR): the bot's pace varies a little from run to run, so look at
# the clips after making them.
# Usage: tools/make-promo-clips.sh [OUT_DIR]   (default assets/crosspromo)
# Needs: dotnet, xvfb, xdotool, ffmpeg.
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$here/assets/crosspromo}
work=$(mktemp -d)
trap 'kill ${gpid:-} ${xpid:-} 2>/dev/null || true; rm -rf "$work"' EXIT
mkdir -p "$out"

dotnet build "$here/src/FlingHand" -c Release -o "$work/bin" >"$work/build.log" || { cat "$work/build.log"; exit 1; }

disp=:$((80 + RANDOM % 9))
Xvfb "$disp" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xpid=$!
sleep 0.5

# name | levels for the bot | second of the recording (which starts with the window) the clip starts at | its length
clips=(
  "towerfling|7-8|5.9|2.6"
  "rooftopfling|9-10|6.5|3"
  "crateking|12-13|9|3"
)
for clip in "${clips[@]}"; do
  IFS="|" read -r name levels skip length <<<"$clip"
  rm -rf "$work/data"
  DISPLAY=$disp dotnet "$work/bin/FlingHand.dll" --data-dir "$work/data" --seed 7 --bot --levels "$levels" >"$work/$name.log" 2>&1 & gpid=$!
  wid=""
  for _ in $(seq 100); do wid=$(DISPLAY=$disp xdotool search --name FlingHand 2>/dev/null | head -n 1) && [ -n "$wid" ] && break; sleep 0.2; done
  [ -n "$wid" ] || { echo "no window for $name"; cat "$work/$name.log"; exit 1; }
  eval "$(DISPLAY=$disp xdotool getwindowgeometry --shell "$wid")"
  ffmpeg -loglevel error -y -f x11grab -framerate 24 -video_size "${WIDTH}x${HEIGHT}" -i "$disp+$X,$Y" -t "$(echo "$skip + 4" | bc)" \
    -c:v libx264 -preset veryfast -crf 18 "$work/$name-raw.mp4"
  kill "$gpid" 2>/dev/null || true; wait "$gpid" 2>/dev/null || true; gpid=""
  [ -n "${KEEP_RAW:-}" ] && cp "$work/$name-raw.mp4" "$out/$name-raw.mp4"
  # The panel's texture is 180x300: crop the middle of the portrait window to 3:5, then encode small.
  ffmpeg -loglevel error -y -ss "$skip" -i "$work/$name-raw.mp4" -t "$length" -an \
    -vf "crop=iw:iw*5/3:0:(ih-iw*5/3)/2,scale=180:300,fps=24" \
    -c:v libx264 -preset slow -crf 30 -pix_fmt yuv420p -movflags +faststart "$out/$name.mp4"
  ffmpeg -loglevel error -y -ss 1 -i "$out/$name.mp4" -frames:v 1 "$out/$name.png"
  echo "$name: $(stat -c %s "$out/$name.mp4") bytes, poster $(stat -c %s "$out/$name.png") bytes"
done

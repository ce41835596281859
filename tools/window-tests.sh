#!/usr/bin/env bash
# Real-window checks under Xvfb: the game opens its window, draws frames and saves screenshots
# that are pictures, not flat fills. Usage: window-tests.sh PATH/FlingHand.dll OUT_DIR
set -euo pipefail
dll=$1; out=$2
here=$(cd "$(dirname "$0")" && pwd)
run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$out/data" "$@"; }

run --scene Blank --frames 30 --screenshot "$out/blank.png"
python3 "$here/png-colours.py" "$out/blank.png" --size 540x960 --min-colours 8

# The renderer: the showcase writes four captures (shadows on and off, render scale 0.5, a 2x
# capture) and quits by itself.
shots="$out/showcase"
FLINGHAND_SHOWCASE_CAPTURE="$shots" run --scene Showcase --frames 1200
for f in showcase showcase-noshadows showcase-halfscale; do
  python3 "$here/png-colours.py" "$shots/$f.png" --size 540x960 --min-colours 200
done
python3 "$here/render-checks.py" size "$shots/showcase-2x.png" 1080x1920
python3 "$here/render-checks.py" shadows "$shots/showcase.png" "$shots/showcase-noshadows.png"
python3 "$here/render-checks.py" halfscale "$shots/showcase-halfscale.png" "$shots/showcase.png"

# The cross-promotion panel on the title, against a local feed server: a clip streamed, cached
# and played from the cache (the video area differs between two captures); without ffmpeg a
# shipped clip's poster stands still.
promo="$out/promo"
mkdir -p "$promo/www/crosspromo/mp4"
cp "$here/../assets/crosspromo/rooftopfling.mp4" "$promo/www/crosspromo/mp4/otherfling.mp4"
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
feed() {
  printf '{ "waterFalls": { "flinghand": ["%s"] }, "games": { "%s": { "bundleId": "com.example.%s" } } }' "$1" "$1" "$1" \
    >"$promo/www/crosspromo/crosspromo.json"
}
python3 -m http.server "$port" --bind 127.0.0.1 --directory "$promo/www" >"$promo/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
promo_run() { # data-dir settings-json frames capture
  mkdir -p "$1"
  printf '%s' "$2" >"$1/game-settings.json"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$1" --seed 5 --frames "$3" --screenshot "$4" >"$1.out" 2>&1
}
# The video area of the panel, in window pixels from the top left.
area="30 525 106 170"
online="{ \"crossPromo\": { \"baseUrl\": \"http://127.0.0.1:$port/\" } }"
feed otherfling
promo_run "$promo/a" "$online" 600 "$promo/streamed.png"
cmp "$promo/www/crosspromo/mp4/otherfling.mp4" "$promo/a/otherfling.mp4" || { echo "FAIL: the streamed clip was not cached whole"; exit 1; }
promo_run "$promo/a" "$online" 640 "$promo/cached.png"
grep -q "Get video from local storage" "$promo/a/flinghand.log" || { echo "FAIL: the second start did not play the cached clip"; exit 1; }
python3 "$here/render-checks.py" region "$promo/streamed.png" "$promo/cached.png" $area differs
feed crateking
stills="{ \"crossPromo\": { \"baseUrl\": \"http://127.0.0.1:$port/\" }, \"video\": { \"useFfmpeg\": false } }"
promo_run "$promo/b" "$stills" 600 "$promo/poster1.png"
promo_run "$promo/c" "$stills" 640 "$promo/poster2.png"
python3 "$here/render-checks.py" region "$promo/poster1.png" "$promo/poster2.png" $area same

# The level editor opens a shipped level and draws it with its panels (it writes nothing).
run --editor main/14_mixed_waves --frames 60 --screenshot "$out/editor.png"
python3 "$here/png-colours.py" "$out/editor.png" --size 540x960 --min-colours 200

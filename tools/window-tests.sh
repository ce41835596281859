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

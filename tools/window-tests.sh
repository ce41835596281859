#!/usr/bin/env bash
# Real-window checks under Xvfb: the game opens its window, draws frames and saves screenshots
# that are pictures, not flat fills. Usage: window-tests.sh PATH/FlingHand.dll OUT_DIR
set -euo pipefail
dll=$1; out=$2
here=$(cd "$(dirname "$0")" && pwd)
run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$out/data" "$@"; }

run --scene Blank --frames 30 --screenshot "$out/blank.png"
python3 "$here/png-colours.py" "$out/blank.png" --size 540x960 --min-colours 8

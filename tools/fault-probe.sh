#!/usr/bin/env bash
# Damaged and hostile inputs against the real program: each case must end on time, with the expected
# exit code and message, and keep the player's good values. Usage: fault-probe.sh PATH/FlingHand.dll OUT_DIR
set -uo pipefail
dll=$1; out=$2
rm -rf "$out"; mkdir -p "$out"
failures=0
game() { timeout 60 dotnet "$dll" "$@"; }

check() { # name, condition (shell test), detail
  if eval "$2"; then echo "fault probe: ok   $1${3:+ ($3)}"; else echo "fault probe: FAIL $1${3:+ ($3)}"; failures=$((failures + 1)); fi
}

# A progress file with one wrong-typed value and a byte-order mark: the good values stay.
d="$out/wrong-value"; mkdir -p "$d"
printf '\xef\xbb\xbf{"version":1,"values":{"coins":{"i":"1810"},"levelIndex":{"i":17},"keys":{"i":2},"skin_gold":{"i":1}}}' > "$d/settings.json"
game --headless --frames 1500 --data-dir "$d" >"$d/out.txt" 2>"$d/err.txt"; code=$?
after=$(python3 -c 'import json,sys; v=json.load(open(sys.argv[1], encoding="utf-8-sig"))["values"]; print(v["levelIndex"]["i"], v["keys"]["i"], "skin_gold" in v, v.get("coins",{}).get("i", 0))' "$d/settings.json" 2>&1)
check "wrong-typed coins" '[ $code -eq 0 ] && [ "$after" = "17 2 True 0" ] && grep -q "'"'coins'"'" "$d/err.txt" && ls "$d"/settings.json.damaged-* >/dev/null 2>&1' \
  "before: coins \"1810\", level 17, keys 2, skin_gold; after: level keys skin coins = $after; exit $code"

# A damaged file with no backup is kept aside before the save replaces it.
d="$out/truncated"; mkdir -p "$d"
printf '{"version":1,"values":{"levelIndex":{"i":9' > "$d/settings.json"
game --headless --frames 1500 --data-dir "$d" >"$d/out.txt" 2>"$d/err.txt"; code=$?
check "truncated file kept aside" '[ $code -eq 0 ] && grep -q "levelIndex\":{\"i\":9" "$d"/settings.json.damaged-*' "exit $code"

# Out-of-range numbers are clamped on read, not wrapped (the next save writes the clamped values).
d="$out/huge"; mkdir -p "$d"
echo '{"version":1,"values":{"coins":{"i":3000000000},"levelIndex":{"i":-4},"unlockLevel":{"f":"NaN"}}}' > "$d/settings.json"
game --headless --frames 1500 --data-dir "$d" >"$d/out.txt" 2>"$d/err.txt"; code=$?
clamped=$(grep -o "Stored progress: '[a-zA-Z]*' holds [^ ,]*, not a valid value; using [0-9]*" "$d/err.txt" | sed "s/Stored progress: //; s/ holds / /; s/, not a valid value; using / -> /" | sort | paste -sd, -)
check "huge and negative numbers" '[ $code -eq 0 ] && [ "$clamped" = "'"'coins' 3000000000 -> 9999999,'levelIndex' -4 -> 0,'unlockLevel' NaN -> 0"'" ]' "$clamped"

# A pipe, a folder and a device in place of the progress file: no hang, a message, the run goes on.
for kind in fifo folder device; do
  d="$out/$kind"; mkdir -p "$d"
  case $kind in
    fifo) mkfifo "$d/settings.json" ;;
    folder) mkdir "$d/settings.json" ;;
    device) ln -s /dev/zero "$d/settings.json" ;;
  esac
  start=$(date +%s)
  game --headless --frames 1500 --data-dir "$d" >"$d/out.txt" 2>"$d/err.txt"; code=$?
  took=$(( $(date +%s) - start ))
  check "$kind as the progress file" '[ $code -eq 0 ] && grep -q "kept in memory" "$d/err.txt"' "exit $code in ${took} s"
done
d="$out/fifo-tmp"; mkdir -p "$d"; mkfifo "$d/settings.json.tmp"
game --headless --frames 1500 --data-dir "$d" >"$d/out.txt" 2>"$d/err.txt"; code=$?
check "fifo as the temporary file" '[ $code -eq 0 ] && grep -q "not a regular file" "$d/err.txt"' "exit $code"

# Hostile settings of the platform services.
d="$out/settings"; mkdir -p "$d"
echo '{ "web": { "timeoutSeconds": 1e300 }, "publisher": { "placementDefaults": { "ready": "yes" }, "channel": "csj", "channel": "vivo" }, "analytics": { "remoteConfigFile": "/etc/passwd" } }' > "$d/game-settings.json"
game --headless --frames 1500 --data-dir "$d" >"$d/out.txt" 2>"$d/err.txt"; code=$?
named=$(grep -c "timeoutSeconds\|placementDefaults.ready\|publisher.channel\|remoteConfigFile" "$d/err.txt")
check "hostile game-settings.json" '[ $code -eq 0 ] && [ $named -ge 4 ]' "exit $code, $named settings named"

# Hostile command lines.
d="$out/cli"; mkdir -p "$d"; cd "$d"
game --data-dir --headless >out.txt 2>err.txt; code=$?
check "--data-dir --headless" '[ $code -eq 2 ] && [ ! -e ./--headless ] && grep -q "not the option" err.txt' "exit $code"
game @/etc/passwd >out.txt 2>err.txt; code=$?
check "@/etc/passwd" '[ $code -eq 2 ] && ! grep -q "root:" out.txt err.txt' "exit $code"
game @/tmp >out.txt 2>err.txt; code=$?
check "@<directory>" '[ $code -eq 2 ]' "exit $code"
cd - >/dev/null

# The window without a display.
env -u DISPLAY -u WAYLAND_DISPLAY timeout 60 dotnet "$dll" --frames 10 --data-dir "$out/nodisplay" >/dev/null 2>"$out/nodisplay.txt"; code=$?
check "window without a display" '[ $code -eq 2 ] && grep -q "xvfb-run" "$out/nodisplay.txt"' "exit $code"

# Two copies on one data folder: the second says so and exits.
d="$out/two"; mkdir -p "$d"
game --headless --frames 100000 --data-dir "$d" >/dev/null 2>&1 &
first=$!
for _ in $(seq 50); do [ -e "$d/flinghand.log" ] && break; sleep 0.1; done
game --headless --frames 10 --data-dir "$d" >"$out/two.txt" 2>&1; code=$?
kill "$first" 2>/dev/null; wait "$first" 2>/dev/null
check "second copy on one folder" '[ $code -eq 1 ] && grep -q "another copy" "$out/two.txt"' "exit $code"

# Damaged game files in a copy of the program: the bot still plays and every fault is named.
bin="$out/bin-damaged"; mkdir -p "$bin"; cp -r "$(dirname "$dll")"/. "$bin"
python3 - "$bin/assets" <<'PY'
import json, re, sys
root = sys.argv[1]
themes = json.loads(re.sub(r'(?m)^\s*//.*$', '', open(f'{root}/themes/themes.json').read()))
themes['themes'][0]['backColorTop'] = 'blue'
open(f'{root}/themes/themes.json', 'w').write('// a note\n' + json.dumps(themes))
skins = json.loads(open(f'{root}/skins/skins.json').read())
skins['skins'][1]['unlockLevel'] = 'soon'
open(f'{root}/skins/skins.json', 'w').write(json.dumps(skins))
open(f'{root}/levels/groups/LevelGroupA.json', 'w').write('{ "name": "LevelGroupA", "levels": [ 5, "main/0\\u0000x" ] }')
open(f'{root}/locale/locale.json', 'a').write('')
eggs = json.loads(open(f'{root}/exchange/egg-hands.json').read())
eggs['hands'][3]['code'] = '12345'
open(f'{root}/exchange/egg-hands.json', 'w').write(json.dumps(eggs))
PY
game_damaged() { timeout 60 dotnet "$bin/FlingHand.dll" "$@"; }
game_damaged --headless --bot --levels 1-2 --data-dir "$out/damaged-data" >"$out/damaged.txt" 2>&1; code=$?
faults=$(grep -c "Game file fault" "$out/damaged.txt")
check "damaged game files" '[ $code -eq 0 ] && [ $(grep -c "^\[bot\] level .*WIN" "$out/damaged.txt") -eq 2 ] && grep -q "themes\[0\].backColorTop" "$out/damaged.txt" && grep -q "skins\[1\].unlockLevel" "$out/damaged.txt" && grep -q "hands\[3\].code" "$out/damaged.txt" && grep -q "plays the built-in list" "$out/damaged.txt"' \
  "exit $code, $faults faults named"

# A full disk: play goes on, saves fail with a warning, the saved progress stays whole, exit 0.
full="$out/full"; mkdir -p "$full"
if mount -t tmpfs -o size=256k tmpfs "$full" 2>/dev/null; then
  d="$full/data"
  game --headless --bot --levels 1-2 --data-dir "$d" >/dev/null 2>&1
  dd if=/dev/zero of="$full/filler" bs=1k count=1000 2>/dev/null
  game --headless --bot --levels 3-5 --data-dir "$d" >"$out/full.txt" 2>&1; code=$?
  level=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["values"]["levelIndex"]["i"])' "$d/settings.json" 2>&1)
  check "full disk" '[ $code -eq 0 ] && grep -q "No space left" "$out/full.txt" && [ "$level" = "2" ]' "exit $code, saved level index $level"
  umount "$full"
else
  echo "fault probe: skip full disk (no permission to mount a small file system)"
fi

echo "fault probe: $failures failed"
[ "$failures" -eq 0 ]

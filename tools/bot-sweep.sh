#!/usr/bin/env bash
# The playing bot over levels of both level groups for a range of seeds, each run in a fresh data
# folder. Prints one line per run and a total; exits 1 when any run lost a level.
#   tools/bot-sweep.sh [LEVELS] [FIRST_SEED] [LAST_SEED]     (default: 1-14 1 10)
set -uo pipefail
cd "$(dirname "$0")/.."
levels=${1:-1-14}
first=${2:-1}
last=${3:-10}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "building"
dotnet build src/FlingHand -c Release -o "$work/bin" >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 2; }

jobs_max=$(nproc 2>/dev/null || echo 2)
run() {
  local group=$1 seed=$2 out="$work/run-$1-$2"
  dotnet "$work/bin/FlingHand.dll" --headless --bot --levels "$levels" --seed "$seed" --group "$group" \
    --data-dir "$out.data" >"$out.log" 2>&1
  echo $? >"$out.code"
}
for group in A B; do
  for seed in $(seq "$first" "$last"); do
    while [ "$(jobs -rp | wc -l)" -ge "$jobs_max" ]; do wait -n; done
    run "$group" "$seed" &
  done
done
wait

failed=0
for group in A B; do
  for seed in $(seq "$first" "$last"); do
    out="$work/run-$group-$seed"
    summary=$(grep -E '^\[bot\] [0-9]+ of [0-9]+ levels won' "$out.log" | tail -1)
    code=$(cat "$out.code")
    echo "group $group seed $seed: ${summary:-no summary} (exit $code)"
    if [ "$code" != 0 ]; then
      failed=$((failed + 1))
      grep -E '^\[bot\] level ' "$out.log" | grep -v ': WIN' | sed 's/^/    /'
    fi
  done
done
runs=$((2 * (last - first + 1)))
echo "$((runs - failed)) of $runs runs won every level ($levels)"
[ "$failed" -eq 0 ]

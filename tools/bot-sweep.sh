#!/usr/bin/env bash
# The playing bot over every level of every level group for a range of seeds, as a perfect player
# ("plain") and as a clumsy one, each run in a fresh data folder. Every run writes the bot's table
# (bot-levels.tsv: one row per level attempt); the sweep joins them into one table and prints a
# summary: runs won, the slowest levels, and the mean throws per level by decile of each list.
# Exits 1 when any run lost a level for good.
#
#   tools/bot-sweep.sh [LEVELS] [FIRST_SEED] [LAST_SEED]        (default: all 1 5)
#
# LEVELS "all" plays each group's whole list and ten levels of the second pass (the list wraps to
# its fourth level); "first" plays the first pass only; a range such as 1-14 is used for every group.
# Environment: SWEEP_GROUPS (default "A B C"; C is the task levels), SWEEP_MODES (default "plain clumsy"),
# OUT (folder for the joined table and the summary; default a new temporary folder, kept),
# DLL (a built FlingHand.dll to use instead of building one).
set -uo pipefail
cd "$(dirname "$0")/.."
levels=${1:-all}
first=${2:-1}
last=${3:-5}
groups=${SWEEP_GROUPS:-A B C}
modes=${SWEEP_MODES:-plain clumsy}
out=${OUT:-$(mktemp -d -t fh-sweep-XXXXXX)}
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dll=${DLL:-}
if [ -z "$dll" ]; then
  echo "building"
  dotnet build src/FlingHand -c Release -o "$work/bin" >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 2; }
  dll="$work/bin/FlingHand.dll"
fi

# Levels in a group's list: the entries of its group file.
list_length() {
  local file="assets/levels/groups/LevelGroup$1.json"
  grep -oE '"(main|tasks)/[^"]*"' "$file" | wc -l
}
range_for() {
  local n; n=$(list_length "$1")
  case "$levels" in
    all) echo "1-$((n + 10))" ;;
    first) echo "1-$n" ;;
    *) echo "$levels" ;;
  esac
}

jobs_max=$(nproc 2>/dev/null || echo 2)
run() {
  local group=$1 seed=$2 mode=$3 range=$4 name="$work/run-$1-$2-$3"
  local extra=()
  [ "$mode" = clumsy ] && extra=(--clumsy)
  local start=$SECONDS
  dotnet "$dll" --headless --bot "${extra[@]}" --levels "$range" --seed "$seed" --group "$group" \
    --data-dir "$name.data" >"$name.log" 2>&1
  echo $? >"$name.code"
  echo $((SECONDS - start)) >"$name.secs"
}
start_all=$SECONDS
for group in $groups; do
  range=$(range_for "$group")
  for mode in $modes; do
    for seed in $(seq "$first" "$last"); do
      while [ "$(jobs -rp | wc -l)" -ge "$jobs_max" ]; do wait -n; done
      run "$group" "$seed" "$mode" "$range" &
    done
  done
done
wait

table="$out/bot-levels.tsv"
: >"$table"
failed=0 runs=0
for group in $groups; do
  for mode in $modes; do
    for seed in $(seq "$first" "$last"); do
      name="$work/run-$group-$seed-$mode"
      runs=$((runs + 1))
      summary=$(grep -E '^\[bot\] [0-9]+ of [0-9]+ levels won' "$name.log" | tail -1)
      code=$(cat "$name.code")
      echo "group $group $mode seed $seed: ${summary:-no summary} (exit $code, $(cat "$name.secs")s)"
      if [ "$code" != 0 ]; then
        failed=$((failed + 1))
        grep -E '^\[bot\] (level .*: (FAIL|TIMEOUT|STUCK)|dead end)' "$name.log" | sed 's/^/    /'
      fi
      rows="$name.data/bot-levels.tsv"
      if [ -f "$rows" ]; then
        if [ -s "$table" ]; then tail -n +2 "$rows" >>"$table"; else cat "$rows" >>"$table"; fi
      fi
    done
  done
done

{
  echo "runs: $((runs - failed)) of $runs won every level ($((SECONDS - start_all)) s wall clock)"
  for group in $groups; do
    n=$(list_length "$group")
    g="LevelGroup$group"
    echo
    echo "== $g ($n levels in the list)"
    awk -F'\t' -v g="$g" -v n="$n" 'NR > 1 && $1 == g && $3 == "plain" && $6 == "WIN" {
        k = $4; if (k > n) next; secs[k] += $8; throws[k] += $10; wins[k]++; name[k] = $5
      }
      NR > 1 && $1 == g && $6 != "WIN" { lost[$3]++ }
      END {
        for (k in wins) { d = int((k - 1) * 10 / n); dt[d] += throws[k] / wins[k]; dn[d]++ }
        if (g == "LevelGroupC") printf "task levels: played in turn by the task counter, no difficulty curve\n"
        else {
          printf "mean throws per level by decile (plain, first pass):"
          for (d = 0; d < 10; d++) if (dn[d]) printf " D%d %.1f", d + 1, dt[d] / dn[d]
          printf "\n"
        }
        printf "lost attempts: plain %d, clumsy %d\n", lost["plain"] + 0, lost["clumsy"] + 0
      }' "$table"
    echo "slowest levels (plain, mean game seconds over the seeds):"
    awk -F'\t' -v g="$g" -v n="$n" 'NR > 1 && $1 == g && $3 == "plain" && $6 == "WIN" && $4 <= n {
        secs[$4] += $8; throws[$4] += $10; wins[$4]++; name[$4] = $5 }
      END { for (k in wins) printf "%.2f\t%d\t%s\t%.1f\n", secs[k] / wins[k], k, name[k], throws[k] / wins[k] }' "$table" |
      sort -t$'\t' -k1,1 -rn | head -5 | awk -F'\t' '{ printf "  level %s \"%s\": %s s, %s throws\n", $2, $3, $1, $4 }'
  done
} | tee "$out/summary.txt"
echo
echo "table: $table"
echo "summary: $out/summary.txt"
[ "$failed" -eq 0 ]

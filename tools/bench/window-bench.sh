#!/usr/bin/env bash
# Times the game's window against the host's plain raylib scenes, all under one virtual screen:
#   1. the level with the most tiles (found in the level files) in play: its frames and the plain scenes'
#      with as many quads (the plain one, and the careful one: pictures at their drawn size on one page, the
#      game's texts), in alternating blocks of one run, ROUNDS runs;
#   2. 1000 demo tiles against 1000 quads, the same way, one run;
#   3. the cold start of the published build to its first drawn frame, against the plain scene started as a
#      bare raylib program, STARTS starts each, alternating, with the last start of each step by step.
# Prints the game's lines, a ratio line for each baseline and the median ratios over the rounds.
# For steadier numbers on a shared machine pin it, the same for both sides, e.g.
#   taskset -c 11-14 env LP_NUM_THREADS=4 tools/bench/window-bench.sh
# Needs: dotnet, xvfb-run, jq.
# Usage: tools/bench/window-bench.sh [FRAMES] [STARTS] [ROUNDS]
set -euo pipefail

if [[ "${1:-}" == "--inside" ]]; then
  exe=$2 level=$3 frames=$4 starts=$5 rounds=$6
  work=$(mktemp -d)
  trap 'rm -rf "$work"' EXIT
  timed() { "$exe" --data-dir "$work/$1" --seed 7 "${@:2}" --quiet 2>/dev/null | grep -E "^(game|baseline|careful|frames|ratio)"; }
  median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
  # "ratio to NAME: median M p90 P ..." of every round: the median of each over the rounds
  medians() {
    local name=$1 m=() p=()
    while read -r a b; do m+=("$a") p+=("$b"); done < <(grep "^ratio to $name:" "$work/level.txt" | awk '{print $(NF-4), $(NF-2)}')
    echo "median over $rounds rounds, ratio to $name: median $(median "${m[@]}") p90 $(median "${p[@]}")"
  }

  echo "== level $level in play ($rounds rounds)"
  : >"$work/level.txt"
  for r in $(seq "$rounds"); do timed "level$r" --level "$level" --bench-frames "$frames" --bench-baseline "$frames" | tee -a "$work/level.txt"; done
  medians baseline
  medians "careful baseline"
  echo "== 1000 demo tiles"
  timed demo --demo-tiles 1000 --bench-frames "$frames" --bench-baseline "$frames"

  echo "== cold start to the first frame ($starts starts each, alternating)"
  number() { grep -o 'first frame after [0-9]* ms' | grep -o '[0-9]*' | head -1; }
  plain=() game=()
  for i in $(seq "$starts"); do
    "$exe" --bench-baseline 1 --demo-tiles 300 >"$work/plain$i.txt" 2>&1 || true
    plain+=("$(number <"$work/plain$i.txt")")
    "$exe" --data-dir "$work/game$i" --frames 1 --quiet >/dev/null 2>&1
    game+=("$(number <"$work/game$i/tessel3.log")")
  done
  p=$(median "${plain[@]}") g=$(median "${game[@]}")
  echo "plain scene: ${plain[*]} ms (median $p)"
  echo "game:        ${game[*]} ms (median $g)"
  awk -v g="$g" -v p="$p" 'BEGIN { printf "cold start ratio: %.2f\n", g / p }'
  echo "-- the last start of each, step by step"
  grep '^start:' "$work/plain$starts.txt" | sed 's/^/plain /'
  grep -o 'start: .*' "$work/game$starts/tessel3.log" | sed 's/^/game  /'
  exit 0
fi

root=$(cd "$(dirname "$0")/../.." && pwd)
frames=${1:-600}
starts=${2:-7}
rounds=${3:-3}
pub=$(mktemp -d)
trap 'rm -rf "$pub"' EXIT
# published as the releases are: self-contained for this machine, so compiled ahead and trimmed
case "$(uname -m)" in aarch64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
dotnet publish -c Release -r "$rid" --self-contained "$root/src/Tessel3" -o "$pub" >/dev/null

# the game plays whole triples only, so a level's tiles are counted as the game trims them
best=0 level=1
for file in "$root"/src/Tessel3/data/levels/*.json; do
  n=$(jq '[.l[].t | length] | add' "$file")
  n=$((n - n % 3))
  if (( n > best )); then best=$n level=$(basename "$file" .json); fi
done
echo "largest level: $level ($best tiles)"

xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inside "$pub/Tessel3" "$level" "$frames" "$starts" "$rounds"

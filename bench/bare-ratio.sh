#!/usr/bin/env bash
# The stress scene's steady frame time against a bare raylib loop drawing the same load, run alternately under
# Xvfb so that both see the same machine, and the ratio printed as min and median over the pairs.
#   bench/bare-ratio.sh [pairs] [frames] [WIDTHxHEIGHT]
# Needs xvfb-run. Extra settings for the game go in GAME_ARGS (e.g. GAME_ARGS=--Desktop:VSync=true).
set -euo pipefail
pairs=${1:-5}
frames=${2:-1200}
size=${3:-540x960}
width=${size%x*}
height=${size#*x}
source "$(dirname "$0")/lib.sh"
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

bench_build src/Desktop bench/BareLoop
game=$(bench_exe src/Desktop Skyhaul)
bare=$(bench_exe bench/BareLoop BareLoop)

steady() { sed -n 's/.*"steadyMsPerFrame":\([0-9.]*\).*/\1/p' | tail -n 1; }

ratios=()
for ((i = 1; i <= pairs; i++)); do
    g=$("${bench_xvfb[@]}" "$game" --frames "$frames" --data-dir "$out/data" \
        --Desktop:StressTest=true --Desktop:MaxFps=0 --Desktop:VSync=false \
        --Desktop:WindowWidth="$width" --Desktop:WindowHeight="$height" ${GAME_ARGS:-} 2>/dev/null | steady)
    b=$("${bench_xvfb[@]}" "$bare" --frames "$frames" --width "$width" --height "$height" 2>/dev/null | steady)
    r=$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }')
    echo "pair $i: game $g ms, bare $b ms, ratio $r"
    ratios+=("$r")
done

printf '%s\n' "${ratios[@]}" | bench_summary "ratio game/bare"

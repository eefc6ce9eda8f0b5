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
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build "$root/src/Desktop" -c Release -nologo -v q >/dev/null
dotnet build "$root/bench/BareLoop" -c Release -nologo -v q >/dev/null
game="$root/src/Desktop/bin/Release/net10.0/Skyhaul"
bare="$root/bench/BareLoop/bin/Release/net10.0/BareLoop"

steady() { sed -n 's/.*"steadyMsPerFrame":\([0-9.]*\).*/\1/p' | tail -n 1; }

ratios=()
for ((i = 1; i <= pairs; i++)); do
    g=$(xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames "$frames" --data-dir "$out/data" \
        --Desktop:StressTest=true --Desktop:MaxFps=0 --Desktop:VSync=false \
        --Desktop:WindowWidth="$width" --Desktop:WindowHeight="$height" ${GAME_ARGS:-} 2>/dev/null | steady)
    b=$(xvfb-run -a -s "-screen 0 1280x1024x24" "$bare" --frames "$frames" --width "$width" --height "$height" 2>/dev/null | steady)
    r=$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }')
    echo "pair $i: game $g ms, bare $b ms, ratio $r"
    ratios+=("$r")
done

printf '%s\n' "${ratios[@]}" | sort -n | awk '{ v[NR] = $1 } END {
    m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "ratio game/bare over %d pairs: min %.3f, median %.3f\n", NR, v[1], m }'

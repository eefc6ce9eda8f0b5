#!/usr/bin/env bash
# What recording costs a windowed session: the real game under the bot in a window under Xvfb, run alternately
# with the recorder on and off (taking turns at going first), uncapped; prints each run's steady frame time and
# bytes per steady frame, and the ratio on/off as min and median over the pairs.
#   bench/record-ratio.sh [pairs] [frames]
set -euo pipefail
pairs=${1:-5}
frames=${2:-3000}
source "$(dirname "$0")/lib.sh"
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bench_build src/Desktop
game=$(bench_exe src/Desktop Skyhaul)

field() { sed -n "s/.*\"$1\":\([0-9.]*\).*/\1/p" | tail -n 1; }
run() {
    rm -rf "$out/data"
    "${bench_xvfb[@]}" "$game" --autoplay --seed 3 --frames "$frames" --data-dir "$out/data" \
        --Desktop:MaxFps=0 --Desktop:VSync=false --Desktop:Record="$1" 2>/dev/null > "$out/line"
    echo "$(field steadyMsPerFrame < "$out/line") $(field allocatedBytesPerFrame < "$out/line")"
}

ratios=()
for ((i = 1; i <= pairs; i++)); do
    if ((i % 2)); then off=$(run false); on=$(run true); else on=$(run true); off=$(run false); fi
    r=$(awk -v a="${on% *}" -v b="${off% *}" 'BEGIN { printf "%.3f", a / b }')
    echo "pair $i: off ${off% *} ms ${off#* } B/frame, on ${on% *} ms ${on#* } B/frame, ratio $r"
    ratios+=("$r")
done

printf '%s\n' "${ratios[@]}" | bench_summary "steady frame time on/off"

#!/usr/bin/env bash
# Start-up as a player sees it, next to a bare raylib loop: the game (boot to menu, no stress scene) and the bare
# loop run alternately under Xvfb at the same window size for the same frames. Prints, per pair, both peak memories
# (maximum resident set, from /usr/bin/time) and the game's first-frame times from its log, then min and median of
# the memory ratio, of the boot scene's first frame after the process started and of the menu's first frame after
# the boot scene's.
#   bench/start-ratio.sh [pairs] [frames] [WIDTHxHEIGHT]
# With BASE_GAME set to another build's Skyhaul executable (for instance main's, built with
# `dotnet build <copy of main>/src/Desktop -c Release`, then its src/Desktop/bin/Release/net10.0/Skyhaul, or an unpacked
# release's Skyhaul), each pair runs that build too, just before
# this one, and its peak memory and first-frame times are summed up beside this build's.
# GAME=PATH runs that executable as this build (an unpacked release's Skyhaul, say) instead of building the repository's;
# GAME_ENV and BASE_ENV hold VAR=value words put in the environment of the one or the other.
# Needs xvfb-run and /usr/bin/time.
set -euo pipefail
pairs=${1:-5}
frames=${2:-600}
size=${3:-540x960}
width=${size%x*}
height=${size#*x}
source "$(dirname "$0")/lib.sh"
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

if [[ -z "${GAME:-}" ]]; then
    bench_build src/Desktop
fi
bench_build bench/BareLoop
game="${GAME:-$(bench_exe src/Desktop Skyhaul)}"
bare=$(bench_exe bench/BareLoop BareLoop)

peak() { sed -n 's/.*Maximum resident set size (kbytes): //p' "$1"; }
first() { sed -n "s/.*First frame of scene $1 drawn \([0-9.]*\) s.*/\1/p" "$2" | head -n 1; }

for ((i = 1; i <= pairs; i++)); do
    if [[ -n "${BASE_GAME:-}" ]]; then
        rm -rf "$out/data"
        /usr/bin/time -v -o "$out/base.time" env ${BASE_ENV:-} "${bench_xvfb[@]}" "$BASE_GAME" --frames "$frames" \
            --data-dir "$out/data" --Desktop:WindowWidth="$width" --Desktop:WindowHeight="$height" ${GAME_ARGS:-} \
            >/dev/null 2>"$out/base.log"
    fi
    rm -rf "$out/data"
    /usr/bin/time -v -o "$out/game.time" env ${GAME_ENV:-} "${bench_xvfb[@]}" "$game" --frames "$frames" \
        --data-dir "$out/data" --Desktop:WindowWidth="$width" --Desktop:WindowHeight="$height" ${GAME_ARGS:-} \
        >/dev/null 2>"$out/game.log"
    /usr/bin/time -v -o "$out/bare.time" "${bench_xvfb[@]}" "$bare" --frames "$frames" \
        --width "$width" --height "$height" >/dev/null 2>&1
    g=$(peak "$out/game.time")
    b=$(peak "$out/bare.time")
    if [[ -n "${BASE_GAME:-}" ]]; then
        awk -v i="$i" -v g="$(peak "$out/base.time")" -v b="$b" -v boot="$(first 0 "$out/base.log")" -v menu="$(first 1 "$out/base.log")" 'BEGIN {
            printf "pair %d base: game %.1f MB, ratio %.3f; boot %.3f s, menu %.3f s after it\n", i, g / 1024, g / b, boot, menu - boot }'
    fi
    boot=$(first 0 "$out/game.log")
    menu=$(first 1 "$out/game.log")
    awk -v i="$i" -v g="$g" -v b="$b" -v boot="$boot" -v menu="$menu" 'BEGIN {
        printf "pair %d: game %.1f MB, bare %.1f MB, ratio %.3f; boot %.3f s, menu %.3f s after it\n", i, g / 1024, b / 1024, g / b, boot, menu - boot }'
done | tee "$out/pairs"

grep -v ' base: ' "$out/pairs" | sed -n 's/.*ratio \([0-9.]*\);.*/\1/p' | bench_summary "peak memory game/bare"
if [[ -n "${BASE_GAME:-}" ]]; then
    sed -n 's/.*base: .*ratio \([0-9.]*\);.*/\1/p' "$out/pairs" | bench_summary "base build: peak memory game/bare"
    sed -n 's/.*base: .*boot \([0-9.]*\) s.*/\1/p' "$out/pairs" | bench_summary "base build: boot's first frame (s)"
    sed -n 's/.*base: .*menu \([0-9.]*\) s after.*/\1/p' "$out/pairs" | bench_summary "base build: menu's first frame after the boot's (s)"
fi
grep -v ' base: ' "$out/pairs" | sed -n 's/.*boot \([0-9.]*\) s.*/\1/p' | bench_summary "boot's first frame (s)"
grep -v ' base: ' "$out/pairs" | sed -n 's/.*menu \([0-9.]*\) s after.*/\1/p' | bench_summary "menu's first frame after the boot's (s)"

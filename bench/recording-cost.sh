#!/usr/bin/env bash
# What recording a session costs the real game's steady frame: headless sessions of the bot playing, with the
# recorder and without, taking turns in one process; prints the ratio of their steady frame times (min, median),
# the bytes a recorded steady frame allocates and the recording's size per hour of play.
#   bench/recording-cost.sh [pairs] [frames]
set -euo pipefail
source "$(dirname "$0")/lib.sh"
bench_build bench/Bench
"$(bench_exe bench/Bench Bench)" --recording-cost "${1:-5}" "${2:-12000}" 2>/dev/null

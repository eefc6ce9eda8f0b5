#!/usr/bin/env bash
# What recording a session costs the real game's steady frame: headless sessions of the bot playing, with the
# recorder and without, taking turns in one process; prints the ratio of their steady frame times (min, median),
# the bytes a recorded steady frame allocates and the recording's size per hour of play.
#   bench/recording-cost.sh [pairs] [frames]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/bench/Bench" -c Release -nologo -v q >/dev/null
"$root/bench/Bench/bin/Release/net10.0/Bench" --recording-cost "${1:-5}" "${2:-12000}" 2>/dev/null

#!/usr/bin/env bash
# Idle-connection flood on loopback: the service run on its own (its own file limit, as started from a shell), two
# clients holding 9,990 idle sockets each, and a trickle of events and dashboard pages beside them.
#
#   bench/flood/run.sh [--service DIR] [--clients 2] [--sockets 9990] [--hold 30]
#
# --service DIR runs an already published service (e.g. an older build) instead of building this one.
# Prints the trickle's answers during the flood, whether the service was alive after it (and its exit code if not)
# and how many lines it wrote to standard error.
set -euo pipefail
source "$(dirname "$0")/../lib.sh"
cd "$bench_root"

service_dir=""
args=()
while [ $# -gt 0 ]; do
    case "$1" in
    --service) service_dir="$(cd "$2" && pwd)"; shift 2 ;;
    --clients|--sockets|--hold) args+=("$1" "$2"); shift 2 ;;
    *) echo "unknown argument $1" >&2; exit 2 ;;
    esac
done

work="$(mktemp -d /tmp/skyhaul-flood-XXXXXX)"
pid=""
cleanup() {
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then kill "$pid"; wait "$pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

if [ -z "$service_dir" ]; then
    service_dir="$work/service"
    bench_publish src/Backend "$service_dir"
fi

port="$(bench_free_port)"
"$service_dir/Skyhaul.Backend" --Port "$port" --DataDirectory "$work/data" >"$work/stdout" 2>"$work/stderr" &
pid=$!
bench_wait_for "http://127.0.0.1:$port/api/timezone/Etc/UTC" -f || true
echo "service pid $pid on port $port, file limit $(awk '/Max open files/ {print $4}' /proc/$pid/limits)"

status=0
python3 bench/flood/flood.py --port "$port" --pid "$pid" "${args[@]}" || status=$?
if ! kill -0 "$pid" 2>/dev/null; then
    wait "$pid" && code=0 || code=$?
    echo "service exited with code $code; last lines of its standard error:"
    tail -n 5 "$work/stderr"
fi
echo "service standard error: $(wc -l <"$work/stderr") lines, $(wc -c <"$work/stderr") bytes"
exit "$status"

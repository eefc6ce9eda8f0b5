#!/usr/bin/env bash
# A PostgreSQL outage of 15 s under a steady intake of 1,500 events a second, with the journal on and off; the
# service run on its own against a throwaway cluster, loopback only.
#
#   bench/outage/run.sh [--service DIR] [--journal "true false"] [--rate 1500] [--outage 15]
#
# --service DIR runs an already published service (e.g. an older build) instead of building this one.
set -euo pipefail
source "$(dirname "$0")/../lib.sh"
cd "$bench_root"

service_dir=""
journals="true false"
rate=1500
outage=15
while [ $# -gt 0 ]; do
    case "$1" in
    --service) service_dir="$(cd "$2" && pwd)"; shift 2 ;;
    --journal) journals="$2"; shift 2 ;;
    --rate) rate="$2"; shift 2 ;;
    --outage) outage="$2"; shift 2 ;;
    *) echo "unknown argument $1" >&2; exit 2 ;;
    esac
done

work="$(mktemp -d /tmp/skyhaul-outage-XXXXXX)"
pg="$(mktemp -d /tmp/skyhaul-outage-pg-XXXXXX)"
pid=""
cleanup() {
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then kill "$pid"; wait "$pid" 2>/dev/null || true; fi
    tools/throwaway-postgres.sh stop "$pg" >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap cleanup EXIT

if [ -z "$service_dir" ]; then
    service_dir="$work/service"
    bench_publish src/Backend "$service_dir"
fi

connection="$(tools/throwaway-postgres.sh start "$pg")"
bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)"
as_owner() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
pg_stop="$(declare -f as_owner); as_owner $bin/pg_ctl -D $pg/data -m fast -w stop >/dev/null"
port_pg="$(echo "$connection" | sed 's/.*Port=\([0-9]*\).*/\1/')"
pg_start="$(declare -f as_owner); as_owner $bin/pg_ctl -D $pg/data -l $pg/server.log -w -t 60 -o \"-c listen_addresses='' -k $pg -p $port_pg -c max_connections=200\" start >/dev/null"

for journal in $journals; do
    port="$(bench_free_port)"
    SKYHAUL_BACKEND_ConnectionString="$connection" "$service_dir/Skyhaul.Backend" --Port "$port" --DataDirectory "$work/data-$journal" \
        --Store Postgres --Journal "$journal" >"$work/stdout" 2>"$work/stderr" &
    pid=$!
    bench_wait_for "http://127.0.0.1:$port/api/timezone/Etc/UTC" -f || true
    echo "== Journal=$journal: $rate events a second, PostgreSQL stopped for $outage s"
    python3 bench/outage/outage.py --port "$port" --rate "$rate" --outage "$outage" --pg-stop "$pg_stop" --pg-start "$pg_start"
    kill "$pid"; wait "$pid" 2>/dev/null || true
    pid=""
    echo "service standard error: $(wc -l <"$work/stderr") lines, $(wc -c <"$work/stderr") bytes"
done

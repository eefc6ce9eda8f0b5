#!/usr/bin/env bash
# Event intake against a bare Kestrel endpoint of the same hosting shape, alternately, in one run; loopback only.
#
#   bench/ingest/run.sh [--stores "sqlite postgres"] [--conns "50 200 1000"] [--rounds 3] [--seconds 8]
#                       [--service DIR] [--baseline DIR] [--no-kill] [--db-cores N] [--warm-up SECONDS]
#                       [--traffic players|unique]
#
# The traffic looks like players (players.lua, the default): a pool of 250,000 players, many sessions at once, each
# sending the game's own events in the game's order; src/Backend/README.md describes its shape. --traffic unique
# sends the same event from one player and session instead, each with a comment of its own (unique-event.lua). For each store, connection count and round it runs
# wrk on the bare endpoint, then on the service, and prints requests per second, the ratio, the 99th percentile
# and the rows stored against the 2xx answers wrk saw. PostgreSQL runs on a throwaway cluster with two service
# instances writing at once (and two bare ones), each driven by its own wrk with half the connections. Last, a
# kill -9 of a service instance during the load: stored rows must be at least the 2xx answers seen, and none stored
# twice. On PostgreSQL, then, a crash of the server during the load (an immediate stop and a restart).
# On PostgreSQL it also prints the server's WAL flushes during each load (each answer waits for one), and last the
# server alone: pgbench runs the same inserts, made on the server, with as many clients as the instances hold
# batches in flight, so the server's own ceiling on this machine is measured in the same run.
# Before the first round each target takes a load of its own that is not counted (--warm-up SECONDS, 4 by default, 0
# for none): a fresh process compiles its code under load, and a fresh PostgreSQL server makes its WAL files, which
# is the start of a service, not its intake.
# --db-cores N models a database on a machine of its own: the PostgreSQL server runs on the last N cores, and
# everything else (services, bare endpoints, wrk, pgbench) on the others, for the bare runs as well. Without it all
# share every core, so the server's own work and writes come out of the services' share, which the bare endpoint,
# having no database, keeps.
# --service DIR runs an already published service (e.g. an older build) instead of building this one.
# --baseline DIR also runs an already published older build, loaded in every round beside this one, the two taking
# turns at going first, so they are compared in the same conditions (its rows are marked "baseline"; the kill -9 and
# crash runs are for this build only).
# The steps live beside this file: instances.sh (start, stop, catch up), load.sh (wrk and the measured rounds),
# counts.sh (what the store holds), faults.sh (kill -9, server crash), postgres.sh (the throwaway server, WAL
# flushes, pgbench) and report.sh (the closing tables).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
source "$here/../lib.sh"
for step in instances load counts faults postgres report; do source "$here/$step.sh"; done
cd "$bench_root"

stores="sqlite postgres"
conns="50 200 1000"
rounds=3
seconds=8
service_dir=""
baseline_dir=""
kill_test=1
db_cores=0
warm_up=4
traffic=players
while [ $# -gt 0 ]; do
    case "$1" in
    --stores) stores="$2"; shift 2 ;;
    --conns) conns="$2"; shift 2 ;;
    --rounds) rounds="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --service) service_dir="$(cd "$2" && pwd)"; shift 2 ;;
    --baseline) baseline_dir="$(cd "$2" && pwd)"; shift 2 ;;
    --no-kill) kill_test=0; shift ;;
    --db-cores) db_cores="$2"; shift 2 ;;
    --warm-up) warm_up="$2"; shift 2 ;;
    --traffic) traffic="$2"; shift 2 ;;
    *) echo "unknown argument $1" >&2; exit 2 ;;
    esac
done

bench_install wrk wrk
ulimit -n 65536 2>/dev/null || ulimit -n 8192
pin_off_db_cores

work="$(mktemp -d /tmp/skyhaul-ingest-XXXXXX)"
cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
    if [ -n "$pg_dir" ]; then tools/throwaway-postgres.sh stop "$pg_dir"; fi
    rm -rf "$work"
}
trap cleanup EXIT

echo "== building (Release)"
if [ -z "$service_dir" ]; then
    bench_publish src/Backend "$work/service"
    service_dir="$work/service"
fi
bench_publish bench/IngestBare "$work/bare"

script=unique-event.lua
if [ "$traffic" = players ]; then script=players.lua; fi
results="$work/results.tsv"
printf 'store\tbuild\tconns\tround\tbare_rps\tservice_rps\tratio\tservice_p99_ms\tservice_max_ms\tbare_p99_ms\tanswers_2xx\tstored\terrors\n' >"$results"

if [[ " $stores " == *" postgres "* ]]; then pg_start; fi

for store in $stores; do
    start_targets "$store"
    if [ "$warm_up" -gt 0 ]; then warm_up_targets; fi
    measure_rounds
    echo "players among the events stored ($store): $(players_stored "$store" svc1)" | tee -a "$work/kill.txt"
    if [ "$kill_test" -eq 1 ]; then
        kill_during_load "$store"
        if [ "$store" = postgres ]; then server_crash_during_load; fi
    fi
    stop_targets
done

if [ -n "$pg_dir" ]; then server_alone; fi
report

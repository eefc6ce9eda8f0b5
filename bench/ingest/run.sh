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
set -euo pipefail
cd "$(dirname "$0")/../.."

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

if ! command -v wrk >/dev/null 2>&1; then
    echo "Installing wrk"
    sudo=""
    if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
    $sudo apt-get install -y -q wrk
fi
ulimit -n 65536 2>/dev/null || ulimit -n 8192

# pin: the prefix that keeps a program off the database's cores (empty without --db-cores).
pin=()
if [ "$db_cores" -gt 0 ]; then
    cores="$(nproc)"
    if [ "$db_cores" -ge "$cores" ]; then echo "--db-cores must be less than the $cores cores" >&2; exit 2; fi
    pin=(taskset -c "0-$((cores - db_cores - 1))")
    db_cpus="$((cores - db_cores))-$((cores - 1))"
fi

work="$(mktemp -d /tmp/skyhaul-ingest-XXXXXX)"
pids=()
pg_dir=""
cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
    if [ -n "$pg_dir" ]; then tools/throwaway-postgres.sh stop "$pg_dir"; fi
    rm -rf "$work"
}
trap cleanup EXIT

echo "== building (Release)"
if [ -z "$service_dir" ]; then
    dotnet publish src/Backend -c Release -o "$work/service" -nologo -v q >/dev/null
    service_dir="$work/service"
fi
dotnet publish bench/IngestBare -c Release -o "$work/bare" -nologo -v q >/dev/null

free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

# wait_for PORT [PATH]: until something answers there (by default an event, which warms the intake up).
wait_for() {
    local path="${2:-/kesp/sendEvent/vorn/events?event=WARM_UP}"
    for _ in $(seq 1 100); do
        if curl -s -o /dev/null "http://127.0.0.1:$1$path"; then return 0; fi
        sleep 0.1
    done
    echo "nothing answers on port $1" >&2
    exit 1
}

# start_instance NAME PORT ARGS...: runs a program in the background, its output in $work/NAME.log; probe_path, when
# set, is what wait_for asks for.
start_instance() {
    local name="$1" port="$2"
    shift 2
    "${pin[@]}" "$@" >>"$work/$name.log" 2>&1 &
    pids+=($!)
    eval "pid_$name=$!"
    wait_for "$port" ${probe_path:+"$probe_path"}
}

# start_service NAME PORT STORE [DIR]: the service published in DIR (this build by default).
start_service() {
    local name="$1" port="$2" store="$3" dir="${4:-$service_dir}"
    local args=(--Port "$port" --DataDirectory "$work/data-$name")
    # The baseline keeps its tables in a schema of its own: an older build makes other indexes and tables.
    if [ "$store" = postgres ]; then args+=(--Store Postgres --ConnectionString "$pg_conn;Search Path=$(schema_of "$name")"); fi
    start_instance "$name" "$port" dotnet "$dir/Skyhaul.Backend.dll" "${args[@]}"
}

# caught_up PORT...: a list read waits until the instance has stored every event it answered before it (with the
# intake journal the store follows the answers), so the count after it holds them all; a read that finds the store
# still behind after a few seconds is answered 503 and asked again. Bounded in time.
caught_up() {
    for port in "$@"; do
        local status="" deadline=$((SECONDS + 120))
        while [ "$status" != "200" ] && [ "$SECONDS" -lt "$deadline" ]; do
            status="$(curl -s -o /dev/null -w '%{http_code}' --max-time 60 "http://127.0.0.1:$port/api/events?limit=1" || true)"
        done
        if [ "$status" != "200" ]; then echo "instance on $port did not catch up" >&2; fi
    done
}

# schema_of NAME: where an instance keeps its tables on PostgreSQL (the baseline's "old" instances apart).
schema_of() { if [[ "$1" == old* ]]; then echo old; else echo public; fi; }

count_rows() {
    local store="$1" name="$2"
    if [ "$store" = postgres ]; then
        pg_psql -qAtc "SET search_path = $(schema_of "$name"); SELECT count(*) FROM analytics_events"
    else
        python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("SELECT count(*) FROM analytics_events").fetchone()[0])' \
            "$work/data-$name/publisher.db"
    fi
}

# stored_twice STORE NAME: events stored more than once (every event of a load is told apart by its comment, or with
# the players' traffic by its session and time; the start-up probes have neither).
stored_twice() {
    local sql="SELECT count(comment) - count(DISTINCT comment) FROM analytics_events"
    if [ "$traffic" = players ]; then
        sql="SELECT count(session_uid) - count(DISTINCT session_uid || ' ' || created_at_utc) FROM analytics_events WHERE session_uid IS NOT NULL"
    fi
    if [ "$1" = postgres ]; then
        pg_psql -Atc "$sql"
    else
        python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute(sys.argv[2]).fetchone()[0])' "$work/data-$2/publisher.db" "$sql"
    fi
}

# rollup_sums STORE NAME: "rows per_day per_minute": the rows stored and what the per-day and per-minute rollups count
# of them ("- - -" for a build without rollups).
rollup_sums() {
    local sql="SELECT (SELECT count(*) FROM analytics_events) || ' ' || (SELECT coalesce(sum(events), 0) FROM rollup_days) || ' ' || (SELECT coalesce(sum(events), 0) FROM rollup_minutes)"
    if [ "$1" = postgres ]; then
        pg_psql -qAtc "SET search_path = $(schema_of "$2"); $sql" 2>/dev/null || echo "- - -"
    else
        python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute(sys.argv[2]).fetchone()[0])' "$work/data-$2/publisher.db" "$sql" 2>/dev/null || echo "- - -"
    fi
}

# rollups_note STORE BEFORE: how the rollups moved beside the rows since BEFORE (a rollup_sums line).
rollups_note() {
    read -r r0 d0 m0 <<<"$2"
    read -r r1 d1 m1 < <(rollup_sums "$1" svc1)
    if [ "$d1" = - ]; then echo "no rollups"; return 0; fi
    echo "rows +$((r1 - r0)), per-day rollups +$((d1 - d0)), per-minute rollups +$((m1 - m0))"
}

# players_stored STORE NAME: the distinct players (user_uid) among the events stored.
players_stored() {
    local sql="SELECT count(DISTINCT user_uid) FROM analytics_events"
    if [ "$1" = postgres ]; then
        pg_psql -qAtc "SET search_path = $(schema_of "$2"); $sql"
    else
        python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute(sys.argv[2]).fetchone()[0])' "$work/data-$2/publisher.db" "$sql"
    fi
}

pg_psql() { psql "host=$pg_dir port=$pg_port user=skyhaul dbname=postgres" "$@"; }

# wal_reset / wal_note BUILD SECONDS ROWS: the WAL flushes the server made during one load (PostgreSQL only).
wal_reset() { if [ "$store" = postgres ]; then pg_psql -qAtc "SELECT pg_stat_reset_shared('wal')" >/dev/null; fi; }
wal_note() {
    if [ "$store" != postgres ]; then return 0; fi
    read -r flushes flush_ms < <(pg_psql -AtF ' ' -c "SELECT wal_sync, wal_sync_time FROM pg_stat_wal")
    python3 -c 'import sys; b, c, r, sec, rows, n, ms = sys.argv[1:]; n = max(int(n), 1)
print(f"{b}\t{c}\t{r}\t{n / float(sec):.0f}\t{float(ms) / n:.3f}\t{int(rows) / n:.1f}\t{float(ms) / 1000 / float(sec):.2f}")' \
        "$1" "$c" "$round" "$2" "$3" "$flushes" "$flush_ms" >>"$work/wal.tsv"
}

# load CONNS PORT...: one wrk per port with an equal share of the connections, at once; prints
# "requests seconds non2xx errors p99_ms max_ms" summed (p99 and max: the worst of the wrk runs).
load() {
    local connections="$1"
    shift
    local share=$((connections / $#)) i=0 runs=()
    for port in "$@"; do
        i=$((i + 1))
        timeout $((seconds + 60)) "${pin[@]}" wrk -t4 -c"$share" -d"${seconds}s" --timeout 10s -s "bench/ingest/$script" \
            "http://127.0.0.1:$port/kesp/sendEvent/vorn/events" -- "w$i-" >"$work/wrk-$i.out" 2>&1 &
        runs+=($!)
    done
    for run in "${runs[@]}"; do wait "$run" || true; done
    cat "$work"/wrk-*.out | python3 -c '
import re, sys
rows = [dict(kv.split("=") for kv in line.split()[1:]) for line in sys.stdin if line.startswith("RESULT ")]
if not rows:
    sys.exit("wrk gave no result")
f = lambda k: [float(r[k]) for r in rows]
errors = sum(f("connect")) + sum(f("read")) + sum(f("write")) + sum(f("timeout"))
print(int(sum(f("requests"))), max(f("seconds")), int(sum(f("non2xx"))), int(errors), max(f("p99_ms")), max(f("max_ms")))'
    rm -f "$work"/wrk-*.out
}

script=unique-event.lua
if [ "$traffic" = players ]; then script=players.lua; fi
results="$work/results.tsv"
printf 'store\tbuild\tconns\tround\tbare_rps\tservice_rps\tratio\tservice_p99_ms\tservice_max_ms\tbare_p99_ms\tanswers_2xx\tstored\terrors\n' >"$results"

if [[ " $stores " == *" postgres "* ]]; then
    # Its own temporary folder: the server's user must be able to reach it.
    pg_dir="$(mktemp -d /tmp/skyhaul-ingest-pg-XXXXXX)"
    # WAL buffers for a server that many clients commit to at once (the default, 1/32 of shared_buffers, is 4 MB,
    # which this intake fills in a few milliseconds): 7 % more events a second at 1,000 connections (median of six
    # rounds), as recommended in src/Backend/README.md.
    pg_conn="$(THROWAWAY_PG_SETTINGS="-c wal_buffers=64MB" tools/throwaway-postgres.sh start "$pg_dir")"
    # Backends are forked by the server's first process and keep its cores.
    pin_postgres() {
        local postmaster
        postmaster="$(head -n 1 "$pg_dir/data/postmaster.pid")"
        for pid in "$postmaster" $(pgrep -P "$postmaster"); do taskset -a -p -c "$db_cpus" "$pid" >/dev/null; done
    }
    if [ "$db_cores" -gt 0 ]; then
        pin_postgres
        echo "== PostgreSQL on cores $db_cpus, everything else on ${pin[2]}"
    fi
    pg_port="$(echo "$pg_conn" | sed -E 's/.*Port=([0-9]+).*/\1/')"
    pg_crash() {
        tools/throwaway-postgres.sh crash "$pg_dir"
        if [ "$db_cores" -gt 0 ]; then pin_postgres; fi
    }
    # Timing of the WAL's writes and flushes, for the figures below; it changes nothing of what is written.
    pg_psql -qAtc "ALTER SYSTEM SET track_wal_io_timing = on" -c "SELECT pg_reload_conf()" >/dev/null
    pg_psql -qAtc "CREATE SCHEMA old" >/dev/null
    printf 'build\tconns\tround\tflushes_per_s\tms_per_flush\trows_per_flush\tflushing_share\n' >"$work/wal.tsv"
fi

for store in $stores; do
    instances=1
    if [ "$store" = postgres ]; then instances=2; fi
    service_ports=() baseline_ports=() bare_ports=()
    for i in $(seq 1 "$instances"); do
        port="$(free_port)"; start_service "svc$i" "$port" "$store"; service_ports+=("$port")
        if [ -n "$baseline_dir" ]; then
            port="$(free_port)"; start_service "old$i" "$port" "$store" "$baseline_dir"; baseline_ports+=("$port")
        fi
        port="$(free_port)"; start_instance "bare$i" "$port" dotnet "$work/bare/Skyhaul.IngestBare.dll" "$port"; bare_ports+=("$port")
    done
    echo "== $store: ${instances} service instance(s) on ${service_ports[*]}, baseline on ${baseline_ports[*]:-none}, bare on ${bare_ports[*]}"
    # measure BUILD NAME PORTS...: one load on the service instances named NAME1.., against the bare figures just taken.
    measure() {
        local build="$1" name="$2"
        shift 2
        before="$(count_rows "$store" "$name")"
        wal_reset
        read -r s_req s_sec s_non2xx s_err s_p99 s_max < <(load "$c" "$@")
        caught_up "$@"
        stored=$(($(count_rows "$store" "$name") - before))
        wal_note "$build" "$s_sec" "$stored"
        python3 - "$store" "$build" "$c" "$round" "$b_req" "$b_sec" "$s_req" "$s_sec" "$s_non2xx" "$s_err" "$s_p99" "$s_max" "$b_p99" "$stored" >>"$results" <<'PY'
import sys
store, build, c, rnd, b_req, b_sec, s_req, s_sec, non2xx, err, s_p99, s_max, b_p99, stored = sys.argv[1:]
b_rps = float(b_req) / float(b_sec)
s_rps = float(s_req) / float(s_sec)
ok = int(s_req) - int(non2xx)
print(f"{store}\t{build}\t{c}\t{rnd}\t{b_rps:.0f}\t{s_rps:.0f}\t{s_rps / b_rps:.3f}\t{s_p99}\t{s_max}\t{b_p99}\t{ok}\t{stored}\t{err}")
PY
        tail -n 1 "$results"
    }
    if [ "$warm_up" -gt 0 ]; then
        measured="$seconds"
        seconds="$warm_up"
        for ports in "${bare_ports[*]}" "${service_ports[*]}" ${baseline_ports[@]:+"${baseline_ports[*]}"}; do
            # shellcheck disable=SC2086 # one word per port
            load 200 $ports >/dev/null
        done
        seconds="$measured"
        caught_up "${service_ports[@]}" ${baseline_ports[@]:+"${baseline_ports[@]}"}
    fi
    for round in $(seq 1 "$rounds"); do
        for c in $conns; do
            read -r b_req b_sec _ _ b_p99 _ < <(load "$c" "${bare_ports[@]}")
            # With a baseline, the two builds take turns at going first: a load leaves the machine some work (the
            # server's checkpoints, the disk's write-back) that slows whatever comes next.
            if [ -z "$baseline_dir" ]; then
                measure this svc1 "${service_ports[@]}"
            elif [ $((round % 2)) -eq 1 ]; then
                measure this svc1 "${service_ports[@]}"
                measure baseline old1 "${baseline_ports[@]}"
            else
                measure baseline old1 "${baseline_ports[@]}"
                measure this svc1 "${service_ports[@]}"
            fi
        done
    done

    echo "players among the events stored ($store): $(players_stored "$store" svc1)" | tee -a "$work/kill.txt"
    if [ "$kill_test" -eq 1 ]; then
        # A fresh start, so the count holds only this load; kill -9 of the first instance half-way.
        for i in $(seq 1 "$instances"); do
            eval "kill \$pid_svc$i"; eval "wait \$pid_svc$i" 2>/dev/null || true
        done
        if [ "$store" = postgres ]; then
            pg_psql -qAtc "TRUNCATE analytics_events"
        else
            rm -rf "$work/data-svc1"
        fi
        for i in $(seq 1 "$instances"); do start_service "svc$i" "${service_ports[$((i - 1))]}" "$store"; done
        caught_up "${service_ports[@]}"
        before="$(count_rows "$store" svc1)"
        sums="$(rollup_sums "$store" svc1)"
        (sleep $((seconds / 2)); kill -9 "$pid_svc1") &
        read -r k_req _ k_non2xx k_err _ _ < <(load 200 "${service_ports[@]}")
        # The killed instance starts again on its own data folder: what its journal holds beyond the store is
        # stored before it answers. The probe stores nothing.
        wait "$pid_svc1" 2>/dev/null || true
        probe_path=/api/timezone/Etc/UTC start_service svc1 "${service_ports[0]}" "$store"
        caught_up "${service_ports[@]}"
        stored=$(($(count_rows "$store" svc1) - before))
        echo "kill -9 during load ($store): 2xx answers seen $((k_req - k_non2xx)), stored $stored (counted after the killed instance restarted on its data folder), stored twice $(stored_twice "$store" svc1), connection errors $k_err; $(rollups_note "$store" "$sums")" \
            | tee -a "$work/kill.txt"
        if [ "$store" = postgres ]; then
            # The server crashes instead (an immediate stop: what it had not flushed is lost) and is back a second
            # later; the instances store again from their journals what it lost.
            pg_psql -qAtc "TRUNCATE analytics_events"
            caught_up "${service_ports[@]}"
            before="$(count_rows "$store" svc1)"
            sums="$(rollup_sums "$store" svc1)"
            (sleep $((seconds / 2)); pg_crash) &
            crash=$!
            read -r k_req _ k_non2xx k_err _ _ < <(load 200 "${service_ports[@]}")
            wait "$crash"
            caught_up "${service_ports[@]}"
            stored=$(($(count_rows "$store" svc1) - before))
            echo "server crash during load (postgres): 2xx answers seen $((k_req - k_non2xx)), stored $stored, stored twice $(stored_twice "$store" svc1), connection errors $k_err; $(rollups_note "$store" "$sums")" \
                | tee -a "$work/kill.txt"
        fi
    fi

    for i in $(seq 1 "$instances"); do
        eval "kill \$pid_svc$i \$pid_bare$i 2>/dev/null || true"
        if [ -n "$baseline_dir" ]; then eval "kill \$pid_old$i 2>/dev/null || true"; fi
    done
done

if [ -n "$pg_dir" ] && ! command -v pgbench >/dev/null 2>&1; then
    echo "no pgbench (Debian package postgresql-contrib): the server alone is not measured" >&2
elif [ -n "$pg_dir" ]; then
    # As many clients as the two instances hold batches in flight (4 each), with batches of about the size the
    # 50-connection load makes (8 rows) and the 1,000-connection load makes (80 rows).
    printf 'rows_per_commit\tclients\trows_per_s\tflushes_per_s\tms_per_flush\n' >"$work/server.tsv"
    for rows in 8 80; do
        pg_psql -qAtc "SELECT pg_stat_reset_shared('wal')" >/dev/null
        tps="$("${pin[@]}" pgbench -n -f bench/ingest/server-insert.sql -D rows="$rows" -c 8 -j 8 -T "$seconds" \
            -h "$pg_dir" -p "$pg_port" -U skyhaul postgres 2>&1 | awk '/^tps/ {print $3}')"
        read -r flushes flush_ms < <(pg_psql -AtF ' ' -c "SELECT wal_sync, wal_sync_time FROM pg_stat_wal")
        python3 -c 'import sys; rows, tps, sec, n, ms = sys.argv[1:]; n = max(int(n), 1)
print(f"{rows}\t8\t{float(tps or 0) * int(rows):.0f}\t{n / float(sec):.0f}\t{float(ms) / n:.3f}")' \
            "$rows" "$tps" "$seconds" "$flushes" "$flush_ms" >>"$work/server.tsv"
    done
fi

echo
echo "== all runs"
column -t -s $'\t' "$results"
echo
echo "== summary (ratio = service / bare req/s, same round; p99 of the service)"
python3 - "$results" <<'PY'
import csv, statistics, sys
rows = list(csv.DictReader(open(sys.argv[1]), delimiter="\t"))
keys = sorted({(r["store"], r["build"], int(r["conns"])) for r in rows}, key=lambda k: (k[0] != "sqlite", k[1] != "this", k[2]))
print(f"{'store':<9}{'build':<9}{'conns':>6}{'bare req/s med':>16}{'service req/s med':>19}{'ratio min':>11}{'ratio med':>11}{'p99 ms min':>12}{'p99 ms med':>12}{'2xx - stored max':>18}")
for store, build, c in keys:
    sel = [r for r in rows if r["store"] == store and r["build"] == build and int(r["conns"]) == c]
    ratio = [float(r["ratio"]) for r in sel]
    p99 = [float(r["service_p99_ms"]) for r in sel]
    gap = max(int(r["answers_2xx"]) - int(r["stored"]) for r in sel)
    med = lambda k: statistics.median(float(r[k]) for r in sel)
    print(f"{store:<9}{build:<9}{c:>6}{med('bare_rps'):>16.0f}{med('service_rps'):>19.0f}{min(ratio):>11.3f}{statistics.median(ratio):>11.3f}{min(p99):>12.1f}{statistics.median(p99):>12.1f}{gap:>18}")
for store, c in sorted({(k[0], k[2]) for k in keys if k[1] == "baseline"}):
    pairs = {}
    for r in rows:
        if r["store"] == store and int(r["conns"]) == c:
            pairs.setdefault(r["round"], {})[r["build"]] = float(r["service_rps"])
    gain = [p["this"] / p["baseline"] for p in pairs.values() if len(p) == 2]
    print(f"{store} {c} connections: this build / baseline req/s, same round: min {min(gain):.2f}, median {statistics.median(gain):.2f}")
PY
if [ -f "$work/wal.tsv" ]; then
    echo
    echo "== PostgreSQL: the server's WAL flushes during each load (flushing share: the time the server spent in them)"
    column -t -s $'\t' "$work/wal.tsv"
fi
if [ -f "$work/server.tsv" ]; then
    echo
    echo "== PostgreSQL alone (pgbench, bench/ingest/server-insert.sql, same table and indexes, ${seconds} s each)"
    column -t -s $'\t' "$work/server.tsv"
fi
if [ -f "$work/kill.txt" ]; then cat "$work/kill.txt"; fi

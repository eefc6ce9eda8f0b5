# The throwaway PostgreSQL server and its figures: WAL flushes per load, and the server alone under pgbench. Sourced
# by run.sh.

pg_dir=""
pg_psql() { psql "host=$pg_dir port=$pg_port user=skyhaul dbname=postgres" "$@"; }

# pg_start: the cluster, in a temporary folder of its own (the server's user must be able to reach it); sets pg_dir,
# pg_conn and pg_port.
pg_start() {
    pg_dir="$(mktemp -d /tmp/skyhaul-ingest-pg-XXXXXX)"
    # WAL buffers for a server that many clients commit to at once (the default, 1/32 of shared_buffers, is 4 MB,
    # which this intake fills in a few milliseconds): 7 % more events a second at 1,000 connections (median of six
    # rounds), as recommended in src/Backend/README.md.
    pg_conn="$(THROWAWAY_PG_SETTINGS="-c wal_buffers=64MB" tools/throwaway-postgres.sh start "$pg_dir")"
    if [ "$db_cores" -gt 0 ]; then
        pin_postgres
        echo "== PostgreSQL on cores $db_cpus, everything else on ${pin[2]}"
    fi
    pg_port="$(echo "$pg_conn" | sed -E 's/.*Port=([0-9]+).*/\1/')"
    # Timing of the WAL's writes and flushes, for the figures below; it changes nothing of what is written.
    pg_psql -qAtc "ALTER SYSTEM SET track_wal_io_timing = on" -c "SELECT pg_reload_conf()" >/dev/null
    pg_psql -qAtc "CREATE SCHEMA old" >/dev/null
    printf 'build\tconns\tround\tflushes_per_s\tms_per_flush\trows_per_flush\tflushing_share\n' >"$work/wal.tsv"
}

# pin_postgres: backends are forked by the server's first process and keep its cores.
pin_postgres() {
    local postmaster pid
    postmaster="$(head -n 1 "$pg_dir/data/postmaster.pid")"
    for pid in "$postmaster" $(pgrep -P "$postmaster"); do taskset -a -p -c "$db_cpus" "$pid" >/dev/null; done
}

pg_crash() {
    tools/throwaway-postgres.sh crash "$pg_dir"
    if [ "$db_cores" -gt 0 ]; then pin_postgres; fi
}

# wal_reset / wal_note BUILD SECONDS ROWS: the WAL flushes the server made during one load (PostgreSQL only), a row
# of wal.tsv for connection count $c and round $round.
wal_reset() { if [ "$store" = postgres ]; then pg_psql -qAtc "SELECT pg_stat_reset_shared('wal')" >/dev/null; fi; }
wal_note() {
    if [ "$store" != postgres ]; then return 0; fi
    local flushes flush_ms
    read -r flushes flush_ms < <(pg_psql -AtF ' ' -c "SELECT wal_sync, wal_sync_time FROM pg_stat_wal")
    python3 -c 'import sys; b, c, r, sec, rows, n, ms = sys.argv[1:]; n = max(int(n), 1)
print(f"{b}\t{c}\t{r}\t{n / float(sec):.0f}\t{float(ms) / n:.3f}\t{int(rows) / n:.1f}\t{float(ms) / 1000 / float(sec):.2f}")' \
        "$1" "$c" "$round" "$2" "$3" "$flushes" "$flush_ms" >>"$work/wal.tsv"
}

# server_alone: pgbench runs the intake's inserts, made on the server, into server.tsv.
server_alone() {
    if ! command -v pgbench >/dev/null 2>&1; then
        echo "no pgbench (Debian package postgresql-contrib): the server alone is not measured" >&2
        return 0
    fi
    local rows tps flushes flush_ms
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
}

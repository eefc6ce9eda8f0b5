# What the store holds after a load, read from either store. Sourced by run.sh.

# schema_of NAME: where an instance keeps its tables on PostgreSQL (the baseline's "old" instances apart).
schema_of() { if [[ "$1" == old* ]]; then echo old; else echo public; fi; }

# store_query STORE NAME SQL: the one value SQL reads from instance NAME's store.
store_query() {
    if [ "$1" = postgres ]; then
        pg_psql -qAtc "SET search_path = $(schema_of "$2"); $3"
    else
        python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute(sys.argv[2]).fetchone()[0])' "$work/data-$2/publisher.db" "$3"
    fi
}

# count_rows STORE NAME: the events stored.
count_rows() { store_query "$1" "$2" "SELECT count(*) FROM analytics_events"; }

# stored_twice STORE NAME: events stored more than once (every event of a load is told apart by its comment, or with
# the players' traffic by its session and time; the start-up probes have neither).
stored_twice() {
    local sql="SELECT count(comment) - count(DISTINCT comment) FROM analytics_events"
    if [ "$traffic" = players ]; then
        sql="SELECT count(session_uid) - count(DISTINCT session_uid || ' ' || created_at_utc) FROM analytics_events WHERE session_uid IS NOT NULL"
    fi
    store_query "$1" "$2" "$sql"
}

# rollup_sums STORE NAME: "rows per_day per_minute": the rows stored and what the per-day and per-minute rollups count
# of them ("- - -" for a build without rollups).
rollup_sums() {
    store_query "$1" "$2" "SELECT (SELECT count(*) FROM analytics_events) || ' ' || (SELECT coalesce(sum(events), 0) FROM rollup_days) || ' ' || (SELECT coalesce(sum(events), 0) FROM rollup_minutes)" \
        2>/dev/null || echo "- - -"
}

# rollups_note STORE BEFORE: how the rollups moved beside the rows since BEFORE (a rollup_sums line).
rollups_note() {
    local r0 d0 m0 r1 d1 m1
    read -r r0 d0 m0 <<<"$2"
    read -r r1 d1 m1 < <(rollup_sums "$1" svc1)
    if [ "$d1" = - ]; then echo "no rollups"; return 0; fi
    echo "rows +$((r1 - r0)), per-day rollups +$((d1 - d0)), per-minute rollups +$((m1 - m0))"
}

# players_stored STORE NAME: the distinct players (user_uid) among the events stored.
players_stored() { store_query "$1" "$2" "SELECT count(DISTINCT user_uid) FROM analytics_events"; }

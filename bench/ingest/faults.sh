# Failures during a load: a kill -9 of a service instance, and on PostgreSQL a crash of the server. Each prints the
# 2xx answers seen against the rows stored, into kill.txt as well. Sourced by run.sh.

# kill_during_load STORE: a fresh start, so the count holds only this load; kill -9 of the first instance half-way.
kill_during_load() {
    local store="$1" i before sums stored k_req k_non2xx k_err
    for i in $(seq 1 "$instances"); do
        kill "${pid_of[svc$i]}"; wait "${pid_of[svc$i]}" 2>/dev/null || true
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
    local killed="${pid_of[svc1]}"
    (sleep $((seconds / 2)); kill -9 "$killed") &
    read -r k_req _ k_non2xx k_err _ _ < <(load 200 "${service_ports[@]}")
    # The killed instance starts again on its own data folder: what its journal holds beyond the store is
    # stored before it answers. The probe stores nothing.
    wait "$killed" 2>/dev/null || true
    probe_path=/api/timezone/Etc/UTC start_service svc1 "${service_ports[0]}" "$store"
    caught_up "${service_ports[@]}"
    stored=$(($(count_rows "$store" svc1) - before))
    echo "kill -9 during load ($store): 2xx answers seen $((k_req - k_non2xx)), stored $stored (counted after the killed instance restarted on its data folder), stored twice $(stored_twice "$store" svc1), connection errors $k_err; $(rollups_note "$store" "$sums")" \
        | tee -a "$work/kill.txt"
}

# server_crash_during_load: the server crashes instead (an immediate stop: what it had not flushed is lost) and is
# back a second later; the instances store again from their journals what it lost.
server_crash_during_load() {
    local store=postgres before sums stored crash k_req k_non2xx k_err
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
}

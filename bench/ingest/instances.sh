# The programs under load: services, the baseline's and the bare endpoints, each started in the background with
# its output in $work/NAME.log. Sourced by run.sh.

# pids: every program started, for the clean-up; pid_of[NAME]: the one running as NAME now.
pids=()
declare -A pid_of=()

# pin_off_db_cores: with --db-cores, sets pin (the prefix that keeps a program off the database's cores) and
# db_cpus (the database's cores); without it pin stays empty.
pin=()
db_cpus=""
pin_off_db_cores() {
    if [ "$db_cores" -le 0 ]; then return 0; fi
    local cores
    cores="$(nproc)"
    if [ "$db_cores" -ge "$cores" ]; then echo "--db-cores must be less than the $cores cores" >&2; exit 2; fi
    pin=(taskset -c "0-$((cores - db_cores - 1))")
    db_cpus="$((cores - db_cores))-$((cores - 1))"
}

# wait_for PORT [PATH]: until something answers there (by default an event, which warms the intake up).
wait_for() {
    local path="${2:-/kesp/sendEvent/vorn/events?event=WARM_UP}"
    if ! bench_wait_for "http://127.0.0.1:$1$path"; then
        echo "nothing answers on port $1" >&2
        exit 1
    fi
}

# start_instance NAME PORT ARGS...: runs ARGS in the background as NAME; probe_path, when set, is what wait_for asks
# for.
start_instance() {
    local name="$1" port="$2"
    shift 2
    "${pin[@]}" "$@" >>"$work/$name.log" 2>&1 &
    pids+=($!)
    pid_of[$name]=$!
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

# start_targets STORE: the instances of one store (two of each on PostgreSQL, one on SQLite), on fresh ports kept in
# service_ports, baseline_ports and bare_ports; sets instances.
start_targets() {
    local store="$1" port i
    instances=1
    if [ "$store" = postgres ]; then instances=2; fi
    service_ports=() baseline_ports=() bare_ports=()
    for i in $(seq 1 "$instances"); do
        port="$(bench_free_port)"; start_service "svc$i" "$port" "$store"; service_ports+=("$port")
        if [ -n "$baseline_dir" ]; then
            port="$(bench_free_port)"; start_service "old$i" "$port" "$store" "$baseline_dir"; baseline_ports+=("$port")
        fi
        port="$(bench_free_port)"; start_instance "bare$i" "$port" dotnet "$work/bare/Skyhaul.IngestBare.dll" "$port"; bare_ports+=("$port")
    done
    echo "== $store: ${instances} service instance(s) on ${service_ports[*]}, baseline on ${baseline_ports[*]:-none}, bare on ${bare_ports[*]}"
}

# stop_targets: ends the instances that start_targets started.
stop_targets() {
    local i
    for i in $(seq 1 "$instances"); do
        kill "${pid_of[svc$i]}" "${pid_of[bare$i]}" 2>/dev/null || true
        if [ -n "$baseline_dir" ]; then kill "${pid_of[old$i]}" 2>/dev/null || true; fi
    done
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

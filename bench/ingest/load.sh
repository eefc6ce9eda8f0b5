# The loads: wrk against the bare endpoints and the services, and one row of results.tsv per service load. Sourced
# by run.sh.

# load CONNS PORT...: one wrk per port with an equal share of the connections, at once, for $seconds; prints
# "requests seconds non2xx errors p99_ms max_ms" summed (p99 and max: the worst of the wrk runs).
load() {
    local connections="$1"
    shift
    local share=$((connections / $#)) i=0 runs=() port run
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

# warm_up_targets: a load of --warm-up seconds on each target that is not counted (a fresh process compiles its
# code under load, a fresh server makes its WAL files).
warm_up_targets() {
    local measured="$seconds" ports
    seconds="$warm_up"
    for ports in "${bare_ports[*]}" "${service_ports[*]}" ${baseline_ports[@]:+"${baseline_ports[*]}"}; do
        # shellcheck disable=SC2086 # one word per port
        load 200 $ports >/dev/null
    done
    seconds="$measured"
    caught_up "${service_ports[@]}" ${baseline_ports[@]:+"${baseline_ports[@]}"}
}

# measure BUILD NAME PORTS...: one load of $c connections on the service instances named NAME1.., against the bare
# figures of the same round (b_req, b_sec, b_p99); appends a row to results.tsv and prints it.
measure() {
    local build="$1" name="$2" before stored s_req s_sec s_non2xx s_err s_p99 s_max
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

# measure_rounds: every round of every connection count: the bare endpoints, then the service (and the baseline).
measure_rounds() {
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
}

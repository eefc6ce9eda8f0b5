# The closing report: every run, the summary per store, build and connection count, and the PostgreSQL figures and
# failure runs when there were any. Sourced by run.sh.

report() {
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
}

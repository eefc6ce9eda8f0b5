#!/usr/bin/env python3
"""A PostgreSQL outage under a steady intake, on loopback.

    outage.py --port P --pg-stop CMD --pg-start CMD [--rate 1500] [--before 5] [--outage 15] [--after 10]

Sends --rate events a second (each on a kept-alive connection, 16 senders, 10 s time-out) for --before seconds,
then runs --pg-stop, keeps sending for --outage seconds while a list read and a dashboard read go out every second,
runs --pg-start and sends for --after seconds more. Prints, per phase, the answers by status, the slowest answer,
and the reads' statuses and longest time. Bounded in count and time.
"""
import argparse, collections, http.client, subprocess, threading, time, uuid

HOST = "127.0.0.1"


def sender(port, rate_each, stop, phase, results, lock):
    conn = None
    next_at = time.monotonic()
    while not stop.is_set():
        next_at += 1.0 / rate_each
        delay = next_at - time.monotonic()
        if delay > 0:
            time.sleep(delay)
        started = time.monotonic()
        try:
            if conn is None:
                conn = http.client.HTTPConnection(HOST, port, timeout=10)
            conn.request("GET", "/kesp/sendEvent/vorn/events?event=OUTAGE_LOAD&user_uid=" + uuid.uuid4().hex)
            response = conn.getresponse()
            response.read()
            status = response.status
            retry_after = response.getheader("Retry-After")
        except (OSError, http.client.HTTPException):
            status, retry_after = "error", None
            conn = None
        with lock:
            results.append((phase[0], status, time.monotonic() - started, retry_after))


def reader(port, stop, phase, reads, lock):
    while not stop.is_set():
        for path in ("/api/events?limit=1", "/api/dashboard/overview"):
            started = time.monotonic()
            try:
                conn = http.client.HTTPConnection(HOST, port, timeout=30)
                conn.request("GET", path)
                response = conn.getresponse()
                response.read()
                status = response.status
                conn.close()
            except (OSError, http.client.HTTPException):
                status = "timed out or failed"
            with lock:
                reads.append((phase[0], path, status, time.monotonic() - started))
        time.sleep(1)


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--port", type=int, required=True)
    p.add_argument("--pg-stop", required=True)
    p.add_argument("--pg-start", required=True)
    p.add_argument("--rate", type=float, default=1500)
    p.add_argument("--before", type=float, default=5)
    p.add_argument("--outage", type=float, default=15)
    p.add_argument("--after", type=float, default=10)
    a = p.parse_args()

    stop = threading.Event()
    lock = threading.Lock()
    phase = ["before"]
    results, reads = [], []
    threads = [threading.Thread(target=sender, args=(a.port, a.rate / 16, stop, phase, results, lock)) for _ in range(16)]
    threads.append(threading.Thread(target=reader, args=(a.port, stop, phase, reads, lock)))
    for t in threads:
        t.start()
    time.sleep(a.before)
    subprocess.run(a.pg_stop, shell=True, check=True)
    phase[0] = "outage"
    time.sleep(a.outage)
    phase[0] = "after"
    subprocess.run(a.pg_start, shell=True, check=True)
    time.sleep(a.after)
    stop.set()
    for t in threads:
        t.join(timeout=60)

    for name in ("before", "outage", "after"):
        rows = [r for r in results if r[0] == name]
        by = collections.Counter(r[1] for r in rows)
        slowest = max((r[2] for r in rows), default=0)
        waited = sum(1 for r in rows if r[2] > 1.0)
        retry = sorted({r[3] for r in rows if r[3]})
        print(f"{name}: {len(rows)} events sent, answers {dict(by)}, slowest {slowest:.2f} s, {waited} waited over 1 s, Retry-After {retry or 'none'}")
        for path in ("/api/events?limit=1", "/api/dashboard/overview"):
            r = [x for x in reads if x[0] == name and x[1] == path]
            if r:
                print(f"    {path}: {dict(collections.Counter(x[2] for x in r))}, longest {max(x[3] for x in r):.2f} s")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Idle-connection flood against a service on loopback, with a trickle of ordinary requests beside it.

    flood.py --port P --pid PID [--clients 2] [--sockets 9990] [--hold 30] [--trickle-every 0.1]

Starts --clients processes that each open --sockets TCP connections to 127.0.0.1:P and send nothing, holding them
for --hold seconds. Meanwhile a trickle sends an analytics event and, every fifth time, a dashboard page, each on a
new connection with a 5 s time-out. Prints what the trickle got (answered, refused, timed out, latency) while the
flood held its sockets, whether the service process PID was still alive after it, and whether it answered then.
Loopback only; bounded in count and time.
"""
import argparse, http.client, multiprocessing, os, resource, socket, statistics, sys, time, uuid

HOST = "127.0.0.1"


def raise_file_limit(wanted):
    soft, hard = resource.getrlimit(resource.RLIMIT_NOFILE)
    try:
        resource.setrlimit(resource.RLIMIT_NOFILE, (max(wanted, soft), max(wanted, hard)))
    except (ValueError, OSError):
        resource.setrlimit(resource.RLIMIT_NOFILE, (hard, hard))


def flood_client(port, count, hold, ready, opened):
    raise_file_limit(count + 256)
    sockets = []
    deadline = time.monotonic() + hold
    for _ in range(count):
        if time.monotonic() > deadline:
            break
        # One at a time, each connect waiting for the server's handshake: a burst of non-blocking connects would
        # overflow the listen backlog and leave most of them retrying, never reaching the server.
        s = socket.socket(socket.AF_INET, socket.SOCK_STREAM)
        s.settimeout(5.0)
        try:
            s.connect((HOST, port))
        except OSError:
            s.close()
            continue
        sockets.append(s)
    with opened.get_lock():
        opened.value += len(sockets)
    ready.release()
    time.sleep(max(0.0, deadline - time.monotonic()))
    for s in sockets:
        s.close()


def one_request(port, path, timeout=5.0):
    start = time.monotonic()
    try:
        conn = http.client.HTTPConnection(HOST, port, timeout=timeout)
        conn.request("GET", path, headers={"Connection": "close"})
        status = conn.getresponse().status
        conn.close()
        return ("answered", status, time.monotonic() - start)
    except socket.timeout:
        return ("timed out", None, time.monotonic() - start)
    except OSError:
        return ("refused", None, time.monotonic() - start)
    except http.client.HTTPException:
        return ("refused", None, time.monotonic() - start)


def event_path():
    return "/kesp/sendEvent/vorn/events?event=FLOOD_TRICKLE&user_uid=" + uuid.uuid4().hex


def alive(pid):
    try:
        os.kill(pid, 0)
        return True
    except OSError:
        return False


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--port", type=int, required=True)
    p.add_argument("--pid", type=int, required=True)
    p.add_argument("--clients", type=int, default=2)
    p.add_argument("--sockets", type=int, default=9990)
    p.add_argument("--hold", type=float, default=30.0)
    p.add_argument("--trickle-every", type=float, default=0.1)
    a = p.parse_args()

    ready = multiprocessing.Semaphore(0)
    opened = multiprocessing.Value("i", 0)
    clients = [multiprocessing.Process(target=flood_client, args=(a.port, a.sockets, a.hold, ready, opened)) for _ in range(a.clients)]
    flood_start = time.monotonic()
    for c in clients:
        c.start()
    results = []
    i = 0
    # The trickle runs from the flood's start until its sockets close.
    while any(c.is_alive() for c in clients) and time.monotonic() - flood_start < a.hold + 30:
        path = "/?range=1h" if i % 5 == 4 else event_path()
        kind = "dashboard" if i % 5 == 4 else "event"
        outcome, status, seconds = one_request(a.port, path)
        results.append((time.monotonic() - flood_start, kind, outcome, status, seconds))
        i += 1
        time.sleep(a.trickle_every)
    for c in clients:
        c.join(timeout=30)
    flood_seconds = time.monotonic() - flood_start

    after_alive = alive(a.pid)
    after = one_request(a.port, "/api/events?limit=1") if after_alive else ("dead", None, 0)

    print(f"flood: {a.clients} clients, {opened.value} idle sockets opened, held {a.hold:.0f} s (flood lasted {flood_seconds:.1f} s)")
    for kind in ("event", "dashboard"):
        rows = [r for r in results if r[1] == kind]
        ok = [r for r in rows if r[2] == "answered" and r[3] is not None and 200 <= r[3] < 300]
        other = [r for r in rows if r[2] == "answered" and not (200 <= r[3] < 300)]
        refused = [r for r in rows if r[2] == "refused"]
        timed = [r for r in rows if r[2] == "timed out"]
        lat = sorted(r[4] * 1000 for r in ok)
        lat_text = f", latency min {lat[0]:.1f} ms, median {statistics.median(lat):.1f} ms, max {lat[-1]:.1f} ms" if lat else ""
        first_ok = f", first 2xx at {ok[0][0]:.1f} s" if ok else ""
        print(f"trickle {kind}: {len(rows)} sent, {len(ok)} answered 2xx, {len(other)} other status, {len(refused)} refused or reset, {len(timed)} timed out{lat_text}{first_ok}")
    print(f"service process alive after the flood: {after_alive}; a list read after it: {after[0]} {after[1] or ''}")
    return 0 if after_alive and after[0] == "answered" else 1


if __name__ == "__main__":
    sys.exit(main())

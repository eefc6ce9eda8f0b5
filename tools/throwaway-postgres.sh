#!/usr/bin/env bash
# A throwaway PostgreSQL cluster in a folder of its own, reachable only through a unix socket in that folder.
#   throwaway-postgres.sh start DIR   initialises and starts it; prints the Npgsql connection string
#   throwaway-postgres.sh stop DIR    stops it and deletes DIR
#   throwaway-postgres.sh crash DIR   stops it at once, as a crash would (what it had not flushed is lost), and starts
#                                     it again with the same settings
# THROWAWAY_PG_SETTINGS may hold more server settings for the start, e.g. "-c wal_buffers=64MB".
# Trust authentication is safe here: there is no TCP listener and only the folder's owner reaches the socket.
# As root the server runs as the "postgres" user, since PostgreSQL refuses to run as root.
set -euo pipefail

command="${1:?start or stop}"
dir="${2:?folder}"
bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)"
if [ -z "$bin" ] && command -v pg_ctl >/dev/null 2>&1; then bin="$(dirname "$(command -v pg_ctl)")"; fi
if [ -z "$bin" ]; then
    echo "no PostgreSQL server binaries (Debian package postgresql)" >&2
    exit 1
fi

as_owner() {
    if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "$command" in
start)
    mkdir -p "$dir"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$dir"; fi
    chmod 700 "$dir"
    port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
    as_owner "$bin/initdb" -D "$dir/data" -U skyhaul -A trust -E UTF8 --no-locale --no-sync >"$dir/initdb.log" 2>&1 \
        || { cat "$dir/initdb.log" >&2; exit 1; }
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-c listen_addresses='' -k $dir -p $port -c max_connections=200 ${THROWAWAY_PG_SETTINGS:-}" start >/dev/null \
        || { cat "$dir/server.log" >&2; exit 1; }
    echo "Host=$dir;Port=$port;Username=skyhaul;Database=postgres"
    ;;
crash)
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -m immediate -w -t 60 restart >/dev/null \
        || { cat "$dir/server.log" >&2; exit 1; }
    ;;
stop)
    if [ -d "$dir/data" ]; then as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true; fi
    rm -rf "$dir"
    ;;
*)
    echo "usage: $0 start|stop|crash DIR" >&2
    exit 2
    ;;
esac

#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the store tests and the figures, run as the postgres user in a
# folder under /tmp (a folder under /root is refused), trusting local connections.
#   pg-cluster.sh start DIR PORT   prints the connection string
#   pg-cluster.sh stop DIR         stops the cluster by its own pid file and removes DIR
# The machine's own cluster, if any, is left alone.
set -euo pipefail
bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
[ -x "$bin/initdb" ] || { echo "PostgreSQL is not installed (Debian package postgresql)" >&2; exit 1; }
as_postgres() { if [ "$(id -un)" = postgres ]; then "$@"; else runuser -u postgres -- "$@"; fi; }
case "${1:-}" in
  start)
    dir="$2"; port="$3"
    mkdir -p "$dir"
    chown postgres "$dir"
    as_postgres "$bin/initdb" -A trust --no-sync -U postgres -D "$dir/data" >"$dir/initdb.log"
    as_postgres "$bin/pg_ctl" -w -D "$dir/data" -l "$dir/server.log" \
      -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null
    echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
    ;;
  stop)
    dir="$2"
    if [ -f "$dir/data/postmaster.pid" ]; then
      as_postgres "$bin/pg_ctl" -m fast -w -D "$dir/data" stop >/dev/null || true
    fi
    rm -rf "$dir"
    ;;
  *)
    echo "usage: $0 start DIR PORT | stop DIR" >&2
    exit 2
    ;;
esac

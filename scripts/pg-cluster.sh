#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on 127.0.0.1 for tests and benchmarks.
#   pg-cluster.sh start DIR [PORT] [fast]   initdb into DIR, start on PORT (default: a free one) and print
#                                           the connection string; "fast" turns off fsync (tests only)
#   pg-cluster.sh stop DIR                  stop the cluster and remove DIR
# Run as root, the server runs as the postgres user, which the Debian package creates.
set -euo pipefail

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
  echo "PostgreSQL server binaries not found (scripts/deps.sh installs postgresql)" >&2
  exit 1
fi

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

free_port() {
  local p
  for _ in $(seq 1 50); do
    p=$((20000 + RANDOM % 40000))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then echo "$p"; return; fi
  done
  echo "no free port found" >&2
  exit 1
}

case "${1:-}" in
  start)
    dir=${2:?directory}
    port=${3:-}
    mkdir -p "$dir"
    [ "$(id -u)" -eq 0 ] && chown postgres "$dir"
    as_owner "$bin/initdb" -D "$dir/data" -U orvane --auth=trust -E UTF8 --locale=C.UTF-8 --no-sync >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    extra=""
    [ "${4:-}" = "fast" ] && extra="-c fsync=off -c synchronous_commit=off -c full_page_writes=off"
    # a port that looked free may be taken by the time the server binds it: try another
    for attempt in 1 2 3 4 5; do
      p=${port:-$(free_port)}
      if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
           -o "-c listen_addresses=127.0.0.1 -p $p -k $dir -c max_connections=300 -c shared_buffers=128MB $extra" start >/dev/null; then
        echo "Host=127.0.0.1;Port=$p;Username=orvane;Database=postgres"
        exit 0
      fi
      [ -n "$port" ] && break
    done
    cat "$dir/server.log" >&2
    exit 1
    ;;
  stop)
    dir=${2:?directory}
    if [ -f "$dir/data/postmaster.pid" ]; then
      as_owner "$bin/pg_ctl" -D "$dir/data" -m immediate -w stop >/dev/null 2>&1 || true
    fi
    rm -rf "$dir"
    ;;
  *)
    echo "usage: $0 start DIR [PORT] [fast] | stop DIR" >&2
    exit 2
    ;;
esac

#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster for the house-ad server's tests: a temporary folder,
# loopback only, a free port, run as the postgres user (initdb refuses root). Source it, then
# call pg_throwaway_start (it exports NUVO_TEST_POSTGRES) and pg_throwaway_stop.
pg_bin() {
  local d
  d=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  [ -n "$d" ] && echo "$d"
}

pg_throwaway_start() {
  local bin port
  bin=$(pg_bin) || { echo "ci: no PostgreSQL server installed; its tests will skip"; return 0; }
  PG_THROWAWAY_DIR=$(mktemp -d /tmp/nuvo-pg.XXXXXX)
  chown postgres:postgres "$PG_THROWAWAY_DIR"
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
  # Trust on loopback only: the cluster lives for this run, holds test data and listens nowhere else.
  runuser -u postgres -- "$bin/initdb" -D "$PG_THROWAWAY_DIR/data" -U postgres -A trust --no-instructions >/dev/null
  runuser -u postgres -- "$bin/pg_ctl" -D "$PG_THROWAWAY_DIR/data" -l "$PG_THROWAWAY_DIR/log" -w \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $PG_THROWAWAY_DIR -c fsync=off -c max_connections=200" start >/dev/null
  export NUVO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true"
  echo "ci: throwaway PostgreSQL on 127.0.0.1:$port"
}

pg_throwaway_stop() {
  local bin
  [ -n "${PG_THROWAWAY_DIR:-}" ] || return 0
  bin=$(pg_bin) && runuser -u postgres -- "$bin/pg_ctl" -D "$PG_THROWAWAY_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$PG_THROWAWAY_DIR"
  PG_THROWAWAY_DIR=
  unset NUVO_TEST_POSTGRES
}

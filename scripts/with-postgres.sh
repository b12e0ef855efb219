#!/usr/bin/env bash
# Runs a command with RUMMYNINE_TEST_POSTGRES pointing at a private PostgreSQL cluster on 127.0.0.1,
# installing Debian's server package when it is missing. The cluster is removed afterwards.
set -euo pipefail
SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
  echo "Installing PostgreSQL server"
  $SUDO apt-get update -qq && $SUDO DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql
fi
PGBIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
PGDATA=$(mktemp -d /tmp/rn-pg.XXXXXX)
as_pg() {
  if [ "$(id -u)" -eq 0 ]; then chown -R postgres "$PGDATA"; runuser -u postgres -- "$@"; else "$@"; fi
}
cleanup() { as_pg "$PGBIN/pg_ctl" -D "$PGDATA" -m immediate stop >/dev/null 2>&1 || true; rm -rf "$PGDATA"; }
trap cleanup EXIT
as_pg "$PGBIN/initdb" -D "$PGDATA" -A trust -U rn >/dev/null
# Several test runs may share this machine: without RN_PG_PORT, try random ports until one is free.
started=""
for attempt in 1 2 3 4 5 6 7 8; do
  PORT=${RN_PG_PORT:-$((20000 + RANDOM % 40000))}
  (echo >"/dev/tcp/127.0.0.1/$PORT") 2>/dev/null && continue
  if as_pg "$PGBIN/pg_ctl" -D "$PGDATA" -l "$PGDATA/server.log" -w \
      -o "-p $PORT -k $PGDATA -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=400" start >/dev/null; then
    started=1; break
  fi
  [ -n "${RN_PG_PORT:-}" ] && break
done
if [ -z "$started" ]; then echo "PostgreSQL did not start:"; cat "$PGDATA/server.log"; exit 1; fi
export RUMMYNINE_TEST_POSTGRES="Host=127.0.0.1;Port=$PORT;Username=rn"
"$@"

#!/usr/bin/env bash
# Runs a command with RUMMYNINE_TEST_POSTGRES pointing at a private PostgreSQL cluster on 127.0.0.1,
# installing Debian's server package when it is missing. The cluster is removed afterwards.
set -euo pipefail
SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
  echo "Installing PostgreSQL server"
  $SUDO apt-get update -qq && $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql
fi
PGBIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
# Under /tmp (not TMPDIR, which may sit in a private home) so that the postgres user can reach it.
PGDATA=$(mktemp -d /tmp/rn-pg.XXXXXX)
PGLOG="$PGDATA.log"
# Seconds the server may take to accept connections: pg_ctl's default minute is too short on a busy machine.
PG_START_SECONDS=${RN_PG_START_SECONDS:-180}
as_pg() {
  # From the cluster's own folder: the checkout may sit where only its owner can enter.
  if [ "$(id -u)" -eq 0 ]; then (cd "$PGDATA" && runuser -u postgres -- "$@"); else (cd "$PGDATA" && "$@"); fi
}
cleanup() { as_pg "$PGBIN/pg_ctl" -D "$PGDATA" -m immediate stop >/dev/null 2>&1 || true; rm -rf "$PGDATA" "$PGLOG"; }
trap cleanup EXIT
if [ "$(id -u)" -eq 0 ]; then touch "$PGLOG"; chown postgres "$PGDATA" "$PGLOG"; fi
if ! as_pg "$PGBIN/initdb" -D "$PGDATA" -A trust -U rn >"$PGLOG" 2>&1; then
  echo "PostgreSQL's initdb failed:"; cat "$PGLOG"; exit 1
fi
# Several test runs may share this machine: without RN_PG_PORT, try random ports until one is free.
started=""
for attempt in 1 2 3 4 5 6 7 8; do
  PORT=${RN_PG_PORT:-$((20000 + RANDOM % 40000))}
  (echo >"/dev/tcp/127.0.0.1/$PORT") 2>/dev/null && continue
  if as_pg "$PGBIN/pg_ctl" -D "$PGDATA" -l "$PGLOG" -w -t "$PG_START_SECONDS" \
      -o "-p $PORT -k $PGDATA -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=400" start >/dev/null; then
    started=1; break
  fi
  # Only a port taken in between is worth another try; anything else is in the log.
  grep -q "could not bind" "$PGLOG" || break
  [ -n "${RN_PG_PORT:-}" ] && break
done
if [ -z "$started" ]; then echo "PostgreSQL did not start (it may take ${PG_START_SECONDS} s); its log says why:"; cat "$PGLOG"; exit 1; fi
export RUMMYNINE_TEST_POSTGRES="Host=127.0.0.1;Port=$PORT;Username=rn"
"$@"

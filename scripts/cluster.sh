#!/usr/bin/env bash
# A local trial of the server as a cluster: a throw-away PostgreSQL (accounts), a throw-away Redis (silo
# membership, SignalR backplane, guest sessions, request limits) and N server processes, all on 127.0.0.1.
#
#   bash scripts/cluster.sh [--servers N] [--port P] [-- extra server settings...]
#
# Server i listens on http://127.0.0.1:(P+i) (P defaults to 5180); the addresses are printed and written to
# $RN_CLUSTER_URLS when set. Extra settings go to every server, e.g. -- --Rooms:MessagesPerSecond=100000.
#
# A server that stops (killed, crashed) does not stop the others: the script says so and prints the command that
# starts it again on the same address (bash WORK/start-server-I), so a failover can be watched and undone. Each
# server's pid is in WORK/server-I.pid, so `kill -9 $(cat WORK/server-1.pid)` kills one.
# To stop ALL of it: Ctrl-C, or `kill PID` with the script's own pid (printed at the start); that stops every
# server (restarted ones too), then Redis and PostgreSQL, and removes WORK.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() { sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; }
servers=2
port=5180
extra=()
while [ $# -gt 0 ]; do
  case "$1" in
    --servers) servers="$2"; shift 2 ;;
    --port) port="$2"; shift 2 ;;
    -h|--help) usage; exit 0 ;;
    --) shift; extra=("$@"); break ;;
    *) echo "unknown option $1"; usage; exit 2 ;;
  esac
done

SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
need=()
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing ${need[*]}"
  $SUDO apt-get update -qq && $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}"
fi

# One process here may hold 20,000 open files at most: take all of it, every connection is one.
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true

work=$(mktemp -d /tmp/rn-cluster.XXXXXX)
chmod 711 "$work"
redis_pid=""
PGBIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
as_pg() {
  if [ "$(id -u)" -eq 0 ]; then chown -R postgres "$work/pg"; runuser -u postgres -- "$@"; else "$@"; fi
}
server_pid() { cat "$work/server-$1.pid" 2>/dev/null || true; }
# Servers first (while Redis still holds the membership they leave), each given 15 s, then Redis and PostgreSQL.
stop_all() {
  trap '' INT TERM
  trap - EXIT
  pids=()
  for i in $(seq 0 $((servers - 1))); do p=$(server_pid "$i"); [ -n "$p" ] && pids+=("$p"); done
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for _ in $(seq 1 150); do
    alive=""
    for pid in "${pids[@]}"; do kill -0 "$pid" 2>/dev/null && alive=1; done
    [ -z "$alive" ] && break
    sleep 0.1
  done
  for pid in "${pids[@]}"; do kill -KILL "$pid" 2>/dev/null || true; done
  [ -n "$redis_pid" ] && { kill "$redis_pid" 2>/dev/null || true; wait "$redis_pid" 2>/dev/null || true; }
  [ -d "$work/pg" ] && as_pg "$PGBIN/pg_ctl" -D "$work/pg" -m immediate stop >/dev/null 2>&1 || true
  rm -rf "$work"
  echo "cluster stopped"
}
trap stop_all EXIT
trap 'exit 0' INT TERM

free_port() {
  local p
  for _ in $(seq 1 50); do
    p=$((20000 + RANDOM % 12000))
    (echo >"/dev/tcp/127.0.0.1/$p") 2>/dev/null || { echo "$p"; return; }
  done
  echo "no free port found" >&2; exit 1
}

mkdir -p "$work/pg"
as_pg "$PGBIN/initdb" -D "$work/pg" -A trust -U rn >/dev/null
pg_port=$(free_port)
as_pg "$PGBIN/pg_ctl" -D "$work/pg" -l "$work/pg/server.log" -w \
  -o "-p $pg_port -k $work/pg -c listen_addresses=127.0.0.1 -c max_connections=400" start >/dev/null
echo "PostgreSQL on 127.0.0.1:$pg_port"

redis_port=$(free_port)
redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no --daemonize no \
  --dir "$work" --logfile "$work/redis.log" &
redis_pid=$!
for _ in $(seq 1 100); do (echo >"/dev/tcp/127.0.0.1/$redis_port") 2>/dev/null && break; sleep 0.1; done
echo "Redis on 127.0.0.1:$redis_port"

dotnet build -c Release src/RummyNine.Server -v q -nologo >/dev/null
dll=$(pwd)/src/RummyNine.Server/bin/Release/net10.0/RummyNine.Server.dll
# One start script per server, so a stopped one can be started again on its own address, with its own log (appended).
write_start_script() {
  local i=$1 url=$2 file="$work/start-server-$i"
  {
    echo '#!/usr/bin/env bash'
    echo "ulimit -n \"\$(ulimit -Hn)\" 2>/dev/null || true"
    printf 'ConnectionStrings__Accounts=%q Cluster__Redis=%q \\\n' "Host=127.0.0.1;Port=$pg_port;Username=rn;Database=rummynine" "127.0.0.1:$redis_port"
    printf '  dotnet %q --urls %q --data-dir %q --Orleans:AdvertisedAddress=127.0.0.1 --Orleans:ClusterId=trial' "$dll" "$url" "$work/server$i"
    for e in "${extra[@]}"; do printf ' %q' "$e"; done
    printf ' >>%q 2>&1 &\n' "$work/server$i.log"
    printf 'echo $! >%q\n' "$work/server-$i.pid"
    printf 'echo "server %s starting on %s (pid $!, log %s)"\n' "$i" "$url" "$work/server$i.log"
  } >"$file"
  chmod 700 "$file"
}
urls=()
for i in $(seq 0 $((servers - 1))); do
  url="http://127.0.0.1:$((port + i))"
  if (echo >"/dev/tcp/127.0.0.1/$((port + i))") 2>/dev/null; then echo "port $((port + i)) is taken: choose another with --port"; exit 1; fi
  write_start_script "$i" "$url"
  bash "$work/start-server-$i" >/dev/null
  # The first server creates the accounts database; the others start once it answers.
  for _ in $(seq 1 300); do
    curl -fsS "$url/health" >/dev/null 2>&1 && break
    kill -0 "$(server_pid "$i")" 2>/dev/null || { echo "server $i stopped:"; cat "$work/server$i.log"; exit 1; }
    sleep 0.1
  done
  curl -fsS "$url/health" >/dev/null || { echo "server $i did not answer:"; tail -20 "$work/server$i.log"; exit 1; }
  urls+=("$url")
  echo "server $i on $url (pid $(server_pid "$i"), log $work/server$i.log)"
done
[ -n "${RN_CLUSTER_URLS:-}" ] && (IFS=,; echo "${urls[*]}") >"$RN_CLUSTER_URLS"
echo "cluster ready: $(IFS=,; echo "${urls[*]}")"
echo "stop everything with Ctrl-C or: kill $$"

# Watch: a server that stops is reported (the others keep running) and reported again once it is back.
declare -A down=()
redis_down=""
while true; do
  for i in $(seq 0 $((servers - 1))); do
    pid=$(server_pid "$i")
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
      [ -n "${down[$i]:-}" ] && { echo "server $i is running again (pid $pid)"; unset "down[$i]"; }
    elif [ -z "${down[$i]:-}" ]; then
      down[$i]=1
      echo "server $i (pid ${pid:-?}) stopped; the others keep running. Start it again with: bash $work/start-server-$i"
    fi
  done
  if [ -z "$redis_down" ] && ! kill -0 "$redis_pid" 2>/dev/null; then
    redis_down=1
    echo "Redis stopped: the servers cannot reach each other any more (Ctrl-C stops everything)"
  fi
  sleep 1
done

#!/usr/bin/env bash
# A soak of the local trial cluster (scripts/cluster.sh): online matches of computer-played tables across two server
# processes for a while, one process killed in the middle and started again, then a summary: every table's result,
# both servers' resident memory over time, and the error lines of both logs.
#
#   bash scripts/cluster-soak.sh [--rooms N] [--minutes M] [--kill-at S] [--port P] [--type single|tournament]
#
# Defaults: 100 rooms (two game clients and two computer players each), 12 minutes, port 5280, tournaments. Server 1
# is killed (SIGKILL) S seconds in (half the time by default; the first matches are in play about 100 s in) and started
# again 30 s later. Every game client is a whole headless game (about
# 8 MB and a share of a core each), so the rooms one machine can hold depend on its memory and cores.
set -euo pipefail
cd "$(dirname "$0")/.."

rooms=100; minutes=12; port=5280; type=tournament; kill_at=""
while [ $# -gt 0 ]; do
  case "$1" in
    --rooms) rooms="$2"; shift 2 ;;
    --minutes) minutes="$2"; shift 2 ;;
    --kill-at) kill_at="$2"; shift 2 ;;
    --port) port="$2"; shift 2 ;;
    --type) type="$2"; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option $1"; exit 2 ;;
  esac
done

out=$(mktemp -d /tmp/rn-soak.XXXXXX)
urls_file="$out/urls"
dotnet build -c Release src/RummyNine.Cli -v q -nologo >/dev/null
RN_CLUSTER_URLS="$urls_file" bash scripts/cluster.sh --servers 2 --port "$port" -- \
  --Accounts:AuthRequestsPerMinutePerAddress=0 --Accounts:RegistrationsPerHourPerAddress=0 >"$out/cluster.log" 2>&1 &
cluster=$!
trap 'kill $cluster 2>/dev/null || true; wait $cluster 2>/dev/null || true' EXIT
for _ in $(seq 1 600); do [ -s "$urls_file" ] && break; kill -0 $cluster 2>/dev/null || { cat "$out/cluster.log"; exit 1; }; sleep 0.5; done
[ -s "$urls_file" ] || { echo "the cluster did not start"; cat "$out/cluster.log"; exit 1; }
work=$(sed -n 's/.*(pid [0-9]*, log \(.*\)\/server0.log)/\1/p' "$out/cluster.log" | head -n 1)
urls=$(cat "$urls_file")
echo "cluster $urls (files in $work); results in $out"

rss() { local p; p=$(cat "$work/server-$1.pid" 2>/dev/null) && awk '/VmRSS/ {print $2 * 1024}' "/proc/$p/status" 2>/dev/null || echo 0; }
(
  echo "seconds,server0_bytes,server1_bytes,load1"
  start=$(date +%s)
  while true; do
    echo "$(( $(date +%s) - start )),$(rss 0),$(rss 1),$(cut -d' ' -f1 /proc/loadavg)"
    sleep 10
  done
) >"$out/memory.csv" &
sampler=$!

src/RummyNine.Cli/bin/Release/net10.0/rummynine online --server "$urls" --rooms "$rooms" --humans 2 --bots 2 --matches 1000 \
  --type "$type" >"$out/online.log" 2>&1 &
online=$!
kill_at=${kill_at:-$(( minutes * 30 ))}
sleep "$kill_at"
echo "$(date -u +%T) killing server 1 (pid $(cat "$work/server-1.pid"))"
kill -KILL "$(cat "$work/server-1.pid")"
sleep 30
echo "$(date -u +%T) starting server 1 again"
bash "$work/start-server-1" >/dev/null
sleep $(( minutes * 60 - kill_at - 30 ))
# Stopping the command ends the matches being played; their tables so far are compared all the same.
kill -TERM "$online" 2>/dev/null || true
wait "$online" || true
kill "$sampler" 2>/dev/null || true

echo "--- tables"
grep -cE "all tables equal" "$out/online.log" | sed 's/^/equal: /'
grep -E "DIFFER|STUCK|failed" "$out/online.log" | head -20 || true
sed -n 's/.*: \([0-9]*\) seat(s) came back.*, \([0-9]*\) lost the table.*/\1 \2/p' "$out/online.log" |
  awk '{c += $1; l += $2} END {print "seats that came back: " c + 0 ", clients that lost their table: " l + 0}'
echo "--- memory (MB, every 10 s; server 1 killed at $kill_at s, started again at $(( kill_at + 30 )) s)"
awk -F, 'NR > 1 {printf "%s s: %d %d (load %s)\n", $1, $2/1e6, $3/1e6, $4}' "$out/memory.csv"
echo "--- error lines (fail/crit) of each server"
for i in 0 1; do
  echo "server $i: $(grep -cE '^(fail|crit):' "$work/server$i.log" || true) in all, by category:"
  grep -E '^(fail|crit):' "$work/server$i.log" | sort | uniq -c | sort -rn | head -10 || true
done
cp "$work"/server*.log "$out/" 2>/dev/null || true
echo "logs and figures kept in $out"

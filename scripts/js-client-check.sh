#!/usr/bin/env bash
# The official SignalR JavaScript client against the server: installs the client (npm ci, from the lock file),
# starts the built server on a free loopback port with a throw-away data folder, runs tests/js-client against it,
# and stops the server. Needs the Release build (scripts/test.sh builds first).
set -euo pipefail
cd "$(dirname "$0")/.."

server_dll=src/RummyNine.Server/bin/Release/net10.0/RummyNine.Server.dll
[ -f "$server_dll" ] || { echo "Build first: dotnet build RummyNine.sln -c Release"; exit 1; }
command -v node >/dev/null || { echo "node is not installed"; exit 1; }

(cd tests/js-client && npm ci --no-audit --no-fund --loglevel=error)

data=$(mktemp -d)
log="$data/server.log"
dotnet "$server_dll" --urls http://127.0.0.1:0 --data-dir "$data" >"$log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; rm -rf "$data"' EXIT

address=""
for _ in $(seq 1 600); do
  address=$(grep -o 'Now listening on: http://127\.0\.0\.1:[0-9]*' "$log" | head -1 | sed 's/Now listening on: //' || true)
  [ -n "$address" ] && break
  kill -0 "$server" 2>/dev/null || { echo "The server ended before listening:"; cat "$log"; exit 1; }
  sleep 0.1
done
[ -n "$address" ] || { echo "The server did not listen within a minute:"; cat "$log"; exit 1; }

if ! (cd tests/js-client && node client-check.mjs "$address"); then
  echo "--- server log"; tail -50 "$log"; exit 1
fi

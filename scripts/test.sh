#!/usr/bin/env bash
# Runs every test of the solution on a fresh Debian machine with the .NET SDK.
# Installs the few system packages the window tests need (software GL through EGL/Mesa).
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
# xvfb and xdotool: the window test that drags a card with real X pointer events under a virtual screen.
# redis-server and postgresql: the cluster tests start throw-away ones of their own on loopback ports.
for pkg in libegl1 libegl-mesa0 libgl1-mesa-dri libgles2 xvfb xdotool redis-server postgresql; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
# node and npm: the official SignalR JavaScript client's check against the server (scripts/js-client-check.sh).
command -v node >/dev/null && command -v npm >/dev/null || need+=(nodejs npm)
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing system packages: ${need[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq && $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}"
fi

# Sound tests and the window test run without a sound device or display.
export ALSOFT_DRIVERS=null
export SDL_AUDIODRIVER=dummy
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build RummyNine.sln -c Release
# A few seconds: a web or mobile client could speak to the same hubs.
bash scripts/js-client-check.sh
# The account service also runs on PostgreSQL: the tests of its servers (AccountTestServer, which takes the database
# from RUMMYNINE_TEST_POSTGRES) run again against a throw-away local cluster, beside the main run; their output
# follows it. The room, lobby and operations tests start their servers on SQLite whatever is set (a new folder of
# such tests only runs twice until it is named here), and the cluster tests run on PostgreSQL of their own already.
pg_log=$(mktemp)
bash scripts/with-postgres.sh dotnet test tests/RummyNine.Server.Tests -c Release --no-build \
  --filter "FullyQualifiedName!~RummyNine.Server.Tests.Cluster&FullyQualifiedName!~RummyNine.Server.Tests.Rooms&FullyQualifiedName!~RummyNine.Server.Tests.Lobby&FullyQualifiedName!~RummyNine.Server.Tests.Operations" \
  >"$pg_log" 2>&1 &
pg_run=$!
trap 'kill "$pg_run" 2>/dev/null || true; rm -f "$pg_log"' EXIT

# The metrics tests need a process without other servers (the exporter hears every meter of the server's names in
# the process): they run in one of their own beside the main run, instead of alone after it.
metrics_filter="FullyQualifiedName~RummyNine.Server.Tests.Operations.ServerMetricsTests"
metrics_log=$(mktemp)
dotnet test tests/RummyNine.Server.Tests -c Release --no-build --logger "console;verbosity=normal" --filter "$metrics_filter" \
  >"$metrics_log" 2>&1 &
metrics_run=$!
trap 'kill "$pg_run" "$metrics_run" 2>/dev/null || true; rm -f "$pg_log" "$metrics_log"' EXIT

main=0
dotnet test RummyNine.sln -c Release --no-build --logger "console;verbosity=normal" --filter "FullyQualifiedName!~RummyNine.Server.Tests.Operations.ServerMetricsTests" \
  -- RunConfiguration.TestSessionTimeout=1200000 || main=$?
on_metrics=0
wait "$metrics_run" || on_metrics=$?
echo "--- The metrics tests, in a process of their own:"
cat "$metrics_log"
on_postgres=0
wait "$pg_run" || on_postgres=$?
echo "--- The account service's tests on PostgreSQL:"
cat "$pg_log"
[ "$main" -eq 0 ] || { echo "The test run failed."; exit "$main"; }
[ "$on_metrics" -eq 0 ] || { echo "The metrics tests failed."; exit "$on_metrics"; }
[ "$on_postgres" -eq 0 ] || { echo "The tests on PostgreSQL failed."; exit "$on_postgres"; }

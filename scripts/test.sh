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
dotnet test RummyNine.sln -c Release --no-build --logger "console;verbosity=normal" -- RunConfiguration.TestSessionTimeout=1200000

# The account service also runs on PostgreSQL: repeat the tests of its servers (AccountTestServer, which takes the
# database from RUMMYNINE_TEST_POSTGRES) against a throw-away local cluster. The room and lobby tests start their
# servers on SQLite whatever is set, and the cluster tests already ran on their own PostgreSQL.
bash scripts/with-postgres.sh dotnet test tests/RummyNine.Server.Tests -c Release --no-build \
  --filter "FullyQualifiedName!~RummyNine.Server.Tests.Cluster&FullyQualifiedName!~RummyNine.Server.Tests.Rooms&FullyQualifiedName!~RummyNine.Server.Tests.Lobby"

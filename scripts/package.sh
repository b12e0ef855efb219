#!/usr/bin/env bash
# Packaged builds for players and operators, self-contained (no .NET needed where they run):
#   rummynine-linux-x64.tar.gz   the game, with a .desktop file and the icon
#   rummynine-win-x64.zip        the game, with the icon
#   rummynine-osx-x64.app.tar.gz the game as an app bundle (tar keeps the executable bits a zip made here would lose)
#   rummynine-server-linux-x64.tar.gz  the server
# and checks each: the Linux game is unpacked into an empty folder and started once under a virtual screen, with no
# .NET on its PATH, to its start screen (a screenshot that must show it); the server is unpacked and started until it
# answers /health; the Windows and macOS packages, which cannot run here, are checked for their files.
# Usage: scripts/package.sh [OUT]   (default out/packages). Takes a few minutes; not part of scripts/test.sh.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=$(realpath -m "${1:-out/packages}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

need=()
for pkg in xvfb imagemagick zip unzip file curl libegl1 libegl-mesa0 libgl1-mesa-dri; do dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg"); done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq && $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}"
fi

step() { echo "== $*"; }
fail() { echo "package.sh: $*" >&2; exit 1; }

publish() { # project rid folder
  dotnet publish "$1" -c Release -r "$2" --self-contained -p:DebugType=none -o "$3" -v quiet -nologo >"$work/publish-$2.log" 2>&1 \
    || { cat "$work/publish-$2.log"; fail "publishing $1 for $2 failed"; }
}

step "icon"
dotnet build src/RummyNine.Cli -c Release -v quiet -nologo >/dev/null
dotnet src/RummyNine.Cli/bin/Release/net10.0/rummynine.dll icon --out "$work/icon" >/dev/null
for f in rummynine.png rummynine.ico rummynine.icns; do [ -s "$work/icon/$f" ] || fail "no $f"; done

# ---- Linux ----
step "linux-x64"
linux="$work/linux/RummyNine"
publish src/RummyNine.Desktop linux-x64 "$linux"
cp "$work/icon/rummynine.png" "$linux/rummynine.png"
# %k is where the .desktop file lies: the entry starts the game beside it, wherever the folder was unpacked.
cat >"$linux/rummynine.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=RummyNine
Comment=A rummy card game
Exec=sh -c 'cd "$(dirname "%k")" && exec ./RummyNine.Desktop'
Icon=rummynine
Terminal=false
Categories=Game;CardGame;
DESKTOP
cat >"$linux/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds RummyNine to the desktop's application menu, starting it from this folder.
here=$(cd "$(dirname "$0")" && pwd)
mkdir -p "$HOME/.local/share/applications" "$HOME/.local/share/icons/hicolor/256x256/apps"
cp "$here/rummynine.png" "$HOME/.local/share/icons/hicolor/256x256/apps/rummynine.png"
sed "s|^Exec=.*|Exec=\"$here/RummyNine.Desktop\"|" "$here/rummynine.desktop" >"$HOME/.local/share/applications/rummynine.desktop"
echo "Added to the application menu."
INSTALL
chmod +x "$linux/RummyNine.Desktop" "$linux/install-desktop-entry.sh"
tar -C "$work/linux" -czf "$out/rummynine-linux-x64.tar.gz" RummyNine

step "linux-x64: started once from an unpacked copy"
trial="$work/trial"
mkdir -p "$trial/home"
tar -C "$trial" -xzf "$out/rummynine-linux-x64.tar.gz"
shot="$trial/start-screen.png"
# A clean environment: no .NET on the PATH, a fresh home (no saved player), no sound device.
if ! (cd "$trial/RummyNine" && env -i HOME="$trial/home" PATH=/usr/bin:/bin ALSOFT_DRIVERS=null LANG=C.UTF-8 \
      timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" ./RummyNine.Desktop --screenshot "$shot" --frames 60 >"$trial/run.log" 2>&1); then
  cat "$trial/run.log"; fail "the unpacked Linux build did not run"
fi
[ -s "$shot" ] || { cat "$trial/run.log"; fail "the unpacked Linux build saved no screenshot"; }
size=$(identify -format '%wx%h' "$shot")
colours=$(identify -format '%k' "$shot")
[ "$size" = "1280x720" ] || fail "the start screen is $size, not 1280x720"
# An empty or failed frame has a handful of colours; the start screen, with its text and buttons, has hundreds.
[ "$colours" -ge 200 ] || fail "the start screen looks empty ($colours colours)"
cp "$shot" "$out/linux-start-screen.png"
echo "started: $size, $colours colours (out: linux-start-screen.png)"

# ---- Windows ----
step "win-x64"
win="$work/win/RummyNine"
publish src/RummyNine.Desktop win-x64 "$win"
cp "$work/icon/rummynine.ico" "$win/rummynine.ico"
for f in RummyNine.Desktop.exe RummyNine.Desktop.dll coreclr.dll hostfxr.dll SDL2.dll openal.dll rummynine.ico; do
  [ -s "$win/$f" ] || fail "the Windows build lacks $f"
done
[ -s "$win/Microsoft.AspNetCore.dll" ] || fail "the Windows build lacks the server's framework"
rm -f "$out/rummynine-win-x64.zip"
(cd "$work/win" && zip -qr9 "$out/rummynine-win-x64.zip" RummyNine)
# Listed first, then searched: grep -q stopping early would make the listing fail under pipefail.
listing=$(unzip -l "$out/rummynine-win-x64.zip")
grep -q 'RummyNine/RummyNine.Desktop.exe' <<<"$listing" || fail "the zip lacks the game"

# ---- macOS ----
step "osx-x64"
app="$work/mac/RummyNine.app"
publish src/RummyNine.Desktop osx-x64 "$app/Contents/MacOS"
mkdir -p "$app/Contents/Resources"
cp "$work/icon/rummynine.icns" "$app/Contents/Resources/rummynine.icns"
version=$(git describe --tags --always 2>/dev/null || echo 1.0)
cat >"$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>RummyNine</string>
  <key>CFBundleDisplayName</key><string>RummyNine</string>
  <key>CFBundleIdentifier</key><string>io.github.rummynine</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>1.0</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleExecutable</key><string>RummyNine.Desktop</string>
  <key>CFBundleIconFile</key><string>rummynine.icns</string>
  <key>LSMinimumSystemVersion</key><string>10.15</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.card-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
chmod +x "$app/Contents/MacOS/RummyNine.Desktop"
for f in MacOS/RummyNine.Desktop MacOS/RummyNine.Desktop.dll MacOS/libcoreclr.dylib MacOS/libhostfxr.dylib MacOS/libSDL2-2.0.0.dylib MacOS/libopenal.dylib \
         Resources/rummynine.icns Info.plist; do
  [ -s "$app/Contents/$f" ] || fail "the app bundle lacks Contents/$f"
done
grep -q '<key>CFBundleExecutable</key><string>RummyNine.Desktop</string>' "$app/Contents/Info.plist" || fail "Info.plist names no executable"
kind=$(file "$app/Contents/MacOS/RummyNine.Desktop")
grep -qi 'Mach-O 64-bit x86_64' <<<"$kind" || fail "the bundle's executable is not a macOS x86-64 program"
tar -C "$work/mac" -czf "$out/rummynine-osx-x64.app.tar.gz" RummyNine.app

# ---- Server ----
step "server linux-x64"
server="$work/server/RummyNine.Server"
publish src/RummyNine.Server linux-x64 "$server"
tar -C "$work/server" -czf "$out/rummynine-server-linux-x64.tar.gz" RummyNine.Server
mkdir -p "$work/server-trial"
tar -C "$work/server-trial" -xzf "$out/rummynine-server-linux-x64.tar.gz"
data="$work/server-trial/data"
log="$work/server-trial/server.log"
env -i HOME="$work/server-trial" PATH=/usr/bin:/bin "$work/server-trial/RummyNine.Server/RummyNine.Server" \
  --urls http://127.0.0.1:0 --data-dir "$data" >"$log" 2>&1 &
pid=$!
healthy=""
for _ in $(seq 1 600); do
  address=$(grep -o 'Now listening on: http://127\.0\.0\.1:[0-9]*' "$log" | head -1 | sed 's/Now listening on: //' || true)
  if [ -n "$address" ] && curl -sf "$address/health" >/dev/null 2>&1; then healthy=yes; break; fi
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.1
done
kill "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
[ -n "$healthy" ] || { cat "$log"; fail "the unpacked server did not become healthy"; }
echo "server answered /health at $address"

step "done"
ls -la "$out"

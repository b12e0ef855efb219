#!/usr/bin/env bash
# Plays practice tournaments in the built game and keeps pictures of what a player sees along the way: the deal, turns
# of the hand (computer players laying groups, the local player's clock running out), the table's panels, the
# results, the cut and deal of the next hand. For looking at the screens by eye after a change.
#
#   bash scripts/play-practice.sh OUT [SEATS...]      (default seats: 2 4 6; seed with SEED=N, default 5)
#
# Each table plays in a folder of its own (its settings and picture cache there), drawn offscreen; with
# VIRTUAL_SCREEN=1 it runs in a window under a virtual X screen instead (xvfb-run, installed when missing).
# Pictures land in OUT/seatsN/, the game's output in OUT/seatsN/out.txt. Exit code 1 when a table's script stops.
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:?usage: scripts/play-practice.sh OUT [SEATS...]}
shift
seats=("$@")
[ ${#seats[@]} -gt 0 ] || seats=(2 4 6)
seed=${SEED:-5}
mkdir -p "$out"
out=$(cd "$out" && pwd)

dotnet build src/RummyNine.Desktop -c Release -v quiet -nologo >/dev/null
game=$PWD/src/RummyNine.Desktop/bin/Release/net10.0/RummyNine.Desktop.dll

if [ "${VIRTUAL_SCREEN:-0}" = 1 ] && ! command -v xvfb-run >/dev/null; then
  apt-get install -y xvfb >/dev/null
fi

script() {
  cat <<'STEPS'
until dealt 90
wait 1
shot SHOTS/01-dealt.png
# The hand at speed: the local player's clock runs out each turn, the computer players lay their groups.
speed 8
wait 40
speed 1
shot SHOTS/02-hand-in-play.png
speed 8
wait 40
speed 1
shot SHOTS/03-hand-later.png
clickobj Canvas/Table/RankingsButton
wait 0.6
shot SHOTS/04-rankings.png
key Escape
wait 0.6
clickobj Canvas/Table/ShowButton
wait 0.6
shot SHOTS/05-table-settings.png
key Escape
wait 0.6
speed 12
until results 1500
speed 1
try answer 0
wait 1.5
shot SHOTS/06-results.png
# A player out of the tournament stays on the results (only Quit is left): the next hand may never come.
try until dealing 60
shot SHOTS/07-next-deal.png
try until dealt 60
wait 1
shot SHOTS/08-second-hand.png
STEPS
}

failed=0
pids=()
for n in "${seats[@]}"; do
  dir=$out/seats$n
  rm -rf "$dir"
  mkdir -p "$dir"
  script >"$dir/steps.txt"
  (
    cd "$dir"
    run=(dotnet "$game" --seats "$n" --seed "$seed" --script steps.txt)
    if [ "${VIRTUAL_SCREEN:-0}" = 1 ]; then
      XDG_CONFIG_HOME=$dir XDG_CACHE_HOME=$dir ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" --windowed
    else
      env -u DISPLAY XDG_CONFIG_HOME="$dir" XDG_CACHE_HOME="$dir" SDL_VIDEODRIVER=offscreen ALSOFT_DRIVERS=null "${run[@]}"
    fi
  ) >"$dir/out.txt" 2>&1 &
  pids+=($!)
done
for i in "${!pids[@]}"; do
  if ! wait "${pids[$i]}"; then
    echo "seats ${seats[$i]}: the script stopped (see $out/seats${seats[$i]}/out.txt)" >&2
    failed=1
  fi
done
for n in "${seats[@]}"; do
  if [ -d "$out/seats$n/SHOTS" ]; then mv "$out/seats$n/SHOTS/"*.png "$out/seats$n/"; rmdir "$out/seats$n/SHOTS"; fi
  echo "seats $n: $(ls "$out/seats$n/"*.png 2>/dev/null | wc -l) pictures in $out/seats$n"
done
exit $failed

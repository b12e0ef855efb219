#!/usr/bin/env bash
# The 40-configuration sweep of simulated matches: 2 to 6 seats, single game and tournament, four joker
# settings (none, in sequences, in sets, both), MATCHES matches each. One JSON file per configuration in
# OUT, then a check of every match: none stuck, every hand's cards all there, no logged error, a single
# game's winner the hand's, and a tournament's winner the last player still in (or, when its last hand put
# everyone out at once, the lowest total of those, ties as the README's rules say).
#
#   bash scripts/sweep.sh OUT [MATCHES] [FIRST_SEED] [JOBS]
#
# Configuration k (0 to 39) plays seeds FIRST_SEED + 1000 * k onwards, so the configurations never share a
# seed. JOBS configurations run at once (default 4). Exit code 1 when any check fails.
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:?usage: scripts/sweep.sh OUT [MATCHES] [FIRST_SEED] [JOBS]}
matches=${2:-250}
first=${3:-280000}
jobs=${4:-4}
mkdir -p "$out"

dotnet build src/RummyNine.Cli -c Release -v quiet -nologo >/dev/null
cli=src/RummyNine.Cli/bin/Release/net10.0/rummynine

configs=()
k=0
for seats in 2 3 4 5 6; do
  for type in single tournament; do
    for jokers in none sequence set both; do
      configs+=("$k $seats $type $jokers")
      k=$((k + 1))
    done
  done
done

run_one() {
  local k=$1 seats=$2 type=$3 jokers=$4
  local flags=()
  case $jokers in
    sequence) flags=(--joker-in-sequence) ;;
    set) flags=(--joker-in-set) ;;
    both) flags=(--joker-in-sequence --joker-in-set) ;;
  esac
  local seed=$((first + 1000 * k))
  # Exit code 1 (a stuck match, lost cards, an error) is for the check below to report, not a reason to stop.
  "$cli" simulate --seats "$seats" --type "$type" --seed "$seed" --matches "$matches" --json "${flags[@]}" \
    >"$out/seats$seats-$type-$jokers.json" 2>"$out/seats$seats-$type-$jokers.err" || true
}
export -f run_one
export cli out matches first

start=$(date +%s)
printf '%s\n' "${configs[@]}" | xargs -P "$jobs" -L 1 bash -c 'run_one $0 $1 $2 $3'
echo "simulated in $(( $(date +%s) - start )) s"

python3 - "$out" <<'EOF'
import json, pathlib, sys
out = pathlib.Path(sys.argv[1])
losing = 100
total = {"configs": 0, "matches": 0, "hands": 0, "stalledHands": 0, "stuck": 0, "cardMismatches": 0,
         "errors": 0, "wrongWinners": 0}
bad = []
for f in sorted(out.glob("seats*.json")):
    total["configs"] += 1
    for line in f.read_text().splitlines():
        m = json.loads(line)
        if "seed" not in m:
            continue
        total["matches"] += 1
        hands = m["hands"]
        total["hands"] += len(hands)
        total["stalledHands"] += sum(1 for h in hands if h["stalled"])
        where = f"{f.name} seed {m['seed']}"
        if "stuck" in m:
            total["stuck"] += 1
            bad.append(f"{where}: stuck: {m['stuck']}")
        if m.get("errors", 0):
            total["errors"] += 1
            bad.append(f"{where}: {m['errors']} errors logged")
        for i, h in enumerate(hands):
            if h["cardTotal"] != h["deckTotal"]:
                total["cardMismatches"] += 1
                bad.append(f"{where}: hand {i + 1} counted {h['cardTotal']} of {h['deckTotal']} cards")
        if m["type"] == "single" and "stuck" not in m and hands:
            points = hands[0]["points"]
            if m["winner"] != points.index(min(points)):
                total["wrongWinners"] += 1
                bad.append(f"{where}: single game won by {m['winner']} with points {points}")
        if m["type"] == "tournament" and "stuck" not in m:
            scores, winner, last = m["finalScores"], m["winner"], hands[-1]
            # Players out in an earlier hand are gone (computer players never rejoin); the last hand's
            # eliminated are the players it put out. With nobody left in, the lowest total among those wins,
            # then fewer points in that hand, then seat order.
            still_in = [i for i, s in enumerate(scores) if s <= losing]
            if still_in:
                ok = len(still_in) == 1 and winner == still_in[0]
            else:
                out_last = last["eliminated"]
                ok = bool(out_last) and winner == min(out_last, key=lambda i: (scores[i], last["points"][i], i))
            if not ok:
                total["wrongWinners"] += 1
                bad.append(f"{where}: winner {winner} with final scores {scores}")
for line in bad[:50]:
    print(line)
print(json.dumps(total))
sys.exit(1 if bad else 0)
EOF

#!/usr/bin/env bash
# The economy figure in minutes of play: the bot plays an hour without continues and an hour with them (it never
# spends), and the pearl balance at each game over gives the minute the first upgrade level and the first outfit
# are affordable, and the pearls per minute from which the hours to own everything follow. The prices are the
# game's own (MapScene.UpgradePrices, levels 1 to 5 of four upgrades; MapScene.OutfitPrices, outfits 2 to 4):
# keep them equal here. Needs python3.
#   bench/economy.sh [minutes]
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-60}
dotnet build src/Fathom.Desktop -c Release -v quiet -nologo >/dev/null
# Headless runs count calls for the optimising tier from the start (docs/ARCHITECTURE.md, "The compiler's tiers").
export DOTNET_TC_CallCountingDelayMs=0
out=$(mktemp -d)
for ads in none finish; do
  dotnet run --no-build -c Release --project src/Fathom.Desktop -- --headless --bot --seconds $((minutes * 60)) --ads $ads \
    --seed 1 --report "$out/$ads.json" --data-dir "$(mktemp -d)" >/dev/null &
done
wait
python3 - "$out" <<'PY'
import json, sys
upgrades = [40, 120, 300, 600, 1100]
outfits = [600, 3000, 9000]
everything = 4 * sum(upgrades) + sum(outfits)
for ads in ("none", "finish"):
    r = json.load(open(f"{sys.argv[1]}/{ads}.json"))
    purse = r["purse"]
    first = lambda v: next((m["at"] / 60 for m in purse if m["pearls"] >= v), float("nan"))
    end = purse[-1]
    rate = end["pearls"] / (end["at"] / 60)
    print(f"economy ads {ads}: {rate:.1f} pearls a minute; first upgrade level ({upgrades[0]}) at {first(upgrades[0]):.1f} min, "
          f"first outfit ({outfits[0]}) at {first(outfits[0]):.1f} min, everything ({everything}) in {everything / rate / 60:.1f} h")
PY

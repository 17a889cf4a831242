#!/usr/bin/env bash
# The difficulty figure: the bot plays six seeded ten-minute evenings without continues (--ads none) and six
# with them (--ads finish); prints runs per ten minutes, the median dive (game seconds of swimming), the share
# of dives reaching each band, and each evening's median dive. Needs python3.
#   bench/difficulty.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Fathom.Desktop -c Release -v quiet -nologo >/dev/null
# Headless runs count calls for the optimising tier from the start (docs/ARCHITECTURE.md, "The compiler's tiers").
export DOTNET_TC_CallCountingDelayMs=0
out=$(mktemp -d)
for ads in none finish; do
  for seed in 1 2 3 4 5 6; do
    dotnet run --no-build -c Release --project src/Fathom.Desktop -- --headless --bot --seconds 600 --ads $ads \
      --seed $seed --report "$out/$ads-$seed.json" --data-dir "$(mktemp -d)" >/dev/null &
  done
done
wait
python3 - "$out" <<'PY'
import json, statistics, sys
bands = ["1", "1.5", "2", "2.5", "3", "3.5", "endless"]
for ads in ("none", "finish"):
    rs = [json.load(open(f"{sys.argv[1]}/{ads}-{s}.json")) for s in range(1, 7)]
    dives = [d for r in rs for d in r["diveSeconds"]]
    runs = [b for r in rs for b in r["bandsEntered"]]
    reach = ", ".join(f"{b} {sum(b in x for x in runs) / max(1, len(runs)):.0%}" for b in bands)
    band2 = sum(any("2" in x for x in r["bandsEntered"]) for r in rs)
    each = " ".join(f"{statistics.median(r['diveSeconds']):.1f}" for r in rs)
    print(f"difficulty ads {ads}: {sum(r['runsStarted'] for r in rs) / len(rs):.1f} runs per 10 min, median dive "
          f"{statistics.median(dives):.1f} s (evenings 1-6: {each} s), band 2 reached in {band2} of {len(rs)} evenings; "
          f"dives reaching each band: {reach}")
PY

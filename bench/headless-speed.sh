#!/usr/bin/env bash
# The game's own headless bot run over a fresh data folder, ten minutes of game time, with the tiers of the
# compiler as the game ships and then switched off; prints one line each with the report's speed and allocations.
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Fathom.Desktop -c Release -v q -nologo >/dev/null || { echo "headless: the game does not build"; exit 1; }
for tiers in on off; do
  dir=$(mktemp -d)
  env_tiers=()
  [ "$tiers" = off ] && env_tiers=(DOTNET_TieredCompilation=0)
  start=$(date +%s.%N)
  env "${env_tiers[@]}" dotnet src/Fathom.Desktop/bin/Release/net10.0/Fathom.Desktop.dll --headless --bot --ads finish --seconds 600 \
    --seed 1 --data-dir "$dir/data" --report "$dir/report.json" >/dev/null
  end=$(date +%s.%N)
  python3 - "$dir/report.json" "$tiers" "$(echo "$end - $start" | bc)" "$(cut -d' ' -f1 /proc/loadavg)" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
gc = r["gcCollections"]
print(f"headless, tiers {sys.argv[2]}: {r['speedFactor']:.0f}x real time over the frames ({r['wallSeconds']:.2f} s for {r['gameSeconds']:.0f} s), "
      f"{float(sys.argv[3]):.2f} s with start-up and sound synthesis; {r['allocatingFrames']} of {r['frames']} frames allocated, "
      f"max {r['maxAllocatedBytesPerFrame']} B in one frame; GCs gen0 {gc['gen0']}, gen1 {gc['gen1']}, gen2 {gc['gen2']}; load average {sys.argv[4]}")
PY
  rm -rf "$dir"
done

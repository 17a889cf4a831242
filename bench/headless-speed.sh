#!/usr/bin/env bash
# The game's own headless bot run over a fresh data folder, ten minutes of game time, in each form the game runs:
# the development build with the compiler's tiers as shipped, with call counting from the start (the setting our
# headless scripts use, docs/ARCHITECTURE.md), with the tiers off, and the native Linux release when one is given
# (or found in artifacts/). Prints one line each with the report's speed and allocations.
#   bench/headless-speed.sh [NATIVE_EXECUTABLE]
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Fathom.Desktop -c Release -v q -nologo >/dev/null || { echo "headless: the game does not build"; exit 1; }
native=${1:-}
if [ -z "$native" ]; then
  for f in artifacts/work/linux-x64/fathom-*/fathom; do [ -x "$f" ] && { native=$f; break; }; done
fi
dll=src/Fathom.Desktop/bin/Release/net10.0/Fathom.Desktop.dll
forms=("tiers as shipped" "call counting at once" "tiers off")
[ -n "$native" ] && forms+=("native release")
for form in "${forms[@]}"; do
  dir=$(mktemp -d)
  case $form in
    "tiers as shipped") run=(dotnet "$dll") ;;
    "call counting at once") run=(env DOTNET_TC_CallCountingDelayMs=0 dotnet "$dll") ;;
    "tiers off") run=(env DOTNET_TieredCompilation=0 dotnet "$dll") ;;
    *) run=("$native") ;;
  esac
  start=$(date +%s.%N)
  "${run[@]}" --headless --bot --ads finish --seconds 600 --seed 1 --data-dir "$dir/data" --report "$dir/report.json" >/dev/null
  end=$(date +%s.%N)
  python3 - "$dir/report.json" "$form" "$(echo "$end - $start" | bc)" "$(cut -d' ' -f1 /proc/loadavg)" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
gc = r["gcCollections"]
print(f"headless, {sys.argv[2]}: {r['speedFactor']:.0f}x real time over the frames ({r['wallSeconds']:.2f} s for {r['gameSeconds']:.0f} s), "
      f"{float(sys.argv[3]):.2f} s with start-up; {r['allocatingFrames']} of {r['frames']} frames allocated, "
      f"max {r['maxAllocatedBytesPerFrame']} B in one frame; GCs gen0 {gc['gen0']}, gen1 {gc['gen1']}, gen2 {gc['gen2']}; load average {sys.argv[4]}")
PY
  rm -rf "$dir"
done

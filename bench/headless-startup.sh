#!/usr/bin/env bash
# Start-up of a headless run over a fresh data folder: the executable booted, no frames run, the game quit and the
# report written, timed from outside N times (default 7). A run without --audio-out reads only the clips' lengths;
# the last line times the same with --audio-out, which synthesises and mixes every sound.
set -uo pipefail
cd "$(dirname "$0")/.."
n=${1:-7}
dotnet build src/Fathom.Desktop -c Release -v q -nologo >/dev/null || { echo "headless start-up: the game does not build"; exit 1; }
game=src/Fathom.Desktop/bin/Release/net10.0/Fathom.Desktop.dll
run() { # run EXTRA...: prints the wall seconds of one boot-and-quit over a fresh folder
  local dir; dir=$(mktemp -d)
  local start end
  start=$(date +%s.%N)
  dotnet "$game" --headless --bot --ads finish --seconds 0 --seed 1 --data-dir "$dir/data" --report "$dir/report.json" "$@" >/dev/null 2>&1
  end=$(date +%s.%N)
  echo "$end - $start" | bc
  rm -rf "$dir"
}
summary() { # summary LABEL TIMES...
  local label=$1; shift
  python3 - "$label" "$(cut -d' ' -f1 /proc/loadavg)" "$@" <<'PY'
import statistics, sys
label, load, *t = sys.argv[1], sys.argv[2], *map(float, sys.argv[3:])
ms = sorted(x * 1000 for x in t)
print(f"headless start-up, fresh data folder, {label}: median {statistics.median(ms):.0f} ms (best {ms[0]:.0f}, worst {ms[-1]:.0f}) of {len(ms)} boots to quit, no frames; load average {load}")
PY
}
times=()
for _ in $(seq "$n"); do times+=("$(run)"); done
summary "no sound (clips' lengths only)" "${times[@]}"
out=$(mktemp -d)
times=()
for _ in $(seq 3); do times+=("$(run --audio-out "$out/mix.wav")"); done
summary "with --audio-out (synthesised and mixed)" "${times[@]}"
rm -rf "$out"

#!/usr/bin/env bash
# The bot's five-minute dive in the window under software GL, at the default window and at 1080 x 1920: the frame
# pace after the first second (-- window-dive), and the fill: fragments shaded per frame (Mesa's own pipeline
# statistics through GALLIUM_HUD, dumped once a second), in screens of the 1080 x 1920 target the scene is drawn
# on (the final copy to the window included). Needs xvfb-run and a Mesa software driver.
set -uo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-300}
dotnet build bench/Fathom.Bench -c Release -v q -nologo >/dev/null || { echo "window dive: the bench does not build"; exit 1; }
for mode in default --full; do
  dump=$(mktemp -d)
  flag=()
  [ "$mode" = --full ] && flag=(--full)
  GALLIUM_HUD=ps-invocations GALLIUM_HUD_DUMP_DIR="$dump" GALLIUM_HUD_PERIOD=1 \
    xvfb-run -a -s "-screen 0 1920x2000x24" dotnet bench/Fathom.Bench/bin/Release/net10.0/Fathom.Bench.dll window-dive "${flag[@]}" "$seconds" 2>&1 |
    grep '^window dive'
  if [ -s "$dump/ps_invocations" ]; then
    # The first seconds are start-up and the menu; each line is the mean per frame over one second.
    tail -n +6 "$dump/ps_invocations" | awk -v mode="$mode" '{ s = $1 / (1080 * 1920); sum += s; n++; if (s > max) max = s }
      END { if (n) printf "window fill (%s): mean %.2f screens per frame, highest second %.2f, over %d s\n", mode, sum / n, max, n }'
  else
    echo "window fill ($mode): not measured (no Mesa pipeline statistics)"
  fi
  rm -rf "$dump"
done

#!/usr/bin/env bash
# Regenerates the pictures in docs/ from the program itself: the gallery sheet and moments of the game
# (menu, the menu with the focus ring on DIVE, runs in the shallows, the wreck, the trenches and the abyss, the mystery map, the tutorial, the continue offer, the result, the
# shop, the personal page, and the settings at normal and at 150 % text). Needs xvfb-run (xvfb, xauth) and Mesa.
#   docs/make-pictures.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Fathom.Desktop -c Release -v quiet -nologo >/dev/null
exe=src/Fathom.Desktop/bin/Release/net10.0/Fathom.Desktop.dll

# Each picture gets its own virtual display; a display number another program grabbed first is tried again.
shoot() {
  for attempt in 1 2 3 4 5; do
    if xvfb-run -n $((RANDOM % 600 + 300)) -s "-screen 0 1280x1024x24" dotnet "$exe" gallery "$@" 2>/dev/null | grep -v '^ALSA'; then
      return 0
    fi
    echo "retrying ($attempt)..." >&2
  done
  echo "could not make: $*" >&2
  return 1
}

shoot --screenshot docs/gallery.png
# The moments of the runs, in frames at 60 a second (the seed is fixed, so they are the same every time).
export FATHOM_SHOT_SHALLOW=${FATHOM_SHOT_SHALLOW:-900} FATHOM_SHOT_DEEP=${FATHOM_SHOT_DEEP:-1500}
for shot in menu menu-focus shallow wreck deep abyss map tutorial continue result shop personal settings settings-large goals records marker ghost; do
  shoot --shot "$shot" --screenshot "docs/$shot.png"
done

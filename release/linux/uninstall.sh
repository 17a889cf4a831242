#!/bin/sh
# Takes away what install.sh put under ~/.local. The saves in the data folder are the player's and stay.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
rm -f "$bin/fathom" "$data/applications/fathom.desktop" "$data"/metainfo/example.fathomgame.Fathom.metainfo.xml
for f in "$data"/icons/hicolor/*/apps/fathom.png; do [ -e "$f" ] && rm -f "$f"; done
rm -rf "$data/fathom/game"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Fathom is uninstalled. Your saves are kept in $data/Fathom."

#!/bin/sh
# Puts Fathom under ~/.local without root: the game's folder, a link on PATH, the menu entry and the icons.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
dest=$data/fathom/game
if [ ! -x "$here/fathom" ]; then echo "install.sh: run it from the unpacked fathom folder ($here has no fathom)" >&2; exit 2; fi
mkdir -p "$data/fathom" "$bin" "$data/applications" "$data/metainfo"
if [ "$here" != "$dest" ]; then
  rm -rf "$dest.new"
  cp -R "$here" "$dest.new"
  rm -rf "$dest"
  mv "$dest.new" "$dest"
fi
ln -sf "$dest/fathom" "$bin/fathom"
sed "s|^Exec=fathom|Exec=$dest/fathom|" "$dest/fathom.desktop" > "$data/applications/fathom.desktop"
cp "$dest"/*.metainfo.xml "$data/metainfo/"
for d in "$dest"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$d")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$d/fathom.png" "$data/icons/hicolor/$size/apps/fathom.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Fathom is installed: run 'fathom' (from $bin) or pick it from the games menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "Note: $bin is not on your PATH.";; esac

#!/bin/sh
# Puts Runnel into your own application menu: a menu entry that starts the game from this folder and its icons,
# under ~/.local/share (or $XDG_DATA_HOME). Nothing outside your home folder is touched; no root needed.
#   ./install.sh              add the entry (run it again after moving this folder)
#   ./install.sh --uninstall  take it out again
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
apps="$data/applications"
icons="$data/icons/hicolor"
sizes="16 24 32 48 64 128 256 512"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/runnel.desktop"
  for s in $sizes; do rm -f "$icons/${s}x${s}/apps/runnel.png"; done
  echo "Runnel was taken out of your application menu."
  exit 0
fi

[ -x "$here/Runnel" ] || { echo "Run this script from the unpacked Runnel folder (no Runnel program beside it)." >&2; exit 1; }
mkdir -p "$apps"
for s in $sizes; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$here/icons/hicolor/${s}x${s}/apps/runnel.png" "$icons/${s}x${s}/apps/runnel.png"
done
# The entry starts the game where it was unpacked; a path with spaces is quoted as the desktop entry format asks.
sed -e "s|^Exec=.*|Exec=\"$here/Runnel\"|" -e "s|^Icon=.*|Icon=runnel|" "$here/runnel.desktop" > "$apps/runnel.desktop"
chmod 644 "$apps/runnel.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Runnel is in your application menu (entry: $apps/runnel.desktop)."

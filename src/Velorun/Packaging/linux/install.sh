#!/bin/sh
# Installs this folder's Velorun for the current user: the game under the XDG data home, its desktop entry in the
# applications menu and its icons in the hicolor theme. "install.sh --uninstall" removes them again; the player's
# progress, scores and log are left alone.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case "$data" in
  /*) ;;
  *) data="$HOME/.local/share" ;;
esac
game="$data/velorun/game"
entry="$data/applications/velorun.desktop"
icons="$data/icons/hicolor"

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" >/dev/null 2>&1 || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" >/dev/null 2>&1 || true; fi
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$game"
  rm -f "$entry"
  for icon in "$icons"/*/apps/velorun.png; do
    if [ -e "$icon" ]; then rm -f "$icon"; fi
  done
  refresh
  echo "Velorun removed (your progress and scores are kept)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "Usage: install.sh [--uninstall]" >&2
  exit 2
fi
if [ ! -x "$here/Velorun" ] || [ ! -d "$here/icons/hicolor" ]; then
  echo "install.sh: run it from a published Linux build of Velorun (the folder holding Velorun and icons/)." >&2
  exit 1
fi
# The desktop entry quotes the path; these characters would need escaping of their own.
case "$game" in
  *'"'* | *'`'* | *'$'* | *'\'*)
    echo "install.sh: cannot install under $game: the path holds a quote, a backslash or a dollar sign." >&2
    exit 1
    ;;
esac

if [ "$here" != "$game" ]; then
  rm -rf "$game"
  mkdir -p "$game"
  cp -R "$here"/. "$game"/
fi
mkdir -p "$data/applications"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$game/Velorun" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/velorun.desktop" > "$entry"
for size in "$here"/icons/hicolor/*; do
  name=$(basename "$size")
  mkdir -p "$icons/$name/apps"
  cp "$size/apps/velorun.png" "$icons/$name/apps/velorun.png"
done
refresh
echo "Velorun installed in $game; it is in your applications menu."

#!/bin/sh
# Puts Arcshot in this user's desktop menu, with its icon: the entry starts the game from the
# folder this script lies in. ./install.sh --uninstall takes the entry and the icons out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  # Only a cache that exists is brought up to date: a new one would hide icons others add later.
  [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/arcshot.desktop"
  for png in "$here"/share/icons/arcshot-*.png; do
    size=$(basename "$png" .png); size=${size#arcshot-}
    rm -f "$icons/${size}x${size}/apps/arcshot.png"
  done
  refresh
  echo "Arcshot is out of the menu. Your progress stays in $data/arcshot."
  exit 0
fi

[ -x "$here/Arcshot" ] || { echo "install.sh: $here/Arcshot is missing; run this script from the unpacked game's folder" >&2; exit 1; }
mkdir -p "$apps"
for png in "$here"/share/icons/arcshot-*.png; do
  size=$(basename "$png" .png); size=${size#arcshot-}
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$png" "$icons/${size}x${size}/apps/arcshot.png"
done
# Desktop entries quote paths with spaces in Exec; Path needs none.
exec_line="\"$(printf '%s' "$here/Arcshot" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')\""
sed -e "s|@EXEC@|$(printf '%s' "$exec_line" | sed 's/[|&\\]/\\&/g')|" \
    -e "s|@DIR@|$(printf '%s' "$here" | sed 's/[|&\\]/\\&/g')|" \
    "$here/share/arcshot.desktop" > "$apps/arcshot.desktop.tmp"
chmod 644 "$apps/arcshot.desktop.tmp"
mv "$apps/arcshot.desktop.tmp" "$apps/arcshot.desktop"
refresh
echo "Arcshot is in the menu ($apps/arcshot.desktop), starting $here/Arcshot."

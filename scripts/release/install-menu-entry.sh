#!/bin/sh
# Puts Rondavo into this user's application menu, with its icon: the desktop entry, the icons and the AppStream
# metainfo go under ~/.local/share (XDG_DATA_HOME), the entry starting the game from this folder. Run it again
# after moving the folder; --remove takes the entry out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=com.zentrova.rondavo
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for icon in "$data"/icons/hicolor/*/apps/$id.png; do rm -f "$icon"; done
  command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$data/icons/hicolor" ] && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
  echo "Rondavo is out of the menu."
  exit 0
fi
mkdir -p "$data/applications" "$data/metainfo"
for size_dir in "$here"/share/icons/hicolor/*; do
  size=$(basename "$size_dir")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$size_dir/apps/$id.png" "$data/icons/hicolor/$size/apps/$id.png"
done
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
# The entry names this folder's executable; quoted for a folder with spaces.
sed "s|^Exec=.*|Exec=\"$here/Rondavo\"|" "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Rondavo is in the menu: $data/applications/$id.desktop"

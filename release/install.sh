#!/bin/sh
# Adds Seafloor to this user's applications menu: the game goes to ~/.local/lib/seafloor, a
# launcher to ~/.local/bin, the menu entry and icons to ~/.local/share. No root needed.
#   ./install.sh              install (again) from the folder this script is in
#   ./install.sh --uninstall  take it all out (saves and settings are kept)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/seafloor"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
sizes="16 24 32 48 64 128 256"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

case "${1:-}" in
  --uninstall)
    rm -rf "$lib"
    rm -f "$bin/seafloor" "$apps/seafloor.desktop"
    for s in $sizes; do rm -f "$icons/${s}x${s}/apps/seafloor.png"; done
    refresh
    echo "Seafloor is uninstalled (your progress stays in ${XDG_DATA_HOME:-~/.local/share}/Seafloor)."
    exit 0 ;;
  "") ;;
  *) echo "install.sh: unknown option $1 (known: --uninstall)" >&2; exit 2 ;;
esac

[ -x "$here/seafloor" ] || { echo "install.sh: no seafloor program beside this script in $here" >&2; exit 1; }
if [ "$here" != "$lib" ]; then
  rm -rf "$lib.new"
  mkdir -p "$lib.new"
  (cd "$here" && tar cf - --exclude=./share .) | (cd "$lib.new" && tar xf -)
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi
mkdir -p "$bin" "$apps"
ln -sf "$lib/seafloor" "$bin/seafloor"
for s in $sizes; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/seafloor.png" "$icons/${s}x${s}/apps/seafloor.png"
done
# The menu entry names the program by its full path: ~/.local/bin is not on every PATH.
sed "s|^Exec=.*|Exec=\"$lib/seafloor\"|" "$here/share/applications/seafloor.desktop" > "$apps/seafloor.desktop"
refresh
echo "Seafloor is installed: it is in your applications menu, and $bin/seafloor starts it."

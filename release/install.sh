#!/bin/sh
# Adds Seafloor to this user's applications menu: the game goes to ~/.local/lib/seafloor, a
# launcher to ~/.local/bin, the menu entry, icons and the software centres' description to
# ~/.local/share, the manual page to ~/.local/share/man (man seafloor). No root needed.
#   ./install.sh              install (again) from the folder this script is in
#   ./install.sh --uninstall  take it all out (saves and settings are kept)
# It only replaces or removes files it made itself: each install lists them with what they held
# in ~/.local/lib/seafloor/installed-files. A file not listed there, or changed since, is the
# player's own and is left alone (a file just like the one to be installed may be replaced).
set -eu

say() { echo "install.sh: $*" >&2; }
die() { say "$@"; exit 1; }

mode=${1:-}
case "$mode" in
  --uninstall|"") ;;
  *) say "unknown option $mode (known: --uninstall)"; exit 2 ;;
esac
[ $# -le 1 ] || { say "one option at most (known: --uninstall)"; exit 2; }

[ -n "${HOME:-}" ] || die "HOME is not set; it names the home folder Seafloor is installed into"
case "$HOME" in /*) ;; *) die "HOME ($HOME) is not an absolute path; it names the home folder Seafloor is installed into" ;; esac
nl='
'
case "$HOME" in *"$nl"*) die "HOME holds a line break; a menu entry cannot name a program there" ;; esac

here=$(cd "$(dirname "$0")" && pwd)
# The folder the game keeps its data under: an absolute XDG_DATA_HOME, else ~/.local/share.
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
case "$data" in *"$nl"*) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/seafloor"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
sizes="16 24 32 48 64 128 256"
# man finds pages beside the programs on the PATH: ~/.local/bin's are in ~/.local/share/man.
man6="$HOME/.local/share/man/man6"
metainfo_dir="$data/metainfo"
metainfo_name=io.github.seafloor.Seafloor.metainfo.xml
manifest="$lib/installed-files"
launcher="$bin/seafloor"
entry="$apps/seafloor.desktop"
metainfo="$metainfo_dir/$metainfo_name"
page="$man6/seafloor.6"
set -- "$launcher" "$entry" "$metainfo" "$page"
for s in $sizes; do set -- "$@" "$icons/${s}x${s}/apps/seafloor.png"; done

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

present() { [ -e "$1" ] || [ -L "$1" ]; }

# What a file holds, for the manifest: "link TARGET", "file SHA256", or "other".
fingerprint() {
  if [ -L "$1" ]; then printf 'link %s\n' "$(readlink "$1")"
  elif [ -f "$1" ]; then printf 'file %s\n' "$(sha256sum < "$1" | cut -d' ' -f1)"
  else echo other; fi
}

# True when the manifest lists the file and it still holds what was installed there.
listed() {
  [ -f "$manifest" ] || return 1
  was=$(WANTED="$1" awk 'BEGIN { FS = "\t" } $1 == ENVIRON["WANTED"] { print $2 }' "$manifest")
  [ -n "$was" ] && [ "$was" = "$(fingerprint "$1")" ]
}

# Refuses a folder that cannot be made, before anything is copied: a file or a link to nothing
# on the way would stop mkdir -p half way through the install.
require_folder() {
  f=$1
  while [ "$f" != / ] && [ -n "$f" ]; do
    if [ -L "$f" ] && [ ! -e "$f" ]; then die "$f is a link to nothing; point it at a folder or remove it, then install again"; fi
    if [ -e "$f" ] && [ ! -d "$f" ]; then die "$f is in the way: it is not a folder"; fi
    f=$(dirname "$f")
  done
}

if [ "$mode" = --uninstall ]; then
  if [ ! -f "$manifest" ]; then
    say "nothing taken out: $manifest is missing, so no file here is known to be this installer's"
    exit 1
  fi
  kept=
  for f in "$@"; do
    if listed "$f"; then rm -f "$f"
    elif present "$f"; then kept="$kept $f"; fi
  done
  rm -rf "$lib"
  refresh
  echo "Seafloor is uninstalled (your progress stays in $data/Seafloor)."
  [ -z "$kept" ] || echo "Left as they are, since this installer did not make them so:$kept"
  exit 0
fi

# The menu entry names the program by its full path (~/.local/bin is not on every PATH), quoted
# as menu entries quote: \ " ` $ take a backslash inside the quotes, then every \ is doubled for
# the entry's own text escapes, and % is doubled so that it is not read as a field code.
quoted=$(printf '%s' "$lib/seafloor" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
made_entry() {
  EXEC_LINE="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' "$here/share/applications/seafloor.desktop"
}

# What would be installed at a path, to tell a file just like it from a player's own.
same_as_new() {
  case "$1" in
    "$launcher") [ -L "$1" ] && [ "$(readlink "$1")" = "$lib/seafloor" ] ;;
    "$entry") [ -f "$1" ] && [ ! -L "$1" ] && made_entry | cmp -s - "$1" ;;
    "$metainfo") [ -f "$1" ] && [ ! -L "$1" ] && cmp -s "$here/share/metainfo/$metainfo_name" "$1" ;;
    "$page") [ -f "$1" ] && [ ! -L "$1" ] && cmp -s "$here/seafloor.6" "$1" ;;
    *) [ -f "$1" ] && [ ! -L "$1" ] && cmp -s "$here/share/icons/hicolor/${1#"$icons/"}" "$1" ;;
  esac
}

# Everything is checked before anything is copied.
[ -x "$here/seafloor" ] && [ -f "$here/seafloor" ] || die "no seafloor program beside this script in $here"
[ -f "$here/share/applications/seafloor.desktop" ] || die "the menu entry is missing beside this script in $here/share"
for s in $sizes; do
  [ -f "$here/share/icons/hicolor/${s}x${s}/apps/seafloor.png" ] || die "the ${s}x${s} icon is missing beside this script in $here/share"
done
[ -f "$here/share/metainfo/$metainfo_name" ] || die "the software centres' description is missing beside this script in $here/share/metainfo"
[ -f "$here/seafloor.6" ] || die "the manual page seafloor.6 is missing beside this script in $here"
require_folder "$(dirname "$lib")"
require_folder "$bin"
require_folder "$apps"
require_folder "$metainfo_dir"
require_folder "$man6"
for s in $sizes; do require_folder "$icons/${s}x${s}/apps"; done
if [ "$here" != "$lib" ] && present "$lib" && [ ! -f "$manifest" ] && ! same_as_new "$launcher"; then
  die "$lib is there already and was not made by this installer; move it away to install"
fi
for f in "$@"; do
  if present "$f" && ! listed "$f" && ! same_as_new "$f"; then
    die "$f is there already and is not the one this installer made; move it away to install"
  fi
done

if [ "$here" != "$lib" ]; then
  mkdir -p "$(dirname "$lib")"
  staged=$(mktemp -d "$(dirname "$lib")/.seafloor.XXXXXX")
  (cd "$here" && tar cf - --exclude=./share .) | (cd "$staged" && tar xf -)
  chmod 755 "$staged"
  rm -rf "$lib"
  mv "$staged" "$lib"
fi
mkdir -p "$bin" "$apps"
ln -sfn "$lib/seafloor" "$launcher"
for s in $sizes; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/seafloor.png" "$icons/${s}x${s}/apps/seafloor.png"
done
new_entry=$(mktemp "$apps/.seafloor.desktop.XXXXXX")
made_entry > "$new_entry"
chmod 644 "$new_entry"
mv -f "$new_entry" "$entry"
# Each copied beside its place and renamed there: a half-copied page is never the installed one.
put() {
  mkdir -p "$(dirname "$2")"
  new=$(mktemp "$(dirname "$2")/.seafloor.XXXXXX")
  cp "$1" "$new"
  chmod 644 "$new"
  mv -f "$new" "$2"
}
put "$here/share/metainfo/$metainfo_name" "$metainfo"
put "$here/seafloor.6" "$page"
for f in "$@"; do printf '%s\t%s\n' "$f" "$(fingerprint "$f")"; done > "$manifest.new"
mv -f "$manifest.new" "$manifest"
refresh
echo "Seafloor is installed: it is in your applications menu, and $launcher starts it."

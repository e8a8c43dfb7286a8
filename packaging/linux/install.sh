#!/bin/sh
# Installs Equagrid for the current user, from the folder this script is in:
#   the program and its SDL library  ~/.local/lib/equagrid/
#   the command                      ~/.local/bin/equagrid (a link to the program)
#   the menu entry                   $XDG_DATA_HOME/applications/equagrid.desktop
#   the icon                         $XDG_DATA_HOME/icons/hicolor/<size>/apps/equagrid.png
# ($XDG_DATA_HOME is ~/.local/share unless set.) Desktops find a new entry and icon there by
# themselves; no cache is written, since a cache would be a file uninstall.sh leaves. Every file it
# writes, every folder it has to make and the data folder it used are listed in
# ~/.local/lib/equagrid/installed-files, which uninstall.sh reads, so uninstall.sh removes them
# whatever $XDG_DATA_HOME says when it runs. Saved progress is not touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/equagrid
bin=$HOME/.local/bin
manifest=$lib/installed-files

if [ -e "$bin/equagrid" ] && [ "$(readlink "$bin/equagrid" || true)" != "$lib/equagrid" ]; then
  echo "install.sh: $bin/equagrid exists and is not this game's link; move it away first." >&2
  exit 1
fi

# What an earlier install put in and made stays listed (an install into another data folder
# leaves the earlier one's files there), so that uninstalling after a reinstall removes them too.
folders=$(mktemp)
earlier=$(mktemp)
trap 'rm -f "$folders" "$earlier"' EXIT
if [ -f "$manifest" ]; then
  sed -n 's/^folder //p' "$manifest" >"$folders"
  grep -v '^folder ' "$manifest" >"$earlier" || true
fi
folder() { # folder PATH: makes it, listing each folder that did not exist, outermost first
  missing=
  d=$1
  while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
  mkdir -p "$1"
  printf '%s' "$missing" >>"$folders"
}
folder "$lib"
folder "$bin"
folder "$data/applications"
manifest_new=$lib/installed-files.new
echo "data $data" >"$manifest_new"
put() { # put SOURCE TARGET MODE
  folder "$(dirname "$2")"
  cp "$1" "$2.new" && chmod "$3" "$2.new" && mv -f "$2.new" "$2"
  echo "$2" >>"$manifest_new"
}

put "$here/equagrid" "$lib/equagrid" 755
put "$here/libSDL3.so" "$lib/libSDL3.so" 644
ln -sfn "$lib/equagrid" "$bin/equagrid"
echo "$bin/equagrid" >>"$manifest_new"
for png in "$here"/icons/hicolor/*/apps/equagrid.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  put "$png" "$data/icons/hicolor/$size/apps/equagrid.png" 644
done

# The menu entry starts the program by its full path, since ~/.local/bin may not be on the
# desktop's PATH; a path with spaces is quoted as the desktop entry format wants.
sed "s|^Exec=.*|Exec=\"$lib/equagrid\"|" "$here/equagrid.desktop" >"$data/applications/equagrid.desktop.new"
mv -f "$data/applications/equagrid.desktop.new" "$data/applications/equagrid.desktop"
echo "$data/applications/equagrid.desktop" >>"$manifest_new"
put "$here/uninstall.sh" "$lib/uninstall.sh" 755
cat "$earlier" >>"$manifest_new"
awk '!seen[$0]++ { print "folder " $0 }' "$folders" >>"$manifest_new"
awk '!seen[$0]++' "$manifest_new" >"$manifest"
rm -f "$manifest_new"

echo "Equagrid is installed: start it from your applications menu or with $bin/equagrid"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH, so the command needs its full path.)" ;; esac
echo "To remove it: $lib/uninstall.sh"

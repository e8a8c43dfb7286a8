#!/bin/sh
# Removes what install.sh installed: exactly the files its list names, then the folders it made,
# innermost first, where they are empty. The list names the data folders install.sh used, so the
# menu entry and the icons go whatever $XDG_DATA_HOME says now. Saved progress
# ($XDG_DATA_HOME/equagrid/prefs) stays.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/equagrid
manifest=$lib/installed-files
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Equagrid is not installed for this user (no $manifest)." >&2
  exit 1
fi

# A list from before the data folders were recorded was written with this one.
roots=$(mktemp)
left=$(mktemp)
trap 'rm -f "$roots" "$left"' EXIT
sed -n 's/^data //p' "$manifest" >"$roots"
[ -s "$roots" ] || echo "$data" >"$roots"

# Only paths install.sh writes are removed, whatever else the list might say: the program's
# folder, the command, and the menu entry and icons under a data folder install.sh used.
installs_there() { # installs_there PATH
  case "$1" in "$lib"/* | "$HOME/.local/bin/equagrid") return 0 ;; esac
  while IFS= read -r root; do
    case "$1" in "$root/applications/equagrid.desktop" | "$root"/icons/hicolor/*/apps/equagrid.png) return 0 ;; esac
  done <"$roots"
  return 1
}
grep -v '^folder \|^data ' "$manifest" | while IFS= read -r path; do
  if ! installs_there "$path"; then
    echo "uninstall.sh: leaving $path alone: install.sh puts no file there." >&2
    echo "$path" >>"$left"
  elif [ -L "$path" ] || [ -f "$path" ]; then
    rm -f "$path" || echo "$path" >>"$left"
  fi
done
folders=$(sed -n 's/^folder //p' "$manifest" | sort -r)
rm -f "$manifest"
# Reverse order puts every folder before its parent.
printf '%s\n' "$folders" | while IFS= read -r dir; do
  [ -n "$dir" ] && rmdir "$dir" 2>/dev/null || true
done

if [ -s "$left" ]; then
  echo "Equagrid is removed but for $(wc -l <"$left") file(s) named above. Your saved progress, if any, is still in $data/equagrid/."
  exit 1
fi
echo "Equagrid is removed. Your saved progress, if any, is still in $data/equagrid/."

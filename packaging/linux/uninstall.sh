#!/bin/sh
# Removes what install.sh installed: exactly the files its list names, then the folders it made,
# innermost first, where they are empty. Saved progress ($XDG_DATA_HOME/equagrid/prefs) stays.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/equagrid
manifest=$lib/installed-files
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Equagrid is not installed for this user (no $manifest)." >&2
  exit 1
fi

# Only paths install.sh writes are removed, whatever else the list might say.
grep -v '^folder ' "$manifest" | while IFS= read -r path; do
  case "$path" in
    "$lib"/* | "$HOME/.local/bin/equagrid" | "$data/applications/equagrid.desktop" | "$data"/icons/hicolor/*/apps/equagrid.png)
      if [ -L "$path" ] || [ -f "$path" ]; then rm -f "$path"; fi ;;
    *) echo "uninstall.sh: leaving $path alone: install.sh puts no file there." >&2 ;;
  esac
done
folders=$(sed -n 's/^folder //p' "$manifest" | sort -r)
rm -f "$manifest"
# Reverse order puts every folder before its parent.
printf '%s\n' "$folders" | while IFS= read -r dir; do
  [ -n "$dir" ] && rmdir "$dir" 2>/dev/null || true
done

echo "Equagrid is removed. Your saved progress, if any, is still in $data/equagrid/."

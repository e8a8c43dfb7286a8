# Sourced by the scripts that click the game's window: where an object is, from the automation snapshot.

# The rectangle "x y w h" of the object NAME (a sed pattern; a dialog's control is "dialog/field") in
# the snapshot SNAPSHOT, once it shows; after 10 s, a line on standard error and status 1.
rect_of() {
  local snapshot=$1 name=$2 found=""
  for _ in $(seq 200); do
    found=$(sed -n "s#.*{\"name\":\"$name\",\"kind\":\"[a-z]*\",\"x\":\([0-9-]*\),\"y\":\([0-9-]*\),\"w\":\([0-9]*\),\"h\":\([0-9]*\).*#\1 \2 \3 \4#p" "$snapshot" 2>/dev/null || true)
    [ -n "$found" ] && { echo "$found"; return; }
    sleep 0.05
  done
  echo "no $name on screen" >&2
  return 1
}

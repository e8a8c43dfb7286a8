#!/usr/bin/env bash
# Makes the pictures of the game in README.md and docs/ with its own --screenshot, on the shipped
# levels, clicking the window with xdotool where a picture needs a selected slot. Needs a display
# that holds a 1920 x 1080 window: run it as
#   xvfb-run -a -s "-screen 0 2000x2048x24" tools/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/Equagrid -c Release -v quiet -nologo >/dev/null
# The options show a machine's sound as a player's has it, on SDL's dummy device where there is none.
export SDL_AUDIO_DRIVER=${SDL_AUDIO_DRIVER:-dummy}
game=src/Equagrid/bin/Release/net10.0/Equagrid.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shellcheck source=tools/snapshot-rect.sh
. tools/snapshot-rect.sh

# shot PICTURE PREFS FRAMES [OBJECT | key:KEY | wheel:X,Y,BUTTON,TIMES ...] -- ARGS...: the game's last
# frame after clicks on the objects, presses of the keys and turns of the wheel at window pixel (X, Y)
# (button 4 up, 5 down, 6 left, 7 right), in order.
shot() {
  local picture=$1 prefs=$2 frames=$3
  shift 3
  local clicks=()
  while [ "$1" != "--" ]; do clicks+=("$1"); shift; done
  shift
  local folder="$work/$picture"
  mkdir -p "$folder"
  [ -n "$prefs" ] && printf '%b' "$prefs" >"$folder/prefs"
  dotnet "$game" --prefs "$folder/prefs" --ui-snapshot "$folder/ui.json" --ads none --seed 1 \
    --frames "$frames" --screenshot "docs/$picture.png" "$@" &
  local pid=$!
  for name in "${clicks[@]}"; do
    local window
    # Once the window shows anything, it takes keys and the wheel.
    rect_of "$folder/ui.json" '[A-Za-z0-9_/]*' >/dev/null
    if [ "${name#key:}" != "$name" ]; then
      window=$(xdotool search --all --pid "$pid" --name '^Equagrid$' | head -n 1)
      xdotool windowfocus --sync "$window" key "${name#key:}"
    elif [ "${name#wheel:}" != "$name" ]; then
      IFS=, read -r x y button times <<<"${name#wheel:}"
      window=$(xdotool search --all --pid "$pid" --name '^Equagrid$' | head -n 1)
      xdotool mousemove --window "$window" "$x" "$y" click --repeat "$times" --delay 30 "$button"
    else
      read -r x y w h < <(rect_of "$folder/ui.json" "$name")
      window=$(xdotool search --all --pid "$pid" --name '^Equagrid$' | head -n 1)
      xdotool mousemove --window "$window" $((x + w / 2)) $((y + h / 2)) click 1
    fi
    sleep 0.2
  done
  wait "$pid"
}

# The square in the middle of a shipped level's first slot, which selects that slot.
first_slot_square() {
  sed -n 2p "src/Equagrid.Game/Data/$1" | cut -d'|' -f2 | awk -F, '{ print "cell_" $1 "_" $2 }'
}

# The phone-shaped pictures ask for their window, which a first start would take from the display.
shot title "" 30 -- --scene StartScene --window 540x960
shot levels "" 30 -- --scene LevelScene --window 540x960
shot dialog "" 30 -- --scene GameScene --window 540x960
easy=$(first_slot_square EASY/lst_39)
shot easy 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=39\n' 90 "$easy" -- --scene GameScene --window 540x960
hard=$(first_slot_square HARD/lst_299)
shot hard 'FIRST_PLAY=1\nGAME_DEGREE=2\nCURR_HARD_LEVEL=299\n' 120 "$hard" equa_0 "$hard" -- --scene GameScene --window 540x960
# The same board in each palette, its first slot selected; the focus ring on a chip, moved there with Tab.
for palette in classic colorblind high-contrast; do
  shot "palette-$palette" 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=39\n' 90 "$easy" key:Tab -- --scene GameScene --palette "$palette" --window 540x960
done
# The options over the board's settings panel, and the statistics of a player who has solved a few levels.
shot options 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=39\n' 90 "$easy" btnSetting canvasSetting/btnOptions canvasOptions/btnPalette -- --scene GameScene --window 540x960
mkdir -p "$work/statistics"
printf '%b' 'BEST_EASY_0=65000\nBEST_EASY_1=48000\nSOLVES_EASY=3\nSECONDS_EASY=171\nBEST_MEDIUM_41=612000\nSOLVES_MEDIUM=1\nSECONDS_MEDIUM=612\nRECENT_0_DEGREE=1\nRECENT_0_LEVEL=41\nRECENT_0_MS=612000\nRECENT_0_HINTS=2\nRECENT_1_DEGREE=0\nRECENT_1_LEVEL=1\nRECENT_1_MS=48000\nRECENT_1_HINTS=0\nRECENT_2_DEGREE=0\nRECENT_2_LEVEL=0\nRECENT_2_MS=65000\nRECENT_2_HINTS=1\n' >"$work/statistics/prefs.stats"
shot statistics "" 60 btnStats -- --scene LevelScene --window 540x960
# A landscape window: the last HARD level in the desktop layout, a filled slot selected.
shot desktop 'FIRST_PLAY=1\nGAME_DEGREE=2\nCURR_HARD_LEVEL=299\n' 120 "$hard" equa_0 "$hard" -- --scene GameScene --window 1920x1080
# A board at the limits, 64 x 64, that pans: zoomed in a step, the wheel turned down and right over
# it, a slot selected; the scroll bars show where the view is.
mkdir -p "$work/big/EASY"
printf '%s' "$(awk -f tools/lattice.awk)" >"$work/big/EASY/lst_0"
shot bigboard 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n' 180 key:ctrl+equal wheel:300,400,5,3 wheel:300,400,7,2 cell_20_17 -- --scene GameScene --data "$work/big" --window 1280x720
# EXPLAIN agreed: on the last HARD level in a landscape window, and from the settings panel on the
# fortieth EASY level on a phone screen; the slot selected, its chip marked, the line saying why.
shot explain 'FIRST_PLAY=1\nGAME_DEGREE=2\nCURR_HARD_LEVEL=299\nTOTAL_COIN=50\n' 150 btnExplain canvasRequest/btnAgree -- --scene GameScene --window 1920x1080
shot explain-phone 'FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=39\nTOTAL_COIN=50\n' 150 btnSetting canvasSetting/btnExplain canvasRequest/btnAgree -- --scene GameScene --window 540x960

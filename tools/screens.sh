#!/usr/bin/env bash
# Remakes the README's pictures of every screen: the real game in a private X server, each screen
# opened with --scene (or reached by clicking, as a child would), captured and scaled down into
# docs/screens/. Needs xvfb, xdotool and imagemagick.
#   bash tools/screens.sh            every screen
#   bash tools/screens.sh menu balls only those
#   bash tools/screens.sh --lang de menu note gate   in German, into docs/screens/de/
# The language is one of assets/text (en, de, es, fr, it, nl, pl, pt-BR), chosen as the grown-ups'
# corner would choose it; without --lang the pictures are English and go to docs/screens/.
set -euo pipefail
lang=
if [ "${1:-}" = --lang ]; then
  lang=${2:?--lang needs a language}
  shift 2
fi
cd "$(dirname "$0")/.."
. tools/own_display.sh
root=$PWD
if [ -n "$lang" ] && [ ! -f "assets/text/$lang.json" ]; then
  echo "screens.sh: there is no language '$lang' (assets/text/$lang.json)" >&2; exit 1
fi
for tool in Xvfb xdotool import convert; do
  command -v "$tool" >/dev/null || { echo "screens.sh: $tool is missing (apt-get install xvfb xdotool imagemagick)" >&2; exit 1; }
done
dotnet build src/Gloop.Desktop -c Release -nologo -v quiet >/dev/null
game=$root/src/Gloop.Desktop/bin/Release/net10.0/Gloop.Desktop.dll
out=$root/docs/screens${lang:+/$lang}
mkdir -p "$out"
work=$(mktemp -d)
# Our own X server, known by the id it started with: the exit trap stops it and nothing else.
xvfb=
trap 'kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
own_display "$work" 1280x1024x24

pid= data=
# start SCENE [fresh|again]: the game on SCENE at 540x810 with a new data folder; "fresh" keeps the
# parents' note of a first start, "again" goes on with the last one's data folder.
start() {
  if [ "${2:-}" != again ]; then
    data=$work/data-$RANDOM
    mkdir -p "$data"
    local note=1
    [ "${2:-}" = fresh ] && note=0
    echo "{\"ints\":{\"IS_PRIVACY_SHOW\":$note},\"texts\":{\"LANGUAGE\":\"${lang:-en}\"}}" > "$data/settings.json"
  fi
  dotnet "$game" --scene "$1" --window 540x810 --data-dir "$data" --ads-latency 0.2 --trace --verbose > "$work/log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do grep -q "First frame drawn" "$work/log" && break; sleep 0.1; done
  window=$(xdotool search --sync --name '^Gloop$' | head -1)
  eval "$(xdotool getwindowgeometry --shell "$window")"
  sleep 1.5
}
# Pointer actions at canvas points (720 x 1080, origin at the centre, y up).
at() { xdotool mousemove $((X + WIDTH * (360 + $1) / 720)) $((Y + HEIGHT * (540 - $2) / 1080)); }
click() { at "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep "${3:-1}"; }
drag() { at "$1" "$2"; sleep 0.2; xdotool mousedown 1; for i in $(seq 12); do at $(($1 + ($3 - $1) * i / 12)) $(($2 + ($4 - $2) * i / 12)); sleep 0.04; done; sleep 0.3; }
# scene NAME: waits until the game has opened that scene (the loading screen takes a few seconds).
scene() { for _ in $(seq 200); do grep -q "Scene: $1\$" "$work/log" && break; sleep 0.1; done; sleep 1.5; }
shot() {
  import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$work/shot.png"
  convert "$work/shot.png" -resize 50% -strip "$out/$1.png"
  xdotool mouseup 1 2>/dev/null || true
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
  echo "   docs/screens/${lang:+$lang/}$1.png"
}

# answer: types the gate's words as a grown-up reads them, in the language it shows, then the tick.
answer() {
  for _ in $(seq 50); do grep -q "trace: gate shows" "$work/log" && break; sleep 0.1; done
  local words names digit column row
  words=$(grep "trace: gate shows" "$work/log" | tail -1 | sed 's/^.*) //')
  names=$(python3 -c "import json,sys; t=json.load(open(sys.argv[1])); print(' '.join(t['gate.digit%d' % d] for d in range(10)))" "assets/text/${lang:-en}.json")
  sleep 0.5
  IFS=',' read -ra said <<< "$words"
  for word in "${said[@]}"; do
    word=$(echo "$word" | xargs)
    digit=0; for name in $names; do [ "$name" = "$word" ] && break; digit=$((digit + 1)); done
    if [ "$digit" = 0 ]; then column=1 row=3; else column=$(((digit - 1) % 3)) row=$(((digit - 1) / 3)); fi
    click $(((column - 1) * 170)) $((20 - row * 95)) 0.3
  done
  click 170 $((20 - 3 * 95)) 1
}

wanted=" $* "
want() { [ "$wanted" = "  " ] || [[ "$wanted" == *" $1 "* ]]; }

want note      && { start Main_Menue fresh; shot note; }
want menu      && { start Main_Menue; shot menu; }
want bowls     && { start SelectionScene; shot bowls; }
want mixture   && { start MixtureScene; shot mixture; }
want machine   && { start MachineScene; shot machine; }
want moulds    && { start ShapeScene; shot moulds; }
want stretch   && { start PlayingScene; drag 0 -60 230 200; shot stretch; }
want modes     && { start Selection_Mode; shot modes; }
want balls     && { start Selection_Ball; shot balls; }
# The shelf with two slimes on it, each kept by leaving the playing screen for the shelf.
want shelf     && { start PlayingScene; drag 0 -60 200 150; xdotool mouseup 1; click -175 470 0; scene Slime_Shelf
                    kill "$pid"; wait "$pid" 2>/dev/null || true
                    start PlayingScene again; drag 0 -60 -200 -150; xdotool mouseup 1; click -175 470 0; scene Slime_Shelf; shot shelf; }
want gate      && { start Main_Menue; click 0 -505 1.2; shot gate; }
# The grown-ups' corner: the settings panel, its padlock beside the switches, the gate.
want corner    && { start Main_Menue; click -262 -403 1; click -190 -259 1; answer; shot corner; }
want loading   && { start Main_Menue; click 0 10 2.5; shot loading; }
want ball      && { start Selection_Ball; click -181 220 0; scene Slime_ball_play; drag -20 -60 -220 200; shot ball; }
# The unlock video needs the ad manager, which the menu starts: walk there as a child would.
want video     && { start Main_Menue; click 200 -200 0; scene Selection_Mode; click 0 -250 0; scene Selection_Ball
                    click 219 155 2.5; shot video; }
exit 0

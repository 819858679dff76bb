#!/usr/bin/env bash
# Whole frames, drawing included, on each screen: the game against the limit (bench/LimitGame drawing a
# screenshot of that same screen, taken while measured, as one full-window quad at 60 Hz) and against
# the empty MonoGame window, all in one X server and the same window size. Runs are paired in turn
# (game, limit, empty, game ...) so a busy moment of the shared machine falls on all; figures are
# medians of CPU seconds per second of wall time, every thread of the process counted (the software
# renderer's too). A dragged screen is dragged by a real pointer the whole time, in each program alike.
#   bash bench/frames.sh [ROUNDS (default 3)] [SECONDS measured (default 4)] [CASE ...]
#   GLOOP=path/to/Gloop.Desktop.dll bash bench/frames.sh   measures another build of the game
#   PICTURES=folder bash bench/frames.sh                      keeps the screenshots the limit drew
#   SIZES="540x810 1440x2160" bash bench/frames.sh             the window sizes every screen runs at (these by default)
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/own_display.sh
root=$PWD
rounds=${1:-3}
seconds=${2:-4}
shift $(( $# > 2 ? 2 : $# ))
wanted=" $* "
for tool in Xvfb xdotool import; do
  command -v "$tool" >/dev/null || { echo "frames.sh: $tool is missing (apt-get install xvfb xdotool imagemagick)" >&2; exit 1; }
done
out=$(mktemp -d)
dotnet build src/Gloop.Desktop -c Release -nologo -v quiet >/dev/null
dotnet build bench/EmptyGame -c Release -nologo -v quiet >/dev/null
dotnet build bench/LimitGame -c Release -nologo -v quiet >/dev/null
gloop=${GLOOP:-$root/src/Gloop.Desktop/bin/Release/net10.0/Gloop.Desktop.dll}
empty=$root/bench/EmptyGame/bin/Release/net10.0/EmptyGame.dll
limit=$root/bench/LimitGame/bin/Release/net10.0/LimitGame.dll

xvfb=
trap 'kill "$xvfb" 2>/dev/null; rm -rf "$out"' EXIT
own_display "$out" 1600x2300x24

data=$out/data
mkdir -p "$data/shelf"
echo '{"ints":{"IS_PRIVACY_SHOW":1},"texts":{}}' > "$data/settings.json"
python3 bench/shelf_data.py "$data/shelf"

# name scene action: rest, or drag X1 Y1 X2 Y2 in canvas points (720 x 1080, centre origin, y up).
# A scene the game cannot open straight is reached by a tap: FIRST@X,Y>SCENE opens FIRST and taps X,Y.
screens=(
  "menu Main_Menue rest"
  "mixture MixtureScene rest"
  "playing_rest PlayingScene rest"
  "playing_dragged PlayingScene drag 0 -60 230 200"
  "shelf_rest Slime_Shelf rest"
  "shelf_dragged Slime_Shelf drag 0 -360 0 300"
  "ball_choice Selection_Ball rest"
  "ball_play Selection_Ball@-181,220>Slime_ball_play drag -20 -60 -220 200"
)
# Every screen at every size: name@SIZE scene SIZE action...
cases=()
for size in ${SIZES:-540x810 1440x2160}; do
  for s in "${screens[@]}"; do
    set -- $s
    name=$1 scene=$2; shift 2
    cases+=("$name@$size $scene $size $*")
  done
done

hz=$(getconf CLK_TCK)
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
window_of() { for _ in $(seq 200); do w=$(xdotool search --name "$1" 2>/dev/null | head -1) && [ -n "$w" ] && { echo "$w"; return; }; sleep 0.05; done; }

at() { xdotool mousemove $((X + WIDTH * (360 + $1) / 720)) $((Y + HEIGHT * (540 - $2) / 1080)); }

# sweep X1 Y1 X2 Y2: the pointer pressed and dragged back and forth until killed.
sweep() {
  at "$1" "$2"; xdotool mousedown 1
  trap 'xdotool mouseup 1; exit 0' TERM
  while :; do
    for i in $(seq 0 12) $(seq 12 -1 0); do at $(($1 + ($3 - $1) * i / 12)) $(($2 + ($4 - $2) * i / 12)); sleep 0.016; done
  done
}

# measure PID TITLE ACTION... [PICTURE]: CPU per second of the program over the measured seconds.
measure() {
  local pid=$1 title=$2 action=$3 picture=$4; shift 4
  sleep 1.5
  # A window found while the program is still setting up may be gone again: look until one holds still.
  local geometry=
  for _ in $(seq 50); do geometry=$(xdotool getwindowgeometry --shell "$(window_of "$title")" 2>/dev/null) && break; sleep 0.1; done
  eval "$geometry"
  local sweeper=
  if [ "$action" = drag ]; then sweep "$@" & sweeper=$!; sleep 0.5; fi
  local before; before=$(ticks "$pid")
  sleep "$seconds"
  local after; after=$(ticks "$pid")
  [ -n "$picture" ] && [ ! -f "$picture" ] && import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$picture"
  if [ -n "$sweeper" ]; then kill -TERM "$sweeper"; wait "$sweeper" 2>/dev/null || true; fi
  kill -TERM "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
  awk -v a="$before" -v b="$after" -v s="$seconds" -v hz="$hz" 'BEGIN { printf "%.3f\n", (b - a) / hz / s }'
}

one() {
  local name=$1 scene=$2 size=$3 action=$4; shift 4
  local w=${size%x*} h=${size#*x} picture=$out/${name/@/_}.png first=${scene%%@*}
  rm -f "$data/gloop.log"
  dotnet "$gloop" --data-dir "$data" --window "$size" --scene "$first" >/dev/null 2>&1 &
  local pid=$!
  if [ "$first" != "$scene" ]; then
    local tap=${scene#*@}; tap=${tap%>*}
    scene=${scene#*>}
    for _ in $(seq 300); do grep -q "Scene: $first\$" "$data/gloop.log" 2>/dev/null && break; sleep 0.1; done
    sleep 1.5
    eval "$(xdotool getwindowgeometry --shell "$(window_of '^Gloop$')")"
    at "${tap%,*}" "${tap#*,}"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
  fi
  for _ in $(seq 300); do grep -q "Scene: $scene\$" "$data/gloop.log" 2>/dev/null && break; sleep 0.1; done
  measure "$pid" '^Gloop$' "$action" "$picture" "$@" >> "$out/$name.gloop"
  dotnet "$limit" "$picture" "$w" "$h" >/dev/null 2>&1 &
  measure $! '^Limit$' "$action" "" "$@" >> "$out/$name.limit"
  dotnet "$empty" "$w" "$h" 100000000 >/dev/null 2>&1 &
  measure $! '^Empty$' "$action" "" "$@" >> "$out/$name.empty"
}

for _ in $(seq "$rounds"); do
  for c in "${cases[@]}"; do
    set -- $c
    # A case is named by its screen (every size) or by screen@size.
    [ "$wanted" = "  " ] || [[ "$wanted" == *" $1 "* ]] || [[ "$wanted" == *" ${1%@*} "* ]] || continue
    one "$@"
  done
done

[ -n "${PICTURES:-}" ] && mkdir -p "$PICTURES" && cp "$out"/*.png "$PICTURES"/
median() { sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
echo "| screen | Gloop | the limit | Gloop / limit | empty program | Gloop / empty |"
echo "|---|---|---|---|---|---|"
for c in "${cases[@]}"; do
  set -- $c
  [ -f "$out/$1.gloop" ] || continue
  g=$(median < "$out/$1.gloop"); l=$(median < "$out/$1.limit"); e=$(median < "$out/$1.empty")
  awk -v n="$1" -v g="$g" -v l="$l" -v e="$e" 'BEGIN { printf "| %s | %.2f | %.2f | %.2fx | %.2f | %.2fx |\n", n, g, l, g / l, e, g / e }'
done
echo "(CPU seconds per second; medians of $rounds rounds of $seconds s, in turn; load average at the end $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores)"

#!/usr/bin/env bash
# The sound output on a loaded machine: the real game on the playing screen in a private X server, its
# sound through OpenAL's wave writer (which asks for the mix at the pace of a real sound card), tapped
# on its bones every 0.7 s, while N busy loops run from before the game starts until it is closed. Each
# run prints what the game logs about its sound at exit: how many times the mix kept the device waiting
# past its margin (what it still holds when it asks; the card would have run dry), the slowest answer,
# and how often and how late the device's own thread came past that margin. A build
# that still fed a queue of its own (BEFORE) logs how often that queue ran dry, its length at the end
# (it grew a block each time) and how long the feeding thread was away; the table puts both side by side.
#   bash bench/sound_load.sh [ROUNDS (default 3)] [SECONDS a run (default 30)] [LOADS (default "0 8 15")]
#   BEFORE=path/to/other/Gloop.Desktop.dll bash bench/sound_load.sh   pairs another build with this one,
#                                                                     in turn (this, before, this, ...)
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/own_display.sh
rounds=${1:-3}
seconds=${2:-30}
loads=${3:-0 8 15}
need_window_tools sound_load.sh
builds=("now=$(built_game)")
[ -n "${BEFORE:-}" ] && builds+=("before=$BEFORE")

work=$(mktemp -d)
# Our own X server, game and loops, known by the ids they started with: nothing else is ever stopped.
xvfb=
pid=
busy=()
stop_all() {
  for b in "${busy[@]}"; do kill "$b" 2>/dev/null || true; done
  busy=()
  [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
}
trap 'stop_all; kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
own_display "$work" 1280x1024x24

# World points of the first mould's bones, left to right across the slime (canvas 7.2 x 10.8 units).
bones=("-0.8 1.8" "0 1.8" "0.8 1.8" "-0.8 0" "0 0" "0.8 0")

# run NAME DLL LOAD: one run, its figures appended to $work/results.
run() {
  local name=$1 dll=$2 load=$3 data=$work/data
  rm -rf "$data"; mkdir -p "$data"
  echo '{"ints":{"IS_PRIVACY_SHOW":1},"texts":{}}' > "$data/settings.json"
  printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$work/out.wav" > "$work/alsoft.conf"
  for _ in $(seq "$load"); do sh -c 'while :; do :; done' & busy+=($!); done
  ALSOFT_CONF=$work/alsoft.conf dotnet "$dll" --scene PlayingScene --window 480x720 --data-dir "$data" --verbose > "$work/game.out" 2>&1 &
  pid=$!
  for _ in $(seq 300); do grep -q "First frame drawn" "$data/gloop.log" 2>/dev/null && break; sleep 0.1; done
  local window; window=$(xdotool search --sync --name '^Gloop$' | head -1)
  eval "$(xdotool getwindowgeometry --shell "$window")"
  local start=$SECONDS i=0
  while [ $((SECONDS - start)) -lt "$seconds" ]; do
    set -- ${bones[$((i % ${#bones[@]}))]}
    xdotool mousemove "$(awk -v x="$1" -v o="$X" 'BEGIN { print o + int((x / 7.2 + 0.5) * 480) }')" \
                      "$(awk -v y="$2" -v o="$Y" 'BEGIN { print o + int((0.5 - y / 10.8) * 720) }')"
    xdotool mousedown 1; sleep 0.06; xdotool mouseup 1
    sleep 0.64
    i=$((i + 1))
  done
  kill -TERM "$pid"
  # A game that has not left 10 s after being asked to is stopped, and said so: the figures were logged before.
  for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$pid" 2>/dev/null; then echo "sound_load.sh: $name did not leave within 10 s of being asked to; stopped" >&2; kill -KILL "$pid"; fi
  wait "$pid" 2>/dev/null || true
  pid=
  stop_all
  # This build's summary, or that of a build that still fed a queue of its own (for pairing with one).
  local summary; summary=$(grep -E "Sound: .*(refills|asked)" "$data/gloop.log" | tail -1)
  [ -n "$summary" ] || { echo "sound_load.sh: $name at load $load left no sound summary (see $data/gloop.log)" >&2; return 1; }
  local figures
  if [[ $summary == *refills* ]]; then
    figures=$(sed -E 's/.*ran dry ([0-9]+) times.*queue ([0-9.]+) ms at the end.* away ([0-9.]+) ms at most.*/\1 \2 \3 - -/' <<< "$summary")
  else
    figures=$(sed -E 's/.*margin ([0-9]+) times, [0-9]+ answers slower.*the slowest ([0-9.]+) ms.*past the margin ([0-9]+) times, ([0-9.]+) ms late.*/\1 0 \2 \3 \4/' <<< "$summary")
  fi
  echo "$load $name $figures" >> "$work/results"
  echo "load $load $name: ${summary#*Sound: }"
}

for _ in $(seq "$rounds"); do
  for load in $loads; do
    for b in "${builds[@]}"; do run "${b%%=*}" "${b#*=}" "$load"; done
  done
done

median() { sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
echo
echo "| busy loops | build | ran dry: the game's queue (before) / the device waiting past its margin for the mix (now), each run | queue at the end, ms (median) | feeding thread away / slowest answer, ms (median) | device's own thread past the margin, each run | device's own thread late at most, ms (median) |"
echo "|---|---|---|---|---|---|---|"
for load in $loads; do
  for b in "${builds[@]}"; do
    name=${b%%=*}
    awk -v l="$load" -v n="$name" '$1 == l && $2 == n' "$work/results" > "$work/these"
    [ -s "$work/these" ] || continue
    echo "| $load | $name | $(cut -d' ' -f3 "$work/these" | paste -sd' ') | $(cut -d' ' -f4 "$work/these" | median) | $(cut -d' ' -f5 "$work/these" | median) | $(cut -d' ' -f6 "$work/these" | paste -sd' ') | $(cut -d' ' -f7 "$work/these" | median) |"
  done
done
echo "($rounds rounds of $seconds s, builds in turn; load average at the end $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores)"

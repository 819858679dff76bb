#!/usr/bin/env bash
# What a held right button leaves behind: the real game on the menu in a private X server of the given
# size, in its window or full screen (F11), the button held several times in a row, each hold followed
# by 15 s with the button up. For every hold it prints the resident memory just before it, the peak
# while it was held, 15 s after release and the rise (after - before), and for each run how long the
# compacting collection after each hold paused the game; then the medians and the worst rise of each
# build. BEFORE=other.dll runs another build in turn with this one (now, before, now, ...); NOW=this.dll
# names this build instead of building the checkout's (for several sizes run side by side). SMAPS=folder
# keeps /proc/PID/smaps before the first hold and after each one, for bench/smaps_diff.py.
#   bash bench/hold_memory.sh [rounds=3] [screen=1280x1024] [window|full] [holds=3] [seconds held=10]
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/own_display.sh
rounds=${1:-3}
screen=${2:-1280x1024}
mode=${3:-window}
holds=${4:-3}
held=${5:-10}
need_window_tools hold_memory.sh
[ -n "${NOW:-}" ] || NOW=$(built_game)
builds=("now=$NOW")
[ -n "${BEFORE:-}" ] && builds+=("before=$BEFORE")
[ -n "${SMAPS:-}" ] && mkdir -p "$SMAPS"

work=$(mktemp -d)
# Our own X server and game, known by the ids they started with: nothing else is ever stopped.
xvfb=
pid=
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
own_display "$work" "${screen}x24"

rss() { awk '/VmRSS/ { print int($2 / 1024) }' "/proc/$pid/status"; }
keep_smaps() { [ -n "${SMAPS:-}" ] && cp "/proc/$pid/smaps" "$SMAPS/$1.smaps" || true; }

# run NAME DLL ROUND: one game, $holds holds; one line per hold appended to $work/results.
run() {
  local name=$1 dll=$2 round=$3 data=$work/data
  rm -rf "$data"; mkdir -p "$data"
  echo '{"ints":{"IS_PRIVACY_SHOW":1},"texts":{}}' > "$data/settings.json"
  dotnet "$dll" --window 540x810 --data-dir "$data" > "$work/game.out" 2>&1 &
  pid=$!
  for _ in $(seq 300); do grep -q "First frame drawn" "$data/gloop.log" 2>/dev/null && break; sleep 0.1; done
  local window; window=$(xdotool search --sync --name '^Gloop$' | head -1)
  # The work that follows the first frame (sounds, the other scenes, the art check) settles first.
  sleep 8
  if [ "$mode" = full ]; then xdotool windowfocus --sync "$window" key F11; sleep 5; fi
  eval "$(xdotool getwindowgeometry --shell "$window")"
  xdotool mousemove $((X + WIDTH / 2)) $((Y + HEIGHT * 3 / 4))
  sleep 1
  keep_smaps "$name-$round-0"
  local hold before peak now after
  for hold in $(seq "$holds"); do
    before=$(rss); peak=$before
    xdotool mousedown 3
    local until=$((SECONDS + held))
    while [ "$SECONDS" -lt "$until" ]; do now=$(rss); [ "$now" -gt "$peak" ] && peak=$now; sleep 0.2; done
    xdotool mouseup 3
    sleep 15
    after=$(rss)
    keep_smaps "$name-$round-$hold"
    echo "$name $round $hold $before $peak $after $((after - before))" >> "$work/results"
    echo "$name round $round hold $hold: before $before MB, peak $peak MB, 15 s after $after MB ($((after - before)) MB)"
  done
  kill -TERM "$pid"; wait "$pid" 2>/dev/null || true
  pid=
  echo "  pictures: $(ls "$data/screenshots" 2>/dev/null | wc -l); $(grep -c 'Right button held' "$data/gloop.log") holds logged; the collection after each paused $(grep -o 'collection paused [0-9.]* ms' "$data/gloop.log" | cut -d' ' -f3 | paste -sd' ') ms"
}

for round in $(seq "$rounds"); do
  for build in "${builds[@]}"; do run "${build%%=*}" "${build#*=}" "$round"; done
done
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
echo "screen $screen, $mode, $holds holds of $held s a run, $rounds runs:"
for build in "${builds[@]}"; do
  name=${build%%=*}
  awk -v n="$name" '$1 == n' "$work/results" > "$work/mine"
  printf '  %-6s before %s MB, peak %s MB, 15 s after %s MB; rise median %+d MB, worst %+d MB; rise by hold:' "$name" \
    "$(cut -d' ' -f4 "$work/mine" | median)" "$(cut -d' ' -f5 "$work/mine" | median)" "$(cut -d' ' -f6 "$work/mine" | median)" \
    "$(cut -d' ' -f7 "$work/mine" | median)" "$(cut -d' ' -f7 "$work/mine" | sort -n | tail -1)"
  for hold in $(seq "$holds"); do printf ' %s' "$(awk -v h="$hold" '$3 == h { print $7 }' "$work/mine" | median)"; done
  echo
done

#!/usr/bin/env bash
# The right button held on the menu for a while at 540x810: the window's frame rate, pictures per second,
# how many are distinct, and the game's peak memory. Each round runs the game once holding the button
# and once not (in turn, for the memory the menu needs anyway), and the medians of the rounds are printed.
# Usage: bench/screenshots.sh [rounds (default 3)] [seconds held (default 10)]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
rounds=${1:-3}
hold=${2:-10}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build src/Gloop.Desktop -c Release >/dev/null
exe=src/Gloop.Desktop/bin/Release/net10.0/Gloop.Desktop

# One run: prints "fps pictures_per_s distinct_pictures pictures peak_rss_mb".
run() {
  local held=$1 data="$out/data-$RANDOM"
  mkdir -p "$data"
  printf '{ "ints": { "IS_PRIVACY_SHOW": 1 } }\n' >"$data/settings.json"
  "$exe" --data-dir "$data" --window 540x810 >"$data/console.txt" 2>&1 &
  local pid=$!
  for _ in $(seq 300); do grep -q 'Scene: Main_Menue' "$data/gloop.log" 2>/dev/null && break; sleep 0.1; done
  local win
  win=$(xdotool search --sync --name '^Gloop$' | head -n1)
  eval "$(xdotool getwindowgeometry --shell "$win")"
  xdotool mousemove $((X + 270)) $((Y + 600))
  sleep 1
  if [ "$held" = yes ]; then
    xdotool mousedown 3; sleep "$hold"; xdotool mouseup 3
  else
    sleep "$hold"
  fi
  sleep 0.5
  local rss
  rss=$(awk '/VmHWM/ { print int($2 / 1024) }' "/proc/$pid/status")
  kill -TERM "$pid"; wait "$pid" || true
  if [ "$held" = yes ]; then
    local line files distinct
    line=$(grep -E 'Right button held' "$data/gloop.log" | tail -n1)
    files=$(find "$data/screenshots" -name 'Screenshot*.png' | wc -l)
    # A file the same as the one numbered before it would be one frame saved twice. (The menu's loops
    # do bring back earlier pictures exactly, so repeats further apart are real, different frames.)
    distinct=$(cd "$data/screenshots" && ls | sort -V | xargs md5sum | awk '$1 != prev { n++ } { prev = $1 } END { print n + 0 }')
    echo "$line" | awk -v f="$files" -v d="$distinct" -v r="$rss" '{
      s = $4; frames = $6; printf "%.1f %.1f %d %d %d\n", frames / s, f / s, d, f, r }'
  else
    echo "- - - - $rss"
  fi
  rm -rf "$data"
}

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
for i in $(seq "$rounds"); do
  run yes >>"$out/held"
  run no >>"$out/idle"
done
echo "right button held ${hold} s on the menu at 540x810, median of $rounds rounds:"
echo "  window frame rate:  $(cut -d' ' -f1 "$out/held" | median) fps (aim: at least 20)"
echo "  pictures per second: $(cut -d' ' -f2 "$out/held" | median)"
echo "  pictures unlike the one before: $(awk '{ printf "%d of %d\n", $3, $4 }' "$out/held" | sort -n | head -n1) (worst round)"
echo "  peak RSS:            $(cut -d' ' -f5 "$out/held" | median) MB (aim: under 400), without the button $(cut -d' ' -f5 "$out/idle" | median) MB"

#!/usr/bin/env bash
# A window monkey for memory: the real game in a private X server, driven for a while by random taps,
# drags, held right clicks (screenshots) and F11, with the game's resident memory sampled every 10 s.
# Prints the start, the median, the peak, the end, the slope over the second half (MB a minute) and
# the lowest sample of each half after the first minute (what stays between holds: the slope swings by
# some 5 MB/min with where the last holds fall);
# MEMORY_SAMPLES=file keeps the samples (seconds and MB, one pair a line).
#   bash bench/memory.sh [seconds=600] [game dll]
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/own_display.sh
seconds=${1:-600}
game=${2:-}
need_window_tools memory.sh
[ -n "$game" ] || game=$(built_game)
work=$(mktemp -d)
# Our own X server and game, known by the ids they started with: nothing else is ever stopped.
pid=
xvfb=
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
own_display "$work" 1280x1024x24
mkdir -p "$work/data"
echo '{"ints":{"IS_PRIVACY_SHOW":1},"texts":{}}' > "$work/data/settings.json"
dotnet "$game" --window 540x810 --data-dir "$work/data" > "$work/out" 2>&1 &
pid=$!
for _ in $(seq 200); do grep -q "First frame drawn" "$work/data/gloop.log" 2>/dev/null && break; sleep 0.1; done
window=$(xdotool search --sync --name '^Gloop$' | head -1)
rss() { awk '/VmRSS/{print int($2/1024)}' "/proc/$pid/status"; }
RANDOM=1
samples=()
start=$(date +%s)
next=$start
while [ $(( $(date +%s) - start )) -lt "$seconds" ]; do
  kill -0 "$pid" 2>/dev/null || { echo "memory.sh: the game stopped" >&2; exit 1; }
  eval "$(xdotool getwindowgeometry --shell "$window")"
  x=$((X + RANDOM % WIDTH)); y=$((Y + RANDOM % HEIGHT))
  case $((RANDOM % 20)) in
    0) xdotool mousemove "$x" "$y" mousedown 3; sleep 0.$((RANDOM % 5 + 1)); xdotool mouseup 3 ;;
    1) xdotool key F11; sleep 0.5 ;;
    2|3|4) xdotool mousemove "$x" "$y" mousedown 1
       for _ in 1 2 3 4 5 6; do xdotool mousemove_relative -- $((RANDOM % 81 - 40)) $((RANDOM % 81 - 40)); sleep 0.03; done
       xdotool mouseup 1 ;;
    *) xdotool mousemove "$x" "$y" click 1 ;;
  esac
  sleep 0.1
  if [ "$(date +%s)" -ge "$next" ]; then samples+=("$(( $(date +%s) - start )) $(rss)"); next=$((next + 10)); fi
done
samples+=("$(( $(date +%s) - start )) $(rss)")
printf '%s\n' "${samples[@]}" > "$work/samples"
[ -n "${MEMORY_SAMPLES:-}" ] && cp "$work/samples" "$MEMORY_SAMPLES"
median=$(awk '{print $2}' "$work/samples" | sort -n | awk '{v[NR] = $1} END {print v[int((NR + 1) / 2)]}')
awk -v half=$((seconds / 2)) -v median="$median" '
  NR == 1 { first = $2; low1 = low2 = 1e9 } { if ($2 > peak) peak = $2; last = $2 }
  $1 >= 60 && $1 < half && $2 < low1 { low1 = $2 }
  $1 >= half { n++; sx += $1; sy += $2; sxx += $1 * $1; sxy += $1 * $2; if ($2 < low2) low2 = $2 }
  END { slope = n > 1 ? (n * sxy - sx * sy) / (n * sxx - sx * sx) * 60 : 0
        printf "start %d MB, median %d MB, peak %d MB, end %d MB, second half %+.1f MB/min, lowest %d MB in the first half (after a minute) and %d MB in the second\n", first, median, peak, last, slope, low1, low2 }' "$work/samples"
echo "scenes: $(grep -c '^Scene: ' "$work/data/gloop.log"), screenshots: $(ls "$work/data/screenshots" 2>/dev/null | wc -l)"

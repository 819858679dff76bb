#!/usr/bin/env bash
# The shelf with 200 kept slimes, dragged up and down through all of them by a real pointer, against an
# empty MonoGame window of the same size, in one X server. Runs are paired in turn (shelf, empty, shelf,
# empty ...) so a busy moment of the shared machine falls on both; the figures are medians.
#   bash bench/shelf.sh [ROUNDS (default 5)] [SECONDS dragged (default 8)]
# Prints the CPU each takes per second of wall time while the wall scrolls, and their ratio.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
rounds=${1:-5}
seconds=${2:-8}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build src/Gloop.Desktop -c Release -nologo -v quiet >/dev/null
dotnet build bench/EmptyGame -c Release -nologo -v quiet >/dev/null
exe=src/Gloop.Desktop/bin/Release/net10.0/Gloop.Desktop
empty=bench/EmptyGame/bin/Release/net10.0/EmptyGame

# A data folder with 200 slimes, each with a thumbnail of its own so every jar is a texture of its own.
data=$out/data
mkdir -p "$data/shelf"
echo '{"ints":{"IS_PRIVACY_SHOW":1},"texts":{}}' > "$data/settings.json"
python3 bench/shelf_data.py "$data/shelf"

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)

# drag PID: sweeps the pointer up and down the window's middle for the measured seconds, printing the CPU share.
drag() {
  local pid=$1 win
  win=$(xdotool search --sync --name "$2" | head -n1)
  eval "$(xdotool getwindowgeometry --shell "$win")"
  xdotool mousemove $((X + 240)) $((Y + 600)); sleep 1
  local before end
  before=$(ticks "$pid"); end=$(( $(date +%s%N) + seconds * 1000000000 ))
  xdotool mousedown 1
  while [ "$(date +%s%N)" -lt "$end" ]; do
    for y in $(seq 600 -40 160) $(seq 160 40 600); do xdotool mousemove $((X + 240)) $((Y + y)); sleep 0.016; done
  done
  xdotool mouseup 1
  awk -v a="$before" -v b="$(ticks "$pid")" -v s="$seconds" -v hz="$hz" 'BEGIN { printf "%.3f\n", (b - a) / hz / s }'
}

shelf() {
  "$exe" --data-dir "$data" --window 480x720 --scene Slime_Shelf >/dev/null 2>&1 &
  local pid=$!
  for _ in $(seq 300); do grep -q 'Scene: Slime_Shelf' "$data/gloop.log" 2>/dev/null && break; sleep 0.1; done
  drag "$pid" '^Gloop$'
  kill -TERM "$pid"; wait "$pid" || true
  rm -f "$data/gloop.log"
}

blank() {
  "$empty" 480 720 100000000 >/dev/null 2>&1 &
  local pid=$!
  drag "$pid" '^Empty$'
  kill -TERM "$pid"; wait "$pid" || true
}

median() { sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
for _ in $(seq "$rounds"); do shelf >> "$out/shelf"; blank >> "$out/empty"; done
s=$(median < "$out/shelf"); e=$(median < "$out/empty")
echo "| while dragged ${seconds} s, median of ${rounds} | CPU per second |"
echo "|---|---:|"
echo "| shelf, 200 slimes | $s |"
echo "| empty MonoGame window | $e |"
awk -v s="$s" -v e="$e" 'BEGIN { printf "| ratio | %.2fx |\n", s / e }'

#!/usr/bin/env bash
# Start to first frame: the game, published as players get it (ReadyToRun), run with --frames 1, against
# an empty MonoGame window of the same size built the same way. Prints the median of N runs of each.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
runs=${1:-15}
out=$(mktemp -d)
dotnet publish src/Gloop.Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/game" >/dev/null
dotnet publish bench/EmptyGame -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/empty" >/dev/null
game="$out/game/Gloop.Desktop --window 480x720 --frames 1 --verbose --data-dir $out/data"
empty="$out/empty/EmptyGame 480 720"
measure() {
  local times=()
  for _ in $(seq "$runs"); do
    times+=($($1 2>/dev/null | grep -oE 'First frame drawn [0-9]+' | grep -oE '[0-9]+$'))
  done
  printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'
}
$game >/dev/null 2>&1 || true   # first start fills the art cache, as a player's first start does
g=$(measure "$game"); e=$(measure "$empty")
echo "process start to first menu frame drawn: ${g} ms (target < 400 ms)"
echo "empty MonoGame window, same size and build: ${e} ms"
awk -v g="$g" -v e="$e" 'BEGIN { printf "ratio: %.2fx (target < 1.5x)\n", g / e }'
rm -rf "$out"

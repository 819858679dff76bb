#!/usr/bin/env bash
# The game as players get it (the Linux release package: self-contained, ReadyToRun) against an empty
# MonoGame window of the same size built the same way, in one X server. Runs are paired in turn (game,
# empty, game, empty ...) so a busy moment of the shared machine falls on both; figures are medians.
#   bash bench/startup.sh [RUNS]        RUNS start-ups of each (default 15); a fifth as many 10 s runs
# Prints a Markdown table: start to exit with one frame (wall, CPU and peak memory), a first start with an
# empty art cache, peak memory over 10 s on the menu, and CPU per second on the menu at 60 Hz.
#   GLOOP_BENCH_TRACE=FILE  also writes the game's own start-up steps (--trace) of one more run to FILE
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${GLOOP_BENCH_DISPLAY:-}" ]; then GLOOP_BENCH_DISPLAY=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
runs=${1:-15}
long_runs=$(( (runs + 4) / 5 ))
steady_frames=600
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bash release/build.sh linux-x64 >/dev/null
tar -C "$out" -xzf out/release/gloop-linux-x64.tar.gz
dotnet publish bench/EmptyGame -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -o "$out/empty" -nologo -v quiet >/dev/null
data=$out/data
mkdir -p "$data"
# The menu as a child sees it every day: the parents' note was accepted on the first start.
echo '{"ints":{"IS_PRIVACY_SHOW":1},"texts":{}}' > "$data/settings.json"
export XDG_CACHE_HOME=$out/cache

# The three programs as commands that take a frame count (scripts, so time(1) can run them).
printf '#!/bin/sh\nexec "%s" --window 480x720 --data-dir "%s" --frames "$1"\n' "$out/gloop-linux-x64/Gloop" "$data" > "$out/game"
printf '#!/bin/sh\nexec "%s" 480 720 "$1"\n' "$out/empty/EmptyGame" > "$out/empty.sh"
# A player's very first start: no art cache, no settings (the parents' note shows), and the window the
# display gives (580x870 on this 1280x1024 X server), against the empty window at that size.
printf '#!/bin/sh\nrun=$(mktemp -d -p "%s")\nXDG_CACHE_HOME=$run exec "%s" --data-dir "$run" --frames "$1"\n' "$out" "$out/gloop-linux-x64/Gloop" > "$out/first_start"
printf '#!/bin/sh\nexec "%s" 580 870 "$1"\n' "$out/empty/EmptyGame" > "$out/empty_default"
chmod +x "$out/game" "$out/empty.sh" "$out/first_start" "$out/empty_default"
game=$out/game empty=$out/empty.sh first_start=$out/first_start empty_default=$out/empty_default

# run WHAT FRAMES: one run; prints "wall_s cpu_s peak_kb". The wall time is read from the nanosecond
# clock: time(1) gives it in hundredths, too coarse for a start of a fifth of a second.
run() {
  local start end
  start=$(date +%s%N)
  /usr/bin/time -f '%U %S %M' -o "$out/time" "$@" >/dev/null 2>&1
  end=$(date +%s%N)
  awk -v ns=$((end - start)) '{ printf "%.4f %.3f %s\n", ns / 1e9, $1 + $2, $3 }' "$out/time"
}
median() { sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
# paired NAME N A B FRAMES: N runs of A and B in turn into NAME.a and NAME.b.
paired() {
  : > "$out/$1.a"; : > "$out/$1.b"
  for _ in $(seq "$2"); do run $3 "$5" >> "$out/$1.a"; run $4 "$5" >> "$out/$1.b"; done
}
col() { awk -v c="$2" '{ print $c }' "$out/$1" | median; }

"$game" 1 >/dev/null 2>&1 || true   # fills the art cache, as a player's first start does
paired warm "$runs" "$game" "$empty" 1
paired first "$runs" "$first_start" "$empty_default" 1
paired steady "$long_runs" "$game" "$empty" "$steady_frames"

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2fx", a / b }'; }
gw=$(col warm.a 1); gc=$(col warm.a 2); ew=$(col warm.b 1); ec=$(col warm.b 2); g1=$(col warm.a 3); e1=$(col warm.b 3)
fw=$(col first.a 1); few=$(col first.b 1)
gm=$(col steady.a 3); em=$(col steady.b 3)
# CPU per second of steady running: the long run's CPU less the start-up's, over the time between.
gs=$(awk -v c="$(col steady.a 2)" -v w="$(col steady.a 1)" -v c1="$gc" -v w1="$gw" 'BEGIN { printf "%.2f", (c - c1) / (w - w1) }')
es=$(awk -v c="$(col steady.b 2)" -v w="$(col steady.b 1)" -v c1="$ec" -v w1="$ew" 'BEGIN { printf "%.2f", (c - c1) / (w - w1) }')
echo "| what | Gloop | empty | ratio | target |"
echo "|---|---|---|---|---|"
echo "| start to exit with \`--frames 1\`, wall | $(printf %.3f "$gw") s | $(printf %.3f "$ew") s | $(ratio "$gw" "$ew") | 1.5x |"
echo "| start to exit with \`--frames 1\`, CPU | ${gc} s | ${ec} s | $(ratio "$gc" "$ec") | - |"
echo "| start to exit with \`--frames 1\`, peak RSS | $((g1 / 1024)) MB | $((e1 / 1024)) MB | $(ratio "$g1" "$e1") | 1.5x |"
echo "| first start ever (empty art cache, 580x870), wall | $(printf %.3f "$fw") s | $(printf %.3f "$few") s | $(ratio "$fw" "$few") | under 0.4 s, 2x |"
echo "| peak RSS, ${steady_frames} frames on the menu | $((gm / 1024)) MB | $((em / 1024)) MB | $(ratio "$gm" "$em") | 1.5x |"
echo "| CPU per second on the menu at 60 Hz | ${gs} | ${es} | $(ratio "$gs" "$es") | 1.5x |"
# Draw calls of a screen's frame, as the game logs them on its last frame.
draws() { "$out/gloop-linux-x64/Gloop" --window 480x720 --data-dir "$data" --scene "$1" --frames 30 >/dev/null 2>&1 || true
  grep -oE 'Last frame: [0-9]+ draw calls' "$data/gloop.log" | tail -1 | grep -oE '[0-9]+'; }
echo "| draw calls per frame: menu / mixture / ball play / stretching | $(draws Main_Menue) / $(draws MixtureScene) / $(draws Slime_ball_play) / $(draws PlayingScene) | 1 | - | at most 3 |"
if [ -n "${GLOOP_BENCH_TRACE:-}" ]; then
  "$out/gloop-linux-x64/Gloop" --window 480x720 --data-dir "$data" --frames 60 --trace >/dev/null 2>&1 || true
  grep -E 'trace: (start|sounds|every)|First frame' "$data/gloop.log" | tail -12 > "$GLOOP_BENCH_TRACE"
fi
echo "($runs start-ups and $long_runs runs of $steady_frames frames of each, in turn; medians; load average at the end $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores)"

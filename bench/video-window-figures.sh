#!/usr/bin/env bash
# The window at a full table of five with camera video, against the same table without, in one run: one game
# (virtual time paced at the real clock, 60 frames a second at most, under Xvfb) joins a private table where four
# guests without windows (bench/TeenPatti.VideoTable, with the room server on loopback in the same process) sit.
# With video, the guests send their synthetic cameras and the game its own; without, nobody's camera is on and
# the game answers no to video. Each run prints the game's "stats:" line, counted from frame STATS_FROM on
# (lobby and seating left out); then the differences. "frame work" is a frame's update, drawing and presenting,
# the waits for the next 60th of a second left out: how much of the 16.7 ms budget a frame uses.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${FRAMES:-2700}
from=${STATS_FROM:-900}
rounds=${ROUNDS:-2}
# The game's own GC setting, as its launch profile applies it (see bench/window-figures.sh).
export DOTNET_GCgen0size=${DOTNET_GCgen0size:-0x100000}
dotnet build src/TeenPatti.Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/TeenPatti.VideoTable -c Release -v quiet -nologo >/dev/null
dll=src/TeenPatti.Desktop/bin/Release/net10.0/TeenPatti.Desktop.dll
work=$(mktemp -d)
coproc GUESTS { exec dotnet bench/TeenPatti.VideoTable/bin/Release/net10.0/TeenPatti.VideoTable.dll 2>"$work/guests.log"; }
guests_in=${GUESTS[1]}
guests_out=${GUESTS[0]}
guests_pid=$GUESTS_PID
cleanup() {
  exec {guests_in}>&- 2>/dev/null || true
  wait "$guests_pid" 2>/dev/null || true
  [ -n "${KEEP:-}" ] && mkdir -p "$KEEP" && cp "$work"/*.png "$KEEP"/ 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
server="" link=""
while read -r -u "$guests_out" key value; do
  case $key in
    server) server=$value ;;
    link) link=$value ;;
    ready) break ;;
  esac
done
[ -n "$link" ] || { echo "the guests did not sit down:" >&2; cat "$work/guests.log" >&2; exit 1; }
run() {
  local label=$1 cameras=$2 answer=$3 camera=$4
  echo "cameras $cameras" >&"$guests_in"
  read -r -u "$guests_out" _
  local x=()
  [ -n "${DISPLAY:-}" ] || x=(xvfb-run -a -s "-screen 0 1280x720x24")
  "${x[@]}" dotnet "$dll" --server "$server" --link "$link" --guest Asha --profile-dir "$work/$label-$round" --seed 5 \
    --press "PanelUseVideo/Panel/Button$answer" --press PanelDailyReward/Panel/ButtonCollect --camera "$camera" \
    --screenshot "$work/$label-$round.png" --frames "$frames" --stats-from "$from" 2>/dev/null | grep '^stats:' | sed "s/^/$label /" \
    | tee -a "$work/stats"
}
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq 1 "$rounds"); do
  run without-video off No none
  run with-video on Yes synthetic
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
awk '
  { for (i = 2; i <= NF; i++) { split($i, kv, "="); v[$1, kv[1]] += kv[2] } n[$1]++ }
  END {
    w = "with-video"; o = "without-video"
    printf "mean of %d: fps %.1f vs %.1f, late frames %.0f vs %.0f, frame work p50 %.1f vs %.1f ms (x%.2f), p99 %.1f vs %.1f ms (x%.2f), rss %.0f vs %.0f MB (+%.0f), peak rss %.0f vs %.0f MB (+%.0f)\n", n[w],
      v[w, "fps"] / n[w], v[o, "fps"] / n[o], v[w, "late-frames"] / n[w], v[o, "late-frames"] / n[o],
      v[w, "busy-p50-ms"] / n[w], v[o, "busy-p50-ms"] / n[o], v[w, "busy-p50-ms"] / v[o, "busy-p50-ms"],
      v[w, "busy-p99-ms"] / n[w], v[o, "busy-p99-ms"] / n[o], v[w, "busy-p99-ms"] / v[o, "busy-p99-ms"],
      v[w, "rss-mb"] / n[w], v[o, "rss-mb"] / n[o], v[w, "rss-mb"] / n[w] - v[o, "rss-mb"] / n[o],
      v[w, "rss-peak-mb"] / n[w], v[o, "rss-peak-mb"] / n[o], v[w, "rss-peak-mb"] / n[w] - v[o, "rss-peak-mb"] / n[o]
  }' "$work/stats"

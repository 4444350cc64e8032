#!/usr/bin/env bash
# Processor use of the running game (real time, under Xvfb when there is no display): the launch screen, the idle
# lobby, a private table waiting alone, and a Standard table during hands. Each: 8 s to settle, then 10 s measured from /proc.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/TeenPatti.Desktop -c Release -v quiet -nologo >/dev/null
dll=src/TeenPatti.Desktop/bin/Release/net10.0/TeenPatti.Desktop.dll
work=$(mktemp -d)
xvfb=""
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:97
  sleep 1
fi
trap '[ -n "$xvfb" ] && kill $xvfb; rm -rf "$work"' EXIT
hz=$(getconf CLK_TCK)
measure() {
  local label=$1; shift
  dotnet "$dll" --profile-dir "$work/$label" --link-port $((47700 + RANDOM % 1000)) "$@" ${CPU_FLAGS:-} >/dev/null 2>&1 &
  local pid=$!
  sleep 8
  local a b
  a=$(awk '{print $14+$15}' /proc/$pid/stat)
  sleep 10
  b=$(awk '{print $14+$15}' /proc/$pid/stat)
  kill $pid; wait $pid 2>/dev/null || true
  awk -v l="$label" -v t=$((b - a)) -v hz="$hz" 'BEGIN { printf "%-14s %5.1f %% of a core\n", l, t * 100 / hz / 10 }'
}
lobby=(--guest Asha --press PanelUseVideo/Panel/ButtonNo --press PanelDailyReward/Panel/ButtonCollect)
measure launch
measure lobby "${lobby[@]}"
measure waiting-table "${lobby[@]}" --press Tables/ButtonPrivate
measure hand "${lobby[@]}" --press Tables/ButtonStart

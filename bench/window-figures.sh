#!/usr/bin/env bash
# The window's figures: first frame after process start, frames per second with vsync off, resident memory
# at the table. Renders in virtual time under Xvfb (Mesa) and prints the game's own "stats:" line per run.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${FRAMES:-3000}
# The game's own GC setting, as `dotnet run` applies it from the launch profile: a frame allocates about 20 KB
# and keeps little, so a 1 MB first generation costs a sub-millisecond collection a second and saves ~10 MB.
export DOTNET_GCgen0size=${DOTNET_GCgen0size:-0x100000}
dotnet build src/TeenPatti.Desktop -c Release -v quiet -nologo >/dev/null
dll=src/TeenPatti.Desktop/bin/Release/net10.0/TeenPatti.Desktop.dll
profile=$(mktemp -d)
trap 'rm -rf "$profile"' EXIT
run() {
  local label=$1; shift
  local run=()
  [ -n "${DISPLAY:-}" ] || run=(xvfb-run -a -s "-screen 0 1280x720x24")
  "${run[@]}" dotnet "$dll" --screenshot "$profile/$label.png" --frames "$frames" --seed 5 --no-vsync \
    --profile-dir "$profile/$label" "$@" 2>/dev/null | grep '^stats:' | sed "s/^/$label /"
}
# Through the launch and the lobby's panels to a Standard table against the bots.
run standard-table --guest Asha --press PanelUseVideo/Panel/ButtonNo --press PanelDailyReward/Panel/ButtonCollect \
  --press Tables/ButtonStart
run five-seat-demo --demo

#!/usr/bin/env bash
# How long each screen takes to open in the published build (scripts/publish), first frame included, and its
# slowest frame in the first second against its median frame after that (--stats), frame to frame as the player
# gets them: the game's default 60 fps cap and vsync hint stay on (Xvfb has no vsync, so the cap paces), and the
# frames' work is printed beside. Each screen is opened
# first with --screen (which also pays the program's own first frame), and the level map once more as a
# change from the main menu (its button tapped). Under Xvfb, 540x960 unless WxH is given.
# Usage: bench/ScreenOpen.sh [ROUNDS] [WxH]
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${1:-3}
SIZE=${2:-540x960}
OUT=${BOMBEGGS_PUBLISH_DIR:-out/publish}
scripts/publish linux-x64 >/dev/null
game="$OUT/linux-x64/bombs-and-eggs"
data=$(mktemp -d)
tap="$data/tap.txt"
printf 'at 30 tap 270 755\n' >"$tap"
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0}
for ((r = 0; r < ROUNDS; r++)); do
  for s in MainMenu Bando_Menu Bando_Play Bando_Play_conti GamePlay BanDo_Play AdTest; do
    xvfb-run -a -s "-screen 0 1280x2048x24" "$game" --window "$SIZE" --screen "$s" --frames 150 --stats --data-dir "$data" 2>&1 \
      | grep '^screen' || true
  done
  xvfb-run -a -s "-screen 0 1280x2048x24" "$game" --window "$SIZE" --replay "$tap" --frames 180 --stats --data-dir "$data" 2>&1 \
    | grep '^screen' | sed -n '2s/^/change: /p' || true
done

#!/usr/bin/env bash
# Frame time of the real window under Xvfb: p50/p99 of the interval between frames (60 fps cap) and of
# the work per frame (input to the end of drawing, before the wait), at 540x960 and 1080x1920.
# "uncapped" runs without the 60 fps cap and vsync (BOMBEGGS_FPS=0): its interval is the whole cost of a frame,
# rasterising included (under Xvfb that is Mesa's software renderer, at the buffer swap).
# Multisampling is left to the game's own choice (off without direct rendering, as under Xvfb), and
# forced on (BOMBEGGS_MSAA=1) in the last run of each size to show what it would cost here.
# "taps" runs click an empty corner every 30 frames: each release saves the screenshot (SavedScreen.png).
# Usage: bench/DesktopFrames.sh [FRAMES] [SCREEN]   (SCREEN defaults to the main menu)
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${1:-600}
SCREEN=${2:-}
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
# Both kinds of run replay a script, so that both ignore the window's focus alike.
taps=$(mktemp) none=$(mktemp)
for ((f = 28; f < FRAMES; f += 30)); do echo "at $f tap 3 3"; done >"$taps"
echo "# no input" >"$none"
for size in 540x960 1080x1920; do
  for mode in "capped auto" "capped auto taps" "uncapped auto" "uncapped auto taps" "uncapped 1"; do
    set -- $mode; cap=$1; msaa=$2; tapping=${3:-}
    fps=60; [ "$cap" = uncapped ] && fps=0
    extra=()
    [ -n "$SCREEN" ] && extra=(--screen "$SCREEN")
    if [ -n "$tapping" ]; then extra+=(--replay "$taps"); else extra+=(--replay "$none"); fi
    [ "$msaa" = auto ] && msaa=
    line=$(BOMBEGGS_FPS=$fps BOMBEGGS_MSAA=$msaa xvfb-run -a -s "-screen 0 1280x2048x24" \
      dotnet src/Desktop/bin/Release/net10.0/bombs-and-eggs.dll --window "$size" --frames "$FRAMES" --stats \
      --data-dir "$(mktemp -d)" "${extra[@]}" 2>&1 | grep '^stats:' || true)
    echo "$size $cap msaa=${msaa:-auto}${tapping:+ taps}: $line"
  done
done

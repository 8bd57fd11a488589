#!/usr/bin/env bash
# Time from process start to the first presented frame: the game beside a bare Raylib-cs program
# that opens the same window and draws one frame. Both run under one Xvfb, interleaved, in Release.
# Usage: bench/DesktopStartup.sh [ROUNDS]   (needs xvfb-run; hyperfine is used too when installed)
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${1:-20}
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
GAME="dotnet src/Desktop/bin/Release/net10.0/bombs-and-eggs.dll --frames 1 --stats --data-dir $(mktemp -d)"
BARE="dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll"
# Under Xvfb the game leaves multisampling off (no direct rendering); the bare program is told the same.
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0}
export GAME BARE ROUNDS
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  game=(); bare=()
  for ((i = 0; i < ROUNDS; i++)); do
    g=$($GAME 2>&1 | sed -n "s/.*first frame \([0-9.]*\) ms.*/\1/p")
    b=$($BARE 2>&1 | sed -n "s/first-frame-ms \([0-9.]*\)/\1/p")
    game+=("$g"); bare+=("$b")
  done
  median() { printf "%s\n" "$@" | sort -n | awk "{a[NR]=\$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}"; }
  mg=$(median "${game[@]}"); mb=$(median "${bare[@]}")
  echo "process start to first frame, median of $ROUNDS: game $mg ms, bare $mb ms ($(awk "BEGIN {printf \"%+.1f\", ($mg/$mb - 1) * 100}") %)"
  if command -v hyperfine >/dev/null; then
    hyperfine -N --warmup 2 --runs "$ROUNDS" --export-markdown /dev/stdout "$BARE" "$GAME" 2>/dev/null | grep -v "^$" || true
  fi
'

#!/usr/bin/env bash
# How long each screen takes to open in the published build (scripts/publish), first frame included, and its
# slowest frame in the first second against its median frame after that (--stats), frame to frame as the player
# gets them: the game's default 60 fps cap and vsync hint stay on (Xvfb has no vsync, so the cap paces), and the
# frames' work is printed beside.
# Each screen is opened twice a round: first with --screen ("first", which also pays the program's own first
# frame), then as a change in play ("change"): from the main menu by its keys (Tab to the button, Enter), from
# the level map to its first level, and from a bomber board back to the main menu by its pause board.
# The player has seen each game's help (a returning player); FIRSTRUN=1 keeps the first-run help up instead.
# Rounds interleave the builds; at the end, min/median/max of each open over the rounds.
# Usage: bench/ScreenOpen.sh [ROUNDS] [WxH]
#   GAMES="label=path/to/bombs-and-eggs ..." compares builds already made (default: publish this tree).
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${1:-3}
SIZE=${2:-540x960}
OUT=${BOMBEGGS_PUBLISH_DIR:-out/publish}
if [ -z "${GAMES:-}" ]; then
  scripts/publish linux-x64 >/dev/null
  GAMES="this=$OUT/linux-x64/bombs-and-eggs"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0}

# A script per change: the frame of each key press, then the key.
script() { local f=30 k; for k in "$@"; do echo "at $f press $k"; f=$((f + 4)); done >"$work/$1.$#.txt"; echo "$work/$1.$#.txt"; }
tabs() { local n=$1 ks=(); for ((i = 0; i < n; i++)); do ks+=(Tab); done; script "${ks[@]}" Enter; }
# from the main menu: Tab x n picks its n-th button (Classic, Continuous, Level Map, Challenge, Egg Levels)
changes=(
  "MainMenu>Bando_Play|$(tabs 1)|"
  "MainMenu>Bando_Play_conti|$(tabs 2)|"
  "MainMenu>Bando_Menu|$(tabs 3)|"
  "MainMenu>GamePlay|$(tabs 4)|"
  "MainMenu>BanDo_Play|$(tabs 5)|"
  "Bando_Menu>Bando_Play|$(script Tab Enter)|Bando_Menu"
  "Bando_Play>MainMenu|$(script Escape Tab Tab Tab Enter)|Bando_Play"
  "Bando_Play>Bando_Play|$(script Escape Tab Enter)|Bando_Play"
)

run() { # game data screen-or-empty replay-or-empty
  local a=(--window "$SIZE" --frames 170 --stats --data-dir "$2")
  [ -n "$3" ] && a+=(--screen "$3")
  [ -n "$4" ] && a+=(--replay "$4")
  xvfb-run -a -s "-screen 0 1280x2048x24" "$1" "${a[@]}" 2>&1 | grep '^screen' || true
}

lines="$work/lines.txt"
for ((r = 0; r < ROUNDS; r++)); do
  for g in $GAMES; do
    label=${g%%=*} game=${g#*=}
    data="$work/data-$label"
    if [ ! -d "$data" ]; then
      mkdir -p "$data"
      # written once: the window's place, which the game keeps there after its first run, stays
      if [ "${FIRSTRUN:-0}" != 1 ]; then printf '{"ints":{"help_seen.bomber":1,"help_seen.eggs":1}}\n' >"$data/settings.json"; fi
    fi
    for s in MainMenu Bando_Menu Bando_Play Bando_Play_conti GamePlay BanDo_Play AdTest; do
      run "$game" "$data" "$s" "" | head -1 | sed "s/^/$label first /" | tee -a "$lines"
    done
    for c in "${changes[@]}"; do
      IFS='|' read -r name replay from <<<"$c"
      want=${name#*>}
      # the open of the screen changed to: the second line, or the first one naming it after the start
      run "$game" "$data" "$from" "$replay" | sed -n '2,$p' | grep -m1 "^screen $want:" \
        | sed "s/^screen $want:/screen $name:/; s/^/$label change /" | tee -a "$lines" || echo "$label change $name: not reached"
    done
  done
done
echo "-- open ms over $ROUNDS rounds at $SIZE: min / median / max"
python3 - "$lines" <<'EOF'
import re, sys, collections
d = collections.OrderedDict()
for l in open(sys.argv[1]):
    m = re.match(r'(\S+) (first|change) screen (\S+): open ([\d.]+) ms(?:; first second\'s slowest frame ([\d.]+) ms, median frame after it ([\d.]+))?', l)
    if not m: continue
    label, kind, name, ms, worst, med = m.groups()
    e = d.setdefault((kind, name, label), ([], []))
    e[0].append(float(ms))
    if worst: e[1].append(float(worst) / float(med))
for (kind, name, label), (v, ratio) in d.items():
    v.sort(); ratio.sort()
    r = f"; first second's slowest / median frame up to {ratio[-1]:.2f}x" if ratio else ""
    print(f"{kind:6} {name:28} {label:8} {v[0]:6.1f} / {v[len(v)//2]:6.1f} / {v[-1]:6.1f}{r}")
EOF

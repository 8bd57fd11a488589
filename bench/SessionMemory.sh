#!/usr/bin/env bash
# Peak memory over a session of random play (taps, keys, gamepad) in the published build at 1080x1920,
# uncapped, beside bench/BareSprites drawing SPRITES sprites a frame for as many frames, published the same way.
# The display is exactly the window's size, so a random tap that turns fullscreen on leaves the window as it is.
# SPRITES defaults to what the game submitted per frame in the same run (the mean its --stats prints).
# Usage: bench/SessionMemory.sh [FRAMES] [SPRITES|auto] [SEED]   (needs xvfb-run and python3)
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${1:-20000}
SPRITES=${2:-auto}
SEED=${3:-1}
OUT=${BOMBEGGS_PUBLISH_DIR:-out/publish}
scripts/publish linux-x64 >/dev/null
dotnet publish -c Release -r linux-x64 bench/BareSprites -o "$OUT/bare-sprites-linux-x64" -v q -nologo >/dev/null
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0} BOMBEGGS_FPS=0
xvfb-run -a -s "-screen 0 1080x1920x24" python3 - "$FRAMES" "$SPRITES" "$SEED" "$OUT" <<'PY'
import math, os, random, re, subprocess, sys, tempfile, time
frames, sprites, seed, out = int(sys.argv[1]), sys.argv[2], int(sys.argv[3]), sys.argv[4]
rng = random.Random(seed)
data = tempfile.mkdtemp()
script = os.path.join(data, "play.txt")
keys = ["Space", "Left", "Right", "Up", "Down", "Escape", "Enter", "P", "M"]
with open(script, "w") as f:
    for t in range(30, frames - 10, 12):
        r = rng.random()
        if r < 0.6: f.write(f"at {t} tap {rng.randint(0, 1079)} {rng.randint(0, 1919)}\n")
        elif r < 0.9: f.write(f"at {t} press {rng.choice(keys)}\n")
        else: f.write(f"at {t} pad {rng.choice(['South', 'Start', 'DpadUp', 'DpadLeft'])}\n")
def run(cmd):
    t0 = time.perf_counter()
    err = os.path.join(data, "stderr.txt")
    with open(err, "w") as e:
        p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=e)
        _, status, ru = os.wait4(p.pid, 0)
    return status, time.perf_counter() - t0, ru.ru_maxrss / 1024, open(err).read()
gs, gt, gm, gerr = run([f"{out}/linux-x64/bombs-and-eggs", "--window", "1080x1920", "--frames", str(frames), "--seed", str(seed),
                        "--replay", script, "--data-dir", data, "--stats"])
m = re.search(r"sprites per frame mean (\d+), max (\d+)", gerr)
counted = f"game drew {m.group(1)} sprites a frame on average, {m.group(2)} at most" if m else "no sprite count from the game"
if sprites == "auto":
    sprites = str(max(1, int(m.group(1)))) if m else "200"
bs, bt, bm, _ = run([f"{out}/bare-sprites-linux-x64/BareSprites", "1080x1920", sprites, str(frames)])
print(f"{frames} frames at 1080x1920 ({counted}): game peak {gm:.0f} MB ({gt:.0f} s, exit {gs}), bare {sprites} sprites {bm:.0f} MB ({bt:.0f} s, exit {bs}); ratio {gm / bm:.2f}")
PY

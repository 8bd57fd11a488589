#!/usr/bin/env bash
# Peak memory over a session of random play (taps, keys, gamepad) in the published build at 1080x1920,
# uncapped, beside bench/BareSprites drawing SPRITES sprites a frame for as many frames, published the same way.
# Usage: bench/SessionMemory.sh [FRAMES] [SPRITES] [SEED]   (needs xvfb-run and python3)
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${1:-20000}
SPRITES=${2:-200}
SEED=${3:-1}
OUT=${BOMBEGGS_PUBLISH_DIR:-out/publish}
scripts/publish linux-x64 >/dev/null
dotnet publish -c Release -r linux-x64 bench/BareSprites -o "$OUT/bare-sprites-linux-x64" -v q -nologo >/dev/null
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0} BOMBEGGS_FPS=0
xvfb-run -a -s "-screen 0 1280x2048x24" python3 - "$FRAMES" "$SPRITES" "$SEED" "$OUT" <<'PY'
import os, random, subprocess, sys, tempfile, time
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
    p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, ru = os.wait4(p.pid, 0)
    return status, time.perf_counter() - t0, ru.ru_maxrss / 1024
gs, gt, gm = run([f"{out}/linux-x64/bombs-and-eggs", "--window", "1080x1920", "--frames", str(frames), "--seed", str(seed),
                  "--replay", script, "--data-dir", data])
bs, bt, bm = run([f"{out}/bare-sprites-linux-x64/BareSprites", "1080x1920", sprites, str(frames)])
print(f"{frames} frames at 1080x1920: game peak {gm:.0f} MB ({gt:.0f} s, exit {gs}), bare {sprites} sprites {bm:.0f} MB ({bt:.0f} s, exit {bs}); ratio {gm / bm:.2f}")
PY

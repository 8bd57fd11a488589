#!/usr/bin/env bash
# Start-up of the game beside a bare Raylib-cs program that opens the same window and draws one frame
# (bench/BareWindow), interleaved under one Xvfb: wall time from start to exit (--frames 1), CPU time and
# peak resident memory of each run, and the game's ratio to the bare program run just before it.
# Two pairs: "run" is what `dotnet run` starts (Release build, shared runtime); "published" is the player
# build of scripts/publish (one native program on this machine, NativeAOT) beside the bare program published the same way.
# Usage: bench/DesktopStartup.sh [ROUNDS] [run|published|both]   (needs xvfb-run and python3)
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${1:-15}
WHICH=${2:-both}
OUT=${BOMBEGGS_PUBLISH_DIR:-out/publish}
rid=linux-x64
pairs=()
if [ "$WHICH" != published ]; then
  dotnet build -c Release src/Desktop -v q -nologo >/dev/null
  dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
  pairs+=("run" "src/Desktop/bin/Release/net10.0/bombs-and-eggs" "bench/BareWindow/bin/Release/net10.0/BareWindow")
fi
if [ "$WHICH" != run ]; then
  scripts/publish "$rid" >/dev/null
  dotnet publish -c Release -r "$rid" bench/BareWindow -o "$OUT/bare-$rid" -v q -nologo >/dev/null
  pairs+=("published" "$OUT/$rid/bombs-and-eggs" "$OUT/bare-$rid/BareWindow")
fi
# Under Xvfb the game leaves multisampling off (no direct rendering); the bare program is told the same.
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0}
xvfb-run -a -s "-screen 0 1280x1024x24" python3 - "$ROUNDS" "${pairs[@]}" <<'EOF'
import os, statistics, subprocess, sys, tempfile, time

rounds = int(sys.argv[1])
rest = sys.argv[2:]
pairs = [(rest[i], rest[i + 1], rest[i + 2]) for i in range(0, len(rest), 3)]

def run(cmd):
    t0 = time.perf_counter()
    p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, ru = os.wait4(p.pid, 0)
    wall = time.perf_counter() - t0
    if status != 0:
        sys.exit(f"{cmd[0]} exited with {status}")
    return wall * 1000, (ru.ru_utime + ru.ru_stime) * 1000, ru.ru_maxrss / 1024

def spread(xs):
    return f"{min(xs):.2f} / {statistics.median(xs):.2f} / {max(xs):.2f}"

for name, game, bare in pairs:
    data = tempfile.mkdtemp()
    g_cmd = [game, "--frames", "1", "--data-dir", data]
    run([bare]); run(g_cmd)  # the first run of each fills the disk cache
    g, b = [], []
    for _ in range(rounds):
        b.append(run([bare]))
        g.append(run(g_cmd))
    print(f"{name}: {rounds} rounds, game / bare, min / median / max")
    for k, label in enumerate(["wall", "cpu", "peak memory"]):
        ratios = [x[k] / y[k] for x, y in zip(g, b)]
        unit = "MB" if k == 2 else "ms"
        print(f"  {label:12} ratio {spread(ratios)}   game median {statistics.median(x[k] for x in g):.0f} {unit}, bare {statistics.median(y[k] for y in b):.0f} {unit}")
EOF

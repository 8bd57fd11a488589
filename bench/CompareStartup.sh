#!/usr/bin/env bash
# Start-up of several builds of the game side by side (say, a commit before a change and after it), each
# against the bare program (bench/BareWindow) run just before it, all interleaved under one Xvfb: wall time,
# CPU time and peak memory as ratios to the bare run (min / median / max), and each build's median.
# Usage: bench/CompareStartup.sh ROUNDS GAME... (each GAME a program path, e.g. out/publish/linux-x64/bombs-and-eggs)
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=$1
shift
OUT=${BOMBEGGS_PUBLISH_DIR:-out/publish}
dotnet publish -c Release -r linux-x64 bench/BareWindow -o "$OUT/bare-linux-x64" -v q -nologo >/dev/null
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0}
xvfb-run -a -s "-screen 0 1280x1024x24" python3 - "$ROUNDS" "$OUT/bare-linux-x64/BareWindow" "$@" <<'PY'
import os, statistics, subprocess, sys, tempfile, time
rounds, bare, games = int(sys.argv[1]), sys.argv[2], sys.argv[3:]

def run(cmd):
    t0 = time.perf_counter()
    p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, ru = os.wait4(p.pid, 0)
    if status != 0: sys.exit(f"{cmd[0]} exited with {status}")
    return (time.perf_counter() - t0) * 1000, (ru.ru_utime + ru.ru_stime) * 1000, ru.ru_maxrss / 1024

def game_cmd(g): return [g, "--frames", "1", "--data-dir", tempfile.mkdtemp()]
run([bare]); [run(game_cmd(g)) for g in games]  # the first run of each fills the disk cache
res = {g: [] for g in games}
for _ in range(rounds):
    for g in games:
        b = run([bare])
        res[g].append((run(game_cmd(g)), b))
for g in games:
    print(f"{g}: {rounds} rounds, game / bare, min / median / max")
    for k, label in enumerate(["wall", "cpu", "peak memory"]):
        r = [x[k] / y[k] for x, y in res[g]]
        unit = "MB" if k == 2 else "ms"
        print(f"  {label:12} ratio {min(r):.2f} / {statistics.median(r):.2f} / {max(r):.2f}   game median {statistics.median(x[k] for x, _ in res[g]):.0f} {unit}, bare {statistics.median(y[k] for _, y in res[g]):.0f} {unit}")
PY

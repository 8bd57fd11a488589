#!/usr/bin/env bash
# Where start-up goes: runs the published build and the bare program (bench/BareWindow) ROUNDS times each,
# interleaved under one Xvfb, with BOMBEGGS_TRACE set, and prints the median time since launch of each
# milestone they mark and of their exit.
# Usage: bench/StartupTrace.sh [ROUNDS] [extra game options...]   (after scripts/publish linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${1:-15}
shift || true
OUT=${BOMBEGGS_PUBLISH_DIR:-out/publish}
dotnet publish -c Release -r linux-x64 bench/BareWindow -o "$OUT/bare-linux-x64" -v q -nologo >/dev/null
export BOMBEGGS_MSAA=${BOMBEGGS_MSAA:-0}
xvfb-run -a -s "-screen 0 1280x1024x24" python3 - "$ROUNDS" "$OUT/linux-x64/bombs-and-eggs" "$OUT/bare-linux-x64/BareWindow" "$@" <<'PY'
import collections, os, statistics, subprocess, sys, tempfile, time
rounds, game, bare, extra = int(sys.argv[1]), sys.argv[2], sys.argv[3], sys.argv[4:]
runs = {"bare": [bare], "game": [game, "--frames", "1", *extra]}
marks = {n: collections.defaultdict(list) for n in runs}
order = {n: [] for n in runs}
walls = {n: [] for n in runs}
jits = {n: {} for n in runs}
for i in range(rounds + 1):
    for name, cmd in runs.items():
        if name == "game": cmd = cmd + ["--data-dir", tempfile.mkdtemp()]
        env = dict(os.environ, BOMBEGGS_TRACE=str(time.time_ns() // 1000))
        t0 = time.perf_counter()
        p = subprocess.run(cmd, env=env, capture_output=True, text=True)
        wall = (time.perf_counter() - t0) * 1000
        if i == 0: continue  # fills the disk cache
        walls[name].append(wall)
        seen = collections.Counter()
        for line in p.stderr.splitlines():
            if not line.startswith("trace "): continue
            ms, rest = line[6:].split(" ms ", 1)
            what = rest.split("] ", 1)[1]
            jit = None
            if what.endswith(" ms)") and " (jit " in what:
                what, j = what.rsplit(" (jit ", 1)
                jit = j
            seen[what] += 1
            if seen[what] > 1: what += f" #{seen[what]}"
            if what not in marks[name]: order[name].append(what)
            marks[name][what].append(float(ms))
            if jit: jits[name][what] = jit
for name in runs:
    print(f"{name}:")
    for what in order[name]:
        j = f"   (jit {jits[name][what][:-1]})" if what in jits[name] else ""
        print(f"  {statistics.median(marks[name][what]):8.1f} ms  {what}{j}")
    print(f"  {statistics.median(walls[name]):8.1f} ms  exit (wall)")
PY

#!/usr/bin/env bash
# What the game costs when nothing happens, as a share of one core, beside a bare Raylib-cs window (bench/BareWindow
# drawing its one frame at the same 60 fps cap, without multisampling as the game does under Xvfb):
#   menu       the untouched main menu, focused
#   unfocused  the main menu after another X client took the focus (xdotool sets it on the root window)
#   paused     a classic bomber board paused with Escape (held for 0.1 s by xdotool, as a player presses it)
# Each run has an X server of its own (Xvfb, 1280x1024), so no run inherits another's focus; the game window is given
# the focus with xdotool once it is up. Runs are interleaved, case after case, round after round. Each run warms up
# for WARM seconds, then the process's CPU time (user + system, all threads) is read over SECONDS; the X server's
# share is shown beside it (under Xvfb it copies every presented frame).
# Usage: bench/IdleCpu.sh [ROUNDS] [SECONDS] [WARM]   (needs Xvfb, xdotool and python3)
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${1:-5}
SECONDS_=${2:-20}
WARM=${3:-5}
for tool in Xvfb xdotool python3; do
  command -v "$tool" >/dev/null || { echo "IdleCpu.sh: $tool is not installed (apt-get install xvfb xdotool python3)" >&2; exit 1; }
done
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
python3 - "$ROUNDS" "$SECONDS_" "$WARM" <<'PY'
import os, shutil, statistics, subprocess, sys, tempfile, time
rounds, seconds, warm = int(sys.argv[1]), float(sys.argv[2]), float(sys.argv[3])
game = ["dotnet", "src/Desktop/bin/Release/net10.0/bombs-and-eggs.dll"]
bare = ["dotnet", "bench/BareWindow/bin/Release/net10.0/BareWindow.dll"]
tick = os.sysconf("SC_CLK_TCK")
scratch = tempfile.mkdtemp(prefix="idle-cpu-")

def cpu(pid):
    fields = open(f"/proc/{pid}/stat").read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / tick

def free_display():
    for n in range(90, 200):
        if not os.path.exists(f"/tmp/.X{n}-lock") and not os.path.exists(f"/tmp/.X11-unix/X{n}"):
            return n
    raise SystemExit("no free X display number")

def xdo(env, *args):
    return subprocess.run(["xdotool", *args], env=env, capture_output=True, text=True, timeout=10).stdout.strip()

# The bomber's help shows the first time it opens: a run that closes it first, so Escape pauses the measured one.
bomber_data = os.path.join(scratch, "bomber")
def prepare_bomber(env):
    script = os.path.join(scratch, "close-help.txt")
    open(script, "w").write("at 90 press Escape\n")
    subprocess.run(game + ["--data-dir", bomber_data, "--screen", "Bando_Play", "--replay", script, "--frames", "120"],
                   env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=60)

def run(case):
    n = free_display()
    x = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        for _ in range(100):
            if os.path.exists(f"/tmp/.X11-unix/X{n}"): break
            time.sleep(0.05)
        env = dict(os.environ, DISPLAY=f":{n}")
        if case == "paused" and not os.path.exists(bomber_data): prepare_bomber(env)
        if case == "bare":
            cmd = bare + ["--seconds", str(warm + seconds + 10)]
            env["BOMBEGGS_MSAA"] = "0"
        else:
            data = bomber_data if case == "paused" else tempfile.mkdtemp(dir=scratch)
            cmd = game + ["--data-dir", data] + (["--screen", "Bando_Play"] if case == "paused" else [])
        p = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        try:
            time.sleep(warm / 2)
            if case != "bare":
                win = xdo(env, "search", "--sync", "--name", "Bombs & Eggs").split()
                if win: xdo(env, "windowfocus", "--sync", win[0])
            time.sleep(warm / 2)
            if case == "unfocused":
                root = subprocess.run(["xwininfo", "-root"], env=env, capture_output=True, text=True).stdout
                root_id = next(l.split()[3] for l in root.splitlines() if "Window id" in l)
                xdo(env, "windowfocus", "--sync", root_id)
            elif case == "paused":
                xdo(env, "keydown", "Escape"); time.sleep(0.1); xdo(env, "keyup", "Escape")
            time.sleep(1)
            t0, c0, x0 = time.perf_counter(), cpu(p.pid), cpu(x.pid)
            time.sleep(seconds)
            t1, c1, x1 = time.perf_counter(), cpu(p.pid), cpu(x.pid)
            alive = p.poll() is None
        finally:
            p.terminate()
            try: p.wait(10)
            except subprocess.TimeoutExpired: p.kill(); p.wait()
        if not alive: return None
        return 100 * (c1 - c0) / (t1 - t0), 100 * (x1 - x0) / (t1 - t0)
    finally:
        x.terminate(); x.wait()

cases = ["bare", "menu", "unfocused", "paused"]
got = {c: [] for c in cases}
for r in range(rounds):
    for c in cases:
        v = run(c)
        if v is None: print(f"round {r + 1} {c}: the program ended early", file=sys.stderr)
        else: got[c].append(v)
    print(f"round {r + 1}: " + ", ".join(f"{c} {got[c][-1][0]:.1f} %" for c in cases if got[c]), file=sys.stderr)
shutil.rmtree(scratch, ignore_errors=True)
print(f"CPU share of one core, {rounds} interleaved rounds of {seconds:.0f} s (median, min-max; X server beside it):")
for c in cases:
    g = [v[0] for v in got[c]]; xs = [v[1] for v in got[c]]
    if g: print(f"  {c:9} {statistics.median(g):5.1f} % ({min(g):.1f}-{max(g):.1f}); X server {statistics.median(xs):.1f} %")
PY

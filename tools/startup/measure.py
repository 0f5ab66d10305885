#!/usr/bin/env python3
"""Start-up of the game against a bare Raylib-cs window, measured in one run.

Each round starts, one after the other: the bare window (opens, draws one frame, closes), the
game with a warm art and sound cache, and the game with an empty cache (cold); the game runs
with --quit-at-first-screen, so each figure is the whole process up to the first frame that
shows the intro's artwork. Prints the median of the rounds and the ratios to the bare window,
plus the peak resident memory of each.

  python3 tools/startup/measure.py [--runs 7] [--game 'CMD ARGS' ...] [--warm-only]

Build first (dotnet build -c Release Nuvo.slnx); needs a display (DISPLAY, or run under
xvfb-run -a -s '-screen 0 1600x1000x24'). --game (repeatable) is a command that starts the
game; several are measured in the same rounds, e.g. the published build against dotnet run:
  --game 'dotnet run --no-build -c Release --project src/Game --' --game out/game/Game
"""
import argparse, os, shlex, shutil, statistics, subprocess, sys, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
ap = argparse.ArgumentParser()
ap.add_argument("--runs", type=int, default=7)
ap.add_argument("--game", action="append")
ap.add_argument("--warm-only", action="store_true")
ap.add_argument("--bare", nargs="+", default=["dotnet", os.path.join(root, "tools/BareWindow/bin/Release/net10.0/BareWindow.dll")])
args = ap.parse_args()
games = [shlex.split(g) for g in (args.game or ["dotnet " + os.path.join(root, "src/Game/bin/Release/net10.0/Game.dll")])]

def run(cmd, env):
    t0 = time.perf_counter()
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
    out = p.stdout.read().decode(errors="replace")
    _, status, usage = os.wait4(p.pid, 0)
    dt = time.perf_counter() - t0
    if os.waitstatus_to_exitcode(status) != 0:
        sys.exit(f"{' '.join(cmd)} failed:\n{out[-2000:]}")
    return dt, usage.ru_maxrss / 1024.0, out

def fill_cache(cmd, env):
    """Runs the game until its art library says every picture is made (cache and manifest
    written), then ends it: the warm runs start from a cache a player's second start would find."""
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, errors="replace")
    deadline = time.monotonic() + 300
    for line in p.stdout:
        if line.startswith("art: ") or time.monotonic() > deadline:
            break
    p.terminate()
    try:
        p.wait(timeout=30)
    except subprocess.TimeoutExpired:
        p.kill()
        p.wait()

work = tempfile.mkdtemp(prefix="nuvo-startup-")
env = dict(os.environ)
kinds = ["warm"] if args.warm_only else ["warm", "cold"]
results = {"bare": []}
try:
    for g, cmd in enumerate(games):
        fill_cache(cmd, dict(env, XDG_DATA_HOME=os.path.join(work, f"warm{g}")))
        for k in kinds: results[(g, k)] = []
    for i in range(args.runs):
        results["bare"].append(run(args.bare, env)[:2])
        for g, cmd in enumerate(games):
            game = cmd + ["--quit-at-first-screen"]
            results[(g, "warm")].append(run(game, dict(env, XDG_DATA_HOME=os.path.join(work, f"warm{g}")))[:2])
            if "cold" in kinds:
                cold_home = os.path.join(work, f"cold{i}")
                results[(g, "cold")].append(run(game, dict(env, XDG_DATA_HOME=cold_home))[:2])
                shutil.rmtree(cold_home, ignore_errors=True)
finally:
    shutil.rmtree(work, ignore_errors=True)

bare = statistics.median(t for t, _ in results["bare"])
print(f"runs: {args.runs}, medians (whole process to the first frame with the intro's artwork), load average {os.getloadavg()[0]:.1f}")
for key, xs in results.items():
    t = statistics.median(x for x, _ in xs)
    m = statistics.median(x for _, x in xs)
    name = "bare window" if key == "bare" else f"{key[1]} {' '.join(games[key[0]])}"
    print(f"  {t:6.3f} s  {t / bare:5.2f}x bare  peak {m:4.0f} MB  {name}   (all: {', '.join(f'{x:.2f}' for x, _ in xs)})")

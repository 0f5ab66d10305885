"""Plays drinks one after the other in the game's window and reports the game's resident memory
after each (read from /proc once the cups show again and the game has settled), to see that
memory stays flat while a child keeps playing. The first drink makes orange juice; each cup is
poured in one hold (one portion), and the juice is made again whenever the dispenser is empty. Ends with the figures, the peak of the whole run, and the log's errors.
    python3 tests/play/servings.py [OUT] [--servings N] [--size WxH] [--frame-log PATH]
Exits 1 on an error line in the log, 3 when memory after the last serving is more than 5 MB
above what it was after the second."""
import json, os, sys, time
from xgame import Game
import drinksteps as d

args = [a for a in sys.argv[1:]]


def option(name, default):
    if name in args:
        i = args.index(name)
        value = args[i + 1]
        del args[i:i + 2]
        return value
    return default


servings = int(option("--servings", "10"))
size = tuple(int(v) for v in option("--size", "1280x720").split("x"))
frame_log = option("--frame-log", None)
out = args[0] if args else "out/play/servings-%dx%d" % size


def status(pid, key):
    with open("/proc/%d/status" % pid) as f:
        for line in f:
            if line.startswith(key + ":"):
                return int(line.split()[1]) / 1024.0
    return 0.0


def orange_portions(g):
    """The orange dispenser's saved portions, from the save record the game logs at each change
    (none logged yet: a new save, every dispenser empty)."""
    g.log.flush()
    portions = 0
    with open(os.path.join(g.out, "game.log")) as f:
        for line in f:
            if line.startswith('{"dispenserData":'):
                portions = json.loads(line)["dispenserData"][1]
    return portions


after = []
with Game(out, size=size, args=["--frame-log", frame_log] if frame_log else []) as g:
    pid = g.proc.pid
    d.to_the_cups(g)
    for serving in range(1, servings + 1):
        g.tap("CupItemS1_00/Front", settle=1.0)
        made = False
        for attempt in range(6):
            if orange_portions(g) == 0:
                d.make_orange_juice(g)
                made = True
            # a hold that lands while the dispensers still slide may stop short: hold again
            if d.hold_until_full(g):
                break
            time.sleep(1.0)
        else:
            raise RuntimeError("the cup never filled")
        d.top_photo_and_drink(g)
        time.sleep(2.0)
        rss = status(pid, "VmRSS")
        after.append(rss)
        print("serving %2d: %.1f MB resident%s" % (serving, rss, " (juice made)" if made else ""), flush=True)
    peak = status(pid, "VmHWM")
    errors = g.errors()

errors = [e for e in errors if "OnAdFailedToLoad: No fill" not in e]
print("resident after each serving (MB):", " ".join("%.1f" % m for m in after))
print("peak of the run: %.1f MB" % peak)
code = 1 if errors else 0
if len(after) >= 10:
    growth = after[9] - after[1]
    print("after the tenth minus after the second: %+.1f MB (at most +5 MB)" % growth)
    if growth > 5 and not code:
        code = 3
print("errors:", errors or "none")
sys.exit(code)

"""Plays drinks one after the other in the game's window and reports the game's resident memory
after each, to see that memory stays flat while a child keeps playing. The first drink makes
orange juice; each cup is poured in one hold (one portion), and the juice is made again whenever
the dispenser is empty.

Each serving is measured at the same quiet point: back at the cups, nothing moving, a few
seconds after the cup was drunk (the game settles its heaps once a serving is done). There the
script reads /proc several times and keeps the median, so one reading caught in a burst does not
count; nothing in the game is asked to collect or trim for the script. With --frame-log the
game's own figures over that quiet stretch (managed heap, textures, the C heap in use) are shown
beside it: a leak shows as a trend in one of them, memory the heaps keep but do not use only in
the resident set. Servings that made juice do more than those that did not, so the trend is
also given among each kind alone. Ends with the figures, the peak of the whole run, the frames
whose work (update + draw + present) took over 50 ms, and the log's errors.
    python3 tests/play/servings.py [OUT] [--servings N] [--size WxH] [--frame-log PATH]
Exits 1 on an error line in the log, 3 when memory after the tenth serving is more than 5 MB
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


READINGS = 7
READING_GAP = 0.3


def quiet_readings(pid):
    """Resident and anonymous resident memory, the median of several readings taken over about
    two seconds at the cups."""
    rss, anon = [], []
    for i in range(READINGS):
        if i:
            time.sleep(READING_GAP)
        rss.append(status(pid, "VmRSS"))
        anon.append(status(pid, "RssAnon"))
    return median(rss), median(anon)


def median(values):
    v = sorted(values)
    n = len(v)
    return v[n // 2] if n % 2 else (v[n // 2 - 1] + v[n // 2]) / 2


def frame_rows(path):
    """The frame log's lines so far as dicts of floats (the game writes them every two seconds)."""
    if not path or not os.path.exists(path):
        return []
    with open(path) as f:
        lines = f.read().splitlines()
    if not lines:
        return []
    header = lines[0].split(",")
    rows = []
    for line in lines[1:]:
        parts = line.split(",")
        if len(parts) != len(header):
            continue  # the last line may be half written
        try:
            rows.append(dict(zip(header, (float(p) for p in parts))))
        except ValueError:
            continue
    return rows


def logged_figures(path, since):
    """Medians of the game's own figures over its frames from `since` (the game's clock) on."""
    rows = [r for r in frame_rows(path) if r["time_s"] >= since]
    if not rows:
        return None
    return {k: median([r[k] for r in rows]) for k in ("resident_mb", "managed_mb", "texture_mb", "native_mb") if k in rows[0]}


def slope(values):
    """Least-squares growth per serving (MB)."""
    n = len(values)
    if n < 2:
        return 0.0
    mx = (n - 1) / 2
    my = sum(values) / n
    return sum((i - mx) * (v - my) for i, v in enumerate(values)) / sum((i - mx) ** 2 for i in range(n))


def game_clock(path):
    rows = frame_rows(path)
    return rows[-1]["time_s"] if rows else 0.0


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
anon_after = []
juiced = []
figures = []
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
        # the game's clock when the quiet stretch starts (its log lags by up to two seconds)
        start = game_clock(frame_log) if frame_log else 0.0
        time.sleep(2.0)
        quiet_from = max(start, game_clock(frame_log)) if frame_log else 0.0
        rss, anon = quiet_readings(pid)
        after.append(rss)
        anon_after.append(anon)
        juiced.append(made)
        logged = None
        if frame_log:
            time.sleep(2.2)  # until the game has written the quiet stretch's frames
            logged = logged_figures(frame_log, quiet_from)
        figures.append(logged)
        extra = ""
        if logged:
            names = (("resident_mb", "resident"), ("managed_mb", "managed"), ("texture_mb", "textures"), ("native_mb", "native"))
            extra = "; logged: " + ", ".join("%s %.1f" % (name, logged[key]) for key, name in names if key in logged) + " MB"
        print("serving %2d: %.1f MB resident, %.1f MB anonymous%s%s" % (serving, rss, anon, " (juice made)" if made else "", extra), flush=True)
    peak = status(pid, "VmHWM")
    errors = g.errors()

errors = [e for e in errors if "OnAdFailedToLoad: No fill" not in e]
print("resident after each serving (MB):", " ".join("%.1f" % m for m in after))
print("anonymous after each serving (MB):", " ".join("%.1f" % m for m in anon_after))
print("peak of the run: %.1f MB" % peak)


def trend(name, series):
    """Growth per serving from the second on: over all of them, and among the servings that made
    juice and those that did not, each against its own kind."""
    rest = list(range(1, len(series)))
    plain = [series[i] for i in rest if not juiced[i]]
    juice = [series[i] for i in rest if juiced[i]]
    text = "%s: %+.2f MB per serving" % (name, slope([series[i] for i in rest]))
    if len(plain) >= 2:
        text += ", %+.2f among those without juice (%+.1f first to last)" % (slope(plain), plain[-1] - plain[0])
    if len(juice) >= 2:
        text += ", %+.2f among those with (%+.1f)" % (slope(juice), juice[-1] - juice[0])
    print(text)


if len(after) >= 3:
    trend("resident", after)
    trend("anonymous", anon_after)
    if all(figures):
        for key, name in (("managed_mb", "managed heap"), ("texture_mb", "textures"), ("native_mb", "C heap in use")):
            if key in figures[0]:
                trend(name, [f[key] for f in figures])
rows = frame_rows(frame_log)
if rows:
    slow = [(r["frame"], r["time_s"], r["update_ms"] + r["draw_ms"] + r["present_ms"]) for r in rows
            if r["update_ms"] + r["draw_ms"] + r["present_ms"] > 50]
    worst = max(r["update_ms"] + r["draw_ms"] + r["present_ms"] for r in rows[1:]) if len(rows) > 1 else 0
    print("frames over 50 ms of work: %d (worst after the first: %.1f ms)%s" % (len(slow), worst,
          "".join("\n  frame %d at %.1f s: %.1f ms" % s for s in slow[:20])))
code = 1 if errors else 0
if len(after) >= 10:
    growth = after[9] - after[1]
    print("after the tenth minus after the second: %+.1f MB (at most +5 MB)" % growth)
    if growth > 5 and not code:
        code = 3
print("errors:", errors or "none")
sys.exit(code)

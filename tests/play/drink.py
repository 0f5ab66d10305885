"""Plays one whole drink in the game's window, as a child would, and takes a screenshot of every
step: pick a cup, find the dispensers empty, make orange juice (tray, water, fridge, cutting,
bowls, blender look, blending), watch the dispenser fill, pour the cup full, a topping on each
page and a straw, the photo, drinking it empty, back to the cups. Then checks the log for errors.
    python3 tests/play/drink.py [OUT] [--size WxH]"""
import sys
from xgame import Game
import drinksteps as d

args = [a for a in sys.argv[1:]]
size = (1280, 720)
if "--size" in args:
    i = args.index("--size")
    size = tuple(int(v) for v in args[i + 1].split("x"))
    del args[i:i + 2]
out = args[0] if args else "out/play/drink-%dx%d" % size

n = [0]


def shot(g, name):
    n[0] += 1
    g.shot("%02d-%s" % (n[0], name))


with Game(out, size=size) as g:
    d.to_the_cups(g)
    shot(g, "pick-cup")
    g.tap("CupItemS1_00/Front", settle=1.0)
    shot(g, "dispensers-empty")
    d.make_orange_juice(g, shot)
    d.pour_cup_full(g, shot)
    d.top_photo_and_drink(g, shot)
    errors = g.errors()
# The sandbox ad network answers some loads with "No fill" on purpose (its fill rate): that is
# the network's weather, not a fault of the game.
nofill = [e for e in errors if "OnAdFailedToLoad: No fill" in e]
errors = [e for e in errors if e not in nofill]
if nofill:
    print("ad loads without fill (not counted):", len(nofill))
print("errors:", errors or "none")
sys.exit(1 if errors else 0)

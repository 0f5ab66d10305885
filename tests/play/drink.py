"""Plays one whole drink in the game's window, as a child would, and takes a screenshot of every
step: pick a cup, find the dispensers empty, make orange juice (tray, water, fridge, cutting,
bowls, blender look, blending), watch the dispenser fill, pour the cup full, a topping on each
page and a straw, the photo, drinking it empty, back to the cups. Then checks the log for errors.
    python3 tests/play/drink.py [OUT] [--size WxH]"""
import sys, time
from xgame import Game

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


def press(g, target):
    g.move(g.center(target)); time.sleep(0.08)
    g._x("mousedown", "1")


def release(g):
    g._x("mouseup", "1")


AD = "Test ad: Interstitial/Card/Close"


def close_ad(g, timeout=3.0):
    """Closes the sandbox's test interstitial if one comes up within `timeout` (its close button
    answers after a short count-down)."""
    end = time.time() + timeout
    while time.time() < end and not g.node(AD):
        time.sleep(0.15)
    if not g.node(AD):
        return False
    time.sleep(0.4)
    shot(g, "ad")
    for _ in range(40):
        g.tap(AD, settle=0.5)
        if not g.node(AD):
            return True
    raise RuntimeError("the test ad never closed")


def swipe_across(g, target):
    r = g.wait(target)["rect"]
    y = int(r["y"] + r["h"] / 2)
    g.drag((max(2, int(r["x"] - 40)), y), (min(g.size[0] - 2, int(r["x"] + r["w"] + 40)), y), seconds=0.35, settle=0.5)


with Game(out, size=size) as g:
    g.wait("IntroPanel/ButtonIntro"); time.sleep(1.5)
    g.tap("IntroPanel/ButtonIntro", settle=1.6)
    g.wait("HomePanel/ButtonPlay"); time.sleep(0.4)
    g.tap("HomePanel/ButtonPlay", settle=0.8)
    g.wait("SelectModePanel/ButtonSlushy"); time.sleep(0.4)
    g.tap("SelectModePanel/ButtonSlushy", settle=1.4)

    g.wait("CupItemS1_00/Front"); time.sleep(0.5)
    shot(g, "pick-cup")
    g.tap("CupItemS1_00/Front", settle=1.0)
    shot(g, "dispensers-empty")

    # the orange dispenser, right of the middle: it comes to the middle, then its juice is made
    g.tap("JuiceDispenserS1_01/Hold", settle=1.5)
    g.wait("ItemTray_1")
    shot(g, "pick-tray")
    g.tap("ItemTray_1", settle=1.2)
    shot(g, "bottle")
    press(g, "BottleGlass"); time.sleep(1.6)
    shot(g, "pouring-water")
    time.sleep(1.4); release(g)
    time.sleep(3.2)
    shot(g, "fridge-open")
    g.drag("IceTray", "Fridge", seconds=0.8, settle=1.2)
    shot(g, "tray-in-fridge")
    time.sleep(4)
    shot(g, "freezing")
    g.wait("IngamePanel/ButtonNext", timeout=12); time.sleep(1.8)
    shot(g, "frozen-next")

    g.tap("IngamePanel/ButtonNext", settle=1.0)
    shot(g, "cut-fruit")
    swipe_across(g, "FruitCut_01/Part_1")
    shot(g, "cut-once")
    swipe_across(g, "FruitCut_01/Part_1")
    swipe_across(g, "FruitCut_01/Part_1")
    g.wait("IngamePanel/ButtonNext", timeout=5); time.sleep(1.8)
    shot(g, "cut-done")

    g.tap("IngamePanel/ButtonNext", settle=0.3)
    close_ad(g)  # an interstitial may come before the bowls
    time.sleep(1.0)
    shot(g, "bowls")
    g.drag("FruitBowl/BowlFront", "Session3/Blender/BlenderJar", seconds=0.8, settle=0.35)
    shot(g, "pour-fruit")
    time.sleep(1.5)
    g.drag("IceBowl/BowlFront", "Session3/Blender/BlenderJar", seconds=0.8, settle=0.35)
    shot(g, "pour-ice")
    g.wait("IngamePanel/ButtonNext", timeout=5); time.sleep(1.8)
    shot(g, "bowls-poured")

    g.tap("IngamePanel/ButtonNext", settle=0.8)
    shot(g, "blender-looks")
    g.tap("ButtonBlenderLook_1", settle=0.6)
    shot(g, "blender-look-picked")
    g.tap("IngamePanel/ButtonNext", settle=1.0)
    shot(g, "blend-button")
    press(g, "ButtonBlend"); time.sleep(2.6)
    shot(g, "blending")
    time.sleep(3.0); release(g)
    time.sleep(0.3)
    shot(g, "blended")

    time.sleep(2.2)
    shot(g, "filling-dispenser")
    time.sleep(3.8)
    shot(g, "dispenser-full")

    press(g, "JuiceDispenserS1_01/Hold"); time.sleep(1.6)
    shot(g, "pouring-cup")
    time.sleep(0.4); release(g); time.sleep(0.6)
    press(g, "JuiceDispenserS1_01/Hold"); time.sleep(3.3)
    shot(g, "cup-full")
    time.sleep(1.7); release(g)
    g.wait("Session4/Cup/Body/Front"); time.sleep(0.8)
    shot(g, "toppings")

    for page, name in enumerate(["sprinkles", "candy", "fruit"]):
        g.drag("ItemToppingS4_%d" % page, "Session4/Cup/Body/Front", seconds=0.8, settle=0.6)
        shot(g, name)
        g.tap("ButtonNextS4", settle=0.8)
    shot(g, "straws")
    g.drag("ContentStraws/Straw2", "Session4/Cup/Body/Front", seconds=0.8, settle=0.6)
    shot(g, "straw")
    g.tap("ButtonNextS4", settle=1.3)
    shot(g, "photo")
    time.sleep(4.2)
    shot(g, "ready-to-drink")
    press(g, "Session4/Cup/Body/Front"); time.sleep(2.6)
    shot(g, "drinking")
    time.sleep(3.2); release(g)
    time.sleep(0.3)
    shot(g, "empty")
    close_ad(g, timeout=2.5)
    g.wait("CupItemS1_00/Front"); time.sleep(0.8)
    shot(g, "back-to-cups")
    errors = g.errors()
# The sandbox ad network answers some loads with "No fill" on purpose (its fill rate): that is
# the network's weather, not a fault of the game.
nofill = [e for e in errors if "OnAdFailedToLoad: No fill" in e]
errors = [e for e in errors if e not in nofill]
if nofill:
    print("ad loads without fill (not counted):", len(nofill))
print("errors:", errors or "none")
sys.exit(1 if errors else 0)

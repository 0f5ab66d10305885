"""Plays the ice-cream-roll mode as a child would, from the intro through home and the cream card,
two whole servings, and takes a screenshot of every step (NN-step.png, with a few in-between
shots NN-step-a.png taken while something moves); then checks the log for errors.
    python3 tests/play/cream.py [OUT] [WIDTHxHEIGHT]   (default out/play/cream, 1280x720)"""
import sys, time
from xgame import Game

out = sys.argv[1] if len(sys.argv) > 1 else "out/play/cream"
size = tuple(int(v) for v in (sys.argv[2] if len(sys.argv) > 2 else "1280x720").split("x"))

MAKE = "SessionCream/MakeCream/"
FEED = "SessionCream/FeedCream/"
BOWLS = ["Bowl_strawberry", "Bowl_banana", "Bowl_blueberry"]


def rect(g, suffix):
    return g.wait(suffix)["rect"]


def press(g):
    g._x("mousedown", "1")


def release(g):
    g._x("mouseup", "1")


def close_ad(g, timeout=15.0):
    """A test interstitial may cover the game after the decorations: the child closes it (its
    close button works after a few seconds)."""
    end = time.time() + timeout
    while time.time() < end:
        if g.node(FEED + "Background"):
            return
        close = g.node("Test ad: Interstitial/Card/Close", pointer=True)
        if close:
            g.shot(shot_ad[0])
            g.tap("Test ad: Interstitial/Card/Close", settle=0.6)
        time.sleep(0.5)


shot_ad = ["ad"]


def chop(g):
    """Rubs over the pan, then over every piece still whole, until the scraper comes."""
    end = time.time() + 5
    pieces = []
    while not pieces and time.time() < end:
        pieces = [o["rect"] for o in g.objects() if "/Pan/TransFruit/Fruit" in o["path"]]
        time.sleep(0.15)
    if pieces:
        cx = sum(r["x"] + r["w"] / 2 for r in pieces) / len(pieces)
        cy = sum(r["y"] + r["h"] / 2 for r in pieces) / len(pieces)
    else:
        cx, cy = g.center(MAKE + "Pan")
    g.rub((int(cx), int(cy)), radius=110, seconds=1.4, steps=42)
    for _ in range(6):
        if g.node(MAKE + "Pan/Scraper"):
            return
        pieces = [o for o in g.objects() if "/Pan/TransFruit/Fruit" in o["path"] and o.get("pointer")]
        if not pieces:
            time.sleep(0.3)
            continue
        first = pieces[0]["rect"]
        g.move((int(first["x"] - 30), int(first["y"] + first["h"] / 2))); time.sleep(0.05)
        press(g)
        for p in pieces:
            r = p["rect"]
            for dx in (-0.2, 0.5, 1.2):
                g.move((int(r["x"] + r["w"] * dx), int(r["y"] + r["h"] / 2))); time.sleep(0.04)
        release(g)
        time.sleep(0.3)


def roll(g, i):
    r = rect(g, MAKE + "Pan/IceCreamRoll/Roll%d" % i)
    cy = int(r["y"] + r["h"] / 2)
    g.drag((int(r["x"] + r["w"] - 8), cy), (int(r["x"] - r["w"] * 0.06), cy), seconds=0.7, steps=20, settle=0.05)


def serving(g, n, flavour, cup):
    base = 0 if n == 0 else 11

    def name(k, step):
        return "%02d-%s" % (base + k, step)

    g.wait(MAKE + "MilkBottle/Bottle", pointer=True, timeout=30); time.sleep(1.0)
    g.shot(name(0, "start"))
    g.tap(MAKE + "MilkBottle/Bottle", settle=0.9)
    g.shot(name(1, "milk-a"))
    time.sleep(0.6)
    g.shot(name(1, "milk-b"))
    g.wait(MAKE + "GroupBowl/" + BOWLS[flavour] + "/BowlFront", timeout=6); time.sleep(0.4)
    g.shot(name(1, "milk"))

    g.drag(MAKE + "GroupBowl/" + BOWLS[flavour] + "/BowlFront", MAKE + "Pan", seconds=0.8, settle=0.35)
    g.shot(name(2, "fruit-a"))
    g.wait(MAKE + "Pan/Chopper", timeout=5); time.sleep(0.5)
    g.shot(name(2, "fruit"))

    chop(g)
    g.wait(MAKE + "Pan/Scraper", timeout=5); time.sleep(0.4)
    g.shot(name(3, "chop"))

    for k in range(4):
        g.tap(MAKE + "Pan/Scraper", settle=0.25)
        if k == 1:
            g.shot(name(4, "scraper-a"))
        time.sleep(0.45)
    g.wait(MAKE + "Pan/ScratchCream", timeout=5); time.sleep(0.4)
    g.shot(name(4, "scraper"))

    spread_rows(g, name(5, "sheet-a"))
    for _ in range(3):
        if g.node(MAKE + "GroupCups/Cup0/CupFront"):
            break
        time.sleep(1.0)
        if not g.node(MAKE + "GroupCups/Cup0/CupFront"):
            spread_rows(g, None)
    g.wait(MAKE + "GroupCups/Cup%d/CupFront" % cup, timeout=6); time.sleep(0.5)
    g.shot(name(5, "sheet"))

    g.tap(MAKE + "GroupCups/Cup%d/CupFront" % cup, settle=0.2)
    g.shot(name(6, "cup-a"))
    g.wait(MAKE + "Pan/IceCreamRoll/Roll0/HandleArea/Handle", timeout=5); time.sleep(0.4)
    g.shot(name(6, "cup"))

    for i in range(6):
        g.wait(MAKE + "Pan/IceCreamRoll/Roll%d/HandleArea/Handle" % i, timeout=5)
        roll(g, i)
        if i == 0:
            time.sleep(0.15)
            g.shot(name(7, "rolls-a"))
        time.sleep(0.6)
        if i == 2:
            g.shot(name(7, "rolls-b"))
    g.wait(MAKE + "GroupCreamPour/Sauce0", timeout=6); time.sleep(0.5)
    g.shot(name(7, "rolls"))

    cup_path = MAKE + "PosCup/Cup%d/CupFront" % cup
    sauce = MAKE + "GroupCreamPour/Sauce%d" % ((flavour + n) % 3)
    g.drag(sauce, cup_path, seconds=0.8, settle=0.5)
    g.shot(name(8, "sauce-a"))
    g.wait(MAKE + "GroupDecor/Decor0", timeout=6); time.sleep(0.4)
    g.shot(name(8, "sauce"))

    for d in range(3):
        slot = MAKE + "GroupDecor/Decor%d" % (d * 2 + n)
        g.drag(slot, cup_path, seconds=0.7, settle=0.4 if d < 2 else 0.15)
        if d == 0:
            g.shot(name(9, "decor-a"))
    g.shot(name(9, "decor"))

    shot_ad[0] = name(9, "decor-ad")
    close_ad(g)
    g.wait(FEED + "Background", timeout=10); time.sleep(1.2)
    g.shot(name(10, "feed-a"))
    r = next(o["rect"] for o in g.objects() if "/" + FEED + "Customer_" in o["path"] and o["name"] == "Skeleton")
    g.drag(FEED + "TowelFeed/Cup%d/CupFront" % cup, (int(r["x"] + r["w"] / 2), int(r["y"] + r["h"] * 0.35)), seconds=0.8, settle=0.3)
    g.shot(name(10, "feed-b"))
    time.sleep(1.5)
    g.shot(name(10, "feed"))


def spread_rows(g, shot_name):
    r = rect(g, MAKE + "Pan/ScratchCream")
    rows = 8
    g.move((int(r["x"] + 4), int(r["y"] + 4))); time.sleep(0.05)
    press(g)
    for row in range(rows):
        y = r["y"] + (row + 0.5) * r["h"] / rows
        xs = [r["x"] + r["w"] * k / 10 for k in range(11)]
        if row % 2:
            xs.reverse()
        for x in xs:
            g.move((int(x), int(y))); time.sleep(0.025)
        if shot_name and row == rows // 2:
            g.shot(shot_name)
    release(g)
    time.sleep(0.3)


with Game(out, size=size) as g:
    g.wait("IntroPanel/ButtonIntro"); time.sleep(1.5)
    g.tap("IntroPanel/ButtonIntro", settle=1.6)
    g.wait("HomePanel/ButtonPlay"); time.sleep(0.4)
    g.tap("HomePanel/ButtonPlay", settle=0.8)
    g.wait("SelectModePanel/ButtonCream"); time.sleep(0.4)
    g.tap("SelectModePanel/ButtonCream", settle=0.8)
    serving(g, 0, flavour=0, cup=0)
    # The customer eats; the next serving is built under a white fade.
    serving(g, 1, flavour=2, cup=2)
    errors = g.errors()
# The sandbox ad network answers some loads with "no fill" on purpose (the game goes on without
# the ad); those are listed but are not faults of the mode.
no_fill = [e for e in errors if "OnAdFailedToLoad: No fill" in e]
errors = [e for e in errors if e not in no_fill]
if no_fill:
    print("ad network, no fill (expected now and then):", no_fill)
print("errors:", errors or "none")
sys.exit(1 if errors else 0)

"""The steps of a drink as a child plays them in the game's window, shared by the play scripts
(drink.py plays one whole drink, servings.py many in a row). Each step takes the Game and a
`shot(g, name)` function for its screenshots (or one that takes none)."""
import time

AD = "Test ad: Interstitial/Card/Close"
RATE_LATER = "RateUsPopup/MainRate/ButtonMaybe"


def no_shot(g, name):
    pass


def press(g, target):
    g.move(g.center(target)); time.sleep(0.08)
    g._x("mousedown", "1")


def release(g):
    g._x("mouseup", "1")


def close_ad(g, shot=no_shot, timeout=3.0):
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


def to_the_cups(g):
    """From the intro through the home screen and the mode choice to the cups."""
    g.wait("IntroPanel/ButtonIntro"); time.sleep(1.5)
    g.tap("IntroPanel/ButtonIntro", settle=1.6)
    g.wait("HomePanel/ButtonPlay"); time.sleep(0.4)
    g.tap("HomePanel/ButtonPlay", settle=0.8)
    g.wait("SelectModePanel/ButtonSlushy"); time.sleep(0.4)
    g.tap("SelectModePanel/ButtonSlushy", settle=1.4)
    g.wait("CupItemS1_00/Front"); time.sleep(0.5)


def make_orange_juice(g, shot=no_shot):
    """Taps the empty orange dispenser and makes its juice: tray, water, fridge, cutting, bowls,
    blender look, blending; returns once the dispenser is full again."""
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
    close_ad(g, shot)  # an interstitial may come before the bowls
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


def pour_cup_full(g, shot=no_shot):
    """Pours from the orange dispenser in two holds (two portions) until the cup is full."""
    press(g, "JuiceDispenserS1_01/Hold"); time.sleep(1.6)
    shot(g, "pouring-cup")
    time.sleep(0.4); release(g); time.sleep(0.6)
    press(g, "JuiceDispenserS1_01/Hold"); time.sleep(3.3)
    shot(g, "cup-full")
    time.sleep(1.7); release(g)


def hold_until_full(g, seconds=9.0):
    """One hold on the orange dispenser (one portion), kept until the toppings come or `seconds`
    pass (the dispenser first comes to the middle under the finger if it is not there); True
    when the cup is full."""
    press(g, "JuiceDispenserS1_01/Hold")
    end = time.time() + seconds
    while time.time() < end and not g.node("Session4/Cup/Body/Front"):
        time.sleep(0.2)
    full = g.node("Session4/Cup/Body/Front") is not None
    release(g)
    return full


def top_photo_and_drink(g, shot=no_shot):
    """A topping on each page and a straw, the photo, drinking the cup empty, back to the cups
    (closing an interstitial or the rating question on the way)."""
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
    # after some cups the game asks for a rating first; the interstitial waits until it is closed
    end = time.time() + 2.5
    while time.time() < end and not g.node(RATE_LATER) and not g.node(AD):
        time.sleep(0.15)
    if g.node(RATE_LATER):
        time.sleep(0.5)
        shot(g, "rate-us")
        g.tap(RATE_LATER, settle=0.8)
    close_ad(g, shot, timeout=2.5)
    g.wait("CupItemS1_00/Front"); time.sleep(0.8)
    shot(g, "back-to-cups")

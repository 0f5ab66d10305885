"""Plays until the ad rotation reaches a house rewarded video and a house interstitial, with our
house-ad server running, and takes screenshots of them, as a child (and a parent) would see them:
the locked premium cups ask for rewarded videos (the sandbox network's test videos, closed early,
and every third ad the house video, watched to its reward, with a look at the stop question on
the way), then leaving the drink mode brings the house interstitial. Checks the log for errors.

    python3 tests/play/houseads.py [OUT] [--size WxH] [--display :N]

It builds and starts src/HouseAdServer on a free port with a data folder of its own and points
the game at it with NUVO_HOUSE_ADS_SERVER=http://127.0.0.1:PORT; both are stopped at the end."""
import json, os, subprocess, sys, time
from xgame import Game, ROOT, start_house_server

args = sys.argv[1:]
size, display = (1280, 720), None
if "--size" in args:
    i = args.index("--size"); size = tuple(int(v) for v in args[i + 1].split("x")); del args[i:i + 2]
if "--display" in args:
    i = args.index("--display"); display = args[i + 1]; del args[i:i + 2]
out = os.path.abspath(args[0] if args else "out/play/houseads-%dx%d" % size)

n = [0]


def shot(g, name):
    n[0] += 1
    g.shot("%02d-%s" % (n[0], name))


def prefs(g):
    try:
        with open(os.path.join(g.data, "nuvo-slushy", "preferences.json")) as f:
            return json.load(f).get("ints", {})
    except (OSError, ValueError):
        return {}


def log_has(g, text):
    g.log.flush()
    with open(os.path.join(g.out, "game.log")) as f:
        return any(text in l for l in f)


TEST_VIDEO = "Test ad: Rewarded/Card/Close"
TEST_INTER = "Test ad: Interstitial/Card/Close"
HOUSE_VIDEO = "Video reward ads landscape"
HOUSE_INTER = "Interstitials ads landscape"


def on_screen(g, name):
    return any(name + "/" in o["path"] or o["path"].endswith(name) for o in g.objects() if o.get("rect"))


def which_ad(g, timeout=4.0):
    end = time.time() + timeout
    while time.time() < end:
        for name in (HOUSE_VIDEO, HOUSE_INTER, TEST_VIDEO, TEST_INTER):
            if g.node(name) or on_screen(g, name):
                return name
        time.sleep(0.15)
    return None


def close_test_ad(g, close):
    for _ in range(60):
        g.tap(close, settle=0.4)
        if not g.node(close):
            return
    raise RuntimeError("the test ad never closed")


def watch_house_video(g):
    root = HOUSE_VIDEO
    time.sleep(1.5)
    shot(g, "house-video-playing")
    g.tap(root + "/Close cover/Close button", settle=0.5)   # in its first 5 s: nothing
    if on_screen(g, root + "/Stop popup/Card"):
        raise RuntimeError("the stop question came before 25")
    time.sleep(5.0)
    shot(g, "house-video-closable")
    g.tap(root + "/Close cover/Close button", settle=0.8)
    g.wait(root + "/Stop popup/Card/Resume button", timeout=3)
    shot(g, "house-video-stop-question")
    g.tap(root + "/Stop popup/Card/Resume button", settle=0.8)
    time.sleep(12)
    shot(g, "house-video-later")
    g.wait(root + "/Video area/End picture", timeout=30)
    time.sleep(0.6)
    shot(g, "house-video-reward")
    g.tap(root + "/Close cover/Close button", settle=1.0)
    g.gone(root + "/Close cover", timeout=5)


def watch_house_inter(g):
    root = HOUSE_INTER
    time.sleep(1.0)
    shot(g, "house-interstitial-counting")
    g.tap(root + "/Close corner/Close button", settle=0.3)  # too early: stays
    if not g.node(root + "/Close corner/Close button"):
        raise RuntimeError("the house interstitial closed during its count-down")
    time.sleep(4.6)
    shot(g, "house-interstitial-closable")
    g.tap(root + "/Close corner/Close button", settle=1.0)
    g.gone(root + "/Close corner", timeout=5)


def centre_cup(g, cup):
    """Brings the cup to the middle of the carousel: a tap when it is on the screen, otherwise a
    short swipe towards it (the carousel lists every cup, also those beyond the window's edges)."""
    for _ in range(20):
        node = g.wait(cup + "/Front")
        r = node["rect"]
        cx = r["x"] + r["w"] / 2
        if abs(cx - g.size[0] / 2) < r["w"] / 3:
            return
        if r["w"] / 2 < cx < g.size[0] - r["w"] / 2:
            g.tap(cup + "/Front", settle=0.8)
            continue
        y = int(g.size[1] * 0.55)
        a, b = (int(g.size[0] * 0.6), y), (int(g.size[0] * 0.4), y)
        g.drag(a if cx > g.size[0] / 2 else b, b if cx > g.size[0] / 2 else a, seconds=0.4, settle=1.0)
    shot(g, "cup-not-centred")
    raise RuntimeError(cup + " never came to the middle")


server, port = start_house_server(out)
os.environ["NUVO_HOUSE_ADS_SERVER"] = "http://127.0.0.1:%d" % port
seen = set()
try:
    with Game(out, size=size, display=display) as g:
        g.wait("IntroPanel/ButtonIntro"); time.sleep(1.5)
        g.tap("IntroPanel/ButtonIntro", settle=1.6)
        g.tap("HomePanel/ButtonPlay", settle=0.8)
        g.tap("SelectModePanel/ButtonSlushy", settle=1.4)
        g.wait("CupItemS1_00/Front"); time.sleep(0.5)
        end = time.time() + 30
        while not log_has(g, "Request ads assets success"):
            if time.time() > end:
                raise RuntimeError("the house ads were never downloaded")
            time.sleep(0.3)
        shot(g, "cups")

        last_ad = time.time()
        for attempt in range(14):
            if HOUSE_VIDEO in seen and HOUSE_INTER in seen:
                break
            count = prefs(g).get("show_ads_count", 0)
            want_inter = HOUSE_VIDEO in seen and count % 3 == 2
            if want_inter:
                # The interstitial pause runs on the game clock from the last ad.
                time.sleep(max(0, 32 - (time.time() - last_ad)))
                g.tap("IngamePanel/ButtonBack", settle=0.3)
            else:
                cup = None
                for c in ("CupItemS1_10", "CupItemS1_11", "CupItemS1_12", "CupItemS1_13"):
                    centre_cup(g, c)
                    if g.node(c + "/Lock/Padlock"):
                        cup = c
                        break
                if cup is None:
                    raise RuntimeError("no locked cup left")
                g.tap(cup + "/Front", settle=0.3)
            ad = which_ad(g)
            print("ad", attempt, count, ad, flush=True)
            if ad == TEST_VIDEO or ad == TEST_INTER:
                if ad == TEST_VIDEO and "test-video" not in seen:
                    time.sleep(0.5); shot(g, "test-video"); seen.add("test-video")
                close_test_ad(g, ad)
            elif ad == HOUSE_VIDEO:
                watch_house_video(g); seen.add(ad)
            elif ad == HOUSE_INTER:
                watch_house_inter(g); seen.add(ad)
            last_ad = time.time()
            time.sleep(0.8)
            if want_inter and not g.node("CupItemS1_00/Front"):
                g.wait("SelectModePanel/ButtonSlushy", timeout=5)
                shot(g, "after-house-interstitial")
                if HOUSE_INTER not in seen:
                    g.tap("SelectModePanel/ButtonSlushy", settle=1.4)
                    g.wait("CupItemS1_00/Front")
        if HOUSE_VIDEO not in seen or HOUSE_INTER not in seen:
            raise RuntimeError("the rotation did not reach both house screens: %s" % sorted(seen))
        # The game goes on: into the drink mode again.
        g.tap("SelectModePanel/ButtonSlushy", settle=1.4)
        g.wait("CupItemS1_00/Front")
        shot(g, "game-goes-on")
        errors = [e for e in g.errors() if "OnAdFailedToLoad: No fill" not in e]
    print("errors:", errors or "none")
    sys.exit(1 if errors else 0)
finally:
    server.terminate()
    try:
        server.wait(timeout=10)
    except subprocess.TimeoutExpired:
        server.kill()

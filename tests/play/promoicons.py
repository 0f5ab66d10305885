"""The cross-promotion icons on the home screen with our house-ad server running: the row shows
the default icons, swaps to the server's once its first ad is complete, a tap asks the grown-ups'
gate, closing the gate opens nothing, passing it opens the ad's page once; the settings card
shows the server's banner and the maker's games beside the cog, behind the gate as well. The link opener is a
stand-in on PATH that only records what it was given (one argument, never a shell).
    python3 tests/play/promoicons.py [OUT] [--size WxH] [--display :N]"""
import os, sys, time
from xgame import Game, recording_opener, start_house_server

args = sys.argv[1:]
size, display = (1280, 720), None
if "--size" in args:
    i = args.index("--size"); size = tuple(int(v) for v in args[i + 1].split("x")); del args[i:i + 2]
if "--display" in args:
    i = args.index("--display"); display = args[i + 1]; del args[i:i + 2]
out = os.path.abspath(args[0] if args else "out/play/promoicons")
path, opened = recording_opener(out)


failures = []
def check(ok, what):
    print(("ok   " if ok else "FAIL ") + what, flush=True)
    if not ok:
        failures.append(what)


def log_lines(g, text):
    g.log.flush()
    with open(os.path.join(g.out, "game.log")) as f:
        return [l for l in f if text in l]


ICON = "HomePanel/CrossPromoIcons/ItemIconCrossPromo/Icon"
server, port = start_house_server(out)
env = {"PATH": path, "NUVO_HOUSE_ADS_SERVER": "http://127.0.0.1:%d" % port}
try:
    with Game(out, size=size, env=env, display=display) as g:
        g.wait("IntroPanel/ButtonIntro"); time.sleep(1.0)
        g.tap("IntroPanel/ButtonIntro", settle=1.6)
        g.wait(ICON)
        g.shot("1-home")
        deadline = time.time() + 90
        while time.time() < deadline and not log_lines(g, "server icons"):
            time.sleep(1)
        swapped = log_lines(g, "server icons")
        check(bool(swapped) and " 0 server icons" not in swapped[-1], "the row swapped to the server's icons: %s" % swapped)
        time.sleep(0.8)
        g.shot("2-server-icons")
        g.tap(ICON, settle=1.0)
        g.wait("ParentalGate/Content/KeyOk")
        g.shot("3-gate")
        g.tap("ParentalGate/Content/ButtonClose", settle=0.8)
        g.gone("ParentalGate/Content/KeyOk", timeout=3)
        check(opened() == [], "closing the gate opens nothing")
        g.tap(ICON, settle=1.0)
        q = g.wait("ParentalGate/Content/Question")["text"]
        a, b = (int(v) for v in q.replace("= ?", "").split("+"))
        for d in str(a + b):
            g.tap("ParentalGate/Content/Key" + d, settle=0.25)
        g.tap("ParentalGate/Content/KeyOk", settle=1.0)
        g.shot("4-after-passing")
        links = opened()
        check(len(links) == 1 and links[0].startswith("1|http"), "passing the gate opens the ad's page once: %s" % links)
        # the settings card: the server's banner beside the calm-motion switch, behind the gate too
        g.tap("HomePanel/ButtonSetting", settle=1.0)
        g.wait("SettingPopup/Content/NativeCrossPromo")
        g.shot("5-settings")
        g.tap("SettingPopup/Content/NativeCrossPromo", settle=1.0)
        g.wait("ParentalGate/Content/KeyOk")
        g.shot("6-settings-gate")
        g.tap("ParentalGate/Content/ButtonClose", settle=0.8)
        g.gone("ParentalGate/Content/KeyOk", timeout=3)
        check(len(opened()) == 1, "closing the banner's gate opens nothing more")
        # the maker's games beside the cog: each a store page, behind the gate as well
        g.tap("SettingPopup/Content/CrossPromo/ItemCrossPromo", settle=1.0)
        q = g.wait("ParentalGate/Content/Question")["text"]
        a, b = (int(v) for v in q.replace("= ?", "").split("+"))
        for d in str(a + b):
            g.tap("ParentalGate/Content/Key" + d, settle=0.25)
        g.tap("ParentalGate/Content/KeyOk", settle=1.0)
        links = opened()
        check(len(links) == 2 and "/store/apps/details?id=com.nuvo." in links[-1], "passing the gate before a game icon opens its store page: %s" % links[-1:])
        g.tap("SettingPopup/Content/ButtonClose", settle=0.8)
        g.shot("7-home-again")
        errors = g.errors()
        check(not errors, "no error lines: %s" % errors)
finally:
    server.terminate()
    try:
        server.wait(timeout=10)
    except Exception:
        server.kill()
sys.exit(1 if failures else 0)

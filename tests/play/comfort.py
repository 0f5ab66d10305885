"""Plays the comfort settings and the idle hint in a window and takes a screenshot of each:
the settings card with its levels and calm motion, a level dragged, and a step whose hint hand
comes back after six quiet seconds once the tutorial is over (a save with both tutorials done).
    python3 tests/play/comfort.py [WIDTHxHEIGHT] [OUT]"""
import json, os, sys, time
from xgame import Game

size = tuple(int(v) for v in (sys.argv[1] if len(sys.argv) > 1 else "1280x720").split("x"))
out = sys.argv[2] if len(sys.argv) > 2 else "out/play/comfort-%dx%d" % size
data = os.path.abspath(os.path.join(out + "-data"))
os.makedirs(os.path.join(data, "nuvo-slushy"), exist_ok=True)
with open(os.path.join(data, "nuvo-slushy", "preferences.json"), "w") as f:
    json.dump({"ints": {"isTut": 1, "isTutCream": 1}, "strings": {}}, f)


def level_at(g, name, share):
    r = g.wait("SettingPopup/Content/" + name)["rect"]
    return (int(r["x"] + r["w"] * share), int(r["y"] + r["h"] / 2))


with Game(out, size=size, data=data) as g:
    g.wait("IntroPanel/ButtonIntro"); time.sleep(2.0)
    g.tap("IntroPanel/ButtonIntro", settle=1.6)
    g.wait("HomePanel/ButtonPlay"); time.sleep(0.5)
    g.tap("HomePanel/ButtonSetting", settle=0.6)
    g.shot("1-settings")
    g.drag(level_at(g, "MusicLevel", 1.0), level_at(g, "MusicLevel", 0.4), seconds=0.6)
    g.tap("SettingPopup/Content/ButtonMotionOff", settle=0.5)
    g.wait("SettingPopup/Content/ButtonMotionOn")
    g.shot("2-settings-music-40-calm-on")
    g.tap("SettingPopup/Content/ButtonClose", settle=0.6)
    g.tap("HomePanel/ButtonPlay", settle=0.8)
    g.wait("SelectModePanel/ButtonSlushy"); time.sleep(0.4)
    g.tap("SelectModePanel/ButtonSlushy", settle=0.15)
    g.shot("3-calm-cross-fade")
    g.wait("Session1/StepPickCup/CupCarousel"); time.sleep(1.0)
    g.shot("4-pick-cup-no-hint-yet")
    g.wait("StepPickCup/TutStep1/Hand", timeout=12)
    time.sleep(0.6)
    g.shot("5-pick-cup-idle-hint")
    g.tap("IngamePanel/ButtonSetting", settle=0.6)
    time.sleep(7)
    g.shot("6-settings-over-the-mode-no-hint")
    errors = g.errors()
print("errors:", errors or "none")
sys.exit(1 if errors else 0)

"""Plays through the screens outside play at one window size and takes a screenshot of each:
intro, home, mode selection, settings (music toggled off and on), rate-us.
    python3 tests/play/menus.py [WIDTHxHEIGHT] [OUT]"""
import sys, time
from xgame import Game

size = tuple(int(v) for v in (sys.argv[1] if len(sys.argv) > 1 else "1280x720").split("x"))
out = sys.argv[2] if len(sys.argv) > 2 else "out/play/menus-%dx%d" % size

with Game(out, size=size) as g:
    g.wait("IntroPanel/ButtonIntro"); time.sleep(2.0)
    g.shot("1-intro")
    g.tap("IntroPanel/ButtonIntro", settle=1.6)
    g.wait("HomePanel/ButtonPlay"); time.sleep(0.5)
    g.shot("2-home")
    g.tap("HomePanel/ButtonSetting", settle=0.6)
    g.shot("3-settings")
    g.tap("SettingPopup/Content/ButtonSoundOn", settle=0.5)
    g.wait("SettingPopup/Content/ButtonSoundOff")
    g.shot("4-settings-music-off")
    g.tap("SettingPopup/Content/ButtonSoundOff", settle=0.5)
    g.tap("SettingPopup/Content/ButtonClose", settle=0.6)
    g.tap("HomePanel/ButtonPlay", settle=0.8)
    g.wait("SelectModePanel/ButtonSlushy"); time.sleep(0.4)
    g.shot("5-select")
    errors = g.errors()
print("errors:", errors or "none")
sys.exit(1 if errors else 0)

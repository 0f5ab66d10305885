"""Shows the cross-promotion screens from the controls' showcase (--toolkit) at one window size
and takes a screenshot of each state: the interstitial as a picture and as a video (opened again
until both have come up), its close button before and after the count-down, the rewarded video
and the showcase after each close (each completion adds 100 to the tap count).
    python3 tests/play/crosspromo.py [WIDTHxHEIGHT] [OUT]"""
import sys, time
from xgame import Game

size = tuple(int(v) for v in (sys.argv[1] if len(sys.argv) > 1 else "1280x720").split("x"))
out = sys.argv[2] if len(sys.argv) > 2 else "out/play/crosspromo-%dx%d" % size
CANVAS = "IAA CrossPromo Canvas"

with Game(out, size=size, args=["--toolkit"]) as g:
    g.wait("Toolkit/ButtonPromoInter"); time.sleep(1.0)
    seen = set()
    for attempt in range(12):
        g.tap("Toolkit/ButtonPromoInter", settle=1.2)
        kind = "video" if g.node(CANVAS + "/Interstitials/Video") else "picture"
        if kind not in seen:
            seen.add(kind)
            g.shot("inter-%s-counting" % kind)
            time.sleep(5.0)
            g.shot("inter-%s-closable" % kind)
        else:
            time.sleep(5.0)
        g.tap(CANVAS + "/Interstitials/ButtonClose", settle=0.8)
        g.gone(CANVAS + "/Interstitials/ButtonClose", timeout=5)
        if seen == {"picture", "video"}:
            break
    g.shot("toolkit-after-inter")
    g.tap("Toolkit/ButtonPromoVideo", settle=2.0)
    g.wait(CANVAS + "/RewardedVideo/Video")
    g.shot("rewarded-counting")
    time.sleep(4.5)
    g.shot("rewarded-closable")
    g.tap(CANVAS + "/RewardedVideo/ButtonClose", settle=0.8)
    g.gone(CANVAS + "/RewardedVideo/ButtonClose", timeout=5)
    g.shot("toolkit-after-rewarded")
    taps = g.node("Toolkit/TapCount")
    errors = g.errors()
print("kinds:", sorted(seen))
print("errors:", errors or "none")
sys.exit(1 if errors or seen != {"picture", "video"} else 0)

"""The grown-ups' gate in a real window, before the rate-us popup's store link: a high rating
asks the gate; closing it opens nothing and leaves the popup; a wrong sum opens nothing; the right
sum opens the store page. The link opener is a stand-in on PATH that only records what it was
given (one argument, never a shell), so no browser starts.
    python3 tests/play/gate.py [OUT] [WIDTHxHEIGHT]"""
import os, sys, time
from xgame import Game, recording_opener

out = sys.argv[1] if len(sys.argv) > 1 else "out/play/gate"
size = tuple(int(v) for v in (sys.argv[2] if len(sys.argv) > 2 else "1280x720").split("x"))
out = os.path.abspath(out)
path, opened = recording_opener(out)

failures = []
def check(ok, what):
    print(("ok   " if ok else "FAIL ") + what, flush=True)
    if not ok:
        failures.append(what)

env = {"PATH": path}
with Game(out, size=size, args=["--scene", "UI/RateUsPopup"], env=env) as g:
    g.wait("RateUsPopup/MainRate/5"); time.sleep(0.6)
    g.shot("1-rate-us")
    g.tap("RateUsPopup/MainRate/5", settle=1.2)
    g.wait("ParentalGate/Content/KeyOk")
    g.shot("2-gate")
    g.tap("ParentalGate/Content/ButtonClose", settle=0.8)
    g.gone("ParentalGate/Content/KeyOk", timeout=3)
    g.shot("3-gate-closed")
    check(g.node("RateUsPopup/MainRate/ButtonMaybe") is not None, "closing the gate leaves the popup with maybe-later")
    check(opened() == [], "closing the gate opens nothing")

    g.tap("RateUsPopup/MainRate/4", settle=1.2)
    q = g.wait("ParentalGate/Content/Question")["text"]
    a, b = (int(v) for v in q.replace("= ?", "").split("+"))
    for d in str(a + b + 1):
        g.tap("ParentalGate/Content/Key" + d, settle=0.25)
    g.tap("ParentalGate/Content/KeyOk", settle=0.8)
    check(opened() == [], "a wrong sum opens nothing")

    g.tap("RateUsPopup/MainRate/5", settle=1.2)
    q = g.wait("ParentalGate/Content/Question")["text"]
    a, b = (int(v) for v in q.replace("= ?", "").split("+"))
    for i, d in enumerate(str(a + b)):
        g.tap("ParentalGate/Content/Key" + d, settle=0.25)
        if i == 1:
            g.shot("4-gate-typing")
    g.tap("ParentalGate/Content/KeyOk", settle=1.0)
    g.shot("5-after-passing")
    check(opened() == ["1|https://play.google.com/store/apps/details?id=com.nuvo.slushyrolls"], "the right sum opens the store page once: %s" % opened())
    check(g.node("RateUsPopup/MainRate") is None, "the popup closed after the store opened")
    errors = g.errors()
    check(not errors, "no error lines: %s" % errors)
sys.exit(1 if failures else 0)

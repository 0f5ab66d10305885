"""Skeletal customers for the ice-cream mode: every part is its own SVG drawn around a
pivot, and rig.json says how the parts hang together and move.

Parts are designed in one shared "character space" (origin at the bottom centre of the
body, y down, canvas units), then each part is cut out into its own picture whose viewBox
starts at 0,0. Pivots and rest positions in rig.json are derived from that space, so the
assembled character matches the drawing exactly.
"""
import json, math, os, re
from svgkit import (Doc, PLUM, INK, CHEEK, f, ellipse, path, limb, highlight, darker, lighter, mix)

OUT = 10.0      # outline on a ~420 unit tall character (2.4 %)
DET = 5.0       # inner lines


class Part:
    def __init__(self, name, box, pivot, parent, z, pictures):
        self.name, self.box, self.pivot, self.parent, self.z = name, box, pivot, parent, z
        self.pictures = pictures    # list of (picture name, draw function(doc))

    @property
    def size(self):
        x0, y0, x1, y1 = self.box
        return x1 - x0, y1 - y0

    def local_pivot(self):
        return self.pivot[0] - self.box[0], self.pivot[1] - self.box[1]

    def doc(self, draw_fn, prefix=""):
        w, h = self.size
        d = Doc(w, h, prefix=prefix)
        d.add(f'<g transform="translate({f(-self.box[0])} {f(-self.box[1])})">')
        draw_fn(d)
        d.add('</g>')
        return d


# ------------------------------------------------------------------ shared drawing bits
def fill(d, col):
    return d.vgrad(lighter(col, 0.18), darker(col, 0.13), col)


def blob(d, cx, cy, rx, ry, col, sw=OUT, rot=0):
    d.add(ellipse(cx, cy, rx, ry, fill(d, col), sw, rot))


def arm(d, sh, hand, width, col, paw_r, body_y):
    """A rounded arm hanging from the shoulder pivot, shaded like the body
    (body_y = the body's top and bottom) so arm and body read as one material."""
    ctrl = ((sh[0] + hand[0]) / 2 + (hand[0] - sh[0]) * 0.35, (sh[1] + hand[1]) / 2)
    dd = f"M{f(sh[0])},{f(sh[1])} Q{f(ctrl[0])},{f(ctrl[1])} {f(hand[0])},{f(hand[1])}"
    paint = d.ugrad3(lighter(col, 0.18), col, darker(col, 0.13), body_y[0], body_y[1])
    o, i = limb(d, dd, width, col, 0, 0, OUT, paint)
    d.add(o)
    d.add(ellipse(hand[0], hand[1], paw_r, paw_r * 0.94, paint, OUT))
    d.add(i)


def eyes_open(d, xs, y, rx, ry):
    for x in xs:
        d.add(ellipse(x, y, rx, ry, INK))
        d.add(ellipse(x - rx * 0.32, y - ry * 0.36, rx * 0.4, rx * 0.4, "#FFFFFF"))
        d.add(ellipse(x + rx * 0.36, y + ry * 0.38, rx * 0.18, rx * 0.18, "#FFFFFF"))


def eyes_closed(d, xs, y, rx, ry):
    for x in xs:
        d.add(path(f"M{f(x - rx * 1.05)},{f(y)} Q{f(x)},{f(y + ry * 0.6)} {f(x + rx * 1.05)},{f(y)}", "none", DET + 1, INK))


def eyes_happy(d, xs, y, rx, ry):
    for x in xs:
        d.add(path(f"M{f(x - rx * 1.05)},{f(y + ry * 0.25)} Q{f(x)},{f(y - ry * 0.8)} {f(x + rx * 1.05)},{f(y + ry * 0.25)}", "none", DET + 1, INK))


def mouth_open(d, x, y, w, h):
    dd = (f"M{f(x - w)},{f(y)} Q{f(x)},{f(y - h * 0.12)} {f(x + w)},{f(y)} "
          f"Q{f(x + w * 0.92)},{f(y + h)} {f(x)},{f(y + h)} Q{f(x - w * 0.92)},{f(y + h)} {f(x - w)},{f(y)} Z")
    cid = d.clip(f'<path d="{dd}"/>')
    d.add(path(dd, INK))
    d.add(f'<g clip-path="{cid}">' + ellipse(x, y + h * 1.02, w * 0.66, h * 0.52, "#FF7FA0") + "</g>")
    d.add(path(dd, "none", DET, PLUM))


def cheeks(d, xs, y, rx, ry):
    for x in xs:
        d.add(ellipse(x, y, rx, ry, CHEEK, 0, 0, 'opacity="0.55"'))


def feet(d, col, xs, y, rx, ry):
    for x in xs:
        blob(d, x, y, rx, ry, col)
        # three little toe pads
        for k in (-1, 0, 1):
            d.add(ellipse(x + k * rx * 0.42, y + ry * 0.1 - abs(k) * 3, rx * 0.15, ry * 0.22, darker(col, 0.25), 0, 0, 'opacity="0.55"'))


# ------------------------------------------------------------------ Lupo, a wolf pup
LUPO = "#B7C4EE"       # soft blue-lilac fur
LUPO_DARK = "#8E9CD6"
CREAM = "#FFF4E0"


def lupo_parts():
    def body(d):
        blob(d, 0, -94, 84, 92, LUPO)
        d.add(ellipse(0, -70, 52, 58, d.vgrad(lighter(CREAM, 0.3), darker(CREAM, 0.07)), 0))
        d.add(highlight(-40, -150, 22, 12, -35, 0.4))
        feet(d, LUPO, (-44, 44), -12, 32, 17)

    def tail(d):
        dd = ("M52,-28 C88,-22 122,-58 130,-108 C134,-138 124,-164 112,-178 "
              "C104,-150 94,-128 74,-110 C62,-98 50,-80 46,-60 Z")
        d.add(path(dd, fill(d, LUPO), OUT))
        tip = "M112,-178 C124,-164 134,-138 130,-118 C118,-128 108,-140 100,-152 C106,-160 110,-168 112,-178 Z"
        d.add(path(tip, d.vgrad("#FFFFFF", CREAM), 0))
        d.add(path(dd, "none", OUT))

    def arm_fn(sd):
        def draw_arm(d):
            arm(d, (sd * 64, -142), (sd * 92, -64), 27, LUPO, 20, (-186, -2))
        return draw_arm

    def ear_fn(sd):
        def draw_ear(d):
            bx, by = sd * 54, -326
            dd = (f"M{f(bx - sd * 40)},{f(by + 8)} C{f(bx - sd * 40)},{f(by - 40)} {f(bx + sd * 6)},{f(by - 86)} "
                  f"{f(bx + sd * 22)},{f(by - 88)} C{f(bx + sd * 38)},{f(by - 86)} {f(bx + sd * 44)},{f(by - 30)} "
                  f"{f(bx + sd * 38)},{f(by + 14)} Z")
            d.add(path(dd, fill(d, LUPO), OUT))
            di = (f"M{f(bx - sd * 20)},{f(by)} C{f(bx - sd * 20)},{f(by - 30)} {f(bx + sd * 8)},{f(by - 62)} "
                  f"{f(bx + sd * 18)},{f(by - 64)} C{f(bx + sd * 28)},{f(by - 60)} {f(bx + sd * 28)},{f(by - 24)} "
                  f"{f(bx + sd * 24)},{f(by + 6)} Z")
            d.add(path(di, d.vgrad("#FFC2DA", "#FF9EC4"), 0))
        return draw_ear

    def head(d):
        # little fur tufts on top of the head
        d.add(path("M-22,-346 Q-10,-372 2,-350 Q10,-368 20,-346 Z", fill(d, LUPO), OUT))
        blob(d, 0, -268, 98, 84, LUPO)
        # a lighter mask round the eyes and muzzle
        d.add(path("M-70,-250 C-72,-296 -40,-312 -14,-290 C-6,-282 6,-282 14,-290 C40,-312 72,-296 70,-250 "
                   "C60,-206 -60,-206 -70,-250 Z", d.vgrad(lighter(CREAM, 0.2), CREAM), 0, extra='opacity="0.85"'))
        d.add(ellipse(0, -232, 44, 31, d.vgrad("#FFFFFF", CREAM), DET))
        cheeks(d, (-66, 66), -244, 16, 10)
        # nose
        d.add(path("M-17,-262 Q0,-270 17,-262 Q16,-248 0,-242 Q-16,-248 -17,-262 Z", d.vgrad("#6E3E66", INK), DET * 0.6, PLUM))
        d.add(ellipse(-6, -261, 5, 3, "#FFFFFF", 0, -10, 'opacity="0.7"'))
        d.add(highlight(-52, -320, 26, 13, -30, 0.42))

    ex, ey, erx, ery = (-38, 38), -284, 16, 20
    mx, my = 0, -236

    def mclosed(d):
        d.add(path(f"M{f(mx - 20)},{f(my)} Q{f(mx - 10)},{f(my + 12)} {f(mx)},{f(my + 1)} Q{f(mx + 10)},{f(my + 12)} {f(mx + 20)},{f(my)}", "none", DET, PLUM))

    def mopen(d):
        mouth_open(d, mx, my - 2, 22, 30)

    def mchew(d):
        d.add(path(f"M{f(mx - 22)},{f(my + 4)} Q{f(mx - 11)},{f(my - 4)} {f(mx)},{f(my + 4)} Q{f(mx + 11)},{f(my + 12)} {f(mx + 22)},{f(my + 4)}", "none", DET, PLUM))
        for sd in (-1, 1):   # puffed cheeks while chewing
            d.add(path(f"M{f(mx + sd * 30)},{f(my - 6)} Q{f(mx + sd * 36)},{f(my + 4)} {f(mx + sd * 30)},{f(my + 13)}", "none", DET * 0.8, PLUM))

    parts = [
        Part("tail", (20, -200, 150, -5), (50, -40), "body", 0, [("tail", tail)]),
        Part("body", (-110, -200, 110, 12), (0, 0), None, 1, [("body", body)]),
        Part("ear_l", (-118, -430, -2, -300), (-54, -326), "head", 2, [("ear_l", ear_fn(-1))]),
        Part("ear_r", (2, -430, 118, -300), (54, -326), "head", 2, [("ear_r", ear_fn(1))]),
        Part("head", (-126, -382, 126, -176), (0, -192), "body", 3, [("head", head)]),
        Part("eyes", (-64, -312, 64, -256), (0, -284), "head", 4,
             [("eyes_open", lambda d: eyes_open(d, ex, ey, erx, ery)),
              ("eyes_closed", lambda d: eyes_closed(d, ex, ey, erx, ery)),
              ("eyes_happy", lambda d: eyes_happy(d, ex, ey, erx, ery))]),
        Part("mouth", (-44, -254, 44, -196), (0, -236), "head", 4,
             [("mouth_closed", mclosed), ("mouth_open", mopen), ("mouth_chew", mchew)]),
        Part("arm_l", (-134, -172, -36, -30), (-64, -142), "body", 5, [("arm_l", arm_fn(-1))]),
        Part("arm_r", (36, -172, 134, -30), (64, -142), "body", 5, [("arm_r", arm_fn(1))]),
    ]
    return parts


# ------------------------------------------------------------------ Momo, a bear cub in a beanie
MOMO = "#E6B48C"
MOMO_IN = "#FFC2DA"


def momo_parts():
    def body(d):
        blob(d, 0, -92, 96, 90, MOMO)
        d.add(ellipse(0, -72, 60, 58, d.vgrad(lighter(CREAM, 0.3), darker(CREAM, 0.07)), 0))
        d.add(highlight(-48, -146, 24, 12, -35, 0.4))
        feet(d, MOMO, (-50, 50), -12, 34, 18)

    def arm_fn(sd):
        def draw_arm(d):
            arm(d, (sd * 74, -136), (sd * 104, -62), 31, MOMO, 22, (-182, -2))
        return draw_arm

    def ear_fn(sd):
        def draw_ear(d):
            blob(d, sd * 76, -328, 32, 30, MOMO)
            d.add(ellipse(sd * 76, -326, 16, 15, d.vgrad("#FFD0E2", MOMO_IN), 0))
        return draw_ear

    def head(d):
        blob(d, 0, -262, 102, 88, MOMO)
        d.add(ellipse(0, -226, 44, 32, d.vgrad(lighter(CREAM, 0.3), CREAM), DET))
        cheeks(d, (-68, 68), -238, 17, 10)
        d.add(ellipse(0, -244, 16, 11, d.vgrad("#6E3E66", INK), 0))
        d.add(ellipse(-5, -247, 5, 3, "#FFFFFF", 0, -10, 'opacity="0.7"'))
        d.add(path("M0,-234 L0,-226", "none", DET, PLUM))
        d.add(highlight(-56, -306, 24, 12, -30, 0.42))

    def hat(d):
        # a pink knitted beanie with a butter band and a pom-pom
        pink, band = "#FF9EC4", "#FFE07A"
        dome = "M-74,-314 C-74,-362 -40,-380 0,-380 C40,-380 74,-362 74,-314 Z"
        d.add(path(dome, fill(d, pink), OUT))
        for x in (-36, 0, 36):   # knit ribs
            d.add(path(f"M{f(x * 0.9)},-318 Q{f(x * 1.05)},-350 {f(x * 0.6)},-374", "none", DET * 0.7, darker(pink, 0.3), 'opacity="0.6"'))
        d.add(path("M-82,-322 Q0,-334 82,-322 L84,-300 Q0,-312 -84,-300 Z", fill(d, band), OUT))
        blob(d, 0, -384, 20, 19, "#FFFFFF")
        d.add(highlight(-42, -360, 16, 8, -25, 0.45))

    ex, ey, erx, ery = (-36, 36), -276, 15, 19
    mx, my = 0, -224

    def mclosed(d):
        d.add(path(f"M{f(mx - 16)},{f(my - 2)} Q{f(mx)},{f(my + 12)} {f(mx + 16)},{f(my - 2)}", "none", DET, PLUM))

    def mopen(d):
        mouth_open(d, mx, my - 4, 20, 28)

    def mchew(d):
        d.add(path(f"M{f(mx - 18)},{f(my)} Q{f(mx - 9)},{f(my - 6)} {f(mx)},{f(my)} Q{f(mx + 9)},{f(my + 6)} {f(mx + 18)},{f(my)}", "none", DET, PLUM))
        for sd in (-1, 1):
            d.add(path(f"M{f(mx + sd * 28)},{f(my - 8)} Q{f(mx + sd * 34)},{f(my + 2)} {f(mx + sd * 28)},{f(my + 11)}", "none", DET * 0.8, PLUM))

    parts = [
        Part("body", (-130, -196, 130, 14), (0, 0), None, 1, [("body", body)]),
        Part("ear_l", (-120, -372, -32, -284), (-70, -310), "head", 2, [("ear_l", ear_fn(-1))]),
        Part("ear_r", (32, -372, 120, -284), (70, -310), "head", 2, [("ear_r", ear_fn(1))]),
        Part("head", (-116, -360, 116, -166), (0, -182), "body", 3, [("head", head)]),
        Part("eyes", (-60, -302, 60, -250), (0, -276), "head", 4,
             [("eyes_open", lambda d: eyes_open(d, ex, ey, erx, ery)),
              ("eyes_closed", lambda d: eyes_closed(d, ex, ey, erx, ery)),
              ("eyes_happy", lambda d: eyes_happy(d, ex, ey, erx, ery))]),
        Part("mouth", (-42, -246, 42, -190), (0, -224), "head", 4,
             [("mouth_closed", mclosed), ("mouth_open", mopen), ("mouth_chew", mchew)]),
        Part("hat", (-96, -412, 96, -288), (0, -310), "head", 5, [("hat", hat)]),
        Part("arm_l", (-146, -166, -44, -26), (-74, -136), "body", 6, [("arm_l", arm_fn(-1))]),
        Part("arm_r", (44, -166, 146, -26), (74, -136), "body", 6, [("arm_r", arm_fn(1))]),
    ]
    return parts


# ------------------------------------------------------------------ Pipi, a round chick
PIPI = "#FFE07A"
BEAK = "#FFAA5C"


def pipi_parts():
    def body(d):
        blob(d, 0, -90, 90, 90, PIPI)
        d.add(ellipse(0, -66, 54, 52, d.vgrad(lighter("#FFF4E0", 0.3), darker("#FFF4E0", 0.05)), 0))
        d.add(highlight(-46, -146, 22, 11, -35, 0.45))
        for sd in (-1, 1):     # little orange feet with three toes
            x = sd * 40
            dd = (f"M{f(x - 26)},-4 C{f(x - 30)},-22 {f(x + 30)},-22 {f(x + 26)},-4 "
                  f"C{f(x + 22)},6 {f(x + 10)},4 {f(x + 8)},0 C{f(x + 4)},8 {f(x - 4)},8 {f(x - 8)},0 "
                  f"C{f(x - 10)},4 {f(x - 22)},6 {f(x - 26)},-4 Z")
            d.add(path(dd, fill(d, BEAK), OUT))

    def tail(d):
        dd = "M40,-60 C70,-70 96,-96 100,-128 C84,-120 80,-112 72,-116 C76,-100 66,-92 56,-92 C60,-80 52,-72 40,-70 Z"
        d.add(path(dd, fill(d, PIPI), OUT))

    def wing_fn(sd):
        def draw_wing(d):
            x0, y0 = sd * 70, -138
            dd = (f"M{f(x0 - sd * 10)},{f(y0 - 4)} C{f(x0 + sd * 26)},{f(y0 - 10)} {f(x0 + sd * 48)},{f(y0 + 36)} "
                  f"{f(x0 + sd * 38)},{f(y0 + 76)} C{f(x0 + sd * 30)},{f(y0 + 90)} {f(x0 + sd * 2)},{f(y0 + 86)} "
                  f"{f(x0 - sd * 8)},{f(y0 + 70)} C{f(x0 - sd * 20)},{f(y0 + 44)} {f(x0 - sd * 22)},{f(y0 + 10)} "
                  f"{f(x0 - sd * 10)},{f(y0 - 4)} Z")
            d.add(path(dd, fill(d, darker(PIPI, 0.05)), OUT))
            # two soft feather lines
            for k in (0, 1):
                d.add(path(f"M{f(x0 + sd * (8 + 12 * k))},{f(y0 + 50 + 8 * k)} Q{f(x0 + sd * (14 + 12 * k))},{f(y0 + 68 + 6 * k)} {f(x0 + sd * (6 + 12 * k))},{f(y0 + 80)}",
                           "none", DET * 0.7, darker(PIPI, 0.4), 'opacity="0.6"'))
        return draw_wing

    def head(d):
        blob(d, 0, -258, 90, 80, PIPI)
        cheeks(d, (-60, 60), -236, 17, 10)
        d.add(highlight(-48, -300, 24, 12, -30, 0.45))

    def tuft(d):
        for ang, ln in ((-28, 40), (0, 52), (28, 40)):
            a = math.radians(ang)
            tx, ty = math.sin(a) * ln, -330 - math.cos(a) * ln
            dd = (f"M{f(-8 + math.sin(a) * 4)},-328 Q{f(tx - 10 * math.cos(a))},{f(ty + 8)} {f(tx)},{f(ty)} "
                  f"Q{f(tx + 10 * math.cos(a))},{f(ty + 12)} {f(8 + math.sin(a) * 4)},-328 Z")
            d.add(path(dd, fill(d, PIPI), OUT))

    ex, ey, erx, ery = (-34, 34), -268, 15, 19
    mx, my = 0, -236

    def beak(d, open_=False, chew=False):
        g = fill(d, BEAK)
        if open_:
            # dark mouth between the two halves, then the lower and the upper beak
            d.add(path(f"M-22,{f(my - 6)} Q-20,{f(my + 30)} 0,{f(my + 30)} Q20,{f(my + 30)} 22,{f(my - 6)} Z", INK, DET * 0.8))
            d.add(ellipse(0, my + 18, 11, 7, "#FF7FA0"))
            d.add(path(f"M-17,{f(my + 22)} Q0,{f(my + 28)} 17,{f(my + 22)} Q10,{f(my + 40)} 0,{f(my + 41)} Q-10,{f(my + 40)} -17,{f(my + 22)} Z", g, DET))
            d.add(path(f"M-24,{f(my - 6)} Q0,{f(my - 24)} 24,{f(my - 6)} Q8,{f(my + 6)} 0,{f(my + 7)} Q-8,{f(my + 6)} -24,{f(my - 6)} Z", g, DET))
        else:
            w = 24 if not chew else 27
            dd = f"M{-w},{f(my - 4)} Q0,{f(my - 20)} {w},{f(my - 4)} Q{f(w * 0.4)},{f(my + 14)} 0,{f(my + 16)} Q{f(-w * 0.4)},{f(my + 14)} {-w},{f(my - 4)} Z"
            d.add(path(dd, g, DET))
            d.add(path(f"M{-w + 6},{f(my + 1)} Q0,{f(my + 8)} {w - 6},{f(my + 1)}", "none", DET * 0.7, PLUM))
        d.add(ellipse(-8, my - 9, 6, 3, "#FFFFFF", 0, -10, 'opacity="0.5"'))
        if chew:
            for sd in (-1, 1):
                d.add(path(f"M{f(sd * 36)},{f(my - 8)} Q{f(sd * 42)},{f(my + 2)} {f(sd * 36)},{f(my + 11)}", "none", DET * 0.8, PLUM))

    parts = [
        Part("tail", (28, -142, 114, -52), (44, -66), "body", 0, [("tail", tail)]),
        Part("body", (-114, -194, 114, 16), (0, 0), None, 1, [("body", body)]),
        Part("head", (-104, -350, 104, -168), (0, -184), "body", 3, [("head", head)]),
        Part("tuft", (-50, -398, 50, -318), (0, -330), "head", 2, [("tuft", tuft)]),
        Part("eyes", (-58, -294, 58, -242), (0, -268), "head", 4,
             [("eyes_open", lambda d: eyes_open(d, ex, ey, erx, ery)),
              ("eyes_closed", lambda d: eyes_closed(d, ex, ey, erx, ery)),
              ("eyes_happy", lambda d: eyes_happy(d, ex, ey, erx, ery))]),
        Part("mouth", (-50, -266, 50, -184), (0, -236), "head", 5,
             [("mouth_closed", lambda d: beak(d)), ("mouth_open", lambda d: beak(d, True)),
              ("mouth_chew", lambda d: beak(d, 0, True))]),
        Part("arm_l", (-132, -154, -36, -40), (-70, -138), "body", 6, [("arm_l", wing_fn(-1))]),
        Part("arm_r", (36, -154, 132, -40), (70, -138), "body", 6, [("arm_r", wing_fn(1))]),
    ]
    return parts


def pipi_special():
    """Flap-flap-flap: a little hop with the wings beating fast, beak wide open."""
    D = 1.2
    tr = {}
    tr["body"] = [key(0), key(0.12, sx=1.07, sy=0.92), key(0.3, oy=-30, sx=0.96, sy=1.06), key(0.55, oy=-42),
                  key(0.8, oy=-30), key(0.98, oy=0, sx=0.97, sy=1.04), key(1.06, sx=1.08, sy=0.9), key(D)]
    tr["head"] = [key(0), key(0.12, oy=6), key(0.3, oy=-6), key(0.55, r=-4), key(0.8, r=4), key(1.06, oy=8), key(D)]
    flap_l, flap_r = [key(0), key(0.12, r=-14)], [key(0), key(0.12, r=14)]
    for i in range(8):
        t = 0.2 + i * 0.1
        up = i % 2 == 0
        flap_l.append(key(t, r=100 if up else 40))
        flap_r.append(key(t, r=-100 if up else -40))
    flap_l += [key(1.06, r=6), key(D)]
    flap_r += [key(1.06, r=-6), key(D)]
    tr["arm_l"], tr["arm_r"] = flap_l, flap_r
    tr["eyes"] = [key(0, pic="eyes_open"), key(0.12, pic="eyes_closed"), key(0.22, pic="eyes_happy"), key(1.12, pic="eyes_happy"), key(D, pic="eyes_open")]
    tr["mouth"] = [key(0, pic="mouth_closed"), key(0.22, pic="mouth_open"), key(1.0, pic="mouth_open"), key(1.06, pic="mouth_closed"), key(D, pic="mouth_closed")]
    tr["tuft"] = [key(0), key(0.3, r=-8), key(0.55, r=8), key(0.8, r=-6), key(1.06, r=10), key(1.14, r=-3), key(D)]
    tr["tail"] = wave(12, 0, D, lambda u: dict(r=18 * math.sin(6 * math.pi * u) * math.sin(math.pi * u)))
    return {"duration": D, "loop": False, "tracks": tr}


# ------------------------------------------------------------------ animations
def key(t, ox=0.0, oy=0.0, r=0.0, sx=1.0, sy=1.0, pic=None):
    k = {"time": round(t, 3), "offset": [round(ox, 2), round(oy, 2)], "rotation": round(r, 2),
         "scale": [round(sx, 3), round(sy, 3)]}
    if pic:
        k["picture"] = pic
    return k


def wave(n, t0, t1, fn):
    """n+1 evenly spaced keys from t0 to t1, fn(u) -> key kwargs."""
    return [key(t0 + (t1 - t0) * i / n, **fn(i / n)) for i in range(n + 1)]


def common_idle(ears, tail):
    D = 2.4
    tr = {}
    tr["body"] = wave(8, 0, D, lambda u: dict(sx=1 - 0.008 * math.sin(2 * math.pi * u),
                                              sy=1 + 0.018 * math.sin(2 * math.pi * u)))
    # every wave is zero at both ends, so the loop starts and ends at the rest pose
    tr["head"] = wave(8, 0, D, lambda u: dict(oy=-2.5 * math.sin(2 * math.pi * u),
                                              r=2.2 * math.sin(2 * math.pi * u) * math.cos(math.pi * u)))
    tr["arm_l"] = wave(8, 0, D, lambda u: dict(r=3 * math.sin(2 * math.pi * u)))
    tr["arm_r"] = wave(8, 0, D, lambda u: dict(r=-3 * math.sin(2 * math.pi * u)))
    tr["eyes"] = [key(0, pic="eyes_open"), key(1.5, pic="eyes_open"), key(1.56, sy=0.9, pic="eyes_closed"),
                  key(1.7, pic="eyes_open"), key(D, pic="eyes_open")]
    tr["mouth"] = [key(0, pic="mouth_closed"), key(D, pic="mouth_closed")]
    if ears:   # an ear twitch
        tr["ear_l"] = [key(0), key(1.9), key(2.0, r=-12), key(2.1, r=4), key(2.22), key(D)]
        tr["ear_r"] = [key(0), key(0.8), key(0.9, r=12), key(1.0, r=-4), key(1.12), key(D)]
    if tail:
        tr["tail"] = wave(12, 0, D, lambda u: dict(r=10 * math.sin(4 * math.pi * u)))
    return {"duration": D, "loop": True, "tracks": tr}


def common_eat(ears, tail):
    D = 1.5
    tr = {}
    # lean in, bite, chew three times, then a happy wiggle
    tr["head"] = [key(0), key(0.15, oy=-6, r=0), key(0.3, oy=10, r=0, sy=0.98), key(0.42, oy=4),
                  key(0.52, oy=7, sx=1.02, sy=0.98), key(0.62, oy=3), key(0.72, oy=7, sx=1.02, sy=0.98),
                  key(0.82, oy=3), key(0.92, oy=6, sx=1.02, sy=0.98), key(1.02, oy=0),
                  key(1.12, r=-9, oy=-4), key(1.24, r=9, oy=-4), key(1.36, r=-4), key(D)]
    tr["mouth"] = [key(0, pic="mouth_closed"), key(0.1, pic="mouth_open"), key(0.3, sy=1.08, pic="mouth_open"),
                   key(0.34, pic="mouth_chew"), key(0.46, pic="mouth_closed"), key(0.54, sx=1.06, pic="mouth_chew"),
                   key(0.66, pic="mouth_closed"), key(0.74, sx=1.06, pic="mouth_chew"), key(0.86, pic="mouth_closed"),
                   key(0.94, sx=1.06, pic="mouth_chew"), key(1.04, pic="mouth_closed"), key(D, pic="mouth_closed")]
    tr["eyes"] = [key(0, pic="eyes_open"), key(0.28, pic="eyes_closed"), key(0.44, pic="eyes_happy"),
                  key(D - 0.08, pic="eyes_happy"), key(D, pic="eyes_open")]
    tr["body"] = [key(0), key(0.3, sy=0.97, sx=1.02), key(0.5), key(1.02), key(1.12, r=-4), key(1.24, r=4),
                  key(1.36, r=-1.5), key(D)]
    tr["arm_l"] = [key(0), key(0.2, r=18), key(0.5, r=8), key(1.02, r=8), key(1.12, r=30), key(1.24, r=18), key(1.36, r=26), key(D)]
    tr["arm_r"] = [key(0), key(0.2, r=-18), key(0.5, r=-8), key(1.02, r=-8), key(1.12, r=-18), key(1.24, r=-30), key(1.36, r=-26), key(D)]
    if ears:
        tr["ear_l"] = [key(0), key(1.02), key(1.12, r=-10), key(1.24, r=6), key(1.36, r=-4), key(D)]
        tr["ear_r"] = [key(0), key(1.02), key(1.12, r=6), key(1.24, r=-10), key(1.36, r=4), key(D)]
    if tail:
        tr["tail"] = wave(10, 0, D, lambda u: dict(r=16 * math.sin(5 * math.pi * u) * (0.4 + 0.6 * u) * (1 - u) * 2.5))
    return {"duration": D, "loop": False, "tracks": tr}


def lupo_special():
    """A happy howl: crouch, stretch up with the head thrown back, hold the note, settle."""
    D = 1.2
    tr = {}
    tr["body"] = [key(0), key(0.14, sx=1.05, sy=0.93), key(0.32, sx=0.96, sy=1.07), key(0.9, sx=0.97, sy=1.05),
                  key(1.04, sx=1.03, sy=0.97), key(D)]
    tr["head"] = [key(0), key(0.14, oy=6, r=4), key(0.32, oy=-14, r=-12),
                  *[key(0.32 + 0.08 * i, oy=-14 - 1.5 * (i % 2), r=-12 + (2.5 if i % 2 else -1.5)) for i in range(1, 8)],
                  key(1.04, oy=3, r=2), key(D)]
    tr["mouth"] = [key(0, pic="mouth_closed"), key(0.22, pic="mouth_open"), key(0.34, sx=0.84, sy=1.2, pic="mouth_open"),
                   key(0.9, sx=0.86, sy=1.16, pic="mouth_open"), key(1.0, pic="mouth_closed"), key(D, pic="mouth_closed")]
    tr["eyes"] = [key(0, pic="eyes_open"), key(0.14, pic="eyes_closed"), key(1.04, pic="eyes_happy"), key(D, pic="eyes_open")]
    tr["arm_l"] = [key(0), key(0.14, r=-10), key(0.32, r=108), key(0.6, r=116), key(0.9, r=108), key(1.06, r=-6), key(D)]
    tr["arm_r"] = [key(0), key(0.14, r=10), key(0.32, r=-108), key(0.6, r=-116), key(0.9, r=-108), key(1.06, r=6), key(D)]
    tr["ear_l"] = [key(0), key(0.14, r=8), key(0.32, r=-18), key(0.9, r=-14), key(1.04, r=6), key(D)]
    tr["ear_r"] = [key(0), key(0.14, r=-8), key(0.32, r=18), key(0.9, r=14), key(1.04, r=-6), key(D)]
    tr["tail"] = wave(12, 0, D, lambda u: dict(r=22 * math.sin(6 * math.pi * u) * math.sin(math.pi * u)))
    return {"duration": D, "loop": False, "tracks": tr}


def momo_special():
    """A jump for joy with both arms up: crouch, spring, hang, land with a squash."""
    D = 1.2
    tr = {}
    tr["body"] = [key(0), key(0.16, sx=1.08, sy=0.9), key(0.3, oy=-36, sx=0.95, sy=1.08), key(0.46, oy=-54),
                  key(0.6, oy=-48), key(0.78, oy=0, sx=0.96, sy=1.05), key(0.86, sx=1.1, sy=0.88), key(1.0, sx=0.98, sy=1.02), key(D)]
    tr["head"] = [key(0), key(0.16, oy=8), key(0.3, oy=-8), key(0.46, oy=-4, r=-4), key(0.6, r=4), key(0.78, oy=-4),
                  key(0.86, oy=10), key(1.0, oy=-2), key(D)]
    tr["arm_l"] = [key(0), key(0.16, r=-20), key(0.3, r=110), key(0.46, r=122), key(0.6, r=114), key(0.78, r=96), key(0.9, r=20), key(D)]
    tr["arm_r"] = [key(0), key(0.16, r=20), key(0.3, r=-110), key(0.46, r=-122), key(0.6, r=-114), key(0.78, r=-96), key(0.9, r=-20), key(D)]
    tr["eyes"] = [key(0, pic="eyes_open"), key(0.16, pic="eyes_closed"), key(0.28, pic="eyes_happy"), key(1.1, pic="eyes_happy"), key(D, pic="eyes_open")]
    tr["mouth"] = [key(0, pic="mouth_closed"), key(0.26, pic="mouth_open"), key(0.46, sy=1.12, pic="mouth_open"), key(0.9, pic="mouth_open"),
                   key(1.0, pic="mouth_closed"), key(D, pic="mouth_closed")]
    tr["ear_l"] = [key(0), key(0.3, r=-10), key(0.6, r=6), key(0.86, r=-12), key(1.0, r=4), key(D)]
    tr["ear_r"] = [key(0), key(0.3, r=10), key(0.6, r=-6), key(0.86, r=12), key(1.0, r=-4), key(D)]
    tr["hat"] = [key(0), key(0.3, oy=4, r=4), key(0.6, oy=-8, r=-6), key(0.86, oy=6, r=5), key(1.0, r=-2), key(D)]
    return {"duration": D, "loop": False, "tracks": tr}


def common_happy(ears, tail, hat=False, flap=False):
    """Laugh and bounce: three bounces with a squash on each landing."""
    D = 1.2
    tr = {}
    body, head = [key(0)], [key(0)]
    for b in range(3):
        t0 = 0.05 + b * 0.36
        body += [key(t0 + 0.06, sx=1.06, sy=0.93), key(t0 + 0.18, oy=-22, sx=0.97, sy=1.04), key(t0 + 0.3, oy=0)]
        head += [key(t0 + 0.06, oy=5, r=(-4 if b % 2 else 4)), key(t0 + 0.18, oy=-5, r=(5 if b % 2 else -5)), key(t0 + 0.3, oy=2)]
    body.append(key(D))
    head.append(key(D))
    tr["body"], tr["head"] = body, head
    tr["eyes"] = [key(0, pic="eyes_open"), key(0.06, pic="eyes_happy"), key(D - 0.08, pic="eyes_happy"), key(D, pic="eyes_open")]
    tr["mouth"] = [key(0, pic="mouth_closed"), key(0.06, pic="mouth_open")] + \
        [key(0.11 + 0.09 * i, sy=(1.12 if i % 2 else 0.88), pic="mouth_open") for i in range(11)] + \
        [key(1.1, pic="mouth_closed"), key(D, pic="mouth_closed")]
    if flap:
        tr["arm_l"] = [key(0)] + [key(0.12 + 0.09 * i, r=(70 if i % 2 == 0 else 30)) for i in range(11)] + [key(D)]
        tr["arm_r"] = [key(0)] + [key(0.12 + 0.09 * i, r=(-70 if i % 2 == 0 else -30)) for i in range(11)] + [key(D)]
    else:   # paws on the tummy while laughing
        tr["arm_l"] = [key(0), key(0.16, r=-52), key(0.34, r=-44), key(0.52, r=-54), key(0.7, r=-44), key(0.88, r=-52), key(1.08, r=-6), key(D)]
        tr["arm_r"] = [key(0), key(0.16, r=52), key(0.34, r=44), key(0.52, r=54), key(0.7, r=44), key(0.88, r=52), key(1.08, r=6), key(D)]
    if ears:
        tr["ear_l"] = [key(0)] + [key(0.11 + 0.18 * i, r=(-8 if i % 2 else 5)) for i in range(6)] + [key(D)]
        tr["ear_r"] = [key(0)] + [key(0.11 + 0.18 * i, r=(8 if i % 2 else -5)) for i in range(6)] + [key(D)]
    if tail:
        tr["tail"] = wave(12, 0, D, lambda u: dict(r=20 * math.sin(8 * math.pi * u) * math.sin(math.pi * u)))
    if hat:
        tr["hat"] = [key(0)] + [key(0.23 + 0.36 * b, oy=-4, r=(3 if b % 2 else -3)) for b in range(3)] + [key(D)]
    return {"duration": D, "loop": False, "tracks": tr}


def with_tuft(anim, amount):
    """Let the chick's head feathers follow the head with a little delay."""
    head = anim["tracks"].get("head")
    if head:
        anim["tracks"]["tuft"] = [key(0)] + [key(min(anim["duration"], k["time"] + 0.06), r=-k["rotation"] * amount)
                                             for k in head[1:-1]] + [key(anim["duration"])]
        # keep times strictly ordered and inside the clip
        tr = anim["tracks"]["tuft"]
        anim["tracks"]["tuft"] = [k for i, k in enumerate(tr) if i == 0 or k["time"] > tr[i - 1]["time"]]
        if anim["tracks"]["tuft"][-1]["time"] != anim["duration"] or anim["tracks"]["tuft"][-1]["rotation"]:
            anim["tracks"]["tuft"][-1] = key(anim["duration"])
    return anim


CUSTOMERS = {
    "lupo": (lupo_parts, lambda: {"idle": common_idle(True, True), "eat": common_eat(True, True),
                                   "special": lupo_special(), "happy": common_happy(True, True)}),
    "pipi": (pipi_parts, lambda: {"idle": with_tuft(common_idle(False, True), 2.0), "eat": with_tuft(common_eat(False, True), 1.5),
                                   "special": pipi_special(), "happy": with_tuft(common_happy(False, True, flap=True), 1.5)}),
    "momo": (momo_parts, lambda: {"idle": common_idle(True, False), "eat": common_eat(True, False),
                                   "special": momo_special(), "happy": common_happy(True, False, hat=True)}),
}


# ------------------------------------------------------------------ rig assembly and output
def rig(name, parts, anims):
    by = {p.name: p for p in parts}
    out_parts = []
    for p in sorted(parts, key=lambda p: p.z):
        par = by.get(p.parent)
        rest = (p.pivot[0] - (par.pivot[0] if par else 0), p.pivot[1] - (par.pivot[1] if par else 0))
        e = {"name": p.name, "file": p.pictures[0][0] + ".svg", "parent": p.parent,
             "pivot": [round(v, 2) for v in p.local_pivot()], "size": list(p.size),
             "position": [round(v, 2) for v in rest], "z": p.z}
        if len(p.pictures) > 1:
            e["pictures"] = {nm: nm + ".svg" for nm, _ in p.pictures}
        out_parts.append(e)
    x0 = min(p.box[0] for p in parts); y0 = min(p.box[1] for p in parts)
    x1 = max(p.box[2] for p in parts); y1 = max(p.box[3] for p in parts)
    out = {"name": name, "version": 1, "units": "canvas units, y down, degrees clockwise",
           "origin": "bottom centre of the body; the root part's position is relative to it",
           "bounds": [x0, y0, x1 - x0, y1 - y0], "reach": None, "parts": out_parts, "animations": anims}
    out["reach"] = reach(out)
    return out


def reach(rig_obj):
    """Box (relative to the origin) holding every part picture on every frame of every clip."""
    from rigplay import mul, T, R, S, sample
    parts = {p["name"]: p for p in rig_obj["parts"]}
    ext = [1e9, 1e9, -1e9, -1e9]
    for a in rig_obj["animations"].values():
        n = int(a["duration"] / 0.02 + 0.5)
        for i in range(n + 1):
            t = min(a["duration"], i * 0.02)
            fr = {}

            def frame(nm):
                if nm not in fr:
                    p = parts[nm]
                    off, r, sc, _ = sample(a["tracks"].get(nm), t)
                    base = frame(p["parent"]) if p["parent"] else T(0, 0)
                    fr[nm] = mul(base, mul(T(p["position"][0] + off[0], p["position"][1] + off[1]), mul(R(r), S(*sc))))
                return fr[nm]
            for p in rig_obj["parts"]:
                m = mul(frame(p["name"]), T(-p["pivot"][0], -p["pivot"][1]))
                w, h = p["size"]
                for x, y in ((0, 0), (w, 0), (0, h), (w, h)):
                    X, Y = m[0] * x + m[2] * y + m[4], m[1] * x + m[3] * y + m[5]
                    ext = [min(ext[0], X), min(ext[1], Y), max(ext[2], X), max(ext[3], Y)]
    x0, y0, x1, y1 = (math.floor(ext[0]), math.floor(ext[1]), math.ceil(ext[2]), math.ceil(ext[3]))
    return [x0, y0, x1 - x0, y1 - y0]


def dump(obj):
    """JSON with one key frame or part per line: easy to read and to diff."""
    txt = json.dumps(obj, indent=1)
    # fold short arrays and one-level objects of plain values onto one line
    txt = re.sub(r"\[\s+([-0-9.e]+),\s+([-0-9.e]+)\s*\]", r"[\1, \2]", txt)
    txt = re.sub(r"\[\s+([-0-9.e]+),\s+([-0-9.e]+),\s+([-0-9.e]+),\s+([-0-9.e]+)\s*\]", r"[\1, \2, \3, \4]", txt)
    txt = re.sub(r"\{\s+(\"time\"[^{}]*?)\s+\}", lambda m: "{" + re.sub(r"\s*\n\s*", " ", m.group(1)) + "}", txt)
    return txt + "\n"


def write(outdir):
    for name, (pf, af) in CUSTOMERS.items():
        d = os.path.join(outdir, name)
        os.makedirs(d, exist_ok=True)
        parts = pf()
        for p in parts:
            for pic, fn in p.pictures:
                with open(os.path.join(d, pic + ".svg"), "w") as fh:
                    fh.write(p.doc(fn).svg())
        with open(os.path.join(d, "rig.json"), "w") as fh:
            fh.write(dump(rig(name, parts, af())))
        print(f"customers/{name}: {sum(len(p.pictures) for p in parts)} pictures + rig.json")

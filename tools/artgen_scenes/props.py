"""Small illustrated props reused by cards, the logo and backgrounds.

Each function draws in a local box and returns a <g> moved to (x, y) and scaled by k.
Stroke widths are given in local units, so pick k with the outline in mind.
"""
import math
from lib import *


def slushy_cup(s, x, y, k, faced=False, top=SKY, bottom=PINK, sw=6.0):
    """A tall slushy cup with dome lid and bendy straw. Local box 200 x 300."""
    o = []
    w = sw / k  # keep the on-screen outline at sw
    # straw (behind the dome)
    straw = "M112 80 L128 18 Q132 6 146 8 L176 14"
    o.append(path(straw, None, PLUM, 22 + 2 * w * 0.8))
    o.append(path(straw, None, "#FFFFFF", 22))
    clip_id = s.clip('<path d="M112 80 L128 18 Q132 6 146 8 L176 14" fill="none" stroke="#000" stroke-width="22"/>')
    stripes = "".join(path("M%d -20 L%d 120" % (60 + i * 22, 20 + i * 22), None, "#FF6F9F", 9) for i in range(8))
    o.append(group(stripes, clip=clip_id))
    # dome with a heap of slush
    heap = "M30 112 C30 70 60 48 100 48 C140 48 170 70 170 112 Z"
    o.append(path(heap, s.vg(top, 0.25, 0.05), None))
    for (cx, cy, r) in ((70, 80, 7), (104, 66, 6), (132, 86, 8), (92, 96, 5), (150, 102, 5), (56, 102, 4)):
        o.append(circle(cx, cy, r, "#FFFFFF", op=0.8))
    dome = "M24 114 C24 56 62 30 100 30 C138 30 176 56 176 114 Z"
    o.append(path(dome, "#FFFFFF", PLUM, w, extra='fill-opacity="0.28"'))
    o.append(path("M48 92 C52 66 70 50 92 44", None, "#FFFFFF", 8, op=0.7))
    # cup body
    body = "M22 118 L178 118 L158 286 Q156 294 148 294 L52 294 Q44 294 42 286 Z"
    clip_b = s.clip('<path d="%s"/>' % body)
    layers = [path("M0 110 H200 V200 Q150 186 100 200 Q50 214 0 200 Z", s.vg(top, 0.15, 0.1)),
              path("M0 200 Q50 214 100 200 Q150 186 200 200 V300 H0 Z", s.vg(bottom, 0.1, 0.15))]
    for (cx, cy, r) in ((60, 150, 6), (120, 140, 7), (150, 170, 5), (90, 180, 4), (70, 240, 6), (130, 250, 7),
                        (100, 270, 4), (145, 225, 4)):
        layers.append(circle(cx, cy, r, "#FFFFFF", op=0.75))
    o.append(group(layers, clip=clip_b))
    o.append(path(body, "#FFFFFF", PLUM, w, extra='fill-opacity="0.12"'))
    # glass shine
    o.append(path("M40 134 L52 268", None, "#FFFFFF", 10, op=0.55))
    o.append(path("M58 134 L62 170", None, "#FFFFFF", 5, op=0.45))
    # rim band
    o.append(path(rrect_d(14, 108, 172, 20, 10), s.vg("#FFFFFF", 0, 0.12), PLUM, w))
    if faced:
        o.append(face(s, 100, 214, 62))
    return group(o, "translate(%s %s) scale(%s)" % (f(x), f(y), f(k)))


def roll_cup(s, x, y, k, cup=PINK, cream=("#FFC2DA", "#FFF4E0", "#FFE9A8"), faced=False, sw=6.0):
    """A serving cup of rolled ice cream, rolls standing up. Local box 240 x 250."""
    o = []
    w = sw / k
    # rolls standing in the cup
    rolls = [(44, 52, cream[0]), (98, 40, cream[1]), (152, 52, cream[2])]
    for i, (rx, ry, c) in enumerate(rolls):
        bw, bh = 50, 110
        o.append(path(rrect_d(rx - 4, ry, bw, bh, 14), s.vg(c, 0.15, 0.15), PLUM, w))
        # spiral on top
        for (bx, by) in ((10, 40), (30, 66), (16, 88)):
            o.append(circle(rx - 4 + bx, ry + by, 4, dark(c, 0.3), op=0.6))
        o.append(ellipse(rx + bw / 2 - 4, ry + 6, bw / 2 + 2, 17, light(c, 0.45), PLUM, w))
        cxs, cys = rx + bw / 2 - 4, ry + 6
        sp = "M%s %s" % (f(cxs), f(cys))
        for t in range(1, 30):
            a = t * 0.42
            rr = t * 0.8
            sp += " L%s %s" % (f(cxs + rr * math.cos(a)), f(cys + rr * 0.62 * math.sin(a)))
        o.append(path(sp, None, dark(c, 0.4), 4.2))
    # strawberry on top, wafer stick
    o.append(path(rrect_d(176, 10, 16, 80, 8), s.vg("#F2B760"), PLUM, w, extra='transform="rotate(18 184 50)"'))
    o.append(strawberry(s, 124, 18, 0.7, w * 0.7))
    # paper cup
    body = "M10 118 L230 118 L204 240 Q202 248 192 248 L48 248 Q38 248 36 240 Z"
    o.append(path(body, s.vg(cup, 0.2, 0.15), PLUM, w))
    clip_b = s.clip('<path d="%s"/>' % body)
    dots = []
    for (cx, cy) in ((50, 150), (100, 170), (160, 150), (200, 180), (70, 210), (130, 220), (185, 228)):
        dots.append(circle(cx, cy, 9, "#FFFFFF", op=0.7))
    o.append(group(dots, clip=clip_b))
    o.append(path(rrect_d(2, 108, 236, 26, 13), s.vg(light(cup, 0.45), 0.2, 0.1), PLUM, w))
    o.append(hl(48, 160, 10, 30, -12, 0.4))
    if faced:
        o.append(face(s, 120, 186, 64))
    return group(o, "translate(%s %s) scale(%s)" % (f(x), f(y), f(k)))


def ice_cube(s, x, y, size, rot=0, sw=5):
    o = [path(rrect_d(-size / 2, -size / 2, size, size, size * 0.22), s.lgrad([(0, "#FFFFFF"), (1, "#CDEBFF")]), PLUM, sw),
         path(rrect_d(-size * 0.32, -size * 0.32, size * 0.3, size * 0.16, size * 0.08), "#FFFFFF", None, op=0.9)]
    return group(o, "translate(%s %s) rotate(%s)" % (f(x), f(y), f(rot)))


def strawberry(s, x, y, k, sw=6):
    w = sw / k
    o = [path("M0 -30 C-40 -34 -46 10 0 46 C46 10 40 -34 0 -30 Z", s.vg("#FF5A7A"), PLUM, w)]
    for (sx, sy) in ((-14, -8), (8, -12), (-4, 10), (14, 6), (-10, 26), (6, 28), (22, -10), (-24, 8)):
        o.append(ellipse(sx, sy, 2.6, 3.6, "#FFE07A"))
    o.append(path("M-22 -30 L-8 -26 L0 -40 L8 -26 L22 -30 L12 -20 L0 -22 L-12 -20 Z", s.vg("#6FCF8F"), PLUM, w * 0.8))
    o.append(hl(-18, -12, 6, 11, -25, 0.5))
    return group(o, "translate(%s %s) scale(%s)" % (f(x), f(y), f(k)))

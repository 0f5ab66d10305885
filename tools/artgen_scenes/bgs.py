"""Backgrounds, 2520 x 1440. The centre 1920 x 1080 (x 300..2220, y 180..1260) is what a
16:9 window shows; details sit in its upper corners and outside it, the middle stays calm.
Background outlines are softer than sprite outlines so objects in front read first.
"""
import math
import random
from lib import *

W, H = 2520, 1440
CX0, CY0, CX1, CY1 = 300, 180, 2220, 1260
TABLE_Y = 900  # top edge of the counter in kitchen scenes


def soft(c, t=0.5):
    """A softened outline for background shapes."""
    return mix(PLUM, c, t)


# ---------------------------------------------------------------- sky and nature
def sky(s, top, bottom, y0=0, y1=H):
    s.add(rect(0, 0, W, H, s.lgrad([(0, top), (1, bottom)], 0, y0, 0, y1, units="user")))


def sun(s, x, y, r):
    g = s.rgrad([(0, "#FFF6C8", 0.9), (0.5, "#FFF0A8", 0.35), (1, "#FFF0A8", 0)])
    s.add(circle(x, y, r * 3, g))
    rays = ""
    for i in range(12):
        a = math.radians(i * 30 + 8)
        rays += "M%s %s L%s %s " % (f(x + r * 1.3 * math.cos(a)), f(y + r * 1.3 * math.sin(a)),
                                    f(x + r * 1.75 * math.cos(a)), f(y + r * 1.75 * math.sin(a)))
    s.add(path(rays, None, "#FFE27A", r * 0.16, op=0.8))
    s.add(circle(x, y, r, s.vg(BUTTER, 0.45, 0.05), soft("#FFD36A", 0.55), 7))
    s.add(hl(x - r * 0.35, y - r * 0.4, r * 0.3, r * 0.16, -35, 0.5))


def puff_cloud(s, x, y, k, color="#FFFFFF", outline=None, op=1.0):
    puffs = [(-1.0, 0.1, 0.55), (-0.45, -0.3, 0.7), (0.25, -0.45, 0.8), (0.9, -0.05, 0.6), (0.0, 0.15, 0.7)]
    ds = [circle_d(x + px * k, y + py * k, pr * k) for px, py, pr in puffs]
    ds.append(rrect_d(x - 1.3 * k, y - 0.05 * k, 2.6 * k, 0.6 * k, 0.3 * k))
    oc = outline or soft("#DDEBFA", 0.6)
    g = [path(d, oc, oc, 12) for d in ds] + [path(d, s.lgrad([(0, color), (1, mix(color, "#D6E6F8", 0.45))], 0, y - k, 0, y + 0.6 * k, "user")) for d in ds]
    g.append(hl(x - 0.5 * k, y - 0.35 * k, 0.35 * k, 0.12 * k, -20, 0.5))
    s.add(group(g, op=op))


def hill(s, y, amp, color, phase=0.0, waves=1.6, top_light=0.25, outline=True):
    pts = []
    n = 48
    for i in range(n + 1):
        x = -20 + (W + 40) * i / n
        yy = y + amp * math.sin(phase + waves * 2 * math.pi * i / n)
        pts.append((x, yy))
    d = "M%s %s" % (f(pts[0][0]), f(pts[0][1]))
    for i in range(1, len(pts)):
        mx = (pts[i - 1][0] + pts[i][0]) / 2
        my = (pts[i - 1][1] + pts[i][1]) / 2
        d += " Q%s %s %s %s" % (f(pts[i - 1][0]), f(pts[i - 1][1]), f(mx), f(my))
    d += " L%s %s L%s %s L-20 %s Z" % (f(W + 20), f(pts[-1][1]), f(W + 20), f(H + 20), f(H + 20))
    s.add(path(d, s.lgrad([(0, light(color, top_light)), (1, dark(color, 0.08))], 0, y - amp, 0, H, "user"),
               soft(color, 0.55) if outline else None, 8))


def hill_y(x, y, amp, phase, waves):
    return y + amp * math.sin(phase + waves * 2 * math.pi * (x + 20) / (W + 40))


def icing_hill(s, x, base_y, rw, rh, c, icing="#FFFFFF", cherry=False):
    d = "M%s %s C%s %s %s %s %s %s Z" % (f(x - rw), f(base_y), f(x - rw * 0.95), f(base_y - rh * 1.33),
                                         f(x + rw * 0.95), f(base_y - rh * 1.33), f(x + rw), f(base_y))
    s.add(path(d, s.lgrad([(0, light(c, 0.3)), (1, c)]), soft(c, 0.55), 8))
    clip = s.clip('<path d="%s"/>' % d)
    yl = base_y - rh * 0.55
    ic = "M%s %s V%s" % (f(x - rw - 10), f(base_y - rh * 1.5), f(yl))
    n = 7
    for i in range(n):
        x0 = x - rw + 2 * rw * i / n
        x1 = x - rw + 2 * rw * (i + 1) / n
        drop = rh * (0.28 if i % 2 == 0 else 0.14)
        ic += " C%s %s %s %s %s %s" % (f(x0 + (x1 - x0) * 0.1), f(yl + drop * 1.5), f(x1 - (x1 - x0) * 0.1), f(yl + drop * 1.5), f(x1), f(yl))
    ic += " V%s Z" % f(base_y - rh * 1.5)
    s.add(group([path(ic, s.lgrad([(0, "#FFFFFF"), (1, icing)]), soft(icing, 0.6), 6)], clip=clip))
    s.add(path(d, None, soft(c, 0.55), 8))
    s.add(hl(x - rw * 0.45, base_y - rh * 0.8, rw * 0.14, rh * 0.08, -40, 0.55))
    if cherry:
        cy = base_y - rh - 30
        s.add(path("M%s %s Q%s %s %s %s" % (f(x), f(cy - 20), f(x + 10), f(cy - 80), f(x + 50), f(cy - 100)), None, "#7AC77F", 10))
        s.add(circle(x, cy, 44, s.vg("#FF5A7A", 0.3, 0.1), soft("#FF5A7A", 0.5), 7))
        s.add(hl(x - 15, cy - 16, 12, 7, -35, 0.6))


def lollipop(s, x, y, r, c1, c2, stick=260):
    s.add(path(rrect_d(x - 11, y, 22, stick, 11), s.vg("#FFFFFF", 0, 0.15), soft("#FFFFFF", 0.45), 6))
    s.add(circle(x, y, r, c1, soft(c1, 0.5), 8))
    sp = "M%s %s" % (f(x), f(y))
    for t in range(1, 60):
        a = t * 0.3
        rr = r * 0.92 * t / 60
        sp += " L%s %s" % (f(x + rr * math.cos(a)), f(y + rr * math.sin(a)))
    s.add(path(sp, None, c2, r * 0.16))
    s.add(hl(x - r * 0.4, y - r * 0.45, r * 0.26, r * 0.12, -40, 0.5))


def candy_cane(s, x, y, h, flip=1):
    d = "M%s %s V%s Q%s %s %s %s Q%s %s %s %s" % (f(x), f(y + h), f(y + 60), f(x), f(y), f(x + flip * 60), f(y),
                                                  f(x + flip * 120), f(y), f(x + flip * 120), f(y + 60))
    s.add(path(d, None, soft("#FFFFFF", 0.45), 56))
    s.add(path(d, None, "#FFFFFF", 44))
    s.add(path(d, None, "#FF8FB0", 44, extra='stroke-dasharray="22 26" stroke-linecap="butt"'))


def gumdrop(s, x, y, r, c):
    d = "M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (f(x - r), f(y), f(x - r), f(y - r * 1.5), f(x), f(y - r * 1.5),
                                                f(x + r), f(y - r * 1.5), f(x + r), f(y))
    s.add(path(d, s.vg(c, 0.3, 0.1), soft(c, 0.5), 7))
    s.add(hl(x - r * 0.4, y - r * 0.8, r * 0.2, r * 0.3, -20, 0.5))


def sprinkles(s, x0, y0, x1, y1, n, seed, colors=(PINK, SKY, BUTTER, MINT, LILAC), op=0.8, size=1.0):
    rnd = random.Random(seed)
    d = {c: "" for c in colors}
    for _ in range(n):
        c = rnd.choice(colors)
        x, y = rnd.uniform(x0, x1), rnd.uniform(y0, y1)
        a = rnd.uniform(0, math.pi)
        l = 14 * size
        d[c] += "M%s %s L%s %s " % (f(x - l * math.cos(a)), f(y - l * math.sin(a)), f(x + l * math.cos(a)), f(y + l * math.sin(a)))
    for c, dd in d.items():
        if dd:
            s.add(path(dd, None, c, 10 * size, op=op))


def rays(s, cx, cy, n, c, op, r=2400):
    d = ""
    for i in range(n):
        a0 = 2 * math.pi * i / n
        a1 = a0 + math.pi / n
        d += "M%s %s L%s %s L%s %s Z " % (f(cx), f(cy), f(cx + r * math.cos(a0)), f(cy + r * math.sin(a0)),
                                          f(cx + r * math.cos(a1)), f(cy + r * math.sin(a1)))
    s.add(path(d, c, op=op))


# ---------------------------------------------------------------- indoor pieces
def wall(s, c, pattern=None, c2=None):
    s.add(rect(0, 0, W, H, s.lgrad([(0, light(c, 0.25)), (1, c)], 0, 0, 0, TABLE_Y, "user")))
    c2 = c2 or light(c, 0.4)
    s.add(ellipse(1260, 520, 1000, 520, s.rgrad([(0, "#FFFFFF", 0.35), (1, "#FFFFFF", 0)])))
    if pattern == "stripes":
        d = "".join("M%d 0 H%d V%d H%d Z " % (x, x + 70, TABLE_Y, x) for x in range(0, W, 140))
        s.add(path(d, c2, op=0.45))
    elif pattern == "dots":
        d = ""
        for j, y in enumerate(range(60, TABLE_Y, 120)):
            for x in range(60 + (j % 2) * 60, W, 120):
                d += circle_d(x, y, 14) + " "
        s.add(path(d, c2, op=0.5))
    elif pattern == "hearts":
        d = ""
        for j, y in enumerate(range(80, TABLE_Y, 150)):
            for x in range(80 + (j % 2) * 75, W, 150):
                d += heart_d(x, y, 18) + " "
        s.add(path(d, c2, op=0.5))
    elif pattern == "flakes":
        for j, y in enumerate(range(90, 1000, 180)):
            for x in range(90 + (j % 2) * 90, W, 180):
                s.add(snowflake(x, y, 24, c2, sw=5, outline=None))


def tiles(s, y0, y1, c, size=90):
    s.add(rect(0, y0, W, y1 - y0, c))
    d = ""
    for x in range(0, W + 1, size):
        d += "M%d %d V%d " % (x, y0, y1)
    for y in range(y0, y1 + 1, size):
        d += "M0 %d H%d " % (y, W)
    s.add(path(d, None, "#FFFFFF", 6, op=0.7))
    s.add(path("M0 %d H%d" % (y0, W), None, soft(c, 0.55), 6))


def kitchen_counter(s, top_c="#FFF1DC", front_c=PINK, y=TABLE_Y):
    front_y = y + 96
    s.add(rect(0, front_y, W, H - front_y, s.lgrad([(0, light(front_c, 0.2)), (1, dark(front_c, 0.12))], 0, front_y, 0, H, "user")))
    # cabinet doors, out of the way below the worktop
    for i in range(-1, 8):
        x = 100 + i * 330
        s.add(path(rrect_d(x, front_y + 60, 290, 420, 36), s.lgrad([(0, light(front_c, 0.3)), (1, front_c)]),
                   soft(front_c, 0.55), 6))
        s.add(path(rrect_d(x + 115, front_y + 90, 60, 20, 10), s.vg("#FFFFFF", 0, 0.12), soft("#FFFFFF", 0.4), 5))
    s.add(rect(0, y, W, 96, s.lgrad([(0, "#FFFFFF"), (1, top_c)])))
    s.add(rect(0, y + 70, W, 40, s.lgrad([(0, dark(top_c, 0.04)), (1, dark(top_c, 0.16))])))
    s.add(path("M0 %d H%d" % (y, W), None, soft(top_c, 0.4), 8))
    s.add(path("M0 %d H%d" % (y + 110, W), None, soft(front_c, 0.45), 7))
    s.add(path("M0 %d H%d" % (y + 22, W), None, "#FFFFFF", 10, op=0.8))
    # soft shade on the wall just above the worktop
    s.add(rect(0, y - 40, W, 40, s.lgrad([(0, PLUM, 0), (1, PLUM, 0.08)])))


def window(s, x, y, w, h, scene="day", curtain=PINK):
    frame = "#FFFFFF"
    s.add(path(rrect_d(x - 20, y - 20, w + 40, h + 40, 60), s.vg(frame, 0, 0.1), soft(frame, 0.45), 8))
    inner = rrect_d(x, y, w, h, 44)
    clip = s.clip('<path d="%s"/>' % inner)
    g = []
    if scene == "day":
        g.append(rect(x, y, w, h, s.lgrad([(0, "#9ED9FF"), (1, "#E4F6FF")])))
        g.append(circle(x + w * 0.75, y + h * 0.28, 44, BUTTER))
        for (px, py, k) in ((0.3, 0.35, 70), (0.8, 0.7, 50)):
            g.append(path(cloud_d(x + w * px, y + h * py, k * 2.4, k), "#FFFFFF", op=0.95))
        g.append(path("M%d %d Q%d %d %d %d V%d H%d Z" % (x, y + h * 0.82, x + w * 0.5, y + h * 0.66, x + w, y + h * 0.8,
                                                          y + h, x), MINT))
    else:  # snowy
        g.append(rect(x, y, w, h, s.lgrad([(0, "#B9D7F5"), (1, "#EAF4FF")])))
        rnd = random.Random(3)
        for _ in range(26):
            g.append(circle(x + rnd.uniform(0, w), y + rnd.uniform(0, h), rnd.uniform(5, 11), "#FFFFFF", op=0.95))
        g.append(path("M%d %d Q%d %d %d %d V%d H%d Z" % (x, y + h * 0.78, x + w * 0.5, y + h * 0.64, x + w, y + h * 0.76,
                                                          y + h, x), "#FFFFFF"))
    s.add(group(g, clip=clip))
    s.add(path("M%s %s V%s M%s %s H%s" % (f(x + w / 2), f(y), f(y + h), f(x), f(y + h / 2), f(x + w)), None, "#FFFFFF", 18))
    s.add(path(inner, None, soft(frame, 0.45), 6))
    s.add(path(rrect_d(x - 40, y + h + 12, w + 80, 34, 17), s.vg(frame, 0, 0.12), soft(frame, 0.45), 7))
    # tied-back curtains
    for side in (-1, 1):
        cx = x - 30 if side < 0 else x + w + 30
        d = ("M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z"
             % (f(cx - side * 10), f(y - 50), f(cx + side * 110), f(y - 40), f(cx + side * 70), f(y + h * 0.5),
                f(cx + side * 40), f(y + h * 0.75), f(cx + side * 60), f(y + h + 30),
                f(cx - side * 60), f(y + h * 0.5), f(cx - side * 10), f(y - 50)))
        s.add(path(d, s.vg(curtain, 0.3, 0.05), soft(curtain, 0.5), 7))
    s.add(path(rrect_d(x - 100, y - 70, w + 200, 30, 15), s.vg(curtain, 0.1, 0.2), soft(curtain, 0.5), 6))


def wall_shelf(s, x, y, w, items):
    s.add(path(rrect_d(x + 10, y + 26, w - 20, 22, 11), PLUM, op=0.08))
    s.add(path(rrect_d(x, y, w, 30, 12), s.lgrad([(0, "#FBE0B4"), (1, "#E2AE70")]), soft("#E2AE70", 0.5), 6))
    for (ix, kind, c) in items:
        bx = x + ix
        if kind == "jar":
            s.add(path(rrect_d(bx - 40, y - 110, 80, 110, 24), s.lgrad([(0, "#FFFFFF"), (1, light(c, 0.3))]), soft(c, 0.5), 6))
            s.add(path(rrect_d(bx - 34, y - 70, 68, 66, 20), s.vg(c, 0.2, 0.1)))
            s.add(path(rrect_d(bx - 44, y - 128, 88, 26, 10), s.vg(c, 0.2, 0.2), soft(c, 0.5), 6))
            s.add(hl(bx - 22, y - 84, 6, 14, 0, 0.6))
        elif kind == "pot":
            s.add(circle(bx - 30, y - 150, 46, s.vg(MINT, 0.2, 0.1), soft(MINT, 0.5), 6))
            s.add(circle(bx + 30, y - 160, 50, s.vg(MINT, 0.3, 0.1), soft(MINT, 0.5), 6))
            s.add(circle(bx, y - 200, 50, s.vg(MINT, 0.35, 0.05), soft(MINT, 0.5), 6))
            s.add(path("M%d %d L%d %d L%d %d L%d %d Z" % (bx - 56, y - 110, bx + 56, y - 110, bx + 42, y, bx - 42, y),
                       s.vg(c, 0.2, 0.12), soft(c, 0.5), 6))
            s.add(path(rrect_d(bx - 64, y - 124, 128, 28, 12), s.vg(c, 0.3, 0.1), soft(c, 0.5), 6))
        elif kind == "cup":
            s.add(path("M%d %d L%d %d L%d %d Q%d %d %d %d L%d %d Q%d %d %d %d Z"
                       % (bx - 40, y - 90, bx + 40, y - 90, bx + 30, y - 10, bx + 28, y, bx + 18, y, bx - 18, y, bx - 28, y, bx - 30, y - 10),
                       s.vg(c, 0.25, 0.1), soft(c, 0.5), 6))
            s.add(path(rrect_d(bx - 46, y - 100, 92, 20, 10), s.vg("#FFFFFF", 0, 0.1), soft(c, 0.5), 5))


def bunting(s, y, x0, x1, colors, sag=60):
    n = int((x1 - x0) / 110)
    s.add(path("M%d %d Q%d %d %d %d" % (x0, y, (x0 + x1) / 2, y + sag * 2, x1, y), None, soft("#FFFFFF", 0.4), 6))
    for i in range(n):
        t = (i + 0.5) / n
        x = x0 + (x1 - x0) * t
        yy = (1 - t) ** 2 * y + 2 * (1 - t) * t * (y + sag * 2) + t ** 2 * y
        c = colors[i % len(colors)]
        s.add(path(rounded_poly([(x - 40, yy), (x + 40, yy), (x, yy + 80)], 10), s.vg(c, 0.25, 0.1), soft(c, 0.5), 6))


def floor(s, y, c1, c2):
    s.add(rect(0, y, W, H - y, c1))
    d = ""
    size = 140
    for j, yy in enumerate(range(y, H, size // 2)):
        for i, xx in enumerate(range(-size, W + size, size)):
            if (i + j) % 2 == 0:
                d += "M%d %d h%d v%d h%d Z " % (xx + (j % 2) * size // 2, yy, size // 2, size // 2, -size // 2)
    s.add(path(d, c2, op=0.7))
    s.add(rect(0, y, W, 60, s.lgrad([(0, PLUM, 0.12), (1, PLUM, 0)])))
    s.add(path("M0 %d H%d" % (y, W), None, soft(c1, 0.5), 8))


def baseboard(s, y, c):
    s.add(path(rrect_d(-20, y - 40, W + 40, 48, 0), s.vg(c, 0.2, 0.1), soft(c, 0.5), 6))


def awning(s, y, c1, c2, depth=150, stripe=180):
    s.add(rect(0, 0, W, y, s.lgrad([(0, dark(c1, 0.2)), (1, c1)])))
    n = W // stripe + 2
    for i in range(n):
        x = i * stripe - 40
        c = c1 if i % 2 == 0 else c2
        d = "M%d %d H%d V%d Q%d %d %d %d Z" % (x, y - depth, x + stripe, y, x + stripe / 2, y + 90, x, y)
        s.add(path(d, s.lgrad([(0, light(c, 0.2)), (1, c)]), soft(c1, 0.45), 7))
    s.add(path(rrect_d(-20, y - depth - 24, W + 40, 40, 0), s.vg(c2, 0.1, 0.15), soft(c1, 0.45), 7))
    s.add(path("M0 %d H%d" % (y - depth - 4, W), None, "#FFFFFF", 6, op=0.6))


def tree(s, x, y, k, c=MINT):
    s.add(path(rrect_d(x - 24 * k, y - 30 * k, 48 * k, 200 * k, 20 * k), s.vg("#E2AE70", 0.2, 0.1), soft("#E2AE70", 0.5), 6))
    for (dx, dy, r) in ((-70, -60, 90), (70, -70, 95), (0, -150, 110), (0, -40, 90)):
        s.add(circle(x + dx * k, y + dy * k, r * k, s.lgrad([(0, light(c, 0.3)), (1, c)]), soft(c, 0.55), 7))
    for (dx, dy) in ((-60, -120), (40, -190), (80, -40), (-20, -60)):
        s.add(circle(x + dx * k, y + dy * k, 12 * k, "#FF7F9F", soft("#FF7F9F", 0.5), 4))


def stall_counter(s, y, c, trim):
    s.add(rect(0, y + 100, W, H - y - 100, s.lgrad([(0, light(c, 0.2)), (1, dark(c, 0.1))], 0, y + 100, 0, H, "user")))
    # vertical boards
    d = "".join("M%d %d V%d " % (x, y + 110, H) for x in range(60, W, 160))
    s.add(path(d, None, dark(c, 0.12), 6, op=0.7))
    # scalloped trim under the worktop
    sc = "M-40 %d" % (y + 100)
    for x in range(-40, W + 80, 80):
        sc += " Q%d %d %d %d" % (x + 40, y + 170, x + 80, y + 100)
    sc += " Z"
    s.add(path(sc, s.vg(trim, 0.2, 0.1), soft(trim, 0.5), 6))
    s.add(rect(0, y, W, 110, s.lgrad([(0, "#FFFFFF"), (1, "#FFE9CC")])))
    s.add(rect(0, y + 78, W, 32, s.lgrad([(0, "#FFE0B4"), (1, "#EBC08A")])))
    s.add(path("M0 %d H%d" % (y, W), None, soft("#FFE9CC", 0.4), 8))
    s.add(path("M0 %d H%d" % (y + 110, W), None, soft(trim, 0.45), 7))
    s.add(path("M0 %d H%d" % (y + 22, W), None, "#FFFFFF", 10, op=0.8))


# ---------------------------------------------------------------- scenes
def candy_land(s, sky_top, sky_bot, hills_cols, seed, sun_at=(520, 330)):
    sky(s, sky_top, sky_bot, 0, 1100)
    rays(s, sun_at[0], sun_at[1], 16, "#FFFFFF", 0.12)
    sun(s, sun_at[0], sun_at[1], 110)
    puff_cloud(s, 1180, 300, 120, op=0.9)
    puff_cloud(s, 2000, 420, 100, op=0.9)
    puff_cloud(s, 150, 640, 90, op=0.85)
    hill(s, 820, 60, hills_cols[0], 0.6, 1.3, outline=True)
    hill(s, 930, 50, hills_cols[1], 2.2, 1.8)
    return s


def bg_intro():
    s = Svg(W, H)
    candy_land(s, "#A8DEFF", "#FFF4E0", (LILAC, MINT), 1)
    # lollipop trees and gumdrops at the edges
    lollipop(s, 400, 640, 120, PINK, "#FFFFFF")
    lollipop(s, 2110, 600, 140, BUTTER, "#FF9EC4", 320)
    candy_cane(s, 560, 760, 300, 1)
    gumdrop(s, 760, 1110, 70, "#FF8FB0")
    gumdrop(s, 1880, 1100, 64, SKY)
    gumdrop(s, 1990, 1130, 52, BUTTER)
    hill(s, 1180, 34, "#7FDCB3", 1.0, 1.2)
    sprinkles(s, 0, 1240, W, H, 90, 11)
    return s


def bg_home():
    s = Svg(W, H)
    sky(s, "#FFC9E0", "#FFF4E0", 0, 1100)
    rays(s, 1260, 1500, 22, "#FFFFFF", 0.18)
    puff_cloud(s, 520, 330, 120, "#FFFFFF", op=0.9)
    puff_cloud(s, 2040, 300, 110, "#FFFFFF", op=0.9)
    puff_cloud(s, 1280, 190, 80, "#FFFFFF", op=0.7)
    # ice-cream mountains far behind, with icing and a cherry
    icing_hill(s, 250, 980, 330, 300, LILAC, "#FFF0F8")
    icing_hill(s, 2270, 980, 340, 320, "#FFD3A8", "#FFFFFF", cherry=True)
    icing_hill(s, 1650, 1000, 260, 200, SKY, "#FFFFFF")
    icing_hill(s, 860, 1000, 240, 180, "#FFB8D6", "#FFFFFF")
    hill(s, 960, 40, MINT, 0.4, 1.4)
    lollipop(s, 520, 720, 100, SKY, "#FFFFFF")
    lollipop(s, 2010, 690, 115, PINK, "#FFFFFF", 300)
    gumdrop(s, 640, 1130, 64, BUTTER)
    gumdrop(s, 1900, 1140, 70, LILAC)
    hill(s, 1220, 30, "#86DDB8", 2.0, 1.1)
    sprinkles(s, 0, 1260, W, H, 90, 5)
    return s


def bg_select():
    s = Svg(W, H)
    sky(s, "#D9C9FF", "#FFF0F6", 0, H)
    rays(s, 1260, 720, 24, "#FFFFFF", 0.22)
    s.add(circle(1260, 720, 520, s.rgrad([(0, "#FFFFFF", 0.55), (1, "#FFFFFF", 0)])))
    sprinkles(s, 0, 0, 330, 1100, 26, 2, op=0.7)
    sprinkles(s, 2190, 0, W, 1100, 26, 3, op=0.7)
    puff_cloud(s, 380, 300, 110, op=0.9)
    puff_cloud(s, 2150, 340, 100, op=0.9)
    hill(s, 1140, 40, PINK, 0.3, 1.2)
    lollipop(s, 430, 820, 105, MINT, "#FFFFFF", 330)
    lollipop(s, 2090, 800, 115, BUTTER, "#FF9EC4", 350)
    hill(s, 1240, 30, "#FFB3CF", 2.0, 1.6)
    for (x, y, r, c) in ((600, 1290, 56, MINT), (1930, 1300, 60, SKY), (2040, 1330, 46, LILAC)):
        gumdrop(s, x, y, r, c)
    return s


def bg_pickcup():
    s = Svg(W, H)
    wall(s, "#FFE9B8", "stripes", "#FFF6DC")
    bunting(s, 200, 250, 2270, (PINK, SKY, MINT, LILAC, BUTTER), 40)
    wall_shelf(s, 320, 560, 380, [(90, "cup", PINK), (270, "cup", SKY)])
    wall_shelf(s, 1820, 560, 380, [(110, "cup", MINT), (290, "cup", LILAC)])
    kitchen_counter(s, "#FFF1DC", LILAC, 1010)
    return s


def bg_pouring():
    s = Svg(W, H)
    wall(s, "#CDEBFF", "dots", "#E4F5FF")
    tiles(s, 640, TABLE_Y, "#E6F5FF")
    window(s, 420, 300, 360, 280, "day", PINK)
    wall_shelf(s, 1760, 520, 440, [(110, "jar", PINK), (230, "jar", BUTTER), (350, "pot", "#FF9E7A")])
    kitchen_counter(s, "#FFF1DC", PINK)
    return s


def bg_makeice():
    s = Svg(W, H)
    wall(s, "#D6ECFF", "flakes", "#F0F8FF")
    floor_y = 1000
    baseboard(s, floor_y, "#FFFFFF")
    window(s, 400, 340, 340, 300, "snow", SKY)
    # cosy touches: a knitted rug and a snowman sticker
    floor(s, floor_y, "#CFE3F7", "#E9F3FD")
    s.add(ellipse(1260, 1200, 700, 110, s.lgrad([(0, "#F3ECFF"), (1, "#DCCFF8")]), soft(LILAC, 0.5), 8))
    s.add(ellipse(1260, 1200, 600, 84, None, "#FFFFFF", 8, op=0.8, extra='stroke-dasharray="30 24"'))
    # a frosty garland with hanging snowflakes across the top of the wall
    x0, x1, y0, sag = 860, 2240, 210, 60
    s.add(path("M%d %d Q%d %d %d %d" % (x0, y0, (x0 + x1) / 2, y0 + sag * 2, x1, y0), None, soft("#FFFFFF", 0.45), 7))
    n = 11
    for i in range(n):
        tt = (i + 0.5) / n
        x = x0 + (x1 - x0) * tt
        yy = (1 - tt) ** 2 * y0 + 2 * (1 - tt) * tt * (y0 + sag * 2) + tt ** 2 * y0
        drop = 40 if i % 2 == 0 else 70
        s.add(path("M%s %s V%s" % (f(x), f(yy), f(yy + drop)), None, soft("#FFFFFF", 0.45), 4))
        c = "#FFFFFF" if i % 2 == 0 else "#BFE3FF"
        s.add(snowflake(x, yy + drop + 30, 30, c, sw=8, outline=soft(c, 0.5), ow=3))
    # snowman on the wall, upper right
    x, y = 2070, 580
    s.add(circle(x, y + 90, 90, s.vg("#FFFFFF", 0, 0.08), soft("#FFFFFF", 0.45), 7))
    s.add(circle(x, y - 30, 64, s.vg("#FFFFFF", 0, 0.08), soft("#FFFFFF", 0.45), 7))
    s.add(circle(x - 22, y - 40, 8, PLUM))
    s.add(circle(x + 22, y - 40, 8, PLUM))
    s.add(path("M%d %d L%d %d L%d %d Z" % (x - 6, y - 22, x + 40, y - 14, x - 6, y - 8), "#FFA05A", soft("#FFA05A", 0.5), 4))
    s.add(path("M%d %d Q%d %d %d %d" % (x - 22, y + 2, x, y + 16, x + 22, y + 2), None, PLUM, 6))
    s.add(path(rrect_d(x - 70, y + 12, 140, 28, 14), s.vg(PINK), soft(PINK, 0.5), 5))
    s.add(path(rrect_d(x + 20, y + 20, 30, 80, 12), s.vg(PINK), soft(PINK, 0.5), 5))
    return s


def bg_cut():
    s = Svg(W, H)
    wall(s, "#CFF3E0", "stripes", "#E2FAEE")
    tiles(s, 640, TABLE_Y, "#F2FFF8")
    window(s, 1740, 300, 360, 280, "day", BUTTER)
    wall_shelf(s, 330, 520, 420, [(100, "pot", PINK), (240, "jar", "#FF8F8F"), (350, "jar", BUTTER)])
    kitchen_counter(s, "#FFF1DC", SKY)
    return s


def bg_blend():
    s = Svg(W, H)
    wall(s, "#E6DBFF", "dots", "#F2ECFF")
    tiles(s, 640, TABLE_Y, "#F6F1FF")
    window(s, 420, 300, 360, 280, "day", MINT)
    wall_shelf(s, 1760, 520, 440, [(100, "jar", MINT), (220, "jar", PINK), (340, "jar", SKY)])
    kitchen_counter(s, "#FFF1DC", MINT)
    return s


def bg_topping():
    s = Svg(W, H)
    wall(s, "#FFDDE8", "hearts", "#FFEEF4")
    bunting(s, 200, 250, 2270, (BUTTER, MINT, SKY, LILAC, "#FFFFFF"), 40)
    wall_shelf(s, 330, 540, 400, [(100, "jar", "#FF8FB0"), (220, "jar", BUTTER), (320, "jar", SKY)])
    wall_shelf(s, 1790, 540, 400, [(100, "pot", SKY), (260, "cup", MINT)])
    kitchen_counter(s, "#FFF1DC", BUTTER)
    return s


def park(s, horizon=820):
    sky(s, "#9BD9FF", "#FFF4E0", 0, horizon + 100)
    sun(s, 1880, 560, 90)
    puff_cloud(s, 700, 420, 100, op=0.9)
    puff_cloud(s, 1500, 330, 80, op=0.8)
    hill(s, horizon, 40, MINT, 1.0, 1.2)
    tree(s, 380, horizon - 20, 1.0)
    tree(s, 2180, horizon + 10, 1.1, "#8EDFB8")
    hill(s, horizon + 90, 24, "#86DDB8", 2.6, 1.6)


def bg_cream_make():
    s = Svg(W, H)
    park(s, 780)
    awning(s, 330, "#FF8FB0", "#FFFFFF")
    stall_counter(s, TABLE_Y, "#FFD9A8", SKY)
    # stall posts
    for x in (250, 2270):
        s.add(path(rrect_d(x - 22, 300, 44, TABLE_Y - 300, 16), s.vg("#FFFFFF", 0, 0.1), soft("#FFFFFF", 0.45), 6))
    return s


def bg_cream_feed():
    s = Svg(W, H)
    park(s, 860)
    awning(s, 260, "#8FD3FF", "#FFFFFF", 130, 160)
    stall_counter(s, 1040, "#FFC9DD", BUTTER)
    for x in (250, 2270):
        s.add(path(rrect_d(x - 22, 240, 44, 800, 16), s.vg("#FFFFFF", 0, 0.1), soft("#FFFFFF", 0.45), 6))
    return s


def build():
    return {
        "intro": bg_intro(),
        "home": bg_home(),
        "select": bg_select(),
        "pickcup": bg_pickcup(),
        "pouring": bg_pouring(),
        "makeice": bg_makeice(),
        "cut": bg_cut(),
        "blend": bg_blend(),
        "topping": bg_topping(),
        "cream_make": bg_cream_make(),
        "cream_feed": bg_cream_feed(),
    }

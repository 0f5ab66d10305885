"""UI sprites: buttons, cards, popups, stars, badges, logo, sliders."""
import math
from lib import *
from props import slushy_cup, roll_cup, ice_cube, strawberry

EDGE = 6  # pressable bottom edge


# ---------------------------------------------------------------- button bases
def round_button(s, size, color, sw=6):
    """Round pressable button; returns (cx, cy, r) of the face."""
    m = sw / 2 + 2
    r = (size - 2 * m - EDGE) / 2
    cx, cy = size / 2, m + r
    s.add(soft_shadow(s, cx, cy + r * 0.82, r * 0.9, r * 0.25, 0.18))
    s.add(circle(cx, cy + EDGE, r, dark(color, 0.32), PLUM, sw))
    s.add(circle(cx, cy, r, s.lgrad([(0, light(color, 0.3)), (0.55, color), (1, dark(color, 0.1))]), PLUM, sw))
    # inner rim for a candy look
    s.add(circle(cx, cy, r * 0.86, None, light(color, 0.35), max(2, r * 0.04), op=0.8))
    return cx, cy, r


def face_hl(s, cx, cy, r):
    s.add(hl(cx - r * 0.42, cy - r * 0.5, r * 0.3, r * 0.14, -38, 0.5))


def white_fill(s):
    return s.lgrad([(0, "#FFFFFF"), (1, "#F1E4F0")])


def union(s, ds, fill, ow):
    """Several shapes drawn as one outlined silhouette."""
    out = [path(d, PLUM, PLUM, 2 * ow) for d in ds]
    out += [path(d, fill) for d in ds]
    s.add("".join(out))


# ---------------------------------------------------------------- icons (centre cx,cy; size u ~ face radius)
def icon_play(s, cx, cy, u, ow):
    d = rounded_poly([(cx - u * 0.34, cy - u * 0.52), (cx + u * 0.56, cy), (cx - u * 0.34, cy + u * 0.52)], u * 0.16)
    union(s, [d], white_fill(s), ow)


def icon_cog(s, cx, cy, u, ow):
    n = 8
    pts = []
    R, r = u * 0.62, u * 0.46
    for i in range(n):
        a0 = 2 * math.pi * i / n
        step = 2 * math.pi / n
        for frac, rad in ((0.0, R), (0.28, R), (0.42, r), (0.86, r)):
            a = a0 + frac * step - 0.14 * step
            pts.append((cx + rad * math.cos(a), cy + rad * math.sin(a)))
    d = rounded_poly(pts, u * 0.06) + " " + circle_d(cx, cy, u * 0.2)
    s.add(path(d, PLUM, PLUM, 2 * ow, extra='fill-rule="evenodd"'))
    s.add(path(d, white_fill(s), extra='fill-rule="evenodd"'))


def arrow_pts(cx, cy, u, direction=1):
    pts = [(-0.62, 0), (-0.04, -0.54), (-0.04, -0.22), (0.56, -0.22), (0.56, 0.22), (-0.04, 0.22), (-0.04, 0.54)]
    return [(cx + direction * -px * u, cy + py * u) for px, py in pts]


def icon_arrow(s, cx, cy, u, ow, direction):
    # direction +1 = next (right), -1 = back (left)
    d = rounded_poly(arrow_pts(cx, cy, u, direction), u * 0.1)
    union(s, [d], white_fill(s), ow)


def icon_cross(s, cx, cy, u, ow):
    a = u * 0.36
    d = "M%s %s L%s %s M%s %s L%s %s" % (f(cx - a), f(cy - a), f(cx + a), f(cy + a), f(cx + a), f(cy - a), f(cx - a), f(cy + a))
    s.add(stroke_line(d, "#FFFFFF", u * 0.26, PLUM, ow))


def note_ds(cx, cy, u):
    h1 = ellipse_d(cx - u * 0.3, cy + u * 0.34, u * 0.2, u * 0.15)
    h2 = ellipse_d(cx + u * 0.3, cy + u * 0.24, u * 0.2, u * 0.15)
    st1 = rrect_d(cx - u * 0.16, cy - u * 0.42, u * 0.08, u * 0.76, u * 0.03)
    st2 = rrect_d(cx + u * 0.44, cy - u * 0.52, u * 0.08, u * 0.76, u * 0.03)
    beam = rounded_poly([(cx - u * 0.16, cy - u * 0.42), (cx + u * 0.52, cy - u * 0.58), (cx + u * 0.52, cy - u * 0.36),
                         (cx - u * 0.16, cy - u * 0.2)], u * 0.04)
    return [beam, st1, st2, h1, h2]


def icon_note(s, cx, cy, u, ow, fill=None):
    union(s, note_ds(cx, cy, u), fill or white_fill(s), ow)


def icon_speaker(s, cx, cy, u, ow, waves=True, fill=None):
    x0 = cx - u * 0.18
    d = rounded_poly([(x0 - u * 0.42, cy - u * 0.2), (x0 - u * 0.16, cy - u * 0.2), (x0 + u * 0.16, cy - u * 0.5),
                      (x0 + u * 0.16, cy + u * 0.5), (x0 - u * 0.16, cy + u * 0.2), (x0 - u * 0.42, cy + u * 0.2)], u * 0.08)
    union(s, [d], fill or white_fill(s), ow)
    if waves:
        wd = ""
        for rr in (u * 0.36, u * 0.62):
            a = math.radians(40)
            sx, sy = x0 + u * 0.12 + rr * math.cos(-a), cy + rr * math.sin(-a)
            ex, ey = x0 + u * 0.12 + rr * math.cos(a), cy + rr * math.sin(a)
            wd += "M%s %s A%s %s 0 0 1 %s %s " % (f(sx), f(sy), f(rr), f(rr), f(ex), f(ey))
        s.add(stroke_line(wd, "#FFFFFF", u * 0.12, PLUM, ow))


def slash(s, cx, cy, u, ow):
    a = u * 0.56
    d = "M%s %s L%s %s" % (f(cx - a), f(cy - a), f(cx + a), f(cy + a))
    s.add(stroke_line(d, "#FF5A7A", u * 0.15, PLUM, ow))


def icon_camera(s, cx, cy, u, ow):
    body = rrect_d(cx - u * 0.6, cy - u * 0.3, u * 1.2, u * 0.8, u * 0.18)
    bump = rrect_d(cx - u * 0.26, cy - u * 0.48, u * 0.52, u * 0.3, u * 0.1)
    union(s, [bump, body], white_fill(s), ow)
    s.add(circle(cx, cy + u * 0.1, u * 0.28, s.vg(SKY), PLUM, ow * 0.9))
    s.add(circle(cx, cy + u * 0.1, u * 0.14, s.vg("#5A7FD6"), None))
    s.add(circle(cx - u * 0.08, cy + u * 0.02, u * 0.06, "#FFFFFF"))
    s.add(circle(cx + u * 0.42, cy - u * 0.14, u * 0.07, BUTTER, PLUM, ow * 0.5))


def icon_blender(s, cx, cy, u, ow):
    jar = rounded_poly([(cx - u * 0.42, cy - u * 0.56), (cx + u * 0.42, cy - u * 0.56), (cx + u * 0.28, cy + u * 0.2),
                        (cx - u * 0.28, cy + u * 0.2)], u * 0.08)
    lid = rrect_d(cx - u * 0.48, cy - u * 0.68, u * 0.96, u * 0.18, u * 0.08)
    base = rrect_d(cx - u * 0.4, cy + u * 0.16, u * 0.8, u * 0.42, u * 0.14)
    union(s, [jar, lid, base], white_fill(s), ow)
    s.add(circle(cx, cy + u * 0.37, u * 0.09, PINK, PLUM, ow * 0.6))
    # fruit bits and the blade inside the jar
    for (dx, dy, rr, c) in ((-0.14, -0.3, 0.09, PINK), (0.12, -0.2, 0.08, BUTTER), (-0.04, -0.06, 0.07, MINT)):
        s.add(circle(cx + dx * u, cy + dy * u, rr * u, c, PLUM, ow * 0.5))
    s.add(path("M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (f(cx - u * 0.22), f(cy + u * 0.1), f(cx), f(cy + u * 0.02),
                                                       f(cx + u * 0.22), f(cy + u * 0.1), f(cx), f(cy + u * 0.16),
                                                       f(cx - u * 0.22), f(cy + u * 0.1)), "#C9D6E3", PLUM, ow * 0.5))
    # motion swooshes
    for sx in (-1, 1):
        d = "M%s %s Q%s %s %s %s" % (f(cx + sx * u * 0.62), f(cy - u * 0.42), f(cx + sx * u * 0.78), f(cy - u * 0.18),
                                     f(cx + sx * u * 0.62), f(cy + u * 0.06))
        s.add(stroke_line(d, "#FFFFFF", u * 0.09, PLUM, ow * 0.8))


# ---------------------------------------------------------------- sprites
def make_round_btn(size, color, icon, off=False):
    s = Svg(size, size)
    sw = 6 if size >= 140 else 5
    col = "#CFC6D6" if off else color
    cx, cy, r = round_button(s, size, col, sw)
    face_hl(s, cx, cy, r)
    ow = max(4, size * 0.028)
    icon(s, cx, cy, r, ow)
    if off:
        slash(s, cx, cy, r, ow)
    return s


def icon_only_gray(fn):
    def g(s, cx, cy, u, ow):
        return fn(s, cx, cy, u, ow, fill=s.lgrad([(0, "#FFFFFF"), (1, "#E0D8E4")]))
    return g


def card(s, w, h, color, sw=7, r=56):
    m = sw / 2 + 3
    cw, ch = w - 2 * m, h - 2 * m - EDGE
    s.add(path(rrect_d(m, m + EDGE, cw, ch, r), dark(color, 0.3), PLUM, sw))
    s.add(path(rrect_d(m, m, cw, ch, r), s.vg(color, 0.25, 0.1), PLUM, sw))
    return m, cw, ch


def mode_card(kind):
    s = Svg(520, 560)
    color = SKY if kind == "slushy" else PINK
    m, cw, ch = card(s, 520, 560, color)
    # inner window with scene
    ix, iy, iw, ih = m + 26, m + 26, cw - 52, ch - 52
    win = rrect_d(ix, iy, iw, ih, 38)
    clip = s.clip('<path d="%s"/>' % win)
    inner = []
    if kind == "slushy":
        inner.append(path(win, s.lgrad([(0, "#E6F6FF"), (1, "#BFE6FF")])))
        # soft rays
        for i in range(10):
            a = math.radians(i * 36)
            cx, cy = 260, 300
            inner.append(path(P((cx, cy), (cx + 600 * math.cos(a), cy + 600 * math.sin(a)),
                                (cx + 600 * math.cos(a + 0.3), cy + 600 * math.sin(a + 0.3))), "#FFFFFF", op=0.35))
        inner.append(snowflake(90, 110, 28, "#FFFFFF", outline=None))
        inner.append(snowflake(430, 150, 22, "#FFFFFF", outline=None))
        inner.append(snowflake(440, 420, 18, "#FFFFFF", outline=None))
        inner.append(ellipse(260, 480, 190, 40, "#9FD8FF"))
    else:
        inner.append(path(win, s.lgrad([(0, "#FFF0F6"), (1, "#FFD0E4")])))
        for i in range(10):
            a = math.radians(i * 36)
            cx, cy = 260, 300
            inner.append(path(P((cx, cy), (cx + 600 * math.cos(a), cy + 600 * math.sin(a)),
                                (cx + 600 * math.cos(a + 0.3), cy + 600 * math.sin(a + 0.3))), "#FFFFFF", op=0.4))
        # the cold steel pan the rolls are made on
        inner.append(path(rrect_d(66, 432, 388, 92, 34), s.lgrad([(0, "#9FAEC2"), (1, "#7F8EA6")]), PLUM, 6))
        inner.append(path(rrect_d(66, 420, 388, 88, 34), s.lgrad([(0, "#F2F7FC"), (1, "#BFCDDD")]), PLUM, 6))
        inner.append(path(rrect_d(88, 434, 344, 60, 22), s.lgrad([(0, "#E2ECF6"), (1, "#C9D7E6")]), "#8FA0B5", 3))
        for (x, y, r) in ((110, 446, 12), (412, 452, 14), (400, 486, 8), (124, 484, 8)):
            inner.append(snowflake(x, y, r, "#FFFFFF", sw=r * 0.2, outline=None))
    s.add(group(inner, clip=clip))
    if kind == "slushy":
        s.add(soft_shadow(s, 255, 478, 120, 22, 0.25))
        s.add(slushy_cup(s, 140, 100, 1.2, faced=True, top=SKY, bottom="#FF7FAE", sw=7))
        s.add(ice_cube(s, 118, 438, 62, -14, 6))
        s.add(ice_cube(s, 404, 446, 54, 12, 6))
    else:
        s.add(soft_shadow(s, 262, 470, 140, 16, 0.3))
        s.add(roll_cup(s, 110, 158, 1.25, cup=BUTTER, faced=True, sw=7))
        for (x, y, r) in ((96, 118, 30), (430, 160, 24), (410, 90, 14)):
            s.add(path(sparkle_d(x, y, r, 0.22), s.vg(BUTTER, 0.5, 0.1), PLUM, 4))
    s.add(path(win, None, dark(color, 0.25), 5))
    # highlight on frame upper left
    s.add(hl(m + 120, m + 13, 60, 6, -2, 0.55))
    return s


def popup(w, h):
    s = Svg(w, h)
    sw = 8
    m = sw / 2 + 3
    s.add(path(rrect_d(m, m + 10, w - 2 * m, h - 2 * m - 10, 70), dark(LILAC, 0.25), PLUM, sw))
    s.add(path(rrect_d(m, m, w - 2 * m, h - 2 * m - 10, 70), s.vg(LILAC, 0.3, 0.05), PLUM, sw))
    ins = 30
    s.add(path(rrect_d(m + ins, m + ins, w - 2 * m - 2 * ins, h - 2 * m - 10 - 2 * ins, 48),
               s.lgrad([(0, "#FFFBF3"), (1, CREAM2)]), dark(LILAC, 0.3), 5))
    # scalloped candy dots on the frame
    for i in range(9):
        x = m + 70 + i * (w - 2 * m - 140) / 8
        s.add(circle(x, m + 15, 5, "#FFFFFF", op=0.6))
    s.add(hl(m + 60, m + 50, 40, 14, -30, 0.4))
    return s


def ribbon():
    s = Svg(700, 140)
    sw = 6
    # folded tails
    for sx in (1, -1):
        cx = 350
        pts = [(cx + sx * 250, 40), (cx + sx * 340, 40), (cx + sx * 305, 82), (cx + sx * 340, 126), (cx + sx * 250, 126)]
        s.add(path(rounded_poly(pts, 8), s.vg(dark(PINK, 0.18)), PLUM, sw))
        s.add(path(P((cx + sx * 250, 110), (cx + sx * 200, 126), (cx + sx * 250, 126)), dark(PINK, 0.45), PLUM, sw))
    body = "M100 14 Q350 -2 600 14 L600 112 Q350 96 100 112 Z"
    s.add(path(body, s.vg(PINK, 0.25, 0.1), PLUM, sw))
    s.add(path("M120 30 Q350 16 580 30", None, "#FFFFFF", 3, op=0.8, extra='stroke-dasharray="2 14"'))
    s.add(path("M120 96 Q350 82 580 96", None, "#FFFFFF", 3, op=0.8, extra='stroke-dasharray="2 14"'))
    s.add(hl(170, 44, 50, 8, -3, 0.5))
    return s


def star(on):
    s = Svg(130, 130)
    cx, cy = 65, 70
    d = star_d(cx, cy, 58, 29, round_=9)
    if on:
        s.add(path(star_d(cx, cy + 5, 58, 29, round_=9), dark(BUTTER, 0.35), PLUM, 6))
        s.add(path(d, s.lgrad([(0, "#FFF3B0"), (0.5, "#FFD84A"), (1, "#F5B72C")]), PLUM, 6))
        s.add(path(star_d(cx, cy, 34, 17, round_=5), None, "#FFF6C4", 4, op=0.7))
        s.add(hl(cx - 18, cy - 18, 12, 7, -40, 0.55))
    else:
        s.add(path(star_d(cx, cy + 5, 58, 29, round_=9), "#B4A8BE", PLUM, 6))
        s.add(path(d, s.lgrad([(0, "#E8E0EE"), (1, "#CFC4D8")]), PLUM, 6))
        s.add(path(star_d(cx, cy, 34, 17, round_=5), None, "#F4EEF8", 4, op=0.6))
    return s


def star_fx():
    s = Svg(64, 64)
    s.add(path(star_d(32, 33, 27, 13, round_=4), s.lgrad([(0, "#FFF6C4"), (1, "#FFC93A")]), PLUM, 3.5))
    s.add(hl(24, 24, 5, 3, -40, 0.6))
    return s


def sparkle_fx():
    s = Svg(48, 48)
    s.add(path(sparkle_d(24, 24, 21, 0.2), s.rgrad([(0, "#FFFFFF"), (0.6, "#FFFBE0"), (1, "#FFE07A")]), "#F2B94A", 2))
    s.add(circle(24, 24, 4, "#FFFFFF"))
    return s


def lock():
    s = Svg(140, 160)
    sw = 6
    sh = "M38 78 L38 52 C38 18 102 18 102 52 L102 78"
    s.add(stroke_line(sh, "#E9E4EE", 16, PLUM, sw / 2 + 1))
    s.add(path("M44 50 C46 32 60 26 70 26", None, "#FFFFFF", 4, op=0.8))
    s.add(path(rrect_d(18, 78, 104, 74, 22), dark(BUTTER, 0.35), PLUM, sw))
    s.add(path(rrect_d(18, 72, 104, 74, 22), s.lgrad([(0, "#FFF0A8"), (1, "#F5BE3A")]), PLUM, sw))
    s.add(path("M70 94 m-11 0 a11 11 0 1 1 16 9.8 L78 124 Q78 128 74 128 L66 128 Q62 128 62 124 L64.8 103.8 A11 11 0 0 1 59 94 Z",
               PLUM))
    s.add(hl(38, 88, 10, 6, -30, 0.55))
    return s


def video_badge():
    s = Svg(90, 90)
    cx, cy = 45, 43
    s.add(circle(cx, cy + 4, 38, dark(PINK, 0.35), PLUM, 5))
    s.add(circle(cx, cy, 38, s.vg(PINK, 0.3, 0.1), PLUM, 5))
    s.add(path(rrect_d(cx - 24, cy - 16, 48, 34, 9), "#FFFFFF", PLUM, 4))
    s.add(path(rounded_poly([(cx - 6, cy - 8), (cx + 10, cy + 1), (cx - 6, cy + 10)], 3), PINK, PLUM, 2.5))
    s.add(hl(cx - 20, cy - 24, 8, 4, -35, 0.5))
    return s


def logo():
    s = Svg(1100, 520)
    # candy cloud backdrop
    puffs = [circle_d(x, y, r) for (x, y, r) in ((190, 360, 130), (360, 270, 170), (560, 230, 190), (760, 270, 170),
                                                  (920, 360, 130))]
    puffs.append(rrect_d(80, 330, 940, 170, 85))
    g = s.lgrad([(0, "#F6F0FF"), (1, LILAC)], 0, 40, 0, 500, "user")
    s.add("".join(path(d, dark(LILAC, 0.3), PLUM, 18, extra='transform="translate(0 10)"') for d in puffs))
    s.add("".join(path(d, g, PLUM, 18) for d in puffs))
    s.add("".join(path(d, g) for d in puffs))
    for (x, y, r, c) in ((170, 330, 20, PINK), (920, 360, 16, MINT), (270, 430, 12, BUTTER), (990, 430, 12, SKY),
                         (640, 150, 12, PINK), (470, 170, 10, MINT)):
        s.add(circle(x, y, r, s.vg(c), PLUM, 4))
    s.add(hl(260, 210, 60, 16, -20, 0.45))
    # slushy on the left, roll cup on the right, friends leaning together
    s.add(soft_shadow(s, 400, 478, 130, 20, 0.25))
    s.add(soft_shadow(s, 720, 478, 150, 20, 0.25))
    s.add(group(slushy_cup(s, 0, 0, 1.55, faced=True, top=SKY, bottom="#FF7FAE", sw=9),
                "translate(250 20) rotate(-6 155 232)"))
    s.add(group(roll_cup(s, 0, 0, 1.35, cup=MINT, faced=True, sw=9), "translate(560 140) rotate(6 160 170)"))
    # sparkles
    for (x, y, r) in ((170, 120, 36), (960, 150, 30), (560, 70, 24), (1000, 280, 18)):
        s.add(path(sparkle_d(x, y, r, 0.22), s.vg(BUTTER, 0.5, 0.1), PLUM, 4))
    return s


def hand():
    s = Svg(170, 200)
    sw = 6
    g = s.lgrad([(0, "#FFFFFF"), (1, "#E9E0EE")])
    # cartoon glove pointing up; the fingertip is at about (68, 10)
    palm = ("M50 104 L50 32 C50 6 86 6 86 32 L86 86 C88 72 112 72 112 88 C114 76 138 78 136 96 "
            "C142 86 160 92 156 112 L152 150 C150 180 128 192 100 192 L82 192 C58 192 46 180 40 162 "
            "C28 150 16 136 20 122 C24 108 42 110 50 122 Z")
    s.add(path(palm, g, PLUM, sw))
    s.add(path("M86 86 L86 110 M112 88 L112 114 M136 96 L136 118", None, PLUM, 4))
    s.add(path("M50 122 C56 134 62 140 72 140", None, PLUM, 4))
    s.add(path(rrect_d(56, 166, 96, 24, 12), s.vg(PINK), PLUM, sw, extra='transform="rotate(-4 104 178)"'))
    s.add(hl(61, 38, 6, 16, -4, 0.75))
    return s


def cut_line():
    s = Svg(24, 440)
    d = "M12 14 L12 426"
    s.add(path(d, None, PLUM, 14, extra='stroke-dasharray="34 26"'))
    s.add(path(d, None, "#FFFFFF", 7, extra='stroke-dasharray="34 26"'))
    return s


def arrow():
    s = Svg(120, 80)
    pts = [(112, 40), (70, 6), (70, 24), (10, 24), (10, 56), (70, 56), (70, 74)]
    s.add(path(rounded_poly([(x, y + 3) for x, y in pts], 7), dark(BUTTER, 0.35), PLUM, 5))
    s.add(path(rounded_poly(pts, 7), s.lgrad([(0, "#FFF3B0"), (1, "#FFCC3E")]), PLUM, 5))
    s.add(hl(30, 30, 14, 3, 0, 0.6))
    return s


def slider_bar():
    s = Svg(520, 60)
    s.add(path(rrect_d(6, 8, 508, 44, 22), s.lgrad([(0, "#D9CCE0"), (1, "#F3ECF6")]), PLUM, 6))
    s.add(path("M30 20 H490", None, PLUM, 5, op=0.12))
    return s


def slider_fill():
    s = Svg(520, 60)
    s.add(path(rrect_d(6, 8, 508, 44, 22), s.lgrad([(0, light(MINT, 0.3)), (1, dark(MINT, 0.15))]), PLUM, 6))
    s.add(path("M28 20 H492", None, "#FFFFFF", 6, op=0.5))
    return s


def slider_knob():
    s = Svg(90, 90)
    cx, cy = 45, 42
    s.add(circle(cx, cy + 4, 37, dark(SKY, 0.35), PLUM, 5))
    s.add(circle(cx, cy, 37, s.vg(SKY, 0.35, 0.1), PLUM, 5))
    s.add(snowflake(cx, cy, 24, "#FFFFFF", sw=6, outline=PLUM, ow=2.5))
    s.add(hl(cx - 17, cy - 20, 9, 4, -40, 0.5))
    return s


# ---------------------------------------------------------------- grown-up settings (calmer, plainer)
def settings_card(w, h):
    """A plain card for the grown-ups' settings: no candy dots, one quiet highlight."""
    s = Svg(w, h)
    sw = 8
    m = sw / 2 + 3
    s.add(path(rrect_d(m, m + 10, w - 2 * m, h - 2 * m - 10, 60), dark(LILAC, 0.25), PLUM, sw))
    s.add(path(rrect_d(m, m, w - 2 * m, h - 2 * m - 10, 60), s.vg(LILAC, 0.2, 0.05), PLUM, sw))
    ins = 26
    s.add(path(rrect_d(m + ins, m + ins, w - 2 * m - 2 * ins, h - 2 * m - 10 - 2 * ins, 40),
               s.lgrad([(0, "#FFFBF3"), (1, "#FFF4E0")]), dark(LILAC, 0.3), 4))
    s.add(hl(m + 70, m + 40, 50, 10, -20, 0.3))
    return s


def level_knob():
    """A plain round knob, large enough for a grown-up's thumb."""
    s = Svg(110, 110)
    cx, cy = 55, 51
    s.add(soft_shadow(s, cx, cy + 40, 36, 9, 0.18))
    s.add(circle(cx, cy + 5, 44, "#C8BCD0", PLUM, 6))
    s.add(circle(cx, cy, 44, s.lgrad([(0, "#FFFFFF"), (1, "#ECE4F0")]), PLUM, 6))
    for dx in (-12, 0, 12):
        s.add(path("M%s %s V%s" % (f(cx + dx), f(cy - 14), f(cy + 14)), None, dark(LILAC, 0.3), 5))
    s.add(hl(cx - 20, cy - 24, 12, 5, -35, 0.45))
    return s


def icon_wave(s, cx, cy, u, ow):
    """Calm motion: one slow, gentle wave."""
    d = "M%s %s C%s %s %s %s %s %s S%s %s %s %s" % (
        f(cx - u * 0.6), f(cy + u * 0.05), f(cx - u * 0.4), f(cy - u * 0.35), f(cx - u * 0.2), f(cy - u * 0.35),
        f(cx), f(cy), f(cx + u * 0.4), f(cy + u * 0.35), f(cx + u * 0.6), f(cy - u * 0.05))
    s.add(stroke_line(d, "#FFFFFF", u * 0.2, PLUM, ow))


def switch(on):
    """An on/off switch: the knob to the right on mint with a tick, to the left on grey."""
    w, h = 220, 120
    s = Svg(w, h)
    col = MINT if on else "#CFC6D6"
    s.add(path(rrect_d(6, 16, w - 12, h - 30, (h - 30) / 2), dark(col, 0.3), PLUM, 6))
    s.add(path(rrect_d(6, 10, w - 12, h - 30, (h - 30) / 2), s.lgrad([(0, light(col, 0.25)), (1, dark(col, 0.08))]), PLUM, 6))
    r = (h - 30) / 2 - 9
    cx = w - 6 - 9 - r if on else 6 + 9 + r
    cy = 10 + (h - 30) / 2
    s.add(circle(cx, cy + 3, r, "#C8BCD0", PLUM, 5))
    s.add(circle(cx, cy, r, s.lgrad([(0, "#FFFFFF"), (1, "#ECE4F0")]), PLUM, 5))
    if on:
        d = "M%s %s L%s %s L%s %s" % (f(54), f(cy + 2), f(70), f(cy + 18), f(96), f(cy - 16))
        s.add(stroke_line(d, "#FFFFFF", 11, PLUM, 4))
    else:
        s.add(circle(w - 60, cy, 16, None, "#FFFFFF", 9))
    s.add(hl(cx - r * 0.4, cy - r * 0.45, r * 0.3, r * 0.12, -35, 0.45))
    return s


def photo_frame():
    s = Svg(1100, 700)
    s.note = "Transparent photo window: x 50, y 44, 1000 x 560."
    sw = 8
    outer = rrect_d(6, 6, 1088, 686, 36)
    window = rrect_d(50, 44, 1000, 560, 12)
    s.add(path(outer + " " + window, s.lgrad([(0, "#FFFFFF"), (1, "#F4EBE3")]), PLUM, sw, extra='fill-rule="evenodd"'))
    # inner lip
    s.add(path(rrect_d(44, 38, 1012, 572, 16), None, "#E6D8D0", 6))
    s.add(path(window, None, PLUM, 5))
    # stickers on the bottom strip
    s.add(path(heart_d(110, 650, 22), s.vg(PINK), PLUM, 5))
    s.add(path(star_d(990, 650, 28, 14, round_=5), s.vg(BUTTER), PLUM, 5))
    s.add(path(sparkle_d(930, 646, 16), s.vg(SKY), PLUM, 3.5))
    s.add(circle(160, 660, 9, s.vg(MINT), PLUM, 3.5))
    # tape at the top
    s.add(path(rrect_d(480, 8, 140, 36, 6), "#FFE07A", None, op=0.75, extra='transform="rotate(-3 550 26)"'))
    return s


def panel_toppings():
    s = Svg(380, 940)
    sw = 7
    s.add(path(rrect_d(6, 14, 368, 918, 60), dark(MINT, 0.3), PLUM, sw))
    s.add(path(rrect_d(6, 6, 368, 918, 60), s.vg(MINT, 0.3, 0.05), PLUM, sw))
    s.add(path(rrect_d(28, 28, 324, 874, 44), s.lgrad([(0, "#FFFBF3"), (1, CREAM2)]), dark(MINT, 0.35), 5))
    for i in range(7):
        s.add(circle(190 - 90 + i * 30, 17, 3.5, "#FFFFFF", op=0.6))
    s.add(hl(70, 54, 30, 10, -30, 0.35))
    return s


def topping_slot():
    s = Svg(200, 200)
    s.add(path(rrect_d(8, 12, 184, 180, 40), "#E8D4BF", PLUM, 5))
    s.add(path(rrect_d(8, 8, 184, 180, 40), s.lgrad([(0, "#FFFFFF"), (1, CREAM)]), PLUM, 5))
    s.add(path(rrect_d(22, 22, 156, 152, 30), s.lgrad([(0, CREAM2), (1, "#FFF1DD")]), None))
    s.add(hl(50, 34, 20, 6, -20, 0.5))
    return s


def tab():
    s = Svg(160, 120)
    d = rrect4_d(6, 6, 148, 114, 40, 40, 0, 0)
    s.add(path(d, s.vg(BUTTER, 0.3, 0.08), PLUM, 6))
    s.add(path("M8 117 H152", None, dark(BUTTER, 0.2), 6))
    s.add(hl(38, 26, 18, 6, -20, 0.5))
    return s


def white():
    s = Svg(8, 8)
    s.add(rect(0, 0, 8, 8, "#FFFFFF"))
    return s


def shadow():
    s = Svg(300, 80)
    g = s.rgrad([(0, PLUM, 0.45), (0.5, PLUM, 0.28), (1, PLUM, 0)])
    s.add(ellipse(150, 40, 148, 38, g))
    return s


# ---------------------------------------------------------------- the grown-ups' gate: calm and plain
def gate_card():
    """A plain card for a screen meant for grown-ups: no dots, no sparkle, one soft highlight."""
    w, h = 1100, 760
    s = Svg(w, h)
    sw = 7
    m = sw / 2 + 3
    s.add(path(rrect_d(m, m + 8, w - 2 * m, h - 2 * m - 8, 56), "#D9CFDF", PLUM, sw))
    s.add(path(rrect_d(m, m, w - 2 * m, h - 2 * m - 8, 56), s.lgrad([(0, "#FFFDF8"), (1, CREAM)]), PLUM, sw))
    s.add(hl(m + 70, m + 36, 44, 10, -12, 0.35))
    return s


def gate_key(ok=False):
    """A square key with rounded corners; the digit is written over it by the game."""
    size = 150
    s = Svg(size, size)
    sw = 5
    m = sw / 2 + 2
    c = MINT if ok else "#F4EEF6"
    k = size - 2 * m
    s.add(path(rrect_d(m, m + EDGE, k, k - EDGE, 30), dark(c, 0.28), PLUM, sw))
    s.add(path(rrect_d(m, m, k, k - EDGE, 30), s.lgrad([(0, light(c, 0.4)), (1, dark(c, 0.06))]), PLUM, sw))
    if ok:
        cx, cy, u = size / 2, (size - EDGE) / 2, 44
        d = "M%s %s L%s %s L%s %s" % (f(cx - u * 0.75), f(cy), f(cx - u * 0.2), f(cy + u * 0.55), f(cx + u * 0.8), f(cy - u * 0.55))
        s.add(stroke_line(d, "#FFFFFF", 18, PLUM, 5))
    return s


def build():
    B = make_round_btn
    out = {
        "btn_play": B(260, MINT, icon_play),
        "btn_settings": B(140, LILAC, icon_cog),
        "btn_back": B(140, SKY, lambda s, cx, cy, u, ow: icon_arrow(s, cx, cy, u, ow, -1)),
        "btn_next": B(180, MINT, lambda s, cx, cy, u, ow: icon_arrow(s, cx, cy, u, ow, 1)),
        "btn_close": B(120, "#FF8FA8", icon_cross),
        "btn_music_on": B(180, BUTTER, icon_note),
        "btn_music_off": B(180, BUTTER, icon_only_gray(icon_note), off=True),
        "btn_sfx_on": B(180, SKY, icon_speaker),
        "btn_sfx_off": B(180, SKY, icon_only_gray(lambda s, cx, cy, u, ow, fill=None: icon_speaker(s, cx, cy, u, ow, True, fill)), off=True),
        "btn_photo": B(140, PINK, icon_camera),
        "btn_motion": B(180, MINT, icon_wave),
        "settings_card": settings_card(1400, 900),
        "level_knob": level_knob(),
        "switch_on": switch(True),
        "switch_off": switch(False),
        "btn_hold": B(220, PINK, icon_blender),
        **{"btn_blender_look_%d" % i: B(150, c, (lambda k: lambda s, cx, cy, u, ow: look_motif(s, k, cx, cy, u * 0.5, white_fill(s), ow))(i))
           for i, c in enumerate((PINK, MINT, SKY))},
        "mode_slushy": mode_card("slushy"),
        "mode_cream": mode_card("cream"),
        "popup": popup(1000, 700),
        "popup_small": popup(800, 560),
        "gate_card": gate_card(),
        "gate_key": gate_key(),
        "gate_ok": gate_key(ok=True),
        "ribbon": ribbon(),
        "star_on": star(True),
        "star_off": star(False),
        "star_fx": star_fx(),
        "sparkle_fx": sparkle_fx(),
        "lock": lock(),
        "video_badge": video_badge(),
        "logo": logo(),
        "hand": hand(),
        "cut_line": cut_line(),
        "arrow": arrow(),
        "slider_bar": slider_bar(),
        "slider_fill": slider_fill(),
        "slider_knob": slider_knob(),
        "photo_frame": photo_frame(),
        "panel_toppings": panel_toppings(),
        "topping_slot": topping_slot(),
        "tab": tab(),
        "white": white(),
        "shadow": shadow(),
    }
    return out

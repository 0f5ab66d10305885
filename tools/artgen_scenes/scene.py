"""Scene objects and tools: fridge, bottle, blender, bowls, pan and cream tools, board, counter."""
import math
import random
from lib import *
from props import strawberry

STEEL = "#C9D6E3"
WOOD = "#F2C27E"
GLASS_FILL = 'fill-opacity="0.16"'


def glass(d, sw, op=0.16):
    return path(d, "#FFFFFF", PLUM, sw, extra='fill-opacity="%s"' % f(op))


# ---------------------------------------------------------------- fridge
FRIDGE = "#A6E8CF"  # mint fridge
CAV = (40, 70, 440, 600)  # the door's place on the body (x, y, w, h)


def fridge_body():
    s = Svg(520, 760)
    s.note = "Door place on this body: x 40, y 70, 440 x 600 (fridge_door / fridge_door_open size). Feet end at y 752."
    sw = 8
    s.add(soft_shadow(s, 260, 746, 240, 12, 0.25))
    for x in (70, 410):
        s.add(path(rrect_d(x, 712, 40, 40, 12), s.vg("#B7AFC2"), PLUM, 6))
    s.add(path(rrect4_d(8, 8, 504, 716, 90, 90, 40, 40), s.vg(FRIDGE, 0.3, 0.12), PLUM, sw))
    # vent strip
    for i in range(5):
        s.add(path("M%d 40 H%d" % (190 + i * 30, 204 + i * 30), None, dark(FRIDGE, 0.35), 6))
    x, y, w, h = CAV
    # interior
    s.add(path(rrect_d(x, y, w, h, 36), s.lgrad([(0, "#F4FCFF"), (1, "#CBE7F6")]), PLUM, 6))
    s.add(path(rrect_d(x + 14, y + 14, w - 28, 70, 22), s.lgrad([(0, "#FFFFFF"), (1, "#E4F4FC")]), "#A9CFE2", 4))
    s.add(ellipse(x + w / 2, y + 49, 60, 16, "#FFFBD6", op=0.9))  # little lamp
    for sy in (y + 230, y + 410):
        s.add(path(rrect_d(x + 10, sy, w - 20, 16, 8), "#FFFFFF", "#8FBCD4", 4, extra='fill-opacity="0.7"'))
    # crisper drawer
    s.add(path(rrect_d(x + 24, y + 470, w - 48, 110, 26), "#FFFFFF", "#8FBCD4", 4, extra='fill-opacity="0.55"'))
    s.add(path(rrect_d(x + w / 2 - 50, y + 490, 100, 18, 9), "#D6ECF7", "#8FBCD4", 3))
    s.add(hl(x + 40, y + 130, 10, 70, 0, 0.35))
    s.add(hl(70, 40, 34, 10, -20, 0.45))
    return s


def fridge_door():
    s = Svg(440, 600)
    s.note = "Closed door; drawn over fridge_body at (40, 70). Handle on the right, hinge side left."
    sw = 7
    s.add(path(rrect_d(6, 6, 428, 588, 38), s.vg(FRIDGE, 0.3, 0.14), PLUM, sw))
    s.add(path(rrect_d(30, 30, 380, 540, 26), None, light(FRIDGE, 0.35), 5))
    # handle
    s.add(path(rrect_d(360, 190, 34, 220, 17), dark(FRIDGE, 0.4), PLUM, 6, extra='transform="translate(0 6)"'))
    s.add(path(rrect_d(360, 190, 34, 220, 17), s.lgrad([(0, "#FFFFFF"), (1, "#D8DEE8")]), PLUM, 6))
    s.add(hl(370, 230, 4, 30, 0, 0.8))
    # magnets: snowflake badge and a heart
    s.add(circle(170, 190, 70, s.vg(SKY, 0.35, 0.1), PLUM, 6))
    s.add(snowflake(170, 190, 44, "#FFFFFF", sw=10, outline=PLUM, ow=3.5))
    s.add(path(heart_d(120, 420, 34), s.vg(PINK), PLUM, 5))
    s.add(path(star_d(240, 470, 36, 18, round_=6), s.vg(BUTTER), PLUM, 5))
    s.add(hl(60, 50, 40, 12, -20, 0.45))
    return s


def fridge_door_open():
    s = Svg(440, 600)
    s.note = "Inside of the door, with door bins; same frame as fridge_door."
    sw = 7
    s.add(path(rrect_d(6, 6, 428, 588, 38), s.vg(FRIDGE, 0.2, 0.2), PLUM, sw))
    # rubber seal and liner
    s.add(path(rrect_d(22, 22, 396, 556, 28), s.lgrad([(0, "#E9E2EE"), (1, "#CFC6D8")]), PLUM, 4))
    s.add(path(rrect_d(38, 38, 364, 524, 20), s.lgrad([(0, "#F6FCFF"), (1, "#D4EAF5")]), "#9FC4D8", 3))
    # door bins with a few friendly things
    for i, by in enumerate((170, 330, 490)):
        # items peeking out
        if i == 0:
            for k, c in enumerate((PINK, BUTTER, MINT)):
                s.add(path(rrect_d(80 + k * 100, by - 70, 60, 80, 20), s.vg(c), PLUM, 5))
                s.add(path(rrect_d(94 + k * 100, by - 84, 32, 20, 8), s.vg("#FFFFFF"), PLUM, 4))
        elif i == 1:
            for k, c in enumerate((SKY, "#FF8F8F")):
                bx = 140 + k * 160
                s.add(path(rrect_d(bx - 44, by - 96, 88, 100, 26), s.lgrad([(0, "#FFFFFF"), (1, light(c, 0.3))]), PLUM, 5))
                s.add(path(rrect_d(bx - 36, by - 56, 72, 56, 20), s.vg(c, 0.2, 0.1)))
                s.add(path(rrect_d(bx - 50, by - 112, 100, 26, 10), s.vg(c, 0.2, 0.2), PLUM, 5))
                s.add(hl(bx - 24, by - 70, 6, 14, 0, 0.6))
        s.add(path("M56 %d H384 L372 %d Q370 %d 360 %d H80 Q70 %d 68 %d Z" % (by, by + 56, by + 62, by + 62, by + 62, by + 56),
                   "#FFFFFF", "#7FB2CC", 4, extra='fill-opacity="0.7"'))
        s.add(path("M70 %d H370" % (by + 12), None, "#FFFFFF", 5, op=0.8))
    s.add(hl(70, 60, 30, 8, -10, 0.45))
    return s


def fridge_frost():
    s = Svg(520, 760)
    s.note = "Icy overlay in the fridge_body frame (drawn over body and door at the same place)."
    g = s.lgrad([(0, "#FFFFFF", 0.85), (1, "#E6F6FF", 0.6)])
    # frosty rim around the edge of the fridge, with wavy inner edge
    outer = rrect4_d(8, 8, 504, 716, 90, 90, 40, 40)
    inner = "M60 120 Q120 90 200 110 Q260 126 330 100 Q410 82 460 130 Q440 260 462 380 Q478 520 450 640 Q340 664 260 640 Q160 618 70 650 Q40 520 58 400 Q74 260 60 120 Z"
    s.add(path(outer + " " + inner, g, None, op=0.55, extra='fill-rule="evenodd"'))
    # icicles along the top
    d = "M12 60"
    x = 12
    rnd = random.Random(7)
    while x < 508:
        w = rnd.randint(30, 46)
        h = rnd.randint(36, 80)
        d += " C%s %s %s %s %s %s C%s %s %s %s %s 60" % (f(x + w * 0.25), f(60 + h * 0.45), f(x + w * 0.3), f(60 + h),
                                                           f(x + w / 2), f(60 + h), f(x + w * 0.7), f(60 + h),
                                                           f(x + w * 0.75), f(60 + h * 0.45), f(x + w))
        x += w
    d += " V0 H12 Z"
    ice_clip = s.clip('<path d="%s"/>' % rrect4_d(12, 12, 496, 708, 86, 86, 36, 36))
    s.add(group([path(d, s.lgrad([(0, "#FFFFFF", 0.95), (1, "#D8F0FF", 0.8)]), "#9CCDE8", 3)],
                clip=ice_clip))
    # frost ferns in the corners
    for (cx, cy, r) in ((70, 690, 46), (460, 680, 36), (52, 300, 28), (470, 420, 30), (260, 700, 22)):
        s.add(snowflake(cx, cy, r, "#FFFFFF", sw=r * 0.16, outline=None))
    for (cx, cy) in ((120, 160), (400, 170), (90, 520), (430, 560), (300, 660)):
        s.add(path(sparkle_d(cx, cy, 12), "#FFFFFF", op=0.9))
    return s


# ---------------------------------------------------------------- water bottle
def bottle():
    s = Svg(200, 420)
    s.note = "Clear bottle; bottle_water sits behind it at (20, 152) and fills the body down to its base (y 412)."
    sw = 7
    body = "M76 56 L124 56 L124 92 C124 116 180 114 180 156 L180 378 Q180 412 146 412 L54 412 Q20 412 20 378 L20 156 C20 114 76 116 76 92 Z"
    s.add(glass(body, sw, 0.18))
    # label (water drop)
    s.add(path("M20 244 H180 V304 H20 Z", s.vg(MINT, 0.2, 0.1), PLUM, 5))
    s.add(path("M100 254 C88 272 84 280 84 286 C84 296 92 300 100 300 C108 300 116 296 116 286 C116 280 112 272 100 254 Z",
               s.vg(SKY, 0.3, 0.1), PLUM, 4))
    s.add(path("M94 282 Q94 276 98 272", None, "#FFFFFF", 3.5))
    for sx in (-1, 1):
        s.add(path("M%d 266 Q%d 274 %d 282" % (100 + sx * 30, 100 + sx * 36, 100 + sx * 30), None, "#FFFFFF", 4, op=0.8))
        s.add(path("M%d 264 Q%d 274 %d 284" % (100 + sx * 46, 100 + sx * 54, 100 + sx * 46), None, "#FFFFFF", 4, op=0.6))
    s.add(path("M20 156 C20 114 76 116 76 92", None, PLUM, sw))
    # shine
    s.add(path("M38 170 L38 232 M38 318 L38 380", None, "#FFFFFF", 9, op=0.6))
    s.add(path("M90 70 L90 94", None, "#FFFFFF", 5, op=0.6))
    # cap
    s.add(path(rrect_d(66, 12, 68, 48, 12), s.vg(SKY, 0.3, 0.15), PLUM, sw))
    for i in range(4):
        s.add(path("M%d 22 V50" % (80 + i * 13), None, dark(SKY, 0.3), 3))
    s.add(hl(76, 22, 4, 10, 0, 0.7))
    return s


def bottle_water():
    # sits in the bottle at (20, 152); its bottom follows the bottle's rounded base
    s = Svg(160, 260)
    s.note = "Water inside the bottle, placed at (20, 152) in the bottle frame; reveal or scale from the bottom."
    d = "M0 14 Q40 2 80 14 Q120 26 160 14 L160 226 Q160 260 126 260 L34 260 Q0 260 0 226 Z"
    s.add(path(d, s.lgrad([(0, "#B5E6FF", 0.9), (1, "#5DB8F0", 0.9)])))
    s.add(path("M0 14 Q40 2 80 14 Q120 26 160 14 L160 30 Q120 42 80 30 Q40 18 0 30 Z", "#FFFFFF", op=0.5))
    for (x, y, r) in ((40, 80, 6), (110, 120, 4), (70, 190, 5), (125, 210, 7), (30, 160, 3)):
        s.add(circle(x, y, r, None, "#FFFFFF", 2.5, op=0.8))
    return s


def water_stream():
    s = Svg(40, 300)
    d = "M8 4 Q20 0 32 4 Q30 80 28 150 Q30 220 27 286 Q20 298 13 286 Q10 220 12 150 Q10 80 8 4 Z"
    s.add(path(d, s.lgrad([(0, "#CFF0FF"), (1, "#78C8F5")]), PLUM, 4))
    s.add(path("M15 20 Q14 90 17 180", None, "#FFFFFF", 3.5, op=0.75))
    return s


# ---------------------------------------------------------------- blender
LOOKS = (PINK, MINT, SKY)


def blender_jar():
    s = Svg(320, 420)
    s.note = ("Glass jar, clear inside: a 260 x 300 blend fill at (30, 60) fits within the glass. "
              "Lid goes at (10, -56) relative to the jar, ear at (286, 80), base at (-10, 400).")
    sw = 7
    jar = "M24 20 L296 20 Q303 20 302 28 L293 356 Q292 372 276 372 L44 372 Q28 372 27 356 L18 28 Q17 20 24 20 Z"
    # blades seen through the glass
    s.add(path("M160 352 L160 330", None, "#9AA9B8", 8))
    s.add(path("M108 334 Q160 316 212 334 Q160 348 108 334 Z", s.vg(STEEL), PLUM, 4))
    s.add(glass(jar, sw, 0.14))
    # measuring ticks
    for i, y in enumerate((110, 160, 210, 260)):
        w = 30 if i % 2 == 0 else 18
        xr = 302 - (y - 20) * 9 / 336 - 14
        s.add(path("M%s %d H%s" % (f(xr - w), y, f(xr)), None, PLUM, 4, op=0.5))
    # shine
    s.add(path("M46 48 L60 330", None, "#FFFFFF", 14, op=0.45))
    s.add(path("M80 48 L84 130", None, "#FFFFFF", 6, op=0.5))
    # collar
    s.add(path(rrect_d(40, 366, 240, 46, 16), s.lgrad([(0, "#F4F1F6"), (1, "#CFC8D6")]), PLUM, sw))
    s.add(hl(78, 380, 26, 5, 0, 0.7))
    return s


def blender_lid(c):
    s = Svg(300, 90)
    s.note = "Lid for blender_jar; sits at (10, -56) relative to the jar."
    sw = 6
    s.add(path(rrect_d(110, 10, 80, 40, 16), s.vg(dark(c, 0.1), 0.3, 0.1), PLUM, sw))
    s.add(path(rrect4_d(8, 40, 284, 42, 30, 30, 12, 12), s.vg(c, 0.3, 0.12), PLUM, sw))
    s.add(path("M20 70 H280", None, dark(c, 0.25), 4))
    s.add(hl(50, 52, 28, 5, -3, 0.55))
    s.add(hl(126, 20, 8, 4, -10, 0.6))
    return s


def blender_ear(c):
    s = Svg(90, 240)
    s.note = "Handle for blender_jar; sits at (286, 80) relative to the jar."
    d = "M8 36 H40 Q64 36 64 60 V180 Q64 204 40 204 H8"
    s.add(stroke_line(d, dark(c, 0.4), 30, PLUM, 5))
    s.add(path(d, None, s.lgrad([(0, light(c, 0.3)), (1, dark(c, 0.1))], x1=0, y1=0, x2=0, y2=1, units=None), 30))
    # grip bumps
    for y in (92, 120, 148):
        s.add(path("M56 %d H72" % y, None, dark(c, 0.35), 5))
    s.add(path("M12 30 H40", None, "#FFFFFF", 5, op=0.6))
    return s


def blender_base(c, look):
    s = Svg(340, 200)
    s.note = "Motor base; the jar stands on it, jar at (10, -400) relative to the base."
    sw = 7
    s.add(soft_shadow(s, 170, 190, 160, 10, 0.25))
    s.add(path(rrect_d(70, 8, 200, 30, 12), s.lgrad([(0, "#9A90A6"), (1, "#6E6480")]), PLUM, 6))
    body = "M62 30 L278 30 Q300 30 304 52 L326 168 Q330 190 306 190 L34 190 Q10 190 14 168 L36 52 Q40 30 62 30 Z"
    s.add(path(body, s.vg(c, 0.3, 0.14), PLUM, sw))
    # dial
    s.add(circle(170, 116, 42, dark(c, 0.35), PLUM, 6))
    s.add(circle(170, 112, 38, s.lgrad([(0, "#FFFFFF"), (1, "#E1D8E6")]), PLUM, 6))
    s.add(path("M170 112 L170 84", None, PLUM, 7))
    for i, cc in enumerate(("#6FD79E", BUTTER, "#FF7F9F")):
        s.add(circle(246 + i * 20, 150, 8, s.vg(cc), PLUM, 3.5))
    # the look's motif, the same as on its button: the looks differ by shape too
    look_motif(s, look, 84, 140, 22, "#FFFFFF", 3)
    s.add(hl(70, 70, 12, 26, 12, 0.45))
    return s


# ---------------------------------------------------------------- bowls
def bowl(kind):
    s = Svg(340, 170)
    s.note = "Front half of the bowl: draw the pieces first, then this; the rim top is y 40..59."
    sw = 7
    c = PINK if kind == "fruit" else SKY
    body = "M20 40 Q170 78 320 40 C318 118 258 160 170 160 C82 160 22 118 20 40 Z"
    s.add(soft_shadow(s, 170, 160, 130, 10, 0.25))
    s.add(path(rrect_d(120, 146, 100, 20, 10), dark(c, 0.3), PLUM, 6))
    s.add(path(body, s.vg(c, 0.15, 0.15), PLUM, sw))
    clip = s.clip('<path d="%s"/>' % body)
    deco = []
    if kind == "fruit":
        for (x, y) in ((60, 90), (130, 112), (210, 112), (280, 90), (170, 140), (95, 136), (245, 136)):
            deco.append(path(heart_d(x, y, 11), "#FFFFFF", op=0.75))
    else:
        for (x, y) in ((64, 92), (136, 114), (206, 114), (276, 92), (170, 142)):
            deco.append(snowflake(x, y, 14, "#FFFFFF", sw=3.5, outline=None))
    s.add(group(deco, clip=clip))
    # rim
    s.add(path("M20 40 Q170 78 320 40", None, PLUM, 26))
    s.add(path("M20 40 Q170 78 320 40", None, light(c, 0.5), 16))
    s.add(hl(54, 86, 12, 22, 30, 0.4))
    return s


def juice_stream():
    s = Svg(36, 260)
    s.note = "White mask of a stream; tint it with the juice colour."
    d = "M5 0 H31 Q29 70 27 130 Q29 200 26 238 Q24 256 18 256 Q12 256 10 238 Q7 200 9 130 Q7 70 5 0 Z"
    s.add(path(d, "#FFFFFF"))
    return s


# ---------------------------------------------------------------- cream mode
def pan():
    s = Svg(720, 460)
    s.note = "Cold pan; the cream sits on the inner surface x 42..678, y 32..394."
    sw = 8
    s.add(soft_shadow(s, 360, 446, 330, 14, 0.3))
    # front lip
    s.add(path(rrect_d(8, 40, 704, 408, 50), s.lgrad([(0, "#8E9DB0"), (1, "#6F7E94")]), PLUM, sw))
    # top face
    s.add(path(rrect_d(8, 8, 704, 414, 50), s.lgrad([(0, "#EEF4FA"), (1, "#B7C6D6")]), PLUM, sw))
    surf = rrect_d(42, 32, 636, 362, 30)
    s.add(path(surf, s.lgrad([(0, "#E4EEF7"), (1, "#C4D4E4")]), "#8FA0B5", 5))
    clip = s.clip('<path d="%s"/>' % surf)
    refl = [path(P((120 + i * 200, 30), (190 + i * 200, 30), (60 + i * 200, 400), (-10 + i * 200, 400)), "#FFFFFF", op=0.22)
            for i in range(4)]
    # frost hugging the inner edge
    frost = "M42 32 H678 V394 H42 Z M70 60 Q200 50 360 62 Q520 50 650 62 Q660 200 648 366 Q500 376 360 366 Q200 378 72 366 Q60 200 70 60 Z"
    refl.append(path(frost, "#FFFFFF", op=0.55, extra='fill-rule="evenodd"'))
    s.add(group(refl, clip=clip))
    for (x, y, r) in ((60, 40, 26), (660, 50, 20), (70, 380, 22), (650, 380, 28), (360, 26, 14), (30, 220, 16), (690, 240, 14)):
        s.add(snowflake(x, y, r, "#FFFFFF", sw=r * 0.18, outline=None))
    s.add(hl(90, 20, 60, 6, -2, 0.6))
    return s


def smooth_closed_d(pts):
    """Closed smooth curve through the points (Catmull-Rom turned into cubic Beziers)."""
    n = len(pts)
    d = "M%s %s" % (f(pts[0][0]), f(pts[0][1]))
    for i in range(n):
        p0, p1, p2, p3 = pts[i - 1], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6, p1[1] + (p2[1] - p0[1]) / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6, p2[1] - (p3[1] - p1[1]) / 6)
        d += " C%s %s %s %s %s %s" % (f(c1[0]), f(c1[1]), f(c2[0]), f(c2[1]), f(p2[0]), f(p2[1]))
    return d + " Z"


def wobbly_pts(cx, cy, rx, ry, n, waves):
    """Points round an ellipse, pushed in and out by a few soft waves (a puddle's rim)."""
    pts = []
    for i in range(n):
        a = 2 * math.pi * i / n
        k = 1 + sum(amp * math.sin(freq * a + ph) for amp, freq, ph in waves)
        pts.append((cx + rx * k * math.cos(a), cy + ry * k * math.sin(a)))
    return pts


def milk_puddle():
    s = Svg(560, 420)
    s.note = ("Milk poured on the pan, in the frame of the pan's cream pictures (560x420, centred "
              "17 units above the pan's centre on its inner surface); grows from the middle.")
    waves = ((0.035, 3, 0.4), (0.025, 5, 1.7), (0.015, 7, 0.2))
    rim = smooth_closed_d(wobbly_pts(280, 206, 238, 150, 28, waves))
    # a thin, darker underside shows the puddle's depth
    s.add(group(path(rim, "#D9D4E4", PLUM, 6), "translate(0 7)"))
    s.add(path(rim, s.lgrad([(0, "#FFFFFF"), (0.6, "#FBF8F6"), (1, "#ECE6EC")]), PLUM, 6))
    clip = s.clip('<path d="%s"/>' % rim)
    inner = []
    # soft ripples round the place the stream lands
    for rx, ry, op in ((70, 38, 0.55), (128, 72, 0.4), (186, 108, 0.28)):
        inner.append(ellipse(280, 200, rx, ry, None, "#DCD4E2", 4, op))
    # the milk's bluish-white sheen at the bottom
    inner.append(path(smooth_closed_d(wobbly_pts(300, 300, 200, 52, 16, ((0.05, 3, 0.9),))), "#E6E0EC", op=0.55))
    s.add(group(inner, clip=clip))
    s.add(hl(170, 110, 78, 16, -12, 0.75))
    s.add(hl(112, 150, 18, 7, -20, 0.6))
    # a few drops splashed beside the puddle
    for (x, y, r) in ((506, 120, 11), (530, 146, 6), (56, 300, 9), (40, 276, 5), (456, 356, 8)):
        s.add(circle(x, y, r, s.lgrad([(0, "#FFFFFF"), (1, "#ECE6EC")]), PLUM, 3))
        s.add(circle(x - r * 0.3, y - r * 0.35, r * 0.3, "#FFFFFF", op=0.9))
    return s


def pan_dirty():
    s = Svg(560, 420)
    s.note = ("Cream smears left on the pan once the sheet is rolled up; same frame as the pan's "
              "cream pictures (560x420, centred 17 units above the pan's centre). Soft, no outline.")
    blur = s.uid("bl")
    # the filter covers the whole picture: a thin stroke's own box would cut its blur off
    s.defs.append('<filter id="%s" filterUnits="userSpaceOnUse" x="0" y="0" width="560" height="420">'
                  '<feGaussianBlur stdDeviation="5"/></filter>' % blur)
    soft = 'filter="url(#%s)"' % blur
    smear = "#FFF8F2"
    edge = "#EBCFC8"
    # streaks where the rolls were pushed across the pan, one per row, broken and uneven
    rows = ((64, 70, 250, 30), (98, 300, 470, 24), (128, 60, 180, 22), (176, 210, 430, 32),
            (214, 90, 260, 20), (258, 330, 500, 28), (292, 70, 200, 30), (338, 240, 440, 22))
    for (y, x0, x1, w) in rows:
        d = "M%s %s Q%s %s %s %s" % (f(x0), f(y), f((x0 + x1) / 2), f(y - 6), f(x1), f(y + 3))
        s.add(path(d, None, edge, w + 10, 0.3, 'stroke-linecap="round" ' + soft))
        s.add(path(d, None, smear, w * 0.6, 0.8, 'stroke-linecap="round" ' + soft))
        # a second, shorter smudge a little off the row breaks the even band
        xs, xe, dy = x0 + (x1 - x0) * 0.15, x0 + (x1 - x0) * 0.6, w * 0.45
        s.add(path("M%s %s Q%s %s %s %s" % (f(xs), f(y + dy), f((xs + xe) / 2), f(y + dy + 5), f(xe), f(y + dy - 2)),
                   None, edge, w * 0.55, 0.3, 'stroke-linecap="round" ' + soft))
        # a brighter, crisper swipe where the roll began, fading out along the row
        xa, xb = x1 - (x1 - x0) * 0.45, x1 - 6
        s.add(path("M%s %s L%s %s" % (f(xa), f(y), f(xb), f(y + 2)), None, "#FFFFFF", max(3, w * 0.18), 0.6,
                   'stroke-linecap="round"'))
    # the sheet's rim left a soft ring of cream near the pan's edge
    ring = rrect_d(30, 40, 500, 344, 36)
    s.add(path(ring, None, smear, 12, 0.45, soft))
    # crumbs of frozen cream
    for (x, y, r) in ((150, 98, 6), (352, 142, 5), (420, 226, 7), (118, 238, 5), (262, 322, 6),
                      (470, 300, 4), (210, 188, 4), (388, 84, 4)):
        s.add(circle(x, y + 2, r, edge, op=0.7))
        s.add(circle(x, y, r, "#FFFBF6", op=0.95))
    return s


def milk_bottle():
    s = Svg(180, 360)
    sw = 7
    body = "M58 44 L122 44 L122 72 C122 104 168 110 168 160 L168 322 Q168 352 138 352 L42 352 Q12 352 12 322 L12 160 C12 110 58 104 58 72 Z"
    clip = s.clip('<path d="%s"/>' % body)
    s.add(group([path("M0 118 Q45 106 90 118 Q135 130 180 118 V360 H0 Z", s.lgrad([(0, "#FFFFFF"), (1, "#F3E9E0")]))], clip=clip))
    s.add(glass(body, sw, 0.2))
    # cow-spot label
    s.add(ellipse(90, 238, 56, 48, s.vg(PINK, 0.3, 0.1), PLUM, 5))
    s.add(path("M90 210 C80 224 74 232 74 242 C74 254 82 260 90 260 C98 260 106 254 106 242 C106 232 100 224 90 210 Z",
               "#FFFFFF", PLUM, 4))
    s.add(path("M30 170 L30 300", None, "#FFFFFF", 9, op=0.5))
    s.add(path(rrect_d(50, 10, 80, 40, 14), s.vg(SKY, 0.3, 0.15), PLUM, sw))
    s.add(path("M56 30 H124", None, "#FFFFFF", 5, op=0.8))
    s.add(hl(66, 20, 8, 4, -10, 0.7))
    return s


def milk_pour():
    s = Svg(60, 300)
    d = "M10 4 Q30 0 50 4 Q44 90 40 160 Q42 230 38 280 Q30 296 22 280 Q18 230 20 160 Q16 90 10 4 Z"
    s.add(path(d, s.lgrad([(0, "#FFFFFF"), (1, "#EDE3DA")]), PLUM, 4))
    s.add(path("M22 20 Q24 100 27 200", None, "#FFFFFF", 5, op=0.9))
    s.add(path("M34 30 Q34 110 33 220", None, "#E2D6CC", 3, op=0.8))
    return s


def steel_blade(s, d, sw):
    s.add(path(d, s.lgrad([(0, "#F4F8FC"), (1, "#A7B6C8")]), PLUM, sw))


def scraper():
    s = Svg(280, 120)
    sw = 6
    steel_blade(s, "M24 62 H256 L266 104 Q268 112 260 112 H20 Q12 112 14 104 Z", sw)
    s.add(path("M30 96 H250", None, "#FFFFFF", 4, op=0.6))
    s.add(path(rrect_d(118, 40, 44, 28, 8), s.vg("#B9C5D4"), PLUM, 5))
    s.add(path(rrect_d(56, 8, 168, 42, 21), s.vg(PINK, 0.3, 0.14), PLUM, sw))
    s.add(hl(82, 20, 18, 5, -4, 0.6))
    return s


def chopper():
    s = Svg(200, 200)
    sw = 6
    steel_blade(s, "M34 84 H166 Q176 84 176 94 L178 182 Q178 192 168 192 H32 Q22 192 22 182 L24 94 Q24 84 34 84 Z", sw)
    s.add(path("M40 176 H160", None, "#FFFFFF", 4, op=0.6))
    s.add(path(rrect_d(86, 64, 28, 26, 6), s.vg("#B9C5D4"), PLUM, 5))
    s.add(path(rrect_d(50, 12, 100, 56, 26), s.vg(MINT, 0.3, 0.14), PLUM, sw))
    s.add(hl(72, 26, 14, 5, -10, 0.6))
    return s


def spreader():
    s = Svg(200, 200)
    sw = 6
    g = []
    # drawn lying horizontally, then turned so the blade points to the lower left
    blade = "M14 82 Q14 64 34 64 H124 V100 H34 Q14 100 14 82 Z"
    g.append(path(blade, s.lgrad([(0, "#F4F8FC"), (1, "#A7B6C8")]), PLUM, sw))
    g.append(path("M30 72 H110", None, "#FFFFFF", 4, op=0.7))
    g.append(path(rrect_d(118, 72, 20, 20, 5), s.vg("#B9C5D4"), PLUM, 5))
    g.append(path(rrect_d(134, 62, 58, 40, 20), s.vg(LILAC, 0.3, 0.14), PLUM, sw))
    g.append(hl(152, 70, 10, 4, 0, 0.6))
    s.add(group(g, "translate(100 100) scale(1.12) rotate(-40) translate(-103 -82)"))
    return s


def towel():
    s = Svg(300, 140)
    sw = 6
    s.add(soft_shadow(s, 150, 130, 130, 8, 0.22))
    s.add(path(rrect_d(20, 60, 260, 70, 22), s.vg(dark(MINT, 0.08), 0.1, 0.18), PLUM, sw))
    s.add(path(rrect_d(10, 14, 280, 70, 24), s.vg(MINT, 0.3, 0.08), PLUM, sw))
    for x in (44, 60, 240, 256):
        s.add(path("M%d 18 V80" % x, None, "#FFFFFF", 7, op=0.85))
    s.add(path("M20 84 Q150 100 280 84", None, dark(MINT, 0.3), 4))
    s.add(hl(110, 28, 40, 6, -2, 0.5))
    return s


CUPS = ((PINK, "dots"), (MINT, "stripes"), (BUTTER, "hearts"))


def cream_cup(i):
    c, pat = CUPS[i]
    s = Svg(260, 240)
    s.note = "Serving cup front; rolls stand in it above the rim at y 46..80."
    sw = 7
    s.add(soft_shadow(s, 130, 230, 100, 8, 0.25))
    body = "M16 64 L244 64 L214 216 Q212 228 200 228 L60 228 Q48 228 46 216 Z"
    s.add(path(body, s.vg(c, 0.22, 0.14), PLUM, sw))
    clip = s.clip('<path d="%s"/>' % body)
    deco = []
    if pat == "dots":
        for (x, y) in ((60, 110), (120, 130), (185, 108), (90, 180), (160, 190), (215, 160), (40, 160)):
            deco.append(circle(x, y, 11, "#FFFFFF", op=0.75))
    elif pat == "stripes":
        for k in range(8):
            x = -20 + k * 44
            deco.append(path(P((x, 60), (x + 20, 60), (x + 44, 240), (x + 24, 240)), "#FFFFFF", op=0.55))
    else:
        for (x, y) in ((70, 116), (130, 150), (192, 116), (96, 196), (166, 196)):
            deco.append(path(heart_d(x, y, 13), "#FF8FB0", op=0.85))
    s.add(group(deco, clip=clip))
    s.add(path(rrect_d(8, 46, 244, 34, 17), s.vg(light(c, 0.5), 0.2, 0.1), PLUM, sw))
    s.add(hl(40, 56, 22, 5, -2, 0.6))
    s.add(hl(58, 120, 8, 28, -12, 0.35))
    return s


SAUCES = (("#8A4B2F", "choc"), ("#FF5A7A", "straw"), ("#F2A93B", "caramel"))


def sauce_bottle(i):
    c, kind = SAUCES[i]
    s = Svg(140, 300)
    sw = 6
    s.add(soft_shadow(s, 70, 292, 56, 6, 0.25))
    # nozzle and cap
    s.add(path("M58 72 L66 14 Q70 6 74 14 L82 72 Z", s.vg("#FFFFFF", 0, 0.15), PLUM, sw))
    s.add(path("M70 8 Q76 14 74 24 Q70 30 66 24 Q64 14 70 8 Z", c, None))
    s.add(path(rrect_d(34, 62, 72, 34, 12), s.vg("#FFFFFF", 0, 0.15), PLUM, sw))
    # body
    s.add(path(rrect_d(16, 88, 108, 202, 34), s.vg(c, 0.25, 0.15), PLUM, sw))
    # label with the flavour picture
    s.add(circle(70, 196, 38, s.lgrad([(0, "#FFFFFF"), (1, CREAM)]), PLUM, 5))
    if kind == "choc":
        s.add(path(rrect_d(48, 176, 44, 40, 8), s.vg("#8A4B2F", 0.2, 0.15), PLUM, 4))
        s.add(path("M70 178 V214 M50 196 H90", None, dark("#8A4B2F", 0.35), 3))
        s.add(hl(58, 184, 5, 3, -20, 0.6))
    elif kind == "straw":
        s.add(strawberry(s, 70, 196, 0.62, 4))
    else:
        s.add(path("M44 196 L32 184 L32 208 Z M96 196 L108 184 L108 208 Z", s.vg(BUTTER), PLUM, 3.5))
        s.add(ellipse(70, 196, 26, 18, s.vg("#F2A93B", 0.2, 0.15), PLUM, 4))
        s.add(path("M56 192 Q70 184 84 192", None, "#FFFFFF", 3, op=0.7))
    s.add(hl(36, 120, 8, 24, -8, 0.5))
    return s


def roll_slider_track():
    s = Svg(500, 120)
    s.add(path(rrect_d(8, 26, 484, 72, 36), s.lgrad([(0, "#E3D6EA"), (1, "#F8F2FA")]), PLUM, 6))
    s.add(path(rrect_d(26, 42, 448, 40, 20), s.lgrad([(0, "#CDBEDA"), (1, "#E6DCEC")]), None))
    for i in range(7):
        s.add(circle(80 + i * 57, 62, 6, "#FFFFFF", op=0.85))
    return s


def roll_slider_handle():
    s = Svg(120, 120)
    cx, cy = 60, 56
    s.add(circle(cx, cy + 6, 50, dark(PINK, 0.35), PLUM, 6))
    s.add(circle(cx, cy, 50, s.vg(PINK, 0.35, 0.1), PLUM, 6))
    # a little rolled-up spiral
    sp = "M%s %s" % (f(cx), f(cy))
    for t in range(1, 40):
        a = t * 0.42
        r = t * 0.78
        sp += " L%s %s" % (f(cx + r * math.cos(a)), f(cy + r * math.sin(a)))
    s.add(path(sp, None, PLUM, 11))
    s.add(path(sp, None, "#FFFFFF", 6))
    s.add(hl(cx - 24, cy - 28, 12, 5, -40, 0.55))
    return s


# ---------------------------------------------------------------- kitchen
def board():
    s = Svg(700, 460)
    sw = 8
    s.add(soft_shadow(s, 350, 446, 320, 14, 0.28))
    s.add(path(rrect_d(10, 40, 680, 408, 70), s.lgrad([(0, "#D79A5C"), (1, "#B97C45")]), PLUM, sw))
    top = rrect_d(10, 10, 680, 410, 70)
    s.add(path(top, s.lgrad([(0, "#F9D9A6"), (1, "#EDBB7B")]), PLUM, sw))
    clip = s.clip('<path d="%s"/>' % top)
    grain = []
    for k, y in enumerate((70, 130, 300, 370)):
        grain.append(path("M30 %d Q200 %d 350 %d Q500 %d 680 %d" % (y, y - 14, y, y + 14, y - 4), None, "#D9A36A", 4, op=0.55))
    grain.append(ellipse(600, 360, 26, 9, None, "#D9A36A", 4, op=0.5))
    s.add(group(grain, clip=clip))
    # hanging hole top right
    s.add(circle(632, 62, 18, "#C98E54", PLUM, 6))
    s.add(hl(130, 46, 70, 9, -3, 0.45))
    return s


def counter():
    s = Svg(1920, 300)
    s.note = "Table-top strip: worktop y 0..110, cabinet front below; tiles horizontally."
    s.add(rect(0, 0, 1920, 300, s.lgrad([(0, "#FFB3CF"), (1, "#F08DB2")])))
    # cabinet panels
    for i in range(6):
        x = 30 + i * 320
        s.add(path(rrect_d(x, 124, 280, 200, 30), s.lgrad([(0, "#FFC4DA"), (1, "#F49ABC")]), dark(PINK, 0.3), 5))
        s.add(path(rrect_d(x + 110, 142, 60, 20, 10), s.vg("#FFFFFF", 0, 0.15), PLUM, 4))
    # worktop
    s.add(rect(0, 0, 1920, 96, s.lgrad([(0, "#FFF7EA"), (1, "#FFE6C6")])))
    s.add(rect(0, 78, 1920, 32, s.lgrad([(0, "#FFE0B4"), (1, "#EBC08A")])))
    s.add(path("M0 4 H1920", None, PLUM, 8))
    s.add(path("M0 110 H1920", None, PLUM, 6))
    s.add(path("M0 80 H1920", None, dark("#FFE0B4", 0.25), 3))
    s.add(path("M40 22 H1880", None, "#FFFFFF", 8, op=0.7))
    return s


def shelf():
    s = Svg(600, 60)
    s.add(path(rrect_d(6, 8, 588, 22, 10), s.lgrad([(0, "#FBE0B4"), (1, "#F2C88E")]), PLUM, 5))
    s.add(path(rrect_d(6, 24, 588, 26, 10), s.lgrad([(0, "#E9B779"), (1, "#CF9558")]), PLUM, 5))
    s.add(path("M24 16 H576", None, "#FFFFFF", 4, op=0.6))
    return s


def build():
    out = {
        "fridge_body": fridge_body(),
        "fridge_door": fridge_door(),
        "fridge_door_open": fridge_door_open(),
        "fridge_frost": fridge_frost(),
        "bottle": bottle(),
        "bottle_water": bottle_water(),
        "water_stream": water_stream(),
        "blender_jar": blender_jar(),
        "bowl_fruit": bowl("fruit"),
        "bowl_ice": bowl("ice"),
        "juice_stream": juice_stream(),
        "pan": pan(),
        "milk_bottle": milk_bottle(),
        "milk_pour": milk_pour(),
        "milk_puddle": milk_puddle(),
        "pan_dirty": pan_dirty(),
        "scraper": scraper(),
        "chopper": chopper(),
        "spreader": spreader(),
        "towel": towel(),
        "roll_slider_track": roll_slider_track(),
        "roll_slider_handle": roll_slider_handle(),
        "board": board(),
        "counter": counter(),
        "shelf": shelf(),
    }
    for i, c in enumerate(LOOKS):
        out["blender_lid_%d" % i] = blender_lid(c)
        out["blender_ear_%d" % i] = blender_ear(c)
        out["blender_base_%d" % i] = blender_base(c, i)
    for i in range(3):
        out["cream_cup_%d" % i] = cream_cup(i)
        out["sauce_bottle_%d" % i] = sauce_bottle(i)
    return out

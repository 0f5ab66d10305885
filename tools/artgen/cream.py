"""Ice-cream rolls: the cream on the pan after each scraper stroke, the frozen sheet, a strip
rolling up, the finished roll, and the fruit whole and chopped."""
import math
import random
from lib import *
import fruits as F

FLAVOURS = [
    ('strawberry', '#FF9EC0', F.strawberry, 'strawberry'),
    ('banana', '#FFE39A', lambda d, sw: F.banana_whole(d, sw), 'banana'),
    ('blueberry', '#AFA9F2', F.blueberries, 'blueberry'),
]
MILK = '#FFFFFF'
SW = 6.0


def chopped_piece(d, kind, x, y, s, rot, sw):
    """A small chopped bit of fruit, s units across, drawn directly."""
    t = 'translate(%s %s) rotate(%s)' % (f(x), f(y), f(rot))
    if kind == 'strawberry':
        p = 'M%s 0L%s %sQ0 %s %s %sZ' % (f(-s * .5), f(s * .5), f(-s * .1), f(-s * .75), f(-s * .5), f(-s * .1))
        p = 'M%s %sQ0 %s %s %sQ%s %s 0 %sQ%s %s %s %sZ' % (f(-s * .5), f(-s * .15), f(-s * .6), f(s * .5), f(-s * .15), f(s * .5), f(s * .3), f(s * .5), f(-s * .5), f(s * .3), f(-s * .5), f(-s * .15))
        out = path(p, fill=d.vgrad('#FF6A80', '#D83050'), sw=sw)
        out += ellipse(0, s * .05, s * .26, s * .2, fill='#FFD1DA')
        out += ellipse(-s * .2, -s * .2, 1.3, 2, fill='#FFE58A') + ellipse(s * .22, -s * .05, 1.3, 2, fill='#FFE58A')
        return g(out, transform=t)
    if kind == 'banana':
        out = ellipse(0, 0, s * .5, s * .42, fill=d.vgrad('#FFF3C4', '#F8DD8A'), sw=sw)
        out += ellipse(0, 0, s * .32, s * .26, fill='#FFFBE8')
        out += circle(-s * .08, -s * .04, 1.4, fill='#8A6236') + circle(s * .1, s * .04, 1.4, fill='#8A6236')
        return g(out, transform=t)
    # blueberry bits: a halved berry showing the pale inside
    out = circle(0, 0, s * .45, fill=d.vgrad('#6C7CE8', '#3C45B0'), sw=sw)
    out += ellipse(0, s * .04, s * .28, s * .22, fill='#C8B8F0', opacity=.9)
    return g(out, transform=t)


def puddle_pts(cx, cy, rx, ry, seed, wob):
    rnd = random.Random(seed)
    ph = [rnd.uniform(0, 6.28) for _ in range(3)]
    return blob(cx, cy, rx, ry, 22, lambda t: 1 + wob * (math.sin(3 * t + ph[0]) * .5 + math.sin(5 * t + ph[1]) * .3 + math.sin(2 * t + ph[2]) * .2))


def pan_doc(fl, stage):
    name, color, _, kind = fl
    d = Doc(560, 420)
    rnd = random.Random(stage * 10 + len(name))
    if stage < 4:
        t = (0.0, .4, .72, 1.0)[stage]
        c = mix(MILK, color, t)
        rx, ry = (230, 215, 195, 180)[stage], (150, 140, 128, 118)[stage]
        wob = (.1, .085, .06, .04)[stage]
        pts = puddle_pts(280, 212, rx, ry, 3 + stage, wob)
        dd = smooth_closed(pts)
        # thickness: a darker rim below the top surface grows with each stroke
        depth = (3, 6, 10, 14)[stage]
        d.add(path(dd, fill=darker(c, .2), sw=SW, transform='translate(0 %d)' % depth))
        d.add(path(dd, fill=d.vgrad(lighter(c, .3), darker(c, .06)), sw=SW))
        cl = d.clip(path(dd))
        # swirls of fruit colour mixing in
        sw_out = ''
        for k in range((0, 5, 6, 4)[stage]):
            cx, cy = rnd.uniform(160, 400), rnd.uniform(130, 290)
            r = rnd.uniform(30, 60)
            arc = [(cx + r * (1 - u * .6) * math.cos(u * 4 + k), cy + r * .5 * (1 - u * .6) * math.sin(u * 4 + k)) for u in [i / 8 for i in range(9)]]
            sw_out += path(smooth_open(arc), sw=(10, 9, 7, 6)[stage], stroke=darker(color, .12) if stage < 3 else lighter(color, .35),
                           opacity=(.0, .55, .45, .5)[stage])
        d.add(g(sw_out, clip=cl))
        # fruit pieces: big at first, smaller and fewer after each stroke
        n, s = (9, 16, 20, 12)[stage], (52, 30, 20, 16)[stage]
        pieces = ''
        for _ in range(n):
            a, r = rnd.uniform(0, 6.28), math.sqrt(rnd.uniform(0, 1)) * .72
            x, y = 280 + rx * r * math.cos(a), 212 + ry * r * math.sin(a)
            pieces += chopped_piece(d, kind, x, y, s * rnd.uniform(.85, 1.15), rnd.uniform(0, 360), (3.5, 2.8, 2.2, 1.8)[stage])
            if stage >= 2:
                pieces += circle(x + rnd.uniform(-30, 30), y + rnd.uniform(-20, 20), rnd.uniform(2, 3.5), fill=darker(color, .3), opacity=.55)
        d.add(pieces)
        d.add(highlight(200, 130, (80, 76, 70, 64)[stage], 16, -10, (.45, .45, .5, .55)[stage]))
        return d
    # stage 4: the smooth frozen sheet filling the pan
    dd = 'M60 40L500 40Q530 40 530 70L530 350Q530 380 500 380L60 380Q30 380 30 350L30 70Q30 40 60 40Z'
    d.add(path(dd, fill=darker(color, .22), sw=SW, transform='translate(0 8)'))
    d.add(path(dd, fill=d.vgrad(lighter(color, .25), darker(color, .05)), sw=SW))
    cl = d.clip(path(dd))
    strokes = ''
    for k in range(7):
        y = 70 + k * 46
        strokes += path('M40 %sQ280 %s 520 %s' % (y, y + 18 * (1 if k % 2 else -1), y), sw=14, stroke=WHITE, opacity=.13)
    for _ in range(40):
        x, y = rnd.uniform(50, 510), rnd.uniform(60, 360)
        strokes += circle(x, y, rnd.uniform(1.5, 3.2), fill=darker(color, .32), opacity=.55)
    frost = ''.join(circle(rnd.uniform(40, 520), rnd.uniform(50, 370), rnd.uniform(1, 2.2), fill=WHITE, opacity=.7) for _ in range(60))
    bits = ''.join(chopped_piece(d, kind, 80 + (k % 5) * 100 + rnd.uniform(-25, 25), 90 + (k // 5) * 110 + rnd.uniform(-25, 25), 20, rnd.uniform(0, 360), 1.8)
                   for k in range(15))
    d.add(g(strokes, frost, bits, clip=cl))
    d.add(path('M60 56L260 56', sw=10, stroke=WHITE, opacity=.45))
    return d


def spiral_pts(cx, cy, r0, turns, steps=80, r_min=4):
    pts = []
    for i in range(steps + 1):
        u = i / steps
        a = -math.pi / 2 + u * turns * 2 * math.pi
        r = r_min + (r0 - r_min) * u
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def roll_doc(fl, stage):
    name, color, _, kind = fl
    d = Doc(220, 140)
    base_y = 124  # strip lies on this line
    th = 16       # strip thickness
    top = d.vgrad(lighter(color, .25), darker(color, .08))
    side = darker(color, .18)
    d.add(ellipse(110, 130, 96, 6, fill=PLUM, opacity=.14))
    specks = lambda x0, x1, y0, y1, n, seed: ''.join(circle(random.Random(seed + i).uniform(x0, x1), random.Random(seed * 7 + i).uniform(y0, y1), 1.8,
                                                            fill=darker(color, .32), opacity=.6) for i in range(n))
    if stage == 0:
        d.add(path('M14 %sL206 %sL206 %sL14 %sZ' % (base_y - th, base_y - th, base_y, base_y), fill=side, sw=SW))
        d.add(path('M14 %sL206 %sL196 %sL24 %sZ' % (base_y - th, base_y - th, base_y - th - 26, base_y - th - 26), fill=top, sw=SW))
        d.add(specks(30, 190, base_y - th - 22, base_y - th - 4, 10, 1))
        d.add(path('M34 %sL120 %s' % (base_y - th - 20, base_y - th - 20), sw=4, stroke=WHITE, opacity=.5))
        return d
    # flat part from x0 to the roll, then a rolled spiral of radius R at the right
    R = (0, 24, 36, 52)[stage]
    cx = (0, 176, 164, 110)[stage]
    cy = base_y - R
    if stage < 3:
        d.add(path('M14 %sL%s %sL%s %sL14 %sZ' % (base_y - th, cx, base_y - th, cx, base_y, base_y), fill=side, sw=SW))
        d.add(path('M14 %sL%s %sL%s %sL24 %sZ' % (base_y - th, cx, base_y - th, cx, base_y - th - 22, base_y - th - 22), fill=top, sw=SW))
        d.add(specks(30, cx - 10, base_y - th - 18, base_y - th - 4, 6, stage))
    # the roll: a disc with a spiral of cream layers
    d.add(circle(cx, cy, R, fill=d.vgrad(lighter(color, .2), darker(color, .1)), sw=SW))
    sp = spiral_pts(cx, cy, R - 5, (0, 1.4, 2.1, 3.0)[stage], r_min=2)
    d.add(path(smooth_open(sp), sw=3.2, stroke=darker(color, .3)))
    d.add(path(smooth_open(sp), sw=1.4, stroke=WHITE, opacity=.35, transform='translate(-1.5 -1.5)'))
    d.add(highlight(cx - R * .45, cy - R * .55, R * .32, R * .13, -35, .5))
    return d


def done_doc(fl):
    name, color, _, kind = fl
    d = Doc(90, 150)
    body = 'M14 40L14 128Q14 142 45 142Q76 142 76 128L76 40Z'
    d.add(path(body, fill=d.lgrad([(0, darker(color, .05)), (.35, lighter(color, .25)), (1, darker(color, .18))], 0, 0, 1, 0), sw=4.5))
    # layer lines down the side
    for x in (28, 45, 62):
        d.add(path('M%s 46L%s 132' % (x, x), sw=1.6, stroke=darker(color, .25), opacity=.45))
    d.add(ellipse(45, 40, 31, 15, fill=d.vgrad(lighter(color, .35), lighter(color, .1)), sw=4.5))
    sp = [(45 + p[0] * 1.0, 40 + p[1] * .48) for p in [(x - 45, y - 40) for x, y in spiral_pts(45, 40, 27, 2.6, r_min=1.5)]]
    d.add(path(smooth_open(sp), sw=2.6, stroke=darker(color, .3)))
    d.add(path('M22 60L22 118', sw=5, stroke=WHITE, opacity=.45))
    return d


def fruit_doc(fl, chopped):
    name, color, whole, kind = fl
    d = Doc(90, 90)
    if not chopped:
        s = 78
        d.add(g(whole(d, 3.4 * 100 / s), transform=place(45, 46, s, -10 if kind == 'banana' else 0)))
        return d
    rnd = random.Random(len(name))
    spots = [(30, 56), (56, 60), (44, 36), (66, 38), (24, 34), (46, 66)]
    for x, y in spots:
        d.add(chopped_piece(d, kind, x, y, rnd.uniform(24, 30), rnd.uniform(0, 360), 3))
    return d

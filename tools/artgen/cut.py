"""Cut-scene fruits (440x360, four vertical slices split at x = 110, 220, 330).

A big fruit is drawn once as a whole; each slice file clips it to its own column and adds the
cut faces (half of a flat ellipse showing the inside) on the borders it touches, so the four
files stacked show the whole fruit with its cuts, and each piece on its own shows its faces.
Small fruits are heaps arranged so that no berry crosses a border."""
import math
import random
from lib import *
import fruits as F

W, H = 440, 360
BORDERS = (110, 220, 330)
SW = 8.0
FACE_RX = 26


def sample_closed(pts, tension=1.0, steps=16):
    out = []
    n = len(pts)
    for i in range(n):
        p0, p1, p2, p3 = pts[(i - 1) % n], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        for k in range(steps):
            t = k / steps
            a, b, c, d_ = (1 - t) ** 3, 3 * t * (1 - t) ** 2, 3 * t * t * (1 - t), t ** 3
            out.append((a * p1[0] + b * c1[0] + c * c2[0] + d_ * p2[0], a * p1[1] + b * c1[1] + c * c2[1] + d_ * p2[1]))
    return out


class Big:
    """A whole fruit: control points of its body, how to paint the skin, and its inside."""

    def __init__(self, pts, skin, face, tension=1.0):
        self.pts, self.skin_fn, self.face_fn, self.tension = pts, skin, face, tension
        self.d = smooth_closed(pts, tension)
        self.samples = sample_closed(pts, tension)

    def extent(self, x):
        return extent_at(self.samples, x)


def ell_pt(cx, cy, rx, ry, a):
    return cx + rx * math.cos(a), cy + ry * math.sin(a)


# --- cut faces: (doc, cx, cy, rx, ry) -> elements; the ellipse is the face outline ---

def face_layers(doc, cx, cy, rx, ry, rings):
    """Concentric ellipses: rings is a list of (fraction, fill)."""
    out = ''
    for k, (fr, fill) in enumerate(rings):
        out += ellipse(cx, cy, rx * fr if k else rx, ry * fr if k else ry, fill=fill, sw=SW if k == 0 else 0)
    return out


def seeds_ring(cx, cy, rx, ry, n, fr, color, size=(3, 6), phase=0.0):
    out = ''
    for i in range(n):
        a = 2 * math.pi * i / n + phase
        x, y = ell_pt(cx, cy, rx * fr, ry * fr, a)
        out += ellipse(x, y, size[0], size[1], fill=color)
    return out


def face_strawberry(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#E8344F'), (.8, doc.vgrad('#FFD3DA', '#FF9FB0'))])
    out += ellipse(cx, cy, rx * .35, ry * .55, fill='#FFF2F3', opacity=.95)
    out += ''.join(path('M%s %sL%s %s' % (f(cx), f(cy + ry * t * .5), f(cx + rx * .6 * s), f(cy + ry * t * .72)), sw=2, stroke='#FF8FA3')
                   for t in (-1, -.5, 0, .5, 1) for s in (-1, 1))
    out += seeds_ring(cx, cy, rx, ry, 10, .9, '#FFE58A', (2, 3.5))
    return out


def face_orange(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#F7901E'), (.9, '#FFF3DC'), (.84, doc.vgrad('#FFC060', '#FF9A2A'))])
    for i in range(10):
        a = 2 * math.pi * i / 10 + .3
        x, y = ell_pt(cx, cy, rx * .84, ry * .84, a)
        out += path('M%s %sL%s %s' % (f(cx), f(cy), f(x), f(y)), sw=2.6, stroke='#FFF3DC')
    out += ellipse(cx, cy, rx * .14, ry * .06, fill='#FFF3DC')
    return out


def face_banana(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#F8D54A'), (.86, doc.vgrad('#FFF8DE', '#FCE7A6'))])
    out += ellipse(cx, cy, rx * .45, ry * .45, sw=1.6, stroke='#EBD38A')
    for a in (-math.pi / 2, math.pi / 6, 5 * math.pi / 6):
        x, y = ell_pt(cx, cy, rx * .22, ry * .22, a)
        out += ellipse(x, y, 2.2, 4, fill='#8A6236')
    return out


def face_watermelon(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#3FA655'), (.88, '#F2FFE8'), (.8, doc.vgrad('#FF7A8A', '#F2405A'))])
    out += seeds_ring(cx, cy, rx, ry, 8, .5, '#3A1B30', (2.6, 5), .4)
    out += seeds_ring(cx, cy, rx, ry, 5, .2, '#3A1B30', (2.4, 4.6), .9)
    return out


def face_kiwi(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#8A6A3A'), (.9, doc.vgrad('#B8E35C', '#7BBE2E'))])
    for i in range(14):
        a = 2 * math.pi * i / 14
        x, y = ell_pt(cx, cy, rx * .85, ry * .85, a)
        x0, y0 = ell_pt(cx, cy, rx * .35, ry * .35, a)
        out += path('M%s %sL%s %s' % (f(x0), f(y0), f(x), f(y)), sw=1.6, stroke='#D6F08A', opacity=.8)
    out += ellipse(cx, cy, rx * .3, ry * .3, fill='#FBFDE0')
    out += seeds_ring(cx, cy, rx, ry, 14, .44, '#2B1A24', (1.8, 3.6))
    return out


def face_mango(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#E8772A'), (.9, doc.vgrad('#FFD25A', '#FFAA2A'))])
    out += ellipse(cx, cy, rx * .32, ry * .55, fill=doc.vgrad('#FFF1C2', '#F5D98A'), sw=2, stroke='#E0A84A')
    return out


def face_lemon(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#F5CF2A'), (.9, '#FFFBE6'), (.84, doc.vgrad('#FFF59A', '#FFE34A'))])
    for i in range(9):
        a = 2 * math.pi * i / 9 + .2
        x, y = ell_pt(cx, cy, rx * .84, ry * .84, a)
        out += path('M%s %sL%s %s' % (f(cx), f(cy), f(x), f(y)), sw=2.6, stroke='#FFFBE6')
    out += ellipse(cx + rx * .2, cy - ry * .3, 2, 4.5, fill='#FFFBE6', sw=1, stroke='#E8C23A')
    return out


def face_pineapple(doc, cx, cy, rx, ry):
    out = face_layers(doc, cx, cy, rx, ry, [(1, '#B8782A'), (.9, doc.vgrad('#FFE86E', '#F8C22E'))])
    for i in range(16):
        a = 2 * math.pi * i / 16
        x, y = ell_pt(cx, cy, rx * .82, ry * .82, a)
        x0, y0 = ell_pt(cx, cy, rx * .32, ry * .32, a)
        out += path('M%s %sL%s %s' % (f(x0), f(y0), f(x), f(y)), sw=1.6, stroke='#EFA21E', opacity=.7)
    out += ellipse(cx, cy, rx * .26, ry * .26, fill='#FFF3B0', sw=1.6, stroke='#E8B43A')
    return out


# --- skins ---

def skin_strawberry(doc, big):
    body = path(big.d, fill=doc.vgrad('#FF6378', '#D42A48'), sw=SW)
    clip = doc.clip(path(big.d))
    rnd = random.Random(7)
    sd = ''
    for row in range(8):
        for col in range(10):
            x = 60 + col * 38 + (19 if row % 2 else 0) + rnd.uniform(-4, 4)
            y = 62 + row * 36 + rnd.uniform(-4, 4)
            sd += ellipse(x, y, 4, 6.5, fill='#FFE58A', sw=1.6, stroke='#9A2038', transform='rotate(-70 %s %s)' % (f(x), f(y)))
    hl = highlight(160, 96, 70, 18, -8, .4)
    sepals = ''
    for rot in (-150, -105, -60, 150, 105, 60, 180):
        L = 78 if abs(rot) != 180 else 70
        sepals += g(path('M0 -12C%s -20 %s -10 %s 0C%s 10 %s 20 0 12Z' % (f(L * .4), f(L * .8), f(L), f(L * .8), f(L * .4)),
                         fill=doc.vgrad('#8EE06A', '#3E9B3A'), sw=SW * .75),
                    transform='translate(62 190) rotate(%s) scale(.74)' % rot)
    stem = path('M40 190L20 180', sw=SW * 3) + path('M40 190L20 180', sw=SW * 1.6, stroke='#6CCB4F')
    return body + g(sd, clip=clip) + hl + stem + sepals + circle(62, 190, 16, fill='#5DBB45', sw=SW * .6)


def skin_orange(doc, big):
    body = path(big.d, fill=doc.rgrad([(0, '#FFC25A'), (.7, '#FF9A1F'), (1, '#EE7A0E')], cx=.4, cy=.35, r=.7), sw=SW)
    rnd = random.Random(3)
    dots = ''.join(circle(220 + rnd.uniform(-140, 140), 200 + rnd.uniform(-130, 130), 2.2, fill='#E07008', opacity=.45) for _ in range(70))
    clip = doc.clip(path(big.d))
    top = ellipse(220, 54, 10, 6, fill='#8A5A2B', sw=3)
    lf = F.leaf_shape(doc, 224, 52, 84, 24, -22, SW * .7)
    return body + g(dots, clip=clip) + highlight(160, 120, 50, 24, -35, .42) + top + lf


def skin_banana(doc, big):
    body = path(big.d, fill=doc.vgrad('#FFE86A', '#F2B52A'), sw=SW)
    ridge = path('M40 150C110 236 300 262 400 176', sw=4, stroke='#E0A52A', opacity=.7)
    tip = path('M414 142L424 124', sw=SW * 2.6) + path('M414 142L424 124', sw=SW * 1.4, stroke='#7A5A30')
    end = ellipse(22, 118, 10, 12, fill='#5A3A22', sw=3)
    spots = ''.join(ellipse(x, y, 4, 2.5, fill='#B88A3A', opacity=.5) for x, y in [(150, 230), (260, 250), (330, 226), (200, 218)])
    hl = stripe_highlight('M70 150C130 206 230 230 330 220', 14, .42)
    return body + ridge + spots + hl + tip + end


def skin_watermelon(doc, big):
    body = path(big.d, fill=doc.vgrad('#5FCB5E', '#2E8F45'), sw=SW)
    clip = doc.clip(path(big.d))
    stripes = ''
    for i in range(-4, 5):
        x0 = 220 + i * 46
        pts = [(x0 + 18 * math.sin(k * .9) + (k - 5) * i * 3.5, 20 + k * 32) for k in range(11)]
        stripes += path(smooth_open(pts), sw=16, stroke='#23723A', opacity=.85)
    return body + g(stripes, clip=clip) + highlight(140, 90, 60, 22, -25, .38)


def skin_kiwi(doc, big):
    body = path(big.d, fill=doc.vgrad('#B08A58', '#7A5430'), sw=SW)
    clip = doc.clip(path(big.d))
    rnd = random.Random(5)
    fuzz = ''.join(path('M%s %sl%s %s' % (f(x), f(y), f(rnd.uniform(-3, 3)), f(-5)), sw=2, stroke='#6A4A2A', opacity=.5)
                   for x, y in [(rnd.uniform(40, 400), rnd.uniform(40, 330)) for _ in range(120)])
    ends = ellipse(30, 185, 8, 10, fill='#6A4A2A', sw=3)
    return body + g(fuzz, clip=clip) + highlight(150, 96, 60, 22, -20, .35) + ends


def skin_mango(doc, big):
    body = path(big.d, fill=doc.lgrad([(0, '#A8D84A'), (.4, '#FFC93C'), (1, '#F0582A')], 0, 0, 1, 1), sw=SW)
    stem = ellipse(92, 70, 9, 6, fill='#6B4A2A', sw=3)
    lf = F.leaf_shape(doc, 92, 66, 100, 28, -150, SW * .7)
    return body + highlight(160, 100, 62, 24, -25, .4) + stem + lf


def skin_lemon(doc, big):
    body = path(big.d, fill=doc.vgrad('#FFF27A', '#F2C21E'), sw=SW)
    clip = doc.clip(path(big.d))
    rnd = random.Random(11)
    dots = ''.join(circle(rnd.uniform(40, 400), rnd.uniform(50, 320), 2, fill='#E0B020', opacity=.45) for _ in range(60))
    return body + g(dots, clip=clip) + highlight(160, 100, 70, 22, -15, .45)


def skin_pineapple(doc, big):
    crown = ''
    # leaves fanning out to the left of the lying fruit, back ones darker
    for a, L, w in ((64, 66, 18), (-64, 66, 18), (44, 76, 20), (-44, 76, 20), (22, 84, 21), (-22, 84, 21), (0, 86, 22)):
        shade = ('#6CCB4F', '#2F8A3A') if abs(a) > 40 else ('#8EE06A', '#3E9B3A')
        crown += g(path('M0 -%sC%s -%s %s -%s %s 0C%s %s %s %s 0 %sZ' % (w, f(L * .35), w, f(L * .75), f(w * .6), L, f(L * .75), f(w * .6), f(L * .35), w, w),
                        fill=doc.vgrad(*shade), sw=SW * .75),
                   path('M6 0L%s 0' % f(L * .7), sw=2.5, stroke='#2F7A34', opacity=.6),
                   transform='translate(100 190) rotate(%s)' % (180 + a))
    body = path(big.d, fill=doc.vgrad('#FFD84A', '#E08A1E'), sw=SW)
    clip = doc.clip(path(big.d))
    grid = ''
    for k in range(-8, 14):
        x = 40 + k * 34
        grid += path('M%s 20L%s 350' % (f(x), f(x + 200)), sw=3, stroke='#A8641A', opacity=.55)
        grid += path('M%s 20L%s 350' % (f(x + 200), f(x)), sw=3, stroke='#A8641A', opacity=.55)
    eyes = ''.join(circle(x, y, 3, fill='#7A4A1A', opacity=.6) for x in range(130, 440, 34) for y in range(60, 340, 40))
    return crown + body + g(grid, eyes, clip=clip) + highlight(200, 100, 70, 20, -10, .38)


BIG = {
    0: Big([(44, 190), (58, 112), (120, 62), (210, 48), (300, 70), (372, 128), (422, 190), (372, 252), (300, 310), (210, 332), (120, 318), (58, 268)],
           skin_strawberry, face_strawberry),
    1: Big(blob(220, 200, 148, 148, 16), skin_orange, face_orange),
    2: Big([(18, 120), (26, 102), (52, 110), (100, 160), (170, 190), (250, 196), (330, 176), (392, 140), (420, 134), (426, 156), (400, 206),
            (330, 256), (240, 276), (150, 262), (80, 224), (34, 172)], skin_banana, face_banana, .9),
    3: Big(blob(220, 186, 204, 160, 20), skin_watermelon, face_watermelon),
    4: Big(blob(224, 186, 196, 150, 20), skin_kiwi, face_kiwi),
    8: Big([(28, 200), (46, 120), (110, 62), (210, 46), (310, 66), (390, 120), (414, 196), (380, 268), (300, 318), (200, 330), (110, 306), (50, 260)],
           skin_mango, face_mango),
    10: Big([(14, 186), (30, 164), (70, 96), (150, 52), (230, 44), (310, 56), (380, 100), (412, 160), (430, 184), (412, 208), (380, 262), (310, 310),
             (230, 322), (150, 314), (70, 270), (30, 208)], skin_lemon, face_lemon, .9),
    11: Big(blob(252, 190, 178, 140, 20), skin_pineapple, face_pineapple),
}


def big_slice(doc, jid, i, two_cut):
    big = BIG[jid]
    x0, x1 = 110 * i, 110 * (i + 1)
    clip = doc.clip(rect(x0, 0, 110, H))
    body = big.skin_fn(doc, big)
    faces = ''
    for b in (x0, x1):
        if b not in BORDERS or (two_cut and b == 220):
            continue
        top, bot = big.extent(b)
        inset = SW * .15
        faces += big.face_fn(doc, b, (top + bot) / 2, FACE_RX, (bot - top) / 2 - inset)
    shadow = ellipse(222, 344, 190, 12, fill=PLUM, opacity=.12)
    return g(shadow, body, faces, clip=clip)


# --- small fruits: heaps whose berries stay inside their own column ---

def heap_positions(r, rows_per_col, jitter_seed, pair=True):
    """Berry centres: per column up to two side by side, staggered rows, bottom-aligned."""
    rnd = random.Random(jitter_seed)
    out = []
    for col, rows in enumerate(rows_per_col):
        x0 = 110 * col
        for row in range(rows):
            y = 330 - r - row * r * 1.25
            n = 2 if (row % 2 == 0 or not pair) else 1
            for k in range(n):
                if n == 2:
                    x = x0 + 55 + (k - .5) * (110 - 2 * r - 2 * SW - 8)
                else:
                    x = x0 + 55
                out.append((col, x + rnd.uniform(-3, 3), y + rnd.uniform(-4, 4), row))
    out.sort(key=lambda p: -p[3])
    return out


def small_slice(doc, jid, i):
    x0 = 110 * i
    clip = doc.clip(rect(x0, 0, 110, H))
    out = ellipse(222, 342, 200, 12, fill=PLUM, opacity=.12)
    sw_local = lambda s: SW * .8 * 100 / s
    if jid == 5:  # blueberries
        r = 26
        s = r * 2 / .72
        berry = doc.symbol(F.blueberry(doc, sw_local(s)))
        for col, x, y, row in heap_positions(r, (3, 6, 6, 3), 5):
            if col == i:
                out += use(berry, transform=place(x, y + r * .04 * 100 / 72, s))
    elif jid == 12:  # grapes: a bunch narrowing downwards, stem and leaf on top
        r = 25
        rows = (4, 6, 6, 4)
        s = r * 2 / .68
        one = doc.symbol(F.grape(doc, sw_local(s), stem=False))
        for col, x, y, row in heap_positions(r, rows, 12):
            if col == i:
                yy = 84 + (rows[col] - 1 - row) * r * 1.3 + (0 if col in (1, 2) else r * .9) + r
                out += use(one, transform=place(x, yy, s))
        if i in (1, 2):
            st = 'M220 88C220 64 230 48 246 38'
            stem = path(st, sw=SW * 2.6) + path(st, sw=SW * 1.2, stroke='#9A7A3A')
            if i == 2:
                stem += F.leaf_shape(doc, 236, 50, 66, 22, -20, SW * .7)
            out += stem
    elif jid == 13:  # raspberries
        r = 27
        s = r * 2 / .62
        berry = doc.symbol(F.raspberry(doc, sw_local(s), 50, 56, 1.0))
        for col, x, y, row in heap_positions(r, (3, 6, 6, 3), 13):
            if col == i:
                out += use(berry, transform=place(x, y - 4, s))
    elif jid == 6:  # cherries: one pair per column, stems meeting, a few singles below
        cx = x0 + 55
        for k, (dx, dy) in enumerate(((-24, 250), (22, 262))):
            pass
        pair_y = {0: 250, 1: 200, 2: 210, 3: 256}[i]
        out += cherry_pair(doc, cx, pair_y, i)
        if i in (1, 2):
            out += cherry_single(doc, cx + (-22 if i == 1 else 22), 300)
    return g(out, clip=clip)


def cherry_ball(doc, x, y, r):
    out = circle(x, y, r, fill=doc.vgrad('#FF4A5E', '#B8102E'), sw=SW * .8)
    out += path('M%s %sC%s %s %s %s %s %s' % (f(x - 6), f(y - r * .85), f(x - 3), f(y - r * .7), f(x + 3), f(y - r * .7), f(x + 6), f(y - r * .85)), sw=3, stroke='#8A0F25')
    out += highlight(x - r * .4, y - r * .35, r * .3, r * .16, -40, .55)
    return out


def cherry_pair(doc, cx, y, i):
    r = 24
    a, b = (cx - 25, y + 12), (cx + 25, y)
    top = (cx + 4, y - 130)
    out = ''
    for p in (a, b):
        st = 'M%s %sC%s %s %s %s %s %s' % (f(p[0]), f(p[1] - r * .8), f(p[0] + (6 if p is a else -4)), f(p[1] - 70), f(top[0] - 6), f(top[1] + 40), f(top[0]), f(top[1]))
        out += path(st, sw=SW * 1.9) + path(st, sw=SW * .8, stroke='#8A6A2A')
    out += F.leaf_shape(doc, top[0], top[1], 44, 15, -40 if i % 2 else -140, SW * .6)
    out += cherry_ball(doc, a[0], a[1], r) + cherry_ball(doc, b[0], b[1], r)
    return out


def cherry_single(doc, x, y):
    r = 22
    st = 'M%s %sC%s %s %s %s %s %s' % (f(x), f(y - r * .8), f(x), f(y - 40), f(x + 6), f(y - 60), f(x + 14), f(y - 70))
    return path(st, sw=SW * 1.9) + path(st, sw=SW * .8, stroke='#8A6A2A') + cherry_ball(doc, x, y, r)


def cut_doc(jid, i, two_cut, small):
    doc = Doc(W, H)
    doc.add(small_slice(doc, jid, i) if small else big_slice(doc, jid, i, two_cut))
    return doc

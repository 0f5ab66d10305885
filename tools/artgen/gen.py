#!/usr/bin/env python3
"""Writes every SVG under assets/art/catalogue/.

    python3 tools/artgen/gen.py [--only juice,cups,trays,cream,sauce,decor]

The pictures are composed from the building blocks in lib.py and the fruit drawings in
fruits.py; per-flavour colours and pictures live in the tables below."""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *
import fruits as F
import cut as C
import cups as K
import trays as T
import cream as R
import decor as D

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'art', 'catalogue')


class Juice:
    def __init__(self, jid, name, color, special, cut, piece, alt, badge, bits):
        self.id, self.name, self.color, self.special, self.cut = jid, name, color, special, cut
        self.piece, self.alt, self.badge, self.bits = piece, alt, badge, bits

    @property
    def folder(self):
        return os.path.join(ROOT, 'juice', '%02d_%s' % (self.id, self.name))


def _pair(fn_a, fn_b, dx=18):
    """Two pieces overlapping, for bowl variations."""
    def draw(d, sw):
        return g(fn_a(d, sw), transform='translate(%s 6) scale(.72) translate(20 10)' % -dx) + \
            g(fn_b(d, sw), transform='translate(%s -2) scale(.72) translate(18 10)' % dx)
    return draw


GUM = ['#FF7AC8', '#7FD6FF', '#FFD54A']
PUFF = ['#FFB3DA', '#A8D8FF', '#D5B8FF']

JUICES = [
    Juice(0, 'strawberry', '#FF4D6A', False, 'three', F.strawberry_half, F.strawberry, F.strawberry, ['seed', '#FFE58A']),
    Juice(1, 'orange', '#FF9A1F', False, 'three', F.orange_wheel, F.orange_whole, F.orange_whole, ['cell', '#FFD27F']),
    Juice(2, 'banana', '#FFD84D', False, 'two', F.banana_slice, lambda d, sw: F.banana_slice(d, sw, 40), F.banana_whole, ['dot', '#8A6236']),
    Juice(3, 'watermelon', '#FF5E73', False, 'three', F.watermelon_wedge, F.watermelon_wedge, F.watermelon_wedge, ['seed', '#3A1B30']),
    Juice(4, 'kiwi', '#8ACB3C', False, 'three', F.kiwi_slice, F.kiwi_slice, F.kiwi_slice, ['seed', '#2B1A24']),
    Juice(5, 'blueberry', '#5A63D8', False, 'small', F.blueberry, F.blueberries, F.blueberries, ['berry', '#3C45B0']),
    Juice(6, 'cherry', '#D8203E', False, 'small', F.cherry, F.cherries, F.cherries, ['berry', '#8A0F25']),
    Juice(7, 'bubblegum', '#FF85C8', True, 'none', lambda d, sw: F.gumball(d, GUM[0], sw), None,
          lambda d, sw: F.gumball(d, GUM[0], sw, 34, 58, 24) + F.gumball(d, GUM[1], sw, 66, 58, 24) + F.gumball(d, GUM[2], sw, 50, 34, 24), ['gum', None]),
    Juice(8, 'mango', '#FFA928', False, 'three', F.mango_cube, F.mango_cube, F.mango_whole, ['cube', '#FFD27A']),
    Juice(9, 'cottoncandy', '#D9A8F0', True, 'none', lambda d, sw: F.puff(d, PUFF[0], sw), None, F.cottoncandy_stick, ['puff', None]),
    Juice(10, 'lemon', '#FFE93A', False, 'two', F.lemon_wedge, F.lemon_whole, F.lemon_whole, ['seed', '#FFFBE6']),
    Juice(11, 'pineapple', '#FFC933', False, 'two', F.pineapple_ring, F.pineapple_chunk, F.pineapple_whole, ['fibre', '#FFF4B8']),
    Juice(12, 'grape', '#9546C8', False, 'small', F.grape_pair, F.grape_bunch, F.grape_bunch, ['berry', '#6A2FA8']),
    Juice(13, 'raspberry', '#E5336F', False, 'small', F.raspberry, F.raspberry, F.raspberry, ['berry', '#9A1444']),
]


def piece_svg(draw, size, sw_px, rot=0, flip=False, fill_frac=.86):
    d = Doc(size, size)
    s = size * fill_frac
    d.add(g(draw(d, sw_px * 100 / s), transform=place(size / 2, size / 2, s, rot, flip)))
    return d


def gen_pieces(j):
    write(os.path.join(j.folder, 'fruit.svg'), piece_svg(j.piece, 120, 4.0, fill_frac=.9))
    if j.special:
        colors = GUM if j.id == 7 else PUFF
        fn = F.gumball if j.id == 7 else F.puff
        for i, c in enumerate(colors):
            write(os.path.join(j.folder, 'candy_%d.svg' % i), piece_svg(lambda d, sw, c=c: fn(d, c, sw), 100, 3.6, rot=(-10, 0, 12)[i], fill_frac=.9))
        return
    write(os.path.join(j.folder, 'candy_0.svg'), piece_svg(j.piece, 100, 3.6, rot=-14, fill_frac=.82))
    write(os.path.join(j.folder, 'candy_1.svg'), piece_svg(j.alt, 100, 3.6, rot=8, fill_frac=.9))
    write(os.path.join(j.folder, 'candy_2.svg'), piece_svg(j.piece, 100, 3.6, rot=16, flip=True, fill_frac=.82))


import math
import random


def juice_colors(j):
    """(top, bottom) of the juice fill; the special flavours get a candy blend."""
    if j.id == 9:
        return '#FFC2E6', '#A9C8FF'
    return lighter(j.color, .18), darker(j.color, .12)


def pastel(j, t=.55):
    return mix(j.color, WHITE, t) if j.id != 9 else '#F3D9FF'


def gen_froster(j):
    W, H = 200, 300
    d = Doc(W, H)
    top, bottom = juice_colors(j)
    d.add(rect(0, 0, W, H, fill=d.vgrad(top, bottom)))
    rnd = random.Random(100 + j.id)
    if j.id == 9:
        d.add(rect(0, 0, W, H, fill=d.lgrad([(0, '#FFFFFF', 0), (.5, '#E6C6FF', .55), (1, '#FFFFFF', 0)], 0, 0, 1, 1)))
    # soft lighter band so the slush looks glossy
    d.add(rect(0, 0, W, H, fill=d.lgrad([(0, WHITE, 0), (.18, WHITE, .22), (.32, WHITE, 0), (1, WHITE, 0)], 0, 0, 1, 0)))
    for _ in range(46):
        x, y, s_ = rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(5, 12)
        d.add(rect(x - s_ / 2, y - s_ / 2, s_, s_ * rnd.uniform(.6, 1), rx=s_ * .3, fill=WHITE, opacity=round(rnd.uniform(.22, .45), 2),
                   transform='rotate(%d %s %s)' % (rnd.randint(0, 89), f(x), f(y))))
    for _ in range(22):
        x, y, r = rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(2.5, 7)
        d.add(circle(x, y, r, fill=WHITE, opacity=.18, sw=1.2, stroke=WHITE),
              circle(x - r * .35, y - r * .35, r * .3, fill=WHITE, opacity=.7))
    for _ in range(30):
        x, y = rnd.uniform(0, W), rnd.uniform(0, H)
        d.add(circle(x, y, rnd.uniform(1, 2), fill=darker(bottom, .15), opacity=.35))
    write(os.path.join(j.folder, 'froster.svg'), d)


def bit(d, j, kind, x, y, s, rnd):
    c = j.bits[1]
    a = rnd.randint(0, 359)
    if kind == 'seed':
        return ellipse(x, y, s * .35, s * .6, fill=c, transform='rotate(%d %s %s)' % (a, f(x), f(y)))
    if kind == 'cell':
        return ellipse(x, y, s * .8, s * .35, fill=c, opacity=.9, transform='rotate(%d %s %s)' % (a, f(x), f(y)))
    if kind == 'dot':
        return circle(x, y, s * .3, fill=c, opacity=.8)
    if kind == 'berry':
        return circle(x, y, s * .9, fill=d.vgrad(lighter(c, .25), darker(c, .1)), sw=1.6, stroke=darker(c, .35)) + \
            circle(x - s * .3, y - s * .3, s * .25, fill=WHITE, opacity=.5)
    if kind == 'cube':
        return rect(x - s * .6, y - s * .6, s * 1.2, s * 1.2, rx=s * .3, fill=c, sw=1.4, stroke='#E08A14', transform='rotate(%d %s %s)' % (a, f(x), f(y)))
    if kind == 'fibre':
        return path('M%s %sl%s %s' % (f(x), f(y), f(s * 1.2), f(s * .4)), sw=2.4, stroke=c, opacity=.9)
    if kind == 'gum':
        cc = rnd.choice(GUM + ['#FFFFFF'])
        return circle(x, y, s * .7, fill=cc, sw=1.4, stroke=darker(cc, .3)) + circle(x - s * .22, y - s * .22, s * .2, fill=WHITE, opacity=.7)
    if kind == 'puff':
        cc = rnd.choice(PUFF + ['#FFFFFF'])
        return circle(x, y, s * .9, fill=cc, opacity=.85) + circle(x + s * .6, y + s * .2, s * .6, fill=cc, opacity=.85)
    return ''


def gen_blend(j):
    W, H = 260, 300
    d = Doc(W, H)
    top, bottom = juice_colors(j)
    d.add(rect(0, 0, W, H, fill=d.vgrad(top, bottom)))
    rnd = random.Random(200 + j.id)
    light, dark_ = lighter(j.color, .42), darker(j.color, .2)
    if j.id == 9:
        light, dark_ = '#FFFFFF', '#9FB8FF'
    # swirls: big lazy spirals in a lighter and a darker tone
    for i in range(7):
        cx, cy = rnd.uniform(20, W - 20), 30 + i * 42 + rnd.uniform(-10, 10)
        r = rnd.uniform(26, 46)
        pts = [(cx + r * (1 - t * .7) * math.cos(t * 4.2 + i), cy + r * .55 * (1 - t * .7) * math.sin(t * 4.2 + i)) for t in [k / 10 for k in range(11)]]
        col = light if i % 2 == 0 else dark_
        d.add(path(smooth_open(pts), sw=rnd.uniform(6, 11), stroke=col, opacity=.55 if i % 2 == 0 else .35))
    for i in range(5):
        y = 20 + i * 64
        pts = [(x, y + 14 * math.sin(x / 40 + i)) for x in range(-10, W + 20, 30)]
        d.add(path(smooth_open(pts), sw=5, stroke=WHITE, opacity=.22))
    for _ in range(40):
        d.add(bit(d, j, j.bits[0], rnd.uniform(8, W - 8), rnd.uniform(8, H - 8), rnd.uniform(5, 9), rnd))
    # a few little pieces of the fruit tumbling in the mix, so the flavour reads without colour
    s_ = 34
    mini = d.symbol(j.piece(d, 2.6 * 100 / s_))
    for k in range(7):
        x, y = 36 + (k % 3) * 94 + rnd.uniform(-14, 14), 34 + k * 38 + rnd.uniform(-8, 8)
        d.add(use(mini, transform=place(x, y, s_ * rnd.uniform(.85, 1.1), rnd.uniform(-40, 40)), opacity=.92))
    for _ in range(14):
        x, y, r = rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(3, 8)
        d.add(circle(x, y, r, fill=WHITE, opacity=.2, sw=1.2, stroke=WHITE), circle(x - r * .35, y - r * .35, r * .3, fill=WHITE, opacity=.7))
    write(os.path.join(j.folder, 'blend.svg'), d)


def badge(d, j, cx, cy, r, sw):
    out = circle(cx, cy + 3, r, fill=PLUM, opacity=.18)
    out += circle(cx, cy, r, fill=d.vgrad('#FFFFFF', CREAM2), sw=sw)
    out += circle(cx, cy, r - 7, sw=5, stroke=mix(j.color, WHITE, .35))
    out += circle(cx, cy, r - 7, sw=1.5, stroke=darker(j.color, .2), opacity=.5)
    s = (r - 10) * 2 * 1.02
    out += g(j.badge(d, 3.6 * 100 / s), transform=place(cx, cy + 1, s))
    out += highlight(cx - r * .45, cy - r * .5, r * .3, r * .14, -40, .5)
    return out


def gen_dispenser(j):
    base = pastel(j, .5)
    # bottom 300x170
    d = Doc(300, 170)
    d.add(ellipse(150, 160, 128, 8, fill=PLUM, opacity=.16))
    d.add(rect(40, 146, 40, 14, rx=6, fill=d.vgrad(darker(base, .2), darker(base, .32)), sw=5),
          rect(220, 146, 40, 14, rx=6, fill=d.vgrad(darker(base, .2), darker(base, .32)), sw=5))
    d.add(path('M30 30L270 30C282 30 288 40 286 54L278 130C276 142 268 150 256 150L44 150C32 150 24 142 22 130L14 54C12 40 18 30 30 30Z',
               fill=d.vgrad(lighter(base, .15), darker(base, .14)), sw=6))
    d.add(rect(18, 8, 264, 30, rx=14, fill=d.vgrad(lighter(base, .3), darker(base, .05)), sw=6))
    d.add(path('M34 20L140 20', sw=5, stroke=WHITE, opacity=.5))
    # valve mount
    d.add(circle(150, 84, 42, fill=d.vgrad(darker(base, .12), lighter(base, .2)), sw=4),
          circle(150, 84, 32, fill=d.vgrad(WHITE, lighter(base, .4)), sw=3, stroke=mix(PLUM, base, .4)))
    # dots in the flavour colour on both sides
    for x in (62, 238):
        for k, y in enumerate((70, 102)):
            d.add(circle(x + (10 if k else -10) * (1 if x < 150 else -1), y, 9, fill=d.vgrad(lighter(j.color, .15), darker(j.color, .1)), sw=3),
                  circle(x + (10 if k else -10) * (1 if x < 150 else -1) - 3, y - 3, 2.5, fill=WHITE, opacity=.7))
    d.add(highlight(56, 52, 22, 7, -8, .4))
    write(os.path.join(j.folder, 'dispenser_bottom.svg'), d)

    # front 300x380: the glass tank, clear inside
    d = Doc(300, 380)
    glass = 'M44 14L256 14C270 14 280 24 280 38L280 338C280 356 268 368 250 368L50 368C32 368 20 356 20 338L20 38C20 24 30 14 44 14Z'
    d.add(path(glass, fill=WHITE, opacity=.12))
    d.add(path('M42 40L42 330', sw=14, stroke=WHITE, opacity=.38), path('M62 60L62 200', sw=6, stroke=WHITE, opacity=.3),
          path('M258 60C260 120 260 250 258 320', sw=6, stroke=WHITE, opacity=.25))
    for k, y in enumerate(range(170, 340, 34)):
        d.add(path('M256 %dL%d %d' % (y, 240 if k % 2 else 232, y), sw=4, stroke=WHITE, opacity=.75))
    d.add(path(glass, sw=7), path(glass.replace('M44 14', 'M44 14'), sw=2, stroke=WHITE, opacity=.4, transform='translate(150 190) scale(.955 .965) translate(-150 -190)'))
    d.add(rect(14, 6, 272, 22, rx=11, fill=d.vgrad(lighter(base, .25), darker(base, .08)), sw=6))
    d.add(rect(14, 352, 272, 22, rx=11, fill=d.vgrad(lighter(base, .1), darker(base, .15)), sw=6))
    d.add(badge(d, j, 150, 104, 64, 6))
    write(os.path.join(j.folder, 'dispenser_front.svg'), d)

    # lid 300x90
    d = Doc(300, 90)
    d.add(path('M28 74C28 34 80 18 150 18C220 18 272 34 272 74Z', fill=d.vgrad(lighter(base, .3), darker(base, .14)), sw=6))
    d.add(rect(16, 66, 268, 18, rx=9, fill=d.vgrad(lighter(base, .15), darker(base, .16)), sw=6))
    d.add(path('M66 52C82 36 112 30 140 30', sw=8, stroke=WHITE, opacity=.45))
    d.add(ellipse(150, 18, 24, 12, fill=d.vgrad(lighter(j.color, .2), darker(j.color, .12)), sw=5),
          ellipse(142, 14, 8, 3.5, fill=WHITE, opacity=.55))
    write(os.path.join(j.folder, 'dispenser_lid.svg'), d)

    # valve 100x100
    d = Doc(100, 100)
    metal = '#E9EEF5'
    d.add(circle(50, 32, 24, fill=d.vgrad(WHITE, '#C9D2DF'), sw=4))
    d.add(path('M40 40L40 80C40 88 60 88 60 80L60 40Z', fill=d.vgrad(metal, '#B9C3D3'), sw=4))
    d.add(ellipse(50, 82, 10, 5, fill='#8E98AA', sw=3))
    d.add(path('M50 30L70 15', sw=17), path('M50 30L70 15', sw=9, stroke=lighter(j.color, .05)))
    d.add(circle(72, 14, 8, fill=d.vgrad(lighter(j.color, .2), darker(j.color, .15)), sw=4), circle(69, 11, 2.3, fill=WHITE, opacity=.7))
    d.add(circle(50, 32, 9, fill=d.vgrad(lighter(j.color, .2), darker(j.color, .15)), sw=3.5))
    d.add(highlight(41, 24, 7, 3.5, -35, .6), path('M45 46L45 76', sw=3, stroke=WHITE, opacity=.6))
    write(os.path.join(j.folder, 'dispenser_valve.svg'), d)


def gen_cut(j):
    if j.special:
        return
    for i in range(4):
        write(os.path.join(j.folder, 'cut_%d.svg' % i), C.cut_doc(j.id, i, j.cut == 'two', j.cut == 'small'))


def preview_cuts(out_dir):
    """Review sheets (not game assets): each cut fruit stacked whole and pulled apart."""
    for j in JUICES:
        if j.special:
            continue
        d = Doc(C.W * 2 + 100, C.H)
        for i in range(4):
            d.add(C.small_slice(d, j.id, i) if j.cut == 'small' else C.big_slice(d, j.id, i, j.cut == 'two'))
        for i in range(4):
            gap = 0 if (j.cut == 'two' and i == 2) else 1
            off = C.W + 40 + i * 18 - (18 if (j.cut == 'two' and i >= 2) else 0)
            d.add(g(C.small_slice(d, j.id, i) if j.cut == 'small' else C.big_slice(d, j.id, i, j.cut == 'two'), transform='translate(%d 0)' % off))
        write(os.path.join(out_dir, '%02d_%s.svg' % (j.id, j.name)), d)


def gen_cups():
    folder = os.path.join(ROOT, 'cups')
    write(os.path.join(folder, 'cup_mask.svg'), K.mask_doc())
    for i, cup in enumerate(K.CUPS):
        write(os.path.join(folder, 'cup_%02d.svg' % i), K.cup_doc(cup))


def gen_trays():
    folder = os.path.join(ROOT, 'trays')
    for i in range(3):
        write(os.path.join(folder, 'tray_%d.svg' % i), T.tray_doc(i))
        write(os.path.join(folder, 'water_%d.svg' % i), T.water_doc(i))
        write(os.path.join(folder, 'ice_%d.svg' % i), T.ice_doc(i))


def gen_cream():
    for i, fl in enumerate(R.FLAVOURS):
        folder = os.path.join(ROOT, 'cream', '%02d_%s' % (i, fl[0]))
        for k in range(5):
            write(os.path.join(folder, 'pan_%d.svg' % k), R.pan_doc(fl, k))
        for k in range(4):
            write(os.path.join(folder, 'roll_%d.svg' % k), R.roll_doc(fl, k))
        write(os.path.join(folder, 'done.svg'), R.done_doc(fl))
        write(os.path.join(folder, 'fruit.svg'), R.fruit_doc(fl, False))
        write(os.path.join(folder, 'chopped.svg'), R.fruit_doc(fl, True))


def gen_sauce_decor():
    for i in range(3):
        write(os.path.join(ROOT, 'sauce', 'sauce_%d.svg' % i), D.sauce_doc(i))
    folder = os.path.join(ROOT, 'decor')
    # The decorations a child drops on a drink are shown at twice their drawing's size (grown on
    # the cup at half scale they are still big enough to recognise).
    def big(doc):
        doc.scale = 2
        return doc
    for i in range(6):
        write(os.path.join(folder, 'sprinkles_%d.svg' % i), big(D.sprinkles_doc(i)))
        write(os.path.join(folder, 'candy_%d.svg' % i), big(D.icon_doc(D.CANDIES[i], 100)))
        write(os.path.join(folder, 'fruit_%d.svg' % i), big(D.icon_doc(D.FRUITS[i], 110)))
        write(os.path.join(folder, 'straw_%d.svg' % i), D.straw_doc(i))


def main():
    if '--preview-cuts' in sys.argv:
        preview_cuts(sys.argv[sys.argv.index('--preview-cuts') + 1])
        return
    only = None
    if '--only' in sys.argv:
        only = set(sys.argv[sys.argv.index('--only') + 1].split(','))
    want = lambda k: only is None or k in only
    if want('juice'):
        for j in JUICES:
            gen_pieces(j)
            gen_froster(j)
            gen_blend(j)
            gen_dispenser(j)
            gen_cut(j)
    if want('cups'):
        gen_cups()
    if want('trays'):
        gen_trays()
    if want('cream'):
        gen_cream()
    if want('sauce') or want('decor'):
        gen_sauce_decor()


if __name__ == '__main__':
    main()

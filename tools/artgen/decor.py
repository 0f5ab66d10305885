"""Sauces drizzled over the rolls and the topping decorations: sprinkles, candies, fruit, straws."""
import math
import random
from lib import *
import fruits as F

SAUCES = [('#7A4528', '#5A2F18'), ('#F2506E', '#C8284A'), ('#EAA443', '#C47A1E')]


def sauce_doc(i):
    top, bottom = SAUCES[i]
    d = Doc(300, 200)
    rnd = random.Random(40 + i)
    # two zigzag passes of the bottle that cross into a lattice, drips under the lower one
    upper = [(24 + k * 36, (52 if k % 2 else 96) + rnd.uniform(-5, 5)) for k in range(8)]
    lower = [(40 + k * 36, (150 if k % 2 else 104) + rnd.uniform(-5, 5)) for k in range(7)]
    fill = d.vgrad(lighter(top, .12), bottom)

    def strand(pts, drips_at):
        ln = smooth_open(pts, .9)
        dr = ''
        for k in drips_at:
            x, y = pts[k]
            L = rnd.uniform(22, 32)
            dr += 'M%s %sC%s %s %s %s %s %sC%s %s %s %s %s %sZ' % (
                f(x - 6), f(y), f(x - 6), f(y + L * .6), f(x - 8), f(y + L), f(x), f(y + L), f(x + 8), f(y + L), f(x + 6), f(y + L * .6), f(x + 6), f(y))
        out = path(dr, fill=fill, sw=6) if dr else ''
        out += path(ln, sw=22) + path(ln, sw=12, stroke=top)
        if dr:
            out += path(dr, fill=top)
            out += ''.join(circle(pts[k][0] - 2, pts[k][1] + 16, 2.2, fill=WHITE, opacity=.55) for k in drips_at)
        out += path(ln, sw=3.5, stroke=WHITE, opacity=.5, transform='translate(-2 -3)')
        return out
    d.add(strand(lower, (1, 3, 5)))
    d.add(strand(upper, ()))
    return d


RAINBOW = ['#FF6B81', '#FFA94D', '#FFE066', '#8CE99A', '#74C0FC', '#B197FC', '#FFFFFF']


def sprinkles_doc(i):
    d = Doc(120, 90)
    rnd = random.Random(60 + i)
    items = []
    tries = 0
    while len(items) < (16 if i in (0, 4, 5) else 12) and tries < 500:
        tries += 1
        x, y = rnd.uniform(16, 104), rnd.uniform(14, 76)
        if (x - 60) ** 2 / 44 ** 2 + (y - 45) ** 2 / 31 ** 2 > 1:
            continue
        if any((x - a) ** 2 + (y - b) ** 2 < (13 if i in (0, 4, 5) else 15) ** 2 for a, b in items):
            continue
        items.append((x, y))
    for k, (x, y) in enumerate(items):
        rot = rnd.uniform(0, 180)
        kind = i if i != 5 else k % 3
        if kind in (0, 4):
            c = rnd.choice(RAINBOW) if kind == 0 else rnd.choice(['#7A4528', '#5A2F18', '#9A6440'])
            d.add(g(rect(-9, -3, 18, 6, rx=3, fill=c, sw=2), rect(-6, -2, 6, 1.6, rx=.8, fill=WHITE, opacity=.6),
                    transform='translate(%s %s) rotate(%s)' % (f(x), f(y), f(rot))))
        elif kind == 1:
            c = rnd.choice(RAINBOW)
            d.add(circle(x, y, 5, fill=c, sw=2), circle(x - 1.6, y - 1.6, 1.4, fill=WHITE, opacity=.8))
        elif kind == 2:
            c = rnd.choice(['#FFE066', '#FFFFFF', '#FF9EC4', '#8FD3FF'])
            d.add(path(rounded_star(x, y, 8, 4), fill=c, sw=2, transform='rotate(%s %s %s)' % (f(rot / 4), f(x), f(y))))
        elif kind == 3:
            c = rnd.choice(['#FF6B81', '#FF9EC4', '#FFFFFF', '#C9B3FF'])
            d.add(path(heart(x, y, 15), fill=c, sw=2, transform='rotate(%s %s %s)' % (f(rot / 6 - 15), f(x), f(y))))
    return d


def wrapped(d, sw):
    c = '#FF6B9A'
    out = ''
    for side in (-1, 1):
        p = 'M%s 50L%s 32L%s 42L%s 50L%s 58L%s 68Z' % (50 + side * 20, 50 + side * 44, 50 + side * 38, 50 + side * 46, 50 + side * 38, 50 + side * 44)
        out += path(p, fill=d.vgrad('#FFB3CF', '#FF7AA8'), sw=sw)
    out += ellipse(50, 50, 26, 22, fill=d.vgrad(lighter(c, .2), darker(c, .15)), sw=sw)
    cl = d.clip(ellipse(50, 50, 26, 22))
    out += g(*[path('M%s 20L%s 80' % (x, x + 22), sw=6, stroke=WHITE, opacity=.75) for x in (26, 42, 58)], clip=cl)
    out += ellipse(50, 50, 26, 22, sw=sw)
    return out + highlight(40, 38, 8, 4, -25, .6)


def lollipop(d, sw):
    out = path('M50 58L50 96', sw=sw * 2.6) + path('M50 58L50 96', sw=sw * 1.4, stroke=WHITE)
    out += circle(50, 40, 32, fill=d.vgrad('#FFE066', '#FFB84A'), sw=sw)
    sp = [(50 + r * math.cos(a), 40 + r * math.sin(a)) for a, r in [(t * .25, 2 + t * 1.05) for t in range(0, 28)]]
    out += path(smooth_open(sp), sw=7, stroke='#FF6B81')
    out += path(smooth_open(sp), sw=2.5, stroke='#8FD3FF', transform='translate(3 0)', opacity=.8)
    return out + highlight(36, 26, 9, 4.5, -35, .6)


def gummy_bear(d, sw):
    c = '#7FD6A0'
    fill = d.vgrad(lighter(c, .2), darker(c, .18))
    parts = [(50, 64, 24, 26), (50, 32, 18, 18), (36, 17, 7, 7), (64, 17, 7, 7),
             (28, 54, 8, 10), (72, 54, 8, 10), (36, 88, 10, 7), (64, 88, 10, 7)]
    out = ''.join(ellipse(x, y, rx, ry, fill=PLUM, sw=sw * 2) for x, y, rx, ry in parts)
    out += ''.join(ellipse(x, y, rx, ry, fill=fill) for x, y, rx, ry in parts)
    out += circle(43, 30, 2.6, fill=PLUM) + circle(57, 30, 2.6, fill=PLUM) + ellipse(50, 37, 4, 3, fill=darker(c, .35))
    out += path('M46 41Q50 44 54 41', sw=1.8)
    out += ellipse(50, 66, 12, 14, fill=WHITE, opacity=.25)
    return out + highlight(40, 24, 6, 3.5, -30, .6) + highlight(38, 54, 5, 9, 20, .4)


def jelly_beans(d, sw):
    out = ''
    for cx, cy, rot, c in ((38, 58, -30, '#FF8A5C'), (62, 42, 20, '#C9B3FF')):
        bean = 'M-22 -4C-22 -16 -6 -16 0 -10C6 -4 22 -16 22 0C22 14 6 14 0 12C-8 10 -22 14 -22 -4Z'
        out += g(path(bean, fill=d.vgrad(lighter(c, .25), darker(c, .15)), sw=sw), ellipse(-10, -8, 7, 2.6, fill=WHITE, opacity=.6),
                 transform='translate(%s %s) rotate(%s) scale(1.3)' % (cx, cy, rot))
    return out


def heart_candy(d, sw):
    c = '#FF5C8A'
    out = path(heart(50, 52, 84), fill=d.vgrad(lighter(c, .25), darker(c, .15)), sw=sw)
    out += path(heart(50, 50, 58), fill=lighter(c, .35), opacity=.55)
    return out + highlight(34, 34, 9, 5, -40, .6)


def marshmallow(d, sw):
    out = ''
    for cx, cy, c in ((38, 56, '#FFFFFF'), (62, 48, '#FFC2DA')):
        out += path('M%s %sL%s %sA18 8 0 0 0 %s %sL%s %sA18 8 0 0 0 %s %sZ' % (cx - 18, cy - 14, cx - 18, cy + 14, cx + 18, cy + 14, cx + 18, cy - 14, cx - 18, cy - 14),
                    fill=d.vgrad(c, darker(c, .1)), sw=sw)
        out += ellipse(cx, cy - 14, 18, 8, fill=lighter(c, .5), sw=sw)
        out += ellipse(cx - 6, cy - 16, 6, 2, fill=WHITE, opacity=.8)
    return out


CANDIES = [wrapped, lollipop, gummy_bear, jelly_beans, heart_candy, marshmallow]
FRUITS = [F.strawberry, F.cherries, F.kiwi_slice, F.orange_wheel, F.blueberries, F.mint_leaf]


def icon_doc(fn, size, sw_px=3.6, frac=.9):
    d = Doc(size, size)
    s = size * frac
    d.add(g(fn(d, sw_px * 100 / s), transform=place(size / 2, size / 2, s)))
    return d


STRAW_C = [('#FF6B81', None), ('#74C0FC', None), ('#FFFFFF', '#FF6B81'), ('#4CC97A', '#FFFFFF'), ('#FF6B9A', '#FFFFFF'), ('#FFE066', '#B197FC')]


def tube(d, p, c, c2, width=24):
    out = path(p, sw=width + 10) + path(p, sw=width, stroke=c)
    if c2:
        out += path(p, sw=width, stroke=c2, stroke_dasharray='12 14', stroke_linecap='butt')
    out += path(p, sw=4, stroke=WHITE, opacity=.55, transform='translate(-5 0)')
    return out


def straw_doc(i):
    d = Doc(80, 420)
    c, c2 = STRAW_C[i]
    if i == 0:
        d.add(tube(d, 'M40 398L40 24', c, None))
    elif i == 1:
        d.add(tube(d, 'M46 398L46 124Q46 100 34 86L24 74L24 24', c, None))
        for y in range(100, 126, 7):
            d.add(path('M34 %sL58 %s' % (y, y - 4), sw=2.2, stroke=darker(c, .35)))
    elif i == 2:
        p = 'M40 398L40 24'
        d.add(path(p, sw=32), path(p, sw=22, stroke=c))
        cl = d.clip(rect(29, 20, 22, 380))
        d.add(g(*[path('M20 %sL60 %s' % (y + 18, y), sw=8, stroke=c2) for y in range(0, 440, 24)], clip=cl))
        d.add(path(p, sw=4, stroke=WHITE, opacity=.55, transform='translate(-5 0)'))
    elif i == 3:
        pts = [(40, 398), (40, 250)]
        for k in range(3):
            yb = 250 - k * 56
            pts += [(64, yb - 10), (62, yb - 34), (40, yb - 40), (18, yb - 30), (20, yb - 10), (40, yb - 28)]
        pts += [(40, 60), (40, 24)]
        p = smooth_open(pts, .9)
        d.add(tube(d, p, c, c2, 16))
    elif i == 4:
        d.add(tube(d, 'M40 398L40 110', c, c2))
        hp = 'M40 110C40 84 18 86 18 62C18 40 37 38 40 56C43 38 62 40 62 62C62 86 40 84 40 110'
        d.add(path(hp, sw=24), path(hp, sw=14, stroke=c), path(hp, sw=14, stroke=c2, stroke_dasharray='10 12', stroke_linecap='butt'))
        d.add(path('M24 56Q26 46 32 46', sw=3, stroke=WHITE, opacity=.7))
    elif i == 5:
        d.add(tube(d, 'M40 398L40 70', c, c2))
        d.add(path(rounded_star(40, 46, 36, 17), fill=d.vgrad('#FFF3A8', '#FFC83A'), sw=5))
        d.add(circle(32, 44, 3, fill=PLUM), circle(48, 44, 3, fill=PLUM), path('M35 53Q40 57 45 53', sw=2.4))
        d.add(highlight(28, 32, 6, 3, -35, .6))
    return d

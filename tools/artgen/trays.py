"""Ice trays (360x200), the water lying in their cavities, and one ice cube of each shape."""
from lib import *

SW = 6.0
COLS = (72, 144, 216, 288)
ROWS = (68, 136)
TRAY_COLORS = (SKY, PINK, MINT)


def cavity(shape, cx, cy, s):
    if shape == 0:
        return 'M%s %sh%sa%s %s 0 0 1 %s %sv%sa%s %s 0 0 1 -%s %sh-%sa%s %s 0 0 1 -%s -%sv-%sa%s %s 0 0 1 %s -%sZ' % (
            f(cx - s / 2 + 12), f(cy - s / 2), f(s - 24), 12, 12, 12, 12, f(s - 24), 12, 12, 12, 12, f(s - 24), 12, 12, 12, 12, f(s - 24), 12, 12, 12, 12)
    if shape == 1:
        return heart(cx, cy + 2, s * 1.05)
    return rounded_star(cx, cy + 3, s * .6, s * .34)


def tray_doc(shape):
    c = TRAY_COLORS[shape]
    d = Doc(360, 200)
    d.add(ellipse(180, 188, 160, 9, fill=PLUM, opacity=.15))
    d.add(rect(10, 22, 340, 162, rx=36, fill=d.vgrad(lighter(c, .25), darker(c, .16)), sw=SW))
    d.add(rect(24, 32, 312, 140, rx=28, fill=d.vgrad(lighter(c, .1), lighter(c, .35)), sw=SW * .5, stroke=darker(c, .3)))
    for cy in ROWS:
        for cx in COLS:
            p = cavity(shape, cx, cy, 54)
            d.add(path(p, fill=d.vgrad(darker(c, .28), darker(c, .08)), sw=SW * .7))
            cl = d.clip(path(p))
            d.add(g(path(p, sw=10, stroke=darker(c, .4), opacity=.35, transform='translate(0 -4)'), clip=cl))
    d.add(path('M50 30L170 30', sw=5, stroke=WHITE, opacity=.55))
    return d


def water_doc(shape):
    d = Doc(360, 200)
    for cy in ROWS:
        for cx in COLS:
            p = cavity(shape, cx, cy + 2, 46)
            d.add(path(p, fill=d.vgrad('#BDE7FF', '#6CC2F5'), opacity=.92, sw=2.5, stroke='#4A9CD8'))
            d.add(ellipse(cx - 8, cy - 6, 9, 3.5, fill=WHITE, opacity=.6, transform='rotate(-15 %s %s)' % (cx - 8, cy - 6)))
    return d


def ice_doc(shape):
    d = Doc(80, 80)
    p = cavity(shape, 40, 39, 62)
    d.add(path(p, fill=d.vgrad('#FFFFFF', '#BFE6FF'), sw=3.5))
    inner = cavity(shape, 40, 37, 40)
    d.add(path(inner, fill=d.vgrad('#E8F7FF', '#FFFFFF'), opacity=.85))
    d.add(ellipse(28, 24, 8, 4, fill=WHITE, opacity=.9, transform='rotate(-30 28 24)'))
    d.add(path('M52 50L56 46', sw=3, stroke=WHITE, opacity=.9))
    return d

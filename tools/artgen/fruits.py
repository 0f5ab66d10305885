"""Hand-drawn fruit and candy pictures. Each function draws into a 100x100 local box
(centre 50,50) and returns SVG elements; `sw` is the outline width in local units."""
import math
from lib import *

GREEN, GREEN_D = '#7ED957', '#3E9B3A'
LEAF = '#6CCB4F'


def leaf_shape(d, x, y, length, width, rot, sw, color=LEAF, vein=True):
    """A pointed oval leaf from (x, y) pointing along rot degrees."""
    L, W = length, width
    p = 'M0 0C%s %s %s %s %s 0C%s %s %s %s 0 0Z' % (f(L * .25), f(-W), f(L * .75), f(-W), f(L), f(L * .75), f(W), f(L * .25), f(W))
    out = path(p, fill=d.vgrad(lighter(color, .15), darker(color, .18)), sw=sw)
    if vein:
        out += path('M%s 0L%s 0' % (f(L * .12), f(L * .8)), sw=sw * .5, stroke=darker(color, .35), opacity=.7)
    return g(out, transform='translate(%s %s) rotate(%s)' % (f(x), f(y), f(rot)))


def calyx(d, cx, cy, r, sw, n=5, color=LEAF):
    """Star of green sepals with a stem, as on top of a strawberry."""
    pts = star_pts(cx, cy, r, r * .42, n, rot=-90 + 180 / n)
    body = path(smooth_closed(pts, .5), fill=d.vgrad(lighter(color, .1), darker(color, .2)), sw=sw)
    stem = path('M%s %sC%s %s %s %s %s %s' % (f(cx), f(cy), f(cx), f(cy - r * .6), f(cx + r * .2), f(cy - r * .9), f(cx + r * .35), f(cy - r * 1.05)),
                sw=sw * 2.2) + path('M%s %sC%s %s %s %s %s %s' % (f(cx), f(cy), f(cx), f(cy - r * .6), f(cx + r * .2), f(cy - r * .9), f(cx + r * .35), f(cy - r * 1.05)),
                                    sw=sw * 1.0, stroke=darker(color, .1))
    return stem + body


STRAW_BODY = 'M50 30C68 22 92 30 88 52C84 72 62 90 50 93C38 90 16 72 12 52C8 30 32 22 50 30Z'


def seeds(d, pts, sw, color='#FFE58A'):
    out = ''
    for x, y in pts:
        out += ellipse(x, y, 1.7, 2.6, fill=color, sw=sw * .35, stroke=darker('#D9304A', .35))
    return out


STRAW_SEEDS = [(30, 44), (50, 42), (70, 44), (22, 57), (40, 55), (60, 55), (78, 57), (31, 68), (50, 67), (69, 68), (41, 79), (59, 79), (50, 87)]


def strawberry(d, sw=3.5):
    body = path(STRAW_BODY, fill=d.vgrad('#FF6378', '#D42A48'), sw=sw)
    hl = highlight(30, 48, 9, 5, -40)
    return body + seeds(d, STRAW_SEEDS, sw) + hl + calyx(d, 50, 31, 17, sw)


def strawberry_half(d, sw=3.5):
    body = path(STRAW_BODY, fill=d.vgrad('#FF5C72', '#D42A48'), sw=sw)
    flesh = path('M50 38C64 32 81 38 79 53C76 69 60 82 50 85C40 82 24 69 21 53C19 38 36 32 50 38Z',
                 fill=d.vgrad('#FFE1E6', '#FF9FB2'))
    core = path('M50 42C57 48 58 62 50 76C42 62 43 48 50 42Z', fill='#FFF3F4', opacity=.9)
    veins = ''.join(path('M50 %sC%s %s %s %s %s %s' % (f(46 + i * 6), f(50 + s * 8), f(48 + i * 6), f(50 + s * 16), f(52 + i * 6), f(50 + s * 22), f(50 + i * 7)),
                         sw=sw * .35, stroke='#FF8FA3') for i in range(4) for s in (-1, 1))
    sd = ''.join(ellipse(x, y, 1.3, 2, fill='#FFE58A') for x, y in
                 [(25, 48), (75, 48), (29, 64), (71, 64), (38, 77), (62, 77), (50, 86)])
    return body + flesh + veins + core + sd + highlight(28, 46, 7, 4, -40, .4) + calyx(d, 50, 31, 15, sw)


def orange_whole(d, sw=3.5):
    body = circle(50, 55, 37, fill=d.vgrad('#FFB340', '#F07C10'), sw=sw)
    dots = ''.join(circle(50 + 26 * math.cos(a) * r, 55 + 26 * math.sin(a) * r, 1.1, fill='#E06E0A', opacity=.55)
                   for r in (.45, .85) for a in [i * .9 + r for i in range(7)])
    top = ellipse(50, 20, 4, 2.5, fill='#8A5A2B')
    lf = leaf_shape(d, 52, 20, 26, 9, -25, sw * .8)
    return body + dots + highlight(34, 40, 11, 6, -35) + top + lf


def orange_segment(d, sw=3.5):
    outer = 'M10 66C14 30 50 16 78 28C92 34 94 50 86 60C70 74 34 80 10 66Z'
    body = path(outer, fill=d.vgrad('#FFB84A', '#F58A1C'), sw=sw)
    veins = ''.join(path(p, sw=sw * .45, stroke='#FFE0A8', opacity=.95) for p in
                    ['M16 62C32 46 56 36 82 36', 'M22 66C40 56 62 50 86 52', 'M30 70C46 62 64 62 80 62'])
    pith = path('M14 64C34 74 66 70 84 58', sw=sw * .7, stroke='#FFF1D6', opacity=.9)
    cells = ''.join(ellipse(x, y, 3, 1.5, fill='#FFD27F', opacity=.8, transform='rotate(-20 %s %s)' % (x, y))
                    for x, y in [(34, 46), (52, 40), (66, 38), (44, 56), (62, 50), (74, 48), (56, 62)])
    return body + cells + veins + pith + highlight(36, 36, 12, 5, -25, .45)


def banana_slice(d, sw=3.5, rot=0):
    rim = circle(50, 50, 38, fill=d.vgrad('#FFE68A', '#F2C94C'), sw=sw)
    flesh = circle(50, 50, 31, fill=d.vgrad('#FFF8DC', '#FCE9A8'))
    ring = circle(50, 50, 17, sw=sw * .35, stroke='#EBD38A', opacity=.8)
    dots = ''.join(ellipse(50 + 7 * math.cos(math.radians(a + rot)), 50 + 7 * math.sin(math.radians(a + rot)), 2.2, 3.2,
                           fill='#8A6236', transform='rotate(%s %s %s)' % (f(a + rot + 90), f(50 + 7 * math.cos(math.radians(a + rot))), f(50 + 7 * math.sin(math.radians(a + rot)))))
                   for a in (-90, 30, 150))
    return rim + flesh + ring + dots + circle(50, 50, 2, fill='#B08654') + highlight(34, 32, 10, 5, -35, .5)


def banana_whole(d, sw=3.5):
    body = 'M14 40C20 70 50 86 80 70C88 66 92 58 90 52C78 64 50 66 30 40C26 34 16 32 14 40Z'
    out = path(body, fill=d.vgrad('#FFE45C', '#F2B82A'), sw=sw)
    out += path('M22 44C36 62 58 70 84 62', sw=sw * .5, stroke='#E0A52A', opacity=.8)
    out += path('M90 52L95 47', sw=sw * 2.2) + path('M90 52L95 47', sw=sw * 1.0, stroke='#7A5A30')
    out += circle(15, 39, 3, fill='#6B4A2A')
    out += stripe_highlight('M28 46C38 58 52 63 64 64', sw * 1.4, .5)
    return out


def watermelon_wedge(d, sw=3.5):
    outer = 'M50 8C54 8 88 62 90 68C92 76 72 88 50 88C28 88 8 76 10 68C12 62 46 8 50 8Z'
    rind = path(outer, fill=d.vgrad('#6FD36A', '#2F9A4A'), sw=sw)
    white = path('M50 14C53 14 82 62 83 66C84 72 68 80 50 80C32 80 16 72 17 66C18 62 47 14 50 14Z', fill='#F2FFE8')
    flesh = path('M50 17C53 17 79 60 80 64C80 69 66 75 50 75C34 75 20 69 20 64C21 60 47 17 50 17Z',
                 fill=d.vgrad('#FF7A8A', '#F2405A'))
    sd = ''.join(path('M%s %sc1.6 2 1.6 5 0 6c-1.6 -1 -1.6 -4 0 -6Z' % (x, y), fill='#3A1B30') for x, y in
                 [(50, 34), (40, 50), (60, 50), (32, 62), (50, 60), (68, 62)])
    return rind + white + flesh + sd + highlight(42, 34, 4, 10, 30, .45)


def kiwi_slice(d, sw=3.5):
    skin = circle(50, 50, 39, fill=d.vgrad('#A57A48', '#7A5430'), sw=sw)
    flesh = circle(50, 50, 34, fill=d.rgrad([(0, '#D6F08A'), (.45, '#A6DC4E'), (1, '#6FB628')]))
    rays = ''.join(path('M%s %sL%s %s' % (f(50 + 12 * math.cos(a)), f(50 + 12 * math.sin(a)), f(50 + 30 * math.cos(a)), f(50 + 30 * math.sin(a))),
                        sw=sw * .35, stroke='#C9EC7A', opacity=.8) for a in [i * math.pi / 8 for i in range(16)])
    core = ellipse(50, 50, 11, 8, fill=d.vgrad('#FFFDEB', '#F1F4C8'))
    sd = ''.join(ellipse(50 + 16 * math.cos(a), 50 + 14 * math.sin(a), 1.4, 2.8, fill='#2B1A24',
                         transform='rotate(%s %s %s)' % (f(math.degrees(a) + 90), f(50 + 16 * math.cos(a)), f(50 + 14 * math.sin(a)))) for a in [i * math.pi / 7 for i in range(14)])
    return skin + flesh + rays + core + sd + highlight(32, 30, 10, 5, -40, .45)


def berry_ball(d, cx, cy, r, top, bottom, sw, hl=True):
    out = circle(cx, cy, r, fill=d.vgrad(top, bottom), sw=sw)
    if hl:
        out += highlight(cx - r * .38, cy - r * .38, r * .32, r * .18, -40, .5)
    return out


def blueberry(d, sw=3.5, cx=50, cy=52, r=36):
    out = berry_ball(d, cx, cy, r, '#7088F0', '#3C45B0', sw)
    out += circle(cx, cy, r, fill=d.rgrad([(0, '#C9D4FF', .35), (1, '#C9D4FF', 0)], cx=.35, cy=.3, r=.6))
    k = r / 36
    crown = path(smooth_closed(star_pts(cx, cy - r * .62, 10 * k, 5 * k, 5), .4), fill='#2E2F7A', sw=sw * .45, stroke='#2A1835')
    crown += circle(cx, cy - r * .62, 3 * k, fill='#5B5FB8')
    return out + crown


def blueberries(d, sw=3.5):
    return blueberry(d, sw, 32, 62, 24) + blueberry(d, sw, 68, 64, 24) + blueberry(d, sw, 50, 36, 25)


def cherry(d, sw=3.5, cx=50, cy=62, r=28, stem_to=(62, 10), leaf=True):
    sx, sy = stem_to
    st = 'M%s %sC%s %s %s %s %s %s' % (f(cx), f(cy - r * .7), f(cx - 2), f(cy - r * 1.5), f(sx - 8), f(sy + 14), f(sx), f(sy))
    out = path(st, sw=sw * 2.1) + path(st, sw=sw * .9, stroke='#8A6A2A')
    out += berry_ball(d, cx, cy, r, '#FF4A5E', '#B8102E', sw, hl=False)
    out += path('M%s %sC%s %s %s %s %s %s' % (f(cx - 4), f(cy - r * .85), f(cx - 2), f(cy - r * .7), f(cx + 2), f(cy - r * .7), f(cx + 4), f(cy - r * .85)), sw=sw * .5, stroke='#8A0F25')
    out += highlight(cx - r * .4, cy - r * .3, r * .3, r * .17, -40, .55)
    out += circle(cx + r * .35, cy + r * .4, r * .07, fill=WHITE, opacity=.35)
    if leaf:
        out += leaf_shape(d, sx, sy, 26, 9, -10, sw * .8)
    return out


def cherries(d, sw=3.5):
    out = ''
    for cx, cy in ((30, 68), (70, 66)):
        st = 'M%s %sC%s %s %s %s 56 12' % (f(cx), f(cy - 18), f(cx + (4 if cx < 50 else -2)), f(cy - 36), f(50), f(22))
        out += path(st, sw=sw * 2.1) + path(st, sw=sw * .9, stroke='#8A6A2A')
    for cx, cy in ((30, 68), (70, 66)):
        out += berry_ball(d, cx, cy, 22, '#FF4A5E', '#B8102E', sw, hl=False)
        out += highlight(cx - 9, cy - 7, 6, 3.5, -40, .55)
    out += leaf_shape(d, 56, 12, 28, 9, -15, sw * .8)
    return out


def gumball(d, color, sw=3.5, cx=50, cy=50, r=38):
    out = circle(cx, cy, r, fill=d.rgrad([(0, lighter(color, .45)), (.55, color), (1, darker(color, .2))], cx=.38, cy=.32, r=.75), sw=sw)
    out += highlight(cx - r * .35, cy - r * .38, r * .34, r * .2, -40, .6)
    out += circle(cx + r * .45, cy + r * .35, r * .08, fill=WHITE, opacity=.45)
    return out


def mango_cube(d, sw=3.5, cx=50, cy=52, s=30):
    h = s * .55
    top = poly([(cx, cy - h - s * .45), (cx + s, cy - s * .45), (cx, cy - s * .45 + h), (cx - s, cy - s * .45)])
    left = poly([(cx - s, cy - s * .45), (cx, cy - s * .45 + h), (cx, cy + s * .9 + h * .2), (cx - s, cy + s * .9 - h * .8)])
    right = poly([(cx + s, cy - s * .45), (cx, cy - s * .45 + h), (cx, cy + s * .9 + h * .2), (cx + s, cy + s * .9 - h * .8)])
    out = path(left, fill=d.vgrad('#FFB52E', '#F08A14'), sw=sw)
    out += path(right, fill=d.vgrad('#F59A1E', '#DE760C'), sw=sw)
    out += path(top, fill=d.vgrad('#FFE08A', '#FFC247'), sw=sw)
    out += highlight(cx - s * .35, cy - s * .55, s * .28, s * .12, -25, .5)
    out += ''.join(path('M%s %sL%s %s' % (f(cx - s * .85 + i * s * .28), f(cy - s * .15 + i * s * .1), f(cx - s * .85 + i * s * .28), f(cy + s * .5 + i * s * .1)),
                        sw=sw * .3, stroke='#FFD27A', opacity=.7) for i in range(3))
    return out


def mango_whole(d, sw=3.5):
    # a tilted kidney bean: green shoulder, yellow middle, red-orange blush
    body = smooth_closed([(14, 74), (12, 54), (22, 34), (40, 20), (60, 14), (78, 18), (88, 30), (86, 44), (74, 52), (62, 64), (50, 80), (32, 90)])
    out = path(body, fill=d.lgrad([(0, '#9ED84A'), (.3, '#FFD23C'), (.7, '#FF9A2A'), (1, '#F0503A')], 1, 0, 0, 1), sw=sw)
    out += path('M24 70C28 52 44 36 66 26', sw=sw * .5, stroke='#FFF1A8', opacity=.5)
    out += ellipse(80, 18, 3.2, 2.2, fill='#6B4A2A', sw=sw * .4)
    out += leaf_shape(d, 80, 18, 28, 9, -20, sw * .8)
    return out + highlight(34, 40, 9, 5, -50, .5)


def puff(d, color, sw=3.5, cx=50, cy=52, r=36):
    k = r / 36
    pts = []
    lobes = [(-20, -10, 15), (-6, -20, 16), (12, -18, 15), (24, -4, 14), (18, 14, 15), (0, 20, 15), (-18, 14, 14), (-26, 2, 12), (0, 0, 20)]
    d_ = ''
    out = ''
    base = g(*[circle(cx + x * k, cy + y * k, rr * k, fill=PLUM, sw=sw * 2, stroke=PLUM) for x, y, rr in lobes])
    fill = d.vgrad(lighter(color, .25), darker(color, .12))
    top = g(*[circle(cx + x * k, cy + y * k, rr * k, fill=fill) for x, y, rr in lobes])
    swirls = path('M%s %sc6 -7 15 -5 15 2' % (f(cx - 18 * k), f(cy - 2 * k)), sw=sw * .5, stroke=WHITE, opacity=.7)
    swirls += path('M%s %sc5 -6 13 -4 13 2' % (f(cx + 2 * k), f(cy + 12 * k)), sw=sw * .5, stroke=WHITE, opacity=.55)
    swirls += path('M%s %sc4 -5 11 -3 11 2' % (f(cx + 6 * k), f(cy - 10 * k)), sw=sw * .5, stroke=WHITE, opacity=.55)
    return base + top + swirls + highlight(cx - 16 * k, cy - 14 * k, 8 * k, 5 * k, -30, .6)


def cottoncandy_stick(d, sw=3.5):
    stick = path('M50 92L50 58', sw=sw * 2.6) + path('M50 92L50 58', sw=sw * 1.4, stroke='#FFF1D6')
    cone = path('M38 74L62 74L54 94L46 94Z', fill=d.vgrad('#FFFFFF', '#E6E0F5'), sw=sw)
    cone += path('M42 80L58 80M44 87L56 87', sw=sw * .5, stroke=SKY)
    cloud = puff(d, '#FFB3DA', sw, 42, 44, 30) + puff(d, '#A8D8FF', sw, 64, 40, 22)
    return stick + cloud + cone


def lemon_whole(d, sw=3.5):
    body = smooth_closed([(8, 52), (14, 42), (30, 28), (50, 24), (70, 28), (86, 42), (93, 50), (86, 60), (70, 72), (50, 76), (30, 72), (14, 62)], .9)
    out = path(body, fill=d.vgrad('#FFF27A', '#F5C926'), sw=sw)
    dots = ''.join(circle(x, y, 1.0, fill='#E8B820', opacity=.6) for x, y in [(36, 44), (52, 40), (66, 46), (44, 58), (60, 60), (74, 54), (28, 56)])
    leaf = leaf_shape(d, 70, 28, 24, 8, -40, sw * .8)
    return out + dots + highlight(34, 38, 12, 5, -20, .5) + leaf


def lemon_wedge(d, sw=3.5):
    outer = 'M8 42C8 70 28 86 50 86C72 86 92 70 92 42Z'
    peel = path(outer, fill=d.vgrad('#FFEF6A', '#F2C21E'), sw=sw)
    pith = path('M15 46C16 66 32 78 50 78C68 78 84 66 85 46Z', fill='#FFFBE6')
    flesh = path('M19 46C21 63 34 74 50 74C66 74 79 63 81 46Z', fill=d.vgrad('#FFF69C', '#FFE14A'))
    spokes = ''.join(path('M50 46L%s %s' % (f(50 + 31 * math.cos(a)), f(46 + 28 * math.sin(a))), sw=sw * .55, stroke='#FFFBE6') for a in [math.pi * i / 5 for i in range(1, 5)])
    top = path('M8 42L92 42', sw=sw) + path('M12 44L88 44', sw=sw * .5, stroke='#FFFBE6', opacity=.8)
    nubs = path('M8 42C4 40 4 36 8 34', sw=sw) + path('M92 42C96 40 96 36 92 34', sw=sw)
    seed = ellipse(40, 56, 2, 3.6, fill='#FFFBE6', sw=sw * .3, stroke='#E8C23A', transform='rotate(30 40 56)')
    return peel + pith + flesh + spokes + seed + top + highlight(26, 54, 4, 8, 30, .45)


def pineapple_chunk(d, sw=3.5):
    # a quarter of a pineapple ring: annular sector
    R, r = 42, 14
    cx, cy = 20, 84
    a0, a1 = -90, 0
    P = lambda rad, a: (cx + rad * math.cos(math.radians(a)), cy + rad * math.sin(math.radians(a)))
    o0, o1, i1, i0 = P(R + 18, a0), P(R + 18, a1), P(r, a1), P(r, a0)
    dd = 'M%s %sA%s %s 0 0 1 %s %sL%s %sA%s %s 0 0 0 %s %sZ' % (f(o0[0]), f(o0[1]), f(R + 18), f(R + 18), f(o1[0]), f(o1[1]), f(i1[0]), f(i1[1]), f(r), f(r), f(i0[0]), f(i0[1]))
    out = path(dd, fill=d.vgrad('#FFE36A', '#F5B82A'), sw=sw)
    out += ''.join(path('M%s %sL%s %s' % (f(P(r + 6, a)[0]), f(P(r + 6, a)[1]), f(P(R + 13, a)[0]), f(P(R + 13, a)[1])), sw=sw * .45, stroke='#F2A91E', opacity=.7)
                   for a in (-78, -62, -46, -30, -14))
    rim = 'M%s %sA%s %s 0 0 1 %s %s' % (f(P(R + 14, a0 + 2)[0]), f(P(R + 14, a0 + 2)[1]), f(R + 14), f(R + 14), f(P(R + 14, a1 - 2)[0]), f(P(R + 14, a1 - 2)[1]))
    out += path(rim, sw=sw * .6, stroke='#FFF4B8', opacity=.9)
    core = 'M%s %sA%s %s 0 0 1 %s %s' % (f(P(r + 3, a0 + 5)[0]), f(P(r + 3, a0 + 5)[1]), f(r + 3), f(r + 3), f(P(r + 3, a1 - 5)[0]), f(P(r + 3, a1 - 5)[1]))
    out += path(core, sw=sw * .9, stroke='#FFF4B8')
    return g(out, transform='translate(8 -4)') + highlight(44, 40, 10, 4, 35, .5)


def pineapple_whole(d, sw=3.5):
    crown = ''
    for rot, L in ((-40, 30), (40, 30), (-15, 38), (15, 38), (0, 42)):
        crown += g(path('M0 0C-7 -10 -5 -%s 0 -%sC5 -%s 7 -10 0 0Z' % (L * .6, L, L * .6), fill=d.vgrad('#8EE06A', '#3E9B3A'), sw=sw * .8),
                   transform='translate(50 38) rotate(%s)' % rot)
    body = path('M50 34C70 34 80 50 80 64C80 82 68 94 50 94C32 94 20 82 20 64C20 50 30 34 50 34Z', fill=d.vgrad('#FFD84A', '#E89A1E'), sw=sw)
    clipid = d.clip(path('M50 34C70 34 80 50 80 64C80 82 68 94 50 94C32 94 20 82 20 64C20 50 30 34 50 34Z'))
    grid = ''.join(path('M%s 30L%s 100' % (f(x), f(x + 40)), sw=sw * .45, stroke='#B8741A', opacity=.6) for x in range(-10, 90, 12))
    grid += ''.join(path('M%s 30L%s 100' % (f(x), f(x - 40)), sw=sw * .45, stroke='#B8741A', opacity=.6) for x in range(10, 120, 12))
    return crown + body + g(grid, clip=clipid) + highlight(36, 52, 6, 10, 20, .45)


def grape(d, sw=3.5, cx=50, cy=54, r=34, color=('#B57BE8', '#6A2FA8'), stem=True):
    out = ''
    if stem:
        st = 'M%s %sC%s %s %s %s %s %s' % (f(cx), f(cy - r * .9), f(cx), f(cy - r * 1.1), f(cx + 4), f(cy - r * 1.25), f(cx + 8), f(cy - r * 1.3))
        out += path(st, sw=sw * 2) + path(st, sw=sw * .8, stroke='#9A7A3A')
    out += ellipse(cx, cy, r * .86, r, fill=d.vgrad(*color), sw=sw)
    out += ellipse(cx, cy, r * .86, r, fill=d.rgrad([(0, WHITE, .25), (1, WHITE, 0)], cx=.35, cy=.3, r=.6))
    out += highlight(cx - r * .32, cy - r * .4, r * .26, r * .15, -50, .55)
    return out


def grape_bunch(d, sw=3.5):
    out = path('M50 22C50 14 54 8 60 6', sw=sw * 2) + path('M50 22C50 14 54 8 60 6', sw=sw * .8, stroke='#9A7A3A')
    out += leaf_shape(d, 52, 16, 30, 10, -160, sw * .8)
    for cx, cy in ((30, 34), (50, 32), (70, 34), (40, 52), (60, 52), (50, 72), (24, 50), (76, 50)):
        if (cx, cy) in ((24, 50), (76, 50)):
            continue
        out += grape(d, sw, cx, cy, 12.5, stem=False)
    return out


def raspberry(d, sw=3.5, cx=50, cy=56, s=1.0):
    cells = [(0, -20), (-12, -16), (12, -16), (-20, -4), (-7, -6), (7, -6), (20, -4),
             (-16, 8), (-4, 6), (9, 6), (18, 9), (-10, 19), (3, 18), (13, 20), (-2, 29)]
    k = s
    back = g(*[circle(cx + x * k, cy + y * k, 9.5 * k, fill=PLUM, sw=sw * 2) for x, y in cells])
    fill = d.vgrad('#FF5C8A', '#C91E55')
    front = g(*[circle(cx + x * k, cy + y * k, 9.5 * k, fill=fill, sw=sw * .4, stroke='#9A1444') for x, y in cells])
    shines = ''.join(circle(cx + x * k - 3 * k, cy + y * k - 3 * k, 2.2 * k, fill=WHITE, opacity=.55) for x, y in cells)
    top = calyx(d, cx, cy - 27 * k, 11 * k, sw * .9)
    return back + front + shines + top


def mint_leaf(d, sw=3.5):
    out = path('M50 92L50 70', sw=sw * 2.2) + path('M50 92L50 70', sw=sw, stroke='#4FAF4A')
    for rot, x, y, L, W in ((-120, 48, 72, 44, 16), (-60, 52, 72, 44, 16), (-90, 50, 66, 56, 19)):
        lf = 'M0 0C%s %s %s %s %s 0C%s %s %s %s 0 0Z' % (f(L * .25), f(-W), f(L * .75), f(-W), f(L), f(L * .75), f(W), f(L * .25), f(W))
        vein = ''.join(path('M%s 0L%s %s' % (f(L * t), f(L * t + 7), f(s * W * .55)), sw=sw * .4, stroke='#3E8F3A', opacity=.7) for t in (.25, .45, .65) for s in (-1, 1))
        out += g(path(lf, fill=d.vgrad('#8FE67A', '#3FA845'), sw=sw), path('M4 0L%s 0' % f(L * .85), sw=sw * .5, stroke='#3E8F3A'), vein,
                 transform='translate(%s %s) rotate(%s)' % (x, y, rot))
    return out + highlight(44, 30, 4, 8, 10, .4)


def orange_wheel(d, sw=3.5, color=('#FFB340', '#F07C10'), flesh=('#FFC46A', '#FFA63A')):
    out = circle(50, 50, 40, fill=d.vgrad(*color), sw=sw)
    out += circle(50, 50, 34, fill='#FFF6E6')
    out += circle(50, 50, 31, fill=d.vgrad(*flesh))
    out += ''.join(path('M50 50L%s %s' % (f(50 + 31 * math.cos(a)), f(50 + 31 * math.sin(a))), sw=sw * .6, stroke='#FFF6E6') for a in [2 * math.pi * i / 9 for i in range(9)])
    out += circle(50, 50, 4, fill='#FFF6E6')
    out += ''.join(ellipse(50 + 20 * math.cos(a + .35), 50 + 20 * math.sin(a + .35), 2.5, 1.2, fill=WHITE, opacity=.45,
                           transform='rotate(%s %s %s)' % (f(math.degrees(a + .35)), f(50 + 20 * math.cos(a + .35)), f(50 + 20 * math.sin(a + .35)))) for a in [2 * math.pi * i / 9 for i in range(9)])
    return out + highlight(32, 28, 12, 5, -40, .45)


def kiwi_whole(d, sw=3.5):
    out = ellipse(50, 52, 40, 32, fill=d.vgrad('#B08A58', '#7E5A34'), sw=sw)
    out += ''.join(path('M%s %sl1 -2' % (x, y), sw=sw * .35, stroke='#6A4A2A', opacity=.6) for x, y in
                   [(30, 40), (44, 34), (60, 36), (72, 44), (36, 56), (52, 50), (66, 58), (28, 66), (46, 70), (62, 72), (76, 62)])
    return out + highlight(34, 40, 12, 6, -25, .4)


def pineapple_ring(d, sw=3.5):
    out = circle(50, 50, 42, fill=d.vgrad('#D99A3A', '#A8682A'), sw=sw)
    out += circle(50, 50, 37, fill=d.vgrad('#FFE56E', '#F7BC2C'))
    out += ''.join(path('M%s %sL%s %s' % (f(50 + 16 * math.cos(a)), f(50 + 16 * math.sin(a)), f(50 + 33 * math.cos(a)), f(50 + 33 * math.sin(a))),
                        sw=sw * .4, stroke='#EFA21E', opacity=.75) for a in [i * math.pi / 9 for i in range(18)])
    out += circle(50, 50, 30, sw=sw * .4, stroke='#FFF4B8', opacity=.8)
    out += ''.join(circle(50 + 39.5 * math.cos(a), 50 + 39.5 * math.sin(a), 1.3, fill='#6A4220') for a in [i * math.pi / 8 for i in range(16)])
    out += circle(50, 50, 12, fill='#FFF0A8', sw=sw)
    out += highlight(30, 30, 10, 5, -40, .45)
    return out


def grape_pair(d, sw=3.5):
    st = 'M50 30C50 20 54 12 62 8'
    out = path(st, sw=sw * 2) + path(st, sw=sw * .8, stroke='#9A7A3A')
    out += grape(d, sw, 36, 50, 19, stem=False) + grape(d, sw, 64, 50, 19, stem=False) + grape(d, sw, 50, 74, 19, stem=False)
    return out

"""Cups (300x380): one shared glass interior (cup_mask.svg) that stays clear apart from glass
highlights; the cups differ in rim, foot, handles and ornaments. 10..13 are premium."""
import math
from lib import *

INTERIOR = 'M58 52L242 52L216 298Q213 318 194 318L106 318Q87 318 84 298Z'
OUTER = 'M44 46L256 46L229 302Q225 332 196 332L104 332Q75 332 71 302Z'
SW = 7.0


def mask_doc():
    d = Doc(300, 380)
    d.add(path(INTERIOR, fill=WHITE))
    return d


def sparkle(x, y, r, color=WHITE, sw=2.5):
    p = 'M%s %sQ%s %s %s %sQ%s %s %s %sQ%s %s %s %sQ%s %s %s %sZ' % (
        f(x), f(y - r), f(x + r * .18), f(y - r * .18), f(x + r), f(y), f(x + r * .18), f(y + r * .18), f(x), f(y + r),
        f(x - r * .18), f(y + r * .18), f(x - r), f(y), f(x - r * .18), f(y - r * .18), f(x), f(y - r))
    return path(p, fill=color, sw=sw)


def foot_path(y0=322, y1=366):
    return 'M80 %sL220 %sQ233 %s 235 %sL239 %sQ241 %s 227 %sL73 %sQ59 %s 61 %sL65 %sQ67 %s 80 %sZ' % (
        y0, y0, y0, y0 + 12, y1 - 14, y1, y1, y1, y1, y1 - 14, y0 + 12, y0, y0)


RIM = (36, 34, 228, 28)


class Cup:
    def __init__(self, accent, second=None, rim=None, foot=None, handles=0, premium=False, extra=None, rim_style='plain', foot_style='plain', back=None):
        self.accent, self.second = accent, second or lighter(accent, .55)
        self.rim, self.foot = rim or accent, foot or accent
        self.handles, self.premium, self.extra = handles, premium, extra
        self.rim_style, self.foot_style = rim_style, foot_style
        self.back = back


def handle(d, side, color):
    # side: 1 right, -1 left
    if side > 0:
        p = 'M236 92C278 88 284 138 274 176C266 206 252 226 222 232'
    else:
        p = 'M64 92C22 88 16 138 26 176C34 206 48 226 78 232'
    if color == 'rainbow':
        return path(p, sw=30) + path(p, sw=20, stroke='#FF6B81') + path(p, sw=12, stroke='#FFE066') + path(p, sw=5, stroke='#74C0FC')
    return path(p, sw=28) + path(p, sw=14, stroke=color) + path(p, sw=4, stroke=WHITE, opacity=.45,
                                                                transform='translate(%s -3)' % (-2 * side))


def pattern(d, style, clip, x0, y0, x1, y1, c1, c2):
    """Decoration inside a band (rim or foot), clipped to it."""
    out = ''
    if style == 'dots':
        for row, y in enumerate(range(int(y0) + 9, int(y1) - 3, 14)):
            for x in range(int(x0) + 10 + (7 if row % 2 else 0), int(x1), 22):
                out += circle(x, y, 4.2, fill=c2)
    elif style == 'stripes':
        for x in range(int(x0) - 60, int(x1) + 20, 22):
            out += path('M%s %sL%s %s' % (x, y1 + 4, x + 40, y0 - 4), sw=9, stroke=c2)
    elif style == 'hstripes':
        for k, y in enumerate(range(int(y0) + 8, int(y1), 12)):
            out += path('M%s %sL%s %s' % (x0, y, x1, y), sw=5, stroke=c2)
    elif style == 'zigzag':
        pts = []
        for k, x in enumerate(range(int(x0) - 10, int(x1) + 20, 14)):
            pts.append((x, (y0 + y1) / 2 + (-7 if k % 2 else 7)))
        out += path('M' + 'L'.join('%s %s' % p for p in pts), sw=6, stroke=c2)
    elif style == 'hearts':
        for k, x in enumerate(range(int(x0) + 26, int(x1) - 10, 38)):
            out += path(heart(x, (y0 + y1) / 2 + 1, 20), fill=c2, sw=2.5)
    elif style == 'stars':
        for k, x in enumerate(range(int(x0) + 26, int(x1) - 10, 38)):
            out += path(rounded_star(x, (y0 + y1) / 2 + 1, 11, 5), fill=c2, sw=2.5)
    elif style == 'rainbow':
        cols = ['#FF6B81', '#FFA94D', '#FFE066', '#8CE99A', '#74C0FC', '#B197FC']
        h = (y1 - y0) / len(cols)
        for k, c in enumerate(cols):
            out += rect(x0 - 5, y0 + k * h, x1 - x0 + 10, h + .5, fill=c)
    elif style == 'seeds':
        for row, y in enumerate(range(int(y0) + 10, int(y1) - 2, 13)):
            for x in range(int(x0) + 12 + (9 if row % 2 else 0), int(x1), 20):
                out += ellipse(x, y, 2.4, 4, fill=c2)
    elif style == 'clouds':
        for k, x in enumerate(range(int(x0) + 24, int(x1), 48)):
            yy = (y0 + y1) / 2 + 3
            out += g(circle(x - 9, yy, 7, fill=c2), circle(x, yy - 5, 9, fill=c2), circle(x + 10, yy, 7, fill=c2), rect(x - 14, yy, 28, 7, rx=3.5, fill=c2))
    elif style == 'gems':
        for k, x in enumerate(range(int(x0) + 30, int(x1) - 10, 40)):
            yy = (y0 + y1) / 2
            c = ['#FF5C8A', '#5CC8FF', '#7BE07B', '#FFD24A'][k % 4]
            out += path('M%s %sL%s %sL%s %sL%s %sZ' % (x, yy - 9, x + 8, yy, x, yy + 9, x - 8, yy), fill=c, sw=2.5)
            out += path('M%s %sL%s %s' % (x - 3, yy - 3, x, yy - 6), sw=2, stroke=WHITE, opacity=.8)
    return g(out, clip=clip) if out else ''


def cup_doc(cup):
    d = Doc(300, 380)
    # soft shadow
    d.add(ellipse(150, 368, 100, 8, fill=PLUM, opacity=.15))
    outside = d.clip(path('M-10 -10L310 -10L310 390L-10 390Z' + OUTER, fill_rule='evenodd', clip_rule='evenodd'))
    for side in range(cup.handles):
        hc = 'rainbow' if cup.foot_style == 'rainbow' else (cup.rim if cup.rim != WHITE else cup.accent)
        d.add(g(handle(d, 1 if side == 0 else -1, hc), clip=outside))
    # glass wall (outer minus interior), pale and see-through
    d.add(path(OUTER + INTERIOR, fill=d.vgrad('#F4FBFF', '#CFEAFF'), opacity=.75, fill_rule='evenodd'))
    # glass highlights inside the interior
    ic = d.clip(path(INTERIOR))
    d.add(g(path('M82 80L100 290', sw=16, stroke=WHITE, opacity=.35), path('M106 84L112 150', sw=6, stroke=WHITE, opacity=.3),
            path('M222 90L210 200', sw=6, stroke=WHITE, opacity=.25), clip=ic))
    d.add(path(OUTER, sw=SW), path(INTERIOR, sw=3, stroke=PLUM, opacity=.45))
    # foot
    fp = foot_path()
    d.add(path(fp, fill=d.vgrad(lighter(cup.foot, .15), darker(cup.foot, .15)), sw=SW))
    fclip = d.clip(path(fp))
    d.add(pattern(d, cup.foot_style, fclip, 60, 322, 240, 366, cup.foot, cup.second))
    if cup.foot_style == 'rainbow':
        d.add(path(fp, sw=SW))
    d.add(path('M84 332L150 332', sw=5, stroke=WHITE, opacity=.45))
    if cup.back:
        d.add(cup.back(d))
    # rim
    x, y, w, h = RIM
    rim_fill = d.vgrad(lighter(cup.rim, .2), darker(cup.rim, .15)) if cup.rim != GOLD else d.lgrad([(0, '#FFF3A8'), (.45, GOLD), (1, GOLD_DARK)])
    d.add(rect(x, y, w, h, rx=h / 2, fill=rim_fill, sw=SW))
    rclip = d.clip(rect(x, y, w, h, rx=h / 2))
    d.add(pattern(d, cup.rim_style, rclip, x, y, x + w, y + h, cup.rim, cup.second))
    if cup.rim_style in ('rainbow', 'stripes'):
        d.add(rect(x, y, w, h, rx=h / 2, sw=SW))
    d.add(path('M%s %sL%s %s' % (x + 16, y + 8, x + 90, y + 8), sw=5, stroke=WHITE, opacity=.55))
    if cup.extra:
        d.add(cup.extra(d))
    return d


def scallop_rim(color):
    def draw(d):
        out = ''
        for k in range(9):
            cx = 50 + k * 25
            out += path('M%s 62A12.5 12 0 0 0 %s 62' % (cx - 12.5, cx + 12.5), fill=d.vgrad(lighter(color, .1), darker(color, .12)), sw=5)
        return out
    return draw


def leafy_rim(d):
    out = ''
    for k in range(8):
        cx = 56 + k * 27
        out += path('M%s 58Q%s 84 %s 60' % (cx - 12, cx, cx + 12), fill=d.vgrad('#8EE06A', '#3E9B3A'), sw=4.5)
    return out


def bow(color):
    def draw(d):
        c = d.vgrad(lighter(color, .2), darker(color, .15))
        out = path('M150 344C130 328 112 330 112 344C112 358 130 360 150 344Z', fill=c, sw=4.5)
        out += path('M150 344C170 328 188 330 188 344C188 358 170 360 150 344Z', fill=c, sw=4.5)
        out += circle(150, 344, 8, fill=c, sw=4.5)
        return out
    return draw


def cat_ears(color, inner='#FFB3C7'):
    def draw(d):
        out = ''
        for cx, sgn in ((82, -1), (218, 1)):
            p = 'M%s 40L%s 8Q%s 4 %s 10L%s 40Z' % (cx - 26, cx - 8 * sgn + (0 if sgn < 0 else 0), cx, cx + 4 * sgn, cx + 26)
            p = 'M%s 42Q%s 0 %s 5Q%s 6 %s 42Z' % (cx - 28, cx - 20 + 8 * sgn, cx + 8 * sgn, cx + 20 + 8 * sgn, cx + 28)
            out += path(p, fill=d.vgrad(lighter(color, .15), darker(color, .1)), sw=5)
            out += path('M%s 40Q%s 14 %s 16Q%s 16 %s 40Z' % (cx - 14, cx - 10 + 4 * sgn, cx + 5 * sgn, cx + 10 + 4 * sgn, cx + 14), fill=inner)
        return out
    return draw


def cloud_top(d):
    out = ''
    for cx, r in ((66, 14), (98, 20), (134, 15), (166, 15), (202, 20), (234, 14)):
        out += circle(cx, 36, r, fill=d.vgrad('#FFFFFF', '#E6F4FF'), sw=5)
    return out


def combine(*fns):
    return lambda d: ''.join(fn(d) for fn in fns)


def gold_sparkles(d):
    out = ''
    for x, y, r in ((28, 30, 12), (272, 22, 9), (22, 300, 8), (278, 250, 11)):
        if r:
            out += sparkle(x, y, r, '#FFF6C8', 2.5)
    return out


def gem(d, x=150, y=344, r=15, color='#FF3D7F'):
    out = path('M%s %sL%s %sL%s %sL%s %sL%s %sZ' % (x - r, y - r * .35, x - r * .5, y - r * .9, x + r * .5, y - r * .9, x + r, y - r * .35, x, y + r),
               fill=d.vgrad(lighter(color, .35), darker(color, .2)), sw=4)
    out += path('M%s %sL%s %sL%s %sL%s %s' % (x - r, y - r * .35, x + r, y - r * .35, x, y + r, x - r, y - r * .35), sw=2, stroke=darker(color, .35), opacity=.6)
    out += path('M%s %sL%s %s' % (x - r * .5, y - r * .6, x - r * .15, y - r * .6), sw=3, stroke=WHITE, opacity=.85)
    return out


def crown(d):
    c = d.lgrad([(0, '#FFF3A8'), (.5, GOLD), (1, GOLD_DARK)])
    p = 'M104 42L98 16L126 30L150 10L174 30L202 16L196 42Z'
    out = path(p, fill=c, sw=5)
    for x, y, col in ((98, 16, '#FF5C8A'), (150, 10, '#5CC8FF'), (202, 16, '#7BE07B')):
        out += circle(x, y, 5.5, fill=col, sw=3)
    out += gem(d, 150, 31, 7, '#FF5C8A')
    return out


def premium_10(d):
    return gold_sparkles(d) + gem(d)


def premium_11(d):
    return crown(d) + gold_sparkles(d) + gem(d, 150, 344, 13, '#5CC8FF')


def premium_12(d):
    out = gold_sparkles(d)
    out += path(rounded_star(150, 344, 17, 8), fill=d.vgrad('#FFF3A8', GOLD_DARK), sw=4)
    return out


def premium_13(d):
    out = gold_sparkles(d)
    for x, y, c in ((26, 150, '#FF5C8A'), (274, 150, '#5CC8FF')):
        out += gem(d, x, y, 12, c)
    out += gem(d, 150, 343, 14, '#B36BFF')
    out += sparkle(150, 17, 10, '#FFF6C8', 2.5)
    return out


CUPS = [
    Cup(SKY, '#FFFFFF', foot_style='plain'),
    Cup(PINK, '#FFFFFF', rim_style='dots', foot_style='dots'),
    Cup(MINT, '#FFFFFF', handles=1, foot_style='stripes'),
    Cup(BUTTER, '#FF9EC4', foot_style='hearts', extra=scallop_rim(BUTTER)),
    Cup(LILAC, '#FFFFFF', handles=2, foot_style='stars'),
    Cup('#FF6F91', '#FFFFFF', rim_style='stripes', foot_style='stripes'),
    Cup('#FFB38A', '#FFFFFF', foot_style='dots', extra=bow('#FF6F91'), back=cat_ears('#FFB38A'), rim='#FF6F91'),
    Cup(MINT, SKY, rim=SKY, foot_style='zigzag', rim_style='zigzag'),
    Cup('#FF5C72', '#FFE58A', rim='#7ED957', foot_style='seeds', extra=leafy_rim),
    Cup(SKY, '#FFFFFF', rim='#FFFFFF', foot_style='clouds', handles=1, back=cloud_top),
    Cup('#FF7AA8', '#FFE58A', rim=GOLD, foot_style='hearts', premium=True, extra=premium_10),
    Cup('#8F7BFF', '#FFE58A', rim=GOLD, foot_style='stars', premium=True, handles=2, extra=premium_11),
    Cup('#FFFFFF', '#FFFFFF', rim=GOLD, rim_style='plain', foot_style='rainbow', premium=True, handles=2, extra=premium_12),
    Cup('#B36BFF', '#FFE58A', rim=GOLD, rim_style='gems', foot_style='gems', premium=True, handles=2, extra=premium_13),
]

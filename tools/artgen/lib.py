"""Shared building blocks for the catalogue artwork: colours, a tiny SVG document builder,
outlined gradient shapes, highlights and smooth closed paths from point lists."""
import math

PLUM = '#4A2340'
WHITE = '#FFFFFF'
CREAM = '#FFF4E0'
CREAM2 = '#FFE3C2'
MINT, SKY, PINK, BUTTER, LILAC = '#9BE7C4', '#8FD3FF', '#FF9EC4', '#FFE07A', '#C9B3FF'
GOLD, GOLD_DARK = '#FFD24A', '#E0A21A'


def rgb(c):
    c = c.lstrip('#')
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def hexc(t):
    return '#%02X%02X%02X' % tuple(max(0, min(255, round(v))) for v in t)


def mix(a, b, t):
    ra, rb = rgb(a), rgb(b)
    return hexc(tuple(x + (y - x) * t for x, y in zip(ra, rb)))


def darker(c, f=0.13):
    return hexc(tuple(v * (1 - f) for v in rgb(c)))


def lighter(c, f=0.2):
    return mix(c, WHITE, f)


def f(v):
    """Compact number formatting for path data."""
    s = ('%.2f' % v).rstrip('0').rstrip('.')
    return '0' if s in ('-0', '') else s


class Doc:
    def __init__(self, w, h, scale=1):
        self.w, self.h = w, h
        # Native size = the drawing's size times `scale` (the viewBox stays the drawing's).
        self.scale = scale
        self.defs = []
        self.body = []
        self.n = 0
        self._shared = {}

    def _def(self, kind, inner_fmt, *args):
        """Adds a gradient once per distinct definition and returns its url()."""
        key = (kind, inner_fmt % (('',) + args))
        if key not in self._shared:
            gid = self.uid('g')
            self.defs.append(inner_fmt % ((gid,) + args))
            self._shared[key] = 'url(#%s)' % gid
        return self._shared[key]

    def uid(self, p='i'):
        self.n += 1
        return '%s%d' % (p, self.n)

    def add(self, *els):
        self.body.extend(e for e in els if e)
        return self

    def vgrad(self, top, bottom=None, dark=0.13, x1=0, y1=0, x2=0, y2=1):
        """Vertical gradient: `top` at the top, 13 % darker (or `bottom`) at the bottom."""
        bottom = bottom or darker(top, dark)
        return self._def('lin', '<linearGradient id="%s" x1="%s" y1="%s" x2="%s" y2="%s">'
                         '<stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>',
                         f(x1), f(y1), f(x2), f(y2), top, bottom)

    def lgrad(self, stops, x1=0, y1=0, x2=0, y2=1, units=None, extra=''):
        u = ' gradientUnits="userSpaceOnUse"' if units == 'user' else ''
        st = ''.join('<stop offset="%s" stop-color="%s"%s/>' % (f(o), c, '' if op is None else ' stop-opacity="%s"' % f(op))
                     for o, c, op in [(s + (None,))[:3] for s in stops])
        return self._def('lin', '<linearGradient id="%s" x1="%s" y1="%s" x2="%s" y2="%s"%s%s>%s</linearGradient>',
                         f(x1), f(y1), f(x2), f(y2), u, extra, st)

    def rgrad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None):
        st = ''.join('<stop offset="%s" stop-color="%s"%s/>' % (f(o), c, '' if op is None else ' stop-opacity="%s"' % f(op))
                     for o, c, op in [(s + (None,))[:3] for s in stops])
        fxy = '' if fx is None else ' fx="%s" fy="%s"' % (f(fx), f(fy))
        return self._def('rad', '<radialGradient id="%s" cx="%s" cy="%s" r="%s"%s>%s</radialGradient>',
                         f(cx), f(cy), f(r), fxy, st)

    def clip(self, *shapes):
        cid = self.uid('c')
        self.defs.append('<clipPath id="%s">%s</clipPath>' % (cid, ''.join(shapes)))
        return 'url(#%s)' % cid

    def symbol(self, content):
        """Puts content into <defs> under an id for <use>."""
        sid = self.uid('s')
        self.defs.append('<g id="%s">%s</g>' % (sid, content))
        return sid

    def text(self):
        return ('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
                'width="%d" height="%d" viewBox="0 0 %d %d">\n<defs>%s</defs>\n%s\n</svg>\n'
                % (self.w * self.scale, self.h * self.scale, self.w, self.h, '\n'.join(self.defs), '\n'.join(self.body)))


def attrs(**kw):
    out = []
    for k, v in kw.items():
        if v is None:
            continue
        k = k.rstrip('_').replace('_', '-')
        out.append('%s="%s"' % (k, f(v) if isinstance(v, float) else v))
    return ' '.join(out)


def stroke_attrs(sw, color=PLUM):
    if not sw:
        return {}
    return dict(stroke=color, stroke_width=float(sw), stroke_linejoin='round', stroke_linecap='round')


def path(d, fill='none', sw=0, stroke=PLUM, **kw):
    a = stroke_attrs(sw, stroke)
    a.update(kw)
    return '<path d="%s" %s/>' % (d, attrs(fill=fill, **a))


def circle(cx, cy, r, fill='none', sw=0, stroke=PLUM, **kw):
    return '<circle %s/>' % attrs(cx=float(cx), cy=float(cy), r=float(r), fill=fill, **stroke_attrs(sw, stroke), **kw)


def ellipse(cx, cy, rx, ry, fill='none', sw=0, stroke=PLUM, **kw):
    return '<ellipse %s/>' % attrs(cx=float(cx), cy=float(cy), rx=float(rx), ry=float(ry), fill=fill,
                                   **stroke_attrs(sw, stroke), **kw)


def rect(x, y, w, h, rx=0, fill='none', sw=0, stroke=PLUM, **kw):
    return '<rect %s/>' % attrs(x=float(x), y=float(y), width=float(w), height=float(h),
                                rx=float(rx) if rx else None, fill=fill, **stroke_attrs(sw, stroke), **kw)


def g(*content, transform=None, clip=None, opacity=None, **kw):
    return '<g %s>%s</g>' % (attrs(transform=transform, clip_path=clip, opacity=opacity, **kw), ''.join(c for c in content if c))


def use(sid, transform=None, **kw):
    return '<use xlink:href="#%s" href="#%s" %s/>' % (sid, sid, attrs(transform=transform, **kw))


def place(x, y, s, rot=0, flip=False):
    """Transform putting a 100x100 local drawing with its centre at (x, y), `s` units wide."""
    k = s / 100.0
    t = 'translate(%s %s)' % (f(x), f(y))
    if rot:
        t += ' rotate(%s)' % f(rot)
    t += ' scale(%s %s) translate(-50 -50)' % (f(-k if flip else k), f(k))
    return t


def highlight(cx, cy, rx, ry, rot=-30, op=0.45):
    return ellipse(cx, cy, rx, ry, fill=WHITE, opacity=op, transform='rotate(%s %s %s)' % (f(rot), f(cx), f(cy)))


def stripe_highlight(d, sw, op=0.45):
    """A curved white highlight stroke along the path d."""
    return path(d, sw=sw, stroke=WHITE, opacity=op)


def shape(doc, d, color, sw, bottom=None, dark=0.13, **kw):
    """An outlined path with the house gradient (lighter top, darker bottom)."""
    return path(d, fill=doc.vgrad(lighter(color, 0.12), bottom or darker(color, dark)), sw=sw, **kw)


def smooth_closed(pts, tension=1.0):
    """Catmull-Rom through the closed point list, as cubic Beziers."""
    n = len(pts)
    d = 'M%s %s' % (f(pts[0][0]), f(pts[0][1]))
    for i in range(n):
        p0, p1, p2, p3 = pts[(i - 1) % n], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d += 'C%s %s %s %s %s %s' % (f(c1[0]), f(c1[1]), f(c2[0]), f(c2[1]), f(p2[0]), f(p2[1]))
    return d + 'Z'


def smooth_open(pts, tension=1.0):
    n = len(pts)
    d = 'M%s %s' % (f(pts[0][0]), f(pts[0][1]))
    for i in range(n - 1):
        p0, p1, p2 = pts[max(i - 1, 0)], pts[i], pts[i + 1]
        p3 = pts[min(i + 2, n - 1)]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d += 'C%s %s %s %s %s %s' % (f(c1[0]), f(c1[1]), f(c2[0]), f(c2[1]), f(p2[0]), f(p2[1]))
    return d


def poly(pts):
    return 'M' + 'L'.join('%s %s' % (f(x), f(y)) for x, y in pts) + 'Z'


def blob(cx, cy, rx, ry, n=24, wobble=None, rot=0):
    """Points of an ellipse with an optional radius function wobble(t) -> factor."""
    pts = []
    for i in range(n):
        t = 2 * math.pi * i / n
        k = wobble(t) if wobble else 1.0
        x, y = rx * k * math.cos(t), ry * k * math.sin(t)
        c, s = math.cos(math.radians(rot)), math.sin(math.radians(rot))
        pts.append((cx + x * c - y * s, cy + x * s + y * c))
    return pts


def extent_at(pts, x):
    """Top and bottom y where the vertical line at x crosses the closed polygon."""
    ys = []
    n = len(pts)
    for i in range(n):
        (x1, y1), (x2, y2) = pts[i], pts[(i + 1) % n]
        if (x1 - x) * (x2 - x) <= 0 and x1 != x2:
            t = (x - x1) / (x2 - x1)
            ys.append(y1 + (y2 - y1) * t)
    return (min(ys), max(ys)) if ys else None


def star_pts(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + 180 * i / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def rounded_star(cx, cy, r1, r2, n=5, rot=-90):
    return smooth_closed(star_pts(cx, cy, r1, r2, n, rot), tension=0.55)


def heart(cx, cy, s):
    """Heart path, about s wide, centred at (cx, cy)."""
    k = s / 100.0
    pts = [(0, -22), (18, -42), (42, -38), (50, -14), (38, 14), (0, 46), (-38, 14), (-50, -14), (-42, -38), (-18, -42)]
    d = ('M{0} {1}C{2} {3} {4} {5} {6} {7}C{8} {9} {10} {11} {12} {13}'
         'C{14} {15} {16} {17} {18} {19}C{20} {21} {22} {23} {0} {1}Z')
    P = lambda x, y: (f(cx + x * k), f(cy + y * k))
    seq = [P(0, -26), P(10, -46), P(50, -48), P(50, -14), P(50, 12), P(20, 30), P(0, 46),
           P(-20, 30), P(-50, 12), P(-50, -14), P(-50, -48), P(-10, -46)]
    flat = [v for p in seq for v in p]
    return d.format(*flat)


def write(path_, doc):
    import os
    os.makedirs(os.path.dirname(path_), exist_ok=True)
    with open(path_, 'w') as fh:
        fh.write(doc.text())

"""Shared building blocks for the scene and UI artwork.

Everything here writes plain SVG 1.1 that Svg.Skia renders: paths, basic shapes,
linear/radial gradients, opacity, transforms, clipPath and <use>. No text, no CSS,
no filters. Colours follow the house style (plum outline, candy pastels, cream).
"""
import math

PLUM = "#4A2340"
CREAM = "#FFF4E0"
CREAM2 = "#FFE3C2"
MINT = "#9BE7C4"
SKY = "#8FD3FF"
PINK = "#FF9EC4"
BUTTER = "#FFE07A"
LILAC = "#C9B3FF"
WHITE = "#FFFFFF"
GREY = "#C8BFCF"
DARK = "#3A1A30"


# ---------------------------------------------------------------- colours
def _rgb(c):
    c = c.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def _hex(rgb):
    return "#%02X%02X%02X" % tuple(max(0, min(255, int(round(v)))) for v in rgb)


def mix(a, b, t):
    ra, rb = _rgb(a), _rgb(b)
    return _hex(tuple(x + (y - x) * t for x, y in zip(ra, rb)))


def light(c, t=0.18):
    return mix(c, "#FFFFFF", t)


def dark(c, t=0.13):
    return mix(c, DARK, t)


def f(v):
    """Compact number formatting."""
    if isinstance(v, str):
        return v
    s = "%.2f" % v
    s = s.rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


# ---------------------------------------------------------------- document
class Svg:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.defs = []
        self.body = []
        self.n = 0
        self._gcache = {}
        self.note = None

    def uid(self, prefix="g"):
        self.n += 1
        return "%s%d" % (prefix, self.n)

    def add(self, s):
        self.body.append(s)
        return self

    # gradients -------------------------------------------------------
    def lgrad(self, stops, x1=0, y1=0, x2=0, y2=1, units=None):
        """stops: list of (offset, colour[, opacity])."""
        key = ("l", tuple(tuple(s) for s in stops), x1, y1, x2, y2, units)
        if key in self._gcache:
            return self._gcache[key]
        gid = self.uid("lg")
        u = ' gradientUnits="userSpaceOnUse"' if units == "user" else ""
        st = "".join(_stop(s) for s in stops)
        self.defs.append('<linearGradient id="%s" x1="%s" y1="%s" x2="%s" y2="%s"%s>%s</linearGradient>'
                         % (gid, f(x1), f(y1), f(x2), f(y2), u, st))
        ref = "url(#%s)" % gid
        self._gcache[key] = ref
        return ref

    def rgrad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, units=None):
        key = ("r", tuple(tuple(s) for s in stops), cx, cy, r, fx, fy, units)
        if key in self._gcache:
            return self._gcache[key]
        gid = self.uid("rg")
        u = ' gradientUnits="userSpaceOnUse"' if units == "user" else ""
        fxy = ""
        if fx is not None:
            fxy = ' fx="%s" fy="%s"' % (f(fx), f(fy))
        st = "".join(_stop(s) for s in stops)
        self.defs.append('<radialGradient id="%s" cx="%s" cy="%s" r="%s"%s%s>%s</radialGradient>'
                         % (gid, f(cx), f(cy), f(r), fxy, u, st))
        ref = "url(#%s)" % gid
        self._gcache[key] = ref
        return ref

    def vg(self, c, top=0.2, bot=0.13):
        """House vertical gradient: lighter top, ~13 % darker bottom."""
        return self.lgrad([(0, light(c, top)), (1, dark(c, bot))])

    def clip(self, inner):
        cid = self.uid("cp")
        self.defs.append('<clipPath id="%s">%s</clipPath>' % (cid, inner))
        return "url(#%s)" % cid

    def render(self):
        out = ['<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">'
               % (self.w, self.h, self.w, self.h)]
        if self.note:
            out.append("<!-- %s -->" % self.note.replace("--", "-"))
        if self.defs:
            out.append("<defs>" + "".join(self.defs) + "</defs>")
        out.extend(self.body)
        out.append("</svg>")
        return "\n".join(out) + "\n"


def _stop(s):
    if len(s) == 2:
        return '<stop offset="%s" stop-color="%s"/>' % (f(s[0]), s[1])
    return '<stop offset="%s" stop-color="%s" stop-opacity="%s"/>' % (f(s[0]), s[1], f(s[2]))


# ---------------------------------------------------------------- elements
def attrs(fill=None, stroke=None, sw=None, op=None, extra=""):
    a = []
    a.append('fill="%s"' % (fill if fill else "none"))
    if stroke:
        cap = "" if "stroke-linecap" in extra else ' stroke-linecap="round"'
        a.append('stroke="%s" stroke-width="%s" stroke-linejoin="round"%s'
                 % (stroke, f(sw if sw is not None else 6), cap))
    if op is not None and op < 1:
        a.append('opacity="%s"' % f(op))
    if extra:
        a.append(extra)
    return " ".join(a)


def path(d, fill=None, stroke=None, sw=None, op=None, extra=""):
    return '<path d="%s" %s/>' % (d, attrs(fill, stroke, sw, op, extra))


def group(children, transform=None, op=None, clip=None):
    a = ""
    if transform:
        a += ' transform="%s"' % transform
    if op is not None and op < 1:
        a += ' opacity="%s"' % f(op)
    if clip:
        a += ' clip-path="%s"' % clip
    return "<g%s>%s</g>" % (a, "".join(children) if isinstance(children, list) else children)


# ---------------------------------------------------------------- path builders
def P(*pts):
    """Polyline path from points (closed)."""
    return "M" + " L".join("%s %s" % (f(x), f(y)) for x, y in pts) + " Z"


def circle_d(cx, cy, r):
    return ("M%s %s A%s %s 0 1 0 %s %s A%s %s 0 1 0 %s %s Z"
            % (f(cx - r), f(cy), f(r), f(r), f(cx + r), f(cy), f(r), f(r), f(cx - r), f(cy)))


def ellipse_d(cx, cy, rx, ry):
    return ("M%s %s A%s %s 0 1 0 %s %s A%s %s 0 1 0 %s %s Z"
            % (f(cx - rx), f(cy), f(rx), f(ry), f(cx + rx), f(cy), f(rx), f(ry), f(cx - rx), f(cy)))


def rrect_d(x, y, w, h, r):
    r = min(r, w / 2, h / 2)
    return ("M%s %s H%s A%s %s 0 0 1 %s %s V%s A%s %s 0 0 1 %s %s H%s A%s %s 0 0 1 %s %s V%s A%s %s 0 0 1 %s %s Z"
            % (f(x + r), f(y), f(x + w - r), f(r), f(r), f(x + w), f(y + r), f(y + h - r), f(r), f(r),
               f(x + w - r), f(y + h), f(x + r), f(r), f(r), f(x), f(y + h - r), f(y + r), f(r), f(r),
               f(x + r), f(y)))


def rrect4_d(x, y, w, h, rtl, rtr, rbr, rbl):
    return ("M%s %s H%s Q%s %s %s %s V%s Q%s %s %s %s H%s Q%s %s %s %s V%s Q%s %s %s %s Z"
            % (f(x + rtl), f(y), f(x + w - rtr), f(x + w), f(y), f(x + w), f(y + rtr),
               f(y + h - rbr), f(x + w), f(y + h), f(x + w - rbr), f(y + h),
               f(x + rbl), f(x), f(y + h), f(x), f(y + h - rbl),
               f(y + rtl), f(x), f(y), f(x + rtl), f(y)))


def rounded_poly(pts, r):
    """Closed polygon with every corner rounded by a quadratic curve of size r."""
    n = len(pts)
    segs = []
    for i in range(n):
        p0 = pts[i - 1]
        p1 = pts[i]
        p2 = pts[(i + 1) % n]
        d1 = math.hypot(p1[0] - p0[0], p1[1] - p0[1])
        d2 = math.hypot(p2[0] - p1[0], p2[1] - p1[1])
        rr1 = min(r, d1 / 2)
        rr2 = min(r, d2 / 2)
        a = (p1[0] + (p0[0] - p1[0]) * rr1 / d1, p1[1] + (p0[1] - p1[1]) * rr1 / d1)
        b = (p1[0] + (p2[0] - p1[0]) * rr2 / d2, p1[1] + (p2[1] - p1[1]) * rr2 / d2)
        segs.append((a, p1, b))
    d = "M%s %s" % (f(segs[0][0][0]), f(segs[0][0][1]))
    for i, (a, p1, b) in enumerate(segs):
        if i > 0:
            d += " L%s %s" % (f(a[0]), f(a[1]))
        d += " Q%s %s %s %s" % (f(p1[0]), f(p1[1]), f(b[0]), f(b[1]))
    return d + " Z"


def star_pts(cx, cy, R, r, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        a = math.radians(rot + i * 180 / n)
        rad = R if i % 2 == 0 else r
        pts.append((cx + rad * math.cos(a), cy + rad * math.sin(a)))
    return pts


def star_d(cx, cy, R, r=None, n=5, round_=None, rot=-90):
    r = r if r is not None else R * 0.5
    return rounded_poly(star_pts(cx, cy, R, r, n, rot), round_ if round_ is not None else R * 0.12)


def flower_d(cx, cy, R):
    """Five round petals round a centre, as one outline-friendly shape list."""
    ds = [circle_d(cx + R * 0.55 * math.cos(math.radians(-90 + 72 * i)), cy + R * 0.55 * math.sin(math.radians(-90 + 72 * i)), R * 0.42)
          for i in range(5)]
    return ds


def look_motif(s, kind, cx, cy, R, fill, ow):
    """The motif that tells a blender look apart by shape, not only by colour: 0 heart,
    1 flower, 2 star. Drawn outlined in plum."""
    if kind == 0:
        ds = [heart_d(cx, cy + R * 0.05, R * 0.95)]
    elif kind == 1:
        ds = flower_d(cx, cy, R)
    else:
        ds = [star_d(cx, cy + R * 0.08, R * 1.05, R * 0.5)]
    out = [path(d, PLUM, PLUM, 2 * ow) for d in ds]
    out += [path(d, fill) for d in ds]
    if kind == 1:
        out.append(circle(cx, cy, R * 0.3, BUTTER, PLUM, ow * 0.8))
    s.add("".join(out))


def heart_d(cx, cy, s):
    """Heart of width ~2s, centred on (cx, cy)."""
    return ("M%s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s Z"
            % (f(cx), f(cy + s * 0.95),
               f(cx - s * 0.35), f(cy + s * 0.62), f(cx - s * 1.0), f(cy + s * 0.25), f(cx - s * 1.0), f(cy - s * 0.25),
               f(cx - s * 1.0), f(cy - s * 0.85), f(cx - s * 0.25), f(cy - s * 0.95), f(cx), f(cy - s * 0.45),
               f(cx + s * 0.25), f(cy - s * 0.95), f(cx + s * 1.0), f(cy - s * 0.85), f(cx + s * 1.0), f(cy - s * 0.25),
               f(cx + s * 1.0), f(cy + s * 0.25), f(cx + s * 0.35), f(cy + s * 0.62), f(cx), f(cy + s * 0.95)))


def sparkle_d(cx, cy, R, k=0.22):
    """Four-point twinkle with curved sides."""
    r = R * k
    return ("M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z"
            % (f(cx), f(cy - R), f(cx + r), f(cy - r), f(cx + R), f(cy),
               f(cx + r), f(cy + r), f(cx), f(cy + R),
               f(cx - r), f(cy + r), f(cx - R), f(cy),
               f(cx - r), f(cy - r), f(cx), f(cy - R)))


def cloud_d(cx, cy, w, h):
    """Puffy cloud made of arcs, flat-ish bottom."""
    x0, x1 = cx - w / 2, cx + w / 2
    yb = cy + h / 2
    return ("M%s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s Z"
            % (f(x0 + w * 0.1), f(yb),
               f(x0 - w * 0.05), f(yb), f(x0 - w * 0.02), f(cy - h * 0.05), f(x0 + w * 0.18), f(cy - h * 0.02),
               f(x0 + w * 0.15), f(cy - h * 0.55), f(x0 + w * 0.45), f(cy - h * 0.65), f(x0 + w * 0.5), f(cy - h * 0.3),
               f(x0 + w * 0.58), f(cy - h * 0.75), f(x0 + w * 0.92), f(cy - h * 0.6), f(x0 + w * 0.84), f(cy - h * 0.05),
               f(x1 + w * 0.05), f(cy - h * 0.05), f(x1 + w * 0.05), f(yb), f(x1 - w * 0.1), f(yb),
               f(x1 - w * 0.4), f(yb + h * 0.02), f(x0 + w * 0.4), f(yb + h * 0.02), f(x0 + w * 0.1), f(yb)))


def snowflake(cx, cy, R, color=WHITE, sw=None, outline=PLUM, ow=None):
    """Snowflake as thick rounded strokes, with an outline underneath."""
    sw = sw if sw is not None else R * 0.22
    ow = ow if ow is not None else R * 0.12
    d = ""
    for i in range(6):
        a = math.radians(i * 60 - 90)
        ex, ey = cx + R * math.cos(a), cy + R * math.sin(a)
        d += "M%s %s L%s %s " % (f(cx), f(cy), f(ex), f(ey))
        bx, by = cx + R * 0.58 * math.cos(a), cy + R * 0.58 * math.sin(a)
        for s in (-1, 1):
            b = a + s * math.radians(42)
            d += "M%s %s L%s %s " % (f(bx), f(by), f(bx + R * 0.3 * math.cos(b)), f(by + R * 0.3 * math.sin(b)))
    out = ""
    if outline:
        out += path(d, None, outline, sw + 2 * ow)
    out += path(d, None, color, sw)
    return out


# ---------------------------------------------------------------- composite helpers
def blob(s, d, c, sw=6, stroke=PLUM, top=0.2, bot=0.13, extra=""):
    """A filled shape with the house gradient and outline."""
    return path(d, s.vg(c, top, bot), stroke, sw, extra=extra)


def hl(cx, cy, rx, ry, rot=-25, op=0.45):
    """The one soft highlight, upper left."""
    return ('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="#FFFFFF" opacity="%s" transform="rotate(%s %s %s)"/>'
            % (f(cx), f(cy), f(rx), f(ry), f(op), f(rot), f(cx), f(cy)))


def hl_stripe(d, op=0.45):
    return path(d, "#FFFFFF", None, op=op)


def soft_shadow(s, cx, cy, rx, ry, op=0.22):
    g = s.rgrad([(0, PLUM, op), (0.6, PLUM, op * 0.6), (1, PLUM, 0)])
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"/>' % (f(cx), f(cy), f(rx), f(ry), g)


def stroke_line(d, color, w, outline=PLUM, ow=4):
    """A thick rounded line with an outline (outline drawn under the line)."""
    out = ""
    if outline:
        out += path(d, None, outline, w + 2 * ow)
    out += path(d, None, color, w)
    return out


def circle(cx, cy, r, fill, stroke=None, sw=None, op=None):
    return '<circle cx="%s" cy="%s" r="%s" %s/>' % (f(cx), f(cy), f(r), attrs(fill, stroke, sw, op))


def ellipse(cx, cy, rx, ry, fill, stroke=None, sw=None, op=None, extra=""):
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" %s/>' % (f(cx), f(cy), f(rx), f(ry), attrs(fill, stroke, sw, op, extra))


def rect(x, y, w, h, fill, rx=0, stroke=None, sw=None, op=None):
    r = ' rx="%s"' % f(rx) if rx else ""
    return '<rect x="%s" y="%s" width="%s" height="%s"%s %s/>' % (f(x), f(y), f(w), f(h), r, attrs(fill, stroke, sw, op))


# ---------------------------------------------------------------- faces
def face(s, cx, cy, size, mouth="smile"):
    """Cute face: big round eyes with two catch-lights, rosy cheeks, smile."""
    out = []
    ex = size * 0.42
    er = size * 0.2
    for sx in (-1, 1):
        x = cx + sx * ex
        out.append(ellipse(x, cy, er, er * 1.15, PLUM))
        out.append(circle(x - er * 0.35, cy - er * 0.45, er * 0.38, WHITE))
        out.append(circle(x + er * 0.38, cy + er * 0.35, er * 0.16, WHITE))
        out.append(ellipse(x + sx * size * 0.2, cy + size * 0.36, size * 0.17, size * 0.1, "#FF6F9F", op=0.55))
    my = cy + size * 0.3
    mw = size * 0.28
    if mouth == "open":
        d = "M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (f(cx - mw), f(my), f(cx), f(my - size * 0.06), f(cx + mw), f(my),
                                                    f(cx + mw * 0.8), f(my + size * 0.42), f(cx - mw), f(my))
        out.append(path(d, "#C2406E", PLUM, size * 0.07))
        out.append(ellipse(cx, my + size * 0.2, mw * 0.5, size * 0.08, "#FF8FB0"))
    else:
        d = "M%s %s Q%s %s %s %s" % (f(cx - mw), f(my), f(cx), f(my + size * 0.3), f(cx + mw), f(my))
        out.append(path(d, None, PLUM, size * 0.085))
    return "".join(out)

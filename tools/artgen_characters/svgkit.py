"""Small helpers for writing house-style SVG by hand-built geometry.

Everything here emits plain SVG 1.1 attributes (no CSS, no text, no external refs) so the
pictures render the same in Svg.Skia as in a browser.
"""
import math

PLUM = "#4A2340"
INK = "#3B1B34"      # pupils and mouth interiors: a very dark plum, softer than black
CHEEK = "#FF86AE"


def f(v):
    """Compact number formatting (2 decimals, no trailing zeros)."""
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def hex_rgb(h):
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


def rgb_hex(c):
    return "#" + "".join(f"{max(0, min(255, round(v))):02X}" for v in c)


def mix(a, b, t):
    ca, cb = hex_rgb(a), hex_rgb(b)
    return rgb_hex(tuple(x + (y - x) * t for x, y in zip(ca, cb)))


def darker(h, k=0.13):
    """Darken towards a warm plum rather than grey, so shadows stay friendly."""
    return mix(h, "#5A2A4A", k * 1.35)


def lighter(h, k=0.25):
    return mix(h, "#FFFFFF", k)


def lerp(a, b, t):
    return a + (b - a) * t


def smooth(t):
    t = max(0.0, min(1.0, t))
    return t * t * (3 - 2 * t)


def ease_out(t):
    t = max(0.0, min(1.0, t))
    return 1 - (1 - t) * (1 - t)


def ease_in(t):
    t = max(0.0, min(1.0, t))
    return t * t


def rot(p, c, deg):
    """Rotate point p about c by deg degrees (clockwise on screen, y down)."""
    a = math.radians(deg)
    x, y = p[0] - c[0], p[1] - c[1]
    return (c[0] + x * math.cos(a) - y * math.sin(a), c[1] + x * math.sin(a) + y * math.cos(a))


class Doc:
    """Collects defs and drawing elements for one SVG file."""

    def __init__(self, w, h, vb=None, prefix=""):
        self.prefix = prefix          # keeps ids unique when several pictures are inlined
        self.w, self.h = w, h
        self.vb = vb or (0, 0, w, h)
        self.defs = []
        self.body = []
        self._grads = {}
        self._n = 0

    def uid(self, prefix):
        self._n += 1
        return f"{self.prefix}{prefix}{self._n}"

    # -- paints -------------------------------------------------------------------------
    def vgrad(self, top, bottom, mid=None):
        """Vertical gradient in the shape's own box (light top, darker bottom). Shared."""
        key = ("v", top, bottom, mid)
        if key in self._grads:
            return f"url(#{self._grads[key]})"
        gid = self.uid("g")
        stops = f'<stop offset="0" stop-color="{top}"/>'
        if mid:
            stops += f'<stop offset="0.55" stop-color="{mid}"/>'
        stops += f'<stop offset="1" stop-color="{bottom}"/>'
        self.defs.append(f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1">{stops}</linearGradient>')
        self._grads[key] = gid
        return f"url(#{gid})"

    def body_grad(self, base):
        return self.vgrad(lighter(base, 0.18), darker(base, 0.12), base)

    def ugrad3(self, top, mid, bottom, y1, y2):
        """Three-stop vertical gradient in canvas units, matching body_grad over y1..y2."""
        gid = self.uid("u")
        self.defs.append(
            f'<linearGradient id="{gid}" gradientUnits="userSpaceOnUse" x1="0" y1="{f(y1)}" x2="0" y2="{f(y2)}">'
            f'<stop offset="0" stop-color="{top}"/><stop offset="0.55" stop-color="{mid}"/>'
            f'<stop offset="1" stop-color="{bottom}"/></linearGradient>')
        return f"url(#{gid})"

    def ugrad(self, top, bottom, y1, y2):
        """Vertical gradient in canvas units (for strokes, whose box may be flat)."""
        gid = self.uid("u")
        self.defs.append(
            f'<linearGradient id="{gid}" gradientUnits="userSpaceOnUse" x1="0" y1="{f(y1)}" x2="0" y2="{f(y2)}">'
            f'<stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>')
        return f"url(#{gid})"

    def blur(self, sd):
        key = ("blur", sd)
        if key in self._grads:
            return f"url(#{self._grads[key]})"
        gid = self.uid("b")
        self.defs.append(
            f'<filter id="{gid}" x="-50%" y="-50%" width="200%" height="200%">'
            f'<feGaussianBlur stdDeviation="{f(sd)}"/></filter>')
        self._grads[key] = gid
        return f"url(#{gid})"

    def clip(self, inner):
        cid = self.uid("c")
        self.defs.append(f'<clipPath id="{cid}">{inner}</clipPath>')
        return f"url(#{cid})"

    # -- output -------------------------------------------------------------------------
    def add(self, s):
        self.body.append(s)

    def inner(self):
        d = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        return d + "\n".join(self.body)

    def svg(self):
        vb = " ".join(f(v) for v in self.vb)
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{f(self.w)}" height="{f(self.h)}" '
                f'viewBox="{vb}">\n{self.inner()}\n</svg>\n')


def stroke_attrs(width, color=PLUM):
    return (f'stroke="{color}" stroke-width="{f(width)}" stroke-linejoin="round" '
            f'stroke-linecap="round"')


def ellipse(cx, cy, rx, ry, fill, sw=0, rot_deg=0, extra=""):
    st = stroke_attrs(sw) if sw else ""
    tr = f' transform="rotate({f(rot_deg)} {f(cx)} {f(cy)})"' if rot_deg else ""
    return (f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(rx)}" ry="{f(ry)}" fill="{fill}" {st}{tr} {extra}/>')


def path(d, fill="none", sw=0, color=PLUM, extra=""):
    st = stroke_attrs(sw, color) if sw else ""
    return f'<path d="{d}" fill="{fill}" {st} {extra}/>'


def pts(*ps):
    return " ".join(f"{f(x)},{f(y)}" for x, y in ps)


def limb(doc, d, width, color, y1, y2, out, paint=None):
    """A bendy limb: a plum stroke with a gradient stroke on top, so the outline keeps one
    width whatever the pose. Returns (outline, fill) so callers can slip a hand or foot
    between them. `paint` overrides the limb's own gradient."""
    g = paint or doc.ugrad(lighter(color, 0.14), darker(color, 0.12), y1, y2)
    o = f'<path d="{d}" fill="none" {stroke_attrs(width + 2 * out)}/>'
    i = f'<path d="{d}" fill="none" stroke="{g}" stroke-width="{f(width)}" stroke-linecap="round" stroke-linejoin="round"/>'
    return o, i


def highlight(cx, cy, rx, ry, rot_deg=-30, op=0.45):
    return ellipse(cx, cy, rx, ry, "#FFFFFF", 0, rot_deg, f'opacity="{op}"')

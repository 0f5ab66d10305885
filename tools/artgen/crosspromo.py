#!/usr/bin/env python3
"""The packaged content of the full-screen cross-promotion screens: Splashy Hippo (one of our
imagined games) in two pictures for each screen shape, and the frames of its 10 s clip for
phones (2:1) and tablets (4:3). Scenes come from promo.py, drawn at 360 units high and scaled
up, so outlines keep the house width.

    python3 tools/artgen/crosspromo.py                 # pictures -> assets/art/crosspromo/
    python3 tools/artgen/crosspromo.py --frames DIR    # also DIR/{phone,tablet}/frame_0000.svg ...

tools/PromoRender --clip DIR/phone assets/video/crosspromo/phone.mp4 encodes a clip."""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *
import promo

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'art', 'crosspromo')
SW = promo.SW
# Screen shapes of the three layouts (width of a 360-high design) and their picture sizes.
LAYOUTS = {'normal': 640, 'long': 780, 'tablet': 480}
CLIPS = {'phone': 720, 'tablet': 480}


def play_badge(d, x, y, r):
    out = circle(x, y + r * .08, r, fill=darker('#FF7FB0', .25), sw=0)
    out += circle(x, y, r, fill=d.vgrad('#FFB3D1', '#FF7FB0'), sw=SW)
    out += path('M%s %sL%s %sL%s %sZ' % (f(x - r * .3), f(y - r * .42), f(x + r * .48), f(y), f(x - r * .3), f(y + r * .42)),
                fill=WHITE, sw=SW * .7)
    out += highlight(x - r * .42, y - r * .45, r * .3, r * .16, op=.5)
    return out


def sparkles(d, pts):
    return ''.join(path(rounded_star(x, y, r, r * .45), fill=d.vgrad('#FFF3A8', '#FFD25A'), sw=SW * .6) for x, y, r in pts)


def picture(kind, variant):
    w = LAYOUTS[kind]
    h = 360
    inner = Doc(w, h)
    t = 0.4 if variant == 0 else 2.1
    promo.hippo_scene(inner, w, h, t)
    if variant == 0:
        inner.add(play_badge(inner, w * .78, h * .5, 62))
        inner.add(sparkles(inner, [(w * .66, h * .22, 16), (w * .9, h * .76, 20), (w * .92, h * .26, 12)]))
    else:
        for i in range(7):
            a = i / 7 * math.pi * 2
            inner.add(promo.bubble(inner, w * .76 + math.cos(a) * 92, h * .48 + math.sin(a) * 92, 18 + (i % 3) * 5))
        inner.add(play_badge(inner, w * .76, h * .48, 50))
    d = Doc(w * 3, h * 3)
    d.defs.extend(inner.defs)
    d.add(g(*inner.body, transform='scale(3)'))
    return d


def backdrop():
    """The scene's own wall colours, stretched behind pictures and clips of another shape."""
    d = Doc(64, 360)
    d.add(rect(0, 0, 64, 360, fill=d.vgrad('#C8F3DE', '#9BE7C4')))
    return d


def clip_frame(kind, t):
    w = CLIPS[kind]
    inner = Doc(w, 360)
    promo.hippo_scene(inner, w, 360, t)
    # A gentle bob of the play badge, so the clip ends on an invitation.
    inner.add(play_badge(inner, w * .8, 180 + math.sin(t * 3) * 8, 46))
    d = Doc(w * 2, 720)
    d.defs.extend(inner.defs)
    d.add(g(*inner.body, transform='scale(2)'))
    return d


def main():
    frames = sys.argv[sys.argv.index('--frames') + 1] if '--frames' in sys.argv else None
    write(os.path.join(ROOT, 'backdrop.svg'), backdrop())
    for kind in LAYOUTS:
        for v in range(2):
            write(os.path.join(ROOT, '%s_%d.svg' % (kind, v)), picture(kind, v))
    if frames:
        for kind in CLIPS:
            for i in range(promo.FPS * promo.SECONDS):
                write(os.path.join(frames, kind, 'frame_%04d.svg' % i), clip_frame(kind, i / promo.FPS))


if __name__ == '__main__':
    main()

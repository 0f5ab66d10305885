#!/usr/bin/env python3
"""House-ad pictures of our other (imagined) games: for each, an icon (256x256, square and
rounded), a banner (960x320) and the frames of a 10 s video of its mascot doing the game's one
action. The icons and banners are written under assets/art/promo/<game>/ (committed);

    python3 tools/artgen/promo.py                  # icons and banners
    python3 tools/artgen/promo.py --frames DIR     # also DIR/<game>/frame_0000.svg ... (12 fps)

tools/PromoRender turns them into the PNGs and MP4s the house-ad server serves."""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'assets', 'art', 'promo')
FPS = 12
SECONDS = 10
SW = 6.0


def eyes(d, x1, x2, y, r, look=0.0):
    out = ''
    for x in (x1, x2):
        out += ellipse(x, y, r, r * 1.12, fill=WHITE, sw=SW * .6)
        out += circle(x + look * r * .3, y + r * .15, r * .62, fill=PLUM)
        out += circle(x + look * r * .3 - r * .25, y - r * .15, r * .22, fill=WHITE)
        out += circle(x + look * r * .3 + r * .2, y + r * .35, r * .1, fill=WHITE)
    return out


def cheeks(x1, x2, y, r):
    return ellipse(x1, y, r, r * .65, fill='#FF8FB1', opacity=.7) + ellipse(x2, y, r, r * .65, fill='#FF8FB1', opacity=.7)


def smile(x, y, w, sw=SW * .7):
    return path('M%s %sQ%s %s %s %s' % (f(x - w / 2), f(y), f(x), f(y + w * .45), f(x + w / 2), f(y)), sw=sw)


def bubble(d, x, y, r, op=1.0):
    out = circle(x, y, r, fill=d.rgrad([(0, WHITE, .15), (.8, '#8FD3FF', .35), (1, '#C9B3FF', .6)]), sw=SW * .45, stroke='#6A7BD0')
    out += highlight(x - r * .35, y - r * .35, r * .28, r * .16, op=.8)
    return g(out, opacity=op if op < 1 else None)


# --- Bubbly Penguin: blows bubbles that float up and pop ------------------------------------

def penguin(d, t, x, y, s):
    """Penguin about s tall standing with its feet at (x, y); puffs its cheeks every 2 s."""
    k = s / 200.0
    phase = (t % 2.0) / 2.0
    puff = math.sin(phase * math.pi) ** 2
    bob = math.sin(t * math.pi) * 3
    body = ellipse(100, 112, 66, 82, fill=d.vgrad('#4C5F96', '#334170'), sw=SW)
    belly = ellipse(100, 124, 46, 62, fill=d.vgrad('#FFFFFF', '#E6EEF8'))
    feet = (ellipse(76, 194, 20, 9, fill=d.vgrad('#FFB347', '#F08A24'), sw=SW * .7)
            + ellipse(124, 194, 20, 9, fill=d.vgrad('#FFB347', '#F08A24'), sw=SW * .7))
    wing_a = -20 - 25 * puff
    wings = (g(ellipse(0, 30, 16, 38, fill=d.vgrad('#4C5F96', '#2C3864'), sw=SW * .8), transform='translate(40 100) rotate(%s)' % f(-wing_a))
             + g(ellipse(0, 30, 16, 38, fill=d.vgrad('#4C5F96', '#2C3864'), sw=SW * .8), transform='translate(160 100) rotate(%s)' % f(wing_a)))
    face = eyes(d, 80, 120, 76, 13) + cheeks(66, 134, 102, 10 + 3 * puff)
    beak = path('M88 96Q100 %s 112 96Q100 90 88 96Z' % f(108 + 4 * puff), fill=d.vgrad('#FFC35A', '#F08A24'), sw=SW * .6)
    shine = highlight(64, 58, 18, 10, op=.35)
    return g(feet, wings, body, belly, face, beak, shine,
             transform='translate(%s %s) scale(%s) translate(-100 -200)' % (f(x), f(y + bob * k), f(k)))


def penguin_bubbles(d, t, x, y, s, n=5):
    """Bubbles leaving the beak at (x, y), s the mascot's height (for their size and path)."""
    out = ''
    for i in range(n):
        age = (t - i * 0.8) % 4.0
        if age > 3.4:
            continue
        r = s * (0.05 + 0.045 * min(age, 1.0))
        bx = x + s * (0.25 * age + 0.08 * math.sin(age * 3 + i))
        by = y - s * 0.32 * age
        op = 1.0 if age < 3.0 else (3.4 - age) / 0.4
        out += bubble(d, bx, by, r, op)
    return out


def penguin_scene(d, w, h, t):
    d.add(rect(0, 0, w, h, fill=d.vgrad('#BFE8FF', '#8FD3FF')))
    d.add(ellipse(w * .5, h * 1.02, w * .7, h * .22, fill=d.vgrad('#FFFFFF', '#DDEFFA'), sw=SW))
    s = h * .72
    px = w * .32
    d.add(penguin(d, t, px, h * .93, s))
    d.add(penguin_bubbles(d, t, px + s * .12, h * .93 - s * .5, s))


# --- Pancake Bunny: flips a pancake high out of the pan --------------------------------------

def bunny(d, t, x, y, s):
    k = s / 200.0
    phase = (t % 2.0) / 2.0
    tilt = -14 * math.exp(-((phase - .05) * 10) ** 2) + 6 * math.exp(-((phase - .95) * 10) ** 2)
    ear = math.sin(t * 3) * 4
    ears = (g(ellipse(0, -40, 15, 44, fill=d.vgrad('#FFFFFF', '#ECE2F2'), sw=SW), ellipse(0, -40, 7, 32, fill='#FFC2D6'),
              transform='translate(78 58) rotate(%s)' % f(-10 + ear))
            + g(ellipse(0, -40, 15, 44, fill=d.vgrad('#FFFFFF', '#ECE2F2'), sw=SW), ellipse(0, -40, 7, 32, fill='#FFC2D6'),
                transform='translate(122 58) rotate(%s)' % f(10 - ear)))
    body = ellipse(100, 150, 52, 48, fill=d.vgrad('#FFFFFF', '#EADFF0'), sw=SW)
    head = ellipse(100, 86, 50, 44, fill=d.vgrad('#FFFFFF', '#EDE3F3'), sw=SW)
    hat = (path('M64 58Q60 30 82 30Q92 14 108 24Q128 18 134 38Q146 50 134 60Z', fill=d.vgrad('#FFFFFF', '#F1ECF6'), sw=SW * .8))
    face = eyes(d, 84, 116, 84, 10) + cheeks(72, 128, 100, 8) + smile(100, 104, 16)
    nose = ellipse(100, 96, 5, 4, fill='#FF8FB1')
    feet = ellipse(78, 196, 18, 9, fill=WHITE, sw=SW * .7) + ellipse(122, 196, 18, 9, fill=WHITE, sw=SW * .7)
    pan = g(rect(-4, -5, 60, 10, rx=5, fill=d.vgrad('#8A5A7A', '#6A3E5E'), sw=SW * .6),
            ellipse(-34, 0, 38, 11, fill=d.vgrad('#6E6A8A', '#47435E'), sw=SW * .8),
            transform='translate(150 140) rotate(%s)' % f(tilt))
    shine = highlight(76, 66, 14, 8, op=.4)
    return g(ears, feet, body, head, hat, face, nose, shine, pan,
             transform='translate(%s %s) scale(%s) translate(-100 -200)' % (f(x), f(y), f(k)))


def pancake(d, t, x, y, s):
    """The pancake over the pan at (x, y): up and down once every 2 s, turning over in the air."""
    phase = (t % 2.0) / 2.0
    hgt = 4 * phase * (1 - phase)
    k = s / 200.0
    py = y - hgt * s * .9
    sy = math.cos(phase * 2 * math.pi)
    cake = g(ellipse(0, 0, 34, 10, fill=d.vgrad('#FFD98A', '#E8A94A'), sw=SW * .7),
             ellipse(-8, -3, 12, 3, fill='#FFF1C8', opacity=.8),
             transform='translate(%s %s) scale(%s %s)' % (f(x), f(py), f(k), f(k * max(abs(sy), .25))))
    return cake


def bunny_scene(d, w, h, t):
    d.add(rect(0, 0, w, h, fill=d.vgrad('#FFF1B8', '#FFE07A')))
    d.add(rect(-10, h * .82, w + 20, h * .3, fill=d.vgrad('#FFC9A8', '#F4A882'), sw=SW))
    s = h * .72
    bx = w * .3
    d.add(bunny(d, t, bx, h * .92, s))
    k = s / 200.0
    d.add(pancake(d, t, bx + (150 - 34 - 100) * k, h * .92 - 60 * k - 10 * k, s))


# --- Splashy Hippo: washed by a shower of drops and soap bubbles ------------------------------

def hippo(d, t, x, y, s):
    k = s / 200.0
    wig = math.sin(t * 2.4) * 3
    body = ellipse(100, 140, 78, 56, fill=d.vgrad('#D8C8FF', '#B49CF0'), sw=SW)
    head = ellipse(100, 84, 58, 46, fill=d.vgrad('#D8C8FF', '#B8A2F2'), sw=SW)
    snout = ellipse(100, 106, 40, 24, fill=d.vgrad('#E9DEFF', '#CDB9FA'), sw=SW * .8)
    nostrils = ellipse(88, 100, 4, 5, fill=PLUM) + ellipse(112, 100, 4, 5, fill=PLUM)
    ears = (ellipse(58, 44, 11, 13, fill=d.vgrad('#C9B3FF', '#A78BEA'), sw=SW * .8)
            + ellipse(142, 44, 11, 13, fill=d.vgrad('#C9B3FF', '#A78BEA'), sw=SW * .8))
    face = eyes(d, 80, 120, 64, 11, look=math.sin(t)) + cheeks(62, 138, 92, 9) + smile(100, 114, 18)
    shine = highlight(70, 58, 14, 8, op=.4)
    return g(ears, body, head, snout, nostrils, face, shine,
             transform='translate(%s %s) scale(%s) rotate(%s 100 140) translate(-100 -200)' % (f(x), f(y), f(k), f(wig)))


def tub(d, x, y, w):
    h = w * .38
    out = path('M%s %sL%s %sQ%s %s %s %sL%s %sQ%s %s %s %sZ' % (
        f(x - w / 2), f(y - h), f(x + w / 2), f(y - h), f(x + w / 2), f(y), f(x + w * .38), f(y),
        f(x - w * .38), f(y), f(x - w / 2), f(y), f(x - w / 2), f(y - h)), fill=d.vgrad('#FFFFFF', '#DCEAF2'), sw=SW)
    out += rect(x - w / 2 - 6, y - h - 8, w + 12, 16, rx=8, fill=d.vgrad('#FFFFFF', '#E2EEF4'), sw=SW)
    out += stripe_highlight('M%s %sL%s %s' % (f(x - w * .36), f(y - h * .55), f(x - w * .2), f(y - h * .55)), SW, op=.6)
    return out


def shower(d, t, x, y, s, drops=9):
    """A shower head at (x, y) with drops falling s units."""
    out = path('M%s %sQ%s %s %s %s' % (f(x + 60), f(y - 40), f(x + 60), f(y - 10), f(x + 20), f(y - 6)), sw=SW * 1.4, stroke='#9AA7C7')
    out += path('M%s %sL%s %sL%s %sL%s %sZ' % (f(x - 24), f(y), f(x + 24), f(y), f(x + 14), f(y - 14), f(x - 14), f(y - 14)),
                fill=d.vgrad('#E3EAF5', '#B8C4DA'), sw=SW * .8)
    for i in range(drops):
        age = (t * 1.3 + i / drops) % 1.0
        dx = x - 18 + 36 * ((i * 7) % drops) / (drops - 1)
        dy = y + 10 + age * s
        out += path('M%s %sQ%s %s %s %sQ%s %s %s %sZ' % (
            f(dx), f(dy - 9), f(dx + 6), f(dy + 2), f(dx), f(dy + 5), f(dx - 6), f(dy + 2), f(dx), f(dy - 9)),
            fill=d.vgrad('#BFE8FF', '#6CC3F5'), sw=SW * .35, stroke='#3F8FC8')
    return out


def hippo_scene(d, w, h, t):
    d.add(rect(0, 0, w, h, fill=d.vgrad('#C8F3DE', '#9BE7C4')))
    for i in range(6):
        d.add(rect(i * w / 6 + 6, 6, w / 6 - 12, h * .5, rx=10, fill=WHITE, opacity=.25))
    s = h * .62
    hx = w * .32
    d.add(hippo(d, t, hx, h * .86, s))
    d.add(tub(d, hx, h * .98, s * 1.25))
    for i in range(4):
        age = (t * .6 + i / 4) % 1.0
        d.add(bubble(d, hx - s * .5 + i * s * .33, h * .72 - age * h * .25, s * .06, 1 - age))
    d.add(shower(d, t, hx + s * .3, h * .16, h * .45))


GAMES = {
    'bubbly_penguin': penguin_scene,
    'pancake_bunny': bunny_scene,
    'splashy_hippo': hippo_scene,
}
ICON_T = {'bubbly_penguin': 1.6, 'pancake_bunny': 0.3, 'splashy_hippo': 0.4}


def icon(name):
    d = Doc(256, 256)
    clip = d.clip(rect(8, 8, 240, 240, rx=52))
    inner = Doc(240, 240)
    GAMES[name](inner, 240, 240, ICON_T[name])
    # The scene's own gradients live in its Doc: carry them over.
    d.defs.extend(inner.defs)
    d.add(g(*inner.body, transform='translate(8 8)', clip=clip))
    d.add(rect(8, 8, 240, 240, rx=52, sw=SW * 1.3))
    d.add(path('M36 40Q60 20 100 22', sw=SW * 1.4, stroke=WHITE, opacity=.45))
    return d


def banner(name):
    d = Doc(960, 320)
    clip = d.clip(rect(6, 6, 948, 308, rx=40))
    inner = Doc(948, 308)
    GAMES[name](inner, 948, 308, ICON_T[name])
    d.defs.extend(inner.defs)
    d.add(g(*inner.body, transform='translate(6 6)', clip=clip))
    # Room on the right for the game's name, which the server's tool writes onto the picture.
    d.add(rect(520, 70, 400, 180, rx=40, fill=WHITE, opacity=.55))
    for i, (sx, sy) in enumerate([(560, 60), (900, 268), (930, 52)]):
        d.add(path(rounded_star(sx, sy, 18, 8), fill=d.vgrad('#FFF3A8', '#FFD25A'), sw=SW * .6))
    d.add(rect(6, 6, 948, 308, rx=40, sw=SW))
    return d


def frame(name, t):
    d = Doc(640, 360)
    GAMES[name](d, 640, 360, t)
    return d


def main():
    frames = None
    if '--frames' in sys.argv:
        frames = sys.argv[sys.argv.index('--frames') + 1]
    for name in GAMES:
        write(os.path.join(ROOT, name, 'icon.svg'), icon(name))
        write(os.path.join(ROOT, name, 'banner.svg'), banner(name))
        if frames:
            for i in range(FPS * SECONDS):
                write(os.path.join(frames, name, 'frame_%04d.svg' % i), frame(name, i / FPS))


if __name__ == '__main__':
    main()

"""Parametric drawing of the standing characters (pimbo, tobik, nessa).

A character is a Spec (sizes and colours, fixed for all frames) plus a Pose (a handful of
numbers per frame). Frames differ only in pose, so outline width, palette and proportions
cannot drift between frames. Squash and stretch change the geometry itself (never a scale
transform), so outlines keep their width.

Screen convention: y down, rotations clockwise in degrees. `facing` runs from -1 (looking
to the screen's left) through 0 (front) to +1 (right).
"""
import math
from dataclasses import dataclass, field, replace
from svgkit import (Doc, PLUM, INK, CHEEK, f, ellipse, path, limb, highlight, darker, lighter,
                    mix, rot, lerp)

W, H = 300, 360
GROUND = 340


@dataclass
class Spec:
    name: str
    main: str                 # body / head colour
    belly: str
    out: float = 6.5          # outline width, the same on every frame
    detail: float = 3.6       # inner lines
    head_r: float = 56
    body_rx: float = 45
    body_ry: float = 48
    hip_h: float = 40         # body bottom above the ground at rest
    neck: float = 14          # how far the head sinks into the body
    leg_w: float = 22
    foot_rx: float = 23
    foot_ry: float = 13
    foot_sep: float = 19
    arm_w: float = 17
    arm_len: float = 54
    hand_r: float = 11
    limb_col: str = ""        # arms/legs colour (default: main)
    foot_col: str = ""
    species: str = "pimbo"
    smile: str = "smile"     # resting mouth: smile | tongue (puppy) | teeth (bunny)


@dataclass
class Pose:
    x: float = 0.0
    lift: float = 0.0         # whole character up (jumps)
    bob: float = 0.0          # body up while the feet stay planted (walks)
    crouch: float = 0.0       # hips down, knees bend
    squash: float = 1.0       # body height factor (<1 squash, >1 stretch), bottom fixed
    lean: float = 0.0         # body tilt about the hips, degrees
    head_dx: float = 0.0
    head_dy: float = 0.0
    head_rot: float = 0.0
    facing: float = -0.35
    # arms: screen angle from hanging down, + swings towards the screen's left; elbow bend
    arm_l: float = 16.0       # the arm on the screen's left
    arm_r: float = -16.0
    elbow_l: float = 0.0
    elbow_r: float = 0.0
    # feet: offsets from their rest spot, lift above the ground, rotation
    foot_l: tuple = (0.0, 0.0, 0.0)
    foot_r: tuple = (0.0, 0.0, 0.0)
    eyes: str = "open"        # open | half | closed | happy
    mouth: str = "smile"      # smile | open | grin | o
    ears: float = 0.0         # ear (or curl) sway, degrees, both the same way
    ear_flop: float = 0.0     # ears spread apart (+) or together (-), degrees
    tail: float = 0.0         # tail wag (degrees)
    stance: float = 1.0       # how far apart the feet stand sideways (walks narrow it)


def lerp_pose(a: Pose, b: Pose, t: float) -> Pose:
    out = {}
    for k, va in a.__dict__.items():
        vb = getattr(b, k)
        if isinstance(va, str):
            out[k] = va if t < 0.5 else vb
        elif isinstance(va, tuple):
            out[k] = tuple(lerp(x, y, t) for x, y in zip(va, vb))
        else:
            out[k] = lerp(va, vb, t)
    return Pose(**out)


def mirror_pose(p: Pose) -> Pose:
    """The pose as it looks in a mirror (left and right swapped)."""
    q = Pose(**p.__dict__)
    q.x, q.facing, q.lean, q.head_rot, q.head_dx = -p.x, -p.facing, -p.lean, -p.head_rot, -p.head_dx
    q.arm_l, q.arm_r, q.elbow_l, q.elbow_r = -p.arm_r, -p.arm_l, -p.elbow_r, -p.elbow_l
    q.foot_l = (-p.foot_r[0], p.foot_r[1], -p.foot_r[2])
    q.foot_r = (-p.foot_l[0], p.foot_l[1], -p.foot_l[2])
    q.ears, q.tail = -p.ears, -p.tail
    return q


def _bezier_limb(p0, p1, bend):
    """Quadratic limb from p0 to p1 bowing sideways by `bend` (signed)."""
    mx, my = (p0[0] + p1[0]) / 2, (p0[1] + p1[1]) / 2
    dx, dy = p1[0] - p0[0], p1[1] - p0[1]
    n = math.hypot(dx, dy) or 1
    cx, cy = mx + (-dy / n) * bend, my + (dx / n) * bend
    return f"M{f(p0[0])},{f(p0[1])} Q{f(cx)},{f(cy)} {f(p1[0])},{f(p1[1])}"


def draw(spec: Spec, pose: Pose) -> str:
    d = Doc(W, H)
    s = spec
    fac = max(-1.0, min(1.0, pose.facing))
    af = abs(fac)
    limb_col = s.limb_col or s.main
    foot_col = s.foot_col or limb_col
    rootx = W / 2 + pose.x
    ground = GROUND
    base_y = ground - pose.lift             # where the feet would stand
    hip_y = base_y - s.hip_h + pose.crouch - pose.bob
    sy = pose.squash
    sx = 1 + (1 - sy) * 0.8
    brx, bry = s.body_rx * sx, s.body_ry * sy
    bcx, bcy = rootx, hip_y - bry + 6
    pivot = (rootx, hip_y)

    def R(p):
        return rot(p, pivot, pose.lean)

    # --- shadow (shrinks as the character leaves the ground)
    k = max(0.35, 1 - pose.lift / 140)
    d.add(ellipse(rootx + fac * 6, ground + 3, 62 * k, 8 * k, PLUM, 0, 0,
                  f'opacity="{f(0.16 * k)}" filter="{d.blur(2)}"'))

    near = 1 if fac <= 0 else -1            # facing left -> the screen-right side is near
    side_x = lambda sd: sd * (1 - 0.28 * af) + fac * 0.10

    # --- legs and feet
    legs = {}
    for sd, (fdx, flift, frot) in ((-1, pose.foot_l), (1, pose.foot_r)):
        lat = sd * (1 - 0.95 * af) * pose.stance + fac * 0.1    # side views bring the feet in line
        depth = 5.0 * af if sd == -near else 0.0  # the far foot sits a touch higher
        hip = R((bcx + lat * s.foot_sep * 1.05 + fdx * 0.3, hip_y - 8))   # hips follow the step a little
        foot_c = (rootx + lat * s.foot_sep + fdx + fac * 5, base_y - s.foot_ry - flift - depth)
        ankle = (foot_c[0] - fac * 4, foot_c[1] - 3)
        rest_len = s.hip_h - 8 + 8 + 3 - s.foot_ry + 8   # hip to ankle at rest, roughly
        rest_len = (ground - s.hip_h - 8) - (ground - s.foot_ry - 3)
        rest_len = abs(rest_len)
        dist = math.hypot(ankle[0] - hip[0], ankle[1] - hip[1])
        maxlen = rest_len * 1.3
        if dist > maxlen:  # out of reach: the foot comes up (the character is airborne)
            t = maxlen / dist
            nax, nay = hip[0] + (ankle[0] - hip[0]) * t, hip[1] + (ankle[1] - hip[1]) * t
            foot_c = (foot_c[0] + nax - ankle[0], foot_c[1] + nay - ankle[1])
            ankle = (nax, nay)
            dist = maxlen
        bend = max(0.0, rest_len * 1.05 - dist) * 1.1
        # knees point forward, i.e. towards the facing side (or outwards from the front)
        kdir = fac if af > 0.15 else sd * 0.6
        bend_signed = bend * (1 if kdir < 0 else -1) * (1 if ankle[1] > hip[1] else -1)
        legs[sd] = (hip, ankle, foot_c, frot, bend_signed)

    def draw_leg(sd, col_shift=0.0):
        hip, ankle, foot_c, frot, bend = legs[sd]
        lc = darker(limb_col, col_shift) if col_shift else limb_col
        fc = darker(foot_col, col_shift) if col_shift else foot_col
        dd = _bezier_limb(hip, ankle, bend)
        o, i = limb(d, dd, s.leg_w, lc, hip[1], ankle[1], s.out)
        d.add(o)
        frx = s.foot_rx * (1 - 0.12 * af)
        d.add(ellipse(foot_c[0] + fac * 3, foot_c[1], frx, s.foot_ry, d.body_grad(fc), s.out,
                      frot))
        d.add(i)

    # --- arms
    sh_y = bcy - bry * 0.30

    def arm_geom(sd):
        ang = pose.arm_l if sd < 0 else pose.arm_r
        elb = pose.elbow_l if sd < 0 else pose.elbow_r
        shx = bcx + side_x(sd) * brx * 0.80
        sh = R((shx, sh_y + abs(sd - fac) * 0))
        a = math.radians(ang + pose.lean * 0)
        up_len = s.arm_len * 0.5
        el = (sh[0] - math.sin(math.radians(ang + pose.lean)) * up_len * 0 , 0)
        dir1 = (-math.sin(math.radians(ang)), math.cos(math.radians(ang)))
        dir1 = rot(dir1, (0, 0), pose.lean)
        elbow = (sh[0] + dir1[0] * up_len, sh[1] + dir1[1] * up_len)
        dir2 = (-math.sin(math.radians(ang + elb)), math.cos(math.radians(ang + elb)))
        dir2 = rot(dir2, (0, 0), pose.lean)
        hand = (elbow[0] + dir2[0] * up_len, elbow[1] + dir2[1] * up_len)
        return sh, elbow, hand

    def draw_arm(sd, col_shift=0.0):
        sh, elbow, hand = arm_geom(sd)
        lc = darker(limb_col, col_shift) if col_shift else limb_col
        dd = (f"M{f(sh[0])},{f(sh[1])} Q{f(elbow[0])},{f(elbow[1])} "
              f"{f((elbow[0] + hand[0]) / 2 * 0 + hand[0])},{f(hand[1])}")
        # the arm takes the body's own shading at each height, so it blends into the body
        paint = d.ugrad3(lighter(lc, 0.18), lc, darker(lc, 0.12), bcy - bry, bcy + bry)
        o, i = limb(d, dd, s.arm_w, lc, 0, 0, s.out, paint)
        d.add(o)
        d.add(ellipse(hand[0], hand[1], s.hand_r, s.hand_r, paint, s.out))
        d.add(i)
        return i

    # --- head placement
    top = R((bcx, bcy - bry))
    hc0 = (bcx + pose.head_dx + fac * 3, bcy - bry - s.head_r + s.neck + pose.head_dy)
    hc = R(hc0)
    head_rot = pose.head_rot + pose.lean

    # ---------------- drawing order ----------------
    far = -near
    _species_back(d, s, pose, fac, bcx, bcy, brx, bry, R)
    draw_arm(far, 0.10)
    draw_leg(far, 0.08)
    draw_leg(near)
    # body
    body = ellipse(bcx, bcy, brx, bry, d.body_grad(s.main), s.out, pose.lean)
    body_i0 = len(d.body)
    d.add(body)
    bl = ellipse(bcx + fac * brx * 0.3, bcy + bry * 0.22, brx * 0.56 * (1 - 0.15 * af), bry * 0.56,
                 d.vgrad(lighter(s.belly, 0.2), darker(s.belly, 0.06)), 0, pose.lean)
    d.add(bl)
    hl = R((bcx - brx * 0.5, bcy - bry * 0.52))
    d.add(highlight(hl[0], hl[1], brx * 0.2, bry * 0.1, -40 + pose.lean, 0.35))
    _species_body(d, s, pose, fac, bcx, bcy, brx, bry, R)
    body_layers = d.body[body_i0 + 1:]
    # head group
    d.add(f'<g transform="translate({f(hc[0])} {f(hc[1])}) rotate({f(head_rot)} 0 {f(s.head_r * 0.8)})">')
    _head(d, s, pose, fac)
    d.add('</g>')
    arm_fill = draw_arm(near)
    # let the near arm grow out of the body: near the shoulder, redraw the body and then the
    # arm's fill, so the arm's outline disappears where it joins the body
    sh = arm_geom(near)[0]
    cid = d.clip(f'<circle cx="{f(sh[0])}" cy="{f(sh[1])}" r="{f(s.arm_w + 2)}"/>')
    d.add(f'<g clip-path="{cid}">' + ellipse(bcx, bcy, brx - s.out * 0.5, bry - s.out * 0.5, d.body_grad(s.main), 0, pose.lean)
          + "".join(body_layers) + arm_fill + '</g>')
    return d.svg()


# ---------------------------------------------------------------- heads and faces
def _eye(d, s, x, y, rx, ry, state):
    if state == "closed":
        return path(f"M{f(x - rx)},{f(y)} Q{f(x)},{f(y + ry * 0.55)} {f(x + rx)},{f(y)}", "none", s.detail + 0.8, INK)
    if state == "happy":
        return path(f"M{f(x - rx)},{f(y + ry * 0.2)} Q{f(x)},{f(y - ry * 0.75)} {f(x + rx)},{f(y + ry * 0.2)}",
                    "none", s.detail + 0.8, INK)
    k = 0.45 if state == "half" else 1.0
    yy = y + ry * (1 - k) * 0.5
    out = ellipse(x, yy, rx, ry * k, INK)
    # a soft glow in the lower half of the eye gives it depth
    out += ellipse(x + rx * 0.1, yy + ry * k * 0.42, rx * 0.62, ry * k * 0.36, "#8A4C93", 0, 0, 'opacity="0.55"')
    out += ellipse(x - rx * 0.32, yy - ry * k * 0.36, rx * 0.38, rx * 0.38 * min(1, k * 1.6), "#FFFFFF")
    out += ellipse(x + rx * 0.35, yy + ry * k * 0.38, rx * 0.17, rx * 0.17 * min(1, k * 1.6), "#FFFFFF")
    return out


def _mouth(d, s, x, y, w, state):
    if state == "smile":
        state = s.smile
    if state == "tongue":
        out = ellipse(x + w * 0.12, y + w * 0.62, w * 0.36, w * 0.46, d.vgrad("#FF9EB8", "#F47A9C"), s.detail * 0.75)
        out += path(f"M{f(x + w * 0.12)},{f(y + w * 0.4)} L{f(x + w * 0.12)},{f(y + w * 0.75)}", "none", s.detail * 0.5, "#C2557A")
        out += path(f"M{f(x - w)},{f(y)} Q{f(x)},{f(y + w * 0.9)} {f(x + w)},{f(y)}", "none", s.detail, PLUM)
        return out
    if state == "teeth":
        out = ""
        for k in (-1, 1):
            tx = x + k * w * 0.22
            out += (f'<rect x="{f(tx - w * 0.22)}" y="{f(y + w * 0.22)}" width="{f(w * 0.44)}" height="{f(w * 0.62)}" '
                    f'rx="{f(w * 0.12)}" fill="#FFFFFF" stroke="{PLUM}" stroke-width="{f(s.detail * 0.6)}" stroke-linejoin="round"/>')
        out += path(f"M{f(x - w)},{f(y)} Q{f(x)},{f(y + w * 0.9)} {f(x + w)},{f(y)}", "none", s.detail, PLUM)
        return out
    if state == "smile":
        return path(f"M{f(x - w)},{f(y)} Q{f(x)},{f(y + w * 0.9)} {f(x + w)},{f(y)}", "none", s.detail, PLUM)
    if state == "o":
        return ellipse(x, y + w * 0.35, w * 0.45, w * 0.55, INK, s.detail * 0.8)
    ww = w * (1.25 if state == "grin" else 1.0)
    hh = w * (1.25 if state == "grin" else 1.05)
    dd = f"M{f(x - ww)},{f(y)} Q{f(x)},{f(y - w * 0.12)} {f(x + ww)},{f(y)} Q{f(x + ww * 0.9)},{f(y + hh)} {f(x)},{f(y + hh)} Q{f(x - ww * 0.9)},{f(y + hh)} {f(x - ww)},{f(y)} Z"
    cid = d.clip(f'<path d="{dd}"/>')
    out = path(dd, INK)
    out += f'<g clip-path="{cid}">' + ellipse(x, y + hh * 1.0, ww * 0.62, hh * 0.5, "#FF7FA0") + "</g>"
    out += path(dd, "none", s.detail * 0.9, PLUM)
    return out


def _head(d, s, pose, fac):
    r = s.head_r
    af = abs(fac)
    _species_head_back(d, s, pose, fac)
    d.add(ellipse(0, 0, r * (1 + 0.02 * af), r, d.body_grad(s.main), s.out))
    # features live on the head's surface: clip them to it
    cid = d.clip(f'<ellipse cx="0" cy="0" rx="{f(r - s.out * 0.5)}" ry="{f(r - s.out * 0.5)}"/>')
    d.add(f'<g clip-path="{cid}">')
    fx = fac * r * 0.42
    ey = r * 0.10
    sep = r * 0.37 * (1 - 0.22 * af)
    erx, ery = r * 0.2, r * 0.26
    _species_face_under(d, s, pose, fac, fx, ey)
    for sd in (-1, 1):
        squeeze = (1 - 0.42 * af) if (sd * fac > 0) else (1 + 0.05 * af)
        ex = fx + sd * sep * (squeeze if sd * fac > 0 else 1)
        # cheeks
        cx = fx + sd * sep * 1.55 * (squeeze if sd * fac > 0 else 1)
        d.add(ellipse(cx, ey + r * 0.36, r * 0.17 * squeeze, r * 0.1, CHEEK, 0, 0, 'opacity="0.85"'))
        d.add(_eye(d, s, ex, ey, erx * squeeze, ery, pose.eyes))
    _species_face_over(d, s, pose, fac, fx, ey)
    d.add('</g>')
    d.add(highlight(-r * 0.44, -r * 0.52, r * 0.27, r * 0.14, -38, 0.45))
    _species_head_front(d, s, pose, fac)


def _mouth_pos(s, fac, fx, ey):
    return fx + fac * s.head_r * 0.06, ey + s.head_r * 0.40


# ---------------------------------------------------------------- species details
def _species_back(d, s, pose, fac, bcx, bcy, brx, bry, R):
    if s.species in ("pup", "bunny"):
        # tail on the far-back side: visible when turned away from it
        side = max(-1.0, min(1.0, fac / 0.35))
        tx = bcx - side * brx * 0.78
        ty = bcy + bry * 0.42
        p = R((tx, ty))
        if s.species == "pup":
            ang = -side * 38 + pose.tail
            tip = rot((p[0], p[1] - 44), p, ang)
            dd = _bezier_limb(p, tip, 10 * (1 if side <= 0 else -1))
            o, i = limb(d, dd, 14, s.main, tip[1], p[1], s.out)
            d.add(o)
            d.add(i)
            # light tail tip
            d.add(ellipse(tip[0], tip[1], 8, 8, d.body_grad(s.belly), 0))
        else:
            d.add(ellipse(p[0], p[1], 17, 16, d.vgrad("#FFFFFF", "#EDE4F7"), s.out))


def _species_body(d, s, pose, fac, bcx, bcy, brx, bry, R):
    if s.species == "pup":
        # a mint bandana round the neck
        y = bcy - bry * 0.86
        c1 = R((bcx - brx * 0.62, y))
        c2 = R((bcx + brx * 0.62, y))
        mid = R((bcx + fac * 10, y + 12))
        tipc = R((bcx + fac * brx * 0.35, y + 34))
        dd = (f"M{f(c1[0])},{f(c1[1])} Q{f(mid[0])},{f(mid[1] + 6)} {f(c2[0])},{f(c2[1])} "
              f"L{f(tipc[0] + 14)},{f(tipc[1] - 16)} Q{f(tipc[0])},{f(tipc[1] + 2)} {f(tipc[0] - 14)},{f(tipc[1] - 16)} Z")
        d.add(path(dd, d.vgrad(lighter("#9BE7C4", 0.15), darker("#9BE7C4", 0.12)), s.out * 0.8))
    if s.species == "pimbo":
        # a small pink heart on the tummy
        c = R((bcx + fac * brx * 0.34, bcy + bry * 0.12))
        w = brx * 0.17 * (1 - 0.2 * abs(fac))
        x, y = c
        dd = (f"M{f(x)},{f(y + w * 0.95)} C{f(x - w * 1.5)},{f(y + w * 0.1)} {f(x - w * 1.0)},{f(y - w * 1.05)} {f(x)},{f(y - w * 0.35)} "
              f"C{f(x + w * 1.0)},{f(y - w * 1.05)} {f(x + w * 1.5)},{f(y + w * 0.1)} {f(x)},{f(y + w * 0.95)} Z")
        d.add(path(dd, d.vgrad(lighter("#FF9EC4", 0.1), darker("#FF9EC4", 0.1)), s.detail * 0.8))


def _species_head_back(d, s, pose, fac):
    r = s.head_r
    if s.species == "pimbo":
        # a soft curl on top, like the tip of a drop
        sw = pose.ears * 0.6
        d.add(f'<g transform="rotate({f(sw)} {f(fac * 6)} {f(-r * 0.8)})">')
        x0 = fac * 6
        dd = (f"M{f(x0 - 15)},{f(-r * 0.82)} C{f(x0 - 18)},{f(-r * 1.32)} {f(x0 + 10)},{f(-r * 1.52)} "
              f"{f(x0 + 26)},{f(-r * 1.38)} C{f(x0 + 14)},{f(-r * 1.32)} {f(x0 + 8)},{f(-r * 1.16)} "
              f"{f(x0 + 15)},{f(-r * 0.85)} Z")
        d.add(path(dd, d.body_grad(s.main), s.out))
        d.add('</g>')
    if s.species == "bunny":
        for sd in (-1, 1):
            base = (fac * r * 0.3 + sd * r * 0.36 * (1 - 0.3 * abs(fac)), -r * 0.72)
            ang = sd * 13 + pose.ears + sd * pose.ear_flop + fac * 6
            d.add(f'<g transform="rotate({f(ang)} {f(base[0])} {f(base[1])})">')
            ew = 17 * ((1 - 0.35 * abs(fac)) if sd * fac > 0 else 1)
            eh = 70
            bx, by = base
            dd = (f"M{f(bx - ew)},{f(by + 6)} C{f(bx - ew * 1.25)},{f(by - eh * 0.7)} {f(bx - ew * 0.7)},{f(by - eh)} "
                  f"{f(bx)},{f(by - eh)} C{f(bx + ew * 0.7)},{f(by - eh)} {f(bx + ew * 1.25)},{f(by - eh * 0.7)} "
                  f"{f(bx + ew)},{f(by + 6)} Z")
            d.add(path(dd, d.body_grad(s.main), s.out))
            iw = ew * 0.5
            di = (f"M{f(bx - iw)},{f(by)} C{f(bx - iw * 1.2)},{f(by - eh * 0.6)} {f(bx - iw * 0.5)},{f(by - eh * 0.85)} "
                  f"{f(bx)},{f(by - eh * 0.85)} C{f(bx + iw * 0.5)},{f(by - eh * 0.85)} {f(bx + iw * 1.2)},{f(by - eh * 0.6)} "
                  f"{f(bx + iw)},{f(by)} Z")
            d.add(path(di, d.vgrad("#FFC2DA", "#FF9EC4")))
            d.add('</g>')


def _species_face_under(d, s, pose, fac, fx, ey):
    r = s.head_r
    if s.species == "pup":
        # muzzle
        mx, my = fx + fac * r * 0.1, ey + r * 0.42
        d.add(ellipse(mx, my, r * 0.36 * (1 - 0.15 * abs(fac)), r * 0.27, d.vgrad(lighter(s.belly, .2), s.belly), s.detail * 0.9))
    if s.species == "bunny":
        mx, my = fx + fac * r * 0.08, ey + r * 0.40
        d.add(ellipse(mx, my, r * 0.26, r * 0.19, d.vgrad(lighter(s.belly, .2), s.belly), 0))


def _species_face_over(d, s, pose, fac, fx, ey):
    r = s.head_r
    mx, my = _mouth_pos(s, fac, fx, ey)
    if s.species == "pimbo":
        d.add(_mouth(d, s, mx, my - r * 0.02, r * 0.15, pose.mouth))
    if s.species == "pup":
        nx, ny = fx + fac * r * 0.16, ey + r * 0.28
        d.add(_mouth(d, s, nx, ny + r * 0.17, r * 0.15, pose.mouth))
        d.add(ellipse(nx, ny, r * 0.13, r * 0.09, d.vgrad("#7A4166", INK), 0))
        d.add(ellipse(nx - r * 0.04, ny - r * 0.03, r * 0.045, r * 0.025, "#FFFFFF", 0, 0, 'opacity="0.7"'))
    if s.species == "bunny":
        nx, ny = fx + fac * r * 0.12, ey + r * 0.30
        d.add(_mouth(d, s, nx, ny + r * 0.12, r * 0.16, pose.mouth))
        d.add(path(f"M{f(nx - r * .08)},{f(ny - r * .04)} Q{f(nx)},{f(ny - r * .08)} {f(nx + r * .08)},{f(ny - r * .04)} Q{f(nx)},{f(ny + r * .1)} {f(nx - r * .08)},{f(ny - r * .04)} Z", "#FF7FA8", s.detail * 0.6))


def _species_head_front(d, s, pose, fac):
    r = s.head_r
    if s.species == "pup":
        for sd in (-1, 1):
            hidden = sd * fac > 0.25
            bx = fac * r * 0.12 + sd * r * 0.80 * ((1 - 0.3 * abs(fac)) if sd * fac > 0 else 1)
            by = -r * 0.62
            ang = sd * (-30) + sd * pose.ear_flop + pose.ears
            d.add(f'<g transform="rotate({f(ang)} {f(bx)} {f(by)})">')
            ew, eh = 19 * ((1 - 0.3 * abs(fac)) if sd * fac > 0 else 1), 54
            dd = (f"M{f(bx - ew * 0.6)},{f(by - 6)} C{f(bx - ew * 1.3)},{f(by + eh * 0.3)} {f(bx - ew * 1.1)},{f(by + eh)} "
                  f"{f(bx)},{f(by + eh)} C{f(bx + ew * 1.1)},{f(by + eh)} {f(bx + ew * 1.3)},{f(by + eh * 0.3)} "
                  f"{f(bx + ew * 0.6)},{f(by - 6)} Z")
            d.add(path(dd, d.body_grad("#C98A5A"), s.out))
            d.add('</g>')
    if s.species == "bunny":
        # a pink bow at the base of the screen-right ear
        bx, by = fac * r * 0.32, -r * 0.9
        g = d.vgrad(lighter("#FF9EC4", .15), darker("#FF9EC4", .12))
        for sd in (-1, 1):
            dd = (f"M{f(bx)},{f(by)} C{f(bx + sd * 10)},{f(by - 20)} {f(bx + sd * 28)},{f(by - 12)} "
                  f"{f(bx + sd * 24)},{f(by + 2)} C{f(bx + sd * 22)},{f(by + 14)} {f(bx + sd * 8)},{f(by + 10)} {f(bx)},{f(by)} Z")
            d.add(path(dd, g, s.out * 0.75))
        d.add(ellipse(bx, by, 7, 7, g, s.out * 0.75))

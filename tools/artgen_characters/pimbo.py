"""Pimbo, the mascot: a round sky-blue drop of a character with a curl on top."""
import math
from critter import Spec, Pose, draw, lerp_pose
from svgkit import lerp, smooth, ease_out, ease_in

SPEC = Spec(name="pimbo", main="#8FD3FF", belly="#FFF4E0", limb_col="#8FD3FF", foot_col="#FF9EC4",
            species="pimbo")

FACING = -0.45          # the same three-quarter view in every sequence, so they cut together
WALK_FACING = FACING
NEUTRAL = Pose(facing=FACING)


def walk_a(i, n=8):
    """Bouncy walk: up on the passing pose, a little squash on each contact."""
    p = i / n
    S, LIFT, B = 27.0, 16.0, 8.0

    def foot(ph):
        ph %= 1.0
        if ph < 0.5:
            u = ph / 0.5
            return (lerp(-S, S, u), 0.0, lerp(-6, 8, u))
        u = (ph - 0.5) / 0.5
        return (lerp(S, -S, smooth(u)), LIFT * math.sin(math.pi * u), lerp(10, -10, u))

    bob = B * (1 - math.cos(4 * math.pi * p)) / 2
    c = math.cos(2 * math.pi * p)
    return Pose(facing=WALK_FACING, stance=0.4, bob=bob, squash=1 - 0.04 * (1 - bob / B) + 0.02 * bob / B,
                crouch=2.5 * (1 - bob / B),
                lean=-4 + 2.5 * math.sin(2 * math.pi * p), head_dy=1.5 * math.cos(4 * math.pi * p - 0.8),
                head_rot=2.5 * math.sin(2 * math.pi * p),
                arm_l=18 + 26 * c, arm_r=-6 - 26 * c, elbow_l=10 + 8 * c, elbow_r=10 - 8 * c,
                foot_r=foot(p), foot_l=foot(p + 0.5), ears=-6 * math.sin(4 * math.pi * p))


def walk_b(i, n=8):
    """Skipping walk: a springy hop on every step, knees lifted high, arms pumping."""
    p = i / n
    S = 25.0

    def foot(ph):
        ph %= 1.0
        if ph < 0.5:
            u = ph / 0.5
            return (lerp(-S * 0.6, S, u), 0.0, lerp(-4, 14, u))
        u = (ph - 0.5) / 0.5
        return (lerp(S, -S * 0.6, smooth(u)), 30 * math.sin(math.pi * u) ** 1.2, lerp(14, -14, u))

    q = (2 * p) % 1.0
    air = math.sin(math.pi * q)
    c = math.cos(2 * math.pi * p)
    return Pose(facing=WALK_FACING, stance=0.4, lift=22 * air, squash=0.94 + 0.1 * air, crouch=5 * (1 - air),
                lean=-6 + 3 * air, head_dy=2.5 * (1 - air), head_rot=4 * math.sin(2 * math.pi * p),
                arm_l=18 + 30 * c, arm_r=-12 - 30 * c, elbow_l=12 + 6 * c, elbow_r=14 - 8 * c,
                foot_r=foot(p), foot_l=foot(p + 0.5), mouth="open",
                ears=-10 * math.cos(2 * math.pi * q))


def keyed(keys, n):
    """Frames from (frame, Pose) keys, eased between them."""
    out = []
    for i in range(n):
        for (fa, pa), (fb, pb) in zip(keys, keys[1:]):
            if fa <= i <= fb:
                t = 0 if fb == fa else (i - fa) / (fb - fa)
                out.append(lerp_pose(pa, pb, t))
                break
    return out


def cheer_a():
    """Arms-up jump. Played forwards then backwards, so frame 9 is the top of the jump and
    the way back down becomes the fall, the landing squash and the settle."""
    n = NEUTRAL
    P = lambda **kw: Pose(**{**n.__dict__, **kw})
    frames = [
        P(),
        P(crouch=5, squash=0.97, arm_l=20, arm_r=-20, eyes="open"),
        P(crouch=11, squash=0.91, lean=-2, arm_l=38, arm_r=-38, elbow_l=-10, elbow_r=10, eyes="happy", head_dy=3),
        P(lift=18, squash=1.07, arm_l=104, arm_r=-104, elbow_l=15, elbow_r=-15, eyes="happy", mouth="open",
          foot_l=(2, 0, 10), foot_r=(-2, 0, -10), ears=12),
        P(lift=38, squash=1.05, arm_l=138, arm_r=-138, elbow_l=10, elbow_r=-10, eyes="happy", mouth="grin",
          foot_l=(4, 2, 14), foot_r=(-4, 2, -14), ears=10),
        P(lift=51, squash=1.03, arm_l=142, arm_r=-142, elbow_l=4, elbow_r=-4, eyes="happy", mouth="grin",
          foot_l=(5, 6, 16), foot_r=(-5, 6, -16), ears=5),
        P(lift=58, squash=1.01, arm_l=146, arm_r=-140, elbow_l=-4, elbow_r=6, eyes="happy", mouth="grin",
          foot_l=(6, 9, 18), foot_r=(-6, 9, -18), ears=0, head_rot=-3),
        P(lift=62, squash=1.0, arm_l=148, arm_r=-136, elbow_l=-10, elbow_r=12, eyes="happy", mouth="grin",
          foot_l=(6, 11, 18), foot_r=(-6, 11, -18), ears=-3, head_rot=-5),
        P(lift=64, squash=1.0, arm_l=150, arm_r=-134, elbow_l=-14, elbow_r=18, eyes="happy", mouth="grin",
          foot_l=(6, 12, 18), foot_r=(-6, 12, -18), ears=-5, head_rot=-6),
        P(lift=65, squash=1.0, arm_l=151, arm_r=-133, elbow_l=-16, elbow_r=22, eyes="happy", mouth="grin",
          foot_l=(6, 12, 18), foot_r=(-6, 12, -18), ears=-6, head_rot=-7),
    ]
    return frames


def cheer_b():
    """A happy wave with a wiggle: the near arm comes up and waves, the body sways."""
    n = NEUTRAL
    out = []
    for i in range(10):
        t = i / 9
        up = smooth(min(1, i / 3))
        wave = math.sin((i - 3) / 6 * 2.5 * math.pi) if i >= 3 else 0.0
        sway = math.sin(t * 2 * math.pi) * up
        out.append(Pose(**{**n.__dict__,
                           "lean": 5 * up + 3 * sway,
                           "lift": 6 * abs(math.sin(t * 2 * math.pi)) * up,
                           "squash": 1 + 0.02 * abs(math.sin(t * 2 * math.pi)) * up - 0.02 * (1 - up) * up * 4,
                           "head_rot": -6 * up + 4 * wave,
                           "arm_r": lerp(-16, -122, up) + 6 * wave,
                           "elbow_r": lerp(0, -30, up) + 20 * wave,
                           "arm_l": lerp(16, 35, up) + 6 * sway,
                           "elbow_l": lerp(0, 30, up),
                           "eyes": "happy" if i >= 2 else "open",
                           "mouth": "grin" if i >= 3 else "smile",
                           "foot_l": (0, 6 * up * max(0, math.sin(t * 4 * math.pi)), 0),
                           "ears": 8 * sway}))
    return out


def frames():
    out = {}
    for i in range(8):
        out[f"walk_a_{i:02d}"] = draw(SPEC, walk_a(i))
        out[f"walk_b_{i:02d}"] = draw(SPEC, walk_b(i))
    for i, p in enumerate(cheer_a()):
        out[f"cheer_a_{i:02d}"] = draw(SPEC, p)
    for i, p in enumerate(cheer_b()):
        out[f"cheer_b_{i:02d}"] = draw(SPEC, p)
    return out

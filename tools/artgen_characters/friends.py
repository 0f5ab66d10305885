"""Tobik (a caramel puppy with a mint bandana) and Nessa (a lilac bunny with a pink bow):
menu characters with idle, hop and turn loops."""
import math
from critter import Spec, Pose, draw, lerp_pose, mirror_pose
from svgkit import lerp, smooth

TOBIK = Spec(name="tobik", main="#FFC978", belly="#FFF4E0", species="pup", smile="tongue",
             head_r=57, body_rx=50, body_ry=47, hip_h=34, leg_w=24, foot_rx=24, foot_ry=13,
             arm_w=19, arm_len=50, hand_r=12, foot_sep=21)
NESSA = Spec(name="nessa", main="#C9B3FF", belly="#FFF4E0", species="bunny", smile="teeth",
             head_r=50, body_rx=40, body_ry=46, hip_h=38, leg_w=19, foot_rx=22, foot_ry=12,
             arm_w=15, arm_len=50, hand_r=10, foot_sep=16, foot_col="#B9A0F5")

FACING = -0.35


def base(**kw):
    return Pose(**{**Pose(facing=FACING).__dict__, **kw})


def idle(spec, i, n=8):
    """Breathing loop with one blink; ears and tail keep a gentle life of their own."""
    p = i / n
    b = math.sin(2 * math.pi * p)
    eyes = {4: "half", 5: "closed"}.get(i, "open")
    return base(squash=1 + 0.022 * b, head_dy=-1.2 * b, head_rot=1.5 * math.sin(2 * math.pi * p - 0.9),
                arm_l=16 + 3 * b, arm_r=-16 - 3 * b, elbow_l=4 * b, elbow_r=-4 * b,
                eyes=eyes, ears=2.5 * math.sin(2 * math.pi * p - 1.2),
                ear_flop=1.5 * math.cos(2 * math.pi * p), tail=14 * math.sin(4 * math.pi * p))


def hop(spec, i):
    """A hop in place towards the facing side: crouch, spring, tuck, reach, squash, settle."""
    keys = [
        base(),
        base(crouch=8, squash=0.9, lean=-2, arm_l=4, arm_r=-40, elbow_l=-10, elbow_r=-10, ear_flop=-4,
             ears=4, head_dy=2, tail=-10),
        base(lift=18, squash=1.09, lean=-8, arm_l=112, arm_r=-100, elbow_l=10, elbow_r=-10,
             foot_l=(10, 0, 20), foot_r=(10, 0, 20), ear_flop=-8, ears=10, eyes="open", mouth="open", tail=10),
        base(lift=36, squash=1.04, lean=-9, arm_l=130, arm_r=-118, elbow_l=8, elbow_r=-8,
             foot_l=(6, 12, 16), foot_r=(6, 12, 16), ear_flop=2, ears=6, eyes="happy", mouth="open", tail=20),
        base(lift=42, squash=1.0, lean=-6, arm_l=136, arm_r=-124, elbow_l=0, elbow_r=0,
             foot_l=(0, 14, 4), foot_r=(0, 14, 4), ear_flop=10, ears=0, eyes="happy", mouth="grin", tail=10),
        base(lift=26, squash=1.05, lean=-2, arm_l=124, arm_r=-114, elbow_l=-8, elbow_r=8,
             foot_l=(-6, 4, -12), foot_r=(-6, 4, -12), ear_flop=14, ears=-6, eyes="open", mouth="open", tail=-5),
        base(crouch=10, squash=0.87, lean=1, arm_l=46, arm_r=-44, elbow_l=-12, elbow_r=12, ear_flop=-10,
             ears=-4, eyes="happy", mouth="grin", head_dy=4, tail=-15),
        base(crouch=2, squash=1.03, lean=0, arm_l=22, arm_r=-22, ear_flop=4, ears=2, eyes="open",
             mouth="smile", head_dy=-1, tail=8),
    ]
    return keys[i]


TURN_FACING = [-0.35, -0.25, -0.08, 0.08, 0.25, 0.35]
TURN_EYES = ["open", "open", "closed", "half", "open", "open"]


def turn(spec, i):
    """From facing left to facing right through the front, blinking as the head swings.
    Starts on idle_00 and ends on its mirror image, so idle -> turn -> (mirrored) idle is
    seamless apart from the light, which the mirror flips."""
    t = i / 5
    dip = math.sin(math.pi * t)
    a, b = idle(spec, 0), mirror_pose(idle(spec, 0))
    p = lerp_pose(a, b, smooth(t))
    p.facing, p.eyes = TURN_FACING[i], TURN_EYES[i]
    p.crouch += 2 * dip
    p.squash -= 0.015 * dip
    p.head_dy += 2 * dip
    p.ears += -4 * dip
    p.ear_flop += 3 * dip
    return p


def frames(spec):
    out = {}
    for i in range(8):
        out[f"idle_{i:02d}"] = draw(spec, idle(spec, i))
        out[f"hop_{i:02d}"] = draw(spec, hop(spec, i))
    for i in range(6):
        out[f"turn_{i:02d}"] = draw(spec, turn(spec, i))
    return out


def all_frames():
    return {"tobik": frames(TOBIK), "nessa": frames(NESSA)}

"""Plays a customer's rig.json the way the game's runtime is meant to, and writes SVG
snapshots (then PNG sheets) so the rig and its animations can be checked by eye.

python3 rigplay.py assets/art/characters/customers/lupo [fps]
"""
import json, math, os, re, sys, subprocess

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import preview


def mul(m, n):
    a, b, c, d, e, f = m
    A, B, C, D, E, F = n
    return (a * A + c * B, b * A + d * B, a * C + c * D, b * C + d * D, a * E + c * F + e, b * E + d * F + f)


def T(x, y):
    return (1, 0, 0, 1, x, y)


def R(deg):
    r = math.radians(deg)
    return (math.cos(r), math.sin(r), -math.sin(r), math.cos(r), 0, 0)


def S(x, y):
    return (x, 0, 0, y, 0, 0)


def sample(track, t):
    """Offset, rotation, scale, picture at time t (linear between keys, pictures held)."""
    if not track:
        return (0, 0), 0, (1, 1), None
    pic = None
    for k in track:
        if k["time"] <= t + 1e-9 and "picture" in k:
            pic = k["picture"]
    if t <= track[0]["time"]:
        k = track[0]
        return tuple(k["offset"]), k["rotation"], tuple(k["scale"]), pic or track[0].get("picture")
    for a, b in zip(track, track[1:]):
        if a["time"] <= t <= b["time"]:
            u = 0 if b["time"] == a["time"] else (t - a["time"]) / (b["time"] - a["time"])
            L = lambda x, y: x + (y - x) * u
            return ((L(a["offset"][0], b["offset"][0]), L(a["offset"][1], b["offset"][1])),
                    L(a["rotation"], b["rotation"]),
                    (L(a["scale"][0], b["scale"][0]), L(a["scale"][1], b["scale"][1])), pic)
    k = track[-1]
    return tuple(k["offset"]), k["rotation"], tuple(k["scale"]), pic


_cache = {}


def inline(path, tag):
    if path not in _cache:
        s = open(path).read()
        body = re.sub(r"^.*?<svg[^>]*>", "", s, flags=re.S)
        body = body.rsplit("</svg>", 1)[0]
        _cache[path] = body
    body = _cache[path]
    body = re.sub(r'id="([^"]+)"', lambda m: f'id="{tag}{m.group(1)}"', body)
    return re.sub(r"url\(#([^)]+)\)", lambda m: f"url(#{tag}{m.group(1)})", body)


def snapshot(folder, rig, anim, t, W=380, H=500, origin=(190, 470)):
    parts = {p["name"]: p for p in rig["parts"]}
    tracks = rig["animations"][anim]["tracks"] if anim else {}
    frames = {}

    def frame(name):
        if name in frames:
            return frames[name]
        p = parts[name]
        off, r, sc, _ = sample(tracks.get(name), t)
        base = frame(p["parent"]) if p["parent"] else T(*origin)
        m = mul(base, mul(T(p["position"][0] + off[0], p["position"][1] + off[1]), mul(R(r), S(*sc))))
        frames[name] = m
        return m

    out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">',
           f'<rect width="{W}" height="{H}" fill="#FFF4E0"/>',
           f'<rect x="0" y="{origin[1] - 60}" width="{W}" height="90" fill="#FFE3C2"/>']
    for i, p in enumerate(sorted(rig["parts"], key=lambda p: p["z"])):
        _, _, _, pic = sample(tracks.get(p["name"]), t)
        fname = p["pictures"][pic] if pic else p["file"]
        m = mul(frame(p["name"]), T(-p["pivot"][0], -p["pivot"][1]))
        out.append(f'<g transform="matrix({" ".join(f"{v:.4f}" for v in m)})">{inline(os.path.join(folder, fname), f"p{i}")}</g>')
    out.append("</svg>")
    return "\n".join(out)


def main(folder, fps=20):
    rig = json.load(open(os.path.join(folder, "rig.json")))
    name = rig["name"]
    od = f"/tmp/artprev/rig_{name}"
    os.makedirs(od, exist_ok=True)
    preview.ensure_renderer()
    sheets = []
    for anim, a in [("rest", None)] + list(rig["animations"].items()):
        n = 1 if a is None else int(round(a["duration"] * fps)) + 1
        svgs = []
        for i in range(n):
            t = 0 if a is None else min(a["duration"], i / fps)
            p = os.path.join(od, f"{anim}_{i:03d}.svg")
            open(p, "w").write(snapshot(folder, rig, None if a is None else anim, t))
            svgs.append(p)
        pngs = preview.render(svgs, od, 0.5)
        sheet = f"/tmp/artprev/rig_{name}_{anim}.png"
        preview.sheet(pngs, sheet, "190x250", 10)
        sheets.append(sheet)
        print(sheet)


if __name__ == "__main__":
    main(sys.argv[1], int(sys.argv[2]) if len(sys.argv) > 2 else 20)


def check(folder):
    """Consistency checks a runtime relies on; returns a list of problems."""
    rig = json.load(open(os.path.join(folder, "rig.json")))
    probs = []
    parts = {p["name"]: p for p in rig["parts"]}
    roots = [p for p in rig["parts"] if p["parent"] is None]
    if len(roots) != 1:
        probs.append(f"{len(roots)} roots")
    for p in rig["parts"]:
        files = [p["file"]] + list(p.get("pictures", {}).values())
        for fn in files:
            if not os.path.exists(os.path.join(folder, fn)):
                probs.append(f"{p['name']}: missing {fn}")
        if p["parent"] and p["parent"] not in parts:
            probs.append(f"{p['name']}: unknown parent {p['parent']}")
    rest = lambda k: k["offset"] == [0, 0] and k["rotation"] == 0 and k["scale"] == [1, 1]
    for an, a in rig["animations"].items():
        for pn, tr in a["tracks"].items():
            if pn not in parts:
                probs.append(f"{an}: track for unknown part {pn}")
                continue
            ts = [k["time"] for k in tr]
            if ts != sorted(ts) or ts[0] != 0 or abs(ts[-1] - a["duration"]) > 1e-6:
                probs.append(f"{an}/{pn}: key times {ts[0]}..{ts[-1]} not 0..{a['duration']} or unsorted")
            for k in tr:
                if "picture" in k and k["picture"] not in parts[pn].get("pictures", {}):
                    probs.append(f"{an}/{pn}: unknown picture {k['picture']}")
            if not (rest(tr[0]) and rest(tr[-1])):
                probs.append(f"{an}/{pn}: does not start and end at rest")
    return probs

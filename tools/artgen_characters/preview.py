"""Rasterise generated frames with the game's renderer and build contact sheets.

python3 preview.py DIR... : renders every DIR/*.svg to /tmp/artprev/<name>/ and writes a
sheet per sequence prefix (walk_a, cheer_b, ...) on a cream background.
"""
import os, subprocess, sys, glob, collections

HERE = os.path.dirname(os.path.abspath(__file__))
RENDER = "/tmp/svgrender/SvgRender"
OUT = "/tmp/artprev"


def ensure_renderer():
    if not os.path.exists(RENDER):
        subprocess.run(["dotnet", "build", "-c", "Release", "-o", os.path.dirname(RENDER),
                        os.path.join(HERE, "svgrender")], check=True, stdout=subprocess.DEVNULL)


def render(svgs, outdir, scale=1.0):
    os.makedirs(outdir, exist_ok=True)
    args = [RENDER, "--scale", str(scale)]
    pngs = []
    for s in svgs:
        p = os.path.join(outdir, os.path.basename(s)[:-4] + ".png")
        args += [s, p]
        pngs.append(p)
    subprocess.run(args, check=True)
    return pngs


def sheet(pngs, out, tile="300x360", cols=10):
    subprocess.run(["montage", *pngs, "-background", "#FFF4E0", "-tile", f"{cols}x",
                    "-geometry", f"{tile}+4+4", out], check=True)


def main(dirs):
    ensure_renderer()
    for d in dirs:
        name = os.path.basename(os.path.normpath(d))
        svgs = sorted(glob.glob(os.path.join(d, "*.svg")))
        pngs = render(svgs, os.path.join(OUT, name))
        groups = collections.OrderedDict()
        for p in pngs:
            b = os.path.basename(p)[:-4]
            groups.setdefault(b.rsplit("_", 1)[0] if b[-1].isdigit() else b, []).append(p)
        for g, ps in groups.items():
            sheet(ps, os.path.join(OUT, f"{name}_{g}.png"))
            print(os.path.join(OUT, f"{name}_{g}.png"))


if __name__ == "__main__":
    main(sys.argv[1:])

"""Writes every character picture under assets/art/characters/.

python3 tools/artgen_characters/generate.py   (from anywhere)
"""
import os, sys
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
OUT = os.path.join(ROOT, "assets", "art", "characters")


def write_all(folder, frames):
    d = os.path.join(OUT, folder)
    os.makedirs(d, exist_ok=True)
    for name, svg in frames.items():
        with open(os.path.join(d, name + ".svg"), "w") as fh:
            fh.write(svg)
    print(f"{folder}: {len(frames)} files")


def main(which):
    import pimbo
    if not which or "pimbo" in which:
        write_all("pimbo", pimbo.frames())
    try:
        import friends
    except ImportError:
        friends = None
    if friends and (not which or "friends" in which):
        for name, fr in friends.all_frames().items():
            write_all(name, fr)
    try:
        import customers
    except ImportError:
        customers = None
    if customers and (not which or "customers" in which):
        customers.write(os.path.join(OUT, "customers"))


if __name__ == "__main__":
    main(sys.argv[1:])

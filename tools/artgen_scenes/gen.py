#!/usr/bin/env python3
"""Writes every scene and UI sprite of assets/art (scene/, scene/bg/, ui/).

Run from anywhere: python3 tools/artgen_scenes/gen.py [name ...]
With names, only those sprites are written.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
ART = os.path.join(ROOT, "assets", "art")

import ui      # noqa: E402
import scene   # noqa: E402
import bgs     # noqa: E402


def write(folder, sprites, only):
    os.makedirs(folder, exist_ok=True)
    for name, svg in sprites.items():
        if only and name not in only:
            continue
        with open(os.path.join(folder, name + ".svg"), "w") as fh:
            fh.write(svg.render())


def main():
    only = set(sys.argv[1:])
    write(os.path.join(ART, "ui"), ui.build(), only)
    write(os.path.join(ART, "scene"), scene.build(), only)
    write(os.path.join(ART, "scene", "bg"), bgs.build(), only)


if __name__ == "__main__":
    main()

"""Review-only composites (not game assets): places finished SVG files into one picture with
nested <svg> elements, so parts that the game stacks can be judged together.

    python3 tools/artgen/preview.py OUT_DIR
"""
import os
import re
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from gen import ROOT, JUICES


def embed(path_, x, y, prefix, w=None, h=None, opacity=None):
    text = open(path_).read()
    m = re.search(r'<svg[^>]*width="([\d.]+)" height="([\d.]+)" viewBox="([^"]+)"[^>]*>(.*)</svg>', text, re.S)
    W, H, vb, body = m.group(1), m.group(2), m.group(3), m.group(4)
    body = re.sub(r'id="([^"]+)"', lambda k: 'id="%s%s"' % (prefix, k.group(1)), body)
    body = re.sub(r'url\(#([^)]+)\)', lambda k: 'url(#%s%s)' % (prefix, k.group(1)), body)
    body = re.sub(r'href="#([^"]+)"', lambda k: 'href="#%s%s"' % (prefix, k.group(1)), body)
    op = '' if opacity is None else ' opacity="%s"' % opacity
    return '<svg x="%s" y="%s" width="%s" height="%s" viewBox="%s" preserveAspectRatio="none"%s>%s</svg>' % (x, y, w or W, h or H, vb, op, body)


def doc(w, h, parts):
    return '<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="%d" height="%d" viewBox="0 0 %d %d">%s</svg>\n' % (w, h, w, h, ''.join(parts))


def main(out):
    os.makedirs(out, exist_ok=True)
    for j in JUICES:
        jf = j.folder
        parts = [embed(os.path.join(jf, 'froster.svg'), 24, 200, 'a', 252, 260),
                 embed(os.path.join(jf, 'dispenser_front.svg'), 0, 80, 'b'),
                 embed(os.path.join(jf, 'dispenser_lid.svg'), 0, 6, 'c'),
                 embed(os.path.join(jf, 'dispenser_bottom.svg'), 0, 446, 'd'),
                 embed(os.path.join(jf, 'dispenser_valve.svg'), 100, 498, 'e')]
        with open(os.path.join(out, 'disp_%02d.svg' % j.id), 'w') as fh:
            fh.write(doc(300, 620, parts))
    cups = os.path.join(ROOT, 'cups')
    for i in range(14):
        j = JUICES[i]
        parts = [embed(os.path.join(j.folder, 'froster.svg'), 40, 140, 'a', 220, 190),
                 embed(os.path.join(cups, 'cup_%02d.svg' % i), 0, 0, 'b')]
        with open(os.path.join(out, 'cupfill_%02d.svg' % i), 'w') as fh:
            fh.write(doc(300, 380, parts))


if __name__ == '__main__':
    main(sys.argv[1])

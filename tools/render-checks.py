#!/usr/bin/env python3
"""Checks on showcase captures that need pixels, standard library only.

  render-checks.py size FILE WxH                 the PNG has this size
  render-checks.py shadows ON.png OFF.png        ON has a clear set of darker (shadowed) pixels, little else differs
  render-checks.py halfscale HALF.png FULL.png   HALF is drawn in 2x2 blocks (render scale 0.5), FULL is not,
                                                 and the sky (top 40 %) is as bright in both
  render-checks.py region A.png B.png X Y W H same|differs
                                                 the rectangle (from the top left) is a picture in both
                                                 captures (not a flat fill) and is the same, or differs
Exit status 1 with a message when a check fails.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngread import read_png  # noqa: E402


def luma(p):
    return 0.299 * p[0] + 0.587 * p[1] + 0.114 * p[2]


def fail(msg):
    print("FAIL: " + msg)
    sys.exit(1)


def check_size(path, size):
    w, h, _ = read_png(path)
    want = tuple(int(v) for v in size.split("x"))
    print(f"{path}: {w}x{h}")
    if (w, h) != want:
        fail(f"{path} is {w}x{h}, expected {size}")


def check_shadows(on_path, off_path):
    w1, h1, on = read_png(on_path)
    w2, h2, off = read_png(off_path)
    if (w1, h1) != (w2, h2):
        fail("the two captures differ in size")
    darker = brighter = 0
    for y in range(h1):
        for x in range(w1):
            d = luma(off[y][x]) - luma(on[y][x])
            if d > 20:
                darker += 1
            elif d < -20:
                brighter += 1
    print(f"shadows: {darker} pixels darker with shadows on, {brighter} brighter")
    if darker < 2000:
        fail("switching shadows off should lighten the shadowed ground")
    if brighter > darker * 0.05:
        fail("switching shadows off changed more than the shadows")


def block_ratio(rows, w, h):
    """Differences inside 2x2 blocks divided by differences across block edges (rows and columns)."""
    inside = across = 0
    for y in range(0, h, 2):
        r = rows[y]
        for x in range(0, w - 2, 2):
            if r[x] != r[x + 1]:
                inside += 1
            if r[x + 1] != r[x + 2]:
                across += 1
    for y in range(0, h - 2, 2):
        a, b, c = rows[y], rows[y + 1], rows[y + 2]
        for x in range(0, w, 2):
            if a[x] != b[x]:
                inside += 1
            if b[x] != c[x]:
                across += 1
    return inside / max(1, across)


def check_halfscale(half_path, full_path):
    w, h, half = read_png(half_path)
    w2, h2, full = read_png(full_path)
    if (w, h) != (w2, h2):
        fail("the two captures differ in size")
    rh, rf = block_ratio(half, w, h), block_ratio(full, w2, h2)
    print(f"render scale: inside/across-block differences {rh:.3f} at half scale, {rf:.3f} at full scale")
    if rh > 0.15:
        fail("the half-scale capture is not drawn in 2x2 blocks")
    if rf < 0.5:
        fail("the full-scale capture looks blocky too")
    # The showcase's top 40 % is sky and interface, still between the two captures: drawn at half
    # scale it must be as bright as at full (a blended upscale once greyed the haze and smoke).
    worst = 0.0
    for y0 in range(0, h * 2 // 5, 40):
        a, b = band_luma(half, w, y0, min(h, y0 + 40)), band_luma(full, w, y0, min(h, y0 + 40))
        worst = max(worst, abs(a - b))
    print(f"render scale: sky bands differ by at most {worst:.1f} in luma")
    if worst > 6:
        fail("the half-scale capture's sky is not as bright as the full-scale one's")


def band_luma(rows, w, y0, y1):
    total = sum(luma(rows[y][x]) for y in range(y0, y1) for x in range(w))
    return total / ((y1 - y0) * w)


def check_region(a_path, b_path, x, y, w, h, want):
    x, y, w, h = int(x), int(y), int(w), int(h)
    crops = []
    for path in (a_path, b_path):
        pw, ph, rows = read_png(path)
        if x + w > pw or y + h > ph:
            fail(f"{path} ({pw}x{ph}) does not hold the rectangle")
        crop = [tuple(rows[yy][xx][:3]) for yy in range(y, y + h) for xx in range(x, x + w)]
        colours = len(set(crop))
        print(f"{path}: {colours} colours in the rectangle")
        if colours < 64:
            fail(f"{path}: the rectangle is not a picture ({colours} colours)")
        crops.append(crop)
    changed = sum(1 for p, q in zip(*crops) if max(abs(p[i] - q[i]) for i in range(3)) > 24)
    print(f"region: {changed} of {w * h} pixels differ")
    # A clip's consecutive moments share most of their picture; a still shares all of it.
    if want == "same" and changed > w * h // 500:
        fail("the rectangle should be the same in both captures")
    if want == "differs" and changed < w * h // 100:
        fail("the rectangle should differ between the captures")


def main(argv):
    if len(argv) < 3:
        print(__doc__)
        return 2
    kind = argv[1]
    if kind == "size":
        check_size(argv[2], argv[3])
    elif kind == "shadows":
        check_shadows(argv[2], argv[3])
    elif kind == "halfscale":
        check_halfscale(argv[2], argv[3])
    elif kind == "region":
        check_region(*argv[2:9])
    else:
        print(__doc__)
        return 2
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))

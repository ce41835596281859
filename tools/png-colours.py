#!/usr/bin/env python3
"""Print width, height and the number of distinct colours of a PNG; exit 1 if it is one flat colour.

Usage: png-colours.py FILE [--min-colours N] [--size WxH]
Standard library only, so CI needs nothing extra to check a screenshot.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngread import read_png  # noqa: E402


def count_colours(path):
    width, height, rows = read_png(path)
    colours = {rows[y][x] for y in range(0, height, 4) for x in range(0, width, 2)}
    return width, height, len(colours)


def main(argv):
    path = argv[1]
    min_colours = int(argv[argv.index("--min-colours") + 1]) if "--min-colours" in argv else 2
    width, height, n = count_colours(path)
    print(f"{path}: {width}x{height}, {n} colours (sampled)")
    if "--size" in argv:
        want = argv[argv.index("--size") + 1]
        if want != f"{width}x{height}":
            print(f"expected size {want}")
            return 1
    return 0 if n >= min_colours else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv))

#!/usr/bin/python3
"""Build the game font: a subset of LXGW WenKai (Debian package fonts-lxgw-wenkai, OFL-1.1) holding
every character the game shows, renamed as the licence asks of modified versions.

Characters taken:
  - printable ASCII, Latin-1, common punctuation, arrows and symbols, CJK and full-width punctuation;
  - every non-ASCII character of assets/locale/*.json;
  - every non-ASCII character of src/FlingHand.Game/**/*.cs (string literals; comments are English);
  - assets/fonts/reserved-characters.txt (texts the game is known to need later) and
    assets/fonts/extra-characters.txt (add anything else here, one or many per line).

Usage (from anywhere):  tools/make-font.py            writes assets/fonts/FlingHandSans.ttf
                        tools/make-font.py --check    only lists used characters the shipped font lacks
Needs Debian's python3-fonttools and fonts-lxgw-wenkai (apt-get install python3-fonttools fonts-lxgw-wenkai).
"""
import argparse
import glob
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE_FONT = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf"
OUT_FONT = os.path.join(ROOT, "assets", "fonts", "FlingHandSans.ttf")
FAMILY = "FlingHand Sans"

# Ranges every build carries, whatever the texts say.
BASE_RANGES = [
    (0x0020, 0x007E),  # ASCII
    (0x00A0, 0x00FF),  # Latin-1 supplement
    (0x2010, 0x2027),  # dashes, quotes, bullet, ellipsis
    (0x2030, 0x203B),  # per mille, primes, reference mark
    (0x2190, 0x2193),  # arrows
    (0x3000, 0x3011),  # CJK punctuation: ideographic space, 、。〃 brackets 《》「」『』【】
    (0x3014, 0x301F),  # more CJK brackets, wave dash
    (0xFF01, 0xFF5E),  # full-width ASCII
    (0xFFE0, 0xFFE6),  # full-width currency signs
]
BASE_TEXT = "×÷±≈≠≤≥−∞°√π★☆●○■□▲△▼▽◆◇♥✓✔✕✗·•…"


def used_text():
    """Characters of the locale table, the game's source and the character lists."""
    parts = []
    for pattern in ("assets/locale/*.json", "src/FlingHand.Game/**/*.cs",
                    "assets/fonts/reserved-characters.txt", "assets/fonts/extra-characters.txt"):
        for path in sorted(glob.glob(os.path.join(ROOT, pattern), recursive=True)):
            with open(path, encoding="utf-8") as f:
                parts.append(f.read())
    return "".join(parts)


def wanted_codepoints():
    cps = set()
    for lo, hi in BASE_RANGES:
        cps.update(range(lo, hi + 1))
    cps.update(ord(c) for c in BASE_TEXT)
    cps.update(ord(c) for c in used_text() if ord(c) > 0x7E and not c.isspace())
    return cps


def font_cmap(path):
    from fontTools.ttLib import TTFont
    with TTFont(path, fontNumber=0, lazy=True) as font:
        return set(font.getBestCmap().keys())


def used_missing(font_path):
    have = font_cmap(font_path)
    used = {ord(c) for c in used_text() if ord(c) > 0x7E and not c.isspace()}
    return sorted(used - have)


def rename(font):
    """The licence reserves the original names for unmodified fonts; a subset gets its own."""
    ps = FAMILY.replace(" ", "")
    names = {1: FAMILY, 3: f"{ps}-Bold;subset", 4: f"{FAMILY} Bold", 6: f"{ps}-Bold", 16: FAMILY, 17: "Bold"}
    table = font["name"]
    for record in list(table.names):
        if record.nameID in names:
            table.setName(names[record.nameID], record.nameID, record.platformID, record.platEncID, record.langID)
    if "CFF " in font:
        font["CFF "].cff.fontNames = [ps + "-Bold"]


def build(source, out):
    from fontTools import subset
    from fontTools.ttLib import TTFont

    wanted = wanted_codepoints()
    available = font_cmap(source)
    missing_used = sorted(cp for cp in wanted - available
                          if any(ord(c) == cp for c in used_text()))
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.hinting = True
    font = TTFont(source, fontNumber=0)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(wanted & available))
    subsetter.subset(font)
    rename(font)
    os.makedirs(os.path.dirname(out), exist_ok=True)
    font.save(out)
    kept = len(font.getBestCmap())
    print(f"{os.path.relpath(out, ROOT)}: {kept} characters, {os.path.getsize(out) // 1024} KiB")
    for cp in missing_used:
        print(f"warning: U+{cp:04X} {chr(cp)!r} is used but not in {os.path.basename(source)}", file=sys.stderr)
    return 1 if missing_used else 0


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--source", default=SOURCE_FONT, help="font to subset (a single .ttf)")
    parser.add_argument("--out", default=OUT_FONT)
    parser.add_argument("--check", action="store_true", help="list used characters missing from --out, write nothing")
    args = parser.parse_args()
    if args.check:
        missing = used_missing(args.out)
        for cp in missing:
            print(f"missing: U+{cp:04X} {chr(cp)}")
        print(f"{len(missing)} used characters missing from {os.path.relpath(args.out, ROOT)}")
        return 1 if missing else 0
    if not os.path.exists(args.source):
        print(f"error: {args.source} not found (apt-get install fonts-lxgw-wenkai)", file=sys.stderr)
        return 2
    return build(args.source, args.out)


if __name__ == "__main__":
    sys.exit(main())

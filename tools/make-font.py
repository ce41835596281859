#!/usr/bin/python3
"""Build the game font: a subset of LXGW WenKai (Debian package fonts-lxgw-wenkai, OFL-1.1) holding
every character the game shows, renamed as the licence asks of modified versions. Symbols that
WenKai lacks (⚙ ↻ ✕ ...) are copied in from DejaVu Sans Bold (fonts-dejavu-core, Bitstream Vera
licence, which also allows adding glyphs to a renamed font). Writes the licence texts beside it.

Characters taken:
  - printable ASCII, Latin-1, common punctuation, arrows and symbols, CJK and full-width punctuation;
  - every non-ASCII character of assets/locale/*.json and of the shipped pages, assets/docs/*.txt;
  - every non-ASCII character of src/FlingHand.Game/**/*.cs (string literals; comments are English);
  - assets/fonts/reserved-characters.txt (texts the game is known to need later) and
    assets/fonts/extra-characters.txt (add anything else here, one or many per line).

Usage (from anywhere):  tools/make-font.py            writes assets/fonts/FlingHandSans.ttf
                        tools/make-font.py --check    only lists used characters the shipped font lacks
Needs Debian's python3-fonttools, fonts-lxgw-wenkai and fonts-dejavu-core.
"""
import argparse
import glob
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE_FONT = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf"
SYMBOL_FONT = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
SOURCE_COPYRIGHT = "/usr/share/doc/fonts-lxgw-wenkai/copyright"
SYMBOL_COPYRIGHT = "/usr/share/doc/fonts-dejavu-core/copyright"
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
    for pattern in ("assets/locale/*.json", "assets/docs/*.txt", "src/FlingHand.Game/**/*.cs",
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


def add_symbols(font, symbol_path, codepoints):
    """Copies the outlines of <codepoints> from the symbol font, scaled to the target's em."""
    from fontTools.pens.recordingPen import DecomposingRecordingPen
    from fontTools.pens.transformPen import TransformPen
    from fontTools.pens.ttGlyphPen import TTGlyphPen
    from fontTools.ttLib import TTFont

    added = []
    with TTFont(symbol_path, lazy=False) as symbols:
        cmap = symbols.getBestCmap()
        glyph_set = symbols.getGlyphSet()
        k = font["head"].unitsPerEm / symbols["head"].unitsPerEm
        order = list(font.getGlyphOrder())
        vmtx = font["vmtx"] if "vmtx" in font else None
        for cp in sorted(codepoints):
            if cp not in cmap:
                continue
            source_name = cmap[cp]
            name = f"sym.{cp:04X}"
            recording = DecomposingRecordingPen(glyph_set)
            glyph_set[source_name].draw(recording)
            pen = TTGlyphPen(None)
            recording.replay(TransformPen(pen, (k, 0, 0, k, 0, 0)))
            glyph = pen.glyph()
            font["glyf"][name] = glyph
            glyph.recalcBounds(font["glyf"])
            advance = round(symbols["hmtx"][source_name][0] * k)
            font["hmtx"][name] = (advance, getattr(glyph, "xMin", 0))
            if vmtx is not None:
                vmtx[name] = (font["head"].unitsPerEm, 0)
            if name not in order:
                order.append(name)
            for table in font["cmap"].tables:
                if table.isUnicode() and (cp <= 0xFFFF or table.format in (12, 13)):
                    table.cmap[cp] = name
            added.append(cp)
        font.setGlyphOrder(order)
        font["glyf"].glyphOrder = order
    return added


def licence_body(copyright_path, licence_name):
    """The indented licence paragraph of a Debian copyright file, as plain text."""
    lines = open(copyright_path, encoding="utf-8").read().split("\n")
    starts = [i for i, l in enumerate(lines) if l.strip().startswith("License: " + licence_name)]
    body = []
    for line in lines[starts[-1] + 1:] if starts else []:
        if line and not line.startswith(" "):
            break
        text = line[1:] if line.startswith(" ") else line
        body.append("" if text == "." else text)
    return "\n".join(body).strip() + "\n"


def write_licences(out_dir, symbols_added):
    head = ('FlingHandSans.ttf is a subset of LXGW WenKai Bold (Debian package fonts-lxgw-wenkai), renamed\n'
            '"FlingHand Sans" because the original names are Reserved Font Names. It is made by tools/make-font.py.\n\n'
            'Copyright 2021-2023 LXGW (https://github.com/lxgw/LxgwWenKai), with Reserved Font Names "霞鹜" and "LXGW".\n'
            'Copyright 2020 The Klee Project Authors (https://github.com/fontworks-fonts/Klee).\n\n'
            'This Font Software is licensed under the SIL Open Font License, Version 1.1.\n\n')
    with open(os.path.join(out_dir, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write(head + licence_body(SOURCE_COPYRIGHT, "OFL-1.1"))
    path = os.path.join(out_dir, "DejaVu-LICENSE.txt")
    if symbols_added:
        listed = " ".join(chr(cp) for cp in symbols_added)
        with open(path, "w", encoding="utf-8") as f:
            f.write("The symbol glyphs " + listed + " in FlingHandSans.ttf come from DejaVu Sans Bold\n"
                    "(Debian package fonts-dejavu-core), added by tools/make-font.py.\n\n"
                    "Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved.\n"
                    "Bitstream Vera is a trademark of Bitstream, Inc.\nDejaVu changes are in public domain.\n\n"
                    + licence_body(SYMBOL_COPYRIGHT, "bitstream-vera"))
    elif os.path.exists(path):
        os.remove(path)


def build(source, out):
    from fontTools import subset
    from fontTools.ttLib import TTFont

    wanted = wanted_codepoints()
    available = font_cmap(source)
    used = {ord(c) for c in used_text()}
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
    symbols = []
    if os.path.exists(SYMBOL_FONT):
        symbols = add_symbols(font, SYMBOL_FONT, wanted - available)
    else:
        print(f"warning: {SYMBOL_FONT} not found (apt-get install fonts-dejavu-core); no symbol fallback", file=sys.stderr)
    os.makedirs(os.path.dirname(out), exist_ok=True)
    font.save(out)
    write_licences(os.path.dirname(out), symbols)
    have = set(font.getBestCmap())
    missing_used = sorted(cp for cp in used - have if cp > 0x7E and not chr(cp).isspace())
    print(f"{os.path.relpath(out, ROOT)}: {len(have)} characters ({len(symbols)} symbols from DejaVu), "
          f"{os.path.getsize(out) // 1024} KiB")
    for cp in missing_used:
        print(f"warning: U+{cp:04X} {chr(cp)!r} is used but in neither source font", file=sys.stderr)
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

"""Subsets the shipped fonts to the characters the game can show.

Run through subset.sh, which checks the Debian packages first. Same inputs give the same bytes:
the source fonts' own time stamps are kept and nothing here reads the clock.
"""
import argparse
import json
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

LXGW = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf"
NOTO_TTC = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
QUICKSAND = "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf"

# Each shipped face is a renamed Modified Version: two of the sources reserve their font names,
# so none of the subsets may keep them.
FACES = [
    dict(out="ClingshotText-Regular.ttf", src=LXGW, ttc_name=None,
         family="Clingshot Text", style="Regular", coverage="all",
         copyright_file="/usr/share/doc/fonts-lxgw-wenkai/copyright",
         origin="LXGW WenKai Regular 1.250, Debian package fonts-lxgw-wenkai",
         reserved='Reserved Font Names "霞鹜" and "LXGW"'),
    dict(out="ClingshotTextTC-Regular.otf", src=NOTO_TTC, ttc_name="Noto Sans CJK TC",
         family="Clingshot Text TC", style="Regular", coverage="all",
         copyright_file="/usr/share/doc/fonts-noto-cjk/copyright",
         origin="Noto Sans CJK TC Regular 2.004 (face of NotoSansCJK-Regular.ttc), "
                "Debian package fonts-noto-cjk",
         reserved='Reserved Font Name "Source" (Adobe, for the Source Han Sans design it derives from)',
         # The engine sizes text by ascent minus descent; with Noto's taller line box the same size
         # would draw this face about a fifth smaller than the main face it falls back with.
         metrics_from=LXGW),
    dict(out="ClingshotTitle-Bold.ttf", src=QUICKSAND, ttc_name=None,
         family="Clingshot Title", style="Bold", coverage="latin",
         copyright_file="/usr/share/doc/fonts-quicksand/copyright",
         origin="Quicksand Bold 3.000, Debian package fonts-quicksand",
         reserved='Reserved Font Name "Quicksand"'),
]

TABLE_LANGS = ["zh", "zht", "en"]

# Punctuation and symbols that labels use even when no table has them yet.
COMMON = (
    "\u00a0–—‒―‘’‚“”„…‰′″‹›•·※"
    "←↑→↓↔★☆♥♪✓✗×÷±≈≠≤≥∞°℃"
    "€£¥￥¢©®™§¶"
    "\u3000、。〃々〆〇〈〉《》「」『』【】〒〔〕〖〗〘〙〜〝〞"
    "·・ー～"
)


def code_range(first, last):
    return "".join(chr(c) for c in range(first, last + 1))


PRINTABLE_ASCII = code_range(0x20, 0x7E)
LATIN1 = code_range(0xA1, 0xFF)
FULLWIDTH = code_range(0xFF01, 0xFF5E)  # full-width ASCII forms, digits included


def json_strings(value, out):
    if isinstance(value, str):
        out.append(value)
    elif isinstance(value, dict):
        for k, v in value.items():
            out.append(k)
            json_strings(v, out)
    elif isinstance(value, list):
        for v in value:
            json_strings(v, out)


def table_chars(content):
    """Every character of the text tables, raw and (for JSON) with escapes decoded."""
    chars = set()
    files = []
    for lang in TABLE_LANGS:
        base = os.path.join(content, lang)
        if not os.path.isdir(base):
            continue
        for dirpath, dirnames, filenames in os.walk(base):
            dirnames.sort()
            for name in sorted(filenames):
                if not name.endswith((".txt", ".json")):
                    continue
                path = os.path.join(dirpath, name)
                with open(path, encoding="utf-8-sig") as f:
                    text = f.read()
                files.append(os.path.relpath(path, content))
                chars.update(text)
                try:
                    parts = []
                    json_strings(json.loads(text), parts)
                    for p in parts:
                        chars.update(p)
                except ValueError:
                    pass  # a plain text table; its raw characters are all there is
    return chars, files


def is_cjk(c):
    o = ord(c)
    return 0x2E80 <= o <= 0x9FFF or 0xF900 <= o <= 0xFAFF or 0xFF00 <= o <= 0xFFEF or 0x20000 <= o <= 0x2FFFF


def code_chars(root):
    """CJK characters of the game's own code: messages written as literals (tips, checks, log lines)."""
    chars = set()
    base = os.path.join(root, "src", "Game")
    for dirpath, dirnames, filenames in os.walk(base):
        dirnames[:] = sorted(d for d in dirnames if d not in ("bin", "obj", "Content"))
        for name in sorted(filenames):
            if name.endswith(".cs"):
                with open(os.path.join(dirpath, name), encoding="utf-8-sig") as f:
                    chars.update(c for c in f.read() if is_cjk(c))
    return chars


def name_chars():
    """
    The characters people's names are written with, which a real-name field must show: the 3,755 characters of
    the first level of GB 2312 (the common set of simplified Chinese). Traditional forms of names come from the
    same faces' own coverage of the tables and this set.
    """
    chars = set()
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.add(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def drawable(chars):
    # Line breaks, tabs and other controls are never drawn as glyphs.
    return {c for c in chars if c.isprintable() or c == "\u3000" or c == "\u00a0"}


def load_source(face):
    if face["ttc_name"] is None:
        return TTFont(face["src"], recalcTimestamp=False, recalcBBoxes=True)
    collection = TTCollection(face["src"], lazy=True)
    for index, font in enumerate(collection.fonts):
        if font["name"].getDebugName(4) == face["ttc_name"]:
            return TTFont(face["src"], fontNumber=index, recalcTimestamp=False, recalcBBoxes=True)
    raise SystemExit(f"subset.py: no face named {face['ttc_name']!r} in {face['src']}")


def rename(font, face):
    family, style = face["family"], face["style"]
    ps_name = family.replace(" ", "") + "-" + style
    full = family if style == "Regular" else f"{family} {style}"
    version = font["head"].fontRevision
    names = font["name"]
    names.names = [n for n in names.names if n.nameID not in (16, 17)]
    new = {1: family, 2: style, 3: f"{version:.3f};{ps_name}", 4: full, 6: ps_name}
    for record in names.names:
        if record.nameID in new:
            record.string = new[record.nameID]
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [ps_name]
        top = cff.topDictIndex[0]
        for attr, value in (("FamilyName", family), ("FullName", full)):
            if hasattr(top, attr):
                setattr(top, attr, value)
    return ps_name


def copy_vertical_metrics(font, reference_path):
    ref = TTFont(reference_path, lazy=True)
    for attr in ("ascent", "descent", "lineGap"):
        setattr(font["hhea"], attr, getattr(ref["hhea"], attr))
    for attr in ("sTypoAscender", "sTypoDescender", "sTypoLineGap", "usWinAscent", "usWinDescent"):
        setattr(font["OS/2"], attr, getattr(ref["OS/2"], attr))
    ref.close()


def ofl_text(copyright_file):
    """The OFL text of a Debian copyright file (the body of its first OFL licence field)."""
    with open(copyright_file, encoding="utf-8") as f:
        lines = f.read().split("\n")
    for i, line in enumerate(lines):
        if line.startswith("License:") and ("OFL" in line or "SIL" in line):
            body = []
            for cont in lines[i + 1:]:
                if not cont.startswith(" "):
                    break
                cont = cont[1:]
                body.append("" if cont == "." else cont)
            if len(body) > 5:
                text = "\n".join(body).strip("\n") + "\n"
                if "SIL OPEN FONT LICENSE" not in text[:200]:
                    text = "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007\n\n" + text
                return text
    raise SystemExit(f"subset.py: no OFL text in {copyright_file}")


def licence(face, source_copyright, ps_name):
    return (
        f"{face['out']} ({face['family']} {face['style']}, PostScript name {ps_name})\n"
        f"is a Modified Version, under the SIL Open Font License 1.1, of\n"
        f"{face['origin']}.\n"
        f"It was subset to the characters of the game's texts and renamed by tools/fonts/subset.py,\n"
        f"as the original carries {face['reserved']}.\n\n"
        f"Copyright notice of the original:\n{source_copyright}\n\n"
        + ofl_text(face["copyright_file"])
    )


def wrap(chars, width=64):
    text = "".join(sorted(chars))
    return "\n".join(text[i:i + width] for i in range(0, len(text), width)) + "\n"


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--root", required=True)
    parser.add_argument("--check", action="store_true",
                        help="write nothing; exit 1 if a character of the texts is in no shipped font")
    args = parser.parse_args()

    root = args.root
    content = os.path.join(root, "src", "Game", "Content")
    here = os.path.join(root, "tools", "fonts")
    out_dir = os.path.join(content, "Fonts")
    os.makedirs(out_dir, exist_ok=True)

    lines = []

    def say(text):
        print(text)
        lines.append(text)

    from_tables, files = table_chars(content)
    with open(os.path.join(here, "extra-chars.txt"), encoding="utf-8") as f:
        extra = set("".join(line for line in f if not line.startswith("#")))

    wanted = drawable(from_tables | extra | code_chars(root) | name_chars() | set(PRINTABLE_ASCII) | set(LATIN1)
                      | set(FULLWIDTH) | set(COMMON))
    latin = {c for c in wanted if ord(c) < 0x2E80}

    if args.check:
        return check(out_dir, wanted)

    say(f"text tables: {len(files)} files, {len(drawable(from_tables))} distinct characters")
    for f in files:
        say(f"  {f}")
    say(f"charset: {len(wanted)} characters")

    with open(os.path.join(here, "charset.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write(wrap(wanted))

    covered = set()
    for face in FACES:
        font = load_source(face)
        cmap = font.getBestCmap()
        target = wanted if face["coverage"] == "all" else latin
        present = {c for c in target if ord(c) in cmap}
        source_copyright = font["name"].getDebugName(0)

        options = subset.Options()
        options.hinting = False            # the engine rasterises without hinting
        options.notdef_outline = True      # an unknown character shows a box, not nothing
        options.recalc_timestamp = False   # keep the bytes stable between runs
        options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
        options.glyph_names = False
        subsetter = subset.Subsetter(options=options)
        subsetter.populate(unicodes=sorted(ord(c) for c in present))
        subsetter.subset(font)
        ps_name = rename(font, face)
        if face.get("metrics_from"):
            copy_vertical_metrics(font, face["metrics_from"])

        out_path = os.path.join(out_dir, face["out"])
        font.save(out_path, reorderTables=True)
        font.close()

        lic_path = os.path.join(out_dir, os.path.splitext(face["out"])[0] + ".OFL.txt")
        with open(lic_path, "w", encoding="utf-8", newline="\n") as f:
            f.write(licence(face, source_copyright, ps_name))

        missing = sorted(target - present)
        covered |= present
        say(f"{face['out']}: {len(present)} of {len(target)} characters, "
              f"{os.path.getsize(out_path)} bytes; lacks {len(missing)}"
              + (f": {''.join(missing[:40])}" if missing else ""))

    uncovered = sorted(wanted - covered)
    if uncovered:
        say(f"no shipped face has {len(uncovered)} characters: "
            + " ".join(f"U+{ord(c):04X}" for c in uncovered[:40]))

    # What the last run covered, committed with the fonts so a review sees it change.
    with open(os.path.join(here, "report.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    return 0


def check(out_dir, wanted):
    shipped = set()
    for face in FACES:
        path = os.path.join(out_dir, face["out"])
        if os.path.exists(path):
            font = TTFont(path, lazy=True)
            shipped |= {chr(c) for c in font.getBestCmap()}
            font.close()
    # Characters that no source font has either are reported by a full run; they cannot be fixed here.
    sources = set()
    for face in FACES:
        font = load_source(face)
        sources |= {chr(c) for c in font.getBestCmap()}
        font.close()
    stale = sorted((wanted & sources) - shipped)
    if stale:
        print(f"fonts are out of date: {len(stale)} characters of the texts are in no shipped font: "
              f"{''.join(stale[:60])}{' …' if len(stale) > 60 else ''}")
        print("run tools/fonts/subset.sh and commit src/Game/Content/Fonts and tools/fonts")
        return 1
    print(f"fonts cover all {len(wanted & sources)} characters of the texts that the source fonts have")
    return 0


if __name__ == "__main__":
    sys.exit(main())

#!/usr/bin/env python3
"""Makes the game's fonts in content/fonts from Debian's Noto fonts, cut down to what the game draws.

- body.ttf, heading.ttf: Noto Sans Regular and Bold (Debian's fonts-noto-core) with Basic Latin, Latin-1, Latin
  Extended-A and -B, Latin Extended Additional, IPA and spacing modifiers, combining marks, Greek, Cyrillic, general
  punctuation (the no-break spaces among them), currency and letterlike symbols, arrows: every Latin name a player types.
- body-zh.otf: Noto Sans CJK SC Regular (Debian's fonts-noto-cjk, font number 2 of the collection) with the characters
  of the zh column of the terms file and all 8,105 characters of the Table of General Standard Chinese Characters
  (2013; its first 3,500 are the common-use characters), read from the kTGH field of Debian's unicode-data, plus
  kana, CJK and full-width punctuation: the Chinese interface, and the Chinese names players type, in every language.
- heading-zh.otf: Noto Sans CJK SC Bold with the zh column of the terms only (headings are never names).

The game rasterises only the glyphs a text needs, when it first needs them, so the size of a font costs disk, not
start-up time. Run it again after the zh column of the terms changes; the tests fail while a translation holds a
character its font lacks.

    apt-get install fonttools fonts-noto-core fonts-noto-cjk unicode-data
    tools/subset-fonts.py
"""

import argparse
import bz2
import csv
import os
import shutil
import subprocess
import sys
import tempfile

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(REPO, "src", "Flipside", "content")
NOTO_CORE = "/usr/share/fonts/truetype/noto"
NOTO_CJK = "/usr/share/fonts/opentype/noto"
UNIHAN = "/usr/share/unicode/Unihan_OtherMappings.txt.bz2"
# In the collection: 0 JP, 1 KR, 2 SC (simplified Chinese), 3 TC, 4 HK.
SIMPLIFIED_CHINESE = 2
# The Table of General Standard Chinese Characters has three levels: 1-3500, 3501-6500, 6501-8105.
GENERAL_STANDARD_LAST = 8105

LATIN_RANGES = [
    (0x20, 0x7E), (0xA0, 0x24F), (0x250, 0x2FF), (0x300, 0x36F), (0x370, 0x3FF), (0x400, 0x4FF),
    (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20BF), (0x2100, 0x214F), (0x2190, 0x2193), (0x2212, 0x2212),
]
ASCII = "".join(chr(c) for c in range(0x20, 0x7F))
CJK_PUNCTUATION = "，。、；：？！…—～·“”‘’（）《》〈〉「」『』【】〔〕［］｛｝＋－×÷＝％￥＃＆＊／＼｜"
EXTRA = "\u00a0\u00b7\u00d7\u2013\u2014\u2018\u2019\u201c\u201d\u2026\u202f\u2190\u2191\u2192\u2193\u2212\u3000"
KANA = "".join(chr(c) for c in range(0x3041, 0x3097)) + "".join(chr(c) for c in range(0x30A1, 0x30FB)) + "\u30fc"
CJK_SYMBOLS = "".join(chr(c) for c in range(0x3000, 0x3040)) + "".join(chr(c) for c in range(0xFF01, 0xFF5F))


def zh_characters(terms_path):
    with open(terms_path, newline="", encoding="utf-8") as f:
        reader = csv.DictReader(f)
        if reader.fieldnames is None or "zh" not in reader.fieldnames:
            sys.exit(f"{terms_path}: no zh column")
        chars = set()
        for row in reader:
            chars.update(row.get("zh") or "")
    chars.discard("\n")
    chars.discard("\r")
    return chars


def general_standard_characters(unihan_path, last):
    """The characters of the 2013 table up to a position, from Unihan's kTGH field ("2013:1234")."""
    if not os.path.exists(unihan_path):
        sys.exit(f"{unihan_path} not found: apt-get install unicode-data")
    chars = {}
    with bz2.open(unihan_path, "rt", encoding="utf-8") as f:
        for line in f:
            parts = line.rstrip("\n").split("\t")
            if len(parts) == 3 and parts[1] == "kTGH":
                for value in parts[2].split():
                    year, _, position = value.partition(":")
                    if year == "2013" and int(position) <= last:
                        chars[int(position)] = chr(int(parts[0][2:], 16))
    if len(chars) != last:
        sys.exit(f"{unihan_path}: {len(chars)} characters of the general standard table, not {last}")
    return set(chars.values())


def licence_text(copyright_path, licence_name, heading):
    """The OFL as a Debian copyright file gives it (its stand-alone licence stanza), under a heading."""
    with open(copyright_path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    start = len(lines) - lines[::-1].index(f"License: {licence_name}")
    body = []
    for line in lines[start:]:
        if line and not line.startswith(" "):
            break
        text = line[1:] if line.startswith(" ") else line
        body.append("" if text == "." else text)
    return heading + "\n\nThis Font Software is licensed under the SIL Open Font License, Version 1.1, copied below.\n\n" + "\n".join(body).strip() + "\n"


def copyright_line(python, path, font_number):
    """The copyright line of a font's name table, read with the Python that runs pyftsubset."""
    out = subprocess.run(
        [python, "-c",
         "import sys;from fontTools.ttLib import TTFont as F;"
         "print(F(sys.argv[1], fontNumber=int(sys.argv[2]))['name'].getDebugName(0))", path, str(font_number)],
        capture_output=True, text=True)
    name = out.stdout.strip()
    if out.returncode != 0 or not name:
        sys.exit(f"could not read the copyright of {path}: {out.stderr.strip()}")
    return "Copyright " + name.removeprefix("Copyright").lstrip("©").strip()


def fonttools_python(pyftsubset):
    with open(pyftsubset, encoding="utf-8", errors="replace") as f:
        first = f.readline()
    words = first[2:].strip().split() if first.startswith("#!") else [sys.executable]
    return words[1] if words[0].endswith("/env") else words[0]


def subset(pyftsubset, source, out, text=None, unicodes=None, font_number=None):
    if not os.path.exists(source):
        sys.exit(f"{source} not found: apt-get install fonts-noto-core fonts-noto-cjk")
    args = [pyftsubset, source, f"--output-file={out}",
            # raylib reads neither layout tables nor hints: they would only add bytes.
            "--layout-features=", "--no-hinting", "--desubroutinize",
            "--name-IDs=*", "--name-languages=*", "--notdef-outline",
            "--drop-tables+=VORG,vhea,vmtx,BASE,GSUB,GPOS,GDEF,DSIG"]
    if font_number is not None:
        args.append(f"--font-number={font_number}")
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as f:
        f.write("".join(sorted(text or "")))
        text_file = f.name
    try:
        if text:
            args.append(f"--text-file={text_file}")
        if unicodes:
            args.append("--unicodes=" + ",".join(f"U+{a:04X}-{b:04X}" for a, b in unicodes))
        subprocess.run(args, check=True)
    finally:
        os.unlink(text_file)
    print(f"{out}: {os.path.getsize(out)} bytes")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--terms", default=os.path.join(CONTENT, "localization", "terms.csv"))
    parser.add_argument("--out-dir", default=os.path.join(CONTENT, "fonts"))
    args = parser.parse_args()

    pyftsubset = shutil.which("pyftsubset")
    if pyftsubset is None:
        sys.exit("pyftsubset not found: apt-get install fonttools")
    python = fonttools_python(pyftsubset)
    out = args.out_dir

    for weight, name in (("Regular", "body.ttf"), ("Bold", "heading.ttf")):
        subset(pyftsubset, os.path.join(NOTO_CORE, f"NotoSans-{weight}.ttf"), os.path.join(out, name), unicodes=LATIN_RANGES)
    with open(os.path.join(out, "OFL.txt"), "w", encoding="utf-8") as f:
        heading = ("body.ttf and heading.ttf are Noto Sans Regular and Bold, subset to the Latin, Greek and Cyrillic\n"
                   "glyphs the game draws.\n" + copyright_line(python, os.path.join(NOTO_CORE, "NotoSans-Regular.ttf"), 0))
        f.write(licence_text("/usr/share/doc/fonts-noto-core/copyright", "OFL-1.1", heading))

    terms = zh_characters(args.terms) | set(ASCII) | set(CJK_PUNCTUATION) | set(EXTRA)
    common = general_standard_characters(UNIHAN, GENERAL_STANDARD_LAST)
    body = terms | common | set(KANA) | set(CJK_SYMBOLS)
    regular = os.path.join(NOTO_CJK, "NotoSansCJK-Regular.ttc")
    subset(pyftsubset, regular, os.path.join(out, "body-zh.otf"), text="".join(body), font_number=SIMPLIFIED_CHINESE)
    subset(pyftsubset, os.path.join(NOTO_CJK, "NotoSansCJK-Bold.ttc"), os.path.join(out, "heading-zh.otf"),
           text="".join(terms), font_number=SIMPLIFIED_CHINESE)
    with open(os.path.join(out, "OFL-NotoSansCJK.txt"), "w", encoding="utf-8") as f:
        heading = ("body-zh.otf and heading-zh.otf are Noto Sans CJK SC (Noto Sans SC) Regular and Bold, subset to the\n"
                   "characters the game draws.\n" + copyright_line(python, regular, SIMPLIFIED_CHINESE))
        f.write(licence_text("/usr/share/doc/fonts-noto-cjk/copyright", "SIL-1.1", heading))

    cjk = sum(1 for c in terms if ord(c) >= 0x2E80)
    print(f"zh terms: {cjk} CJK characters, {len(terms - common - set(ASCII) - set(CJK_PUNCTUATION) - set(EXTRA))} of them outside "
          f"the general standard table; body-zh: {len(body)} characters")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Makes the Chinese fonts: Noto Sans SC Regular (body-zh.otf) and Bold (heading-zh.otf), cut down to what the game shows.

The subset holds every character of the zh column of the terms file, plus the space, the digits, the Latin letters,
ASCII and common CJK punctuation (numbers, units and names are drawn in it too). Run it again after the zh column
changes; the tests fail while a translation holds a character the font lacks.

Needs Debian's fonts-noto-cjk (the source font) and fonttools (pyftsubset):
    apt-get install fonts-noto-cjk fonttools
    tools/subset-zh-font.py
"""

import argparse
import csv
import os
import shutil
import subprocess
import sys
import tempfile

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(REPO, "src", "Flipside", "content")
NOTO = "/usr/share/fonts/opentype/noto"
# The font made from each collection of Debian's fonts-noto-cjk.
FONTS = [("NotoSansCJK-Regular.ttc", "body-zh.otf"), ("NotoSansCJK-Bold.ttc", "heading-zh.otf")]
# In the collection: 0 JP, 1 KR, 2 SC (simplified Chinese), 3 TC, 4 HK.
SIMPLIFIED_CHINESE = 2
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"

ASCII = "".join(chr(c) for c in range(0x20, 0x7F))
CJK_PUNCTUATION = "，。、；：？！…—～·“”‘’（）《》〈〉「」『』【】〔〕［］｛｝＋－×÷＝％￥＃＆＊／＼｜"
EXTRA = "\u00a0\u00b7\u00d7\u2013\u2014\u2018\u2019\u201c\u201d\u2026\u2190\u2191\u2192\u2193\u2212\u3000"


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


def licence_text(copyright_path, font_copyright):
    """The OFL as Debian's copyright file gives it, under the font's own copyright line."""
    with open(copyright_path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    # The licence text is the stand-alone stanza, after the Files stanzas that name it.
    start = len(lines) - lines[::-1].index("License: SIL-1.1")
    body = []
    for line in lines[start:]:
        if line and not line.startswith(" "):
            break
        text = line[1:] if line.startswith(" ") else line
        body.append("" if text == "." else text)
    return (
        "body-zh.otf and heading-zh.otf are Noto Sans CJK SC (Noto Sans SC) Regular and Bold, subset to the characters\n"
        "the game uses.\n"
        f"{font_copyright}\n\n"
        "This Font Software is licensed under the SIL Open Font License, Version 1.1, copied below.\n\n"
        + "\n".join(body).strip()
        + "\n"
    )


def font_copyright(path, pyftsubset):
    """The copyright line of the source font's name table, read with the Python that runs pyftsubset."""
    with open(pyftsubset, encoding="utf-8", errors="replace") as f:
        first = f.readline()
    python = first[2:].strip().split()[0] if first.startswith("#!") else sys.executable
    if python.endswith("/env"):
        python = first[2:].strip().split()[1]
    out = subprocess.run(
        [python, "-c",
         "import sys;from fontTools.ttLib import TTCollection as C;"
         f"print(C(sys.argv[1]).fonts[{SIMPLIFIED_CHINESE}]['name'].getDebugName(0))", path],
        capture_output=True, text=True)
    name = out.stdout.strip()
    if out.returncode != 0 or not name:
        sys.exit(f"could not read the copyright of {path}: {out.stderr.strip()}")
    return "Copyright " + name.lstrip("©").strip()


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--terms", default=os.path.join(CONTENT, "localization", "terms.csv"))
    parser.add_argument("--source-dir", default=NOTO, help="folder of the Noto Sans CJK collections")
    parser.add_argument("--out-dir", default=os.path.join(CONTENT, "fonts"))
    args = parser.parse_args()

    pyftsubset = shutil.which("pyftsubset")
    if pyftsubset is None:
        sys.exit("pyftsubset not found: apt-get install fonttools")

    chars = zh_characters(args.terms) | set(ASCII) | set(CJK_PUNCTUATION) | set(EXTRA)
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as f:
        f.write("".join(sorted(chars)))
        text_file = f.name
    try:
        for collection, name in FONTS:
            source = os.path.join(args.source_dir, collection)
            if not os.path.exists(source):
                sys.exit(f"{source} not found: apt-get install fonts-noto-cjk")
            out = os.path.join(args.out_dir, name)
            subprocess.run(
                [pyftsubset, source,
                 f"--font-number={SIMPLIFIED_CHINESE}",
                 f"--text-file={text_file}",
                 f"--output-file={out}",
                 "--layout-features=kern,liga,locl,palt",
                 "--name-IDs=*", "--name-languages=*",
                 "--notdef-outline", "--drop-tables+=VORG,vhea,vmtx,BASE"],
                check=True)
            print(f"{out}: {os.path.getsize(out)} bytes")
    finally:
        os.unlink(text_file)

    first = os.path.join(args.source_dir, FONTS[0][0])
    with open(os.path.join(args.out_dir, "OFL-NotoSansCJK.txt"), "w", encoding="utf-8") as f:
        f.write(licence_text(LICENCE_SOURCE, font_copyright(first, pyftsubset)))

    cjk = sum(1 for c in chars if ord(c) >= 0x2E80)
    print(f"{len(chars)} characters, {cjk} of them CJK")


if __name__ == "__main__":
    main()

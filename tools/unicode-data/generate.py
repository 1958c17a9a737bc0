#!/usr/bin/env python3
"""Generates the Unicode character data of the bidirectional-text engine.

Reads the Unicode Character Database files of Debian's `unicode-data` package (UnicodeData.txt,
BidiMirroring.txt, ArabicShaping.txt, CompositionExclusions.txt) and writes:

  content/Resources/Localization/sevrin.json
      the decomposition mapping (canonical and compatibility, keyed by the decimal code point) and the
      canonical composition mapping (two-unit string -> composite) that the engine loads at start;
  framework/localization/Sevrin/UnicodeCharacterTables.g.cs
      the per-unit tables the engine builds on first use: bidirectional class, general category,
      canonical combining class, decomposition type, mirror glyphs, Arabic joining types and letter forms.

Only the Basic Multilingual Plane is written: the engine works on 16-bit code units.

    python3 tools/unicode-data/generate.py [--ucd /usr/share/unicode] [--root <repository>]
"""

import argparse
import gzip
import json
import os
import re
import sys

BMP = 0x10000
# The engine's algorithm has no isolates: their initiators and PDI act as other neutrals.
ISOLATE_CLASSES = {"LRI": "ON", "RLI": "ON", "FSI": "ON", "PDI": "ON"}
FORM_TAGS = ["initial", "medial", "final", "isolated"]  # the order of the engine's LetterForm


def data_lines(path):
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.split("#", 1)[0].strip()
            if line:
                yield [field.strip() for field in line.split(";")]


def read_unicode_data(ucd):
    """Every BMP code point listed (ranges expanded) -> its UnicodeData.txt fields."""
    chars = {}
    first = None
    for fields in data_lines(os.path.join(ucd, "UnicodeData.txt")):
        code = int(fields[0], 16)
        name = fields[1]
        if name.endswith(", First>"):
            first = code
            continue
        codes = range(first, code + 1) if name.endswith(", Last>") else [code]
        first = None
        for c in codes:
            if c < BMP:
                chars[c] = fields
    return chars


def parse_decomposition(field):
    """(tag or None for canonical, [code points]) or None."""
    if not field:
        return None
    tag = None
    match = re.match(r"<(\w+)>\s*(.*)", field)
    if match:
        tag, field = match.group(1), match.group(2)
    return tag, [int(part, 16) for part in field.split()]


def utf16(codes):
    return "".join(chr(c) for c in codes)


def runs(table, default):
    """Sparse runs "XXXX-YYYY value" (or "XXXX value") of the entries that differ from the default."""
    out = []
    start = None
    for c in range(BMP + 1):
        value = table[c] if c < BMP else None
        if start is not None and (value != table[start]):
            end = c - 1
            out.append(f"{start:04X} {table[start]}" if end == start else f"{start:04X}-{end:04X} {table[start]}")
            start = None
        if start is None and c < BMP and value != default:
            start = c
    return out


def wrap(tokens, width=116):
    lines, line = [], ""
    for token in tokens:
        if line and len(line) + 1 + len(token) > width:
            lines.append(line)
            line = token
        else:
            line = f"{line} {token}" if line else token
    if line:
        lines.append(line)
    return lines


def csharp_constant(name, summary, tokens):
    body = "\n".join("        " + line for line in wrap(tokens))
    return f'    /// <summary>{summary}</summary>\n    public const string {name} = """\n{body}\n        """;\n'


# Classes whose rules the engine shares with today's algorithm; explicit codes and BN are resolved differently
# (kept until the end instead of removed by X9), isolates do not exist, and B ends a paragraph.
COVERED_CLASSES = {"L", "R", "AL", "EN", "ES", "ET", "AN", "CS", "NSM", "S", "WS", "ON"}


def write_covered_bidi_test(source, target):
    """The cases of BidiTest.txt made only of covered classes, with the @Levels and @Reorder lines they fall under."""
    out = []
    with open(source, encoding="utf-8") as f:
        header = []
        for line in f:
            if line.startswith("#") and not out:
                header.append(line)
                continue
            line = line.rstrip("\n")
            if line.startswith("@"):
                out.append(line)
            elif line and not line.startswith("#"):
                classes = line.split(";")[0].split()
                if all(c in COVERED_CLASSES for c in classes):
                    out.append(line)
    # Drop @Levels/@Reorder pairs that no kept case follows.
    compact = []
    for line in out:
        if line.startswith("@Levels") and compact and compact[-1].startswith("@Reorder") and len(compact) >= 2 and compact[-2].startswith("@Levels"):
            compact.pop()
            compact.pop()
        compact.append(line)
    if len(compact) >= 2 and compact[-1].startswith("@Reorder"):
        compact = compact[:-2]
    kept = sum(1 for line in compact if not line.startswith("@"))
    text = "".join(header[:4]) + "# Only the cases whose classes are all of: " + " ".join(sorted(COVERED_CLASSES)) + \
        " (selected by tools/unicode-data/generate.py).\n" + "\n".join(compact) + "\n"
    with gzip.GzipFile(target, "wb", compresslevel=9, mtime=0) as f:
        f.write(text.encode("utf-8"))
    return kept


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--ucd", default="/usr/share/unicode", help="folder of the Unicode Character Database files")
    parser.add_argument("--root", default=os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")),
                        help="repository root")
    args = parser.parse_args()

    readme = os.path.join(args.ucd, "ReadMe.txt")
    version = "unknown"
    if os.path.exists(readme):
        with open(readme, encoding="utf-8") as f:
            found = re.search(r"Version (\d+\.\d+\.\d+)", f.read())
            version = found.group(1) if found else version

    chars = read_unicode_data(args.ucd)

    bidi = ["L"] * BMP
    category = ["Cn"] * BMP
    combining = [0] * BMP
    decomposition_type = ["None"] * BMP
    decompositions = {}
    for c, fields in chars.items():
        category[c] = fields[2]
        combining[c] = int(fields[3])
        bidi[c] = ISOLATE_CLASSES.get(fields[4], fields[4])
        decomposition = parse_decomposition(fields[5])
        if decomposition:
            tag, codes = decomposition
            decompositions[c] = (tag, codes)
            if tag:
                decomposition_type[c] = tag[0].upper() + tag[1:]
            # Hangul syllables decompose algorithmically and are not listed; they stay precomposed.

    exclusions = {int(fields[0], 16) for fields in data_lines(os.path.join(args.ucd, "CompositionExclusions.txt"))}
    compose = {}
    for c, (tag, codes) in sorted(decompositions.items()):
        if tag or len(codes) != 2 or c in exclusions or combining[c] != 0 or combining[codes[0]] != 0:
            continue
        if any(code >= BMP for code in codes):
            continue
        compose[utf16(codes)] = chr(c)

    mirrors = []
    for fields in data_lines(os.path.join(args.ucd, "BidiMirroring.txt")):
        source, target = int(fields[0], 16), int(fields[1], 16)
        if source < BMP and target < BMP:
            mirrors.append(f"{source:04X}:{target:04X}")

    joining = ["-"] * BMP
    for fields in data_lines(os.path.join(args.ucd, "ArabicShaping.txt")):
        c = int(fields[0], 16)
        if c < BMP:
            joining[c] = fields[2]

    forms = {}
    for c, (tag, codes) in sorted(decompositions.items()):
        if tag in FORM_TAGS and len(codes) == 1 and 0xFB50 <= c <= 0xFEFF:
            slot = forms.setdefault(codes[0], [None] * 4)
            index = FORM_TAGS.index(tag)
            if slot[index] is None:
                slot[index] = c
    letter_forms = [f"{letter:04X}:" + ",".join(f"{c:04X}" if c is not None else "-" for c in slots)
                    for letter, slots in sorted(forms.items())]

    resource = {
        "decomMapping": {str(c): utf16(codes) for c, (_, codes) in sorted(decompositions.items())},
        "composeMapping": dict(sorted(compose.items())),
    }
    resource_path = os.path.join(args.root, "content", "Resources", "Localization", "sevrin.json")
    os.makedirs(os.path.dirname(resource_path), exist_ok=True)
    with open(resource_path, "w", encoding="utf-8", newline="\n") as f:
        f.write("{\n")
        for index, (key, mapping) in enumerate(resource.items()):
            f.write(f"  {json.dumps(key)}: {{\n")
            entries = [f"    {json.dumps(k)}: {json.dumps(v)}" for k, v in mapping.items()]
            f.write(",\n".join(entries))
            f.write("\n  }" + (",\n" if index == 0 else "\n"))
        f.write("}\n")

    tables_path = os.path.join(args.root, "framework", "localization", "Sevrin", "UnicodeCharacterTables.g.cs")
    os.makedirs(os.path.dirname(tables_path), exist_ok=True)
    with open(tables_path, "w", encoding="utf-8", newline="\n") as f:
        f.write("// <auto-generated>\n")
        f.write(f"// Made by tools/unicode-data/generate.py from the Unicode Character Database {version}; do not edit.\n")
        f.write("// </auto-generated>\n")
        f.write("namespace Veltrane.Localization.Sevrin;\n\n")
        f.write("/// <summary>The character data of the Basic Multilingual Plane as runs \"first[-last] value\"; units not listed take the default.</summary>\n")
        f.write("internal static class UnicodeCharacterTables\n{\n")
        f.write(f'    public const string UnicodeVersion = "{version}";\n\n')
        f.write(csharp_constant("BidiClasses", "Bidi_Class; default L.", runs(bidi, "L")) + "\n")
        f.write(csharp_constant("GeneralCategories", "General_Category; default Cn.", runs(category, "Cn")) + "\n")
        f.write(csharp_constant("CombiningClasses", "Canonical_Combining_Class; default 0.", runs(combining, 0)) + "\n")
        f.write(csharp_constant("DecompositionTypes", "Decomposition_Type (tagged mappings only); default None.",
                                runs(decomposition_type, "None")) + "\n")
        f.write(csharp_constant("Mirrors", "Bidi_Mirroring_Glyph pairs \"unit:mirror\".", mirrors) + "\n")
        f.write(csharp_constant("JoiningTypes", "Joining_Type as listed in ArabicShaping.txt; unlisted units are derived from their category.",
                                runs(joining, "-")) + "\n")
        f.write(csharp_constant("LetterForms", "Presentation forms \"letter:initial,medial,final,isolated\" ('-' for none).", letter_forms))
        f.write("}\n")

    test_path = os.path.join(args.root, "tests", "Localization.Tests", "Data", "BidiTest.covered.txt.gz")
    os.makedirs(os.path.dirname(test_path), exist_ok=True)
    kept = write_covered_bidi_test(os.path.join(args.ucd, "BidiTest.txt"), test_path)

    print(f"Unicode {version}: {len(resource['decomMapping'])} decompositions, {len(compose)} compositions, "
          f"{len(mirrors)} mirror pairs, {len(letter_forms)} letters with presentation forms")
    print(f"wrote {os.path.relpath(resource_path, args.root)} and {os.path.relpath(tables_path, args.root)}")
    print(f"wrote {os.path.relpath(test_path, args.root)} with {kept} conformance cases")
    return 0


if __name__ == "__main__":
    sys.exit(main())

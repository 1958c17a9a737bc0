#!/usr/bin/env python3
"""Draws the cosmetics' icons (content/Resources/UI/Icons/Vanities/<itemId>.png, 128 x 128, and "none" for the empty
item) from the catalogue (content/server/title-data/vanity.json) with ImageMagick: a silhouette per cosmetic type in
the cosmetic's colour (its catalogue "color", else the colour below), and writes the holder
content/Resources/SpritesProvider/VanitySpritesSO.json that names them. Run by tools/ui-art/generate.sh, or alone:

    python3 tools/vanities/make_icons.py
"""
import json
import os
import shutil
import subprocess

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "Resources", "UI", "Icons", "Vanities")
HOLDER = os.path.join(ROOT, "content", "Resources", "SpritesProvider", "VanitySpritesSO.json")
IM = shutil.which("magick") or shutil.which("convert")
NAVY, CREAM, GREY, GOLD = "#1B2233", "#F4F1EA", "#8A93A6", "#F5C242"
SKIN = "#E8B48F"

# The cosmetics without a colour of their own in the catalogue.
COLOURS = {
    "body_female": "#E07A9B", "body_male": "#2E6FD8", "head_round": SKIN, "head_long": "#D9A57A", "hair_short": "#6B4323", "hair_bun": "#A8452A",
    "eyebrows": "#4C301A", "beard": "#5C3A1E", "hat_cap": "#E5484D", "hat_top": "#222222", "hat_beanie": "#2E6FD8", "hat_pirate": "#1E1A18",
    "glasses": "#1B2233", "scarf": "#E5484D", "watch": "#F5C242", "shirt_tee": "#3FA9F5", "shirt_jacket": "#4FC36E", "shirt_pirate": "#7A1F2B",
    "pants_jeans": "#2C3E78", "pants_wide": "#8A6D4B", "gloves": "#F4F1EA", "shoes": "#F4F1EA", "eyes_brown": "#6B4323", "eyes_blue": "#2E6FD8",
    "eyes_green": "#4FC36E", "tattoo_star": "#2E6FD8", "makeup_blush": "#E07A9B",
}


def shapes(kind, c):
    """ImageMagick drawing options of a type's silhouette in colour c."""
    o = ["-stroke", NAVY, "-strokewidth", "4", "-fill", c]
    d = lambda *cmds: [x for cmd in cmds for x in ("-draw", cmd)]
    return {
        "body": o + d("circle 64,34 64,14", "roundrectangle 34,56 94,118 18,18"),
        "colour": ["-stroke", CREAM, "-strokewidth", "8", "-fill", c] + d("circle 64,64 64,18"),
        "head": o + d("ellipse 64,64 36,46 0,360") + ["-fill", NAVY] + d("circle 50,58 50,53", "circle 78,58 78,53"),
        "hairs": ["-fill", SKIN, "-stroke", NAVY, "-strokewidth", "3"] + d("ellipse 64,74 32,40 0,360") + o + d("ellipse 64,52 40,30 180,360", "rectangle 24,50 104,62"),
        "eyeBrows": o + d("roundrectangle 22,50 56,64 6,6", "roundrectangle 72,50 106,64 6,6"),
        "eyes": ["-fill", "white", "-stroke", NAVY, "-strokewidth", "4"] + d("ellipse 42,64 20,16 0,360", "ellipse 86,64 20,16 0,360") + ["-fill", c] + d("circle 42,64 42,55", "circle 86,64 86,55"),
        "facialHairs": o + d("path 'M 24,44 Q 24,118 64,118 Q 104,118 104,44 Q 84,80 64,78 Q 44,80 24,44 Z'"),
        "hat": o + d("path 'M 24,82 Q 24,26 64,26 Q 104,26 104,82 Z'", "roundrectangle 14,78 114,94 8,8"),
        "head_accessory": ["-fill", "none", "-stroke", c, "-strokewidth", "8"] + d("circle 38,66 38,46", "circle 90,66 90,46", "line 58,62 70,62"),
        "neck_accessory": o + d("roundrectangle 18,40 110,66 12,12", "polygon 70,60 92,60 98,116 74,116"),
        "limb_accessory": ["-fill", GREY, "-stroke", NAVY, "-strokewidth", "4"] + d("roundrectangle 50,10 78,118 10,10") + o + d("circle 64,64 64,36") + ["-fill", CREAM] + d("circle 64,64 64,44"),
        "chest": o + d("polygon 40,18 88,18 118,44 102,62 92,52 92,114 36,114 36,52 26,62 10,44"),
        "legs": o + d("polygon 34,14 94,14 102,116 74,116 64,50 54,116 26,116"),
        "glove": o + d("roundrectangle 36,40 92,112 16,16", "roundrectangle 36,16 50,56 7,7", "roundrectangle 52,10 66,56 7,7", "roundrectangle 68,14 82,56 7,7", "roundrectangle 84,44 112,62 9,9"),
        "shoes": o + d("path 'M 14,86 L 14,56 Q 40,50 52,66 Q 80,70 112,82 Q 118,98 110,104 L 14,104 Z'") + ["-fill", CREAM] + d("rectangle 14,96 112,104"),
        "tatoo": o + d("polygon 64,12 78,46 114,48 86,70 96,106 64,86 32,106 42,70 14,48 50,46"),
        "makeup": ["-fill", SKIN, "-stroke", NAVY, "-strokewidth", "3"] + d("ellipse 64,64 40,50 0,360") + ["-stroke", "none", "-fill", c] + d("ellipse 42,78 12,8 0,360", "ellipse 86,78 12,8 0,360"),
        "none": ["-fill", "none", "-stroke", GREY, "-strokewidth", "10"] + d("circle 64,64 64,22", "line 36,92 92,36"),
    }[kind]


KINDS = {"skinColor": "colour", "hairColor": "colour", "eyeBrowsColor": "colour", "facialHairColor": "colour"}


def draw(name, kind, colour):
    subprocess.run([IM, "-size", "128x128", "xc:none", *shapes(kind, colour), "-strip", "-define", "png:exclude-chunks=date,time",
                    "PNG32:" + os.path.join(OUT, name + ".png")], check=True)


def main():
    if not IM:
        raise SystemExit("ImageMagick is needed (magick or convert): apt-get install imagemagick")
    catalogue = json.load(open(os.path.join(ROOT, "content", "server", "title-data", "vanity.json")))["vanityConfig"]
    os.makedirs(OUT, exist_ok=True)
    names = ["none"]
    draw("none", "none", GREY)
    for vanity_type in catalogue["types"]:
        kind = KINDS.get(vanity_type["type"], vanity_type["type"])
        for vanity in vanity_type["vanities"]:
            item = vanity["itemId"]
            draw(item, kind, vanity.get("color") or COLOURS.get(item, GOLD))
            names.append(item)
    holder = {"kind": "asset", "type": "UI.Sprites.SpritesHolderSO", "fields": {
        "spritesList": [{"id": n, "sprite": {"$asset": "Resources/UI/Icons/Vanities/" + n}} for n in names],
        "colorsList": [], "stringsList": [], "cleanWhileSwitchingState": False, "cacheInDictionary": True}}
    with open(HOLDER, "w") as f:
        json.dump(holder, f, indent=2)
        f.write("\n")
    print(f"drew {len(names)} cosmetic icons into {os.path.relpath(OUT, ROOT)}")


if __name__ == "__main__":
    main()

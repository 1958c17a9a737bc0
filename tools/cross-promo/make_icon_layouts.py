#!/usr/bin/env python3
"""Writes the house-ad icon layouts: content/Resources/UI/HouseAds/IconsOverlay.json, the full-screen document of
four "icon" slots in a column at the right edge that the settings window shows beside its panel, and the home
page's two single icon displays in their container on the left edge (the "HouseAdIcons" object of
content/Resources/Windows/MainWindow.json, replaced in place), and the home page's embedded square (the
"EmbeddedSquareSlot" object's player, frame and panel). Colours come from tools/ui-art/palette.sh.

    python3 tools/cross-promo/make_icon_layouts.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
NAVY = "#1B2233"
CREAM = "#F4F1EA"
SLOT = 150
HOME_SLOT = 136
FRAME = 8


def rect(size, pos, anchor, pivot=None):
    r = {"anchorMin": list(anchor[0]), "anchorMax": list(anchor[1]), "sizeDelta": list(size), "anchoredPosition": list(pos)}
    if pivot:
        r["pivot"] = list(pivot)
    return r


def node(ident, name, r, components=(), children=()):
    return {"id": ident, "name": name, "layer": 5, "rect": r, "components": list(components), "children": list(children)}


def component(kind, **fields):
    return {"type": kind, "fields": fields}


def overlay():
    slots = []
    for i in range(4):
        ident = f"iconSlot{i}"
        y = 255 - i * (SLOT + 20)
        # The slot's background is the icon's picture; a slot without an icon draws nothing.
        slots.append(node(ident, f"Icon{i}", rect((SLOT, SLOT), (-125, y - 75), ((1, 0.5), (1, 0.5))),
                          [component("Veltrane.CrossPromo.StyleClasses", classes=["icon"]),
                           component("Runtime.UI.RawImage", color="#FFFFFF", raycastTarget=True),
                           component("Runtime.UI.Button")]))
    area = node("safeArea", "SafeArea", rect((0, 0), (0, 0), ((0, 0), (1, 1))), [component("Veltrane.CrossPromo.SafeArea")], slots)
    root = node("iconsOverlay", "IconsOverlay", rect((0, 0), (0, 0), ((0, 0), (1, 1))),
                [component("Veltrane.CrossPromo.LayoutDocument", root={"$ref": "iconsOverlay", "type": "Runtime.Scenes.RectTransform"}, ReferenceDpi=160.0),
                 component("Veltrane.CrossPromo.InteractiveIconsUiOverlay", iconCount=4, showIconsOnStart=True, iconSizeInMm=15.0,
                           iconLayoutDocument={"$ref": "iconsOverlay", "type": "Veltrane.CrossPromo.LayoutDocument"})],
                [area])
    return {"kind": "template", "root": root}


def home_icons():
    displays = []
    for i in range(2):
        ident = f"houseAdIcon{i}"
        y = -(i * (HOME_SLOT + 20))
        picture = node(ident + "Picture", "Picture", rect((-2 * FRAME, -2 * FRAME), (0, 0), ((0, 0), (1, 1))),
                       [component("Runtime.UI.RawImage", color="#FFFFFF", raycastTarget=False)])
        # A navy frame round the picture; the frame takes the taps, the display fades both.
        displays.append(node(ident, f"Icon{i}", rect((HOME_SLOT, HOME_SLOT), (0, y), ((0, 1), (0, 1)), (0, 1)),
                             [component("Runtime.UI.Image", color=NAVY, raycastTarget=True),
                              component("Runtime.UI.CanvasGroup", alpha=0.0, interactable=False, blocksRaycasts=False),
                              component("Veltrane.CrossPromo.InteractiveIconsUiSingleDisplay", loadAdAtStart=True, priority=i + 1,
                                        image={"$ref": ident + "Picture", "type": "Runtime.UI.RawImage"},
                                        canvasGroup={"$ref": ident, "type": "Runtime.UI.CanvasGroup"})],
                             [picture]))
    # Beside the missions and rankings buttons of the left edge, below the battle pass's button and above the
    # embedded square.
    return node("houseAdIcons", "HouseAdIcons", rect((HOME_SLOT, 2 * HOME_SLOT + 20), (HOME_COLUMN_X, -340), ((0, 1), (0, 1)), (0, 1)),
                [component("Runtime.UI.CanvasGroup", alpha=0.0, interactable=False, blocksRaycasts=False),
                 component("Veltrane.CrossPromo.IconContainer", canvasGroup={"$ref": "houseAdIcons", "type": "Runtime.UI.CanvasGroup"})],
                displays)


# The column right of the left edge's buttons (missions, rankings: 36 to 186).
HOME_COLUMN_X = 210


def square_slot(slot):
    """The embedded square's view in its slot: the picture, a navy frame behind it and the ad label's panel."""
    ident = slot.get("id", "embeddedSquareSlot")
    # In the icons' column, above the bottom bar and left of the Play button.
    slot["rect"]["anchoredPosition"] = [HOME_COLUMN_X, 200]
    frame = node("embeddedSquareFrame", "Frame", rect((2 * FRAME, 2 * FRAME), (0, 0), ((0, 0), (1, 1))),
                 [component("Runtime.UI.Image", color=NAVY, raycastTarget=False)])
    picture = node("embeddedSquarePicture", "Picture", rect((0, 0), (0, 0), ((0, 0), (1, 1))),
                   [component("Runtime.UI.RawImage", color="#FFFFFF", raycastTarget=True)])
    label = node("embeddedSquareAdLabel", "AdLabel", rect((0, 0), (0, 0), ((0, 0), (1, 1))),
                 [component("Runtime.UI.Label", text="AD", fontSize=24, alignment="MiddleCenter", color=CREAM, raycastTarget=False)])
    panel = node("embeddedSquarePanel", "Panel", rect((56, 30), (-6, -6), ((1, 1), (1, 1)), (1, 1)),
                 [component("Runtime.UI.Image", color=NAVY + "CC", raycastTarget=False)], [label])
    slot["components"] = [component("Tarvik.CrossPromo.EmbeddedSquareAdPlayer", renderTextureResolution=512, placementId="cp_square",
                                    rawImage={"$ref": "embeddedSquarePicture", "type": "Runtime.UI.RawImage"},
                                    frame={"$ref": "embeddedSquareFrame"},
                                    panel={"$ref": "embeddedSquarePanel"})]
    slot["children"] = [frame, picture, panel]


def main():
    path = os.path.join(ROOT, "content", "Resources", "UI", "HouseAds", "IconsOverlay.json")
    with open(path, "w") as f:
        json.dump(overlay(), f, indent=1, ensure_ascii=False)
        f.write("\n")
    window = os.path.join(ROOT, "content", "Resources", "Windows", "MainWindow.json")
    with open(window) as f:
        data = json.load(f)
    children = data["root"]["children"]
    children[:] = [c for c in children if c.get("name") != "HouseAdIcons"]
    children.append(home_icons())
    for child in children:
        if child.get("name") == "EmbeddedSquareSlot":
            square_slot(child)
    with open(window, "w") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    main()

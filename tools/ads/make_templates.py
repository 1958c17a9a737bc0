#!/usr/bin/env python3
"""Writes the emulated ad network's fullscreen test-ad templates
(content/Resources/{CanvasDummyAd,AdPlayerCanvasTemplate,AdvertisementsDummyOpenRTB}.json): a canvas above every
window with AdvertisementsDummyUI on its root, inactive until an ad shows, and the visible content as its first
child (background, header, placement and content labels, progress slider, close button). The background colour and
the header come from the configuration at run time.

    python3 tools/ads/make_templates.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
RESOURCES = os.path.join(ROOT, "content", "Resources")

UI = "Veltrane.Advertisements.Dummy.AdvertisementsDummyUI"
IMAGE, TEXT, BUTTON, SLIDER = "Runtime.UI.Image", "Runtime.UI.Label", "Runtime.UI.Button", "Runtime.UI.Slider"
RECT = "Runtime.Scenes.RectTransform"
WHITE, SOFT, DARK, GOLD = "#FFFFFF", "#FFFFFFCC", "#00000066", "#F5C242"
SORTING_ORDER = 30000


def rect(size, pos=(0, 0), anchor=(0.5, 0.5), pivot=None):
    r = {"anchorMin": list(anchor), "anchorMax": list(anchor), "sizeDelta": list(size), "anchoredPosition": list(pos)}
    if pivot:
        r["pivot"] = list(pivot)
    return r


def full(inset=0):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-2 * inset, -2 * inset], "anchoredPosition": [0, 0]}


def ref(ident, kind):
    return {"$ref": ident, "type": kind}


def node(ident, r, components=(), children=(), active=True):
    n = {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": r, "components": list(components), "children": list(children)}
    if not active:
        n["active"] = False
    return n


def image(colour, raycast=False):
    return {"type": IMAGE, "fields": {"color": colour, "raycastTarget": raycast}}


def label(text, size, colour=WHITE, align="MiddleCenter", bold=False):
    fields = {"text": text, "fontSize": size, "alignment": align, "color": colour, "raycastTarget": False}
    if bold:
        fields["fontStyle"] = "Bold"
    return {"type": TEXT, "fields": fields}


def template(name, source):
    # The slider only shows progress: not interactable, no knob, its fill stretched by the value.
    fill = node("fill", {"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}, [image(GOLD)])
    slider = node("slider", rect((900, 24), (0, 90), (0.5, 0)), [
        image(DARK),
        {"type": SLIDER, "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False, "fillRect": ref("fill", RECT)}},
    ], [node("fillArea", full(), [], [fill])])
    close = node("close", rect((96, 96), (-70, -70), (1, 1)), [image("#1B2233E6", raycast=True), {"type": BUTTON, "fields": {}}],
                 [node("closeLabel", full(), [label("X", 44, WHITE, bold=True)])])
    content = node("content", full(), [], [
        node("background", full(), [image("#990000FF", raycast=True)]),
        node("badge", rect((600, 44), (0, -40), (0.5, 1)), [label("TEST AD \u00b7 " + source, 26, SOFT)]),
        node("header", rect((1100, 90), (0, 120), (0.5, 0.5)), [label("", 64, WHITE, bold=True)]),
        node("placement", rect((1000, 50), (0, 40), (0.5, 0.5)), [label("", 32, SOFT)]),
        node("contentText", rect((1000, 120), (0, -60), (0.5, 0.5)), [label("", 30, WHITE)]),
        slider,
        close,
    ])
    root = node("canvas", full(), [
        {"type": "Runtime.UI.Canvas", "fields": {"renderMode": "ScreenSpaceOverlay", "sortingOrder": SORTING_ORDER}},
        {"type": "Runtime.UI.CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "Runtime.UI.GraphicRaycaster", "fields": {}},
        {"type": UI, "fields": {
            "progressSlider": ref("slider", SLIDER),
            "closeButton": ref("close", BUTTON),
            "headerText": ref("header", TEXT),
            "contentText": ref("contentText", TEXT),
            "placementText": ref("placement", TEXT),
            "background": ref("background", IMAGE),
        }},
    ], [content], active=False)
    root["name"] = name
    return {"kind": "template", "format": 1, "root": root}


def main():
    for name, source in (("CanvasDummyAd", "MEDIATION"), ("AdPlayerCanvasTemplate", "CROSS-PROMOTION"), ("AdvertisementsDummyOpenRTB", "OPENRTB")):
        with open(os.path.join(RESOURCES, name + ".json"), "w") as f:
            json.dump(template(name, source), f, indent=1)
            f.write("\n")


if __name__ == "__main__":
    main()

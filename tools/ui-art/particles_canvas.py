#!/usr/bin/env python3
"""Writes content/Resources/ParticlesCanvas.json, the overlay canvas of the menus' fly-in effects: four
controllers (coins, gems, trophies, battle-pass tokens), each with its icon template, pool and amount label.
Run it again after changing a setting: python3 tools/ui-art/particles_canvas.py"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
OUT = os.path.join(ROOT, "content", "Resources", "ParticlesCanvas.json")

FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}


def box(w, h):
    return {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [w, h], "anchoredPosition": [0, 0]}


def ref(id_, type_):
    return {"$ref": id_, "type": type_}


def controller(key, sprite, victory=False):
    icon_type = "UI.Widgets.VictoryObject" if victory else "UI.Widgets.CurrencyObject"
    image = {"type": "Runtime.UI.Image", "fields": {"color": "#FFFFFF", "raycastTarget": False, "sprite": {"$asset": sprite}}}
    if victory:
        # The trophy spins about its own y axis inside the icon, which only moves.
        icon = {"id": key + "Icon", "name": "Icon", "layer": 5, "active": False, "rect": box(56, 56),
                "components": [{"type": icon_type, "fields": {"child": {"$ref": key + "Spin"}}}],
                "children": [{"id": key + "Spin", "name": "Spin", "layer": 5, "rect": FULL, "components": [image]}]}
    else:
        icon = {"id": key + "Icon", "name": "Icon", "layer": 5, "active": False, "rect": box(48, 48),
                "components": [image, {"type": icon_type, "fields": {"particleRenderer": ref(key + "Icon", "Runtime.UI.Image")}}]}
    amount = {"id": key + "Amount", "name": "Amount", "layer": 5, "rect": box(240, 64),
              "components": [{"type": "Runtime.UI.Image", "fields": {"color": "#00000000", "raycastTarget": False}}],
              "children": [{"id": key + "AmountLabel", "name": "Label", "layer": 5, "rect": FULL,
                            "components": [{"type": "Runtime.UI.Label", "fields": {
                                "text": "", "fontSize": 40, "alignment": "MiddleCenter", "color": "#FFFFFF00", "raycastTarget": False}}]}]}
    fields = {
        "particlesParent": {"$ref": key + "Icons"},
        "amountTextMesh": ref(key + "AmountLabel", "Runtime.UI.Label"),
        "amountFadeRenderer": ref(key + "Amount", "Runtime.UI.Image"),
        "amountTransform": {"$ref": key + "Amount"},
        "iconTemplate": ref(key + "Icon", icon_type),
        "objectPoolSize": 20,
        "allSpreadTime": 0.5,
        "flightTime": 0.6,
        "spreadTime": 0.25,
        "amountRanges": [[0, 100], [100, 1000], [1000, 10000], [10000, 1000000000]],
        "particlestRanges": [[3, 8], [8, 12], [12, 16], [16, 20]],
        "spreadRanges": [0.8, 1, 1.2, 1.4],
    }
    return {"id": key, "name": key[0].upper() + key[1:], "layer": 5, "rect": FULL,
            "components": [{"type": "UI.Widgets.CurrencyAnimationController", "fields": fields}],
            "children": [{"id": key + "Icons", "name": "Icons", "layer": 5, "rect": FULL}, icon, amount]}


def main():
    controllers = [
        controller("coins", "Resources/UI/Art/coins"),
        controller("gems", "Resources/UI/Art/hc_01"),
        controller("trophies", "Resources/UI/Art/inline_2", victory=True),
        controller("tokens", "Resources/UI/Art/token_battlepass"),
    ]
    root = {"id": "canvas", "name": "ParticlesCanvas", "layer": 5, "rect": FULL, "components": [
        # Above every window: the windows' canvases sort 0, 10, 20 and so on.
        {"type": "Runtime.UI.Canvas", "fields": {"renderMode": "ScreenSpaceOverlay", "sortingOrder": 1000}},
        {"type": "Runtime.UI.CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "UI.Widgets.ParticlesCanvas", "fields": {
            "canvas": ref("canvas", "Runtime.UI.Canvas"),
            "SoftCurrency": ref("coins", "UI.Widgets.CurrencyAnimationController"),
            "HardCurrency": ref("gems", "UI.Widgets.CurrencyAnimationController"),
            "Trophies": ref("trophies", "UI.Widgets.CurrencyAnimationController"),
            "BattlePassTokens": ref("tokens", "UI.Widgets.CurrencyAnimationController")}}],
        "children": controllers}
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        json.dump({"kind": "template", "format": 1, "root": root}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()

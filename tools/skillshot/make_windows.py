#!/usr/bin/env python3
"""Writes the skillshot windows' templates (content/Resources/Windows/Skillshot*.json).

    python3 tools/skillshot/make_windows.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
WINDOWS = os.path.join(ROOT, "content", "Resources", "Windows")


def rect(size, pos=(0, 0), anchor=(0.5, 0.5)):
    return {"anchorMin": list(anchor), "anchorMax": list(anchor), "sizeDelta": list(size), "anchoredPosition": list(pos)}


def full():
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}


def label(ident, key, size, pos, font=36, colour="#1B2233", params=()):
    text = {"localizedEntry": {"localizedStringKey": key}, "localizedTextParams": [{"isValueLocalizedStringKey": False, "rawString": p} for p in params]}
    node = {"name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect(size, pos), "components": [
        {"type": "Runtime.UI.Label", "fields": {"text": "", "fontSize": font, "alignment": "MiddleCenter", "color": colour, "raycastTarget": False}},
        {"type": "Veltrane.Localization.LocalizedTextLabel", "fields": {"localizedText": text}}]}
    node["id"] = ident
    return node


def button(ident, key, size, pos, colour, children=()):
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect(size, pos), "components": [
        {"type": "Runtime.UI.Image", "fields": {"color": colour}}, {"type": "Runtime.UI.Button"}],
        "children": [dict(label(ident + "Label", key, size, (0, 0), 36, "#FFFFFF"), rect=full())] + list(children)}


def group(ident, pos, children):
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect((900, 200), pos), "children": children}


def ref(ident, kind):
    return {"$ref": ident, "type": kind}


def window(name, view, children, panel=(820, 620), colour="#F4F1EA", panel_id="panel"):
    return {"kind": "template", "root": {"id": "window", "name": name, "layer": 5, "rect": full(), "components": [
        {"type": "Runtime.UI.Image", "fields": {"color": "#00000099"}},
        {"type": "UI.Windows." + name, "fields": {"key": name, "showTransitionTime": 0.15, "view": view}}],
        "children": [{"id": panel_id, "name": "Panel", "layer": 5, "rect": rect(panel), "components": [{"type": "Runtime.UI.Image", "fields": {"color": colour}}],
                      "children": children}]}}


def write(name, data):
    with open(os.path.join(WINDOWS, name + ".json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


LABEL = "Veltrane.Localization.LocalizedTextLabel"
BUTTON = "Runtime.UI.Button"


def info():
    write("SkillshotInfoWindow", window("SkillshotInfoWindow", {"continueButton": ref("continue", BUTTON)}, [
        label("title", "skillshotInfoTitle", (760, 80), (0, 220), 48),
        label("text", "skillshotInfoText", (740, 260), (0, 40), 32, "#3A4256"),
        button("continue", "skillshotContinue", (320, 110), (0, -220), "#2FA84F")]))


def try_again():
    free = group("freeButtons", (0, -140), [
        button("play", "skillshotPlay", (300, 110), (-170, 0), "#2FA84F", [dict(label("playRoundsLeft", "multipleEntriesLeftFormat", (300, 40), (0, -80), 26, "#3A4256", ["0"]))]),
        button("video", "skillshotWatchAd", (300, 110), (170, 0), "#2E86DE", [dict(label("roundsLeft", "multipleEntriesLeftFormat", (300, 40), (0, -80), 26, "#3A4256", ["0"]))])])
    premium = group("premiumButtons", (0, -140), [
        button("iapPlay", "skillshotPlay", (300, 110), (0, 0), "#D4A017", [dict(label("iapRoundsLeft", "multipleEntriesLeftFormat", (300, 40), (0, -80), 26, "#3A4256", ["0"]))]),
        button("buyOne", "buy", (240, 100), (-140, 0), "#D4A017", [label("singlePrice", "buy", (240, 40), (0, -75), 26, "#3A4256")]),
        button("buyPack", "buy", (240, 100), (140, 0), "#D4A017", [label("packPrice", "buy", (240, 40), (0, -75), 26, "#3A4256"),
                                                                  label("packBuy", "skillshotPackFormat", (240, 40), (0, 75), 26, "#3A4256", ["3"])])])
    children = [
        {"id": "background", "name": "Background", "layer": 5, "rect": full(), "components": [{"type": "Runtime.UI.Image", "fields": {"color": "#FFFFFF"}}]},
        label("title", "skillshotTryAgainTitle", (760, 80), (0, 240), 52),
        label("text", "skillshotTryAgainText", (740, 80), (0, 150), 32, "#3A4256"),
        label("info", "skillshotInfoFormat", (740, 90), (0, 60), 24, "#3A4256", ["24"]),
        {"id": "timeLeftObject", "name": "TimeLeft", "layer": 5, "rect": rect((600, 50), (0, -20)), "children": [label("timeLeft", "skillshotTimeLeftFormat", (600, 50), (0, 0), 28, "#3A4256", [""])]},
        {"id": "buttons", "name": "Buttons", "layer": 5, "rect": rect((900, 300), (0, 0)), "children": [free, premium]},
        button("close", "skillshotLeave", (90, 90), (360, 260), "#C0392B")]
    view = {"skillshotTypeForTab": "Heavy", "backgroundImage": ref("background", "Runtime.UI.Image"), "buttonsContainer": {"$ref": "buttons"},
            "premiumButtonsContainer": {"$ref": "premiumButtons"}, "freeButtonsContainer": {"$ref": "freeButtons"},
            "playButton": ref("play", BUTTON), "iapPlayButton": ref("iapPlay", BUTTON), "videoButton": ref("video", BUTTON),
            "buyOnePackButton": ref("buyOne", BUTTON), "buyMultiPackButton": ref("buyPack", BUTTON), "closeButton": ref("close", BUTTON),
            "roundsLeftLabel": ref("roundsLeft", LABEL), "playRoundsLeftLabel": ref("playRoundsLeft", LABEL), "iapRoundsLeftLabel": ref("iapRoundsLeft", LABEL),
            "packBuyLabel": ref("packBuy", LABEL), "singlePriceBuyLabel": ref("singlePrice", LABEL), "packPriceBuyLabel": ref("packPrice", LABEL),
            "infoLabel": ref("info", LABEL), "timeLeftLabel": ref("timeLeft", LABEL), "timeLeftObject": {"$ref": "timeLeftObject"}}
    write("SkillshotTryAgainWindow", window("SkillshotTryAgainWindow", view, children, panel=(880, 640)))


if __name__ == "__main__":
    info()
    try_again()

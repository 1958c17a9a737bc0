#!/usr/bin/env python3
"""Writes the skillshot windows' templates (content/Resources/Windows/Skillshot*.json) and the equipment
statistics window the equipment window opens (ComponentStatisticsWindow.json).

    python3 tools/skillshot/make_windows.py
"""
import json
import os
import re

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
WINDOWS = os.path.join(ROOT, "content", "Resources", "Windows")


def palette():
    """The UI art's one palette (tools/ui-art/palette.sh), by its names there: NAVY, BLUE, GREEN ..."""
    with open(os.path.join(ROOT, "tools", "ui-art", "palette.sh")) as f:
        return dict(re.findall(r"^([A-Z]+)='(#[0-9A-Fa-f]{6})'$", f.read(), re.M))


PALETTE = palette()
NAVY, BLUE, GREEN, CREAM, GOLD, RED = (PALETTE[n] for n in ("NAVY", "BLUE", "GREEN", "CREAM", "GOLD", "RED"))


def rect(size, pos=(0, 0), anchor=(0.5, 0.5)):
    return {"anchorMin": list(anchor), "anchorMax": list(anchor), "sizeDelta": list(size), "anchoredPosition": list(pos)}


def full():
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}


def label(ident, key, size, pos, font=36, colour=NAVY, params=()):
    text = {"localizedEntry": {"localizedStringKey": key}, "localizedTextParams": [{"isValueLocalizedStringKey": False, "rawString": p} for p in params]}
    node = {"name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect(size, pos), "components": [
        {"type": "Runtime.UI.Label", "fields": {"text": "", "fontSize": font, "alignment": "MiddleCenter", "color": colour, "raycastTarget": False}},
        {"type": "Veltrane.Localization.LocalizedTextLabel", "fields": {"localizedText": text}}]}
    node["id"] = ident
    return node


def clicks(on_click):
    """The button calling on_click, (window type, method[, argument]), on the window's root component."""
    if not on_click:
        return {"type": "Runtime.UI.Button"}
    call = {"target": ref("window", "UI.Windows." + on_click[0]), "method": on_click[1]}
    if len(on_click) > 2:
        call["argument"] = on_click[2]
    return {"type": "Runtime.UI.Button", "fields": {"onClick": [call]}}


def button(ident, key, size, pos, colour, children=(), on_click=None):
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect(size, pos), "components": [
        {"type": "Runtime.UI.Image", "fields": {"color": colour}}, clicks(on_click)],
        "children": [dict(label(ident + "Label", key, size, (0, 0), 36, "#FFFFFF"), rect=full())] + list(children)}


def group(ident, pos, children):
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect((900, 200), pos), "children": children}


def ref(ident, kind):
    return {"$ref": ident, "type": kind}


def window(name, view, children, panel=(820, 620), colour=CREAM, panel_id="panel"):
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
        button("continue", "skillshotContinue", (320, 110), (0, -220), GREEN, on_click=("SkillshotInfoWindow", "ContinueButtonClicked"))]))


def try_again():
    w = "SkillshotTryAgainWindow"
    free = group("freeButtons", (0, -140), [
        button("play", "skillshotPlay", (300, 110), (-170, 0), GREEN, [dict(label("playRoundsLeft", "multipleEntriesLeftFormat", (300, 40), (0, -80), 26, "#3A4256", ["0"]))], (w, "PlaySkillShot")),
        button("video", "skillshotWatchAd", (300, 110), (170, 0), BLUE, [dict(label("roundsLeft", "multipleEntriesLeftFormat", (300, 40), (0, -80), 26, "#3A4256", ["0"]))], (w, "WatchVideo"))])
    premium = group("premiumButtons", (0, -140), [
        button("iapPlay", "skillshotPlay", (300, 110), (0, 0), GOLD, [dict(label("iapRoundsLeft", "multipleEntriesLeftFormat", (300, 40), (0, -80), 26, "#3A4256", ["0"]))], (w, "SingleIapPlayClick")),
        button("buyOne", "buy", (240, 100), (-140, 0), GOLD, [label("singlePrice", "buy", (240, 40), (0, -75), 26, "#3A4256")], (w, "OnBuyOneShotClick")),
        button("buyPack", "buy", (240, 100), (140, 0), GOLD, [label("packPrice", "buy", (240, 40), (0, -75), 26, "#3A4256"),
                                                                  label("packBuy", "skillshotPackFormat", (240, 40), (0, 75), 26, "#3A4256", ["3"])], (w, "OnBuyShotPackClick"))])
    children = [
        {"id": "background", "name": "Background", "layer": 5, "rect": full(), "components": [{"type": "Runtime.UI.Image", "fields": {"color": "#FFFFFF"}}]},
        label("title", "skillshotTryAgainTitle", (760, 80), (0, 240), 52),
        label("text", "skillshotTryAgainText", (740, 80), (0, 150), 32, "#3A4256"),
        label("info", "skillshotInfoFormat", (740, 90), (0, 60), 24, "#3A4256", ["24"]),
        {"id": "timeLeftObject", "name": "TimeLeft", "layer": 5, "rect": rect((600, 50), (0, -20)), "children": [label("timeLeft", "skillshotTimeLeftFormat", (600, 50), (0, 0), 28, "#3A4256", [""])]},
        {"id": "buttons", "name": "Buttons", "layer": 5, "rect": rect((900, 300), (0, 0)), "children": [free, premium]},
        button("close", "skillshotLeave", (90, 90), (360, 260), RED, on_click=(w, "OnCloseButton"))]
    view = {"skillshotTypeForTab": "Heavy", "backgroundImage": ref("background", "Runtime.UI.Image"), "buttonsContainer": {"$ref": "buttons"},
            "premiumButtonsContainer": {"$ref": "premiumButtons"}, "freeButtonsContainer": {"$ref": "freeButtons"},
            "playButton": ref("play", BUTTON), "iapPlayButton": ref("iapPlay", BUTTON), "videoButton": ref("video", BUTTON),
            "buyOnePackButton": ref("buyOne", BUTTON), "buyMultiPackButton": ref("buyPack", BUTTON), "closeButton": ref("close", BUTTON),
            "roundsLeftLabel": ref("roundsLeft", LABEL), "playRoundsLeftLabel": ref("playRoundsLeft", LABEL), "iapRoundsLeftLabel": ref("iapRoundsLeft", LABEL),
            "packBuyLabel": ref("packBuy", LABEL), "singlePriceBuyLabel": ref("singlePrice", LABEL), "packPriceBuyLabel": ref("packPrice", LABEL),
            "infoLabel": ref("info", LABEL), "timeLeftLabel": ref("timeLeft", LABEL), "timeLeftObject": {"$ref": "timeLeftObject"}}
    write("SkillshotTryAgainWindow", window("SkillshotTryAgainWindow", view, children, panel=(880, 640)))


def image(ident, size, pos, colour="#FFFFFF", sprite=None, anchor=(0.5, 0.5), children=(), raycast=False):
    fields = {"color": colour, "raycastTarget": raycast}
    if sprite:
        fields["sprite"] = {"$asset": sprite}
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect(size, pos, anchor),
            "components": [{"type": "Runtime.UI.Image", "fields": fields}], "children": list(children)}


def marker():
    """The reward track's marker template: its threshold, pictures, bar, claimed mark, name and button."""
    comp = "Game.Match.SkillShotReward"
    return {"id": "marker", "name": "RewardMarker", "layer": 5, "rect": rect((200, 300)), "components": [
        {"type": "UI.Windows.SkillShotReward", "fields": {
            "scoreLabel": ref("markerScore", "Runtime.UI.Label"), "chestReward": {"$ref": "markerChest", "type": "Runtime.Scenes.Transform"},
            "otherReward": {"$ref": "markerOther", "type": "Runtime.Scenes.Transform"}, "lineObject": {"$ref": "markerLine"},
            "claimedImage": {"$ref": "markerClaimed"}, "nameLabel": ref("markerName", LABEL), "currencyImage": ref("markerCurrency", "Runtime.UI.Image"),
            "chestPart": {"$ref": "markerChest"}, "chestImage": ref("markerChest", "Runtime.UI.Image"), "componentPart": {"$ref": "markerComponent"},
            "componentBackground": ref("markerComponent", "Runtime.UI.Image"), "tickTransform": {"$ref": "markerTick", "type": "Runtime.Scenes.RectTransform"},
            "nameButton": {"$ref": "markerButton"}, "scoreLabelFormat": "{0}", "scoreLabelEnabled": True}}],
        "children": [
            image("markerLine", (12, 120), (0, -90), "#4FA3E8"),
            {"id": "markerScore", "name": "Score", "layer": 5, "rect": rect((200, 50), (0, 125)), "components": [
                {"type": "Runtime.UI.Label", "fields": {"text": "", "fontSize": 34, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": False}}]},
            {"id": "markerOther", "name": "Other", "layer": 5, "rect": rect((120, 120), (0, 40)), "children": [image("markerCurrency", (120, 120), (0, 0))]},
            image("markerChest", (120, 120), (0, 40)),
            image("markerComponent", (96, 120), (0, 40), sprite="Resources/UI/Skillshot/card_bottomless_2"),
            {"id": "markerButton", "name": "NameButton", "layer": 5, "rect": rect((200, 50), (0, -40)), "components": [
                {"type": "Runtime.UI.Image", "fields": {"color": "#00000040"}}, {"type": "Runtime.UI.Button"}],
             "children": [dict(label("markerName", "", (200, 50), (0, 0), 26, "#FFFFFF"), rect=full())]},
            image("markerClaimed", (70, 70), (0, 40), GREEN + "CC"),
            # Shown by the marker's bounce, when the track reaches it.
            dict(image("markerTick", (60, 60), (60, 90), GREEN), active=False)]}


def tab(ident, key, pos, on_click):
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect((300, 90), pos), "components": [
        {"type": "Runtime.UI.Image", "fields": {"color": "#00000000"}}, clicks(on_click),
        {"type": "UI.Windows.CustomToggle", "fields": {"onTransform": {"$ref": ident + "On"}, "offTransform": {"$ref": ident + "Off"}, "button": ref(ident, BUTTON)}}],
        "children": [dict(image(ident + "On", (300, 90), (0, 0), "#FFFFFFE0"), children=[label(ident + "OnLabel", key, (300, 90), (0, 0), 38, NAVY)]),
                     dict(image(ident + "Off", (300, 90), (0, 0), "#00000060"), children=[label(ident + "OffLabel", key, (300, 90), (0, 0), 38, "#FFFFFF")])]}


def page():
    slider = {"id": "bar", "name": "Bar", "layer": 5, "rect": rect((1300, 36), (0, 40)), "components": [
        {"type": "Runtime.UI.Slider", "fields": {"minValue": 0, "maxValue": 1, "value": 0, "fillRect": {"$ref": "barFill", "type": "Runtime.Scenes.RectTransform"}, "interactable": False}},
        {"type": "UI.Windows.SkillshotChestRewardAnimation", "fields": {"slider": ref("bar", "Runtime.UI.Slider"), "sliderBg": ref("barBg", "Runtime.UI.Image"),
                                                                      "sliderValues": [0, 0.2, 0.4, 0.6, 0.8, 1]}}],
        "children": [image("barBg", (1300, 36), (0, 0), sprite="Resources/UI/Skillshot/bar_bg_free"),
                     {"id": "barFill", "name": "Fill", "layer": 5, "rect": {"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, -8], "anchoredPosition": [0, 0]},
                      "components": [{"type": "Runtime.UI.Image", "fields": {"color": GOLD, "raycastTarget": False}}]}]}
    # Marker i stands over the bar's value for reward i (sliderValues[i + 1]): centres 260 apart, the last at the bar's end.
    track = {"id": "rewards", "name": "Rewards", "layer": 5, "rect": rect((1300, 300), (130, 150)), "components": [
        {"type": "Runtime.UI.HorizontalLayoutGroup", "fields": {"spacing": 60, "childAlignment": "MiddleCenter", "childControlWidth": False, "childControlHeight": False,
                                                               "childForceExpandWidth": False, "childForceExpandHeight": False}}],
        "children": [marker()]}
    entries = lambda ident: dict(label(ident, "multipleEntriesLeftFormat", (320, 40), (0, -85), 28, "#FFFFFF", ["0"]))
    w = "SkillshotWindow"
    free = group("freeButtons", (0, 0), [
        button("play", "skillshotPlay", (320, 120), (-190, 0), GREEN, [entries("playRoundsLeft")], (w, "PlaySkillShot")),
        button("video", "skillshotWatchAd", (320, 120), (190, 0), BLUE, [entries("roundsLeft"),
            image("freeBadge", (56, 56), (150, 50), RED, children=[{"id": "freeBadgeCount", "name": "Count", "layer": 5, "rect": full(), "components": [
                {"type": "Runtime.UI.Label", "fields": {"text": "0", "fontSize": 30, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": False}}]}])], (w, "WatchVideo"))])
    premium = group("premiumButtons", (0, 0), [
        button("iapPlay", "skillshotPlay", (320, 120), (0, 0), GOLD, [entries("iapRoundsLeft")], (w, "SingleIapPlayClick")),
        button("buyOne", "buy", (260, 110), (-170, 0), GOLD, [label("singlePrice", "buy", (260, 40), (0, -80), 28, "#FFFFFF")], (w, "OnBuyOneShotClick")),
        button("buyPack", "buy", (260, 110), (170, 0), GOLD, [label("packPrice", "buy", (260, 40), (0, -80), 28, "#FFFFFF"),
                                                                  label("packBuy", "skillshotPackFormat", (260, 40), (0, 80), 28, "#FFFFFF", ["3"])], (w, "OnBuyShotPackClick"))])
    download = {"id": "downloadButton", "name": "DownloadButton", "layer": 5, "rect": rect((420, 120), (0, -250)), "components": [
        {"type": "Runtime.UI.Image", "fields": {"color": BLUE}}, clicks((w, "OnDownloadButton"))],
        "children": [dict(label("downloadLabel", "skillshotDownload", (420, 120), (0, 0), 40, "#FFFFFF"), rect=full()),
                     {"id": "downloadView", "name": "DownloadView", "layer": 5, "rect": full(), "components": [
                         {"type": "UI.Windows.AddressableDownloadView", "fields": {"progressFill": ref("downloadFill", "Runtime.UI.Image"), "progressLabel": ref("downloadPercent", "Veltrane.Localization.LocalizedTextLabel")}}],
                      "children": [image("downloadFill", (420, 120), (0, 0), BLUE),
                                   {"id": "downloadPercent", "name": "Percent", "layer": 5, "rect": full(), "components": [
                                       {"type": "Runtime.UI.Label", "fields": {"text": "0%", "fontSize": 40, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": False}},
                                       {"type": "Veltrane.Localization.LocalizedTextLabel"}]}]}]}
    children = [
        image("background", (0, 0), (0, 0), sprite="Resources/UI/Skillshot/bg_free", anchor=(0.5, 0.5)),
        image("topBar", (0, 130), (0, -65), "#00000055", anchor=(0.5, 1)),
        label("title", "skillshotTitle", (600, 90), (0, 470), 60, "#FFFFFF"),
        tab("premiumTab", "skillshotPremiumTab", (-170, 350), (w, "ChangeTab", 0)),
        tab("freeTab", "skillshotFreeTab", (170, 350), (w, "ChangeTab", 1)),
        button("cross", "skillshotLeave", (180, 90), (820, 470), RED, on_click=(w, "Exit")),
        track, slider,
        label("info", "skillshotInfoFormat", (1300, 50), (0, -40), 28, "#FFFFFF", ["24"]),
        {"id": "timeLeftObject", "name": "TimeLeft", "layer": 5, "rect": rect((600, 50), (0, -95)), "children": [label("timeLeft", "skillshotTimeLeftFormat", (600, 50), (0, 0), 32, "#FFFFFF", [""])]},
        dict(image("setButtonBg", (900, 200), (0, -250), sprite="Resources/UI/Skillshot/button_bg_free"),
             children=[{"id": "buttons", "name": "Buttons", "layer": 5, "rect": full(), "children": [free, premium]}]),
        download]
    children[0]["rect"] = full()
    children[1]["rect"] = {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 130], "anchoredPosition": [0, -65]}
    view = {"skillshotTypeForTab": "Heavy", "premiumToggle": ref("premiumTab", "UI.Windows.CustomToggle"), "freeToggle": ref("freeTab", "UI.Windows.CustomToggle"),
            "backgroundImage": ref("background", "Runtime.UI.Image"), "topBarImage": ref("topBar", "Runtime.UI.Image"), "crossButton": ref("cross", BUTTON),
            "barBg": ref("barBg", "Runtime.UI.Image"), "setButtonBg": ref("setButtonBg", "Runtime.UI.Image"),
            "freeShootNotificationParent": {"$ref": "freeBadge"}, "freeShotNotificationCountLabel": ref("freeBadgeCount", "Runtime.UI.Label"),
            "rewardPrefabs": [ref("marker", "UI.Windows.SkillShotReward")], "rewardsParent": {"$ref": "rewards", "type": "Runtime.Scenes.RectTransform"},
            "windowAnimations": [ref("bar", "UI.Windows.SkillshotChestRewardAnimation")],
            "buttonsContainer": {"$ref": "buttons"}, "premiumButtonsContainer": {"$ref": "premiumButtons"}, "freeButtonsContainer": {"$ref": "freeButtons"},
            "playButton": ref("play", BUTTON), "iapPlayButton": ref("iapPlay", BUTTON), "videoButton": ref("video", BUTTON),
            "buyOnePackButton": ref("buyOne", BUTTON), "buyMultiPackButton": ref("buyPack", BUTTON),
            "roundsLeftLabel": ref("roundsLeft", LABEL), "playRoundsLeftLabel": ref("playRoundsLeft", LABEL), "iapRoundsLeftLabel": ref("iapRoundsLeft", LABEL),
            "packBuyLabel": ref("packBuy", LABEL), "singlePriceBuyLabel": ref("singlePrice", LABEL), "packPriceBuyLabel": ref("packPrice", LABEL),
            "infoLabel": ref("info", LABEL), "timeLeftLabel": ref("timeLeft", LABEL), "timeLeftObject": {"$ref": "timeLeftObject"},
            "addressableDownloadViewGO": {"$ref": "downloadView"}, "addressableDownloadView": ref("downloadView", "UI.Windows.AddressableDownloadView"),
            "downloadButton": ref("downloadButton", BUTTON), "downloadButtonLabel": {"$ref": "downloadLabel"}}
    write("SkillshotWindow", {"kind": "template", "root": {"id": "window", "name": "SkillshotWindow", "layer": 5, "rect": full(), "components": [
        {"type": "UI.Windows.SkillshotWindow", "fields": {"key": "SkillshotWindow", "isFullScreenWindow": True, "view": view}}], "children": children}})


def offer_item(ident, size, pos):
    """A reward as offers show it: the other half (currencies, cards, cosmetics) and the chest half."""
    i = lambda name: ident + name
    IMAGE, LABEL, TEXT = "Runtime.UI.Image", "Veltrane.Localization.LocalizedTextLabel", "Runtime.UI.Label"
    w, h = size
    count = text(i("Count"), (w + 40, 60), (0, -h / 2 + 30), 44, NAVY)
    inside = dict(image(i("Inside"), (w - 40, w - 40), (0, 30), "#00000000", children=[
        image(i("ComponentBg"), (w - 40, w - 40), (0, 0), "#FFFFFF", ART + "default_component_bg"),
        image(i("ComponentIcon"), (w - 70, w - 70), (0, 0)),
        image(i("SetIcon"), (48, 48), (w / 2 - 40, w / 2 - 40))]))
    other = {"id": i("Other"), "name": "Other", "layer": 5, "rect": rect(size, (0, 0)), "active": False, "components": [
        {"type": "UI.Windows.OfferItemOther", "fields": {
            "nameLabel": ref(i("Name"), LABEL), "rarityFrameImage": ref(i("Frame"), IMAGE), "softCurrencyIconImage": ref(i("Coins"), IMAGE),
            "hardCurrencyIconImage": ref(i("Gems"), IMAGE), "consumableIconImage": ref(i("Consumable"), IMAGE), "itemCountLabel": ref(i("Count"), TEXT),
            "explanationMark": {"$ref": i("Mark")}, "componentInside": {"$ref": i("Inside")}, "componentNameLabel": ref(i("ComponentName"), LABEL),
            "componentBgImage": ref(i("ComponentBg"), IMAGE), "componentIconImage": ref(i("ComponentIcon"), IMAGE), "setIconImage": ref(i("SetIcon"), IMAGE)}}],
        "children": [image(i("Frame"), (w - 20, w + 20), (0, 30), "#FFFFFF", ART + "card_0"), inside,
                     image(i("Coins"), (w - 60, w - 60), (0, 30), "#FFFFFF", ART + "coins"), image(i("Gems"), (w - 60, w - 60), (0, 30), "#FFFFFF", ART + "hc_01"),
                     image(i("Consumable"), (w - 60, w - 60), (0, 30)), label(i("Mark"), "?", (60, 60), (w / 2 - 30, h / 2 - 30), 44),
                     label(i("Name"), "", (w + 40, 44), (0, h / 2 - 10), 28), label(i("ComponentName"), "", (w + 40, 44), (0, -h / 2 + 80), 26), count]}
    chest = {"id": i("Chest"), "name": "Chest", "layer": 5, "rect": rect(size, (0, 0)), "active": False, "components": [
        {"type": "UI.Windows.OfferItemChest", "fields": {"chestImage": ref(i("ChestIcon"), IMAGE), "arenaNumberLabel": ref(i("Arena"), LABEL),
                                                         "chestNameLabel": ref(i("ChestName"), LABEL)}}],
        "children": [image(i("ChestIcon"), (w - 20, w - 20), (0, 30)), label(i("ChestName"), "", (w + 80, 44), (0, h / 2 - 10), 28),
                     label(i("Arena"), "arenaFormat", (w + 40, 40), (0, -h / 2 + 30), 28, params=["1"])]}
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect(size, pos), "components": [
        {"type": "UI.Windows.OfferItem", "fields": {"otherItem": ref(i("Other"), "UI.Windows.OfferItemOther"), "chestItem": ref(i("Chest"), "UI.Windows.OfferItemChest")}}],
        "children": [other, chest]}


def win():
    item = offer_item("reward", (220, 260), (0, 30))
    write("SkillshotWinWindow", window("SkillshotWinWindow", {"rewardItem": ref("reward", "UI.Windows.OfferItem"), "continueButton": ref("continue", BUTTON)}, [
        label("title", "skillshotWinTitle", (760, 80), (0, 230), 52), item,
        button("continue", "skillshotContinue", (320, 110), (0, -230), GREEN, on_click=("SkillshotWinWindow", "ContinueButtonClicked"))], panel=(820, 640)))


def lose():
    write("SkillshotLoseWindow", window("SkillshotLoseWindow", {"continueButton": ref("continue", BUTTON)}, [
        label("title", "skillshotLoseTitle", (760, 80), (0, 150), 48),
        label("text", "skillshotLoseText", (740, 120), (0, 20), 32, "#3A4256"),
        button("continue", "skillshotContinue", (320, 110), (0, -150), GREEN, on_click=("SkillshotLoseWindow", "ContinueButtonClicked"))], panel=(820, 480)))


COMPONENTS = "Resources/UI/Components/"
ART = "Resources/UI/Art/"
STATS = ["Power", "Guide", "Stability", "Aim", "Friction", "Bouncies"]


def text(ident, size, pos, font, colour, value=""):
    """A plain label (no localization), for texts the code writes."""
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect(size, pos), "components": [
        {"type": "Runtime.UI.Label", "fields": {"text": value, "fontSize": font, "alignment": "MiddleCenter", "color": colour, "raycastTarget": False}}]}


def left(node):
    node["components"][0]["fields"]["alignment"] = "MiddleLeft"
    return node


def card(ident, pos):
    """A component card: background, rarity frame, icon, name, level plate, copies bar, statistic icons, locked overlay."""
    i = lambda name: ident + name
    view = {"rootTransform": {"$ref": ident, "type": "Runtime.Scenes.RectTransform"}, "nameLabel": ref(i("Name"), LABEL), "levelLabel": ref(i("Level"), LABEL),
            "levelBgImage": ref(i("LevelBg"), "Runtime.UI.Image"), "backgroundImage": ref(i("Bg"), "Runtime.UI.Image"), "iconImage": ref(i("Icon"), "Runtime.UI.Image"),
            "rarityFrameImage": ref(i("Frame"), "Runtime.UI.Image"), "rarityFrameColorAnimation": ref(i("Frame"), "UI.Widgets.ColorAnimation"),
            "arrowUpAnimation": ref(i("Arrow"), "UI.Widgets.ArrowUpAnimation"), "equippedLabel": {"$ref": i("Equipped")}, "progressPanel": {"$ref": i("Progress")},
            "progressLabel": ref(i("ProgressText"), LABEL), "progressFillImage": ref(i("ProgressFill"), "Runtime.UI.Image"),
            "progressSlider": ref(i("ProgressBar"), "Runtime.UI.Slider"), "arrowUpImage": ref(i("Arrow"), "Runtime.UI.Image"),
            "arrowUpSprites": [{"$asset": COMPONENTS + "arrow_up_off"}, {"$asset": COMPONENTS + "arrow_up_on"}],
            "upgradeReadyBlink": {"$ref": i("Blink")}, "arenaLockedPanel": {"$ref": i("Locked")}, "arenaLevelLabel": ref(i("LockedText"), LABEL),
            "lockImageObject": {"$ref": i("Lock")}, "notFoundLabel": {"$ref": i("NotFound")},
            "statsInfo": ref(i("Stats"), "Inventory.UI.Controls.ComponentStatsInfo"), "statsInfoBackground": ref(i("StatsBg"), "Runtime.UI.Image"),
            "progressFillSprites": [{"$asset": COMPONENTS + "progress_fill"}, {"$asset": COMPONENTS + "progress_fill_full"}]}
    icons = [image(i("Stat" + name), (28, 28), (-85 + 34 * k, 0), sprite=COMPONENTS + "icon_" + name) for k, name in enumerate(STATS)]
    stats = dict(image(i("StatsBg"), (210, 36), (0, -83), sprite=ART + "common_stats_info_bg"), children=[
        {"id": i("Stats"), "name": "Stats", "layer": 5, "rect": full(), "components": [{"type": "Inventory.UI.Controls.ComponentStatsInfo", "fields": {
            "icons": [{"statisticType": name, "icon": {"$ref": i("Stat" + name)}} for name in STATS]}}], "children": icons}])
    progress = {"id": i("Progress"), "name": "Progress", "layer": 5, "rect": rect((170, 28), (12, -123)), "children": [
        {"id": i("ProgressBar"), "name": "Bar", "layer": 5, "rect": full(), "components": [
            {"type": "Runtime.UI.Slider", "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False,
                                                     "fillRect": {"$ref": i("ProgressFill"), "type": "Runtime.Scenes.RectTransform"}}}],
         "children": [image(i("ProgressBack"), (170, 28), (0, 0), NAVY + "AA"),
                      dict(image(i("ProgressFill"), (0, 0), (0, 0), sprite=COMPONENTS + "progress_fill"),
                           rect={"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]})]},
        dict(label(i("ProgressText"), "", (170, 28), (0, 0), 22, "#FFFFFF"), rect=full()),
        dict(image(i("Arrow"), (30, 30), (-102, 0), sprite=COMPONENTS + "arrow_up_off"), components=[
            {"type": "Runtime.UI.Image", "fields": {"color": "#FFFFFF", "raycastTarget": False, "sprite": {"$asset": COMPONENTS + "arrow_up_off"}}},
            {"type": "UI.Widgets.ArrowUpAnimation", "fields": {"arrowUpTransfrom": {"$ref": i("Arrow"), "type": "Runtime.Scenes.Transform"}, "jumpingForce": 6}}])]}
    locked = dict(image(i("Locked"), (220, 290), (0, 0), NAVY + "B0"), children=[
        image(i("Lock"), (64, 64), (0, 30), sprite=COMPONENTS + "lock"),
        dict(label(i("LockedText"), "locked", (210, 60), (0, -40), 26, "#FFFFFF"))])
    return {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": rect((230, 310), pos), "components": [
        {"type": "Runtime.UI.Image", "fields": {"color": "#00000000"}},
        {"type": "Inventory.UI.Controls.ComponentButton", "fields": {"componentView": ref(ident, "UI.Controls.ComponentView"),
                                                                     "animationTransform": {"$ref": ident, "type": "Runtime.Scenes.Transform"}}},
        {"type": "UI.Controls.ComponentView", "fields": view}],
        "children": [
            image(i("Bg"), (230, 310), (0, 0), sprite=ART + "default_component_bg"),
            # A legendary card's frame glows between white and a warm cream.
            dict(image(i("Frame"), (230, 310), (0, 0), sprite=ART + "card_0"), components=[
                {"type": "Runtime.UI.Image", "fields": {"color": "#FFFFFF", "raycastTarget": False, "sprite": {"$asset": ART + "card_0"}}},
                {"type": "UI.Widgets.ColorAnimation", "fields": {"animationImage": ref(i("Frame"), "Runtime.UI.Image"), "startColor": "#FFFFFF",
                                                                 "endColor": "#FFE9A8", "animationTime": 1.4}}]),
            image(i("Blink"), (230, 310), (0, 0), GOLD + "40"),
            image(i("Icon"), (120, 120), (0, 45)),
            dict(label(i("Name"), "", (180, 40), (0, 127), 26, "#FFFFFF")),
            dict(image(i("LevelBg"), (140, 36), (0, -40), sprite=COMPONENTS + "common_level_bg"),
                 children=[dict(label(i("Level"), "", (140, 36), (0, 0), 24, "#FFFFFF"), rect=full())]),
            stats, progress,
            dict(image(i("Equipped"), (44, 44), (90, 130), sprite=COMPONENTS + "equipped")),
            dict(label(i("NotFound"), "notFound", (210, 36), (0, -123), 24, CREAM)),
            locked]}


def equipment():
    # Two by two on the right; the character's picture on the left.
    slots = [card("slot" + str(k), (150 + 250 * (k % 2), 150 - 330 * (k // 2))) for k in range(4)]
    character = {"id": "character", "name": "Character", "layer": 5, "rect": rect((380, 600), (-330, -40)), "components": [
        {"type": "Runtime.UI.RawImage", "fields": {"color": "#FFFFFF00", "raycastTarget": False}}]}
    children = [
        image("background", (1160, 820), (0, 0), sprite="Resources/UI/Skillshot/bg_free"),
        image("wingsLeft", (140, 8), (-360, 350), GOLD),
        image("wingsRight", (140, 8), (360, 350), GOLD),
        label("header", "skillshotEquipmentTitle", (520, 80), (0, 350), 48, "#FFFFFF"),
        # Where the character's picture comes in.
        image("characterPlate", (380, 600), (-330, -40), "#1B223340"), character, *slots,
        button("info", "skillshotEquipmentInfo", (300, 90), (-330, -370), BLUE, on_click=("SkillshotEquipmentWindow", "OnShowInfoPressed")),
        dict(button("close", "", (90, 90), (520, 350), RED, on_click=("SkillshotEquipmentWindow", "OnClosePressed")), children=[image("cross", (60, 60), (0, 0), sprite=COMPONENTS + "cross")])]
    view = {"header": ref("header", LABEL), "bg": ref("background", "Runtime.UI.Image"), "crossImage": ref("cross", "Runtime.UI.Image"),
            "wingsButtonL": ref("wingsLeft", "Runtime.UI.Image"), "wingsButtonR": ref("wingsRight", "Runtime.UI.Image"),
            "componentSlots": [ref("slot" + str(k), "Inventory.UI.Controls.ComponentButton") for k in range(4)],
            "rawImage": ref("character", "Runtime.UI.RawImage"), "infoButton": ref("info", BUTTON), "closeButton": ref("close", BUTTON)}
    write("SkillshotEquipmentWindow", window("SkillshotEquipmentWindow", view, children, panel=(1160, 820), colour=NAVY))


def statistics():
    rows = []
    for k, name in enumerate(STATS):
        ident = "stat" + name
        rows.append({"id": ident, "name": name, "layer": 5, "rect": rect((900, 90), (0, 240 - 96 * k)), "components": [
            {"type": "Runtime.UI.Image", "fields": {"color": NAVY + "18" if k % 2 == 0 else NAVY + "0A", "raycastTarget": False}},
            {"type": "UI.Windows.StatisticDescriptionView", "fields": {"nameLabel": ref(ident + "Name", LABEL), "descriptionLabel": ref(ident + "Text", LABEL),
                                                                      "valueLabel": ref(ident + "Value", LABEL), "iconImage": ref(ident + "Icon", "Runtime.UI.Image"),
                                                                      "statisticType": name}}],
            "children": [image(ident + "Icon", (72, 72), (-395, 0)),
                         left(label(ident + "Name", "", (560, 44), (-60, 18), 34, NAVY)),
                         left(label(ident + "Text", "", (560, 40), (-60, -22), 24, "#3A4256")),
                         dict(label(ident + "Value", "", (140, 60), (370, 0), 44, NAVY))]})
    view = {"statistics": [ref("stat" + name, "UI.Windows.StatisticDescriptionView") for name in STATS], "closeButton": ref("close", BUTTON)}
    write("ComponentStatisticsWindow", window("ComponentStatisticsWindow", view, [
        label("title", "statisticsTitle", (760, 80), (0, 345), 48), *rows,
        button("close", "skillshotContinue", (320, 90), (0, -350), GREEN)], panel=(960, 820)))


if __name__ == "__main__":
    info()
    try_again()
    page()
    win()
    lose()
    equipment()
    statistics()

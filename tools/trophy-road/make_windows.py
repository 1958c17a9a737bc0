#!/usr/bin/env python3
"""Writes the trophy road's templates: the road window (content/Resources/Windows/TrophyRoadWindow.json) with its
row and the six reward views, and the home page's button (content/Resources/UI/TrophyRoad/TrophyRoadButton.json),
which MainWindow.json nests in its trophy-road slot.

    python3 tools/trophy-road/make_windows.py
"""
import json
import os
import re
import runpy
import types

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
WINDOWS = os.path.join(ROOT, "content", "Resources", "Windows")
PARTS = os.path.join(ROOT, "content", "Resources", "UI", "TrophyRoad")


def palette():
    with open(os.path.join(ROOT, "tools", "ui-art", "palette.sh")) as f:
        return dict(re.findall(r"^([A-Z]+)='(#[0-9A-Fa-f]{6})'$", f.read(), re.M))


def load(name, path):
    """Another tool's script as a module: its helpers, without running its main."""
    return types.SimpleNamespace(**runpy.run_path(os.path.join(ROOT, "tools", path), run_name=name))


P = palette()
NAVY, BLUE, GREEN, CREAM, GOLD, RED = (P[n] for n in ("NAVY", "BLUE", "GREEN", "CREAM", "GOLD", "RED"))
LABEL = "Veltrane.Localization.LocalizedTextLabel"
TEXT = "Runtime.UI.Label"
IMAGE = "Runtime.UI.Image"
RT = "Runtime.Scenes.RectTransform"
TR = "Runtime.Scenes.Transform"


def rect(size, pos=(0, 0), anchor=(0.5, 0.5), pivot=None):
    r = {"anchorMin": list(anchor), "anchorMax": list(anchor), "sizeDelta": list(size), "anchoredPosition": list(pos)}
    if pivot:
        r["pivot"] = list(pivot)
    return r


def full():
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}


def ref(ident, kind=None):
    return {"$ref": ident, "type": kind} if kind else {"$ref": ident}


def node(ident, size, pos, components=(), children=(), anchor=(0.5, 0.5), active=True, r=None):
    n = {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": r or rect(size, pos, anchor), "components": list(components), "children": list(children)}
    if not active:
        n["active"] = False
    return n


def image(ident, size, pos, colour="#FFFFFF", sprite=None, children=(), active=True, raycast=False, anchor=(0.5, 0.5), r=None):
    fields = {"color": colour, "raycastTarget": raycast}
    if sprite:
        fields["sprite"] = {"$asset": sprite}
        fields["type"] = "Sliced" if sprite.endswith(("modal_panel", "modal_header", "button_blue", "button_grey")) else "Simple"
    return node(ident, size, pos, [{"type": IMAGE, "fields": fields}], children, anchor, active, r)


def text(ident, size, pos, value="", font=32, colour=NAVY, active=True, align="MiddleCenter"):
    return node(ident, size, pos, [{"type": TEXT, "fields": {"text": value, "fontSize": font, "alignment": align, "color": colour, "raycastTarget": False, "fontStyle": "Bold"}}], active=active)


def label(ident, key, size, pos, font=32, colour=NAVY, params=(), active=True):
    n = text(ident, size, pos, "", font, colour, active)
    n["components"].append({"type": LABEL, "fields": {"localizedText": {"localizedEntry": {"localizedStringKey": key},
                                                                       "localizedTextParams": [{"isValueLocalizedStringKey": False, "rawString": p} for p in params]}}})
    return n


def slider(ident, size, pos, direction, fill_colour, back="#1B223355"):
    fill = image(ident + "Fill", (0, 0), (0, 0), fill_colour, r=full())
    return node(ident, size, pos, [{"type": "Runtime.UI.Slider", "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False,
                                                                             "direction": direction, "fillRect": ref(ident + "Fill", RT)}}],
                [image(ident + "Back", (0, 0), (0, 0), back, r=full()), node(ident + "FillArea", (0, 0), (0, 0), children=[fill], r=full())])


# The arena card: its number, name and trophies over one row of the components it brings, each card a quarter of
# the inventory's; the cards past the arena's own stay hidden.
CARD_SCALE = 0.24
CARD_SLOTS = 8


def arena_components():
    skill = load("skillshot_windows", "skillshot/make_windows.py")
    cells, cards = [], []
    for k in range(CARD_SLOTS):
        ident = "arenaComponent" + str(k)
        card = skill.card(ident, (0, 0))
        quiet(card)
        # The scale stands on the cell: a card's button resets its own scale when it shows.
        cell = node(ident + "Cell", (230, 310), ((k - (CARD_SLOTS - 1) / 2) * 60, 0), children=[card])
        cell["transform"] = {"scale": [CARD_SCALE, CARD_SCALE, 1]}
        cells.append(cell)
        cards.append(ref(ident, "Inventory.UI.Controls.ComponentButton"))
    grid = node("arenaCardComponents", (480, 76), (0, -38),
                [{"type": "UI.Windows.SimpleComponentsView", "fields": {"componentButtons": cards}}], cells, active=False)
    return grid, cards


def quiet(n):
    """The road scrolls under the cards: none of their pictures takes the pointer."""
    for c in n.get("components", []):
        if c["type"] == IMAGE:
            c.setdefault("fields", {})["raycastTarget"] = False
        if c["type"] == "Inventory.UI.Controls.ComponentButton":
            c.setdefault("fields", {})["interactable"] = False
    for child in n.get("children", []):
        quiet(child)


def particles(ident, size, pos, colour=GOLD + "E0", burst=30):
    """A burst of sparks over the card, played when the arena unlocks."""
    return node(ident, size, pos, [
        {"type": "Runtime.Rendering.ParticleSystem", "fields": {"looping": False, "playOnAwake": False, "duration": 0.6, "maxParticles": 80, "rateOverTime": 0,
                                                                "startLifetime": [0.5, 0.9], "startSpeed": [2.0, 4.0], "startSize": [0.8, 1.6], "shape": "Sphere", "shapeRadius": 0.4,
                                                                "bursts": [{"time": 0, "count": burst}], "colorOverLifetimeStart": colour, "colorOverLifetimeEnd": colour[:7] + "00"}},
        {"type": "Runtime.UI.UIParticle", "fields": {"particleSystem": ref(ident, "Runtime.Rendering.ParticleSystem"), "texture": {"$asset": "Resources/UI/Hud/glow_dot"},
                                                     "scale": [60, 60, 1], "raycastTarget": False}}], active=False)


def view(kind, ident, extra_fields=None, children=(), count=True, named=True):
    """A reward view card: background, picture, name, count, collect button holder, mark anchor."""
    fields = {"background": ref(ident + "Back", IMAGE),
              "collectButton": ref(ident + "Button", "UI.Widgets.CustomButton"), "collectButtonParent": ref(ident + "Button", TR),
              "collectedMarkParent": ref(ident + "Mark", TR)}
    if count:
        fields["rewardCountLabel"] = ref(ident + "Count", TEXT)
    if named:
        fields["nameLabel"] = ref(ident + "Name", LABEL)
        fields["rewardImage"] = ref(ident + "Image", IMAGE)
    fields.update(extra_fields or {})
    kids = [image(ident + "Back", (0, 0), (0, 0), "#FFFFFF", "Resources/UI/Art/Menu/modal_panel", r=full())]
    if named:
        kids += [image(ident + "Image", (120, 120), (-170, 0)), label(ident + "Name", "none", (320, 60), (50, 30), 30)]
    if count:
        kids.append(text(ident + "Count", (300, 50), (40, -30), "", 30, "#3A4256"))
    kids += list(children)
    kids.append(node(ident + "Button", (170, 80), (150, -40), [{"type": IMAGE, "fields": {"color": "#FFFFFF00", "raycastTarget": True}},
                                                              {"type": "UI.Widgets.CustomButton"}], active=False))
    kids.append(node(ident + "Mark", (10, 10), (210, 50)))
    return node(ident, (520, 170), (70, 0), [{"type": "UI.Progression." + kind, "fields": fields}], kids, active=False)


def row():
    track = node("track", (120, 200), (-360, 0), children=[
        slider("rowSlider", (26, 200), (0, 0), "BottomToTop", GOLD),
        text("rowNeeded", (110, 40), (0, 0), "0", 26, NAVY),
        image("rowTip", (46, 46), (0, 0), GOLD, active=False),
        image("rowBubble", (120, 56), (100, 0), NAVY, children=[text("rowBubbleLabel", (120, 56), (0, 0), "0", 28, "#FFFFFF")], active=False)])
    collect = image("rowCollect", (170, 80), (0, 0), GREEN, children=[label("rowCollectLabel", "trophyRoadCollect", (170, 80), (0, 0), 30, "#FFFFFF")], active=False)
    locked = image("rowLockedFade", (520, 170), (70, 0), "#1B223366", children=[image("rowLockedMark", (60, 60), (0, 0), "#FFFFFF", "Resources/UI/Art/Menu/icon_lock")], active=False)
    collected = image("rowCollectedFade", (520, 170), (70, 0), "#4CAF5033", children=[image("rowCollectedMark", (60, 60), (0, 0), GREEN, "Resources/UI/Art/Menu/icon_star")], active=False)
    grid, cards = arena_components()
    arena_card = node("arenaCard", (0, 0), (0, 0), [{"type": "UI.Progression.TrophyRoadArenaView", "fields": {
        "arenaNumberLabel": ref("arenaCardNumber", TEXT), "trophiesLabel": ref("arenaCardTrophies", TEXT), "nameLabel": ref("arenaCardName", TEXT),
        "rewardImage": ref("arenaCardImage", IMAGE), "chainObject": ref("arenaCardChain")}}], [
        image("arenaCardImage", (84, 64), (-200, 40)),
        text("arenaCardNumber", (150, 32), (-85, 54), "", 24),
        text("arenaCardTrophies", (150, 28), (-85, 24), "", 22, "#3A4256"),
        text("arenaCardName", (200, 44), (70, 40), "", 30),
        grid,
        image("arenaCardChain", (520, 170), (0, 0), "#1B223355", active=False),
        particles("arenaCardSparks", (520, 170), (0, 0))], r=full())
    views = [
        view("TrophyRoadChestView", "chestView"), view("TrophyRoadCurrencyView", "currencyView"),
        view("TrophyRoadItemView", "itemView", {"typeLabel": ref("itemViewType", LABEL)}, [label("itemViewType", "none", (300, 36), (40, -65), 24, "#3A4256")]),
        view("TrophyRoadCharacterView", "characterView"),
        view("TrophyRoadArenaEntryView", "arenaView", {"arenaCard": ref("arenaCard", "UI.Progression.TrophyRoadArenaView"), "arenaUnlockFrame": ref("arenaCard", TR),
                                                       "componentsView": ref("arenaCardComponents", "UI.Windows.SimpleComponentsView"),
                                                       "arenaUnlockParticles": ref("arenaCardSparks")},
             [arena_card], count=False, named=False),
        view("TrophyRoadSeasonTierView", "seasonView", {"tierRequirementsLabel": ref("seasonViewRequired", TEXT), "seasonRewardInfo": ref("seasonViewInfo")},
             [text("seasonViewRequired", (300, 40), (40, -35), "", 28, "#3A4256"), image("seasonViewInfo", (40, 40), (200, 60), GOLD, active=False)], count=False)]
    fields = {"trophiesSlider": ref("rowSlider", "Runtime.UI.Slider"), "trophiesNeededLabel": ref("rowNeeded", TEXT), "collectBtnImageTransform": ref("rowCollect", TR),
              "collectedFade": ref("rowCollectedFade"), "collectedMark": ref("rowCollectedMark"), "lockedFade": ref("rowLockedFade"), "lockedMark": ref("rowLockedMark"),
              "trophiesBubble": ref("rowBubble"), "trophiesBubbleLabel": ref("rowBubbleLabel", TEXT), "sliderTip": ref("rowTip"),
              "chestViewTemplate": ref("chestView", "UI.Progression.TrophyRoadChestView"), "currencyViewTemplate": ref("currencyView", "UI.Progression.TrophyRoadCurrencyView"),
              "itemViewTemplate": ref("itemView", "UI.Progression.TrophyRoadItemView"), "characterViewTemplate": ref("characterView", "UI.Progression.TrophyRoadCharacterView"),
              "arenaViewTemplate": ref("arenaView", "UI.Progression.TrophyRoadArenaEntryView"), "seasonTierViewTemplate": ref("seasonView", "UI.Progression.TrophyRoadSeasonTierView"),
              "topMargin": ref("rowTop", RT), "bottomMargin": ref("rowBottom", RT)}
    return node("row", (900, 200), (0, 0), [{"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": 200}},
                                            {"type": "UI.Progression.TrophyRoadRewardRow", "fields": fields}],
                [track] + views + [collect, locked, collected, node("rowTop", (10, 2), (0, 100)), node("rowBottom", (10, 2), (0, -100))], active=False)


def road_window():
    name = "TrophyRoadWindow"
    content = node("roadContent", (0, 0), (0, 0), [
        {"type": "Runtime.UI.VerticalLayoutGroup", "fields": {"childControlHeight": True, "childControlWidth": True, "childForceExpandHeight": False, "spacing": 0}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}], r={"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "pivot": [0.5, 1]})
    viewport = node("roadViewport", (0, 0), (0, 0), [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}}, {"type": "Runtime.UI.RectMask2D"}], [content], r=full())
    scroll = node("roadScroll", (1040, 780), (0, -40), [
        {"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {"content": ref("roadContent", RT), "viewport": ref("roadViewport", RT), "horizontal": False, "vertical": True}},
        {"type": "UI.Widgets.DynamicScrollView", "fields": {"scrollRect": ref("roadScroll", "UI.Widgets.ScrollRectWithThreshold"), "scrollViewTransform": ref("roadScroll", RT),
                                                           "scrollViewContent": ref("roadContent", RT), "scrollCenter": ref("roadCentre", TR), "elementTemplate": ref("row", "UI.Progression.TrophyRoadRewardRow")}},
        {"type": "UI.Widgets.ScrollContentVisibilityController"}], [viewport, node("roadCentre", (10, 10), (0, 0)), row()])
    loading = node("roadLoading", (1040, 780), (0, -40), [{"type": IMAGE, "fields": {"color": CREAM, "raycastTarget": True}}, {"type": "Runtime.UI.CanvasGroup"}], active=False)
    reset = node("roadReset", (900, 50), (0, -455), children=[label("roadResetLabel", "trophyRoadSeasonReset", (900, 60), (0, 0), 28, NAVY, [""])], active=False)
    view = {"scrollRect": ref("roadScroll", "UI.Widgets.ScrollRectWithThreshold"), "dynamicScrollView": ref("roadScroll", "UI.Widgets.DynamicScrollView"),
            "scrollVisibilityController": ref("roadScroll", "UI.Widgets.ScrollContentVisibilityController"), "loadingWindow": ref("roadLoading"),
            "loadingWindowCanvas": ref("roadLoading", "Runtime.UI.CanvasGroup"), "seasonResetInfo": ref("roadReset"), "seasonResetInfoLabel": ref("roadResetLabel", LABEL)}
    close = node("roadClose", (90, 90), (500, 420), [{"type": IMAGE, "fields": {"color": RED, "raycastTarget": True}},
                                                     {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("window", "UI.Progression." + name), "method": "OnCloseButton"}]}}],
                 [label("roadCloseLabel", "closeButton", (90, 90), (0, 0), 22, "#FFFFFF")])
    panel = image("panel", (1120, 960), (0, 0), "#FFFFFF", "Resources/UI/Art/Menu/modal_panel", raycast=True, children=[
        label("roadTitle", "trophyRoadTitle", (800, 80), (0, 420), 52), scroll, loading, reset, close])
    data = {"kind": "template", "root": {"id": "window", "name": name, "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#05070D99", "raycastTarget": True}},
        {"type": "UI.Progression." + name, "fields": {"key": name, "showTransitionTime": 0.15, "view": view}}], "children": [panel]}}
    write(os.path.join(WINDOWS, name + ".json"), data)


def button():
    fields = {"collectLabel": ref("roadButtonCollect", TEXT), "background": ref("roadButtonBack", IMAGE), "progressLevelLabel": ref("roadButtonLevel", TEXT),
              "progressContainer": ref("roadButtonProgress", TR), "progressLabel": ref("roadButtonProgressLabel", TEXT), "slider": ref("roadButtonSlider", "Runtime.UI.Slider"),
              "vfx1": ref("roadButtonGlow"), "nameLabelObject": ref("roadButtonName"), "cupImageObject": ref("roadButtonCup"),
              "rewardIcon": ref("roadButtonIcon", "UI.Progression.TrophyRoadRewardIcon"), "notCollectBackground": ref("roadButtonNormal", IMAGE),
              "collectBackground": ref("roadButtonReady", IMAGE), "trophyRoadFinishedObject": ref("roadButtonFinished")}
    icon = node("roadButtonIcon", (90, 90), (-200, 0), [{"type": "UI.Progression.TrophyRoadRewardIcon", "fields": {"rewardCountLabel": ref("roadButtonIconCount", TEXT), "rewardImage": ref("roadButtonIconImage", IMAGE)}}],
                [image("roadButtonIconImage", (90, 90), (0, 0)), text("roadButtonIconCount", (90, 30), (0, -40), "", 22, NAVY)])
    root = node("trophyRoadButton", (0, 0), (0, 0), [
        {"type": IMAGE, "fields": {"color": "#FFFFFFCC", "raycastTarget": True, "sprite": {"$asset": "Resources/UI/Art/Menu/modal_panel"}, "type": "Sliced"}},
        {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("trophyRoadButton", "UI.Progression.TrophyRoadButtonView"), "method": "OnClick"}]}},
        {"type": "UI.Progression.TrophyRoadButtonView", "fields": fields}], [
        image("roadButtonBack", (0, 0), (0, 0), "#FFFFFF00", r=full()),
        image("roadButtonNormal", (0, 0), (0, 0), "#2E7BCF55", r=full()),
        image("roadButtonReady", (0, 0), (0, 0), "#4CAF5088", r=full(), active=False),
        image("roadButtonGlow", (540, 130), (0, 0), "#F5C24255", active=False),
        image("roadButtonCup", (70, 70), (-235, 0), GOLD, "Resources/UI/Art/Menu/icon_star"),
        text("roadButtonLevel", (60, 40), (-140, 30), "1", 28, NAVY),
        node("roadButtonName", (260, 40), (20, 30), children=[label("roadButtonNameLabel", "trophyRoadTitle", (260, 40), (0, 0), 28, NAVY)]),
        icon,
        node("roadButtonProgress", (300, 40), (40, -22), children=[slider("roadButtonSlider", (300, 30), (0, 0), "LeftToRight", GOLD),
                                                                   text("roadButtonProgressLabel", (300, 30), (0, 0), "0/0", 22, NAVY)]),
        node("roadButtonCollect", (300, 50), (40, -20), [{"type": TEXT, "fields": {"text": "", "fontSize": 34, "alignment": "MiddleCenter", "color": "#1E7B34", "raycastTarget": False, "fontStyle": "Bold"}},
                                                         {"type": LABEL, "fields": {"localizedText": {"localizedEntry": {"localizedStringKey": "trophyRoadCollect"}}}}], active=False),
        node("roadButtonFinished", (420, 60), (20, 0), children=[label("roadButtonFinishedLabel", "trophyRoadFinished", (420, 60), (0, 0), 30, NAVY)], active=False)], r=full())
    os.makedirs(PARTS, exist_ok=True)
    write(os.path.join(PARTS, "TrophyRoadButton.json"), {"kind": "template", "root": root})


def write(path, data):
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    road_window()
    button()

#!/usr/bin/env python3
"""Writes the battle pass's templates: the window with its rows and cells, the premium offer, the reward info and
all-rewards popups, the play-for-a-video and buy-a-level popups (content/Resources/Windows/), and the home page's
button and token gauge (content/Resources/UI/BattlePass/, nested in the home page's slots). The menu's frame pieces
are the settings windows' helpers (tools/settings/make_windows.py) and the reward card is the skillshot windows'
offer item. The reference canvas is 1920 x 1080.

    python3 tools/battle-pass/make_windows.py
"""
import json
import os
import runpy
import types

HERE = os.path.dirname(os.path.abspath(__file__))


def load(name, path):
    return types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", path), run_name=name))


menu = load("settings_windows", "settings/make_windows.py")
skill = load("skillshot_windows", "skillshot/make_windows.py")
node, image, text, button, call, ref, rect, full = menu.node, menu.image, menu.text, menu.button, menu.call, menu.ref, menu.rect, menu.full
NAVY, BLUE, GREEN, CREAM, GOLD, RED, GREY, WHITE = menu.NAVY, menu.BLUE, menu.GREEN, menu.CREAM, menu.GOLD, menu.RED, menu.GREY, menu.WHITE
LABEL, IMAGE, TEXT = menu.LABEL, menu.IMAGE, menu.TEXT
RECT, SLIDER = "Runtime.Scenes.RectTransform", "Runtime.UI.Slider"
ART, BP = "Resources/UI/Art/", "Resources/UI/BattlePass/"
PURPLE = "#7A4FD8"
OUT = os.path.join(menu.RESOURCES, "UI", "BattlePass")


def raw(ident, value, size, pos, font=32, colour=WHITE, align="MiddleCenter", anchor=(0.5, 0.5), active=True):
    """A label the code fills with text of its own: it still carries a localized label to set."""
    n = text(ident, value, size, pos, font, colour, bold=True, raw=True, align=align, anchor=anchor, active=active)
    n["components"].append({"type": LABEL})
    return n


def keyed(ident, key, size, pos, font=30, colour=WHITE, params=(), align="MiddleCenter", active=True):
    return text(ident, key, size, pos, font, colour, bold=True, params=params, align=align, active=active)


def plain(ident, value, size, pos, font=30, colour=WHITE, align="MiddleCenter"):
    return text(ident, value, size, pos, font, colour, bold=True, raw=True, align=align)


def custom_button(ident, size, pos, kind, clicks, children, colour=WHITE, sprite="button_blue", fallback=ART + "button_blue", fields=None, active=True, drag=True):
    f = {"onClick": clicks, "notifyParentDragHandlers": drag}
    f.update(fields or {})
    return node(ident, rect(size, pos), [menu.image_fields(colour, sprite, fallback, raycast=True), {"type": kind, "fields": f}], children, active)


def bar(ident, size, pos, fill=GOLD, track=NAVY + "CC"):
    """A slider that only shows a value: a track and its fill."""
    f = image(ident + "Fill", (0, 0), (0, 0), fill, None, BP + "progress_bar_fill_normal")
    f["rect"] = {"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}
    area = node(ident + "Area", full(), [], [f])
    return node(ident, rect(size, pos), [menu.image_fields(track, None, ART + "panel"),
                                         {"type": SLIDER, "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False, "fillRect": ref(ident + "Fill", RECT)}}], [area])


def modal(name, view, children, panel=(900, 620), dim="#000000AA", colour=NAVY + "F2", fields=None):
    f = {"key": name, "showTransitionTime": 0.15, "view": view}
    f.update(fields or {})
    body = image("panel", panel, (0, 0), colour, "modal_panel", ART + "panel", children=children, raycast=True)
    return {"kind": "template", "root": {"id": "window", "name": name, "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": dim, "raycastTarget": True}},
        {"type": "UI.Windows." + name, "fields": f}], "children": [body]}}


def close(window, pos):
    return button("close", (90, 90), pos, [call("window", "UI.Windows." + window, "OnCloseButton")], "button_round", None, RED, icon="icon_close")


def write_template(folder, name, data):
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name + ".json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


# --- the window's cells and rows -------------------------------------------------------------------------------

CELL = (330, 150)
CELL_VIEW = "ProgressRoad.BattlePassRewardView"


def cell(ident, x, premium=False, repeatable=False):
    """One reward cell: the picture and amount over the looks (lock, tick, rays, gold frame, collect button)."""
    i = lambda n: ident + n
    w, h = CELL
    colour = PURPLE + "E0" if premium else BLUE + "D0"
    if repeatable:
        colour = GOLD + "D0"
    reward = node(i("Reward"), rect((w, h)), [], [
        image(i("Rays"), (170, 170), (0, 6), WHITE, None, BP + "rays", active=False),
        image(i("PremiumBg"), (130, 130), (-70, 6), GOLD + "55", None, BP + "gold_frame", active=False),
        image(i("PremiumGlow"), (140, 140), (-70, 6), GOLD + "40", None, BP + "rays", active=False),
        image(i("PremiumRays"), (150, 150), (-70, 6), GOLD + "30", None, BP + "rays", active=False),
        image(i("Icon"), (110, 110), (-70, 6), WHITE, None, ART + "coins"),
        image(i("Outfit"), (60, 60), (-40, 30), WHITE, active=False),
        plain(i("Amount"), "", (170, 56), (70, 20), 38, WHITE),
    ])
    children = [
        image(i("Bg"), (w, h), (0, 0), colour, "button_blue", ART + "button_blue"),
        reward,
        image(i("Fade"), (w, h), (0, 0), "#000000AA", "button_blue", ART + "button_blue", active=False),
        image(i("Lock"), (56, 56), (w / 2 - 36, h / 2 - 36), WHITE, None, BP + "lock", active=False),
        image(i("Collected"), (64, 64), (w / 2 - 40, h / 2 - 40), WHITE, None, BP + "check", active=False),
        image(i("GoldFrame"), (w + 10, h + 10), (0, 0), WHITE, None, BP + "gold_frame", active=False),
        image(i("CollectRays"), (140, 80), (70, -38), GOLD + "55", None, BP + "rays", active=False),
        image(i("CollectButton"), (170, 56), (70, -38), GREEN, "button_blue", ART + "button_green", active=False,
              children=[keyed(i("CollectLabel"), "collect", (170, 56), (0, 0), 28)]),
    ]
    fields = {"rectTransform": ref(ident, RECT), "standardRewardParent": ref(i("Reward")), "internalBackgroundImage": ref(i("Bg"), IMAGE),
              "rewardIconImage": ref(i("Icon"), IMAGE), "outfitIconImage": ref(i("Outfit"), IMAGE), "amountLabel": ref(i("Amount"), TEXT),
              "lockImageObject": ref(i("Lock")), "collectedImageObject": ref(i("Collected")), "button": ref(ident, "UI.Widgets.CustomButton"),
              "raysImage": ref(i("Rays")), "premiumChestGlow": ref(i("PremiumGlow")), "premiumChestRaysGlow": ref(i("PremiumRays")),
              "premiumChestBg": ref(i("PremiumBg")), "imageFadeObject": ref(i("Fade")), "goldFrameObject": ref(i("GoldFrame")),
              "collectButtonObject": ref(i("CollectButton")), "collectRaysObject": ref(i("CollectRays")),
              "isPremium": premium, "isRepeatable": repeatable}
    if repeatable:
        children += [
            image(i("Badge"), (56, 56), (w / 2 - 10, h / 2 - 10), RED, None, ART + "badge_pill", active=False, children=[raw(i("BadgeCount"), "0", (56, 56), (0, 0), 28)]),
            keyed(i("Info"), "repeatableRewardInfo", (w, 30), (0, -h / 2 - 20), 22, CREAM, params=["0"]),
            raw(i("Max"), "0/0", (120, 40), (-w / 2 + 60, h / 2 - 24), 24, CREAM),
            keyed(i("ProHint"), "getProPassBonusChests", (w + 300, 36), (0, -h / 2 - 50), 22, GOLD),
        ]
        fields.update({"repeatableRewardsNotificationParent": ref(i("Badge")), "repeatableRewardsNotificationLabel": ref(i("BadgeCount"), LABEL),
                       "repeatableRewardsInfoLabel": ref(i("Info"), LABEL), "maxRepeatableRewardsLabel": ref(i("Max"), LABEL), "getProPassLabel": ref(i("ProHint"), LABEL)})
    view = {"type": CELL_VIEW, "fields": fields}
    clicks = [call(ident, CELL_VIEW, "CollectReward")]
    n = custom_button(ident, CELL, (x, 0), "UI.Widgets.CustomButton", clicks, children, colour="#FFFFFF01", sprite=None, fallback=None)
    n["components"].append(view)
    n["active"] = False
    return n


ROW_W, ROW_H = 1260, 176


def row_template():
    r = "rowTemplate"
    level = node("rowLevel", rect((110, 110), (-ROW_W / 2 + 80, 0)), [], [
        image("rowDiamond", (110, 110), (0, 0), WHITE, None, BP + "lvl_diamond_blue"),
        plain("rowLevelNumber", "1", (110, 110), (0, 0), 40, WHITE)])
    check = image("rowCheck", (90, 90), (-ROW_W / 2 + 80, 0), WHITE, None, BP + "check", active=False)
    marker_anchor = node("rowMarkerAnchor", rect((0, 0), (-ROW_W / 2 + 10, 0)))
    cells = node("rowCells", full(), [], [])
    templates = node("rowCellTemplates", full(), [], [cell("freeCell", -180), cell("premiumCell", 330, premium=True), cell("repeatableCell", 75, repeatable=True)], active=False)
    line = image("rowLine", (ROW_W - 40, 6), (0, -ROW_H / 2 + 3), WHITE, None, BP + "line_border_blue")
    top = node("rowTop", rect((0, 0), (0, ROW_H / 2)))
    bottom = node("rowBottom", rect((0, 0), (0, -ROW_H / 2)))
    fields = {"rectTransform": ref(r, RECT), "levelImage": ref("rowDiamond", IMAGE), "progressLevelLabel": ref("rowLevelNumber", TEXT), "levelObject": ref("rowLevel"),
              "borderLineImage": ref("rowLine", IMAGE), "rewardObjectsParent": ref("rowCells", RECT), "currentLevelParent": ref("rowMarkerAnchor", RECT),
              "normalRewardViewTemplate": ref("freeCell", CELL_VIEW), "premiumRewardViewTemplate": ref("premiumCell", CELL_VIEW),
              "repeatableRewardViewTemplate": ref("repeatableCell", CELL_VIEW), "checkMarkObject": ref("rowCheck"),
              "topMargin": ref("rowTop", RECT), "bottomMargin": ref("rowBottom", RECT)}
    return node(r, rect((ROW_W, ROW_H)), [{"type": "ProgressRoad.BattlePassRewardRow", "fields": fields},
                                           {"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": ROW_H, "minHeight": ROW_H}}],
                [line, level, check, marker_anchor, cells, templates, top, bottom], active=False)


def special_panel():
    p = "specialPanel"
    item = skill.offer_item("specialReward", (150, 170), (-90, 0))
    body = image("specialBody", (420, 210), (0, 0), PURPLE + "F0", "modal_panel", ART + "panel", children=[
        item, keyed("specialText", "nextSpecialReward", (230, 150), (100, 10), 24, WHITE, params=["1", "", ""]),
        button("specialShow", (200, 56), (100, -70), [call("window", "UI.Windows.BattlePassWindow", "ShowNextSpecialReward")], key="seeReward", font=24)], raycast=True)
    show = node("specialShowAt", rect((0, 0), (0, 0)))
    hide = node("specialHideAt", rect((0, 0), (480, 0)))
    fields = {"showPosition": ref("specialShowAt", RECT), "hidePosition": ref("specialHideAt", RECT), "showHideDuration": 0.25, "body": ref("specialBody", RECT),
              "rewardPanel": ref("specialReward", "UI.Windows.OfferItem"), "rewardLabel": ref("specialText", LABEL)}
    return node(p, rect((420, 210), (740, -330)), [{"type": "BattlePass.UI.BattlePassSpecialRewardPanel", "fields": fields}], [show, hide, body])


def battle_pass_window():
    w = "UI.Windows.BattlePassWindow"
    # The header: the season's number, name and time left, the banner, the close button.
    banner = node("banner", rect((520, 150), (-470, 330)), [], [
        image("bannerStatic", (520, 150), (0, 0), PURPLE, "modal_panel", ART + "panel"),
        node("bannerImage", full(6), [{"type": "Runtime.UI.RawImage", "fields": {"color": WHITE}},
                                      {"type": "UI.Widgets.UniversalShowingComponent", "fields": {"showMode": "Scale", "showingTime": 0.25}}], active=False),
        node("bannerLoading", full(), [], [image("bannerSpinner", (72, 72), (0, 0), WHITE, None, ART + "Menu/icon_gear")], active=False)])
    season = [
        raw("seasonNumber", "", (420, 56), (20, 370), 40, GOLD, align="MiddleLeft"),
        keyed("seasonName", "", (420, 48), (20, 320), 30, CREAM, align="MiddleLeft"),
        keyed("seasonEndsTitle", "shopSeasonEndsIn", (300, 40), (20, 278), 24, CREAM, align="MiddleLeft"),
        raw("seasonTimeLeft", "", (260, 40), (330, 278), 26, GOLD, align="MiddleLeft"),
    ]
    # The level, the experience bar and the premium ticket.
    top_bar = node("topBar", rect((1300, 120), (0, 190)), [], [
        image("levelDiamond", (120, 120), (-570, 0), WHITE, None, BP + "lvl_diamond_blue", children=[raw("currentLevel", "1", (120, 120), (0, 0), 46)]),
        keyed("levelTitle", "level", (200, 40), (-390, 34), 28, CREAM, align="MiddleLeft"),
        bar("progress", (560, 40), (-200, -14)),
        raw("progressText", "0/0", (560, 40), (-200, -14), 26),
        custom_button("ticket", (220, 120), (640, 10), "UI.Widgets.CustomButton", [call("window", w, "OnPremiumPassButton")], [
            image("ticketImage", (200, 110), (0, 0), WHITE, None, BP + "ticket"),
            keyed("ticketLabel", "premiumPass", (220, 40), (0, -76), 24, GOLD)], colour="#FFFFFF01", sprite=None, fallback=None, drag=False),
    ])
    top_bar["children"][-1]["children"][0]["components"].append({"type": "UI.Widgets.FrameBumpAnimation", "fields": {"synchronize": True}})
    # The list: the column titles, the scroll with its starter row, the row template, the marker and the centre.
    headers = [keyed("freeTitle", "freeTrack", (330, 44), (-180 + 0, 108), 30, CREAM), keyed("premiumTitle", "premiumTrack", (330, 44), (330, 108), 30, GOLD)]
    starter = node("starterRow", rect((ROW_W, 40)), [{"type": "UI.Widgets.IScrollableElement", "fields": {"topMargin": ref("starterTop", RECT), "bottomMargin": ref("starterBottom", RECT)}},
                                                     {"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": 40, "minHeight": 40}}],
                   [node("starterTop", rect((0, 0), (0, 20))), node("starterBottom", rect((0, 0), (0, -20)))])
    marker = node("currentLevelMarker", rect((90, 90)), [{"type": "Runtime.UI.LayoutElement", "fields": {"ignoreLayout": True}}], [
        image("markerArrow", (90, 90), (0, 0), WHITE, None, BP + "marker"),
        custom_button("levelUp", (150, 64), (40, -90), "UI.Widgets.CustomButton", [call("window", w, "OnUpgradeForGems")], [
            keyed("levelUpLabel", "buyLevel", (150, 30), (0, 12), 20), raw("levelUpGems", "", (150, 30), (0, -14), 22, GOLD)], colour=GREEN, fallback=ART + "button_green")],
                  active=False)
    fade = node("currentLevelFade", rect((ROW_W, ROW_H)), [{"type": "Runtime.UI.LayoutElement", "fields": {"ignoreLayout": True}}], [
        image("fadeBand", (ROW_W, ROW_H), (ROW_W / 2 - 60, 0), GOLD + "22", "button_blue", ART + "button_blue")], active=False)
    content = node("rowsContent", {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "pivot": [0.5, 1]}, [
        {"type": "Runtime.UI.VerticalLayoutGroup", "fields": {"spacing": 10, "childAlignment": "UpperCenter", "childControlWidth": False, "childControlHeight": True,
                                                             "childForceExpandWidth": False, "childForceExpandHeight": False, "padding": {"left": 0, "right": 0, "top": 0, "bottom": 260}}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}], [fade, starter, row_template(), marker])
    viewport = node("rowsViewport", full(), [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}}, {"type": "Runtime.UI.RectMask2D"}], [content])
    centre = node("rowsCentre", rect((0, 0), (0, 80)))
    scroll = node("rows", rect((1320, 560), (-70, -180)), [
        {"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {"content": ref("rowsContent", RECT), "viewport": ref("rowsViewport", RECT), "horizontal": False, "vertical": True}},
        {"type": "UI.Widgets.DynamicScrollView", "fields": {"scrollRect": ref("rows", "UI.Widgets.ScrollRectWithThreshold"), "scrollViewTransform": ref("rows", RECT),
                                                           "scrollViewContent": ref("rowsContent", RECT), "scrollCenter": ref("rowsCentre", "Runtime.Scenes.Transform"),
                                                           "elementTemplate": ref("rowTemplate", "ProgressRoad.BattlePassRewardRow")}},
        {"type": "UI.Widgets.ScrollContentVisibilityController", "fields": {"topMargin": -400, "bottomMargin": 400}}], [viewport, centre])
    view = {"seasonThumbnailImage": ref("bannerImage", "Runtime.UI.RawImage"), "seasonImageShowingComponent": ref("bannerImage", "UI.Widgets.UniversalShowingComponent"),
            "seasonThumbnailLoadingContainer": ref("bannerLoading"), "scrollRect": ref("rows", "UI.Widgets.ScrollRectWithThreshold"),
            "dynamicScrollView": ref("rows", "UI.Widgets.DynamicScrollView"), "specialRewardPanel": ref("specialPanel", "BattlePass.UI.BattlePassSpecialRewardPanel"),
            "passTicketBumpAnimation": ref("ticketImage", "UI.Widgets.FrameBumpAnimation"), "passTicketObject": ref("ticketImage"),
            "seasonTimeLeftLabel": ref("seasonTimeLeft", LABEL), "seasonNumberLabel": ref("seasonNumber", LABEL), "seasonNameLabel": ref("seasonName", LABEL),
            "progressSlider": ref("progress", SLIDER), "progressLabel": ref("progressText", LABEL), "currentLevelLabel": ref("currentLevel", LABEL),
            "levelUpButtonParent": ref("levelUp"), "levelUpLabel": ref("levelUpLabel", LABEL), "currentRewardGemsLabel": ref("levelUpGems", LABEL),
            "currentLevelParent": ref("currentLevelMarker", RECT), "currentLevelFade": ref("currentLevelFade", RECT), "starterRow": ref("starterRow", RECT),
            "scrollVisibilityController": ref("rows", "UI.Widgets.ScrollContentVisibilityController")}
    children = [banner, *season, close("BattlePassWindow", (800, 420)), top_bar, *headers, scroll, special_panel()]
    return modal("BattlePassWindow", view, children, panel=(1760, 960))


# --- the popups -------------------------------------------------------------------------------------------------

def premium_info_window():
    w = "UI.Windows.BattlePassPremiumInfoWindow"
    logo = node("logo", rect((420, 260), (-260, 150)), [], [
        image("logoStatic", (420, 260), (0, 0), WHITE, None, BP + "ticket"),
        node("logoImage", full(), [{"type": "Runtime.UI.RawImage", "fields": {"color": WHITE}},
                                   {"type": "UI.Widgets.UniversalShowingComponent", "fields": {"showMode": "Scale", "showingTime": 0.25}}], active=False),
        node("logoLoading", full(), [], [image("logoSpinner", (72, 72), (0, 0), WHITE, None, ART + "Menu/icon_gear")], active=False)])
    bonuses = [keyed("cardsBonus", "premiumCardsBonus", (420, 50), (240, 220), 30, CREAM, params=["0"], align="MiddleLeft"),
               keyed("goldBonus", "premiumCoinsBonus", (420, 50), (240, 160), 30, CREAM, params=["0"], align="MiddleLeft"),
               keyed("tokensBonus", "premiumTokensBonus", (420, 50), (240, 100), 30, CREAM, params=["0"], align="MiddleLeft")]
    buy = custom_button("buy", (340, 110), (-200, -170), "UI.Widgets.CustomButton", [call("window", w, "OnBuyButton")], [
        keyed("buyTitle", "premiumPass", (320, 40), (0, 26), 28), raw("buyPrice", "", (320, 44), (0, -18), 32, GOLD)], colour=GREEN, fallback=ART + "button_green", drag=False)
    plus = custom_button("buyPlus", (340, 110), (200, -170), "UI.Widgets.CustomButton", [call("window", w, "OnBuyPlusButton")], [
        keyed("plusTitle", "premiumPassPlus", (320, 40), (0, 26), 28), raw("plusPrice", "", (320, 44), (0, -18), 32, GOLD),
        keyed("plusLevels", "premiumPassPlusLevels", (340, 36), (0, -82), 22, CREAM, params=["10"])], colour=PURPLE, drag=False)
    all_rewards = button("seeAll", (360, 80), (0, -300), [call("window", w, "OnSeeAllRewardsButton")], key="seeAllRewards", font=28)
    view = {"seasonNumberLabel": ref("premiumSeason", LABEL), "timeLeftForSeason": ref("premiumTimeLeft", LABEL), "priceLabel": ref("buyPrice", LABEL),
            "pricePlusLabel": ref("plusPrice", LABEL), "cardsMultLabel": ref("cardsBonus", LABEL), "goldMultLabel": ref("goldBonus", LABEL),
            "tokensMultLabel": ref("tokensBonus", LABEL), "seasonImage": ref("logoImage", "Runtime.UI.RawImage"),
            "seasonImageShowingComponent": ref("logoImage", "UI.Widgets.UniversalShowingComponent"), "staticBackgroundImage": ref("logoStatic", IMAGE), "loadingPanel": ref("logoLoading")}
    children = [keyed("premiumTitle", "premiumPassTitle", (800, 70), (0, 340), 48, GOLD), keyed("premiumSeason", "seasonFormat", (400, 44), (-200, 280), 30, CREAM, params=["1"]),
                raw("premiumTimeLeft", "", (360, 44), (220, 280), 30, GOLD), logo, *bonuses, buy, plus, all_rewards, close("BattlePassPremiumInfoWindow", (450, 340))]
    return modal("BattlePassPremiumInfoWindow", view, children, panel=(1000, 800), colour="#2A1F4AF2")


def reward_info_window():
    w = "UI.Windows.BattlePassRewardInfoWindow"
    view = {"label": ref("infoText", LABEL), "additionalLabel": ref("infoExtra", LABEL), "ballIcon": ref("infoBall", IMAGE),
            "premiumPassButtonObject": ref("infoPremium"), "infoButtonObject": ref("infoButton"), "infoButtonLabel": ref("infoButtonLabel", LABEL),
            "goldFrame": ref("infoGold"), "infoButtonBackground": ref("infoButton", IMAGE), "visibilityTime": 2.5}
    children = [image("infoGold", (640, 360), (0, 0), WHITE, None, BP + "gold_frame", active=False),
                image("infoBall", (110, 110), (0, 120), WHITE, None, BP + "ball_blue"),
                keyed("infoText", "", (600, 90), (0, 20), 32, WHITE), keyed("infoExtra", "", (600, 50), (0, -40), 26, CREAM, active=False),
                button("infoButton", (300, 80), (-160, -120), [call("window", w, "OnInfoButtonClicked")], None, BP + "button_bg_blue", key="seePart", font=26),
                button("infoPremium", (300, 80), (160, -120), [call("window", w, "OnPremiumPassButtonClicked")], key="getPremiumPass", colour=PURPLE, font=26)]
    t = modal("BattlePassRewardInfoWindow", view, children, panel=(640, 360), dim="#00000066")
    # A tap beside the popup closes it.
    t["root"]["components"].append({"type": "Runtime.UI.Button", "fields": {"onClick": [call("window", w, "OnFadeClicked")]}})
    return t


def all_rewards_window():
    w = "UI.Windows.BattlePassAllRewardsWindow"
    panels = []
    for k in range(8):
        ident = "rewardGroup%d" % k
        pos = (-330 + 220 * (k % 4), 90 - 230 * (k // 4))
        panels.append(node(ident, rect((200, 210), pos), [menu.image_fields(BLUE + "D0", "button_blue", ART + "button_blue"),
                                                          {"type": "UI.Windows.BattlePassSimpleRewardPanel", "fields": {
                                                              "image": ref(ident + "Icon", IMAGE), "text": ref(ident + "Count", TEXT), "premiumBackground": ref(ident + "Premium", IMAGE)}}], [
            image(ident + "Premium", (190, 200), (0, 0), GOLD + "66", None, BP + "gold_frame", active=False),
            image(ident + "Icon", (130, 130), (0, 24), WHITE), plain(ident + "Count", "", (190, 50), (0, -72), 34)], active=False))
    view = {"rewardPanels": [ref("rewardGroup%d" % k, "UI.Windows.BattlePassSimpleRewardPanel") for k in range(8)],
            "softCurrencySprite": {"$asset": ART + "coins"}, "hardCurrencySprite": {"$asset": ART + "hc_01"}, "vanitySprite": {"$asset": "Resources/UI/Art/Menu/icon_star"}}
    children = [keyed("allTitle", "premiumRewardsTitle", (800, 70), (0, 290), 44, GOLD), *panels, close("BattlePassAllRewardsWindow", (430, 290))]
    return modal("BattlePassAllRewardsWindow", view, children, panel=(960, 700), colour="#2A1F4AF2")


def play_for_ad_window():
    w = "UI.Windows.PlayForAdWindow"
    children = [keyed("adTitle", "outOfTokensTitle", (760, 70), (0, 200), 44, GOLD), keyed("adText", "outOfTokensText", (740, 120), (0, 90), 30, CREAM),
                image("adToken", (120, 120), (0, -30), WHITE, None, ART + "token_battlepass"),
                button("adRefill", (340, 100), (-190, -180), [call("window", w, "OnRefreshAndPlayClick")], key="refillTokens", colour=GREEN, font=28, icon="icon_star"),
                button("adPlay", (340, 100), (190, -180), [call("window", w, "OnPlayClick")], key="playAnyway", font=28),
                button("close", (90, 90), (380, 250), [call("window", w, "OnQuitClick")], "button_round", None, RED, icon="icon_close")]
    children[3]["children"][0]["id"] = "adVideoIcon"
    return modal("PlayForAdWindow", {"videoIconObject": ref("adVideoIcon")}, children, panel=(860, 600))


def skip_level_window():
    w = "UI.Windows.SkipBattlePassWindow"
    buy = custom_button("skipBuy", (320, 110), (0, -140), "UI.Widgets.CustomButton", [call("window", w, "OnUpgradeForGems")], [
        image("skipGem", (56, 56), (-100, 0), WHITE, None, ART + "hc_01"), plain("skipPrice", "", (200, 60), (30, 0), 40)], colour=GREEN, fallback=ART + "button_green", drag=False)
    children = [keyed("skipTitle", "buyLevelTitle", (700, 70), (0, 170), 44, GOLD), keyed("skipText", "buyLevelText", (700, 100), (0, 60), 30, CREAM),
                buy, close("SkipBattlePassWindow", (330, 220))]
    return modal("SkipBattlePassWindow", {"priceLabel": ref("skipPrice", TEXT)}, children, panel=(780, 520))


# --- the home page's controls -----------------------------------------------------------------------------------

def main_button():
    b = "battlePassMainButton"
    bg_blue = image("bpBlue", (300, 120), (0, 0), BLUE, "button_blue", ART + "button_blue")
    bg_gold = image("bpGold", (300, 120), (0, 0), GOLD, None, ART + "panel")
    bg_blue["rect"], bg_gold["rect"] = full(), full()
    children = [
        bg_blue, bg_gold,
        image("bpPattern", (280, 100), (0, 0), WHITE + "22", None, BP + "rays"),
        image("bpParticles", (300, 140), (0, 0), GOLD + "88", None, BP + "rays", active=False),
        image("bpCrown", (60, 50), (-60, 34), WHITE, None, BP + "ball_red_crown"),
        keyed("bpName", "battlePass", (200, 40), (40, 34), 26, WHITE),
        node("bpProgress", rect((200, 40), (40, -12)), [], [bar("bpSlider", (200, 34), (0, 0)), raw("bpSliderText", "0/0", (200, 34), (0, 0), 22)]),
        image("bpLevel", (76, 76), (-48.5, 4.3), WHITE, None, BP + "lvl_diamond_blue", children=[raw("bpLevelNumber", "1", (76, 76), (0, 0), 30)]),
        keyed("bpCollect", "collect", (220, 50), (0, 0), 34, NAVY, active=False),
        image("bpGoldCrown", (70, 60), (-110, 30), WHITE, None, BP + "ball_red_crown", active=False),
        image("bpBadge", (48, 48), (140, 50), RED, None, ART + "badge_pill", active=False, children=[raw("bpBadgeCount", "0", (48, 48), (0, 0), 24)]),
    ]
    fields = {"notificationObject": ref("bpBadge"), "notificationLabel": ref("bpBadgeCount", LABEL), "buttonRT": ref(b, RECT), "slider": ref("bpSlider", SLIDER),
              "sliderLabel": ref("bpSliderText", LABEL), "currentLevelLabel": ref("bpLevelNumber", LABEL), "progressContainer": ref("bpProgress", RECT),
              "levelTransform": ref("bpLevel", RECT), "crownImageTransform": ref("bpCrown", RECT), "nameLabelTransform": ref("bpName", RECT),
              "collectLabelTransform": ref("bpCollect", RECT), "particlesObject": ref("bpParticles"), "backgroundImageBlue": ref("bpBlue", IMAGE),
              "backgroundImageGold": ref("bpGold", IMAGE), "collectCrownImageGold": ref("bpGoldCrown", RECT), "ballPatternImage": ref("bpPattern", RECT)}
    root = node(b, full(), [menu.image_fields("#FFFFFF01", raycast=True),
                            {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [call(b, "UI.Windows.BattlePassMainButton", "OnButtonClick")]}},
                            {"type": "UI.Windows.BattlePassMainButton", "fields": fields}], children)
    return {"kind": "template", "root": root}


def indicator():
    i = "battlePassIndicator"
    children = [
        image("tokenIcon", (60, 60), (-120, 0), WHITE, None, ART + "token_battlepass"),
        node("tokenGauge", rect((200, 36), (20, 6)), [], [bar("tokenSlider", (200, 36), (0, 0), fill=GREEN), raw("tokenCount", "0/0", (200, 36), (0, 0), 22)]),
        node("tokenRestore", rect((240, 26), (20, -26)), [], [keyed("tokenRestoreValue", "additionalInTime", (120, 26), (-60, 0), 18, CREAM, params=["0"]),
                                                           raw("tokenRestoreTime", "", (120, 26), (60, 0), 18, GOLD)], active=False),
    ]
    fields = {"currentTokensSlider": ref("tokenSlider", SLIDER), "restoreDoubleObject": ref("tokenRestore"), "restoreDoubleValueLabel": ref("tokenRestoreValue", LABEL),
              "restoreDoubleTimeLabel": ref("tokenRestoreTime", LABEL), "currentDoubleValueLabel": ref("tokenCount", LABEL)}
    root = node(i, full(), [menu.image_fields(NAVY + "CC", "button_blue", ART + "button_blue"), {"type": "UI.Windows.BattlePassIndicator", "fields": fields}], children)
    return {"kind": "template", "root": root}


def main():
    for name, data in [("BattlePassWindow", battle_pass_window()), ("BattlePassPremiumInfoWindow", premium_info_window()),
                       ("BattlePassRewardInfoWindow", reward_info_window()), ("BattlePassAllRewardsWindow", all_rewards_window()),
                       ("PlayForAdWindow", play_for_ad_window()), ("SkipBattlePassWindow", skip_level_window())]:
        menu.write(name, data)
    write_template(OUT, "BattlePassMainButton", main_button())
    write_template(OUT, "BattlePassIndicator", indicator())


if __name__ == "__main__":
    main()

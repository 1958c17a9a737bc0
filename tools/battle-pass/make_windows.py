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
chests = load("chests_windows", "chests/make_windows.py")
node, image, text, button, call, ref, rect, full = menu.node, menu.image, menu.text, menu.button, menu.call, menu.ref, menu.rect, menu.full
NAVY, BLUE, GREEN, CREAM, GOLD, RED, GREY, WHITE = menu.NAVY, menu.BLUE, menu.GREEN, menu.CREAM, menu.GOLD, menu.RED, menu.GREY, menu.WHITE
LABEL, IMAGE, TEXT = menu.LABEL, menu.IMAGE, menu.TEXT
RECT, SLIDER = "Runtime.Scenes.RectTransform", "Runtime.UI.Slider"
ART, BP = "Resources/UI/Art/", "Resources/UI/Components/BattlePass/"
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
        {"type": "UI.Widgets.ScrollContentVisibilityController", "fields": {"topMargin": -400, "bottomMargin": 400}},
        # The header stands above the list here, not over it, so the elastic scroll moves no panel: it only limits
        # how far the list can be pulled past either end.
        {"type": "Project.Views.ElasticViewScroll", "fields": {"pageScroll": ref("rows", "UI.Widgets.ScrollRectWithThreshold"), "elasticOffset": 200}}], [viewport, centre])
    view = {"seasonThumbnailImage": ref("bannerImage", "Runtime.UI.RawImage"), "seasonImageShowingComponent": ref("bannerImage", "UI.Widgets.UniversalShowingComponent"),
            "seasonThumbnailLoadingContainer": ref("bannerLoading"), "scrollRect": ref("rows", "UI.Widgets.ScrollRectWithThreshold"),
            "dynamicScrollView": ref("rows", "UI.Widgets.DynamicScrollView"), "specialRewardPanel": ref("specialPanel", "BattlePass.UI.BattlePassSpecialRewardPanel"),
            "passTicketBumpAnimation": ref("ticketImage", "UI.Widgets.FrameBumpAnimation"), "passTicketObject": ref("ticketImage"),
            "seasonTimeLeftLabel": ref("seasonTimeLeft", LABEL), "seasonNumberLabel": ref("seasonNumber", LABEL), "seasonNameLabel": ref("seasonName", LABEL),
            "progressSlider": ref("progress", SLIDER), "progressLabel": ref("progressText", LABEL), "currentLevelLabel": ref("currentLevel", LABEL),
            "levelUpButtonParent": ref("levelUp"), "levelUpLabel": ref("levelUpLabel", LABEL), "currentRewardGemsLabel": ref("levelUpGems", LABEL),
            "currentLevelParent": ref("currentLevelMarker", RECT), "currentLevelFade": ref("currentLevelFade", RECT), "starterRow": ref("starterRow", RECT),
            "scrollVisibilityController": ref("rows", "UI.Widgets.ScrollContentVisibilityController"), "battlePassScroll": ref("rows", "Project.Views.ElasticViewScroll")}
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


# --- the daily missions -----------------------------------------------------------------------------------------

def mission_entry(ident, premium=False):
    """One mission slot: icon, text, bar, rewards, collect and swap buttons, and the locked (refilling) section."""
    i = lambda n: ident + n
    kind = "UI.Windows.DailyMissionEntryPremium" if premium else "UI.Windows.DailyMissionEntryNormal"
    w, h = 1100, 110
    rewards = []
    for k in range(2):
        r = i("Reward%d" % k)
        rewards.append(node(r, rect((100, 100), (-60 + 120 * k, 0)), [{"type": "UI.Windows.DailyMissionEntryReward", "fields": {"amount": ref(r + "Amount", TEXT), "icon": ref(r + "Icon", IMAGE)}}], [
            image(r + "Icon", (64, 64), (0, 10), WHITE, None, ART + "coins"), plain(r + "Amount", "", (110, 32), (0, -34), 24)], active=False))
    unlocked = node(i("Unlocked"), full(), [], [
        image(i("Icon"), (90, 90), (-w / 2 + 70, 0), WHITE, None, BP + "PlayMatches_icon"),
        keyed(i("Description"), "", (460, 50), (-200, 24), 28, WHITE, params=["1"], align="MiddleLeft"),
        node(i("Bar"), rect((460, 30), (-200, -24)), [menu.image_fields(NAVY + "CC", None, ART + "panel"),
                                                    {"type": SLIDER, "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False, "fillRect": ref(i("BarFill"), RECT)}}], [
            node(i("BarArea"), full(), [], [dict(image(i("BarFill"), (0, 0), (0, 0), WHITE, None, BP + "progress_bar_fill_normal"),
                                                 rect={"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]})])]),
        plain(i("Progress"), "0/0", (460, 30), (-200, -24), 22),
        image(i("RewardsBg"), (260, 100), (200, 0), WHITE, None, BP + "rewards_background_normal", children=rewards),
        custom_button(i("Collect"), (190, 80), (w / 2 - 110, 0), "UI.Widgets.CustomButton", [call(ident, kind, "CollectMissionButtonClick")], [
            keyed(i("CollectLabel"), "collect", (190, 80), (0, 0), 28)], colour=GREEN, fallback=ART + "button_green", drag=False, active=False),
        custom_button(i("Reroll"), (190, 80), (w / 2 - 110, 0), "UI.Widgets.CustomButton", [call(ident, kind, "RerollMissionButtonClick")], [
            image(i("RerollIcon"), (44, 44), (-60, 0), WHITE, None, "Resources/UI/Shop/icon_video"), keyed(i("RerollLabel"), "swapMission", (130, 80), (24, 0), 26)], drag=False),
    ])
    locked = node(i("Locked"), full(), [], [
        keyed(i("LockedText"), "missionRefillIn", (560, 60), (-200, 20), 30, CREAM, params=[""]),
        custom_button(i("SpeedUp"), (300, 80), (w / 2 - 170, 0), "UI.Widgets.CustomButton", [call(ident, kind, "SpeedUpButtonClick")], [
            image(i("SpeedUpIcon"), (44, 44), (-110, 0), WHITE, None, "Resources/UI/Shop/icon_video"), keyed(i("SpeedUpLabel"), "speedUpByFormat", (230, 80), (24, 0), 24, params=[""])],
            colour=BLUE, drag=False, active=False)], active=False)
    bg = image(i("Bg"), (w, h), (0, 0), WHITE, None, ART + "background_normal")
    bg["rect"] = full()
    children = [bg, unlocked, locked]
    fields = {"progressSlider": ref(i("Bar"), SLIDER), "iconImage": ref(i("Icon"), IMAGE), "backgroundImage": ref(i("Bg"), IMAGE), "rewardsBackgroundImage": ref(i("RewardsBg"), IMAGE),
              "progressBarFillImage": ref(i("BarFill"), IMAGE), "descriptionLabel": ref(i("Description"), LABEL), "progressLabel": ref(i("Progress"), TEXT),
              "collectButtonObject": ref(i("Collect")), "rerollButtonObject": ref(i("Reroll")),
              "rewards": [ref(i("Reward%d" % k), "UI.Windows.DailyMissionEntryReward") for k in range(2)],
              "unlockedSection": ref(i("Unlocked")), "lockedSection": ref(i("Locked")), "lockedSectionDescription": ref(i("LockedText"), LABEL),
              "speedUpButtonObject": ref(i("SpeedUp")), "speedUpByLabel": ref(i("SpeedUpLabel"), LABEL)}
    components = [{"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": h, "minHeight": h, "preferredWidth": w}}]
    if premium:
        unlocked["children"].append(node(i("PassLocked"), full(), [], [
            image(i("Lock"), (64, 64), (-w / 2 + 80, 0), WHITE, None, BP + "lock"),
            custom_button(i("PassButton"), (260, 80), (w / 2 - 140, 0), "UI.Widgets.CustomButton", [call(ident, kind, "OnClick")], [keyed(i("PassLabel"), "getPremiumPass", (240, 80), (0, 0), 26)],
                          colour=PURPLE, drag=False)]))
        unlocked["children"].append(node(i("PassSection"), rect((200, 40), (w / 2 - 140, 54)), [], [image(i("PassTicket"), (90, 56), (0, 0), WHITE, None, BP + "ticket")]))
        fields.update({"premiumPassLockedSection": ref(i("PassLocked")), "premiumPassSection": ref(i("PassSection")), "lockIcon": ref(i("Lock")),
                       "lockStateImages": [ref(i("Bg"), IMAGE), ref(i("Icon"), IMAGE), ref(i("RewardsBg"), IMAGE)], "entryButton": ref(i("PassButton"), "UI.Widgets.CustomButton")})
    components.insert(0, {"type": kind, "fields": fields})
    return node(ident, rect((w, h)), components, children, active=False)


def weekly_challenge():
    t = "weeklyReward"
    template = node(t, rect((120, 150), (0, 0), anchor=(0, 0.5)), [{"type": "UI.Windows.WeeklyChallengeReward", "fields": {
        "rewardImage": ref(t + "Chest", IMAGE), "progressBarIcon": ref(t + "Pin", IMAGE), "tokensAmountLabel": ref(t + "Tokens", TEXT), "button": ref(t, "UI.Widgets.CustomButton"),
        "premiumChestGlowObject": ref(t + "Glow"), "readyToCollectRaysObject": ref(t + "Rays"), "collectButtonObject": ref(t + "Collect")}},
        menu.image_fields("#FFFFFF01", raycast=True), {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [call(t, "UI.Windows.WeeklyChallengeReward", "OnClick")]}}], [
        image(t + "Rays", (150, 150), (0, 40), WHITE, None, BP + "rays", active=False),
        image(t + "Glow", (110, 110), (0, 40), GOLD + "66", None, BP + "gold_frame", active=False),
        image(t + "Chest", (90, 90), (0, 40)),
        image(t + "Pin", (40, 40), (0, -20), WHITE, None, BP + "weekly_reward_progress_icon_normal"),
        plain(t + "Tokens", "0", (120, 32), (0, -52), 22, CREAM),
        image(t + "Collect", (120, 40), (0, 92), GREEN, "button_blue", ART + "button_green", active=False, children=[keyed(t + "CollectLabel", "collect", (120, 40), (0, 0), 22)])],
        active=False)
    track = node("weeklyBar", rect((900, 30), (0, -20)), [menu.image_fields(NAVY + "CC", None, ART + "panel"),
                                                       {"type": SLIDER, "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False, "fillRect": ref("weeklyBarFill", RECT)}}], [
        node("weeklyBarArea", full(), [], [dict(image("weeklyBarFill", (0, 0), (0, 0), GOLD, None, BP + "progress_bar_fill_normal"),
                                                rect={"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]})])])
    rewards = node("weeklyRewards", rect((900, 30), (-450 + 450, -20)), [], [template])
    fields = {"progressSlider": ref("weeklyBar", SLIDER), "progressSliderRect": ref("weeklyBar", RECT), "timerLabel": ref("weeklyTimer", TEXT),
              "completedLabel": ref("weeklyCompleted", LABEL), "weeklyChallengeRewardTemplate": ref(t, "UI.Windows.WeeklyChallengeReward"), "rewardsParent": ref("weeklyRewards", RECT)}
    return node("weekly", rect((1100, 220), (0, -330)), [menu.image_fields(NAVY + "C0", None, ART + "panel"), {"type": "UI.Windows.WeeklyChallenge", "fields": fields}], [
        keyed("weeklyTitle", "weeklyChallenge", (500, 50), (-280, 80), 32, GOLD, align="MiddleLeft"),
        plain("weeklyTimer", "", (300, 40), (380, 80), 26, CREAM),
        keyed("weeklyCompleted", "weeklyTokensFormat", (400, 40), (-330, 36), 24, CREAM, params=["0", "0"], align="MiddleLeft"),
        image("weeklyToken", (56, 56), (-500, -20), WHITE, None, BP + "DailyMission"), track, rewards])


def daily_missions_window():
    w = "UI.Windows.DailyMissionsWindow"
    entries = node("missions", rect((1100, 480), (0, 85)), [{"type": "Runtime.UI.VerticalLayoutGroup", "fields": {
        "spacing": 10, "childAlignment": "UpperCenter", "childControlWidth": False, "childControlHeight": True, "childForceExpandWidth": False, "childForceExpandHeight": False}}], [])
    templates = node("missionTemplates", full(), [], [mission_entry("missionNormal"), mission_entry("missionPremium", premium=True)], active=False)
    waiting = node("missionsWaiting", full(), [menu.image_fields(NAVY + "AA", raycast=True)], [image("missionsSpinner", (96, 96), (0, 0), WHITE, None, ART + "Menu/icon_gear")], active=False)
    view = {"dailyMissionEntryTemplateNormal": ref("missionNormal", "UI.Windows.DailyMissionEntryNormal"), "dailyMissionEntryTemplatePremium": ref("missionPremium", "UI.Windows.DailyMissionEntryPremium"),
            "dailyMissionEntriesParent": ref("missions", RECT), "dailyMissionResetLabel": ref("missionsReset", LABEL), "weeklyChallengeSection": ref("weekly", "UI.Windows.WeeklyChallenge"),
            "waitingSection": ref("missionsWaiting")}
    children = [keyed("missionsTitle", "dailyMissionsTitle", (700, 70), (0, 420), 48, GOLD), keyed("missionsReset", "dailyMissionsResetIn", (600, 40), (0, 365), 28, CREAM, params=[""]),
                entries, weekly_challenge(), templates, waiting, close("DailyMissionsWindow", (560, 420))]
    return modal("DailyMissionsWindow", view, children, panel=(1240, 960))


# --- the incentive rewards --------------------------------------------------------------------------------------

def free_reward_panel(ident, x):
    i = lambda n: ident + n
    item = skill.offer_item(i("Item"), (170, 200), (0, 50))
    button_ = custom_button(i("Collect"), (220, 80), (0, -130), "UI.Widgets.CustomButton", [call(ident, "UI.Windows.FreeRewardPanel", "CollectReward")], [
        image(i("CollectImage"), (220, 80), (0, 0), WHITE, None, ART + "button_green"),
        node(i("Video"), rect((50, 50), (-70, 0)), [], [image(i("VideoIcon"), (50, 44), (0, 0), WHITE, None, "Resources/UI/Shop/icon_video")]),
        keyed(i("CollectLabel"), "collect", (150, 80), (24, 0), 28)], colour="#FFFFFF01", sprite=None, fallback=None, drag=False)
    fields = {"offerItem": ref(i("Item"), "UI.Windows.OfferItem"), "backgroundImage": ref(ident, IMAGE), "collectButtonImage": [ref(i("CollectImage"), IMAGE)],
              "collectedLabelObject": ref(i("Collected")), "collectButton": ref(i("Collect"), "UI.Widgets.CustomButton"), "videoIconParent": ref(i("Video")),
              "bkgSprites": [{"$asset": ART + "button_blue"}, {"$asset": ART + "button_green"}], "buttonSprites": [{"$asset": ART + "button_blue"}, {"$asset": ART + "button_green"}]}
    return node(ident, rect((260, 380), (x, 150)), [menu.image_fields(WHITE, None, ART + "button_blue"), {"type": "UI.Windows.FreeRewardPanel", "fields": fields}], [
        item, button_, image(i("Collected"), (90, 90), (0, -130), WHITE, None, BP + "check", active=False)])


def free_tab():
    panels = [free_reward_panel("freeReward%d" % k, -300 + 300 * k) for k in range(3)]
    chest_item = skill.offer_item("freeChestItem", (170, 180), (-90, 10))
    free_chest = node("freeChest", rect((440, 260), (-260, -200)), [
        menu.image_fields(WHITE, None, ART + "panel", raycast=True),
        {"type": "UI.Windows.FreeChestButton", "fields": {
            "frameRect": ref("freeChest", RECT), "offerItem": ref("freeChestItem", "UI.Windows.OfferItem"), "background": ref("freeChest", IMAGE),
            "chestImageAnimation": ref("freeChestItem", "UI.Widgets.FrameBumpAnimation"), "todayFreeChestLabel": ref("freeChestToday", LABEL),
            "timeLeftLabel": ref("freeChestTime", LABEL), "notificationObject": ref("freeChestBadge"), "notifyParentDragHandlers": False,
            "readyToOpenBackground": {"$asset": ART + "button_green"}, "countdownBackground": {"$asset": ART + "button_blue"}}}], [
        chest_item, keyed("freeChestTitle", "freeChestTitle", (240, 44), (100, 80), 28, WHITE),
        keyed("freeChestToday", "freeChestsTodayFormat", (240, 40), (100, 30), 24, CREAM, params=["0", "0"]),
        raw("freeChestTime", "", (240, 50), (100, -40), 30, GOLD),
        image("freeChestBadge", (48, 48), (200, 110), RED, None, ART + "badge_pill", active=False, children=[plain("freeChestBadgeText", "!", (48, 48), (0, 0), 28)])])
    chest_item["components"].append({"type": "UI.Widgets.FrameBumpAnimation", "fields": {"synchronize": True}})
    divider = image("videoChestMark", (6, 36), (0, 0), CREAM, active=False)
    bar_ = node("videoChestBar", rect((360, 36), (40, -10)), [menu.image_fields(NAVY + "CC", None, ART + "panel"),
                                                            {"type": SLIDER, "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False, "fillRect": ref("videoChestFill", RECT)}}], [
        node("videoChestArea", full(), [], [dict(image("videoChestFill", (0, 0), (0, 0), GREEN, None, BP + "progress_bar_fill_completed"),
                                                 rect={"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]})]), divider])
    video_chest = image("videoChest", (560, 260), (270, -200), PURPLE + "E0", None, ART + "panel", children=[
        node("videoChestPicture", rect((150, 150), (-190, 20)), [], [image("videoChestImage", (140, 140), (0, 0), WHITE, None, "Resources/UI/Results/chest_victory")]),
        keyed("videoChestTitle", "videoChestTitle", (360, 44), (60, 90), 28, WHITE),
        keyed("videoChestArena", "arenaFormat", (200, 36), (-190, -80), 22, CREAM, params=["1"]),
        button("videoChestInfo", (64, 64), (250, 100), [call("videoChest", "UI.Windows.VideoChestPanel", "ShowChestInfo")], "button_round", None, BLUE, icon="icon_question"),
        node("videoChestProgress", rect((400, 120), (60, -20)), [], [bar_, raw("videoChestCount", "0/0", (360, 36), (40, -10), 24), image("videoChestVideo", (50, 44), (-170, -10), WHITE, None, "Resources/UI/Shop/icon_video")]),
        node("videoChestOpen", rect((400, 120), (60, -20)), [], [button("videoChestOpenButton", (240, 80), (0, -10), [call("videoChest", "UI.Windows.VideoChestPanel", "ClaimReward")], key="open", colour=GREEN, font=30)], active=False)])
    video_chest["components"].append({"type": "UI.Windows.VideoChestPanel", "fields": {
        "videoChestProgress": ref("videoChestBar", SLIDER), "videoChestProgressLabel": ref("videoChestCount", LABEL), "arenaNumber": ref("videoChestArena", LABEL),
        "videoChestProgressDivider": ref("videoChestMark"), "backgroundImage": ref("videoChest", IMAGE), "chestTransform": ref("videoChestPicture", "Runtime.Scenes.Transform"),
        "progressPanel": ref("videoChestProgress"), "openPanel": ref("videoChestOpen")}})
    social = node("social", rect((400, 100), (0, -380)), [{"type": "UI.Windows.SocialIncentivesPanel", "fields": {
        "fbButton": ref("socialFb"), "communityButton": ref("socialCommunity")}}], [
        node("socialFb", rect((180, 80), (-100, 0))), node("socialCommunity", rect((180, 80), (100, 0)), active=False)])
    fields = {"freeChestButton": ref("freeChest", "UI.Windows.FreeChestButton"), "freeRewardsPanels": [ref("freeReward%d" % k, "UI.Windows.FreeRewardPanel") for k in range(3)],
              "videoChestPanel": ref("videoChest", "UI.Windows.VideoChestPanel"), "socialIncentivesPanel": ref("social", "UI.Windows.SocialIncentivesPanel"),
              "timeResetLabel": ref("freeReset", LABEL)}
    return node("freeTab", full(), [{"type": "UI.Windows.FreeRewardsView", "fields": fields}], [
        keyed("freeReset", "freeRewardsResetIn", (600, 40), (0, 365), 26, CREAM, params=[""]), *panels, free_chest, video_chest, social], active=False)


def daily_tab():
    t = "dayPanel"
    template = node(t, rect((220, 300)), [menu.image_fields(WHITE, None, ART + "button_blue"), {"type": "UI.Windows.DailyRewardPanel", "fields": {
        "button": ref(t + "Collect", "UI.Widgets.CustomButton"), "buttonImage": ref(t + "Collect", IMAGE), "failedLabel": ref(t + "Missed"),
        "dayLabel": ref(t + "Day", LABEL), "checkmarkObject": ref(t + "Check"), "fadeObject": ref(t + "Fade"), "borderObject": ref(t + "Border"),
        "currencyPackContentImages": [ref(t + "PackCoins", IMAGE), ref(t + "PackGems", IMAGE)], "backgroundImage": ref(t, IMAGE),
        "offerItem": ref(t + "Item", "UI.Windows.OfferItem"), "setItemAmountLabel": ref(t + "PackCoinsCount", TEXT), "setItemNameLabel": ref(t + "PackGemsCount", TEXT),
        "buttonSprites": [{"$asset": ART + "button_green"}, {"$asset": ART + "button_blue"}], "bkgSprites": [{"$asset": ART + "button_blue"}, {"$asset": ART + "button_green"}]}}], [
        keyed(t + "Day", "dayFormat", (200, 40), (0, 120), 28, WHITE, params=["1"]),
        skill.offer_item(t + "Item", (150, 170), (0, 10)),
        image(t + "PackCoins", (80, 80), (-50, 30), WHITE, None, ART + "coins", active=False),
        image(t + "PackGems", (80, 80), (50, 30), WHITE, None, ART + "hc_01", active=False),
        plain(t + "PackCoinsCount", "", (110, 36), (-50, -30), 24),
        plain(t + "PackGemsCount", "", (110, 36), (50, -30), 24),
        image(t + "Fade", (220, 300), (0, 0), "#000000AA", None, ART + "button_blue", active=False),
        image(t + "Check", (80, 80), (0, 10), WHITE, None, BP + "check", active=False),
        keyed(t + "Missed", "dayMissed", (200, 40), (0, -60), 24, RED, active=False),
        image(t + "Border", (232, 312), (0, 0), WHITE, None, BP + "gold_frame", active=False),
        custom_button(t + "Collect", (180, 64), (0, -110), "UI.Widgets.CustomButton", [call(t, "UI.Windows.DailyRewardPanel", "OnCollectButton")], [
            keyed(t + "CollectLabel", "collect", (180, 64), (0, 0), 26)], colour=WHITE, sprite=None, fallback=ART + "button_green", drag=False)], active=False)
    grid = node("dayPanels", rect((1000, 640), (0, 10)), [{"type": "Runtime.UI.GridLayoutGroup", "fields": {
        "cellSize": [220, 300], "spacing": [26, 26], "constraint": "FixedColumnCount", "constraintCount": 4, "childAlignment": "UpperCenter"}}], [])
    fields = {"dailyRewardPanelsParent": ref("dayPanels", "Runtime.Scenes.Transform"), "dailyRewardTimer": ref("dailyTimer", LABEL),
              "reEngagementLabelParent": ref("dailyWelcome"), "dailyRewardPanelTemplate": ref(t, "UI.Windows.DailyRewardPanel")}
    return node("dailyTab", full(), [{"type": "UI.Windows.DailyRewardsView", "fields": fields}], [
        node("dailyWelcome", rect((800, 50), (0, 400)), [], [keyed("dailyWelcomeText", "welcomeBack", (800, 50), (0, 0), 32, GOLD)], active=False),
        keyed("dailyTimer", "dailyRewardsCollectIn", (700, 40), (0, 360), 26, CREAM, params=[""]), grid, node("dayTemplates", full(), [], [template], active=False)], active=False)


def incentives_window():
    w = "UI.Windows.IncentivesRewardWindow"

    def tab(ident, key, x, method):
        on = image(ident + "On", (300, 80), (0, 0), GOLD, None, ART + "tab_bg_selected")
        off = image(ident + "Off", (300, 80), (0, 0), WHITE, None, ART + "tab_bg")
        badge = image(ident + "Badge", (44, 44), (140, 30), RED, None, ART + "badge_pill", active=False, children=[raw(ident + "BadgeCount", "1", (44, 44), (0, 0), 22)])
        return node(ident, rect((300, 80), (x, 440)), [menu.image_fields("#FFFFFF01", raycast=True), {"type": "Runtime.UI.Button", "fields": {"onClick": [call("window", w, method)]}}],
                    [on, off, keyed(ident + "Label", key, (300, 80), (0, 0), 30, NAVY), badge])

    chest_info = chests.chest_info("incentivesChestInfo", (0, -40))
    chest_info["active"] = False
    view = {"freeRewardsTabObjects": [ref("freeTabButtonOn"), ref("freeTabButtonOff")], "freeRewardsNotification": ref("freeTabButtonBadge"),
            "freeRewardsCounterLabel": ref("freeTabButtonBadgeCount", LABEL), "dailyRewardsTabObjects": [ref("dailyTabButtonOn"), ref("dailyTabButtonOff")],
            "dailyNotification": ref("dailyTabButtonBadge"), "freeRewardsView": ref("freeTab", "UI.Windows.FreeRewardsView"), "dailyRewardsView": ref("dailyTab", "UI.Windows.DailyRewardsView"),
            "chestInfo": ref("incentivesChestInfo", "Chests.UI.Windows.ChestInfo"), "frameTransform": ref("panel", RECT), "freeRewardsWindowHeight": 1540, "dailyRewardsWindowHeight": 1640}
    children = [tab("freeTabButton", "freeRewardsTab", -160, "FreeTabButton"), tab("dailyTabButton", "dailyRewardsTab", 160, "DailyTabButton"),
                free_tab(), daily_tab(), chest_info, close("IncentivesRewardWindow", (560, 440))]
    # The frame is as tall as the tab asks (1540 or 1640), scaled to the screen's reference height; its content is
    # laid out at the screen's own scale.
    scale = 0.62
    content = node("incentivesContent", rect((1240 * scale, 960)), [], children)
    content["transform"] = {"scale": [1 / scale, 1 / scale, 1]}
    t = modal("IncentivesRewardWindow", view, [content], panel=(1240, 1540))
    t["root"]["children"][0]["transform"] = {"scale": [scale, scale, 1]}
    return t


def incentives_button():
    b = "incentivesButton"
    fields = {"textLabel": ref("incentivesText", LABEL), "frame": ref(b), "background": ref(b, IMAGE), "frameBump": ref(b, "UI.Widgets.FrameBumpAnimation"),
              "imageBump": ref("incentivesGift", "UI.Widgets.FrameBumpAnimation"), "glowObject": ref("incentivesGlow"), "notificationObject": ref("incentivesBadge"),
              "notificationCounter": ref("incentivesBadgeCount", LABEL), "readyToOpenBackground": {"$asset": ART + "button_green"}, "countdownBackground": {"$asset": ART + "button_blue"}}
    gift = image("incentivesGift", (90, 90), (0, 16), WHITE, None, BP + "ticket")
    gift["components"].append({"type": "UI.Widgets.FrameBumpAnimation", "fields": {"synchronize": True}})
    root = node(b, full(), [menu.image_fields(WHITE, None, ART + "button_blue", raycast=True), {"type": "UI.Windows.IncentivesRewardsButton", "fields": fields},
                            {"type": "UI.Widgets.FrameBumpAnimation", "fields": {"synchronize": True}}], [
        image("incentivesGlow", (170, 170), (0, 0), GOLD + "66", None, BP + "rays", active=False), gift,
        raw("incentivesText", "", (150, 40), (0, -50), 24),
        image("incentivesBadge", (48, 48), (60, 60), RED, None, ART + "badge_pill", active=False, children=[raw("incentivesBadgeCount", "0", (48, 48), (0, 0), 24)])])
    return {"kind": "template", "root": root}


def main():
    for name, data in [("BattlePassWindow", battle_pass_window()), ("BattlePassPremiumInfoWindow", premium_info_window()),
                       ("BattlePassRewardInfoWindow", reward_info_window()), ("BattlePassAllRewardsWindow", all_rewards_window()),
                       ("PlayForAdWindow", play_for_ad_window()), ("SkipBattlePassWindow", skip_level_window())]:
        menu.write(name, data)
    write_template(OUT, "BattlePassMainButton", main_button())
    write_template(OUT, "BattlePassIndicator", indicator())
    menu.write("DailyMissionsWindow", daily_missions_window())
    menu.write("IncentivesRewardWindow", incentives_window())
    write_template(OUT, "IncentivesRewardsButton", incentives_button())


if __name__ == "__main__":
    main()

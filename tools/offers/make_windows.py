#!/usr/bin/env python3
"""Writes the special offers' and the recharge offer's windows and parts: the offers popup
(content/Resources/Windows/SpecialOfferWindow.json), the remove-ads and recharge popups (RemoveAdsWindow.json,
UpsellingOfferWindow.json), the holders of the offer icons and the recharge sprites
(content/Resources/SpritesProvider/{SpecialOfferIconsSO,UpsellingSpritesSO}.json) and the home page's five offer
buttons, placed in MainWindow.json's "specialOffersSlot"; the lucky wheel's page and its token shop
(LuckyWheelWindow.json, LuckyWheelBuyTokensWindow.json). The offer card and the recharge panel are built here and
also used by the shop page's template (tools/shop/make_windows.py). The reference canvas is 1920 x 1080.

    python3 tools/offers/make_windows.py
"""
import json
import os
import runpy
import types

HERE = os.path.dirname(os.path.abspath(__file__))
menu = types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", "settings", "make_windows.py"), run_name="settings_windows"))
skillshot = types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", "skillshot", "make_windows.py"), run_name="skillshot_windows"))
node, image, text, ref, rect, full, call = menu.node, menu.image, menu.text, menu.ref, menu.rect, menu.full, menu.call
NAVY, BLUE, GREEN, CREAM, GOLD, RED, GREY, WHITE = menu.NAVY, menu.BLUE, menu.GREEN, menu.CREAM, menu.GOLD, menu.RED, menu.GREY, menu.WHITE
LABEL, IMAGE, TEXT = menu.LABEL, menu.IMAGE, menu.TEXT
RECT = "Runtime.Scenes.RectTransform"
RAW = "Runtime.UI.RawImage"
ART = "Resources/UI/Art/"
OFFERS = "Resources/UI/Offers/"
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
HOLDERS = os.path.join(ROOT, "content", "Resources", "SpritesProvider")
D = "UI.Windows.SpecialOfferDisplay"
CARD = (820, 440)


def raw(ident, value, size, pos, font=32, colour=WHITE, align="MiddleCenter"):
    return text(ident, value, size, pos, font, colour, bold=True, raw=True, align=align)


def keyed(ident, key, size, pos, font=32, colour=WHITE, align="MiddleCenter", params=(), active=True):
    return text(ident, key, size, pos, font, colour, bold=True, params=params, align=align, active=active)


def raw_image(ident, r, colour=WHITE, enabled=False):
    return node(ident, r, [{"type": RAW, "enabled": enabled, "fields": {"color": colour, "raycastTarget": False}}])


def custom_button(ident, size, pos, clicks, children, colour=WHITE, sprite="button_blue", fallback=ART + "button_green", drag=True):
    body = menu.image_fields(colour, sprite, fallback, raycast=True)
    return node(ident, rect(size, pos), [body, {"type": "UI.Widgets.CustomButton", "fields": {"onClick": clicks, "notifyParentDragHandlers": drag}}], children)


def grid_card(ident, pos):
    """A small card of the offer's card grid: frame, component picture, name, rarity and count."""
    i = lambda name: ident + name
    w, h = 150, 190
    fields = {"nameLabel": ref(i("Name"), LABEL), "rarityLabel": ref(i("Rarity"), LABEL), "rarityBgImage": ref(i("RarityBg"), IMAGE),
              "itemCountLabel": ref(i("Count"), TEXT), "rarityFrameImage": ref(i("Frame"), IMAGE), "backgroundImage": ref(i("Bg"), IMAGE),
              "componentParent": ref(i("Component")), "componentIconImage": ref(i("Icon"), IMAGE), "contentParent": ref(i("Content"), RECT)}
    return node(ident, rect((w, h), pos), [{"type": "UI.Windows.OfferItemGridCard", "fields": fields}], [
        image(i("Bg"), (w, h), (0, 0), WHITE, None, ART + "default_component_bg"),
        image(i("Frame"), (w, h), (0, 0), WHITE, None, ART + "card_0"),
        node(i("Content"), rect((w, h)), [], [
            node(i("Component"), rect((110, 110), (0, 16)), [], [image(i("Icon"), (100, 100), (0, 0))]),
            image(i("RarityBg"), (120, 30), (0, -58), WHITE, None, ART + "level_bg_0"),
            keyed(i("Rarity"), "", (120, 30), (0, -58), 20),
            keyed(i("Name"), "", (w + 20, 34), (0, h / 2 - 16), 20, NAVY),
            raw(i("Count"), "", (80, 34), (w / 2 - 36, -h / 2 + 20), 26, WHITE)])])


def offer_card(prefix, window_target):
    """One offer's card (820 x 440): background picture, name, contents in three layouts, badge, time, limit, price."""
    i = lambda name: prefix + name
    w, h = CARD
    item = lambda ident, size, pos: skillshot.offer_item(i(ident), size, pos)
    # The row of items, with plus signs between them.
    row_children, row_items, row_containers, row_pluses = [], [], [], []
    for k in range(3):
        x = -250 + k * 250
        c = node(i("RowSlot%d" % k), rect((200, 220), (x, 0)), [], [item("RowItem%d" % k, (170, 200), (0, 0))])
        row_children.append(c)
        row_containers.append(ref(i("RowSlot%d" % k), RECT))
        row_items.append(ref(i("RowItem%d" % k), "UI.Windows.OfferItem"))
        if k < 2:
            row_children.append(raw(i("RowPlus%d" % k), "+", (60, 60), (x + 125, 10), 56, GOLD))
            row_pluses.append(ref(i("RowPlus%d" % k)))
    row = node(i("Row"), rect((760, 240), (0, -10)), [{"type": "UI.Windows.SpecialOfferContentItems", "fields": {
        "offerItems": row_items, "offerItemContainers": row_containers, "offerItemPluses": row_pluses}}], row_children)
    # One main item with two beside it (the card grid takes the right half).
    secondary = [node(i("SideSlot%d" % k), rect((130, 110), (-80 + k * 150, -70)), [], [item("SideItem%d" % k, (110, 100), (0, 0))]) for k in range(2)]
    with_cards = node(i("WithCards"), rect((380, 260), (-190, -10)), [{"type": "UI.Windows.SpecialOfferContentItemWithCards", "fields": {
        "primaryOfferItem": ref(i("MainItem"), "UI.Windows.OfferItem"), "secondaryOfferItems": [ref(i("SideItem%d" % k), "UI.Windows.OfferItem") for k in range(2)],
        "secondaryOfferItemContainers": [ref(i("SideSlot%d" % k), RECT) for k in range(2)]}}],
        [item("MainItem", (150, 150), (0, 60)), *secondary])
    rows = [node(i("GridRow%d" % r), rect((340, 200), (0, 100 - r * 210)), [], [grid_card(i("Card%d" % (2 * r + c)), (-85 + c * 170, 0)) for c in range(2)]) for r in range(2)]
    grid = node(i("Grid"), rect((360, 420), (200, -20)), [{"type": "UI.Windows.SpecialOfferContentCardGrid", "fields": {
        "offerItems": [ref(i("Card%d" % k), "UI.Windows.OfferItemGridCard") for k in range(4)], "offerRows": [ref(i("GridRow%d" % r), RECT) for r in range(2)]}}], rows)
    emotes = node(i("Emotes"), rect((10, 10)), [{"type": "UI.Windows.SpecialOfferContentEmoteSet"}], active=False)
    # The value badge, its rays turning behind it.
    badge = node(i("Badge"), rect((150, 150), (w / 2 - 70, h / 2 - 60)), [{"type": "UI.Windows.ValueLabel", "fields": {
        "valueLabel": ref(i("BadgeText"), TEXT), "valueCrown": ref(i("BadgeStar"), IMAGE), "valueBgRays": ref(i("BadgeRays"), IMAGE),
        "rotatingComponent": ref(i("BadgeRays"), "UI.Widgets.RotatingComponent")}}], [
        node(i("BadgeRays"), rect((230, 230)), [menu.image_fields(WHITE, None, OFFERS + "value_rays"), {"type": "UI.Widgets.RotatingComponent", "fields": {"speed": 40}}]),
        image(i("BadgeStar"), (140, 140), (0, 0), WHITE, None, OFFERS + "value_badge"),
        raw(i("BadgeText"), "x3", (120, 60), (0, 0), 44, NAVY)])
    captions = [keyed(i("Rarity" + r.capitalize()), r, (220, 40), (-260, -150), 26, c) for r, c in
                (("legendary", GOLD), ("epic", "#B57CFF"), ("rare", "#5AB0FF"), ("common", CREAM))]
    buy = custom_button(i("Buy"), (300, 96), (w / 2 - 190, -h / 2 + 64), [call(prefix, D, "TryBuy")], [raw(i("Price"), "", (280, 86), (0, 0), 36)], colour=WHITE)
    limit = node(i("Limit"), rect((220, 70), (-w / 2 + 130, -h / 2 + 110)), [], [
        image(i("LimitBg"), (220, 70), (0, 0), NAVY + "C0", "badge_pill", ART + "badge_pill"),
        keyed(i("LimitTitle"), "offerBuyLimit", (200, 30), (0, 16), 20, CREAM),
        raw(i("LimitCount"), "1/1", (200, 34), (0, -14), 28, WHITE)])
    panel_children = [
        image(i("DefaultBg"), CARD, (0, 0), "#2B3A67", None, ART + "panel"),
        raw_image(i("Bg"), full(8)),
        raw_image(i("AnimBg"), {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [-16, 90], "anchoredPosition": [0, -53]}, "#FFFFFF40"),
        image(i("Shade"), (w - 16, 150), (0, -h / 2 + 83), "#1B2233A0"),
        image(i("Title"), (560, 76), (0, h / 2 - 50), NAVY + "D0", "badge_pill", ART + "badge_pill", children=[
            keyed(i("Name"), "", (540, 70), (0, 0), 40, GOLD)]),
        row, with_cards, grid, emotes, *captions,
        image(i("TimeBand"), (360, 64), (-w / 2 + 200, -h / 2 + 40), WHITE, None, OFFERS + "ribbon_last_chance", children=[
            keyed(i("Time"), "offerEndsInFormat", (330, 56), (0, 0), 28, WHITE, params=["0s"])]),
        limit, buy, badge,
        image(i("Sash"), (220, 56), (-w / 2 + 100, h / 2 - 30), WHITE, None, OFFERS + "ribbon_new", children=[keyed(i("SashText"), "offerNew", (180, 50), (-8, 0), 28)]),
        image(i("Shine"), (64, h - 20), (-w / 2 + 120, 0), "#FFFFFF50", None, OFFERS + "shine"),
    ]
    panel = node(i("Panel"), full(), [], panel_children)
    fields = {"offerPanel": ref(i("Panel")), "raycastTarget": ref(i("Buy")), "valueLabel": ref(i("Badge"), "UI.Windows.ValueLabel"),
              "availablePanel": ref(i("Limit")), "availableCountLabel": ref(i("LimitCount"), TEXT), "nameLabel": ref(i("Name"), LABEL),
              "timeLeftLabel": ref(i("Time"), LABEL), "bgImage": ref(i("Bg"), RAW), "animationImage": ref(i("AnimBg"), RAW),
              "defaultBgImage": ref(i("DefaultBg"), IMAGE), "rarityLegendaryLabel": ref(i("RarityLegendary"), LABEL), "rarityEpicLabel": ref(i("RarityEpic"), LABEL),
              "rarityRareLabel": ref(i("RarityRare"), LABEL), "rarityCommonLabel": ref(i("RarityCommon"), LABEL), "blinkImage": ref(i("Shine"), IMAGE),
              "priceLabel": ref(i("Price"), TEXT), "contentItems": ref(i("Row"), "UI.Windows.SpecialOfferContentItems"),
              "contentItemWithCards": ref(i("WithCards"), "UI.Windows.SpecialOfferContentItemWithCards"),
              "contentCardGrid": ref(i("Grid"), "UI.Windows.SpecialOfferContentCardGrid"), "emotesSet": ref(i("Emotes"), "UI.Windows.SpecialOfferContentEmoteSet"),
              "sashObject": ref(i("Sash")), "animTime": 0.525}
    card = node(prefix, rect(CARD, (0, 0)), [{"type": D, "fields": fields}], [panel])
    return card


def upselling_panel(prefix, width=1000, force=False):
    """The recharge panel (width x 300): price and first reward before purchase, gems progress and claim after."""
    i = lambda name: prefix + name
    h = 300
    P = "UI.Windows.UpsellingOfferPanel"
    tiles = []
    for k in range(4):
        t = i("Tile%d" % k)
        tiles.append(node(t, rect((110, 110)), [menu.image_fields(WHITE, None, OFFERS + "upselling_green", raycast=True),
                                                  {"type": "UI.Windows.UpsellingRewardPanel", "fields": {"bkg": ref(t, IMAGE), "rewardImage": ref(t + "Picture", IMAGE),
                                                                                                          "amountLabel": ref(t + "Amount", LABEL)}},
                                                  {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [call(prefix, P, "ShowChestInfo", k)], "notifyParentDragHandlers": True}}], [
            image(t + "Picture", (80, 80), (0, 8), WHITE, None, ART + "hc_01"),
            text(t + "Amount", "", (120, 34), (0, -40), 24, WHITE, bold=True, raw=True)]))
        tiles[-1]["children"][1]["components"].append({"type": LABEL})
    grid = node(i("Grid"), rect((480, 120), (-80, -20)), [{"type": "Runtime.UI.GridLayoutGroup", "fields": {
        "cellSize": [110, 110], "spacing": [14, 14], "childAlignment": "MiddleCenter"}}], tiles)
    inactive = node(i("Inactive"), full(), [], [
        keyed(i("RewardName"), "upsellingFirstReward", (620, 50), (-120, 96), 30, GOLD, params=[""]),
        keyed(i("Description"), "upsellingDescription", (560, 80), (-140, -110), 22, CREAM, params=[""]),
    ])
    slider = node(i("Slider"), rect((420, 40), (-100, 70)), [{"type": "Runtime.UI.Slider", "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False,
                                                                                                          "fillRect": ref(i("SliderFill"), RECT)}}], [
        image(i("SliderTrack"), (420, 40), (0, 0), NAVY + "CC"),
        {**image(i("SliderFill"), (0, 0), (0, 0), GREEN), "rect": {"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}},
        raw(i("Progress"), "0/0", (300, 40), (0, 0), 26, WHITE),
        image(i("ProgressGem"), (40, 40), (180, 0), WHITE, None, ART + "inline_1"),
        image(i("ClaimGlow"), (440, 60), (0, 0), GOLD + "60", active=False)])
    active = node(i("Active"), full(), [], [
        slider,
        keyed(i("GemsText"), "upsellingGemsToReceive", (620, 44), (-100, 118), 26, CREAM, params=["0"]),
        node(i("LevelHolder"), rect((140, 60), (-380, 70)), [], [keyed(i("LevelTitle"), "upsellingLevel", (100, 30), (0, 14), 20, CREAM),
                                                                 keyed(i("Level"), "", (100, 34), (0, -14), 28, GOLD)]),
        keyed(i("Value"), "", (300, 44), (-100, -118), 30, GOLD),
    ], active=False)
    button = custom_button(i("Button"), (280, 110), (width / 2 - 170, -30), [call(prefix, P, "OnOfferPressed")], [
        keyed(i("ButtonLabel"), "upsellingRecharge", (260, 50), (0, 20), 32, WHITE),
        keyed(i("Price"), "", (260, 50), (0, -24), 30, WHITE)], colour=WHITE)
    chest_info = node(i("ChestInfo"), rect((10, 10)), [], active=False)
    fields = {"forceEnabled": force, "inactiveOfferParent": ref(i("Inactive")), "priceLabel": ref(i("Price"), LABEL), "rewardNameLabel": ref(i("RewardName"), LABEL),
              "descriptionLabel": ref(i("Description"), LABEL), "rewardsGridInactivePosition": [-120, -10], "rewardsGridInactiveSize": [480, 120],
              "rewardsGridInactiveCellSize": 110, "activeOfferParent": ref(i("Active")), "rechargeButtonLabel": ref(i("ButtonLabel"), LABEL),
              "gemsToRechargeLabel": ref(i("GemsText"), LABEL), "offerValueLabel": ref(i("Value"), LABEL), "gemsSlider": ref(i("Slider"), "Runtime.UI.Slider"),
              "gemsSliderFill": ref(i("SliderFill"), IMAGE), "gemsSliderProgressLabel": ref(i("Progress"), TEXT), "gemsSliderProgressGemIcon": ref(i("ProgressGem")),
              "gemsSliderClaimParticles": ref(i("ClaimGlow")), "currentLevelLabel": ref(i("Level"), LABEL), "levelOfRechargeHolder": ref(i("LevelHolder")),
              "rechargeButtonImages": [ref(i("Button"), IMAGE)], "rewardsGridActivePosition": [-100, -30], "rewardsGridActiveSize": [480, 110],
              "rewardsGridActiveCellSize": 100, "rewardsGridTransform": ref(i("Grid"), RECT), "rewardsGridLayout": ref(i("Grid"), "Runtime.UI.GridLayoutGroup"),
              "rewardsPanels": [ref(i("Tile%d" % k), "UI.Windows.UpsellingRewardPanel") for k in range(4)], "bkg": ref(prefix, IMAGE),
              "plusParent": ref(i("Plus")), "ballModelHighlightImage": ref(i("Highlight"), IMAGE),
              "highlightNotClaimColor": "#FFFFFF40", "highlightClaimColor": "#FFCB00C0"}
    return node(prefix, rect((width, h), (0, 0)), [menu.image_fields(WHITE, None, OFFERS + "upselling_background", raycast=True), {"type": P, "fields": fields}], [
        image(i("Highlight"), (300, 300), (-width / 2 + 120, 0), "#FFFFFF40", None, "Resources/UI/Chests/rays"),
        image(i("Icon"), (170, 170), (-width / 2 + 120, 0), WHITE, None, ART + "hc_04"),
        keyed(i("Title"), "upsellingTitle", (400, 50), (-width / 2 + 330, h / 2 - 30), 32, GOLD, align="MiddleLeft"),
        raw(i("Plus"), "+", (60, 60), (-width / 2 + 230, -20), 56, GOLD),
        grid, inactive, active, button, chest_info])


def offer_buttons():
    """The controller of the home page's five offer buttons, filling the slot (170 x 420 at the right edge)."""
    def one(ident, pos):
        i = lambda name: ident + name
        return node(ident, rect((150, 130), pos), [{"type": "UI.Windows.SpecialOfferButton", "fields": {
            "valueLabel": ref(i("Value"), TEXT), "timerLabel": ref(i("Timer"), TEXT), "offerIcon": ref(i("Icon"), IMAGE),
            "buttonObject": ref(ident), "badgeObject": ref(i("Badge"))}}], [
            custom_button(i("Press"), (150, 130), (0, 0), [call(ident, "UI.Windows.SpecialOfferButton", "OnClick")], [
                image(i("Icon"), (110, 110), (0, 10), WHITE, None, OFFERS + "offer_starter"),
                image(i("TimerBg"), (150, 36), (0, -52), NAVY + "D0", "badge_pill", ART + "badge_pill", children=[raw(i("Timer"), "", (140, 34), (0, 0), 22, WHITE)]),
                image(i("Badge"), (64, 64), (52, 44), WHITE, None, OFFERS + "value_badge", children=[raw(i("Value"), "x3", (60, 40), (0, 0), 24, NAVY)])],
                colour="#FFFFFF01", sprite=None, fallback=None, drag=False)], active=False)
    slots = {"topRight": (0, 140), "middleRight": (0, 0), "bottomRight": (0, -140), "topLeft": (-170, 140), "bottomLeft": (-170, -140)}
    return node("specialOfferButtons", full(), [{"type": "UI.Windows.SpecialOfferButtonsController", "fields": {
        k: ref("offerButton" + k[0].upper() + k[1:], "UI.Windows.SpecialOfferButton") for k in slots}}],
        [one("offerButton" + k[0].upper() + k[1:], p) for k, p in slots.items()])


def close(window_type, pos, method="CloseButton"):
    return menu.button("close", (96, 96), pos, [call("window", window_type, method)], "button_round", None, RED, icon="icon_close")


def special_offer_window():
    W = "UI.Windows.SpecialOfferWindow"
    template = offer_card("offerCard", "window")
    template["active"] = False
    panel = node("offersPanel", rect((1720, 470), (0, 10)), [{"type": "Runtime.UI.HorizontalLayoutGroup", "fields": {
        "spacing": 40, "childAlignment": "MiddleCenter", "childControlWidth": False, "childControlHeight": False, "childForceExpandWidth": False, "childForceExpandHeight": False}}], [template])
    remove_ads = node("removeAds", rect((900, 50), (0, -280)), [], [keyed("removeAdsText", "offerRemoveAdsIncluded", (900, 50), (0, 0), 26, CREAM)])
    view = {"specialOfferDisplayTemplate": ref("offerCard", D), "specialOffersPanel": ref("offersPanel", RECT), "removeAdsParent": ref("removeAds")}
    data = menu.modal("SpecialOfferWindow", view, [keyed("title", "offerPopupTitle", (900, 90), (0, 0), 52, WHITE), close(W, (830, 0))], [panel, remove_ads],
                      panel=(1800, 740), dim="#000000A0")
    menu.write("SpecialOfferWindow", data)


def remove_ads_window():
    W = "UI.Windows.RemoveAdsWindow"
    body = [
        image("adsIcon", (150, 150), (-560, 170), RED, "icon_close", None),
        keyed("adsText", "removeAdsPopupText", (900, 100), (60, 180), 32, NAVY),
        custom_button("adsBuy", (320, 100), (-200, 40), [call("window", W, "OnOfferPressed")], [keyed("adsBuyText", "buy", (300, 90), (0, 0), 36)]),
        custom_button("adsShop", (320, 100), (200, 40), [call("window", W, "GoToShop")], [keyed("adsShopText", "removeAdsGoToShop", (300, 90), (0, 0), 32)],
                      colour=WHITE, sprite="button_blue", fallback=ART + "button_blue"),
        dict(upselling_panel("adsRecharge", 1200), rect=rect((1200, 300), (0, -230))),
    ]
    view = {"upsellingOfferPanel": ref("adsRecharge", "UI.Windows.UpsellingOfferPanel")}
    menu.write("RemoveAdsWindow", menu.modal("RemoveAdsWindow", view, [keyed("title", "removeAdsPopupTitle", (900, 90), (0, 0), 52, WHITE), close(W, (630, 0))], body,
                                             panel=(1400, 900), dim="#000000A0"))


def upselling_window():
    W = "UI.Windows.UpsellingOfferWindow"
    body = [
        dict(upselling_panel("popupRecharge", 1200, force=True), rect=rect((1200, 300), (0, 80))),
        custom_button("rechargeGo", (360, 100), (0, -160), [call("window", W, "OnRechargePressed")], [keyed("rechargeGoText", "upsellingRecharge", (340, 90), (0, 0), 36)]),
        node("removeAds", rect((900, 50), (0, -270)), [], [keyed("removeAdsText", "offerRemoveAdsIncluded", (900, 50), (0, 0), 26, NAVY)]),
    ]
    view = {"upsellingOfferPanel": ref("popupRecharge", "UI.Windows.UpsellingOfferPanel"), "removeAdsParent": ref("removeAds")}
    menu.write("UpsellingOfferWindow", menu.modal("UpsellingOfferWindow", view, [keyed("title", "upsellingTitle", (900, 90), (0, 0), 52, WHITE), close(W, (630, 0))], body,
                                                  panel=(1400, 780), dim="#000000A0"))


def holder(name, sprites):
    data = {"kind": "asset", "type": "UI.Sprites.SpritesHolderSO", "fields": {
        "spritesList": [{"id": k, "sprite": {"$asset": v}} for k, v in sprites], "colorsList": [], "stringsList": [],
        "cleanWhileSwitchingState": True, "cacheInDictionary": True}}
    with open(os.path.join(HOLDERS, name + ".json"), "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def holders():
    holder("SpecialOfferIconsSO", [(n, OFFERS + n) for n in ("offer_starter", "offer_arena", "offer_weekend")])
    holder("UpsellingSpritesSO", [("background", OFFERS + "upselling_background"), ("backgroundClaim", OFFERS + "upselling_background_claim"),
                                  ("green", OFFERS + "upselling_green"), ("rainbow", OFFERS + "upselling_rainbow"), ("red", OFFERS + "upselling_red")])


WHEEL = "Resources/UI/LuckyWheel/"
LW = "UI.Windows.LuckyWheelWindow"
chests = types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", "chests", "make_windows.py"), run_name="chests_windows"))


def wheel_section(prefix, premium):
    """One wheel (600 across) with its ring of twelve lights, pointer, highlight, token count and spin buttons."""
    import math
    i = lambda name: prefix + name
    kind = "UI.Windows.LuckyWheelPremiumSectionView" if premium else "UI.Windows.LuckyWheelNormalSectionView"
    sector = node(i("Sector"), rect((600, 600)), [{"type": "UI.Windows.LuckyWheelRewardSector", "fields": {
        "rewardImage": ref(i("SectorPicture"), IMAGE), "rays": ref(i("SectorRays")), "backgroundImage": ref(i("SectorBg"), IMAGE),
        "amountLabel": ref(i("SectorAmount"), TEXT), "customButton": ref(i("SectorPicture"), "UI.Widgets.CustomButton")}}], [
        image(i("SectorBg"), (600, 600), (0, 0), WHITE, None, WHEEL + "sector"),
        image(i("SectorRays"), (220, 220), (0, 200), GOLD + "A0", None, "Resources/UI/Chests/rays", active=False),
        node(i("SectorPicture"), rect((260, 260), (0, 205)), [menu.image_fields(WHITE, None, ART + "coins", raycast=True),
                                                               {"type": "UI.Widgets.CustomButton", "fields": {"interactable": False}}]),
        raw(i("SectorAmount"), "", (160, 50), (0, 125), 34, WHITE)], active=False)
    highlight = node(i("HighlightPivot"), rect((600, 600)), [], [image(i("Highlight"), (600, 600), (0, 0), WHITE, None, WHEEL + "highlight", active=False)])
    spinning = node(i("Wheel"), rect((600, 600)), [], [
        image(i("Base"), (640, 640), (0, 0), WHITE, None, WHEEL + "wheel_base"),
        node(i("Sectors"), rect((600, 600)), [], [sector]), highlight,
        image(i("Hub"), (130, 130), (0, 0), WHITE, None, WHEEL + "hub")])
    sway = node(i("Idle"), rect((600, 600), (-80, -40)), [], [spinning])
    lights = [image(i("Light%d" % k), (34, 34), (-80 + 335 * math.sin(math.radians(30 * k)), -40 + 335 * math.cos(math.radians(30 * k))), WHITE, None, WHEEL + "light")
              for k in range(12)]
    pointer = image(i("Pointer"), (72, 90), (-80, 290), WHITE, None, WHEEL + "pointer")
    token = WHEEL and (ART + ("token_luckywheelpremium" if premium else "token_luckywheel"))
    tokens = node(i("Tokens"), rect((300, 80), (560, 220)), [], [
        image(i("TokenIcon"), (70, 70), (-90, 0), WHITE, None, token),
        raw(i("TokenCount"), "0", (160, 70), (40, 0), 48, WHITE, align="MiddleLeft")])
    method = "OnSpinForPremiumTokenClicked" if premium else "OnSpinForTokenClicked"
    spin = custom_button(i("Spin"), (340, 110), (560, 60), [call("window", LW, method)], [
        image(i("SpinToken"), (56, 56), (-110, 0), WHITE, None, token), keyed(i("SpinText"), "luckyWheelSpin", (220, 100), (30, 0), 40)], drag=False)
    fields = {"rewardSectorTemplate": ref(i("Sector"), "UI.Windows.LuckyWheelRewardSector"), "rewardSectorsParent": ref(i("Sectors"), RECT),
              "lights": [ref(i("Light%d" % k), IMAGE) for k in range(12)], "wheel": ref(i("Wheel"), RECT), "wheelIdle": ref(i("Idle"), RECT),
              "highLight": ref(i("Highlight"), IMAGE), "highLightPivot": ref(i("HighlightPivot"), RECT), "tokenCountLabel": ref(i("TokenCount"), TEXT),
              "playForTokensButton": ref(i("Spin"), "UI.Widgets.CustomButton"), "chestInfo": ref(i("ChestInfo"), "Chests.UI.Windows.ChestInfo")}
    info = chests.chest_info(i("ChestInfo"), (-80, -40))
    info["active"] = False
    info["components"][1]["fields"]["AnimationTransform"] = ref(i("ChestInfo"), RECT)
    children = [sway, *lights, pointer, tokens, spin]
    if not premium:
        video = custom_button(i("Video"), (340, 110), (560, 60), [call("window", LW, "OnSpinForVideoClicked")], [
            node(i("VideoIcon"), rect((60, 48), (-120, 0)), [], [image(i("VideoIconPicture"), (60, 48), (0, 0), WHITE, None, "Resources/UI/Shop/icon_video")]),
            node(i("VideoPanel"), rect((240, 100), (30, 0)), [], [keyed(i("VideoText"), "luckyWheelFreeSpin", (240, 56), (0, 14), 34),
                                                                 raw(i("VideoCount"), "1/1", (240, 40), (0, -28), 28, CREAM)])], drag=False)
        time_left = node(i("TimeLeft"), rect((420, 70), (560, -70)), [], [
            image(i("TimeLeftBg"), (420, 70), (0, 0), NAVY + "D0", "badge_pill", ART + "badge_pill"),
            raw(i("ResetTime"), "", (400, 60), (0, 0), 30, WHITE)], active=False)
        children += [video, time_left]
        fields.update({"resetTimeLabel": ref(i("ResetTime"), TEXT), "videoButton": ref(i("Video"), "UI.Widgets.CustomButton"), "videoButtonImage": [ref(i("Video"), IMAGE)],
                       "timeLeftPanel": ref(i("TimeLeft")), "videoPanel": ref(i("VideoPanel")), "videoIconParent": ref(i("VideoIcon")),
                       "buttonSprites": [{"$asset": ART + "button_green"}, {"$asset": ART + "button_blue"}], "videoSpinCountLabel": ref(i("VideoCount"), TEXT)})
    children.append(info)
    return node(prefix, full(), [{"type": kind, "fields": fields}], children)


def tab_button(ident, key, pos, index):
    t = menu.switch(ident, (300, 110), pos, [call("window", LW, "ChangeTab", index)], "tab_switch_on", "tab_switch_off", key=key, label_on=WHITE, label_off=WHITE)
    badge = node(ident + "Badge", rect((60, 60), (130, 40)), [{"type": "UI.Widgets.NotificationButton", "fields": {
        "buttonRoot": ref(ident + "Badge"), "completionIndicator": ref(ident + "BadgeDot"), "completedLabel": ref(ident + "BadgeCount", LABEL)}}], [
        image(ident + "BadgeDot", (60, 60), (0, 0), RED, "badge_pill", ART + "badge_pill", children=[
            dict(raw(ident + "BadgeCount", "", (60, 60), (0, 0), 30, WHITE), components=[
                {"type": TEXT, "fields": {"text": "", "fontSize": 30, "alignment": "MiddleCenter", "color": WHITE, "fontStyle": "Bold", "raycastTarget": False}}, {"type": LABEL}])])],
        active=False)
    t["children"].append(badge)
    return t


def lucky_wheel_window():
    content = node("wheelArea", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, -320], "anchoredPosition": [0, -10]}, [], [
        node("premiumTab", full(), [], [wheel_section("premiumWheel", True)], active=False),
        node("normalTab", full(), [], [wheel_section("normalWheel", False)])])
    title = keyed("title", "luckyWheelTitle", (800, 80), (0, 370), 54, GOLD)
    back = menu.button("back", (110, 110), (-860, 330), [call("window", LW, "OnBackButton")], "button_round", None, BLUE, icon="icon_close")
    view = {"freeToggle": ref("tabNormal", "UI.Windows.CustomToggle"), "premiumToggle": ref("tabPremium", "UI.Windows.CustomToggle"),
            "tabContentObjects": [ref("premiumTab"), ref("normalTab")], "normalView": ref("normalWheel", "UI.Windows.LuckyWheelNormalSectionView"),
            "premiumView": ref("premiumWheel", "UI.Windows.LuckyWheelPremiumSectionView"),
            "notificationButtonNormal": ref("tabNormalBadge", "UI.Widgets.NotificationButton"), "notificationButtonPremium": ref("tabPremiumBadge", "UI.Widgets.NotificationButton")}
    menu.write("LuckyWheelWindow", {"kind": "template", "root": {"id": "window", "name": "LuckyWheelWindow", "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#2A2F4F", "raycastTarget": True}},
        {"type": LW, "fields": {"key": "LuckyWheelWindow", "isFullScreenWindow": True, "showTransitionTime": 0.15, "view": view}}],
        "children": [title, back, tab_button("tabPremium", "luckyWheelTabPremium", (-760, 120), 0), tab_button("tabNormal", "luckyWheelTabNormal", (-760, -20), 1), content]}})


def buy_tokens_window():
    W = "UI.Windows.LuckyWheelBuyTokensWindow"
    def pack(ident, key, pos, count, method):
        return node(ident, rect((420, 420), pos), [menu.image_fields(NAVY, None, ART + "panel")], [
            image(ident + "Icon", (160, 160), (0, 70), WHITE, None, ART + "token_luckywheelpremium"),
            raw(ident + "Count", "x%d" % count, (200, 60), (90, 20), 44, GOLD),
            keyed(ident + "Name", key, (380, 50), (0, -40), 32, WHITE),
            custom_button(ident + "Buy", (300, 96), (0, -140), [call("window", W, method)], [keyed(ident + "Price", "buy", (280, 86), (0, 0), 34)], drag=False)])
    body = [keyed("text", "luckyWheelBuyTokensText", (1000, 60), (0, 260), 32, NAVY),
            pack("small", "luckyWheelSmallPack", (-250, -30), 1, "SmallPackBuyClick"), pack("big", "luckyWheelBigPack", (250, -30), 5, "BigPackBuyClick")]
    view = {"singlePriceBuyLabel": ref("smallPrice", LABEL), "packPriceBuyLabel": ref("bigPrice", LABEL)}
    menu.write("LuckyWheelBuyTokensWindow", menu.modal("LuckyWheelBuyTokensWindow", view, [keyed("title", "luckyWheelBuyTokensTitle", (900, 90), (0, 0), 52, WHITE),
                                                                                         close(W, (630, 0), "OnCloseButton")], body, panel=(1400, 820), dim="#000000A0"))


def main_window_buttons():
    """Puts the buttons in the home page's offer slot, changing nothing else of MainWindow.json."""
    path = os.path.join(menu.WINDOWS, "MainWindow.json")
    with open(path) as f:
        data = json.load(f)

    def find(n):
        if n.get("id") == "specialOffersSlot":
            return n
        for c in n.get("children", []):
            hit = find(c)
            if hit:
                return hit
        return None
    find(data["root"])["children"] = [offer_buttons()]
    with open(path, "w") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    holders()
    special_offer_window()
    remove_ads_window()
    upselling_window()
    main_window_buttons()
    lucky_wheel_window()
    buy_tokens_window()

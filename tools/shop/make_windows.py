#!/usr/bin/env python3
"""Writes the shop page's template (content/Resources/Windows/ShopWindow.json): the page base's title and background
with the tab row and one vertical scroll of blocks: remove ads, special offers (the offers' cards and the recharge panel, tools/offers/make_windows.py), premium
pass, daily deals (six cards), chests, lucky wheel, coin packs and gem packs. The menu's frame pieces are the settings
windows' helpers (tools/settings/make_windows.py). The reference canvas is 1920 x 1080; the bars take 150 at the top
and 170 below.

    python3 tools/shop/make_windows.py
"""
import os
import runpy
import types

HERE = os.path.dirname(os.path.abspath(__file__))
menu = types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", "settings", "make_windows.py"), run_name="settings_windows"))
offers = types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", "offers", "make_windows.py"), run_name="offers_windows"))
node, image, text, ref, rect, full, call = menu.node, menu.image, menu.text, menu.ref, menu.rect, menu.full, menu.call
NAVY, BLUE, GREEN, CREAM, GOLD, RED, GREY, WHITE = menu.NAVY, menu.BLUE, menu.GREEN, menu.CREAM, menu.GOLD, menu.RED, menu.GREY, menu.WHITE
LABEL, IMAGE, TEXT = menu.LABEL, menu.IMAGE, menu.TEXT
RECT = "Runtime.Scenes.RectTransform"
W = "UI.Windows.ShopWindow"
ART = "Resources/UI/Art/"
WIDTH = 1760
# Block order in the scroll; a tab's click focuses its block's index.
SECTIONS = {"RemoveAds": 0, "SpecialOffers": 1, "PremiumPass": 2, "Components": 3, "Chests": 4, "LuckyWheel": 5, "SoftCurrency": 6, "HardCurrency": 7}
ORDER = ["RemoveAds", "SpecialOffers", "PremiumPass", "Components", "Chests", "LuckyWheel", "SoftCurrency", "HardCurrency"]
GEM_PACKS = ["halvessa_gems_80", "halvessa_gems_500", "halvessa_gems_1200", "halvessa_gems_2500"]


def raw(ident, value, size, pos, font=32, colour=WHITE, bold=True, align="MiddleCenter"):
    """A label the code fills with text of its own (prices, counts): it still carries a localized label to set."""
    n = text(ident, value, size, pos, font, colour, bold=bold, raw=True, align=align)
    n["components"].append({"type": LABEL})
    return n


def plain(ident, value, size, pos, font=32, colour=WHITE, align="MiddleCenter"):
    return text(ident, value, size, pos, font, colour, bold=True, raw=True, align=align)


def layout(height):
    return {"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": height, "preferredWidth": WIDTH, "minHeight": height}}


def shop_button(ident, kind, size, pos, fields, children, colour=WHITE, sprite="button_blue", fallback=ART + "button_blue"):
    """A button of the shop: its picture takes the touches, its drags scroll the page."""
    body = menu.image_fields(colour, sprite, fallback, raycast=True)
    fields = dict(fields)
    fields.update({"notifyParentDragHandlers": True})
    return node(ident, rect(size, pos), [body, {"type": kind, "fields": fields}], children)


def block(ident, section, kind, height, children, fields=None, colour=NAVY + "D0", title=None, active=True):
    """One block of the scroll: a panel of the full width, its header, its section view."""
    kids = []
    if title:
        kids.append(text(ident + "Title", title, (900, 64), (-WIDTH / 2 + 470, height / 2 - 44), 40, GOLD, bold=True, align="MiddleLeft"))
    kids += children
    f = {"shopWindowSection": section, "parent": ref(ident)}
    f.update(fields or {})
    n = node(ident, rect((WIDTH, height)), [menu.image_fields(colour, "modal_panel", ART + "panel"), {"type": kind, "fields": f}, layout(height)], kids, active)
    return n


def price_tag(ident, pos, size=(220, 70), colour=GREEN, icon=None):
    kids = [raw(ident + "Price", "", (size[0] - (60 if icon else 10), size[1]), (26 if icon else 0, 0), 32)]
    if icon:
        kids.append(image(ident + "PriceIcon", (48, 48), (-size[0] / 2 + 34, 0), WHITE, None, icon))
    return image(ident + "Tag", size, pos, colour, "button_blue", ART + "button_green", children=kids)


def remove_ads():
    item = shop_button("removeAdsBuy", "UI.Windows.ShopItem", (300, 100), (620, -10), {
        "StoreItemKey": "halvessa_remove_ads", "isInApp": True, "itemPriceLabel": ref("removeAdsBuyPrice", LABEL), "itemNameLabel": ref("removeAdsBuyName", LABEL)}, [
        raw("removeAdsBuyPrice", "", (280, 90), (0, 0), 36),
        node("removeAdsBuyName", rect((10, 10), (0, 0)), [{"type": TEXT, "fields": {"text": "", "fontSize": 10, "color": "#00000000", "raycastTarget": False}}, {"type": LABEL}])],
        colour=GREEN, fallback=ART + "button_green")
    return block("removeAdsSection", SECTIONS["RemoveAds"], "UI.Windows.ShopRemoveAdsSectionView", 200, [
        image("removeAdsIcon", (140, 140), (-WIDTH / 2 + 110, 0), RED, "icon_close", None),
        text("removeAdsHead", "shopRemoveAdsTitle", (900, 64), (-WIDTH / 2 + 660, 36), 44, GOLD, bold=True, align="MiddleLeft"),
        text("removeAdsText", "shopRemoveAdsText", (1000, 56), (-WIDTH / 2 + 710, -34), 30, CREAM, align="MiddleLeft"),
        item])


def special_offers():
    """The offers' cards, stacked by code from a template under the container's top, and the recharge panel below."""
    top = {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 0.5]}
    card = offers.offer_card("offerCard", "window")
    card["active"] = False
    card["rect"] = dict(top, sizeDelta=list(offers.CARD), anchoredPosition=[0, -400])
    recharge = offers.upselling_panel("shopRecharge", 1000)
    recharge["rect"] = dict(top, sizeDelta=[1000, 300], anchoredPosition=[0, -700])
    container = node("specialOffersPanel", {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [1080, 1000], "anchoredPosition": [0, 0]}, [],
                     [card, recharge])
    title = text("specialOffersTitle", "specialOffersTitle", (900, 64), (0, -60), 40, GOLD, bold=True)
    title["rect"].update({"anchorMin": [0.5, 1], "anchorMax": [0.5, 1]})
    return block("specialOffersSection", SECTIONS["SpecialOffers"], "UI.Windows.ShopSpecialOffersSectionView", 1000, [title, container], fields={
        "upsellingOfferPanel": ref("shopRecharge", "UI.Windows.UpsellingOfferPanel"), "upsellingOfferRect": ref("shopRecharge", RECT),
        "specialOffersPanel": ref("specialOffersPanel", RECT), "specialOfferDisplayTemplate": ref("offerCard", "UI.Windows.SpecialOfferDisplay"),
        "topMargin": 160, "elementsSpacing": 50})


def premium_pass():
    w = ("premiumPassSection", "UI.Windows.ShopPremiumPassSectionView")
    buy = shop_button("premiumBuy", "UI.Widgets.CustomButton", (320, 100), (600, -40), {"onClick": [call(*w, "OnBuyButton")]}, [
        raw("premiumPrice", "", (300, 90), (0, 0), 34)], colour=GREEN, fallback=ART + "button_green")
    more = shop_button("premiumMore", "UI.Widgets.CustomButton", (100, 100), (780, -40), {"onClick": [call(*w, "OnSectionPressed")]}, [], colour=BLUE)
    more["children"].append(image("premiumMoreIcon", (56, 56), (0, 0), WHITE, "icon_question"))
    return block("premiumPassSection", SECTIONS["PremiumPass"], w[1], 260, [
        image("premiumIcon", (170, 170), (-WIDTH / 2 + 130, -10), WHITE, None, ART + "token_battlepass"),
        text("premiumHead", "shopPremiumPassTitle", (900, 64), (-WIDTH / 2 + 700, 70), 44, GOLD, bold=True, align="MiddleLeft"),
        text("premiumText", "shopPremiumPassText", (1000, 90), (-WIDTH / 2 + 750, -4), 28, CREAM, align="MiddleLeft"),
        text("premiumSeasonTitle", "shopSeasonEndsIn", (360, 50), (-WIDTH / 2 + 430, -80), 28, CREAM, align="MiddleLeft"),
        raw("premiumSeasonTime", "", (360, 50), (-WIDTH / 2 + 780, -80), 30, GOLD, align="MiddleLeft"),
        buy, more], fields={"premiumPassPriceLabel": ref("premiumPrice", LABEL), "timeLeftForSeason": ref("premiumSeasonTime", LABEL)},
        colour="#5B3A8CD8")


def deal_card(k, pos):
    ident = "deal%d" % k
    size = (262, 360)
    frame = image(ident + "Frame", size, (0, 0), WHITE, None, ART + "card_0")
    frame["rect"] = full()
    body_children = [
        frame,
        image(ident + "Icon", (150, 150), (0, 50), WHITE, None, ART + "coins"),
        text(ident + "Name", "", (240, 40), (0, 150), 24, WHITE, bold=True),
        text(ident + "Rarity", "", (240, 30), (0, -42), 22, WHITE, bold=True),
        raw(ident + "Count", "", (120, 40), (70, -10), 28, WHITE),
        raw(ident + "Level", "", (60, 40), (-96, 118), 26, WHITE),
        image(ident + "New", (90, 36), (80, 122), RED, None, ART + "badge_pill", children=[plain(ident + "NewText", "NEW", (90, 36), (0, 0), 20)]),
        node(ident + "Progress", rect((220, 24), (0, -78)), [{"type": "Runtime.UI.Slider", "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False,
                                                                                                        "fillRect": ref(ident + "ProgressFill", RECT)}}], [
            image(ident + "ProgressTrack", (220, 24), (0, 0), NAVY + "AA"),
            {**image(ident + "ProgressFill", (0, 0), (0, 0), GREEN), "rect": {"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}}]),
        raw(ident + "NextLevel", "", (220, 30), (0, -78), 22, WHITE),
        node(ident + "PriceParent", rect((220, 64), (0, -135)), [], [
            image(ident + "PriceBg", (220, 64), (0, 0), WHITE, "button_blue", ART + "button_green"),
            raw(ident + "Price", "", (200, 60), (0, 0), 30)]),
        node(ident + "FreeParent", rect((220, 64), (0, -135)), [], [
            image(ident + "FreeBg", (220, 64), (0, 0), WHITE, "button_blue", ART + "button_green"),
            image(ident + "Video", (56, 44), (-60, 0), WHITE, None, "Resources/UI/Shop/icon_video"),
            text(ident + "FreeText", "free", (140, 60), (30, 0), 30, WHITE, bold=True)]),
    ]
    body = node(ident + "Body", full(), [{"type": "Runtime.UI.CanvasGroup", "fields": {"alpha": 1}}], body_children)
    locked = image(ident + "Locked", size, (0, 0), GREY, None, ART + "card_0", children=[
        image(ident + "Lock", (90, 90), (0, 40), WHITE, "icon_lock"),
        text(ident + "LockedText", "unlockAtArena", (240, 80), (0, -60), 26, WHITE, bold=True, params=["2"])], active=False)
    locked["rect"] = full()
    fields = {"itemPriceLabel": ref(ident + "Price", LABEL), "itemNameLabel": ref(ident + "Name", LABEL), "countLabel": ref(ident + "Count", LABEL),
              "alphaGroup": ref(ident + "Body", "Runtime.UI.CanvasGroup"), "iconImage": ref(ident + "Icon", IMAGE), "levelLabel": ref(ident + "Level", LABEL),
              "newComponentSticker": ref(ident + "New"), "rarityFrameImage": ref(ident + "Frame", IMAGE), "rarityLabel": ref(ident + "Rarity", LABEL),
              "nextLevelLabel": ref(ident + "NextLevel", LABEL), "progressSlider": ref(ident + "Progress", "Runtime.UI.Slider"),
              "priceParent": ref(ident + "PriceParent"), "freeParent": ref(ident + "FreeParent"), "videoAdImage": ref(ident + "Video"),
              "cardBody": ref(ident + "Body"), "lockedCard": ref(ident + "Locked"), "lockedLabel": ref(ident + "LockedText", LABEL),
              "rarityFrames": [{"$asset": ART + "card_%d" % r} for r in range(4)], "softCurrencyIcon": {"$asset": ART + "sc_03"},
              "hardCurrencyIcon": {"$asset": ART + "hc_03"}, "tokenIcon": {"$asset": ART + "token_luckywheel"}}
    return shop_button(ident, "UI.Windows.ComponentShopItem", size, pos, fields, [body, locked], colour="#FFFFFF01", sprite=None, fallback=None)


def deals():
    w = ("componentsSection", "UI.Windows.ShopComponentsSectionView")
    cards = [deal_card(k, (-WIDTH / 2 + 160 + k * 288, -40)) for k in range(6)]
    reroll = shop_button("dealsReroll", "UI.Widgets.CustomButton", (300, 80), (WIDTH / 2 - 190, 200), {"onClick": []}, [
        image("dealsRerollVideo", (56, 44), (-100, 0), WHITE, None, "Resources/UI/Shop/icon_video"),
        text("dealsRerollText", "shopNewDeals", (200, 70), (30, 0), 28, WHITE, bold=True)], colour=BLUE)
    return block("componentsSection", SECTIONS["Components"], w[1], 500, [
        raw("dealsCountdown", "", (600, 50), (120, 200), 30, CREAM, align="MiddleRight"), reroll, *cards], title="shopDailyDeals", fields={
        "componentItems": [ref("deal%d" % k, "UI.Windows.ComponentShopItem") for k in range(6)], "nextComponentsTimeLabel": ref("dealsCountdown", LABEL),
        "refreshComponentsForAdButton": ref("dealsReroll", "UI.Widgets.CustomButton"), "refreshComponentsForAdRaycastObj": ref("dealsReroll", IMAGE),
        "refreshComponentsForAdButtonBackground": ref("dealsReroll", IMAGE), "startDealsCount": 3, "arenaFromMoreDealsActive": 1})


def chest_item(ident, chest, pos):
    fields = {"chestName": chest, "itemPriceLabel": ref(ident + "Price", LABEL), "itemNameLabel": ref(ident + "Name", LABEL),
              "iconImage": ref(ident + "Icon", IMAGE), "raysImage": ref(ident + "Rays", IMAGE)}
    return shop_button(ident, "UI.Windows.ChestShopItem", (520, 330), pos, fields, [
        image(ident + "Rays", (300, 300), (0, 40), GOLD + "90", None, "Resources/UI/Chests/rays"),
        image(ident + "Icon", (220, 220), (0, 40), WHITE, None, ART + "empty"),
        text(ident + "Name", "", (480, 50), (0, 140), 32, WHITE, bold=True),
        price_tag(ident, (0, -120), icon=ART + "inline_1")], colour=NAVY, fallback=ART + "panel")


def chests():
    return block("chestsSection", SECTIONS["Chests"], "UI.Windows.ShopChestsSectionView", 440, [
        chest_item("chestSilver", "Silver", (-300, -30)), chest_item("chestGold", "Gold", (300, -30))], title="shopChests", fields={
        "chests": [ref("chestSilver", "UI.Windows.ChestShopItem"), ref("chestGold", "UI.Windows.ChestShopItem")]})


def lucky_wheel():
    w = ("luckyWheelSection", "UI.Windows.ShopLuckyWheelSectionView")
    go = shop_button("wheelGo", "UI.Widgets.CustomButton", (320, 100), (600, -20), {"onClick": [call(*w, "ShowLuckyWheel")]}, [
        text("wheelGoText", "shopSpin", (300, 90), (0, 0), 36, WHITE, bold=True)], colour=GREEN, fallback=ART + "button_green")
    n = block("luckyWheelSection", SECTIONS["LuckyWheel"], w[1], 220, [
        image("wheelIcon", (150, 150), (-WIDTH / 2 + 120, -10), WHITE, None, ART + "token_luckywheel"),
        text("wheelHead", "shopLuckyWheelTitle", (700, 64), (-WIDTH / 2 + 560, 50), 44, GOLD, bold=True, align="MiddleLeft"),
        image("wheelTokenIcon", (56, 56), (-WIDTH / 2 + 260, -40), WHITE, None, ART + "token_luckywheel"),
        plain("wheelTokens", "0", (120, 56), (-WIDTH / 2 + 360, -40), 34, WHITE, align="MiddleLeft"),
        image("wheelPremiumIcon", (56, 56), (-WIDTH / 2 + 460, -40), WHITE, None, ART + "token_luckywheelpremium"),
        plain("wheelPremiumTokens", "0", (120, 56), (-WIDTH / 2 + 560, -40), 34, WHITE, align="MiddleLeft"),
        go,
        image("wheelSpins", (70, 70), (760, 30), RED, "badge_pill", ART + "badge_pill", children=[plain("wheelSpinsCount", "", (70, 70), (0, 0), 34)]),
        node("wheelTimeLeft", rect((360, 56), (600, -100)), [], [plain("wheelResetTime", "", (360, 56), (0, 0), 28, CREAM)], active=False)],
        fields={"luckyWheelPanel": ref("luckyWheelSection", RECT), "tokensCountLabel": ref("wheelTokens", TEXT), "premiumTokensCountLabel": ref("wheelPremiumTokens", TEXT)})
    # Whether a spin is there and how many, on the block and on its tab.
    n["components"].append({"type": "UI.Windows.LuckyWheelVideoAvailability", "fields": {
        "resetTimeLabel": ref("wheelResetTime", TEXT), "timeLeftPanel": ref("wheelTimeLeft"), "videoPanel": ref("wheelSpins"), "spinsLeft": ref("wheelSpinsCount", TEXT),
        "spinsLeftShopTabFrame": ref("tabLuckyWheelSpins"), "spinsLeftShopTabLabel": ref("tabLuckyWheelSpinsCount", TEXT),
        "videoButtonImage": [ref("wheelGo", IMAGE)], "buttonSprites": [{"$asset": ART + "button_green"}, {"$asset": ART + "button_blue"}]}})
    return n


def video_button(ident, code, pos):
    fields = {"currencyId": code, "videoIcon": ref(ident + "Video"), "countAmountLabel": ref(ident + "Amount", LABEL), "timeLeftLabel": ref(ident + "Time", LABEL),
              "timeLeftRect": ref(ident + "TimeBlock", RECT), "claimObject": ref(ident + "Claim"), "collectObject": ref(ident + "Collect"),
              "buttonGroup": ref(ident, "Runtime.UI.CanvasGroup"), "videoButtonGraphics": [ref(ident, IMAGE), ref(ident + "Picture", IMAGE)],
              "availableLabel": ref(ident + "Available", LABEL)}
    b = shop_button(ident, "UI.Windows.VideoForCurrencyButton", (340, 330), pos, fields, [
        image(ident + "Picture", (150, 150), (0, 50), WHITE, None, ART + ("hc_01" if code == "HC" else "sc_01")),
        text(ident + "Title", "shopFreeGems" if code == "HC" else "shopFreeCoins", (320, 50), (0, 145), 30, WHITE, bold=True),
        raw(ident + "Amount", "", (200, 50), (0, -40), 36, GOLD),
        node(ident + "Collect", rect((300, 70), (0, -110)), [], [
            image(ident + "CollectBg", (300, 70), (0, 0), WHITE, "button_blue", ART + "button_green"),
            image(ident + "Video", (56, 44), (-100, 0), WHITE, None, "Resources/UI/Shop/icon_video"),
            text(ident + "Claim", "claim", (200, 60), (-70, 0), 28, WHITE, bold=True, active=False),
            text(ident + "Available", "availableFormat", (200, 60), (40, 0), 28, WHITE, bold=True, params=["3", "3"])]),
        node(ident + "TimeBlock", rect((300, 70), (0, -110)), [], [
            image(ident + "TimeBg", (300, 70), (0, 0), GREY, "button_grey", ART + "button_blue"),
            raw(ident + "Time", "", (280, 60), (0, 0), 28)], active=False)], colour=NAVY, fallback=ART + "panel")
    b["components"].insert(1, {"type": "Runtime.UI.CanvasGroup", "fields": {"alpha": 1}})
    return b


def coin_pack(k, pos):
    ident = "coinPack%d" % k
    fields = {"itemPriceLabel": ref(ident + "Price", LABEL), "countLabel": ref(ident + "Count", LABEL)}
    return shop_button(ident, "UI.Windows.ShopItemForHard", (340, 330), pos, fields, [
        image(ident + "Picture", (170, 170), (0, 50), WHITE, None, ART + "sc_0%d" % (k * 2 + 2)),
        raw(ident + "Count", "", (300, 50), (0, 145), 36, GOLD),
        price_tag(ident, (0, -110), (260, 70), icon=ART + "inline_1")], colour=NAVY, fallback=ART + "panel")


def gem_pack(k, key, pos):
    ident = "gemPack%d" % k
    fields = {"StoreItemKey": key, "isInApp": True, "itemPriceLabel": ref(ident + "Price", LABEL), "itemNameLabel": ref(ident + "Name", LABEL),
              "itemCountLabel": ref(ident + "Count", LABEL), "pricePanel": ref(ident + "Tag", RECT)}
    return shop_button(ident, "UI.Windows.ShopItem", (320, 330), pos, fields, [
        image(ident + "Picture", (170, 170), (0, 50), WHITE, None, ART + "hc_0%d" % (k + 2)),
        raw(ident + "Count", "", (300, 50), (0, 145), 36, GOLD),
        text(ident + "Name", "", (300, 36), (0, -50), 24, CREAM),
        price_tag(ident, (0, -115), (280, 70))], colour=NAVY, fallback=ART + "panel")


def coins():
    packs = [coin_pack(k, (-WIDTH / 2 + 640 + k * 380, -30)) for k in range(3)]
    return block("softCurrencySection", SECTIONS["SoftCurrency"], "UI.Windows.ShopSoftCurrencySectionView", 440, [
        video_button("freeCoins", "SC", (-WIDTH / 2 + 220, -30)), *packs], title="shopCoins", fields={
        "softCurrencyButtons": [ref("coinPack%d" % k, "UI.Windows.ShopItemForHard") for k in range(3)]})


def gems():
    packs = [gem_pack(k, key, (-WIDTH / 2 + 560 + k * 330, -30)) for k, key in enumerate(GEM_PACKS)]
    return block("hardCurrencySection", SECTIONS["HardCurrency"], "UI.Windows.ShopHardCurrencySectionView", 440, [
        video_button("freeGems", "HC", (-WIDTH / 2 + 220, -30)), *packs], title="shopGems", fields={
        "hardCurrencyButtons": [ref("gemPack%d" % k, "UI.Windows.ShopItem") for k in range(4)]})


TABS = [("RemoveAds", "shopTabNoAds", "Menu/icon_close"), ("SpecialOffers", "shopTabOffers", "Menu/icon_star"), ("PremiumPass", "shopTabPass", "token_battlepass"), ("Components", "shopTabDeals", "Menu/icon_star"),
        ("Chests", "shopTabChests", "Menu/icon_bag"), ("LuckyWheel", "shopTabWheel", "token_luckywheel"), ("SoftCurrency", "shopTabCoins", "inline_0"), ("HardCurrency", "shopTabGems", "inline_1")]


def tabs():
    row = []
    for k, (section, key, icon) in enumerate(TABS):
        ident = "tab" + section
        kids = [text(ident + "Label", key, (190, 70), (20 if icon else 0, 0), 28, WHITE, bold=True)]
        if icon:
            kids.append(image(ident + "Icon", (44, 44), (-88, 0), WHITE, None, ART + icon))
        if section == "LuckyWheel":
            kids.append(image(ident + "Spins", (44, 44), (92, 30), RED, "badge_pill", ART + "badge_pill", children=[plain(ident + "SpinsCount", "", (44, 44), (0, 0), 24)],
                              active=False))
        row.append(node(ident, rect((215, 80), (0, 0)), [
            menu.image_fields(WHITE, None, ART + "tab_bg", raycast=True),
            {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [call("window", W, "FocusOnElement", ORDER.index(section))]}},
            {"type": "UI.Windows.ShopTab", "fields": {"shopWindowSection": SECTIONS[section]}},
            {"type": "Runtime.UI.LayoutElement", "fields": {"preferredWidth": 215, "preferredHeight": 80}}], kids))
    return node("tabs", {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [-80, 84], "anchoredPosition": [0, -255], "pivot": [0.5, 1]}, [
        {"type": "Runtime.UI.HorizontalLayoutGroup", "fields": {"spacing": 12, "childAlignment": "MiddleCenter", "childControlWidth": False, "childControlHeight": False,
                                                               "childForceExpandWidth": False, "childForceExpandHeight": False}},
        {"type": "UI.Windows.ShopTabController", "fields": {"shopTabs": [ref("tab" + s, "UI.Windows.ShopTab") for s, _, _ in TABS]}}], row)


def page():
    blocks = [remove_ads(), special_offers(), premium_pass(), deals(), chests(), lucky_wheel(), coins(), gems()]
    content = node("scrollContent", {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [WIDTH, 3000], "anchoredPosition": [0, 0]}, [
        {"type": "Runtime.UI.VerticalLayoutGroup", "fields": {"spacing": 24, "padding": {"left": 0, "right": 0, "top": 10, "bottom": 30}, "childAlignment": "UpperCenter",
                                                             "childControlWidth": False, "childControlHeight": False, "childForceExpandWidth": False, "childForceExpandHeight": False}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}], blocks)
    viewport = node("viewport", full(), [menu.image_fields("#FFFFFF01", raycast=True), {"type": "Runtime.UI.RectMask2D"}], [content])
    scroll = node("pageScroll", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-80, -530], "anchoredPosition": [0, -85]}, [
        {"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {"content": ref("scrollContent", RECT), "viewport": ref("viewport", RECT), "horizontal": False, "vertical": True,
                                                                  "movementType": "Elastic", "inertia": True}}], [viewport])
    title = text("title", "menuPageShop", (0, 80), (0, -160), 54, WHITE, bold=True)
    title["rect"] = {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 80], "anchoredPosition": [0, -160], "pivot": [0.5, 1]}
    content_area = node("content", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-80, -500], "anchoredPosition": [0, -40]})
    view = {"titleLabel": ref("title", LABEL), "backgroundImage": ref("window", IMAGE), "contentArea": ref("content", RECT),
            "sizeFitter": ref("scrollContent", "Runtime.UI.ContentSizeFitter"), "contentLayout": ref("scrollContent", "Runtime.UI.VerticalLayoutGroup"),
            "pageScroll": ref("pageScroll", "UI.Widgets.ScrollRectWithThreshold"), "shopTabController": ref("tabs", "UI.Windows.ShopTabController"),
            "removeAdsSection": ref("removeAdsSection", "UI.Windows.ShopRemoveAdsSectionView"), "specialOffersSection": ref("specialOffersSection", "UI.Windows.ShopSpecialOffersSectionView"),
            "hardCurrencySection": ref("hardCurrencySection", "UI.Windows.ShopHardCurrencySectionView"), "softCurrencySection": ref("softCurrencySection", "UI.Windows.ShopSoftCurrencySectionView"),
            "chestsSection": ref("chestsSection", "UI.Windows.ShopChestsSectionView"), "luckyWheelSection": ref("luckyWheelSection", "UI.Windows.ShopLuckyWheelSectionView"),
            "componentsSection": ref("componentsSection", "UI.Windows.ShopComponentsSectionView"), "premiumPassSection": ref("premiumPassSection", "UI.Windows.ShopPremiumPassSectionView")}
    menu.write("ShopWindow", {"kind": "template", "root": {"id": "window", "name": "ShopWindow", "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#2A2F4F", "raycastTarget": True}},
        {"type": W, "fields": {"key": "ShopWindow", "isFullScreenWindow": True, "showTransitionTime": 0.15, "view": view}}],
        "children": [title, content_area, scroll, tabs()]}})


if __name__ == "__main__":
    page()

#!/usr/bin/env python3
"""Writes the chest windows' templates (content/Resources/Windows/): the open chest window with its stage, lights,
card views, presenters and grid, the unlock chest popup with its contents panel, and that panel in the victory
chest's offer. The menu's frame pieces are
the settings windows' helpers (tools/settings/make_windows.py). The reference canvas is 1920 x 1080.

    python3 tools/chests/make_windows.py
"""
import json
import runpy
import types
import os

HERE = os.path.dirname(os.path.abspath(__file__))


def load(name, path):
    """Another tool's script as a module: its helpers, without running its main."""
    return types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", path), run_name=name))


menu = load("settings_windows", "settings/make_windows.py")
node, image, text, button, call, ref, rect, full = menu.node, menu.image, menu.text, menu.button, menu.call, menu.ref, menu.rect, menu.full
NAVY, BLUE, GREEN, CREAM, GOLD, RED, GREY, WHITE = menu.NAVY, menu.BLUE, menu.GREEN, menu.CREAM, menu.GOLD, menu.RED, menu.GREY, menu.WHITE
LABEL, IMAGE, TEXT, BUTTON = menu.LABEL, menu.IMAGE, menu.TEXT, menu.BUTTON
GROUP, SLIDER, RECT = "Runtime.UI.CanvasGroup", "Runtime.UI.Slider", "Runtime.Scenes.RectTransform"
CONTROLS, WINDOWS = "Chests.UI.Controls.", "Chests.UI.Windows."
CHESTS, RESULTS, ART, COMPONENTS = "Resources/UI/Chests/", "Resources/UI/Results/", "Resources/UI/Art/", "Resources/UI/Components/"
RARITIES = [("common", "#BFC4CF"), ("rare", "#2E6FD8"), ("epic", "#9A34AE"), ("legendary", "#F5C242")]
RARITY_COLOURS = [[0.75, 0.77, 0.81, 1], [0.18, 0.44, 0.85, 1], [0.6, 0.2, 0.68, 1], [0.96, 0.76, 0.26, 1]]
STAGE_LAYER = 13


def asset(path):
    return {"$asset": path}


def label(ident, size, pos, font=30, colour=WHITE, bold=True, active=True):
    """A plain text the code writes (counts, balances)."""
    return text(ident, "", size, pos, font, colour, bold=bold, raw=True, active=active)


def group(ident, r, children, alpha=1):
    return node(ident, r, [{"type": GROUP, "fields": {"alpha": alpha, "interactable": False, "blocksRaycasts": False}}], children)


def rarity_data():
    return [{"rarityName": name, "rayColor": colour, "frameSprite": asset(CHESTS + "card_" + name)} for name, colour in RARITIES]


def card(ident, size=(300, 416), pos=(0, 0), active=True):
    """A reward card: the eight display variants over one frame, the first that accepts the reward shows."""
    w, h = size
    i = lambda name: ident + name

    def rays(name):
        return image(i(name), (w * 1.8, w * 1.8), (0, 20), WHITE, None, CHESTS + "rays", active=False)

    def count(name):
        return label(i(name), (w, 60), (0, -h / 2 + 46), 40)

    def title(name):
        return text(i(name), "", (w - 20, 50), (0, h / 2 - 44), 28, WHITE, bold=True)

    def icon(name, sprite=None):
        return image(i(name), (w * 0.62, w * 0.62), (0, 10), WHITE, None, sprite)

    def frame(name, rarity):
        return image(i(name), size, (0, 0), WHITE, None, CHESTS + "card_" + rarity)

    variants = []

    def variant(name, kind, children, fields):
        variants.append(ref(i(name), CONTROLS + kind))
        return node(i(name), full(), [{"type": CONTROLS + kind, "fields": fields}], children, active=False)

    children = [
        variant("Common", "CommonComponentRewardCardView", [frame("CommonFrame", "common"), icon("CommonIcon"), title("CommonName"), count("CommonCount")],
                {"countLabel": ref(i("CommonCount"), TEXT), "componentImage": ref(i("CommonIcon"), IMAGE), "cardNameLabel": ref(i("CommonName"), LABEL)}),
        variant("Component", "ComponentRewardCardView", [rays("ComponentRays"), frame("ComponentFrame", "rare"), icon("ComponentIcon"), title("ComponentName"), count("ComponentCount")],
                {"countLabel": ref(i("ComponentCount"), TEXT), "componentImage": ref(i("ComponentIcon"), IMAGE), "cardNameLabel": ref(i("ComponentName"), LABEL),
                 "raysImage": ref(i("ComponentRays"), IMAGE), "rarityFrame": ref(i("ComponentFrame"), IMAGE), "rarityDisplayData": rarity_data()}),
        variant("Legendary", "LegendaryComponentRewardCardView", [rays("LegendaryRays"), frame("LegendaryFrame", "legendary"), icon("LegendaryIcon"), title("LegendaryName"), count("LegendaryCount")],
                {"countLabel": ref(i("LegendaryCount"), TEXT), "componentImage": ref(i("LegendaryIcon"), IMAGE), "cardNameLabel": ref(i("LegendaryName"), LABEL),
                 "raysImage": ref(i("LegendaryRays"), IMAGE)}),
        variant("Currency", "CurrencyRewardCardView", [frame("CurrencyFrame", "common"), icon("CurrencyIcon", RESULTS + "icon_coin"), title("CurrencyName"), count("CurrencyCount")],
                {"currencyIcon": ref(i("CurrencyIcon"), IMAGE), "softCurrencySprite": asset(ART + "coins"), "hardCurrencySprite": asset(ART + "hc_01"),
                 "cardNameLabel": ref(i("CurrencyName"), LABEL), "countLabel": ref(i("CurrencyCount"), TEXT)}),
        variant("ExtraGold", "ExtraCurrencyRewardCardView", [image(i("ExtraGoldBack"), size, (0, 0), WHITE, None, CHESTS + "back_extra_gold"),
                                                             icon("ExtraGoldIcon", ART + "coins"), title("ExtraGoldName"), count("ExtraGoldCount"),
                                                             button(i("ExtraGoldAd"), (w - 60, 70), (0, -h / 2 - 50), [], "button_green", ART + "button_green", key="watchVideo", font=26)],
                {"currencyIcon": ref(i("ExtraGoldIcon"), IMAGE), "softCurrencySprite": asset(ART + "coins"), "hardCurrencySprite": asset(ART + "hc_01"),
                 "cardNameLabel": ref(i("ExtraGoldName"), LABEL), "countLabel": ref(i("ExtraGoldCount"), TEXT), "adButtonParent": ref(i("ExtraGoldAd"), BUTTON)}),
        variant("Mystery", "MysteryRewardCardView", [rays("MysteryRays"), image(i("MysteryBack"), size, (0, 0), WHITE, None, CHESTS + "back_mystery"),
                                                     button(i("MysteryAd"), (w - 60, 70), (0, -h / 2 - 50), [], "button_green", ART + "button_green", key="watchVideo", font=26)],
                {"adButtonParent": ref(i("MysteryAd"), BUTTON), "raysImage": ref(i("MysteryRays"), IMAGE)}),
        variant("Token", "TokenRewardCardView", [frame("TokenFrame", "epic"), icon("TokenIcon", RESULTS + "icon_token"), title("TokenName"), count("TokenCount")],
                {"tokenIcon": ref(i("TokenIcon"), IMAGE), "cardNameLabel": ref(i("TokenName"), LABEL), "countLabel": ref(i("TokenCount"), TEXT),
                 "battlePassTokenSprite": asset(RESULTS + "icon_token"), "dailyMissionTokenSprite": asset(RESULTS + "icon_token"),
                 "luckyWheelTokenSprite": asset(RESULTS + "icon_token"), "luckyWheelPremiumTokenSprite": asset(RESULTS + "icon_token")}),
        variant("Vanity", "VanityRewardCardView", [rays("VanityRays"), frame("VanityFrame", "common"), icon("VanityIcon"), title("VanityName"), count("VanityCount")],
                {"countLabel": ref(i("VanityCount"), TEXT), "vanityImage": ref(i("VanityIcon"), IMAGE), "vanityNameLabel": ref(i("VanityName"), LABEL),
                 "raysImage": ref(i("VanityRays"), IMAGE), "rarityFrame": ref(i("VanityFrame"), IMAGE), "rarityDisplayData": rarity_data()}),
    ]
    return node(ident, rect(size, pos), [
        {"type": GROUP, "fields": {"alpha": 1, "interactable": True, "blocksRaycasts": True}},
        {"type": CONTROLS + "RewardCard", "fields": {"displayTypes": variants, "FadeGroup": ref(ident, GROUP), "CardRect": ref(ident, RECT)}}], children, active)


def reward_view(ident, kind, extra_fields=None, description=(), legendary=True):
    """A large reward: the card on its panel, a title and the description group under it."""
    i = lambda name: ident + name
    fields = {"showcaseCard": ref(i("Card"), CONTROLS + "RewardCard"), "rewardPanel": ref(i("Panel")), "rewardDescriptionGroup": ref(i("Description"), GROUP),
              "enableLegendaryAnimation": legendary, "cardNameLabel": ref(i("Title"), LABEL)}
    fields.update(extra_fields or {})
    panel = node(i("Panel"), rect((300, 416), (0, 90)), [], [card(i("Card"))])
    desc = group(i("Description"), rect((900, 260), (0, -300)), [text(i("Title"), "", (800, 60), (0, 90), 44, WHITE, bold=True)] + list(description), alpha=0)
    return node(ident, full(), [{"type": CONTROLS + kind, "fields": fields}], [panel, desc], active=False)


def component_view(ident, kind):
    i = lambda name: ident + name
    bar = node(i("Progress"), rect((520, 44), (0, 10)), [{"type": SLIDER, "fields": {"minValue": 0, "maxValue": 1, "value": 0, "interactable": False,
                                                                                         "fillRect": ref(i("Fill"), RECT)}}], [
        image(i("Back"), (520, 44), (0, 0), NAVY + "CC"),
        dict(image(i("Fill"), (0, 0), (0, 0), WHITE, None, COMPONENTS + "progress_fill"),
             rect={"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}),
        dict(label(i("Next"), (520, 44), (0, 0), 30), rect=full())])
    arrow = dict(image(i("Arrow"), (44, 44), (-290, 10), WHITE, None, COMPONENTS + "arrow_up_off"), components=[
        {"type": IMAGE, "fields": {"color": WHITE, "raycastTarget": False, "sprite": asset(COMPONENTS + "arrow_up_off")}},
        {"type": "UI.Widgets.ArrowUpAnimation", "fields": {"arrowUpTransfrom": ref(i("Arrow"), "Runtime.Scenes.Transform"), "jumpingForce": 6}}])
    description = [
        text(i("Type"), "", (600, 44), (0, 40), 30, CREAM),
        text(i("Level"), "levelFormat", (200, 44), (-360, 10), 30, GOLD, bold=True, params=["1"]),
        bar, arrow,
        text(i("Upgrade"), "upgradeAvailable", (400, 40), (0, -40), 28, GREEN, bold=True, active=False),
        image(i("Blink"), (540, 60), (0, 10), "#FFFFFF40", active=False),
        text(i("Extra"), "cardsToCoins", (700, 40), (0, -90), 28, GOLD, params=["0"], active=False),
    ]
    fields = {"componentTypeNameLabel": ref(i("Type"), LABEL), "progressSlider": ref(i("Progress"), SLIDER), "componentLevelLabel": ref(i("Level"), LABEL),
              "nextLevelLabel": ref(i("Next"), TEXT), "upgradeAvailableLabel": ref(i("Upgrade")), "upgradeReadyBlinkImage": ref(i("Blink"), IMAGE),
              "arrowUpImage": ref(i("Arrow"), "UI.Widgets.ArrowUpAnimation"), "arrowUpImg": ref(i("Arrow"), IMAGE),
              "arrowUpSprites": [asset(COMPONENTS + "arrow_up_on"), asset(COMPONENTS + "arrow_up_off")], "progressFillImage": ref(i("Fill"), IMAGE),
              "progressFillSprites": [asset(COMPONENTS + "progress_fill"), asset(COMPONENTS + "progress_fill_full")],
              "extraSoftCurrencyLabel": ref(i("Extra"), LABEL), "rarityLabelColor": RARITY_COLOURS}
    return reward_view(ident, kind, fields, description)


def currency_view(ident, kind, extra=False):
    i = lambda name: ident + name
    description = [image(i("Bounce"), (420, 70), (0, 10), NAVY + "CC", children=[label(i("Count"), (400, 70), (0, 0), 44, GOLD)])]
    fields = {"animationTransform": ref(i("Bounce"), "Runtime.Scenes.Transform"), "currencyCountLabel": ref(i("Count"), TEXT), "basePosition": [0, 10, 0]}
    if extra:
        description += [text(i("Your"), "yourCoins", (500, 44), (0, 70), 30, CREAM), image(i("YourIcon"), (60, 60), (-240, 10), WHITE, None, ART + "coins")]
        fields.update({"yourCurrencyLabel": ref(i("Your"), LABEL), "yourCurrencyIcon": ref(i("YourIcon"), IMAGE)})
    return reward_view(ident, kind, fields, description, legendary=False)


def vanity_view(ident, kind):
    i = lambda name: ident + name
    return reward_view(ident, kind, {"vanityTypeNameLabel": ref(i("Type"), LABEL), "rarityLabelColor": RARITY_COLOURS},
                       [text(i("Type"), "", (600, 44), (0, 40), 30, CREAM)])


def multi_presenter(ident, kind, chest=False):
    i = lambda name: ident + name
    # Three cards a row fill it in two rows; five a row in up to three.
    grid_area = node(i("GridArea"), rect((900, 800), (-450, 420), pivot=(0, 1)), [], [])
    bonus = node(i("Bonus"), rect((300, 416), (700, 40)), [], [
        image(i("BonusRays"), (520, 520), (0, 0), "#FFD27F", None, CHESTS + "rays"),
        card(i("BonusCard")),
        text(i("BonusLabel"), "bonusCard", (300, 50), (0, 250), 32, GOLD, bold=True)], active=False)
    grid = node(i("Grid"), full(), [{"type": GROUP, "fields": {"alpha": 0, "interactable": True, "blocksRaycasts": True}},
                                    {"type": CONTROLS + "CardGridView", "fields": {
                                        "parentRect": ref(i("GridArea"), RECT), "canvasGroup": ref(i("Grid"), GROUP), "bonusLabel": ref(i("BonusLabel")),
                                        "bonusCardParentObject": ref(i("Bonus")), "bonusRewardCard": ref(i("BonusCard"), CONTROLS + "RewardCard"),
                                        "bonusCardRays": ref(i("BonusRays"), IMAGE), "cardTemplate": ref(i("GridCard"), CONTROLS + "RewardCard"),
                                        "cardParent": ref(i("GridArea"), "Runtime.Scenes.Transform"), "spacing": [24, 24]}}],
                [grid_area, bonus, card(i("GridCard"), active=False)], active=False)
    left = image(i("Left"), (150, 150), (760, -330), NAVY + "DD", children=[label(i("LeftCount"), (150, 150), (0, 0), 64, WHITE)], active=False)
    fields = {"cardGridView": ref(i("Grid"), CONTROLS + "CardGridView"), "rewardsLeftObject": ref(i("Left")), "rewardsLeftLabel": ref(i("LeftCount"), TEXT)}
    children = [grid, left]
    if chest:
        children.append(text(i("Tap"), "tapToOpen", (900, 80), (0, -380), 54, WHITE, bold=True, active=False))
        fields["tapToOpenObject"] = ref(i("Tap"))
    return node(ident, full(), [{"type": CONTROLS + kind, "fields": fields}], children, active=False)


def stage():
    """The 3D stage, detached from the window at start: the camera's place, the chests' parent and the background."""
    background = {"id": "stageBackground", "name": "Background", "layer": STAGE_LAYER, "transform": {"position": [0, 1.2, 6], "scale": [4, 2.4, 1]},
                  "components": [{"type": "Runtime.Rendering.SpriteRenderer", "fields": {"sprite": asset(CHESTS + "stage_background"), "sortingOrder": -20}}], "active": False}
    return {"id": "stage", "name": "ChestStage", "layer": STAGE_LAYER, "transform": {"position": [0, -200, 0]}, "components": [
        {"type": CONTROLS + "ChestRenderer", "fields": {"cameraTransform": ref("stageCamera", "Runtime.Scenes.Transform"), "cameraFov": 35,
                                                         "chestParent": ref("stageChests", "Runtime.Scenes.Transform"), "background": ref("stageBackground", "Runtime.Rendering.SpriteRenderer")}}],
            "children": [{"id": "stageCamera", "name": "CameraPoint", "layer": STAGE_LAYER, "transform": {"position": [0, 1.6, -5.2], "rotation": [10, 0, 0]}},
                         {"id": "stageChests", "name": "Chests", "layer": STAGE_LAYER, "transform": {"position": [0, 0, 0], "rotation": [0, 180, 0]}},
                         {"id": "stageLight", "name": "Light", "layer": STAGE_LAYER, "transform": {"position": [1.5, 4, -3], "rotation": [45, -25, 0]},
                          "components": [{"type": "Runtime.Rendering.Light", "fields": {"intensity": 1.2}}]},
                         background]}


# Drawn on the canvas about the card; a rarity's burst grows with its rarity (a legendary card has the focus and the explosion).
RARITY_BURSTS = {"common": 14, "rare": 24, "epic": 40}


def particles():
    def system(name, fields):
        pid = "particles" + name
        return {"id": pid, "name": name, "layer": 5, "rect": rect((10, 10), (0, 0)),
                "components": [{"type": "Runtime.Rendering.ParticleSystem", "fields": fields},
                               {"type": "Runtime.UI.UIParticle", "fields": {"particleSystem": ref(pid, "Runtime.Rendering.ParticleSystem"),
                                                                           "texture": asset("Resources/UI/Hud/glow_dot"), "scale": [100, 100, 1], "raycastTarget": False}}]}

    def burst(colour, count, speed):
        return {"duration": 1, "maxParticles": count, "startLifetime": [0.9, 1.5], "startSpeed": speed, "startSize": [0.18, 0.4],
                "shape": "Sphere", "shapeRadius": 0.3, "bursts": [{"time": 0, "count": count}],
                "colorOverLifetimeStart": colour + "F0", "colorOverLifetimeEnd": colour + "00"}
    gold = dict(RARITIES)["legendary"]
    # Gathers into the legendary card while it spins (2.75 s), then bursts out of it as it turns face up.
    focus = {"duration": 2.75, "maxParticles": 160, "rateOverTime": 50, "startLifetime": [0.7, 1.0], "startSpeed": [-1.4, -1.0],
             "startSize": [0.1, 0.22], "shape": "Sphere", "shapeRadius": 1.8, "colorOverLifetimeStart": gold + "00", "colorOverLifetimeEnd": gold + "F0"}
    explosive = burst(gold, 120, [3.5, 7])
    explosive.update({"startLifetime": [0.6, 1.2], "startSize": [0.15, 0.35], "gravityModifier": 0.4})
    rarity = [system(name.capitalize() + "Particles", burst(colour, RARITY_BURSTS[name], [1.5, 3.5 + i])) for i, (name, colour) in enumerate(RARITIES) if name in RARITY_BURSTS]
    return node("particles", full(), [{"type": CONTROLS + "OpenChestWindowParticlesController"}],
                [system("FocusParticles", focus), system("ExplosiveParticles", explosive)] + rarity)


def open_chest_window():
    w = WINDOWS + "OpenChestWindow"
    views = [component_view("viewNew", "NewComponentView"), component_view("viewOwned", "OwnedComponentView"), component_view("viewMystery", "MysteryRewardView"),
             vanity_view("viewNewVanity", "NewVanityView"), vanity_view("viewRepeatedVanity", "RepeatedVanityView"),
             currency_view("viewSC", "SoftCurrencyView"), currency_view("viewHC", "HardCurrencyView"), currency_view("viewExtra", "ExtraCurrencyView", extra=True),
             currency_view("viewBattlePass", "BattlePassTokenView"), currency_view("viewDailyMission", "DailyMissionTokenView"), currency_view("viewLuckyWheel", "LuckyWheelTokenView")]
    presenters = [node("presenterSingle", full(), [{"type": CONTROLS + "OpenChestWindowPresenterSingle"}], [], active=False),
                  multi_presenter("presenterSimple", "OpenChestWindowRewardsPresenterSimple"),
                  multi_presenter("presenterChest", "OpenChestWindowRewardsPresenterChest", chest=True)]
    kinds = {"viewNew": "NewComponentView", "viewOwned": "OwnedComponentView", "viewMystery": "MysteryRewardView", "viewNewVanity": "NewVanityView",
             "viewRepeatedVanity": "RepeatedVanityView", "viewSC": "SoftCurrencyView", "viewHC": "HardCurrencyView", "viewExtra": "ExtraCurrencyView",
             "viewBattlePass": "BattlePassTokenView", "viewDailyMission": "DailyMissionTokenView", "viewLuckyWheel": "LuckyWheelTokenView"}
    templates = node("templates", full(), [], views + presenters, active=False)
    spawned = node("spawned", full(), [], [])
    factory = node("factory", full(), [{"type": CONTROLS + "ViewFactory", "fields": {
        "views": [ref(v["id"], CONTROLS + kinds[v["id"]]) for v in views],
        "rewardPresenters": [ref(p["id"], CONTROLS + p["components"][0]["type"].split(".")[-1]) for p in presenters],
        "parent": ref("spawned", "Runtime.Scenes.Transform")}}], [templates, spawned])
    light_images = [image("light" + str(k), (1400, 1400), (0, 140), WHITE, None, CHESTS + "rays") for k in range(5)]
    classic = node("classicLights", full(), [], light_images, active=False)
    legendary = image("legendaryLights", (1600, 1600), (0, 140), "#FFD86A", None, CHESTS + "rays", active=False)
    top = image("topGradient", (1920, 420), (0, 330), WHITE, None, CHESTS + "top_gradient", active=False)
    tap = node("tap", full(), [{"type": IMAGE, "fields": {"color": "#00000000", "raycastTarget": True}}, {"type": BUTTON, "fields": {}}])
    loading = image("loading", (120, 120), (0, 0), WHITE, None, RESULTS + "spinner", active=False)
    badge = image("bonusCards", (220, 80), (330, 330), GREEN, None, ART + "badge_pill", active=False, children=[label("bonusCardsText", (200, 70), (0, 0), 40)])
    skip = button("skip", (240, 90), (-820, -440), [], "button_blue", ART + "button_blue", key="skip", active=False)
    fade = node("fade", full(), [{"type": IMAGE, "fields": {"color": "#FFFFFF00", "raycastTarget": False}}, {"type": "Veltrane.Effects.Effect"}])
    view = {"viewFactory": ref("factory", CONTROLS + "ViewFactory"), "particlesController": ref("particles", CONTROLS + "OpenChestWindowParticlesController"),
            "chestRenderer": ref("stage", CONTROLS + "ChestRenderer"), "lights": [ref("light" + str(k), IMAGE) for k in range(5)],
            "fadeEffect": ref("fade", "Veltrane.Effects.Effect"), "legendaryLights": ref("legendaryLights"), "classicLights": ref("classicLights"),
            "topGradientLight": ref("topGradient"), "bonusCardsPanel": ref("bonusCards"), "bonusCardsLabel": ref("bonusCardsText", TEXT),
            "skipRewardsButton": ref("skip", BUTTON), "loadingPanel": ref("loading"), "colliderButton": ref("tap")}
    menu.write("OpenChestWindow", {"kind": "template", "root": {"id": "window", "name": "OpenChestWindow", "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#00000000", "raycastTarget": False}},
        {"type": w, "fields": {"key": "OpenChestWindow", "isFullScreenWindow": True, "showTransitionTime": 0.15, "view": view}}],
        "children": [top, classic, legendary, fade, tap, factory, particles(), badge, loading, skip, stage()]}})


def chest_info(ident, pos):
    i = lambda name: ident + name

    def line(name, key, y, active=True):
        return text(i(name), key, (560, 48), (0, y), 32, WHITE, bold=True, active=active)

    def guaranteed(name, key, colour, y):
        return node(i(name + "Panel"), rect((560, 48), (0, y)), [], [
            text(i(name + "Key"), key, (420, 48), (-70, 0), 30, colour, bold=True, align="MiddleLeft"),
            dict(label(i(name + "Count"), (120, 48), (220, 0), 32, colour), components=[
                {"type": TEXT, "fields": {"text": "", "fontSize": 32, "alignment": "MiddleRight", "color": colour, "fontStyle": "Bold", "raycastTarget": False}},
                {"type": LABEL}])], active=False)

    coins = dict(label(i("Coins"), (400, 48), (40, 150), 34, GOLD), components=[
        {"type": TEXT, "fields": {"text": "", "fontSize": 34, "alignment": "MiddleLeft", "color": GOLD, "fontStyle": "Bold", "raycastTarget": False}}, {"type": LABEL}])
    cards = dict(label(i("Cards"), (400, 48), (40, 96), 34, WHITE), components=[
        {"type": TEXT, "fields": {"text": "", "fontSize": 34, "alignment": "MiddleLeft", "color": WHITE, "fontStyle": "Bold", "raycastTarget": False}}, {"type": LABEL}])
    extra = dict(label(i("ExtraText"), (560, 40), (0, 0), 26, CREAM), components=[
        {"type": TEXT, "fields": {"text": "", "fontSize": 26, "alignment": "MiddleCenter", "color": CREAM, "raycastTarget": False}}, {"type": LABEL}])
    fields = {"softCurrencyLabel": ref(i("Coins"), LABEL), "cardsLabel": ref(i("Cards"), LABEL), "containsAtLeastPanel": ref(i("AtLeast")),
              "rareCardsPanel": ref(i("RarePanel")), "rareCardsLabel": ref(i("RareCount"), LABEL), "epicCardsPanel": ref(i("EpicPanel")),
              "epicCardsLabel": ref(i("EpicCount"), LABEL), "legendaryCardsPanel": ref(i("LegendaryPanel")), "legendaryCardsLabel": ref(i("LegendaryCount"), LABEL),
              "onlyCommonsLabel": ref(i("OnlyCommons")), "additionalTextPanel": ref(i("Extra")), "additionalTextLabel": ref(i("ExtraText"), LABEL)}
    return node(ident, rect((600, 420), pos), [{"type": IMAGE, "fields": {"color": NAVY + "E6", "raycastTarget": False}}, {"type": WINDOWS + "ChestInfo", "fields": fields}], [
        image(i("CoinIcon"), (48, 48), (-240, 150), WHITE, None, RESULTS + "icon_coin"), coins,
        image(i("CardIcon"), (40, 54), (-240, 96), WHITE, None, CHESTS + "card_common"), cards,
        line("AtLeast", "containsAtLeast", 40, active=False),
        guaranteed("Rare", "rareCard", "#6EA8FF", -10), guaranteed("Epic", "epicCard", "#D07CE6", -60), guaranteed("Legendary", "legendaryCard", GOLD, -110),
        line("OnlyCommons", "onlyCommonCards", -10, active=False),
        node(i("Extra"), rect((560, 40), (0, -170)), [], [extra], active=False)])


def unlock_chest_window():
    w = WINDOWS + "UnlockChestWindow"
    view = {"chestImage": ref("chest", IMAGE), "arenaNumberLabel": ref("arena", LABEL), "chestNameLabel": ref("name", LABEL), "buyPanel": ref("buy"),
            "buyPriceLabel": ref("price", TEXT), "chestInfo": ref("info", WINDOWS + "ChestInfo"), "chestParticles": ref("particles", "Runtime.Rendering.ParticleSystem"),
            "buyButton": ref("buyButton", BUTTON), "closeButton": ref("close", BUTTON)}
    price = label("price", (160, 70), (30, 0), 40)
    buy_button = dict(button("buyButton", (360, 100), (0, 0), [], "button_green", ART + "button_green"),
                      children=[image("gem", (64, 64), (-90, 0), WHITE, None, ART + "hc_01"), price])
    buy = node("buy", rect((420, 110), (330, -330)), [], [buy_button])
    panel = image("panel", (1300, 860), (0, 0), NAVY + "F4", children=[
        text("name", "", (900, 90), (0, 340), 60, WHITE, bold=True),
        text("arena", "arenaFormat", (600, 60), (0, 270), 36, CREAM, params=["1"]),
        {"id": "particles", "name": "Particles", "layer": 5, "rect": rect((10, 10), (-300, -20)), "components": [{"type": "Runtime.Rendering.ParticleSystem"}]},
        image("chest", (420, 420), (-300, -20), WHITE, None, RESULTS + "chest_victory"),
        chest_info("info", (300, 0)),
        buy,
        button("close", (96, 96), (610, 390), [], "button_round", None, RED, icon="icon_close")], raycast=True)
    menu.write("UnlockChestWindow", {"kind": "template", "root": {"id": "window", "name": "UnlockChestWindow", "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#0B1020C8"}},
        {"type": w, "fields": {"key": "UnlockChestWindow", "showTransitionTime": 0.2, "view": view}}], "children": [panel]}})


def victory_chest_info():
    """The victory chest's offer gains the contents panel beside its chest (its panel widened for it)."""
    path = os.path.join(menu.WINDOWS, "VictoryChestWindow.json")
    with open(path) as f:
        data = json.load(f)
    panel = data["root"]["children"][0]
    panel["rect"]["sizeDelta"] = [1400, 820]
    places = {"particles": [-300, 40], "chest": [-300, 40], "close": [650, 360]}
    panel["children"] = [c for c in panel["children"] if c.get("id") != "info"]
    for child in panel["children"]:
        if child.get("id") in places:
            child["rect"]["anchoredPosition"] = places[child["id"]]
    panel["children"].append(chest_info("info", (330, 40)))
    data["root"]["components"][1]["fields"]["view"]["chestInfo"] = ref("info", WINDOWS + "ChestInfo")
    menu.write("VictoryChestWindow", data)


if __name__ == "__main__":
    open_chest_window()
    unlock_chest_window()
    victory_chest_info()

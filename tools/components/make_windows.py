#!/usr/bin/env python3
"""Writes the equipment screens' templates (content/Resources/Windows/): the inventory page, the choose-component
and component info windows, and the two out-of-currency popups. The component card is the skillshot windows' one
(tools/skillshot/make_windows.py) with the new-item badge; the menu's frame pieces are the settings windows' helpers
(tools/settings/make_windows.py). The reference canvas is 1920 x 1080; the bars take 150 at the top and 170 below.

    python3 tools/components/make_windows.py
"""
import os
import runpy
import types

HERE = os.path.dirname(os.path.abspath(__file__))


def load(name, path):
    """Another tool's script as a module: its helpers, without running its main."""
    return types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", path), run_name=name))


skill = load("skillshot_windows", "skillshot/make_windows.py")
menu = load("settings_windows", "settings/make_windows.py")
node, image, text, button, call, ref, rect, full = menu.node, menu.image, menu.text, menu.button, menu.call, menu.ref, menu.rect, menu.full
image_fields = menu.image_fields
NAVY, BLUE, GREEN, CREAM, GOLD, RED, GREY, WHITE = menu.NAVY, menu.BLUE, menu.GREEN, menu.CREAM, menu.GOLD, menu.RED, menu.GREY, menu.WHITE
LABEL, IMAGE, TEXT, BUTTON = menu.LABEL, menu.IMAGE, menu.TEXT, menu.BUTTON
TRANSFORM, RECT = "Runtime.Scenes.Transform", "Runtime.Scenes.RectTransform"
COMPONENTS = "Resources/UI/Components/"
STATS = skill.STATS
SLOTS = ["bat", "wrap", "bag", "default_ball"]
CARD = "Inventory.UI.Controls.ComponentButton"
NOTIFICATOR = "UI.Widgets.NotificatorView"


def badge(ident, pos, notificators, colour=RED, visible_group=False):
    """A round count badge over a card: the frame shows while its sources count above 0."""
    frame = image(ident + "Frame", (0, 0), (0, 0), colour, None, "Resources/UI/Art/badge_pill",
                  children=[text(ident + "Count", "", (56, 56), (0, 0), 30, WHITE, bold=True, raw=True)])
    frame["rect"] = full()
    frame["children"][0]["rect"] = full()
    frame["children"][0]["components"].append({"type": LABEL})
    fields = {"frame": ref(ident + "Frame"), "countLabel": ref(ident + "Count", LABEL), "notificators": notificators}
    components = [{"type": NOTIFICATOR, "fields": fields}]
    if visible_group:
        components.insert(0, {"type": "Runtime.UI.CanvasGroup", "fields": {"alpha": 0, "interactable": False, "blocksRaycasts": False}})
        fields["canvasGroup"] = ref(ident, "Runtime.UI.CanvasGroup")
    return node(ident, rect((56, 56), pos), components, [frame])


def card(ident, pos, on_click=None, info_window=False):
    """The skillshot windows' card with a new-item badge counting through its own counter."""
    c = skill.card(ident, pos)
    button_fields = c["components"][1]["fields"]
    button_fields.update({"newNotificatorView": ref(ident + "New", NOTIFICATOR), "newNotificator": ref(ident, "UI.Windows.NewComponentCountNotificator"),
                          "showComponentInfoWindow": info_window})
    if on_click:
        button_fields["onClick"] = [on_click]
    c["components"].append({"type": "UI.Windows.NewComponentCountNotificator"})
    c["children"].append(badge(ident + "New", (100, 140), [ref(ident, "UI.Windows.NewComponentCountNotificator")], visible_group=True))
    # Names of two words fit on one line.
    name = next(child for child in c["children"] if child.get("id") == ident + "Name")
    name["rect"]["sizeDelta"] = [220, 40]
    name["components"][0]["fields"]["fontSize"] = 22
    return c


def bar(ident, kind, statistic, size, pos, maximum):
    """One statistic: icon, name, value, the current bar over the next level's over the maximum's, and the gain text."""
    width = size[0] - 360

    def layer(name, colour, value=0):
        fill = image(ident + name + "Fill", (0, 0), (0, 0), colour)
        fill["rect"] = {"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}
        return node(ident + name, full(), [{"type": "Runtime.UI.Slider", "fields": {
            "minValue": 0, "maxValue": maximum, "value": value, "interactable": False, "fillRect": ref(ident + name + "Fill", RECT)}}], [fill])

    track = image(ident + "Track", (width, 26), (40, 0), NAVY + "66", children=[layer("Max", CREAM + "55"), layer("Next", GREEN), layer("Current", GOLD)])
    fields = {"nextLevelValueLabel": ref(ident + "Gain", LABEL), "valueLabel": ref(ident + "Value", LABEL), "nameLabel": ref(ident + "Name", LABEL),
              "iconImage": ref(ident + "Icon", IMAGE), "slider": ref(ident + "Current", "Runtime.UI.Slider"), "nextLevelSlider": ref(ident + "Next", "Runtime.UI.Slider"),
              "maxSlider": ref(ident + "Max", "Runtime.UI.Slider"), "backgroundSliderImage": ref(ident + "Track", IMAGE),
              "maxValueSliderImage": ref(ident + "MaxFill", IMAGE), "statisticType": statistic}
    name = text(ident + "Name", "", (170, 44), (-size[0] / 2 + 150, 0), 28, WHITE, bold=True, align="MiddleLeft")
    value = text(ident + "Value", "", (80, 44), (size[0] / 2 - 120, 0), 30, WHITE, bold=True, raw=True, align="MiddleRight")
    value["components"].append({"type": LABEL})
    gain = text(ident + "Gain", "", (80, 40), (size[0] / 2 - 40, 0), 26, GREEN, bold=True, raw=True, active=False)
    gain["components"].append({"type": LABEL})
    return node(ident, rect(size, pos), [{"type": kind, "fields": fields}], [
        image(ident + "Icon", (44, 44), (-size[0] / 2 + 30, 0), sprite_name=None, fallback=COMPONENTS + "icon_" + statistic), name, track, value, gain])


def statistics_view(ident, size, pos, maximum, total_key=None):
    """The six bars in a column that closes up over the hidden ones, under the total power when a key for it is given."""
    rows = [bar(ident + s, "UI.Windows.StatisticSliderView", s, (size[0], 60), (0, 0), maximum) for s in STATS]
    for row in rows:
        row["components"].append({"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": 60, "preferredWidth": size[0]}})
    children = rows
    fields = {"statisticSliderViews": [ref(ident + s, "UI.Windows.StatisticSliderView") for s in STATS], "normalTextColor": WHITE, "maxTextColor": menu.GOLD}
    if total_key:
        total = text(ident + "Total", total_key, (size[0], 56), (0, 0), 34, GOLD, bold=True, params=["0"])
        total["components"].append({"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": 56, "preferredWidth": size[0]}})
        children = [total] + rows
        fields["totalPowerLabel"] = ref(ident + "Total", TEXT)
    column = {"type": "Runtime.UI.VerticalLayoutGroup", "fields": {"spacing": 6, "childAlignment": "UpperCenter", "childControlWidth": True, "childControlHeight": True,
                                                                   "childForceExpandWidth": True, "childForceExpandHeight": False}}
    return node(ident, rect(size, pos), [{"type": "UI.Windows.StatisticsView", "fields": fields}, column], children)


def write(name, data):
    menu.write(name, data)


V = "UI.Vanities."
# The dressing frame's categories: each sub-category names its cosmetic type (the catalogue's names), the list frame
# that shows it and the camera target the page frames the character with.
CATEGORIES = [
    ("body", [("body", "grid", "body"), ("skinColor", "grid", "body"), ("bodySize", "bodySize", "body")]),
    ("head", [(t, "grid", "head") for t in ["head", "hairs", "hairColor", "eyeBrows", "eyeBrowsColor", "eyes", "facialHairs", "facialHairColor", "hat", "head_accessory"]]),
    ("outfit", [("chest", "grid", "body"), ("legs", "grid", "legs"), ("glove", "grid", "body"), ("shoes", "grid", "legs"),
                ("neck_accessory", "grid", "head"), ("limb_accessory", "grid", "body"), ("tatoo", "grid", "body"), ("makeup", "grid", "head")]),
]


def tab(ident, key, pos, size, clicks):
    """A CategoryTab: a gold look while selected, a blue one otherwise, and its name over both."""
    on = image(ident + "On", (0, 0), (0, 0), WHITE, None, "Resources/UI/Art/button_green")
    off = image(ident + "Off", (0, 0), (0, 0), WHITE, "button_blue", "Resources/UI/Art/button_blue")
    on["rect"], off["rect"] = full(), full()
    label = text(ident + "Label", key, size, (0, 0), 30, WHITE, bold=True)
    label["rect"] = full()
    return node(ident, rect(size, pos), [image_fields("#FFFFFF01", raycast=True),
                                         {"type": "UI.Widgets.CategoryTab", "fields": {"onClick": clicks, "enabledObject": ref(ident + "On"), "disabledObject": ref(ident + "Off")}}],
                [on, off, label])


def vanity_button_template(ident):
    """One cosmetic of a grid: rarity frame, icon, colour swatch, name, lock, in-use frame and label, the new badge."""
    b = ident
    frame = node(b + "Body", full(), [], [
        image(b + "Bg", (150, 180), (0, 0), WHITE, None, "Resources/UI/Art/button_blue"),
        image(b + "Rarity", (150, 180), (0, 0), WHITE),
        image(b + "Icon", (110, 110), (0, 16), WHITE),
        image(b + "Colour", (34, 34), (-48, 62), WHITE, active=True),
        text(b + "Name", "", (146, 40), (0, -66), 20, WHITE, bold=True, params=["1"]),
        image(b + "Lock", (56, 56), (0, 16), WHITE, None, COMPONENTS + "lock", active=False),
        text(b + "NotFound", "vanityLocked", (146, 30), (0, -34), 18, CREAM, active=False),
        image(b + "InUseFrame", (160, 190), (0, 0), GREEN + "48", active=False),
        image(b + "InUse", (44, 44), (52, 64), WHITE, None, COMPONENTS + "equipped", active=False),
        image(b + "New", (60, 30), (-40, 74), RED, None, "Resources/UI/Art/badge_pill", active=False,
              children=[text(b + "NewLabel", "newLabel", (60, 30), (0, 0), 18, WHITE, bold=True)]),
    ])
    fields = {"nameLabel": ref(b + "Name", LABEL), "vanityBgImage": ref(b + "Bg", IMAGE), "colorImage": ref(b + "Colour", IMAGE),
              "rarityFrameImage": ref(b + "Rarity", IMAGE), "notFoundLabel": ref(b + "NotFound"), "lockedIcon": ref(b + "Lock"),
              "inUseLabel": ref(b + "InUse"), "inUseFrame": ref(b + "InUseFrame"), "iconImage": ref(b + "Icon", IMAGE), "showInUse": True,
              "frame": ref(b + "Body"), "newNotification": ref(b + "New"), "notifyParentDragHandlers": True}
    return node(ident, rect((150, 180)), [image_fields("#FFFFFF01", raycast=True), {"type": V + "VanityButton", "fields": fields}], [frame], active=False)


def vanity_grid(ident, frame_type):
    """A scrolling grid of cosmetics, three to a row, drawn only inside its band."""
    template = vanity_button_template(ident + "Template")
    content = node(ident + "Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "pivot": [0.5, 1]}, [
        {"type": "Runtime.UI.GridLayoutGroup", "fields": {"cellSize": [150, 180], "spacing": [20, 20], "constraint": "FixedColumnCount", "constraintCount": 3,
                                                         "childAlignment": "UpperCenter", "padding": {"left": 10, "right": 10, "top": 10, "bottom": 10}}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}])
    viewport = node(ident + "Viewport", full(10), [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}}, {"type": "Runtime.UI.RectMask2D"}], [content])
    upper = node(ident + "Upper", rect((0, 0), (0, 400)))
    lower = node(ident + "Lower", rect((0, 0), (0, -400)))
    fields = {"vanityScrollArea": ref(ident + "Content"), "vanityContentScroll": ref(ident, "UI.Widgets.ScrollRectWithThreshold"),
              "vanityButtonTemplate": ref(ident + "Template", V + "VanityButton"), "scrollActivationItemsCount": 7, "buttonScale": 1,
              "upperTransform": ref(ident + "Upper", TRANSFORM), "lowerTransform": ref(ident + "Lower", TRANSFORM), "vanityFrameType": frame_type}
    return node(ident, full(), [{"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {"content": ref(ident + "Content", RECT), "viewport": ref(ident + "Viewport", RECT),
                                                                                       "horizontal": False, "vertical": True}},
                                {"type": V + "VanitySelectionFrame", "fields": fields}], [viewport, upper, lower, template], active=False)


def body_frame(ident):
    """The body size: a slider from slim to broad."""
    size = menu.slider(ident + "Slider", 440, (0, 0))
    return node(ident, full(), [{"type": V + "BodyAdjustmentFrame", "fields": {"sizeSlider": ref(ident + "Slider", "Runtime.UI.Slider"), "vanityFrameType": "bodySize"}}], [
        text(ident + "Title", "vanityBodySize", (440, 60), (0, 90), 34, WHITE, bold=True),
        text(ident + "Slim", "vanityBodySlim", (200, 40), (-120, -60), 26, CREAM),
        text(ident + "Broad", "vanityBodyBroad", (200, 40), (120, -60), 26, CREAM), size], active=False)


def customization():
    """The dressing frame: categories and sub-categories on the left, the list on the right, tools by the character."""
    f = V + "CharacterCustomizationFrame"
    cat_tabs = [tab("category_" + name, "vanityCategory_" + name, (-180 + 180 * k, 270), (170, 74), [call("customization", f, "MainCategoryButtonClick", name)])
                for k, (name, _) in enumerate(CATEGORIES)]
    rows, highlight = [], image("activeSubCategory", (172, 72), (0, 0), GOLD + "00", None, None)
    highlight["components"][0]["fields"]["color"] = "#00000000"
    ring = image("activeSubCategoryRing", (0, 0), (0, 0), GOLD, None, "Resources/UI/Art/button_green")
    ring["rect"] = full(-7)
    highlight["children"] = [ring]
    for name, subs in CATEGORIES:
        buttons = []
        for k, (kind, frame_type, camera) in enumerate(subs):
            ident = "sub_" + kind
            pos = (-180 + 180 * (k % 3), 150 - 90 * (k // 3))
            badge_node = badge(ident + "Badge", (70, 26), [ref(ident, "UI.Windows.VanitySubCategoryCountNotificator")])
            label = text(ident + "Label", "vanityType_" + kind, (166, 66), (0, 0), 24, WHITE, bold=True)
            buttons.append(node(ident, rect((166, 66), pos), [
                image_fields(BLUE, "button_blue", "Resources/UI/Art/button_blue", raycast=True),
                {"type": "UI.Windows.VanitySubCategoryCountNotificator"},
                {"type": V + "SubCategoryButton", "fields": {"vanityType": kind, "vanitySlotType": kind, "vanityFrameType": frame_type, "cameraTarget": camera,
                                                             "notificatorView": ref(ident + "Badge", NOTIFICATOR), "subCategoryNotificator": ref(ident, "UI.Windows.VanitySubCategoryCountNotificator"),
                                                             "rectTransform": ref(ident, RECT), "onClick": []}}], [label, badge_node]))
        rows.append(node("row_" + name, full(), [{"type": V + "SubCategorySelectionFrame", "fields": {
            "mainCategoryName": name, "subCategoryButtons": [ref("sub_" + kind, V + "SubCategoryButton") for kind, _, _ in subs],
            "lastSubCategorySelected": ref("sub_" + subs[0][0], V + "SubCategoryButton")}}], buttons, active=False))
    left = image("customizationLeft", (580, 660), (-620, -40), NAVY + "D8", children=[*cat_tabs, highlight, *rows], raycast=True)
    left["components"].append({"type": V + "SubCategorySelectionFrameManager", "fields": {
        "subCategorySelectionFrames": [ref("row_" + name, V + "SubCategorySelectionFrame") for name, _ in CATEGORIES],
        "activeButtonTransform": ref("activeSubCategory", RECT)}})
    left["components"].append({"type": V + "CategorySelectionFrame", "fields": {"categoryTabs": [ref("category_" + name, "UI.Widgets.CategoryTab") for name, _ in CATEGORIES]}})
    right = image("customizationRight", (560, 660), (640, -40), NAVY + "D8", children=[vanity_grid("vanityGrid", "grid"), body_frame("bodyFrame")], raycast=True)
    right["components"].append({"type": V + "VanitiesSelectionFrameManager", "fields": {"vanitySelectionFrames": [
        ref("vanityGrid", V + "VanitySelectionFrame"), ref("bodyFrame", V + "BodyAdjustmentFrame")]}})
    # A press between the two panels turns the character; it stops below the page tabs, and the tools stay on top.
    rotator = node("characterArea", rect((640, 500), (0, -80)), [
        image_fields("#00000000", raycast=True),
        {"type": "UI.Widgets.HoldButton", "fields": {"onPressEvent": [call("customization", f, "EnableRotator")], "playButtonSound": False, "clickAnimation": False}}])
    tools = [
        button("cameraLock", (96, 96), (250, 200), [call("customization", f, "OnClickLockCameraButton")], "button_round", None, BLUE, icon="icon_lock"),
        button("headAccessories", (96, 96), (250, 90), [call("customization", f, "OnClickLockHeadElementsButton")], "button_round", None, BLUE, icon="icon_star"),
        button("randomize", (96, 96), (250, 200), [call("customization", f, "OnClickRandomizeButton")], "button_round", None, GOLD, icon="icon_plus"),
    ]
    fields = {"categorySelectionFrame": ref("customizationLeft", V + "CategorySelectionFrame"),
              "subCategorySelectionFrameManager": ref("customizationLeft", V + "SubCategorySelectionFrameManager"),
              "vanitiesSelectionFrameManager": ref("customizationRight", V + "VanitiesSelectionFrameManager"),
              "cameraLockedButton": ref("cameraLock"), "cameraLockedImage": ref("cameraLockIcon", IMAGE),
              "headAccessoriesButton": ref("headAccessories"), "headAccessoriesHiddenImage": ref("headAccessoriesIcon", IMAGE), "randomizeButton": ref("randomize")}
    return node("customization", full(), [{"type": f, "fields": fields}], [left, right, rotator, *tools], active=False)


def inventory():
    w = "UI.Windows.InventoryWindow"
    # The character stands in the middle: the cards on the left, the statistics on the right.
    cards, badges, upgrades = [], [], []
    for k, slot in enumerate(SLOTS):
        ident = "slot" + str(k)
        c = card(ident, (-125 + 250 * (k % 2), 158 - 316 * (k // 2)), call("window", w, "OnComponentClick", slot))
        up = badge(ident + "Up", (-100, 140), [ref(ident + "Up", "UI.Windows.AvailableUpgradeCountComponentNotificator")], colour=GREEN)
        up["components"].insert(0, {"type": "UI.Windows.AvailableUpgradeCountComponentNotificator", "fields": {"componentType": slot}})
        c["children"].append(up)
        cards.append(c)
        badges.append(ref(ident + "Up", NOTIFICATOR))
        upgrades.append(ref(ident + "Up", "UI.Windows.AvailableUpgradeCountComponentNotificator"))
    group = node("cards", rect((500, 640), (-690, -52)), [], cards)
    stats_panel = image("statsPanel", (600, 560), (650, -60), NAVY + "D8", children=[
        text("statsTitle", "statisticsTitle", (420, 56), (-60, 240), 34, WHITE, bold=True),
        button("statsInfo", (72, 72), (250, 240), [call("window", w, "ShowStatisticsInfoWindow")], "button_round", None, BLUE, icon="icon_question"),
        statistics_view("stats", (560, 480), (0, -40), 50, total_key="totalPower")], raycast=True)
    frame = node("inventoryFrame", full(), [], [group, stats_panel])
    page_tabs = node("pageTabs", rect((640, 80), (0, 262)), [{"type": V + "CategorySelectionFrame", "fields": {"categoryTabs": [
        ref("tab_inventory", "UI.Widgets.CategoryTab"), ref("tab_customization", "UI.Widgets.CategoryTab")]}}], [
        tab("tab_inventory", "inventoryTab", (-160, 0), (300, 80), [call("window", w, "ShowInventoryFrame")]),
        tab("tab_customization", "customizationTab", (160, 0), (300, 80), [call("window", w, "ShowCharacterCustomizationFrame")])])
    view = {"titleLabel": ref("title", LABEL), "backgroundImage": ref("window", IMAGE), "contentArea": ref("content", RECT),
            "inventoryTabs": ref("pageTabs", V + "CategorySelectionFrame"), "characterCustomizationFrame": ref("customization", V + "CharacterCustomizationFrame"),
            "inventoryFrame": ref("inventoryFrame"), "componentsButtons": [ref("slot" + str(k), CARD) for k in range(4)],
            "upgradeNotificatorViews": badges, "upgradeNotificators": upgrades, "statisticsView": ref("stats", "UI.Windows.StatisticsView")}
    title = text("title", "menuPageInventory", (0, 110), (0, -165), 66, WHITE, bold=True)
    title["rect"] = {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 110], "anchoredPosition": [0, -165], "pivot": [0.5, 1]}
    content = node("content", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-80, -500], "anchoredPosition": [0, -40]})
    write("InventoryWindow", {"kind": "template", "root": {"id": "window", "name": "InventoryWindow", "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#00000000", "raycastTarget": False}},
        {"type": w, "fields": {"key": "InventoryWindow", "isFullScreenWindow": False, "showTransitionTime": 0.15, "view": view}}],
        "children": [title, content, page_tabs, frame, customization()]}})


def choose():
    w = "UI.Windows.ChooseComponentWindow"
    template = card("cardTemplate", (0, 0), info_window=False)
    template["active"] = False
    grid = lambda ident: node(ident, {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "pivot": [0.5, 1]}, [
        {"type": "Runtime.UI.GridLayoutGroup", "fields": {"cellSize": [230, 310], "spacing": [24, 24], "constraint": "FixedColumnCount", "constraintCount": 3,
                                                         "childAlignment": "UpperLeft", "padding": {"left": 141, "right": 20, "top": 16, "bottom": 16}}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}])
    found = grid("grid")
    lost = grid("notFoundGrid")
    lost_title = text("notFoundTitle", "notFound", (0, 60), (0, 0), 34, CREAM, bold=True)
    lost_title["components"].append({"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": 60}})
    content = node("content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "pivot": [0.5, 1]}, [
        {"type": "Runtime.UI.VerticalLayoutGroup", "fields": {"spacing": 8, "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True, "childForceExpandHeight": False}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}], [found, lost_title, lost, template])
    viewport = node("viewport", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -120], "anchoredPosition": [0, -50]},
                    [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}}, {"type": "Runtime.UI.RectMask2D"}], [content])
    scroll = node("scroll", full(), [{"type": "UI.Widgets.NestedScrollRect", "fields": {"content": ref("content", RECT), "viewport": ref("viewport", RECT), "horizontal": False, "vertical": True}}], [viewport])
    mask = image("topMask", (0, 0), (0, 0), BLUE + "26")
    mask["rect"] = full()
    mask["components"][0]["fields"].update({"type": "Filled", "fillMethod": "Vertical", "fillOrigin": 0, "fillAmount": 1})
    header = [text("type", "", (560, 70), (-170, 320), 44, WHITE, bold=True, align="MiddleLeft"),
              text("count", "componentsFound", (300, 60), (280, 320), 32, GOLD, bold=True, params=["0", "0"])]
    panel = image("panel", (1040, 760), (420, 10), NAVY + "E8", children=[mask, *header, scroll], raycast=True)
    # Over the equipped model, which the camera frames on the left: a tap on it opens its info window.
    model = node("modelTap", rect((700, 700), (-540, 10)), [{"type": IMAGE, "fields": {"color": "#FFFFFF00", "raycastTarget": True}},
                                                           {"type": BUTTON, "fields": {"onClick": [call("window", w, "OnComponent3DClick")]}}])
    equipped = card("equippedCard", (0, 0))
    panel2d = image("panel2D", (300, 380), (-540, 10), NAVY + "C0", children=[equipped], active=False)
    close = button("close", (96, 96), (880, 330), [call("window", w, "OnBackButton")], "button_round", None, RED, icon="icon_close")
    view = {"equippedComponetButton": ref("equippedCard", CARD), "panel2DObject": ref("panel2D"), "typeLabel": ref("type", LABEL), "countLabel": ref("count", LABEL),
            "closeButtonTransform": ref("close", RECT), "gridParent": ref("grid", TRANSFORM), "notFoundGridParent": ref("notFoundGrid", TRANSFORM),
            "topBgMask": ref("topMask", IMAGE), "topBgMaskRT": ref("topMask", RECT), "contentRT": ref("content", RECT), "pageScroll": ref("scroll", "UI.Widgets.NestedScrollRect"),
            "componentButtonTemplate": ref("cardTemplate", CARD)}
    write("ChooseComponentWindow", {"kind": "template", "root": {"id": "window", "name": "ChooseComponentWindow", "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#00000000", "raycastTarget": True}},
        {"type": w, "fields": {"key": "ChooseComponentWindow", "isFullScreenWindow": False, "showTransitionTime": 0.15, "view": view}}],
        "children": [model, panel2d, panel, close]}})


def particles(ident, size, pos, colour, rate=0, burst=24, looping=False):
    """Sparks on the canvas: a burst the window plays, or a loop that runs while the object is shown."""
    return node(ident, rect(size, pos), [
        {"type": "Runtime.Rendering.ParticleSystem", "fields": {"looping": looping, "playOnAwake": looping, "duration": 0.6, "maxParticles": 80, "rateOverTime": rate,
                                                                "startLifetime": [0.4, 0.8], "startSpeed": [1.5, 3.5], "startSize": [0.8, 1.6], "shape": "Sphere", "shapeRadius": 0.3,
                                                                "bursts": [{"time": 0, "count": burst}], "colorOverLifetimeStart": colour, "colorOverLifetimeEnd": colour[:7] + "00"}},
        {"type": "Runtime.UI.UIParticle", "fields": {"particleSystem": ref(ident, "Runtime.Rendering.ParticleSystem"), "texture": {"$asset": "Resources/UI/Hud/glow_dot"},
                                                     "scale": [60, 60, 1], "raycastTarget": False}}])


def info():
    w = "UI.Windows.ComponentInfoWindow"
    info_card = card("card", (-430, 60))
    ribbon = node("ribbon", rect((560, 70), (90, 230)), [], [
        image("ribbonLeft", (70, 70), (-280, 0), sprite_name=None, fallback=COMPONENTS + "ribbon_end_0"),
        image("ribbonRight", (70, 70), (280, 0), sprite_name=None, fallback=COMPONENTS + "ribbon_end_0"),
        image("ribbonMiddle", (500, 70), (0, 0), sprite_name=None, fallback=COMPONENTS + "ribbon_0"),
        text("rarity", "common", (480, 60), (0, 0), 34, WHITE, bold=True)])
    stats = statistics_view("stats", (640, 400), (230, -20), 35)
    hold = node("maxStats", rect((280, 72), (-430, -200)), [
        {"type": IMAGE, "fields": {"color": WHITE, "raycastTarget": True, "sprite": {"$asset": "Resources/UI/Art/Menu/button_grey"}, "type": "Sliced"}},
        {"type": "UI.Widgets.HoldButton", "fields": {"onPressEvent": [call("window", w, "OnShowMaxStats")], "onReleaseEvent": [call("window", w, "OnHideMaxStats")]}}],
        [text("maxStatsLabel", "showMaxStats", (260, 60), (0, 0), 24, WHITE, bold=True)])
    price = text("upgradePrice", "", (160, 50), (40, -26), 30, WHITE, bold=True, raw=True)
    price["components"].append({"type": LABEL})
    upgrade = node("upgrade", rect((320, 110), (-150, -300)), [
        {"type": IMAGE, "fields": {"color": WHITE, "raycastTarget": True, "sprite": {"$asset": "Resources/UI/Art/Menu/button_play"}, "type": "Sliced"}},
        {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [call("window", w, "OnUpgradeButton")]}}],
        [text("upgradeLabel", "upgrade", (300, 50), (0, 22), 34, WHITE, bold=True), price,
         image("upgradeCoin", (40, 40), (-70, -26), sprite_name=None, fallback="Resources/UI/Art/coins")])
    equip = node("equip", rect((320, 110), (230, -300)), [
        {"type": IMAGE, "fields": {"color": WHITE, "raycastTarget": True, "sprite": {"$asset": COMPONENTS + "button_gold"}, "type": "Sliced"}},
        {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [call("window", w, "OnEquipButton")]}}],
        [text("equipLabel", "equip", (300, 60), (0, 0), 36, WHITE, bold=True),
         image("equippedMark", (48, 48), (130, 40), sprite_name=None, fallback=COMPONENTS + "equipped", active=False),
         particles("equipSparks", (300, 100), (0, 0), GOLD + "E0", rate=6, burst=0, looping=True)])
    buttons = node("buttons", full(), [], [node("upgradeObject", full(), [], [upgrade]), equip])
    fade = node("fade", full(), [{"type": "Runtime.UI.CanvasGroup", "fields": {"alpha": 0, "interactable": False, "blocksRaycasts": False}},
                                 {"type": IMAGE, "fields": {"color": "#FFFFFFE6", "raycastTarget": False}}], active=False)
    stats_info = button("statsInfo", (72, 72), (620, 230), [call("window", w, "ShowStatisticsInfoWindow")], "button_round", None, BLUE, icon="icon_question")
    body = [info_card, text("title", "", (760, 70), (90, 300), 40, WHITE, bold=True, raw=True), ribbon,
            text("maxLevel", "maxLevel", (300, 50), (-430, -125), 28, CREAM, params=["5"]), stats, stats_info, hold, buttons,
            particles("upgradeBurst", (300, 300), (-430, 60), GOLD + "FF", burst=40), particles("barsBurst", (600, 400), (230, -20), CREAM + "FF", burst=30), fade]
    body[1]["components"].append({"type": LABEL})
    close = button("close", (96, 96), (700, 380), [call("window", w, "OnBackButton")], "button_round", None, RED, icon="icon_close")
    panel = image("panel", (1500, 860), (0, -20), NAVY + "F2", children=body + [close], raycast=True)
    view = {"buttonsSection": ref("buttons"), "componentButton": ref("card", CARD), "maxLevelLabel": ref("maxLevel", LABEL), "titleLabel": ref("title", LABEL),
            "rarityLabel": ref("rarity", LABEL), "showMaxStatsButton": ref("maxStats"), "closeButtonTransform": ref("close", RECT),
            "upgradeButtonObject": ref("upgradeObject"), "upgradeButton": ref("upgrade", "UI.Widgets.CustomButton"), "upgradeButtonTransform": ref("upgrade", RECT),
            "upgradeButtonBg": ref("upgrade", IMAGE), "upgradeLabel": ref("upgradeLabel", LABEL), "upgradePriceLabel": ref("upgradePrice", LABEL),
            "equipButton": ref("equip", "UI.Widgets.CustomButton"), "equipButtonTransform": ref("equip", RECT), "equipButtonBg": ref("equip", IMAGE),
            "equipLabel": ref("equipLabel", LABEL), "equippedCheckmark": ref("equippedMark"), "equippedButtonParticles": [ref("equipSparks", "Runtime.Rendering.ParticleSystem")],
            "statisticsView": ref("stats", "UI.Windows.StatisticsView"), "upgradeFadeCanvas": ref("fade", "Runtime.UI.CanvasGroup"), "upgradeFade": ref("fade", IMAGE),
            "upgradeParticles": ref("upgradeBurst", "Runtime.Rendering.ParticleSystem"), "upgradeSlidersParticles": ref("barsBurst", "Runtime.Rendering.ParticleSystem"),
            "rarityRibbonSprites": [{"$asset": COMPONENTS + "ribbon_" + str(r)} for r in range(4)],
            "rarityRibbonEndSprites": [{"$asset": COMPONENTS + "ribbon_end_" + str(r)} for r in range(4)],
            "ribbonImages": [ref("ribbonLeft", IMAGE), ref("ribbonRight", IMAGE), ref("ribbonMiddle", IMAGE)]}
    write("ComponentInfoWindow", {"kind": "template", "root": {"id": "window", "name": "ComponentInfoWindow", "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#00000099", "raycastTarget": True}},
        {"type": w, "fields": {"key": "ComponentInfoWindow", "showTransitionTime": 0.15, "view": view}}], "children": [panel]}})


def popup(name, view, body, panel=(960, 600)):
    w = "UI.Windows." + name
    close = button("close", (96, 96), (panel[0] / 2 - 40, panel[1] / 2 - 40), [call("window", w, "OnCloseButton")], "button_round", None, RED, icon="icon_close")
    write(name, {"kind": "template", "root": {"id": "window", "name": name, "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#00000099", "raycastTarget": True}},
        {"type": w, "fields": {"key": name, "showTransitionTime": 0.15, "view": view}}],
        "children": [image("panel", panel, (0, 0), NAVY + "F2", children=body + [close], raycast=True)]}})


def out_of_currency():
    soft = "UI.Windows.OutOfSoftCurrencyWindow"
    price = text("price", "", (200, 70), (40, 0), 44, WHITE, bold=True, raw=True)
    price["components"].append({"type": LABEL})
    exchange = node("exchange", rect((380, 120), (0, -170)), [
        {"type": IMAGE, "fields": {"color": WHITE, "raycastTarget": True, "sprite": {"$asset": "Resources/UI/Art/Menu/button_play"}, "type": "Sliced"}},
        {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [call("window", soft, "Exchange")]}}],
        [price, image("gem", (56, 56), (-70, 0), sprite_name=None, fallback="Resources/UI/Art/hc_01")])
    popup("OutOfSoftCurrencyWindow", {"priceLabel": ref("price", LABEL), "buttonTransform": ref("exchange", RECT)}, [
        text("title", "outOfCoinsTitle", (800, 80), (0, 200), 50, WHITE, bold=True),
        image("coins", (150, 150), (0, 60), sprite_name=None, fallback="Resources/UI/Art/sc_04"),
        text("text", "outOfCoinsText", (800, 70), (0, -50), 32, CREAM),
        exchange])
    hard = "UI.Windows.OutOfHardCurrencyWindow"
    popup("OutOfHardCurrencyWindow", {}, [
        text("title", "outOfGemsTitle", (800, 80), (0, 200), 50, WHITE, bold=True),
        image("gems", (150, 150), (0, 60), sprite_name=None, fallback="Resources/UI/Art/hc_04"),
        text("text", "outOfGemsText", (800, 70), (0, -50), 32, CREAM),
        button("shop", (380, 120), (0, -170), [call("window", hard, "OpenShop")], "button_play", None, WHITE, key="outOfGemsShop")])


if __name__ == "__main__":
    inventory()
    choose()
    info()
    out_of_currency()

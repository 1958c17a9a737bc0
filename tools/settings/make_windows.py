#!/usr/bin/env python3
"""Writes the settings, match settings, profile and line-up windows' templates
(content/Resources/Windows/{SettingsWindow,GameplaySettingsWindow,ProfileWindow,PlayerLineupWindow}.json).
The menu art under Resources/UI/Art/Menu is used where it exists, else the older art beside it.

    python3 tools/settings/make_windows.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
RESOURCES = os.path.join(ROOT, "content", "Resources")
WINDOWS = os.path.join(RESOURCES, "Windows")

NAVY, BLUE, GREEN, CREAM, GOLD, RED, GREY, WHITE = "#1B2233", "#2E6FD8", "#4FC36E", "#F4F1EA", "#F5C242", "#E5484D", "#8A93A6", "#FFFFFF"
INK, SOFT_INK = "#1B2233", "#3A4256"

LABEL = "Veltrane.Localization.LocalizedTextLabel"
BUTTON = "Runtime.UI.Button"
IMAGE = "Runtime.UI.Image"
TEXT = "Runtime.UI.Label"
TOGGLE = "UI.Windows.CustomToggle"


def art(name, fallback=None):
    """The menu picture when it has been drawn, else the fallback (a path under Resources, or None for a flat colour)."""
    if os.path.exists(os.path.join(RESOURCES, "UI", "Art", "Menu", name + ".png")):
        return "Resources/UI/Art/Menu/" + name
    return fallback


def sliced(name):
    return os.path.exists(os.path.join(RESOURCES, "UI", "Art", "Menu", name + ".sprite.json"))


def rect(size, pos=(0, 0), anchor=(0.5, 0.5), pivot=None):
    r = {"anchorMin": list(anchor), "anchorMax": list(anchor), "sizeDelta": list(size), "anchoredPosition": list(pos)}
    if pivot:
        r["pivot"] = list(pivot)
    return r


def full(inset=0):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-2 * inset, -2 * inset], "anchoredPosition": [0, 0]}


def ref(ident, kind=None):
    return {"$ref": ident, "type": kind} if kind else {"$ref": ident}


def call(target, kind, method, argument=None):
    c = {"target": ref(target, kind), "method": method}
    if argument is not None:
        c["argument"] = argument
    return c


def node(ident, r, components=(), children=(), active=True):
    n = {"id": ident, "name": ident[0].upper() + ident[1:], "layer": 5, "rect": r, "components": list(components), "children": list(children)}
    if not active:
        n["active"] = False
    return n


def image_fields(colour, sprite_name=None, fallback=None, raycast=False):
    fields = {"color": colour, "raycastTarget": raycast}
    sprite = art(sprite_name, fallback) if sprite_name else fallback
    if sprite:
        fields["sprite"] = {"$asset": sprite}
        if sprite_name and sprite.endswith("/" + sprite_name) and sliced(sprite_name):
            fields["type"] = "Sliced"
    return {"type": IMAGE, "fields": fields}


def image(ident, size, pos, colour=WHITE, sprite_name=None, fallback=None, anchor=(0.5, 0.5), children=(), raycast=False, active=True):
    return node(ident, rect(size, pos, anchor), [image_fields(colour, sprite_name, fallback, raycast)], children, active)


def text(ident, key, size, pos, font=36, colour=INK, bold=False, params=(), align="MiddleCenter", anchor=(0.5, 0.5), raw=False, active=True):
    fields = {"text": "", "fontSize": font, "alignment": align, "color": colour, "raycastTarget": False}
    if bold:
        fields["fontStyle"] = "Bold"
    comps = [{"type": TEXT, "fields": fields}]
    if not raw:
        entry = {"localizedEntry": {"localizedStringKey": key}, "localizedTextParams": [{"isValueLocalizedStringKey": False, "rawString": p} for p in params]}
        comps.append({"type": LABEL, "fields": {"localizedText": entry}})
    else:
        fields["text"] = key
    return node(ident, rect(size, pos, anchor), comps, active=active)


def button(ident, size, pos, clicks, sprite_name="button_blue", fallback="Resources/UI/Art/button_blue", colour=WHITE, key=None, icon=None, font=34, anchor=(0.5, 0.5), active=True, label_colour=WHITE):
    children = []
    if icon:
        children.append(image(ident + "Icon", (56, 56), (-size[0] / 2 + 50, 0) if key else (0, 0), WHITE, icon))
    if key:
        offset = 30 if icon else 0
        children.append(dict(text(ident + "Label", key, (size[0] - 20 - 2 * offset, size[1]), (offset, 0), font, label_colour, bold=True)))
    return node(ident, rect(size, pos, anchor), [image_fields(colour, sprite_name, fallback, raycast=True), {"type": BUTTON, "fields": {"onClick": clicks}}], children, active)


def switch(ident, size, pos, clicks, on_sprite="switch_on", off_sprite="switch_off", key=None, active=True, label_on=WHITE, label_off=INK):
    """A CustomToggle: its on and off pictures under a button that takes the click."""
    on = image(ident + "On", full(), (0, 0), GREEN if not art(on_sprite) else WHITE, on_sprite, None)
    off = image(ident + "Off", full(), (0, 0), GREY if not art(off_sprite) else WHITE, off_sprite, None)
    on["rect"], off["rect"] = full(), full()
    children = [on, off]
    fields = {"isOn": False, "onTransform": ref(ident + "On"), "offTransform": ref(ident + "Off"), "button": ref(ident, BUTTON)}
    if key:
        children.append(text(ident + "Label", key, size, (0, 0), 36, label_off, bold=True))
        children[-1]["rect"] = full()
        fields.update({"label": ref(ident + "Label", LABEL), "onLabelColor": label_on, "offLabelColor": label_off})
    return node(ident, rect(size, pos), [image_fields("#00000001", raycast=True), {"type": BUTTON, "fields": {"onClick": clicks}}, {"type": TOGGLE, "fields": fields}], children, active)


def slider(ident, width, pos):
    track = art("slider_track")
    fill = art("slider_fill")
    knob = art("slider_knob")
    fill_area = node(ident + "FillArea", full(), [], [image(ident + "Fill", (0, 0), (0, 0), WHITE if fill else GREEN, "slider_fill", None)])
    fill_area["children"][0]["rect"] = {"anchorMin": [0, 0], "anchorMax": [0.5, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}
    handle_area = node(ident + "HandleArea", full(), [], [image(ident + "Knob", (64, 64), (0, 0), WHITE if knob else CREAM, "slider_knob", None)])
    handle_area["children"][0]["rect"] = {"anchorMin": [0.5, 0], "anchorMax": [0.5, 1], "sizeDelta": [64, 28], "anchoredPosition": [0, 0]}
    return node(ident, rect((width, 36), pos), [
        image_fields(WHITE if track else "#C9CED8", "slider_track", None, raycast=True),
        {"type": "Runtime.UI.Slider", "fields": {"minValue": 0, "maxValue": 1, "value": 0.5,
                                                 "fillRect": ref(ident + "Fill", "Runtime.Scenes.RectTransform"), "handleRect": ref(ident + "Knob", "Runtime.Scenes.RectTransform")}}],
        [fill_area, handle_area])


def close_button(window_type, pos):
    return button("close", (96, 96), pos, [call("window", window_type, "OnCloseButton")], "button_round", None, RED if not art("button_round") else RED, icon="icon_close")


def modal(name, view, header_children, body_children, panel=(1400, 940), dim="#00000000"):
    header = image("header", (panel[0], 128), (0, -64), WHITE if art("modal_header") else NAVY, "modal_header", None, anchor=(0.5, 1), children=header_children)
    body = image("panel", panel, (0, -20), WHITE if art("modal_panel") else CREAM, "modal_panel", "Resources/UI/Art/panel", children=[header] + body_children, raycast=True)
    return {"kind": "template", "root": {"id": "window", "name": name, "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": dim}},
        {"type": "UI.Windows." + name, "fields": {"key": name, "showTransitionTime": 0.2, "view": view}}], "children": [body]}}


def write(name, data):
    with open(os.path.join(WINDOWS, name + ".json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def row_title(ident, key, y, x=-330, width=560, font=36, height=60):
    return text(ident, key, (width, height), (x, y), font, INK, bold=True, align="MiddleLeft")


def settings_tab():
    w = ("window", "UI.Windows.SettingsWindow")
    left, right = -330, 330
    children = [
        # Volumes: an icon, the title and the slider.
        image("musicIcon", (64, 64), (left - 240, 290), BLUE, "icon_note"),
        text("musicTitle", "settingsMusic", (400, 56), (left - 40 + 60, 290), 36, INK, bold=True, align="MiddleLeft"),
        slider("musicSlider", 520, (left, 225)),
        image("soundIcon", (64, 64), (left - 240, 140), BLUE, "icon_speaker"),
        text("soundTitle", "settingsSound", (400, 56), (left - 40 + 60, 140), 36, INK, bold=True, align="MiddleLeft"),
        slider("soundSlider", 520, (left, 75)),
        row_title("qualityTitle", "settingsGraphicsQuality", -20, left),
        button("quality", (520, 96), (left, -95), [call(*w, "OnQualityChange")], key="LabelMedium"),
        row_title("rankingTitle", "settingsRankingChange", -200, left - 60, width=480, font=30, height=80),
        switch("rankingChange", (128, 64), (left + 240, -200), [call(*w, "OnRankingChangeAnimationButton")]),
        # The account and the outside pages.
        row_title("googleTitle", "settingsGooglePlayGames", 290, right - 80),
        switch("googleSwitch", (128, 64), (right + 200, 290), [call(*w, "OnGameServicesButton")]),
        switch("gameCenterSwitch", (128, 64), (right + 200, 290), [call(*w, "OnGameServicesButton")], active=False),
        button("language", (520, 96), (right, 185), [call(*w, "OnLanguageButton")], key="settingsLanguage", icon="icon_globe"),
        button("privacy", (520, 96), (right, 75), [call(*w, "OnPrivacyButton")], "button_grey", "Resources/UI/Art/button_blue", key="settingsPrivacy", icon="icon_shield"),
        button("help", (250, 96), (right - 135, -35), [call(*w, "OnHelpButton")], "button_grey", "Resources/UI/Art/button_blue", key="settingsHelp", icon="icon_question", font=30),
        button("discord", (250, 96), (right + 135, -35), [call(*w, "OpenDiscord")], key="settingsCommunity", icon="icon_chat", font=30),
        button("facebook", (250, 96), (right - 135, -145), [call(*w, "OpenFacebook")], key="settingsSocialPage", icon="icon_star", font=30),
        # The maker's other apps: the ad service's more-games page.
        button("moreGames", (250, 96), (right + 135, -145), [call(*w, "OnMoreGamesButton")], key="moreGames", icon="icon_globe", font=30),
        button("restore", (520, 96), (right, -255), [call(*w, "OnRestoreButton")], "button_grey", "Resources/UI/Art/button_blue", key="settingsRestorePurchases", active=False),
        button("redeem", (520, 96), (right, -255), [call(*w, "OnRedeemButton")], "button_grey", "Resources/UI/Art/button_blue", key="settingsRedeemCode", active=False),
        # The player id, its copy button and the bubble saying it was copied.
        text("playerId", "playerIdFormat", (900, 56), (-120, -320), 32, SOFT_INK, params=[""]),
        button("copyId", (88, 88), (400, -320), [call(*w, "CopyUserIdValue")], "button_round", None, BLUE, icon="icon_copy"),
        image("copiedBubble", (220, 72), (400, -250), NAVY, None, None, children=[dict(text("copiedText", "settingsIdCopied", (220, 72), (0, 0), 30, WHITE, bold=True))], active=False),
        # Above the player id, the tester console's open button: shown only while the console is switched on.
        button("openTester", (400, 64), (left, -262), [], "button_grey", "Resources/UI/Art/button_blue", font=28),
    ]
    children[-1]["children"].append(text("openTesterLabel", "Open Tester GUI", (380, 64), (0, 0), 28, WHITE, bold=True, raw=True))
    children[-1]["components"].append({"type": "Veltrane.TesterGUI.Launcher.OpenTesterGUIButton", "fields": {}})
    bubble = children[-2]
    bubble["components"].append({"type": "UI.Widgets.UniversalShowingComponent", "fields": {"showMode": "Scale", "showingTime": 0.25, "hideAfterTime": True, "timeAfterObjectHides": 1.5}})
    view = {"type": "UI.Windows.SettingsView", "fields": {
        "musicSlider": ref("musicSlider", "Runtime.UI.Slider"), "soundSlider": ref("soundSlider", "Runtime.UI.Slider"),
        "discordButton": ref("discord", "Runtime.Scenes.RectTransform"), "gameCenterButton": ref("gameCenterSwitch", TOGGLE),
        "googleButton": ref("googleSwitch", TOGGLE), "rankingChangeButton": ref("rankingChange", TOGGLE),
        "privacyButton": ref("privacy"), "restoreButton": ref("restore"), "redeemCodeButton": ref("redeem"), "playerIdLabel": ref("playerId", LABEL)}}
    return node("settingsView", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, -128], "anchoredPosition": [0, -64]}, [view], children)


def info_cell(ident, title_key, pos, icon=None, bordered=False):
    """A ProfileInfoTab: its title, its count and its picture (plain, or in a border for the arena)."""
    children = [text(ident + "Title", title_key, (300, 44), (0, 40), 28, SOFT_INK, bold=True),
                node(ident + "Count", rect((220, 56), (30, -14)), [{"type": TEXT, "fields": {"text": "", "fontSize": 38, "alignment": "MiddleCenter", "color": INK, "raycastTarget": False, "fontStyle": "Bold"}}])]
    fields = {"countLabel": ref(ident + "Count", TEXT), "spriteNo": 0}
    if icon:
        children.append(image(ident + "Icon", (64, 64), (-110, -14), WHITE, None, icon))
        fields["image"] = ref(ident + "Icon", IMAGE)
    if bordered:
        border = image(ident + "Border", (96, 96), (-110, -14), WHITE, "button_round", None, children=[image(ident + "InBorder", (80, 80), (0, 0), WHITE)])
        children.append(border)
        fields.update({"borderObject": ref(ident + "Border"), "inBorderImage": ref(ident + "InBorder", IMAGE)})
    return node(ident, rect((320, 130), pos), [image_fields("#FFFFFF66", raycast=False), {"type": "UI.Windows.ProfileInfoTab", "fields": fields}], children)


def component_card(i, x):
    ident = "card%d" % i
    fields = {"nameLabel": ref(ident + "Name", LABEL), "levelNameLabel": ref(ident + "LevelName", LABEL), "levelLabel": ref(ident + "Level", LABEL),
              "levelBgImage": ref(ident + "LevelBg", IMAGE), "backgroundImage": ref(ident, IMAGE), "iconImage": ref(ident + "Icon", IMAGE),
              "rarityFrameImage": ref(ident + "Frame", IMAGE)}
    children = [image(ident + "Frame", (200, 240), (0, 0), WHITE, None, "Resources/UI/Art/card_0"),
                image(ident + "Icon", (140, 140), (0, 20), "#FFFFFF00"),
                image(ident + "LevelBg", (180, 44), (0, -92), WHITE, None, "Resources/UI/Art/level_bg_0", children=[
                    text(ident + "Level", "level", (180, 44), (0, 0), 26, WHITE, bold=True)]),
                text(ident + "Name", "", (200, 36), (0, 100), 24, INK, bold=True),
                text(ident + "LevelName", "level", (1, 1), (0, 0), 1, WHITE, active=False)]
    return node(ident, rect((200, 240), (x, 0)), [image_fields(WHITE, None, "Resources/UI/Art/default_component_bg"), {"type": "UI.Windows.ProfileComponentTab", "fields": fields}], children)


def section(ident, title_key, height, children, components=()):
    head = text(ident + "Title", title_key, (1200, 56), (0, -34), 38, NAVY, bold=True, anchor=(0.5, 1))
    return node(ident, {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [1280, height], "anchoredPosition": [0, 0]},
                [image_fields("#FFFFFF40")] + list(components), [head] + children)


def profile_view(window, id_prefix=""):
    """The scrolling profile: info, line-up, seasons and career, in a vertical layout under a mask."""
    info = section("infoSection", "profileInfoTitle", 640, [
        button("avatarButton", (180, 180), (-500, 120), [call("infoView", "UI.Windows.ProfileInfoView", "OnChangeAvatarButton")], None, "Resources/UI/Art/Avatar_Frame_Nornal"),
        image("avatarEdit", (52, 52), (-430, 50), BLUE, "icon_gear"),
        button("nameButton", (520, 80), (-160, 170), [call("infoView", "UI.Windows.ProfileInfoView", "OnChangeNameButton")], None, "Resources/UI/Art/Nickname_Frame_Normal"),
        image("nameEdit", (48, 48), (120, 170), BLUE, "icon_gear"),
        button("leagueIcon", (120, 120), (-160, 60), [call("infoView", "UI.Windows.ProfileInfoView", "OnCheckLeagueButton")], None, "Resources/UI/Art/league_0"),
        button("showProfile", (300, 80), (-160, -40), [call("infoView", "UI.Windows.ProfileInfoView", "ShowProfileButton")], key="profileShowProfile", font=28),
        node("figure", rect((360, 360), (400, -40)), [{"type": "Runtime.UI.RawImage", "fields": {"color": WHITE, "raycastTarget": False}}]),
        info_cell("arenaCell", "profileCurrentArena", (-460, -110), bordered=True),
        info_cell("softCell", "profileCurrentSoft", (-130, -110), icon="Resources/UI/Art/coins"),
        info_cell("totalSoftCell", "profileTotalSoft", (-460, -250), icon="Resources/UI/Art/coins"),
        info_cell("trophiesCell", "profileCurrentTrophies", (-130, -250), icon="Resources/UI/Results/icon_trophy"),
    ])
    # The avatar picture sits inside its button.
    info["children"][1]["children"].append(image("avatarIcon", (150, 150), (0, 0), WHITE, None, "Resources/UI/Art/default_avatar"))
    info["children"][3]["children"].append(node("playerName", full(), [{"type": TEXT, "fields": {"text": "", "fontSize": 40, "alignment": "MiddleCenter", "color": WHITE, "raycastTarget": False, "fontStyle": "Bold"}}]))
    info["components"].append({"type": "UI.Windows.ProfileInfoView", "fields": {
        "avatarButton": ref("avatarButton", BUTTON), "nameButton": ref("nameButton", BUTTON), "leagueIcon": ref("leagueIcon"), "showProfileButton": ref("showProfile"),
        "avatarIcon": ref("avatarIcon", IMAGE), "avatarEditImage": ref("avatarEdit"), "playerLabel": ref("playerName", TEXT), "nicknameEditImage": ref("nameEdit"),
        "player3DView": ref("figure", "Runtime.UI.RawImage"), "currentTrophiesTab": ref("trophiesCell", "UI.Windows.ProfileInfoTab"),
        "currentSoftTab": ref("softCell", "UI.Windows.ProfileInfoTab"), "totalSoftTab": ref("totalSoftCell", "UI.Windows.ProfileInfoTab"),
        "currentArenaTab": ref("arenaCell", "UI.Windows.ProfileInfoTab"), "showEditImages": True}})
    info["id"] = "infoView"
    # The statistics button sits under the cards: beside the title it stood at the viewport's edge when the page opens, cut in half.
    lineup = section("lineupSection", "profileLineupTitle", 440, [node("cards", rect((1200, 240), (0, -10)), [], [component_card(i, -360 + 240 * i) for i in range(4)]),
                     button("lineupStats", (300, 72), (430, -175), [call("profileView", "UI.Windows.ProfileView", "OnViewLineupAttributesButton")], key="profileViewLineupStats", font=26)])
    lineup["components"].append({"type": "UI.Windows.ProfileLineupView", "fields": {"componentsTabs": [ref("card%d" % i, "UI.Windows.ProfileComponentTab") for i in range(4)]}})
    seasons = section("seasonSection", "profileSeasonsTitle", 475, [
        text("currentSeasonTitle", "profileCurrentSeason", (400, 44), (-380, 100), 28, SOFT_INK, bold=True),
        image("currentSeasonIcon", (110, 110), (-380, 20), WHITE, None, "Resources/UI/Art/season_tier_0"),
        text("currentSeasonScore", "", (400, 50), (-380, -60), 36, INK, bold=True),
        button("resetInfoButton", (64, 64), (-200, 100), [call("seasonSection", "UI.Windows.ProfileSeasonView", "OnSeasonResetInfoPressed")], "button_round", None, BLUE, icon="icon_question"),
        image("resetInfo", (520, 110), (120, 100), NAVY, None, None, children=[dict(text("resetInfoText", "profileSeasonResetInfo", (500, 100), (0, 0), 26, WHITE, params=[""]))], active=False),
        node("history", rect((800, 200), (200, -110)), [], [
            text("previousSeasonTitle", "profilePreviousSeason", (360, 44), (-200, 70), 28, SOFT_INK, bold=True),
            image("previousSeasonIcon", (90, 90), (-200, 0), WHITE, None, "Resources/UI/Art/season_tier_0"),
            text("previousSeasonScore", "", (360, 50), (-200, -70), 34, INK, bold=True),
            text("bestSeasonTitle", "profileBestSeason", (360, 44), (200, 70), 28, SOFT_INK, bold=True),
            image("bestSeasonIcon", (90, 90), (200, 0), WHITE, None, "Resources/UI/Art/season_tier_0"),
            text("bestSeasonScore", "", (360, 50), (200, -70), 34, INK, bold=True)]),
    ])
    seasons["components"].append({"type": "UI.Windows.ProfileSeasonView", "fields": {
        "rootRectTransform": ref("seasonSection", "Runtime.Scenes.RectTransform"), "seasonResetInfo": ref("resetInfo"), "resetTrophiesInfoLabel": ref("resetInfoText", LABEL),
        "currentSeasonBestLabel": ref("currentSeasonScore", LABEL), "currentSeasonIcon": ref("currentSeasonIcon", IMAGE), "historicalSeasonsParent": ref("history"),
        "previousSeasonBestLabel": ref("previousSeasonScore", LABEL), "previousSeasonIcon": ref("previousSeasonIcon", IMAGE),
        "bestSeasonBestLabel": ref("bestSeasonScore", LABEL), "bestSeasonIcon": ref("bestSeasonIcon", IMAGE), "fullDataPanelHeight": 475, "onlyCurrentDataPanelHeight": 275}})
    cells = []
    for i, key in enumerate(["profileCareerMatches", "profileCareerWins", "profileCareerWinRatio", "profileCareerBestTrophies", "profileCareerWinStreak", "profileCareerBestWinStreak"]):
        x, y = -400 + 400 * (i % 3), 40 - 140 * (i // 3)
        ident = "career%d" % i
        cell_children = [text(ident + "Title", key, (360, 44), (0, 30), 28, SOFT_INK, bold=True),
                         node(ident + "Count", rect((360, 56), (0, -24)), [{"type": TEXT, "fields": {"text": "", "fontSize": 40, "alignment": "MiddleCenter", "color": INK, "raycastTarget": False, "fontStyle": "Bold"}}])]
        if i in (4, 5):
            cell_children.append(image(ident + "Streak", (40, 40), (-150, -24), WHITE, None, "Resources/UI/Art/badge_pill"))
        cells.append(node(ident, rect((380, 120), (x, y)), [image_fields("#FFFFFF66"), {"type": "UI.Profile.ProfileCareerInfoTab", "fields": {"infoCount": ref(ident + "Count", TEXT)}}], cell_children))
    career = section("careerSection", "profileCareerTitle", 380, cells)
    career["components"].append({"type": "UI.Windows.ProfileCareerView", "fields": {
        "infoTabs": [ref("career%d" % i, "UI.Profile.ProfileCareerInfoTab") for i in range(6)],
        "winStreakImage": ref("career4Streak", IMAGE), "bestWinStreakImage": ref("career5Streak", IMAGE)}})
    content = node("content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 1800], "anchoredPosition": [0, 0]}, [
        {"type": "Runtime.UI.VerticalLayoutGroup", "fields": {"spacing": 24, "childControlWidth": False, "childControlHeight": False, "childForceExpandWidth": False, "childForceExpandHeight": False, "childAlignment": "UpperCenter"}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}], [info, lineup, seasons, career])
    viewport = node("viewport", full(), [image_fields("#FFFFFF01", raycast=True), {"type": "Runtime.UI.RectMask2D"}], [content])
    return node("profileView", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -220], "anchoredPosition": [0, -30]}, [
        {"type": "Runtime.UI.ScrollRect", "fields": {"content": ref("content", "Runtime.Scenes.RectTransform"), "viewport": ref("viewport", "Runtime.Scenes.RectTransform"), "horizontal": False, "vertical": True, "movementType": "Clamped"}},
        {"type": "UI.Windows.ProfileView", "fields": {"sizeFitterTransform": ref("content", "Runtime.Scenes.RectTransform"), "profileInfoView": ref("infoView", "UI.Windows.ProfileInfoView"),
                                                      "lineupView": ref("lineupSection", "UI.Windows.ProfileLineupView"), "careerView": ref("careerSection", "UI.Windows.ProfileCareerView"),
                                                      "seasonView": ref("seasonSection", "UI.Windows.ProfileSeasonView"), "scrollRectWithThreshold": ref("profileView", "Runtime.UI.ScrollRect")}}], [viewport])


def settings():
    w = ("window", "UI.Windows.SettingsWindow")
    header = [
        switch("profileToggle", (300, 88), (-170, 0), [call(*w, "OnProfileButton")], "tab_switch_on", "tab_switch_off", key="settingsProfileTab", label_on=NAVY, label_off=WHITE),
        switch("settingsToggle", (300, 88), (170, 0), [call(*w, "OnSettingsButton")], "tab_switch_on", "tab_switch_off", key="settingsSettingsTab", label_on=NAVY, label_off=WHITE),
        text("profileLabel", "profileTitle", (600, 88), (0, 0), 48, WHITE, bold=True, active=False),
        close_button("UI.Windows.SettingsWindow", (630, 0)),
    ]
    body = [settings_tab(), profile_view("SettingsWindow"),
            text("version", "GP", (900, 44), (0, 34), 26, SOFT_INK, anchor=(0.5, 0), raw=True),
            image("loading", full(), (0, 0), "#F4F1EACC", None, None, active=False)]
    body[2]["components"].append({"type": LABEL, "fields": {"localizedText": {"localizedEntry": {"isValueLocalizedStringKey": False, "rawString": ""}, "localizedTextParams": []}}})
    body[3]["rect"] = full()
    view = {"profileToggle": ref("profileToggle", TOGGLE), "settingsToggle": ref("settingsToggle", TOGGLE), "profileView": ref("profileView", "UI.Windows.ProfileView"),
            "settingsView": ref("settingsView", "UI.Windows.SettingsView"), "gameVersionLabel": ref("version", LABEL), "profileViewLabel": ref("profileLabel", LABEL),
            "graphicsQualityLabel": ref("qualityLabel", LABEL), "loadingPanel": ref("loading"), "userIdCopiedBubble": ref("copiedBubble", "UI.Widgets.UniversalShowingComponent")}
    write("SettingsWindow", modal("SettingsWindow", view, header, body))


def gameplay_settings():
    w = ("window", "UI.Windows.GameplaySettingsWindow")
    header = [text("title", "matchSettingsTitle", (800, 88), (0, 0), 48, WHITE, bold=True), close_button("UI.Windows.GameplaySettingsWindow", (330, 0))]
    body = [
        image("sfxIcon", (64, 64), (-300, 160), BLUE, "icon_speaker"),
        text("sfxTitle", "matchSettingsSound", (360, 56), (-80, 160), 36, INK, bold=True, align="MiddleLeft"),
        switch("sfxToggle", (128, 64), (260, 160), [call(*w, "SwitchSfx")]),
        image("musicIcon", (64, 64), (-300, 60), BLUE, "icon_note"),
        text("musicTitle", "settingsMusic", (360, 56), (-80, 60), 36, INK, bold=True, align="MiddleLeft"),
        switch("musicToggle", (128, 64), (260, 60), [call(*w, "SwitchMusic")]),
        text("musicVolumeTitle", "settingsMusicVolume", (600, 50), (0, -30), 30, SOFT_INK, bold=True),
        slider("musicSlider", 560, (0, -80)),
        text("soundVolumeTitle", "settingsSoundVolume", (600, 50), (0, -150), 30, SOFT_INK, bold=True),
        slider("soundSlider", 560, (0, -200)),
        switch("vibrationsToggle", (128, 64), (260, -250), [call(*w, "SwitchVibrations")], active=False),
        button("exit", (360, 96), (0, -260), [call(*w, "ExitMatch")], "button_grey", "Resources/UI/Art/button_blue", key="matchSettingsExit", active=False),
    ]
    view = {"sfxToggle": ref("sfxToggle", TOGGLE), "musicToggle": ref("musicToggle", TOGGLE), "vibrationsToggle": ref("vibrationsToggle", TOGGLE),
            "musicSlider": ref("musicSlider", "Runtime.UI.Slider"), "soundSlider": ref("soundSlider", "Runtime.UI.Slider"), "exitButton": ref("exit")}
    write("GameplaySettingsWindow", modal("GameplaySettingsWindow", view, header, body, panel=(800, 700), dim="#00000099"))


def profile():
    header = [text("title", "profileTitle", (800, 88), (0, 0), 48, WHITE, bold=True), close_button("UI.Windows.ProfileWindow", (630, 0))]
    body = [profile_view("ProfileWindow"), image("loading", full(), (0, 0), "#F4F1EACC", None, None, active=False)]
    body[1]["rect"] = full()
    write("ProfileWindow", modal("ProfileWindow", {"profileView": ref("profileView", "UI.Windows.ProfileView"), "loadingPanel": ref("loading")}, header, body, dim="#00000099"))


def lineup_window():
    header = [text("title", "profileLineupStatsTitle", (700, 88), (0, 0), 44, WHITE, bold=True), close_button("UI.Windows.PlayerLineupWindow", (330, 0))]
    stats = []
    for i, key in enumerate(["profileStatPower", "profileStatGuide", "profileStatStability", "profileStatAim", "profileStatFriction", "profileStatBounce"]):
        y = 60 - 70 * i
        stats.append(text("stat%dTitle" % i, key, (360, 56), (-120, y), 32, SOFT_INK, bold=True, align="MiddleLeft"))
        stats.append(node("stat%d" % i, rect((160, 56), (220, y)), [{"type": TEXT, "fields": {"text": "0", "fontSize": 36, "alignment": "MiddleRight", "color": INK, "raycastTarget": False, "fontStyle": "Bold"}}]))
    body = [image("avatarFrame", (150, 150), (-260, 200), WHITE, None, "Resources/UI/Art/Avatar_Frame_Nornal", children=[image("avatar", (120, 120), (0, 0), WHITE, None, "Resources/UI/Art/default_avatar")]),
            node("name", rect((420, 70), (60, 200)), [{"type": TEXT, "fields": {"text": "", "fontSize": 44, "alignment": "MiddleLeft", "color": INK, "raycastTarget": False, "fontStyle": "Bold",
                                                                                 "gradientTopColor": GOLD, "gradientBottomColor": "#E07B00"}}])] + stats
    view = {"playerAvatar": ref("avatar", IMAGE), "avatarFrame": ref("avatarFrame", IMAGE), "playerNameLabel": ref("name", TEXT),
            "statisticsLabels": [ref("stat%d" % i, TEXT) for i in range(6)]}
    write("PlayerLineupWindow", modal("PlayerLineupWindow", view, header, body, panel=(800, 760), dim="#00000099"))


if __name__ == "__main__":
    settings()
    gameplay_settings()
    profile()
    lineup_window()

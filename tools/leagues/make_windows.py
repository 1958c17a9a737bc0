#!/usr/bin/env python3
"""Writes the league's week-end templates: the week-end popup (TierWeekEndsHudWindow.json), its chest popup
(LeagueRewardWindow.json), Play's league-end-near warning (LeagueEndNearWindow.json), the leaderboards, the season
popups, the ranking-rise popup and the tiers overview (TiersWindow.json), under content/Resources/Windows.
The element helpers are the trophy road's (tools/trophy-road/make_windows.py).

    python3 tools/leagues/make_windows.py
"""
import os
import runpy

HERE = os.path.dirname(__file__)
T = runpy.run_path(os.path.join(HERE, "..", "trophy-road", "make_windows.py"))
node, image, text, label, ref, full, rect, write = (T[n] for n in ("node", "image", "text", "label", "ref", "full", "rect", "write"))
NAVY, BLUE, GREEN, CREAM, GOLD, RED = (T[n] for n in ("NAVY", "BLUE", "GREEN", "CREAM", "GOLD", "RED"))
LABEL, TEXT, IMAGE, RT = T["LABEL"], T["TEXT"], T["IMAGE"], T["RT"]
WINDOWS = T["WINDOWS"]
NS = "UI.Progression."
RESULTS = "Resources/UI/Results/"
STAR = "Resources/UI/Art/Menu/icon_star"


def button(ident, key, size, pos, colour, window, method):
    return node(ident, size, pos, [{"type": IMAGE, "fields": {"color": colour, "raycastTarget": True}},
                                   {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("window", NS + window), "method": method}]}}],
                [label(ident + "Label", key, size, (0, 0), 34, "#FFFFFF")])


def window(name, view, children, panel=(1100, 900)):
    return {"kind": "template", "root": {"id": "window", "name": name, "layer": 5, "rect": full(), "components": [
        {"type": IMAGE, "fields": {"color": "#05070D99", "raycastTarget": True}},
        {"type": NS + name, "fields": {"key": name, "showTransitionTime": 0.15, "view": view}}],
        "children": [image("panel", panel, (0, 0), "#FFFFFF", "Resources/UI/Art/Menu/modal_panel", raycast=True, children=children)]}}


def tier_icon(ident, size, pos, name=True, boxes=True, r=None):
    """A TierIcon: the tier picture over its big box, with the name on its button-shaped background."""
    w, h = size
    pic = min(w, h)
    fields = {"tierImage": ref(ident + "Image", IMAGE)}
    kids = []
    if boxes:
        kids.append(image(ident + "Box", (pic, pic), (-(w - pic) / 2, 0)))
        fields["bigBackgroundImage"] = ref(ident + "Box", IMAGE)
    kids.append(image(ident + "Image", (pic * 0.8, pic * 0.8), (-(w - pic) / 2, 0)))
    if name and w > pic:
        nw = w - pic - 20
        if boxes:
            kids.append(image(ident + "NameBack", (nw, 60), ((pic + 20) / 2, h / 2 - 40)))
            fields["smallBackgroundImage"] = ref(ident + "NameBack", IMAGE)
        kids.append(label(ident + "Name", "leagueTier0", (nw, 60), ((pic + 20) / 2, h / 2 - 40), 34, NAVY))
        fields["tierNameLabel"] = ref(ident + "Name", LABEL)
    elif name:
        kids.append(label(ident + "Name", "leagueTier0", (w + 160, 44), (0, -h / 2 - 26), 28, NAVY))
        fields["tierNameLabel"] = ref(ident + "Name", LABEL)
    return node(ident, size, pos, [{"type": NS + "TierIcon", "fields": fields}], kids, r=r)


def tier_info(ident, size, pos, active=True):
    """One TierInfo row: emblem and name, card bonus and perk, the player's avatar, position and time left, the
    arrows to the neighbouring tiers and the highest tier's sparkle."""
    w, h = size
    left = -w / 2
    icon = tier_icon(ident + "Icon", (w - 220, h - 20), (-110 + 10, 0))
    fields = {"playerGlow": ref(ident + "Glow"), "playerImagePanel": ref(ident + "Player", RT), "cardsBonusLabel": ref(ident + "Bonus", LABEL),
              "perkInfoLabel": ref(ident + "Perk", LABEL), "cardsBonusPanel": ref(ident + "BonusPanel"), "playerImage": ref(ident + "Avatar", IMAGE),
              "tierIcon": ref(ident + "Icon", NS + "TierIcon"), "tierScrollUp": ref(ident + "Up"), "tierScrollDown": ref(ident + "Down"),
              "positionInfoPanel": ref(ident + "PositionPanel"), "positionInfoLabel": ref(ident + "Position", LABEL),
              "timeLeftPanel": ref(ident + "TimePanel"), "leagueFinishLabel": ref(ident + "Finish", LABEL), "timeLeftLabel": ref(ident + "Time", LABEL),
              "highestTierParticles": ref(ident + "Sparkle")}
    pic = h - 20
    text_x = left + 10 + pic + 20 + (w - 220 - pic - 20) / 2
    text_w = w - 220 - pic - 40
    return node(ident, size, pos, [{"type": NS + "TierInfo", "fields": fields}], [
        image(ident + "Back", size, (0, 0), "#2E7BCF22"),
        image(ident + "Glow", size, (0, 0), GOLD + "55", active=False),
        image(ident + "Sparkle", (60, 60), (left + 30, h / 2 - 30), GOLD, "Resources/UI/Art/Menu/icon_star", active=False),
        icon,
        node(ident + "BonusPanel", (150, 36), (text_x, -14), children=[label(ident + "Bonus", "none", (150, 36), (0, 0), 28, "#1E7B34")], active=False),
        label(ident + "Perk", "none", (text_w, 40), (text_x, -52), 22, "#3A4256"),
        node(ident + "Player", (100, 100), (w / 2 - 110, 0), children=[image(ident + "Avatar", (90, 90), (0, 0), "#FFFFFF", "Resources/UI/Art/default_avatar")], active=False),
        node(ident + "PositionPanel", (110, 40), (w / 2 - 110, h / 2 - 22), children=[
            image(ident + "PositionBack", (110, 40), (0, 0), BLUE), label(ident + "Position", "none", (110, 40), (0, 0), 26, "#FFFFFF")], active=False),
        node(ident + "TimePanel", (220, 40), (w / 2 - 110, -h / 2 + 22), children=[
            label(ident + "Finish", "leagueFinishIn", (220, 20), (0, 10), 16, "#3A4256", [""]), label(ident + "Time", "none", (220, 22), (0, -10), 20, NAVY)], active=False),
        text(ident + "Up", (40, 40), (w / 2 - 24, h / 2 - 24), "\u25b2", 28, BLUE),
        text(ident + "Down", (40, 40), (w / 2 - 24, -h / 2 + 24), "\u25bc", 28, BLUE)], active=active)


def tier_row(i):
    return tier_info("tier%d" % i, (760, 160), (0, 200 - i * 180))


def tiers_window():
    name = "TiersWindow"
    content = node("tiersContent", (0, 0), (0, 0), r={"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "pivot": [0.5, 1]})
    viewport = node("tiersViewport", (0, 0), (0, 0), [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}}, {"type": "Runtime.UI.RectMask2D"}], [content], r=full())
    row = tier_info("tierRow", (1000, 170), (0, 0), active=False)
    row["rect"] = {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "sizeDelta": [1000, 170], "anchoredPosition": [0, 0], "pivot": [0.5, 1]}
    scroll = node("tiersScroll", (1040, 740), (0, -50), [{"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {"content": ref("tiersContent", RT), "viewport": ref("tiersViewport", RT), "horizontal": False, "vertical": True}}],
                  [viewport, row])
    view = {"tierListScrollRect": ref("tiersScroll", "UI.Widgets.ScrollRectWithThreshold"), "tierTemplate": ref("tierRow", NS + "TierInfo")}
    close = button("tiersClose", "closeButton", (150, 80), (470, 400), RED, name, "OnBackButton")
    write(os.path.join(WINDOWS, name + ".json"), window(name, view, [label("tiersTitle", "leagueTiersTitle", (800, 80), (0, 400), 48), scroll, close], panel=(1120, 940)))


def season_icon(ident, size, pos, show_default=True):
    """A SeasonIcon on its own emblem image."""
    n = image(ident, size, pos)
    n["components"].append({"type": NS + "SeasonIcon", "fields": {"seasonImage": ref(ident, IMAGE), "showIconWhenNotInTierEnough": show_default}})
    return n


def week_end():
    name = "TierWeekEndsHudWindow"
    # Eight rows of the group's final ranking with its zones, the player's own row pinned over its entry.
    scroll = ranking_list("rank", (1080, 512), (0, -40), row_clickable=False)
    ranking = node("rankingPanel", (1000, 700), (0, 30), [{"type": "Runtime.UI.CanvasGroup"}], [
        tier_icon("tierIcon", (110, 110), (-420, 270), name=False),
        image("banner", (700, 90), (40, 270), GREEN, children=[label("bannerLabel", "stayInDivision", (700, 90), (0, 0), 40, "#FFFFFF")]),
        scroll, pinned_row("rankUser", (0, -40)),
        image("rankLoading", (80, 80), (0, -60), BLUE, "Resources/UI/Art/Menu/spinner_ring"),
        node("rankNoData", (800, 80), (0, -60), children=[label("rankNoDataLabel", "thisRankingIsNotAvailableAnymore", (800, 80), (0, 0), 32)], active=False)])
    tiers = node("tiersPanel", (1000, 700), (0, 30), [{"type": "Runtime.UI.CanvasGroup", "fields": {"alpha": 0}}], [tier_row(i) for i in range(3)], active=False)
    view = {"tiersPanel": ref("tiersPanel", "Runtime.UI.CanvasGroup"), "nextButtonLabel": ref("nextLabel", LABEL),
            "tiersInfo": [ref("tier%d" % i, NS + "TierInfo") for i in range(3)],
            "bannerBackground": ref("banner", IMAGE), "bannerLabel": ref("bannerLabel", LABEL),
            "bannerBackgroundColors": [RED + "FF", GREEN + "FF", BLUE + "FF"],
            "rankingPanel": ref("rankingPanel", "Runtime.UI.CanvasGroup"), "tierIcon": ref("tierIcon", NS + "TierIcon"),
            "leaderboardsList": ref("rankScroll", "UI.Widgets.ScrollableList"), "userPanel": ref("rankUser", NS + "LeaderboardsPanel"),
            "userAnchor": ref("rankUser", "UI.Widgets.ScrollableListAnchor"),
            "loadingIcon": ref("rankLoading"), "noDataLabel": ref("rankNoData")}
    next_button = node("next", (360, 100), (0, -380), [{"type": IMAGE, "fields": {"color": GREEN, "raycastTarget": True}},
                                                       {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("window", NS + name), "method": "Next"}]}}],
                       [label("nextLabel", "continue", (360, 100), (0, 0), 38, "#FFFFFF")])
    write(os.path.join(WINDOWS, name + ".json"), window(name, view, [ranking, tiers, next_button], panel=(1100, 920)))


def reward():
    name = "LeagueRewardWindow"
    view = {"chestImage": ref("chestImage", IMAGE)}
    write(os.path.join(WINDOWS, name + ".json"), window(name, view, [
        label("rewardTitle", "promotedUp", (800, 80), (0, 230), 48),
        image("chestImage", (260, 260), (0, 20)),
        button("collect", "trophyRoadCollect", (360, 100), (0, -230), GREEN, name, "CollectReward")], panel=(900, 640)))


def end_near():
    name = "LeagueEndNearWindow"
    write(os.path.join(WINDOWS, name + ".json"), window(name, {}, [
        label("nearTitle", "calculatingRewards", (760, 80), (0, 180), 44),
        label("nearText", "leagueFinishIn", (760, 80), (0, 60), 32, "#3A4256", ["0:03"]),
        button("nearPlay", "continue", (320, 100), (-180, -160), GREEN, name, "PlayClicked"),
        button("nearClose", "close", (320, 100), (180, -160), RED, name, "OnCloseButton")], panel=(860, 560)))


def ranking_row(ident, active=False, clickable=True):
    fields = {"positionLabel": ref(ident + "Position", TEXT), "playerName": ref(ident + "Name", TEXT), "trophiesLabel": ref(ident + "Score", TEXT),
              "medal": ref(ident + "Medal", IMAGE), "medalColors": [GOLD + "FF", "#C0C6D0FF", "#CD8A4BFF"], "prizeImage": ref(ident + "Prize", IMAGE),
              "medalSprites": [{"$asset": RESULTS + "medal_" + m} for m in ("gold", "silver", "bronze")],
              "playerImage": ref(ident + "Avatar", IMAGE), "pointsIconImage": ref(ident + "PointsIcon", IMAGE),
              "pointsIconSprites": [{"$asset": i} for i in (RESULTS + "icon_trophy", STAR, STAR, RESULTS + "icon_token")],
              "toDisableWhenInactive": ref(ident + "Content"), "downgradeZone": ref(ident + "Down"), "promotionZone": ref(ident + "Up"), "playerMark": ref(ident + "Mark")}
    clicks = [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}},
              # Drags go on to the list (its scroll view and its recycling both follow them), which ends the press.
              {"type": "UI.Widgets.CustomButton", "fields": {"onClick": [{"target": ref(ident, NS + "LeaderboardsPanel"), "method": "OnButtonClicked"}],
                                                             "notifyParentDragHandlers": True, "notifyOnlyFirstParent": False}}] if clickable else []
    if clickable:
        fields["button"] = ref(ident + "Content", "UI.Widgets.CustomButton")
    content = node(ident + "Content", (0, 0), (0, 0), clicks, children=[
        image(ident + "Mark", (1080, 64), (0, 0), "#F5C24266", active=False),
        image(ident + "Medal", (52, 52), (-470, 0), "#FFFFFF", RESULTS + "medal_gold", active=False),
        text(ident + "Position", (110, 56), (-470, 0), "1.", 30),
        image(ident + "Avatar", (52, 52), (-380, 0), "#FFFFFF", "Resources/UI/Art/default_avatar"),
        text(ident + "Name", (520, 56), (-60, 0), "", 30, NAVY, align="MiddleLeft"),
        image(ident + "Prize", (60, 60), (300, 0), active=False),
        text(ident + "Score", (160, 56), (420, 0), "0", 30),
        image(ident + "PointsIcon", (40, 40), (515, 0), "#FFFFFF", RESULTS + "icon_trophy")], r=full())
    return node(ident, (1080, 64), (0, 0), [{"type": "Runtime.UI.LayoutElement", "fields": {"preferredHeight": 64}}, {"type": NS + "LeaderboardsPanel", "fields": fields}], [
        content,
        image(ident + "Up", (1080, 64), (0, 0), "#4CAF5099", children=[label(ident + "UpLabel", "promotionZone", (1080, 64), (0, 0), 30, "#FFFFFF")], active=False),
        image(ident + "Down", (1080, 64), (0, 0), "#E5484D99", children=[label(ident + "DownLabel", "downgradeZone", (1080, 64), (0, 0), 30, "#FFFFFF")], active=False)], active=active)


def ranking_list(prefix, size, pos, row_clickable=True):
    """A recycling list of ranking rows: only the rows in view (plus one each side) exist, recycled as it scrolls."""
    w, h = size
    content = node(prefix + "Content", (0, 0), (0, 0), r={"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, h], "anchoredPosition": [0, 0], "pivot": [0.5, 1]})
    viewport = node(prefix + "Viewport", (0, 0), (0, 0), [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}}, {"type": "Runtime.UI.RectMask2D"}], [content], r=full())
    row = ranking_row(prefix + "Row", clickable=row_clickable)
    row["rect"] = rect((1080, 64), (0, 0), anchor=(0.5, 1))
    return node(prefix + "Scroll", size, pos, [{"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {"content": ref(prefix + "Content", RT), "viewport": ref(prefix + "Viewport", RT), "horizontal": False, "vertical": True}},
                                               {"type": "UI.Widgets.ScrollableList", "fields": {"elementTemplate": ref(prefix + "Row"), "snappingEnabled": False}}],
                [viewport, row])


def pinned_row(ident, pos):
    """The player's own row over a ranking list, pinned to its entry (at the list's edge while that is out of view)."""
    user = ranking_row(ident, active=True, clickable=False)
    user["rect"] = rect((1080, 64), pos)
    # Opaque: at the list's edge it stands over another player's row.
    user["components"] = [{"type": IMAGE, "fields": {"color": "#FFFFFF", "raycastTarget": True}}] + \
        [c for c in user["components"] if c["type"] != "Runtime.UI.LayoutElement"] + [{"type": "UI.Widgets.ScrollableListAnchor"}]
    return user


def leaderboards():
    name = "LeaderboardsWindow"
    # 448 is seven rows.
    scroll = ranking_list("board", (1100, 448), (0, -44))
    tabs = []
    for i, (kind, key) in enumerate([(0, "tabGlobal"), (1, "tabLocal"), (7, "tabLastGlobal"), (3, "tabLeague")]):
        x = -450 + i * 300
        tabs.append(node("tab%d" % i, (280, 80), (x, 380), [{"type": IMAGE, "fields": {"color": BLUE, "raycastTarget": True}},
                                                              {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("window", NS + name), "method": "GetLeagueListRequest", "argument": kind}]}}],
                         [image("tab%dOn" % i, (280, 80), (0, 0), GOLD, active=False), label("tab%dLabel" % i, key, (280, 80), (0, 0), 30, "#FFFFFF")]))
    tier = node("tierPanel", (1100, 110), (0, 270), [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}},
                                                     {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("window", NS + name), "method": "ShowTiersList"}]}}], children=[
        tier_icon("boardTierIcon", (600, 100), (-230, 0), boxes=False),
        label("boardTimeLeft", "calculatingRewards", (480, 40), (-90, -28), 28, "#3A4256"),
        button("boardTiers", "leagueTiersButton", (180, 70), (210, 0), BLUE, name, "ShowTiersList"),
        node("boardRecalculate", (220, 60), (430, 0), children=[label("boardRecalculateLabel", "calculatingRewards", (220, 60), (0, 0), 22, RED)], active=False)])
    season = node("boardSeason", (1100, 110), (0, 270), children=[
        node("boardSeasonTime", (900, 60), (0, 0), [{"type": TEXT, "fields": {"text": "", "fontSize": 34, "alignment": "MiddleCenter", "color": NAVY, "raycastTarget": False, "fontStyle": "Bold"}},
                                                    {"type": LABEL, "fields": {"localizedText": {"localizedEntry": {"localizedStringKey": "currentSeasonEndsInParam"},
                                                                                                 "localizedTextParams": [{"isValueLocalizedStringKey": False, "rawString": ""}]}}},
                                                    {"type": NS + "SeasonsTimer", "fields": {"timeLabel": ref("boardSeasonTime", LABEL), "useEndsInFormat": True}}])], active=False)
    # Over the last season's board: back to this season's (the world tab).
    back = node("boardBackToGlobal", (1100, 110), (0, 270), children=[
        node("boardBackButton", (560, 84), (0, 0), [{"type": IMAGE, "fields": {"color": BLUE, "raycastTarget": True}},
                                                   {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("window", NS + name), "method": "GetLeagueListRequest", "argument": 0}]}}],
             [label("boardBackLabel", "backToThisSeason", (560, 84), (0, 0), 32, "#FFFFFF")])], active=False)
    # The last season's first three, filled as that board arrives; no ranking shows the panel.
    preview_rows = range(3)
    preview = node("boardLastSeason", (1100, 110), (0, 270), children=[
        child for i in preview_rows for child in (label("boardLastPlayer%d" % i, "none", (300, 32), (-380 + 360 * i, 14), 26, NAVY),
                                                  label("boardLastScore%d" % i, "none", (300, 30), (-380 + 360 * i, -20), 24, "#3A4256"))], active=False)
    # The player's id to give a friend, with its copy button; the leaderboards keep it hidden.
    invite = node("boardInvite", (1100, 110), (0, 270), [{"type": NS + "FriendInvitePanel", "fields": {"myUserIdLabel": ref("boardInviteId", TEXT)}}], [
        text("boardInviteId", (600, 60), (-200, 0), "", 30),
        node("boardInviteCopy", (200, 70), (300, 0), [{"type": IMAGE, "fields": {"color": BLUE, "raycastTarget": True}},
                                                     {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("boardInvite", NS + "FriendInvitePanel"), "method": "CopyUserIdValue"}]}}],
             [label("boardInviteCopyLabel", "copyButton", (200, 70), (0, 0), 30, "#FFFFFF")])], active=False)
    # The column headings over the list, each shown for the rankings whose rows fill its column.
    def heading(ident, key, x, width, align="MiddleCenter", active=True):
        n = label(ident, key, (width, 36), (x, 0), 24, "#3A4256", active=active)
        n["components"][0]["fields"]["alignment"] = align
        return n
    headers = node("boardHeaders", (1080, 36), (0, 200), children=[
        heading("headerPosition", "rankingHeaderPosition", -470, 110),
        heading("headerPlayer", "rankingHeaderPlayer", -80, 560, "MiddleLeft"),
        heading("headerClub", "rankingHeaderClub", -80, 560, "MiddleLeft", active=False),
        heading("headerPrize", "rankingHeaderPrize", 300, 120),
        heading("headerTrophies", "rankingHeaderTrophies", 440, 180, active=False),
        heading("headerCoinsEarned", "rankingHeaderPoints", 440, 180),
        heading("headerFriends", "rankingHeaderFriends", 0, 300, active=False)])
    user = pinned_row("boardUser", (0, -44))
    view = {"leaderboardsList": ref("boardScroll", "UI.Widgets.ScrollableList"), "userPanel": ref("boardUser", NS + "LeaderboardsPanel"),
            "userAnchor": ref("boardUser", "UI.Widgets.ScrollableListAnchor"),
            "loadingIcon": ref("boardLoading"), "noDataPanel": ref("boardNoData"), "noDataPanelDescription": ref("boardNoDataLabel", LABEL),
            "tabEnabledObjects": [ref("tab%dOn" % i) for i in range(4)], "tiersInfoPanel": ref("tierPanel"), "tierIcon": ref("boardTierIcon", NS + "TierIcon"),
            "tierTimeLeftLabel": ref("boardTimeLeft", LABEL), "leagueRecalculatePanel": ref("boardRecalculate"),
            "currentSeasonPanel": ref("boardSeason"), "lastSeasonPanel": ref("boardLastSeason"), "backToGlobalPanel": ref("boardBackToGlobal"),
            "lastSeasonPlayersLabels": [ref("boardLastPlayer%d" % i, LABEL) for i in preview_rows],
            "lastSeasonScoresLabels": [ref("boardLastScore%d" % i, LABEL) for i in preview_rows],
            "friendInvitePanel": ref("boardInvite", NS + "FriendInvitePanel"),
            "headerPositionObject": ref("headerPosition"), "headerPrizeObject": ref("headerPrize"), "headerPlayerObject": ref("headerPlayer"),
            "headerClubObject": ref("headerClub"), "headerTrophiesObject": ref("headerTrophies"), "headerCoinsEarnedObject": ref("headerCoinsEarned"),
            "headerFriendsObject": ref("headerFriends"),
            # One entry per ranking number (0-23): every board shown has a panel above its headings, so one geometry fits all.
            "rankingsHeights": [448] * 24, "rankingsOffsetPosition": [-44] * 24}
    close = button("boardClose", "closeButton", (150, 80), (560, 430), RED, name, "OnCloseButton")
    write(os.path.join(WINDOWS, name + ".json"), window(name, view, tabs + [tier, season, back, preview, invite, headers, scroll, user,
        image("boardLoading", (80, 80), (0, -40), BLUE, "Resources/UI/Art/Menu/spinner_ring"),
        node("boardNoData", (900, 100), (0, -40), children=[label("boardNoDataLabel", "playMoreMatchesLeague", (900, 100), (0, 0), 34)], active=False), close], panel=(1280, 960)))


def season_result():
    name = "SeasonResultWindow"
    view = {"endScoreLabel": ref("endScore", LABEL), "endSeasonIcon": ref("endEmblem", NS + "SeasonIcon"), "nextScoreLabel": ref("nextScore", LABEL), "nextSeasonIcon": ref("nextEmblem", NS + "SeasonIcon")}
    write(os.path.join(WINDOWS, name + ".json"), window(name, view, [
        label("seasonTitle", "profileSeasonsTitle", (800, 80), (0, 250), 48),
        label("endTitle", "profilePreviousSeason", (360, 60), (-220, 160), 32, "#3A4256"),
        season_icon("endEmblem", (180, 180), (-220, 20)),
        label("endScore", "none", (360, 60), (-220, -110), 40),
        label("nextTitle", "profileCurrentSeason", (360, 60), (220, 160), 32, "#3A4256"),
        season_icon("nextEmblem", (180, 180), (220, 20)),
        label("nextScore", "none", (360, 60), (220, -110), 40),
        button("seasonContinue", "continue", (360, 100), (0, -250), GREEN, name, "OnContinueButton")], panel=(1000, 680)))
    name = "SeasonRewardWindow"
    view = {"bestScoreLabel": ref("rewardScore", LABEL), "seasonIcon": ref("rewardEmblem", NS + "SeasonIcon"), "rewardImage": ref("seasonRewardImage", IMAGE), "rewardCountLabel": ref("seasonRewardCount", TEXT)}
    write(os.path.join(WINDOWS, name + ".json"), window(name, view, [
        label("rewardSeasonTitle", "profileSeasonsTitle", (800, 80), (0, 250), 48),
        season_icon("rewardEmblem", (140, 140), (-250, 80)),
        label("rewardScore", "none", (300, 60), (-250, -40), 40),
        image("seasonRewardImage", (220, 220), (150, 60)),
        text("seasonRewardCount", (220, 50), (150, -80), "", 36),
        button("seasonClaim", "trophyRoadCollect", (360, 100), (0, -250), GREEN, name, "ClaimReward")], panel=(1000, 680)))


def position_change():
    name = "TierPositionChangeHudWindow"
    # Ten rows in view: the player's new rank is scrolled to the middle one, the lifted own row moves up to it.
    scroll = ranking_list("rise", (1080, 640), (0, -20), row_clickable=False)
    user = pinned_row("riseUser", (0, -20))
    toggle = node("alwaysShow", (60, 60), (-300, -390), [{"type": IMAGE, "fields": {"color": BLUE, "raycastTarget": True}},
        {"type": "Runtime.UI.Button", "fields": {"onClick": [{"target": ref("window", NS + name), "method": "ShowRankingsToggleChanged"}]}}],
        [image("alwaysShowMark", (40, 40), (0, 0), "#FFFFFF")])
    view = {"leaderboardsList": ref("riseScroll", "UI.Widgets.ScrollableList"), "userPanel": ref("riseUser", NS + "LeaderboardsPanel"),
            "userAnchor": ref("riseUser", "UI.Widgets.ScrollableListAnchor"), "scrollRect": ref("riseScroll", "UI.Widgets.ScrollRectWithThreshold"),
            "tierTimeLeftLabel": ref("riseTimeLeft", LABEL),
            "loadingIcon": ref("riseLoading"), "noDataLabel": ref("riseNoData"), "tierIcon": ref("riseTier", NS + "TierIcon"), "alwaysShowRanking": ref("alwaysShowMark")}
    time_left = label("riseTimeLeft", "leagueFinishIn", (700, 60), (0, 360), 32, "#3A4256", ["0:03"])
    write(os.path.join(WINDOWS, name + ".json"), window(name, view, [tier_icon("riseTier", (100, 100), (-460, 360), name=False), time_left, scroll, user,
        image("riseLoading", (80, 80), (0, 0), BLUE, "Resources/UI/Art/Menu/spinner_ring", active=False),
        node("riseNoData", (900, 100), (0, 0), children=[label("riseNoDataLabel", "thisRankingIsNotAvailableAnymore", (900, 100), (0, 0), 34)], active=False),
        toggle, button("riseNext", "continue", (300, 90), (300, -390), GREEN, name, "Next")], panel=(1100, 920)))


if __name__ == "__main__":
    season_result()
    position_change()
    leaderboards()
    week_end()
    reward()
    end_near()
    tiers_window()

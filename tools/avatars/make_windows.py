#!/usr/bin/env python3
"""Writes the avatar selection and change-name windows' templates (content/Resources/Windows/AvatarSelectionWindow.json,
ChangeNameWindow.json) with the settings windows' frame pieces (tools/settings/make_windows.py).

    python3 tools/avatars/make_windows.py
"""
import os
import runpy
import types

HERE = os.path.dirname(os.path.abspath(__file__))
menu = types.SimpleNamespace(**runpy.run_path(os.path.join(HERE, "..", "settings", "make_windows.py"), run_name="settings_windows"))
node, image, text, button, call, ref, rect, full, modal = menu.node, menu.image, menu.text, menu.button, menu.call, menu.ref, menu.rect, menu.full, menu.modal
NAVY, BLUE, GREEN, CREAM, GOLD, RED, WHITE, INK = menu.NAVY, menu.BLUE, menu.GREEN, menu.CREAM, menu.GOLD, menu.RED, menu.WHITE, menu.INK
LABEL, IMAGE, TEXT = menu.LABEL, menu.IMAGE, menu.TEXT
RECT, TRANSFORM = "Runtime.Scenes.RectTransform", "Runtime.Scenes.Transform"
AVATAR_FRAME = "Resources/UI/Art/Avatar_Frame_Nornal"


def avatar_selection():
    w = "UI.Windows.AvatarSelectionWindow"
    template = node("avatarTemplate", rect((200, 200)), [
        {"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}},
        {"type": "UI.Windows.AvatarButton", "fields": {"avatarImage": ref("avatarTemplateImage", IMAGE), "avatarFrameImage": ref("avatarTemplateFrame"),
                                                      "avatarSelectedImage": ref("avatarTemplateChosen"), "notifyParentDragHandlers": True}}], [
        image("avatarTemplateImage", (170, 170), (0, 0), WHITE),
        image("avatarTemplateFrame", (196, 196), (0, 0), WHITE, None, AVATAR_FRAME),
        image("avatarTemplateChosen", (200, 200), (0, 0), GOLD, None, AVATAR_FRAME, active=False)], active=False)
    content = node("avatars", {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "pivot": [0.5, 1]}, [
        {"type": "Runtime.UI.GridLayoutGroup", "fields": {"cellSize": [200, 200], "spacing": [36, 36], "constraint": "FixedColumnCount", "constraintCount": 4,
                                                         "childAlignment": "UpperCenter", "padding": {"left": 20, "right": 20, "top": 20, "bottom": 20}}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}])
    viewport = node("viewport", full(), [{"type": IMAGE, "fields": {"color": "#FFFFFF01", "raycastTarget": True}}, {"type": "Runtime.UI.RectMask2D"}], [content])
    scroll = node("scroll", rect((1000, 560), (0, -60)), [{"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {
        "content": ref("avatars", RECT), "viewport": ref("viewport", RECT), "horizontal": False, "vertical": True}}], [viewport, template])
    view = {"avatarsParent": ref("avatars", TRANSFORM), "avatarTemplate": ref("avatarTemplate", "UI.Windows.AvatarButton"),
            "scroll": ref("scroll", "UI.Widgets.ScrollRectWithThreshold")}
    header = [text("title", "avatarSelectionTitle", (800, 100), (0, 0), 48, WHITE, bold=True), menu.close_button(w, (520, 0))]
    menu.write("AvatarSelectionWindow", modal("AvatarSelectionWindow", view, header, [scroll], panel=(1120, 800), dim="#000000A0"))


def change_name():
    w = "UI.Windows.ChangeNameWindow"
    arrow = lambda ident, pos, method, label: button(ident, (96, 96), pos, [call("window", w, method)], "button_round", None, BLUE, key=None,
                                                     icon=None) | {"children": [text(ident + "Label", label, (96, 96), (0, 0), 54, WHITE, bold=True, raw=True)]}
    picker = node("avatarFrame", rect((700, 300), (0, 230)), [], [
        image("avatarImage", (250, 250), (0, 0), WHITE),
        image("avatarRing", (270, 270), (0, 0), WHITE, None, AVATAR_FRAME),
        arrow("previousArrow", (-250, 0), "PreviousAvatarButton", "<"),
        arrow("nextArrow", (250, 0), "NextAvatarButton", ">")])
    placeholder = text("inputPlaceholder", "enterName", (660, 90), (0, 0), 38, "#8A93A6")
    placeholder["components"][0]["fields"]["raycastTarget"] = False
    placeholder["rect"] = full(20)
    typed = text("inputText", "", (660, 90), (0, 0), 40, WHITE, bold=True, raw=True, align="MiddleLeft")
    typed["rect"] = full(20)
    field = node("input", rect((700, 100), (0, -10)), [
        {"type": IMAGE, "fields": {"color": WHITE, "raycastTarget": True, "sprite": {"$asset": "Resources/UI/Art/Nickname_Frame_Normal"}}},
        {"type": "Runtime.UI.InputField", "fields": {"textComponent": ref("inputText", TEXT), "placeholder": ref("inputPlaceholder", TEXT), "characterLimit": 16}}],
        [placeholder, typed])
    warn = text("warn", "invalidName", (800, 60), (0, -100), 32, RED, bold=True, active=False)
    confirm = button("confirm", (380, 120), (0, -230), [call("window", w, "Validate")], "button_play", None, WHITE, key="confirm")
    close = button("smallClose", (80, 80), (430, 0), [call("window", w, "CloseButton")], "button_round", None, RED, icon="icon_close")
    view = {"avatarFrameObject": ref("avatarFrame"), "avatarImage": ref("avatarImage", IMAGE), "titleLabel": ref("title", LABEL), "frame": ref("panel", RECT),
            "input": ref("input", "Runtime.UI.InputField"), "warnLabel": ref("warn", LABEL), "smallCloseButton": ref("smallClose"),
            "previousArrow": ref("previousArrow"), "nextArrow": ref("nextArrow")}
    header = [text("title", "createProfile", (700, 100), (0, 0), 48, WHITE, bold=True), close]
    data = modal("ChangeNameWindow", view, header, [picker, field, warn, confirm], panel=(974, 1050), dim="#000000A0")
    # Centred: the creation mode's 1050 leave no room for the modals' usual offset.
    data["root"]["children"][0]["rect"]["anchoredPosition"] = [0, 0]
    # The picker, the input and the button stay at their distance from the panel's bottom when the frame shrinks.
    for child in data["root"]["children"][0]["children"][1:]:
        child["rect"]["anchorMin"] = child["rect"]["anchorMax"] = [0.5, 0]
        child["rect"]["anchoredPosition"][1] += 445
    menu.write("ChangeNameWindow", data)


if __name__ == "__main__":
    avatar_selection()
    change_name()

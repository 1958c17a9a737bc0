#!/usr/bin/env python3
"""Writes the debug offers window's template (content/Resources/Windows/DebugOffersWindow.json): a title, a close
button and a scrolled list whose inactive row (the offer id on a button) the window copies once per offer.

    python3 tools/debug/make_windows.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "settings"))
from make_windows import (BLUE, NAVY, TEXT, WHITE, BUTTON, button, call, close_button, full, image_fields, modal, node, ref, rect, text, write)  # noqa: E402

WINDOW = ("window", "UI.Windows.DebugOffersWindow")
ROW = "UI.Windows.DebugOffersButtonRow"
PANEL = (900, 860)


def row():
    label = text("rowLabel", "", (700, 80), (0, 0), 34, WHITE, bold=True, raw=True)
    label["rect"] = full()
    return node("row", rect((760, 96)), [image_fields(BLUE, "button_blue", "Resources/UI/Art/button_blue", raycast=True),
                                         {"type": BUTTON, "fields": {"onClick": [call("row", ROW, "OnSelectOffer")]}},
                                         {"type": ROW, "fields": {"nameLabel": ref("rowLabel", TEXT)}}], [label], active=False)


def debug_offers():
    header = [text("title", "Debug offers", (600, 90), (0, 0), 52, WHITE, bold=True, raw=True), close_button(WINDOW[1], (PANEL[0] / 2 - 70, 0))]
    content = node("content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]}, [
        {"type": "Runtime.UI.VerticalLayoutGroup", "fields": {"spacing": 16, "childControlWidth": False, "childControlHeight": False,
                                                               "childForceExpandWidth": False, "childForceExpandHeight": False, "childAlignment": "UpperCenter"}},
        {"type": "Runtime.UI.ContentSizeFitter", "fields": {"verticalFit": "PreferredSize"}}], [row()])
    viewport = node("viewport", full(), [image_fields("#FFFFFF01", raycast=True), {"type": "Runtime.UI.RectMask2D"}], [content])
    scroll = node("list", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-60, -200], "anchoredPosition": [0, -50]}, [
        {"type": "UI.Widgets.ScrollRectWithThreshold", "fields": {"content": ref("content", "Runtime.Scenes.RectTransform"), "viewport": ref("viewport", "Runtime.Scenes.RectTransform"),
                                                                  "horizontal": False, "vertical": True, "movementType": "Clamped"}}], [viewport])
    view = {"listTransform": ref("content", "Runtime.Scenes.RectTransform"), "debugOffersButtonRow": ref("row", ROW), "scroll": ref("list", "UI.Widgets.ScrollRectWithThreshold")}
    write("DebugOffersWindow", modal("DebugOffersWindow", view, header, [scroll], panel=PANEL, dim="#00000099"))


if __name__ == "__main__":
    debug_offers()

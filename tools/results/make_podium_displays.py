#!/usr/bin/env python3
"""Writes the podium's per-player component displays into content/Resources/Controllers/PodiumResultCharactersView.json:
a row of six small displays in front of the three blocks, each with its putter (and grip), bag and ball slots and
the player's name above them on a world-space canvas. The first three stand in front of their places (first in the
middle, second on the left, third on the right), the others further out, left and right in turn. The view fills the
first as many as the match had players and hides the rest. Run again after changing the layout; the rest of the
template is kept as it is.

    python3 tools/results/make_podium_displays.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
TEMPLATE = os.path.join(HERE, "..", "..", "content", "Resources", "Controllers", "PodiumResultCharactersView.json")

PLAYERS = 6
# The row stands in front of the blocks, on the ground, where the result framing still sees it whole.
ROW_Z = -0.75
# Across the row, in finishing order: the places' blocks stand at 0, -0.95 and 0.95.
ROW_X = [0.0, -0.95, 0.95, -1.9, 1.9, -2.85]
SCALE = 0.5
# Where each type stands in a display, before its scale: the putter leaning on the right, the bag on the left, the
# ball in front between them (as the menu's components stand around the character).
SLOTS = [
    ("bat", (0.3, 0.0, 0.0), (0.0, 0.0, 8.0)),
    ("wrap", (0.3, 0.0, 0.0), (0.0, 0.0, 8.0)),
    ("bag", (-0.3, 0.0, 0.1), (0.0, 20.0, 0.0)),
    ("default_ball", (0.0, 0.0215, -0.25), (0.0, 0.0, 0.0)),
]
# The ball is drawn larger than life, or it would be a dot beside the putter.
BALL_SCALE = 2.5


def ref(ident, kind):
    return {"$ref": ident, "type": kind}


def display(i):
    x = ROW_X[i]
    slots = []
    for kind, position, euler in SLOTS:
        ident = f"display{i}_{kind}"
        slots.append({
            "id": ident,
            "name": kind,
            "transform": {"position": list(position), "rotation": list(euler), **({"scale": BALL_SCALE} if kind == "default_ball" else {})},
            "components": [{
                "type": "Project.Views.Component3DSlot",
                "fields": {"componentType": kind, "spawnedObjectParent": ref(ident, "Runtime.Scenes.Transform")},
            }],
        })
    label = {
        "id": f"display{i}_label",
        "name": "Name Label",
        "layer": "UI",
        "transform": {"position": [0, 1.25, 0], "scale": 0.005},
        "rect": {"sizeDelta": [300, 70]},
        "components": [{"type": "Runtime.UI.Canvas", "fields": {"renderMode": "WorldSpace"}}],
        "children": [{
            "id": f"display{i}_backing",
            "name": "Backing",
            "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
            # Dark under the name, so it reads over the white blocks as over the grass.
            "components": [{"type": "Runtime.UI.Image", "fields": {"color": "#1B2A4AB0"}}],
        }, {
            "id": f"display{i}_text",
            "name": "Text",
            "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
            "components": [{"type": "Runtime.UI.Label", "fields": {"text": "", "fontSize": 44, "alignment": "MiddleCenter", "color": "#FFFFFF"}}],
        }],
    }
    return {
        "id": f"display{i}",
        "name": f"Player {i + 1}",
        "active": False,
        "transform": {"position": [x, 0, 0], "scale": SCALE},
        "components": [{
            "type": "Project.Views.Components3DViewController",
            "fields": {
                "componentsSlots": [ref(f"display{i}_{kind}", "Project.Views.Component3DSlot") for kind, _, _ in SLOTS],
                "nameLabel": ref(f"display{i}_text", "Runtime.UI.Label"),
            },
        }],
        "children": slots + [label],
    }


def main():
    with open(TEMPLATE, encoding="utf-8") as f:
        template = json.load(f)
    root = template["root"]
    holder = next(c for c in root["children"] if c.get("id") == "holder")
    holder["children"] = [c for c in holder["children"] if c.get("id") != "displays"]
    holder["children"].append({
        "id": "displays",
        "name": "Component displays",
        "transform": {"position": [0, 0, ROW_Z]},
        "children": [display(i) for i in range(PLAYERS)],
    })
    fields = root["components"][0]["fields"]
    fields["components3DControllers"] = [ref(f"display{i}", "Project.Views.Components3DViewController") for i in range(PLAYERS)]
    with open(TEMPLATE, "w", encoding="utf-8") as f:
        json.dump(template, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Generates the chest models of the chest window's stage and their shared animator controller.

Run from anywhere: python3 tools/chests/generate.py [OUTPUT_FOLDER]
The default folder is content/Resources/Chests. Only the standard library is used (with the characters' glTF
writer and shapes) and the output is the same, byte for byte, on every run.

One model per look (wood, steel, gold): a box, a lid on a hinge at its back edge and a glow plate inside, as a
glTF 2.0 file (Models/<look>.gltf with its .bin) with the clips the controller plays, and a template
(<look>.json) that nests the model and gives its animator "Chest.controller". The clips are timed for the stage:
the drop lasts 1 s (the entry state, read when the window sets "DropChest"), the closed idle 1.5 s (read when it
fires "OpenChest"), the open idle 0.6 s (read when it clears "DropChest").
"""
import json
import os
import sys

sys.dont_write_bytecode = True
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "characters"))

from gltf import Part, Writer, quat  # noqa: E402
from shapes import box  # noqa: E402

LOOKS = {
    "chest_wood": {"body": (0.55, 0.34, 0.18, 1.0), "band": (0.32, 0.3, 0.3, 1.0)},
    "chest_steel": {"body": (0.62, 0.66, 0.72, 1.0), "band": (0.3, 0.34, 0.42, 1.0)},
    "chest_gold": {"body": (0.93, 0.72, 0.2, 1.0), "band": (0.62, 0.36, 0.1, 1.0)},
}
GLOW = (1.0, 0.93, 0.55, 1.0)
W, H, D = 1.2, 0.7, 0.8
LID_H = 0.32


def no_weights(_):
    return {0: 1.0}


def part_of(*boxes):
    part = Part()
    for center, size in boxes:
        box(part, center, size, no_weights)
    return part


def model(name, look):
    w = Writer(name)
    body_m = w.material(name + "_body", look["body"])
    band_m = w.material(name + "_band", look["band"])
    glow_m = w.material(name + "_glow", GLOW)
    chest = w.node("Chest")
    # The box stands on the origin; bands run round it and a lock plate sits in front.
    body = w.node("Body", parent=chest)
    w.nodes[body]["mesh"] = w.mesh("Body", [
        (part_of(((0, H / 2, 0), (W, H, D))), body_m),
        (part_of(((-W / 3, H / 2, 0), (0.1, H + 0.02, D + 0.02)), ((W / 3, H / 2, 0), (0.1, H + 0.02, D + 0.02)),
                 ((0, H * 0.8, D / 2 + 0.02), (0.22, 0.24, 0.04))), band_m)], False)
    glow = w.node("Glow", translation=(0, H + 0.005, 0), parent=chest)
    w.nodes[glow]["mesh"] = w.mesh("Glow", [(part_of(((0, 0, 0), (W * 0.86, 0.01, D * 0.82))), glow_m)], False)
    # The lid turns about its back edge.
    hinge = w.node("Hinge", translation=(0, H, -D / 2), parent=chest)
    lid = w.node("Lid", translation=(0, LID_H / 2, D / 2), parent=hinge)
    w.nodes[lid]["mesh"] = w.mesh("Lid", [
        (part_of(((0, 0, 0), (W + 0.04, LID_H, D + 0.04))), body_m),
        (part_of(((-W / 3, 0, 0), (0.1, LID_H + 0.02, D + 0.06)), ((W / 3, 0, 0), (0.1, LID_H + 0.02, D + 0.06))), band_m)], False)

    closed, opened = quat((1, 0, 0), 0), quat((1, 0, 0), -105)
    one = (1.0, 1.0, 1.0)

    def clip(clip_name, length, position=None, size=None, lid_angles=None):
        times = [0.0, length]
        channels = [
            (chest, "translation", position[0] if position else times, position[1] if position else [(0, 0, 0)] * 2),
            (chest, "scale", size[0] if size else times, size[1] if size else [one] * 2),
            (hinge, "rotation", lid_angles[0] if lid_angles else times, lid_angles[1] if lid_angles else [closed] * 2),
        ]
        w.animation(clip_name, channels)

    # The drop: from above the stage, a bounce on landing.
    clip("Drop", 1.0, position=([0.0, 0.55, 0.7, 0.85, 1.0], [(0, 4.0, 0), (0, 0, 0), (0, 0.25, 0), (0, 0, 0), (0, 0, 0)]),
         size=([0.0, 0.55, 0.65, 0.8, 1.0], [one, one, (1.12, 0.86, 1.12), (0.96, 1.05, 0.96), one]))
    # Closed and waiting: a slow breath.
    clip("Idle", 1.5, size=([0.0, 0.75, 1.5], [one, (1.03, 0.98, 1.03), one]))
    # The lid flies open with a small overshoot.
    clip("Open", 0.5, size=([0.0, 0.15, 0.5], [one, (1.1, 0.9, 1.1), one]),
         lid_angles=([0.0, 0.35, 0.5], [closed, quat((1, 0, 0), -115), opened]))
    clip("OpenIdle", 0.6, lid_angles=([0.0, 0.6], [opened, opened]))
    # A card comes out: the chest gives a little jump.
    for clip_name in ("PullOut", "PullOut1"):
        clip(clip_name, 0.4, size=([0.0, 0.12, 0.4], [one, (1.08, 0.92, 1.08), one]), lid_angles=([0.0, 0.4], [opened, opened]))
    # The chest leaves: it closes and sinks away.
    clip("Exit", 0.6, position=([0.0, 0.6], [(0, 0, 0), (0, -3.0, 0)]), size=([0.0, 0.6], [one, (0.4, 0.4, 0.4)]),
         lid_angles=([0.0, 0.3], [opened, closed]))
    return w


def controller():
    def to(state, *conditions, exit_time=None, duration=0.1):
        t = {"to": state, "duration": duration}
        if exit_time is not None:
            t["exitTime"] = exit_time
        if conditions:
            t["conditions"] = [dict(c) for c in conditions]
        return t

    drop_on = {"parameter": "DropChest", "mode": "If"}
    drop_off = {"parameter": "DropChest", "mode": "IfNot"}
    return {
        "name": "Chest",
        "parameters": [{"name": "DropChest", "type": "Bool", "default": False}, {"name": "OpenChest", "type": "Trigger"},
                       {"name": "PullOut", "type": "Trigger"}, {"name": "Reset", "type": "Trigger"}],
        "defaultState": "Drop",
        "states": [
            {"name": "Drop", "clip": "Drop", "loop": False, "transitions": [to("Idle", drop_on, exit_time=1, duration=0)]},
            {"name": "Idle", "clip": "Idle", "loop": True, "transitions": [to("Open", {"parameter": "OpenChest", "mode": "If"}, duration=0), to("Exit", drop_off)]},
            {"name": "Open", "clip": "Open", "loop": False, "transitions": [to("OpenIdle", exit_time=1, duration=0)]},
            {"name": "OpenIdle", "clip": "OpenIdle", "loop": True, "transitions": [to("PullOut", {"parameter": "PullOut", "mode": "If"}, duration=0.05), to("Exit", drop_off)]},
            {"name": "PullOut", "clip": "PullOut", "loop": False, "transitions": [to("OpenIdle", exit_time=1, duration=0.05), to("Exit", drop_off)]},
            {"name": "PullOut1", "clip": "PullOut1", "loop": False, "transitions": [to("OpenIdle", exit_time=1, duration=0.05), to("Exit", drop_off)]},
            {"name": "Exit", "clip": "Exit", "loop": False, "transitions": []},
        ],
        "anyStateTransitions": [to("Drop", {"parameter": "Reset", "mode": "If"}, duration=0)],
    }


def template(name):
    return {"kind": "template", "format": 1, "root": {
        "template": "Resources/Chests/Models/" + name, "id": "chest", "name": name,
        "overrides": [{"components": [{"type": "Runtime.Animation.Animator", "fields": {"runtimeAnimatorController": {"$asset": "Resources/Chests/Chest.controller"}}}]}]}}


def write_json(path, data):
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(HERE, "..", "..", "content", "Resources", "Chests")
    os.makedirs(os.path.join(out, "Models"), exist_ok=True)
    for name, look in LOOKS.items():
        model(name, look).write(os.path.join(out, "Models"))
        write_json(os.path.join(out, name + ".json"), template(name))
    write_json(os.path.join(out, "Chest.controller"), controller())


if __name__ == "__main__":
    main()

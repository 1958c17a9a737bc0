#!/usr/bin/env python3
"""Generates the character models of the game: two rigged bodies with their clips, and the items worn on them.

Run from anywhere: python3 tools/characters/generate.py [OUTPUT_FOLDER]
The default folder is content/Resources/Addressables/Characters/Models. Only the standard library is used and
the output is the same, byte for byte, on every run; a test regenerates into a temporary folder and compares.

Every file is glTF 2.0 (a .gltf with its .bin): y up, the character facing +z, its left on +x. Bodies and
skinned items carry the same skeleton with the same bind pose, so an item's renderers can be bound to a
body's bones by name. Rigid items (static hats, glasses, scarf, watch) are plain meshes placed at the origin
of the attachment point they are worn on. models.json lists what each file holds and the records the game
gives them (eye positions, hat placements, pants re-poses).
"""
import json
import math
import os
import struct
import sys
import zlib

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from gltf import Part, Writer, add, normalize, qmul, quat, r6, scale, sub  # noqa: E402
from shapes import box, disc, ellipsoid, ring, shell, tube  # noqa: E402

SIDES = (("Left", 1.0), ("Right", -1.0))
SKIN = (0.96, 0.78, 0.66, 1.0)

# ---------------------------------------------------------------- skeleton


def skeleton(female):
    """Joint name -> (parent, world position) in the bind pose; every joint starts unrotated."""
    shoulder = 0.16 if female else 0.19
    hip = 0.095 if female else 0.09
    j = {
        "Root": (None, (0, 0, 0)),
        "Hips": ("Root", (0, 0.92, 0)),
        "Spine": ("Hips", (0, 1.05, 0)),
        "Chest": ("Spine", (0, 1.22, 0)),
        "Neck": ("Chest", (0, 1.42, 0)),
        "Head": ("Neck", (0, 1.52, 0)),
    }
    for side, s in SIDES:
        j[side + "Shoulder"] = ("Chest", (0.05 * s, 1.38, 0))
        j[side + "Arm"] = (side + "Shoulder", (shoulder * s, 1.38, 0))
        j[side + "ForeArm"] = (side + "Arm", ((shoulder + 0.07) * s, 1.13, 0))
        j[side + "Hand"] = (side + "ForeArm", ((shoulder + 0.12) * s, 0.90, 0.02))
        j[side + "UpLeg"] = ("Hips", (hip * s, 0.88, 0))
        j[side + "Leg"] = (side + "UpLeg", (hip * s, 0.48, 0.01))
        j[side + "Foot"] = (side + "Leg", (hip * s, 0.08, 0))
    return j


JOINT_ORDER = ["Root", "Hips", "Spine", "Chest", "Neck", "Head"] + [
    side + bone for side, _ in SIDES for bone in ("Shoulder", "Arm", "ForeArm", "Hand", "UpLeg", "Leg", "Foot")]

# Attachment points of rigid items: parent bone and offset from it.
POINTS = {
    "HatPoint": ("Head", (0, 0.235, 0)),
    "HeadAccessoryPoint": ("Head", (0, 0.16, 0.15)),
    "NeckAccessoryPoint": ("Neck", (0, 0.0, 0)),
    "HandAccessoryPoint": ("LeftForeArm", None),
}

# The bones a body gives the skinned copies of each slot as their root bone.
ROOT_BONES = {"glovesRoot": "Hips", "shoesRoot": "Hips", "chestRoot": "Hips", "legsRoot": "Hips", "headRoot": "Head"}


class Rig:
    def __init__(self, writer, female, with_points=False):
        self.writer = writer
        self.joints = skeleton(female)
        self.index = {}
        for name in JOINT_ORDER:
            parent, pos = self.joints[name]
            local = sub(pos, self.joints[parent][1]) if parent else pos
            self.index[name] = writer.node(name, local, parent=self.index[parent] if parent else None)
        self.points = {}
        if with_points:
            for name, (bone, offset) in POINTS.items():
                if offset is None:
                    # The watch sits a little above the wrist, along the forearm.
                    fore, hand = self.pos("LeftForeArm"), self.pos("LeftHand")
                    offset = scale(sub(hand, fore), 0.8)
                self.points[name] = writer.node(name, offset, parent=self.index[bone])

    def pos(self, name):
        return self.joints[name][1]

    def skin(self):
        joints = [self.index[n] for n in JOINT_ORDER]
        inverse = []
        for n in JOINT_ORDER:
            x, y, z = self.pos(n)
            inverse.append((1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -x, -y, -z, 1))
        return self.writer.skin(joints, inverse, self.index["Root"])


def jid(name):
    return JOINT_ORDER.index(name)


def w(*pairs):
    """Skin weights from (joint name, weight) pairs."""
    return {jid(n): float(v) for n, v in pairs}


def lerp(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


# ---------------------------------------------------------------- body parts


def limb(part, rig, side, bones, radii, grow, segments=8, cap_end=True, stops=None):
    """A tube down a chain of bones, weights blended at each joint."""
    chain = [side + b if b not in ("Hips",) else b for b in bones]
    points = [rig.pos(b) for b in chain]
    rings = []
    stops = stops or [0.0, 0.5, 1.0]
    for k in range(len(points) - 1):
        a, b = points[k], points[k + 1]
        for t in stops if k == 0 else stops[1:]:
            p = lerp(a, b, t)
            radius = lerp(radii[k], radii[k + 1], t)
            if t >= 0.999 and k + 1 < len(points) - 1:
                weights = w((chain[k], 0.5), (chain[k + 1], 0.5))
            elif t <= 0.001 and k > 0:
                weights = w((chain[k - 1], 0.5), (chain[k], 0.5))
            else:
                weights = w((chain[k], 1))
            rings.append((p, radius, weights))
    return tube(part, rings, segments, cap_start=False, cap_end=cap_end, grow=grow)


def torso_rings(rig, female, widen=0.0, top=1.44, bottom=0.86, fit=1.0):
    hips = 0.15 if female else 0.14
    waist = 0.115 if female else 0.13
    chest = 0.14 if female else 0.16
    depth_chest = 0.11 if female else 0.10
    profile = [
        (bottom, (hips, 0.10), w(("Hips", 1))),
        (0.98, (hips * 0.95, 0.095), w(("Hips", 0.5), ("Spine", 0.5))),
        (1.10, (waist, 0.085), w(("Spine", 1))),
        (1.22, (chest, depth_chest), w(("Spine", 0.5), ("Chest", 0.5))),
        (1.34, (chest * 1.02, depth_chest * 0.95), w(("Chest", 1))),
        (top, (0.085, 0.07), w(("Chest", 0.5), ("Neck", 0.5))),
    ]
    return [((0, y, 0.005), (rx * fit + widen, rz * fit + widen), weights) for y, (rx, rz), weights in profile]


def body_parts(rig, female):
    grow = {"bodySize": 0.25}
    torso = tube(Part(), torso_rings(rig, female), 16, cap_start=True, cap_end=False, grow=grow)
    neck = tube(Part(), [((0, 1.40, 0.0), (0.05, 0.05), w(("Chest", 0.5), ("Neck", 0.5))),
                         ((0, 1.50, 0.0), (0.048, 0.048), w(("Neck", 1))),
                         ((0, 1.58, 0.0), (0.05, 0.05), w(("Head", 1)))], 12, grow=grow)
    arms, hands, legs = Part(), Part(), Part()
    for side, s in SIDES:
        arms.merge(limb(Part(), rig, side, ("Shoulder", "Arm", "ForeArm", "Hand"), [(0.05, 0.05), (0.048, 0.046), (0.036, 0.035), (0.03, 0.028)], grow,
                        segments=12, stops=[0.0, 0.25, 0.5, 0.75, 1.0]))
        hand = rig.pos(side + "Hand")
        box(hands, add(hand, (0.012 * s, -0.05, 0.005)), (0.05, 0.10, 0.035), lambda p, side=side: w((side + "Hand", 1)), rounded=0.6)
        box(hands, add(hand, (-0.012 * s, -0.02, 0.03)), (0.02, 0.05, 0.02), lambda p, side=side: w((side + "Hand", 1)), rounded=0.6)
        legs.merge(limb(Part(), rig, side, ("UpLeg", "Leg", "Foot"), [(0.075, 0.078), (0.052, 0.055), (0.04, 0.04)], grow, segments=12, cap_end=False,
                        stops=[0.0, 0.25, 0.5, 0.75, 1.0]))
        foot = rig.pos(side + "Foot")
        box(legs, add(foot, (0, -0.045, 0.05)), (0.075, 0.07, 0.2), lambda p, side=side: w((side + "Foot", 1)), rounded=0.5)
    for p in (hands,):
        for i, pos in enumerate(p.positions):
            p.offset("bodySize", i, (0.0, 0.0, 0.0))
    return torso, neck, arms, hands, legs


def eye(center):
    part = Part()
    ellipsoid(part, (0, 0, 0), (0.022, 0.026, 0.012), lambda p: {}, 6, 10)
    # The pupil: a darker dome at the front is left to the eye material's texture; the eye is one colour here.
    return part


# ---------------------------------------------------------------- heads and faces

HEADS = {
    # centre above the Head joint, radii, eye positions relative to the Head joint
    "head_round": ((0, 0.11, 0.005), (0.135, 0.14, 0.13)),
    "head_long": ((0, 0.125, 0.005), (0.12, 0.165, 0.125)),
}


def eye_positions(head):
    (cx, cy, cz), (rx, ry, rz) = HEADS[head]
    z = cz + rz * 0.93
    return [(0.045, cy + 0.01, z), (-0.045, cy + 0.01, z)]


def head_part(rig, head):
    (cx, cy, cz), radii = HEADS[head]
    center = add(rig.pos("Head"), (cx, cy, cz))

    def shapes(p, n):
        rel = sub(p, center)
        front = max(0.0, n[2])
        upper = max(0.0, rel[1] / radii[1])
        lower = max(0.0, -rel[1] / radii[1])
        return {
            "bodySize": scale(n, 0.01),
            "browsUp": (0.0, 0.012 * front * upper * (1 if upper > 0.1 else 0), 0.0),
            "smile": (rel[0] * 0.12 * front * lower, 0.006 * front * lower, 0.0),
        }
    part = Part()
    ellipsoid(part, center, radii, lambda p: w(("Head", 1)), 10, 16, shapes=shapes)
    # A small nose.
    nose = add(center, (0, -0.01, radii[2] - 0.005))
    ellipsoid(part, nose, (0.018, 0.025, 0.02), lambda p: w(("Head", 1)), 4, 8)
    # Ears.
    for s in (1, -1):
        ellipsoid(part, add(center, (s * radii[0] * 0.98, 0.0, -0.01)), (0.014, 0.035, 0.025), lambda p: w(("Head", 1)), 4, 8)
    return part


def eyebrows_part(rig, head="head_round"):
    part = Part()
    center = add(rig.pos("Head"), HEADS[head][0])
    for x, y, z in eye_positions(head):
        base = add(rig.pos("Head"), (x, y + 0.032, z - 0.004))
        sub_part = Part()
        box(sub_part, base, (0.05, 0.012, 0.012), lambda p: w(("Head", 1)), rounded=0.3)
        for i, p in enumerate(sub_part.positions):
            sub_part.offset("browsUp", i, (0.0, 0.012, 0.0))
            sub_part.offset("smile", i, (0.0, 0.004, 0.0))
        part.merge(sub_part)
    return part


def beard_part(rig):
    (cx, cy, cz), radii = HEADS["head_round"]
    center = add(rig.pos("Head"), (cx, cy, cz))

    def shapes(p, n):
        rel = sub(p, center)
        return {"browsUp": (0.0, 0.0, 0.0), "smile": (rel[0] * 0.1, 0.004, 0.0)}
    part = Part()
    # The lower front of a slightly larger ellipsoid, from the cheeks down round the chin.
    full = Part()
    ellipsoid(full, center, (radii[0] + 0.012, radii[1] + 0.015, radii[2] + 0.014), lambda p: w(("Head", 1)), 10, 16, shapes=shapes)
    keep = {i for i, p in enumerate(full.positions) if p[1] < center[1] - 0.03 and p[2] > center[2] - 0.02}
    remap = {}
    for i in sorted(keep):
        remap[i] = part.vertex(full.positions[i], full.normals[i], full.uvs[i], full.weights[i])
        for name, deltas in full.shapes.items():
            if i in deltas:
                part.offset(name, remap[i], deltas[i])
    part.tris = [(remap[a], remap[b], remap[c]) for a, b, c in full.tris if a in keep and b in keep and c in keep]
    for name in ("browsUp", "smile"):
        part.shapes.setdefault(name, {})
    return part


def hair_parts(rig, style):
    (cx, cy, cz), (rx, ry, rz) = HEADS["head_round"]
    center = add(rig.pos("Head"), (cx, cy + 0.005, cz - 0.005))
    head = lambda p: w(("Head", 1))  # noqa: E731
    top = Part()
    shell(top, center, (rx + 0.018, ry + 0.02, rz + 0.02), 0.012, head, 6, 16, math.radians(80))
    if style == "hair_short":
        fringe = Part()
        box(fringe, add(center, (0.025, ry * 0.42, rz * 0.86)), (0.17, 0.045, 0.03), head, rounded=0.5)
        back = Part()
        box(back, add(center, (0, -0.02, -rz * 0.82)), (0.22, 0.14, 0.06), head, rounded=0.6)
        return [("HairTop", top), ("HairFringe", fringe), ("HairBack", back)]
    bun = Part()
    ellipsoid(bun, add(center, (0, ry * 0.75, -rz * 0.75)), (0.065, 0.06, 0.06), head, 6, 10)
    tie = Part()
    ring(tie, add(center, (0, ry * 0.62, -rz * 0.62)), (0, 0.7, -0.7), 0.04, 0.01, head, 12, 5)
    return [("HairTop", top), ("Bun", bun), ("BunTie", tie)]


# ---------------------------------------------------------------- clothes


def shirt_parts(rig, female, long_sleeves):
    # The hem ends inside the trousers' waistband, so the two never show through each other.
    fabric = tube(Part(), torso_rings(rig, female, widen=0.012, top=1.43, bottom=0.93), 12, grow={"bodySize": 0.25})
    for side, s in SIDES:
        bones = ("Shoulder", "Arm", "ForeArm", "Hand") if long_sleeves else ("Shoulder", "Arm")
        radii = [(0.062, 0.062), (0.058, 0.056), (0.045, 0.044), (0.04, 0.038)][: len(bones)]
        stops = [0.0, 0.5, 1.0] if long_sleeves else [0.0, 0.6]
        if not long_sleeves:
            # The sleeve ends half way down the upper arm.
            arm, fore = rig.pos(side + "Arm"), rig.pos(side + "ForeArm")
            rings = [(rig.pos(side + "Shoulder"), (0.064, 0.064), w((side + "Shoulder", 1))),
                     (arm, (0.06, 0.058), w((side + "Shoulder", 0.5), (side + "Arm", 0.5))),
                     (lerp(arm, fore, 0.45), (0.056, 0.054), w((side + "Arm", 1)))]
            fabric.merge(tube(Part(), rings, 8, grow={"bodySize": 0.25}))
        else:
            fabric.merge(limb(Part(), rig, side, bones, radii, {"bodySize": 0.25}, cap_end=False, stops=stops))
    collar = Part()
    ring(collar, (0, 1.425, 0.005), (0, 1, 0), 0.072, 0.012, lambda p: w(("Chest", 0.5), ("Neck", 0.5)), 14, 5)
    for i in range(len(collar.positions)):
        collar.offset("bodySize", i, (0.0, 0.0, 0.0))
    return fabric, collar


def pants_part(rig, female, wide):
    waist = torso_rings(rig, female)[:3]
    part = tube(Part(), [((0, min(y, 1.0), 0.005), (rx + 0.022, rz + 0.022), wt) for (_, y, _), (rx, rz), wt in waist], 12, grow={"bodySize": 0.25})
    for side, s in SIDES:
        flare = 0.03 if wide else 0.0
        part.merge(limb(Part(), rig, side, ("UpLeg", "Leg", "Foot"),
                        [(0.088, 0.09), (0.064 + flare * 0.5, 0.066 + flare * 0.5), (0.055 + flare, 0.056 + flare)], {"bodySize": 0.25}, segments=10, cap_end=False))
    # The seat: a closed bottom between the legs.
    ellipsoid(part, (0, 0.87, 0.0), (0.15 if female else 0.145, 0.06, 0.105), lambda p: w(("Hips", 1)), 4, 12)
    return part


def gloves_parts(rig):
    glove, tips = Part(), Part()
    for side, s in SIDES:
        hand = rig.pos(side + "Hand")
        box(glove, add(hand, (0.012 * s, -0.04, 0.005)), (0.058, 0.085, 0.042), lambda p, side=side: w((side + "Hand", 1)), rounded=0.6)
        box(glove, add(hand, (-0.012 * s, -0.02, 0.032)), (0.025, 0.055, 0.025), lambda p, side=side: w((side + "Hand", 1)), rounded=0.6)
        tube(glove, [(add(hand, (0, 0.02, 0)), (0.038, 0.036), w((side + "ForeArm", 0.5), (side + "Hand", 0.5))),
                     (add(hand, (0.004 * s, -0.01, 0.004)), (0.036, 0.033), w((side + "Hand", 1)))], 8)
        box(tips, add(hand, (0.014 * s, -0.095, 0.005)), (0.05, 0.03, 0.034), lambda p, side=side: w((side + "Hand", 1)), rounded=0.6)
    return glove, tips


def shoes_parts(rig):
    shoe, ankle = Part(), Part()
    for side, s in SIDES:
        foot = rig.pos(side + "Foot")
        box(shoe, add(foot, (0, -0.045, 0.055)), (0.095, 0.085, 0.23), lambda p, side=side: w((side + "Foot", 1)), rounded=0.5)
        box(shoe, add(foot, (0, -0.085, 0.055)), (0.1, 0.02, 0.24), lambda p, side=side: w((side + "Foot", 1)), rounded=0.2)
        tube(ankle, [(add(foot, (0, 0.0, 0)), (0.045, 0.045), w((side + "Leg", 0.5), (side + "Foot", 0.5))),
                     (add(foot, (0, 0.05, 0)), (0.043, 0.043), w((side + "Leg", 1)))], 8)
    for p in (shoe, ankle):
        for i in range(len(p.positions)):
            p.offset("bodySize", i, (0.0, 0.0, 0.0))
    return shoe, ankle


# ---------------------------------------------------------------- clips


def bone_local(rig, name):
    parent, pos = rig.joints[name]
    return sub(pos, rig.joints[parent][1]) if parent else pos


def sampled(duration, count, fn):
    times = [duration * i / count for i in range(count + 1)]
    return times, [fn(t / duration) for t in times]


def clip_channels(rig, spec, duration, count=12):
    """spec: {bone: fn(u) -> quaternion}, plus ("Hips", "translation") or ("Root", "translation") keys."""
    channels = []
    for key, fn in spec.items():
        bone, path = key if isinstance(key, tuple) else (key, "rotation")
        times, values = sampled(duration, count, fn)
        if path == "rotation":
            values = [normalize(v) for v in values]
        channels.append((rig.index[bone], path, times, values))
    return channels


def wave(u, amplitude, cycles=1.0, phase=0.0):
    return amplitude * math.sin(2 * math.pi * (u * cycles + phase))


def rot(axis, degrees):
    return quat(axis, degrees)


def both(a, b):
    return qmul(a, b)


def clips(rig):
    hips = bone_local(rig, "Hips")
    root = bone_local(rig, "Root")
    down_l = lambda deg=0: rot((0, 0, 1), 10 + deg)  # noqa: E731
    down_r = lambda deg=0: rot((0, 0, 1), -10 - deg)  # noqa: E731

    def arms_rest(u, sway=2.0):
        return {"LeftArm": lambda u: down_l(wave(u, sway)), "RightArm": lambda u: down_r(wave(u, sway, phase=0.5))}

    result = {}
    result["Idle0"] = (2.0, {
        "Spine": lambda u: rot((1, 0, 0), wave(u, 2.0)),
        "Chest": lambda u: rot((1, 0, 0), wave(u, 1.5, phase=0.2)),
        "LeftArm": lambda u: down_l(wave(u, 2.0)),
        "RightArm": lambda u: down_r(wave(u, 2.0)),
        "Head": lambda u: rot((1, 0, 0), wave(u, 2.0, phase=0.4)),
    })
    result["Idle1"] = (3.0, {
        "Head": lambda u: rot((0, 1, 0), wave(u, 25.0)),
        "Spine": lambda u: rot((0, 1, 0), wave(u, 5.0)),
        "LeftArm": lambda u: down_l(),
        "RightArm": lambda u: down_r(),
    })
    result["Idle2"] = (2.5, {
        ("Hips", "translation"): lambda u: add(hips, (wave(u, 0.03), 0.0, 0.0)),
        "Hips": lambda u: rot((0, 0, 1), wave(u, 4.0)),
        "Spine": lambda u: rot((0, 0, 1), wave(u, -5.0)),
        "LeftArm": lambda u: down_l(wave(u, 4.0)),
        "RightArm": lambda u: down_r(wave(u, -4.0)),
    })
    result["StaticIdle"] = (1.0, {
        "LeftArm": lambda u: down_l(),
        "RightArm": lambda u: down_r(),
        "Head": lambda u: rot((1, 0, 0), 3.0),
    })
    result["Hello"] = (1.6, {
        "RightArm": lambda u: rot((0, 0, 1), -150 * min(1.0, u * 4) * min(1.0, (1 - u) * 4)),
        "RightForeArm": lambda u: rot((0, 0, 1), wave(u, 25.0, cycles=3) * min(1.0, u * 4) * min(1.0, (1 - u) * 4)),
        "LeftArm": lambda u: down_l(),
        "Head": lambda u: rot((0, 0, 1), 8 * math.sin(math.pi * u)),
    })
    jump = lambda u, height=0.12: add(hips, (0.0, height * max(0.0, math.sin(2 * math.pi * u)), 0.0))  # noqa: E731
    arms_up = lambda u, k=1.0: min(1.0, 4 * u) * min(1.0, 4 * (1 - u)) * k  # noqa: E731
    result["Happy0"] = (1.5, {
        ("Hips", "translation"): lambda u: jump(u),
        "LeftArm": lambda u: rot((0, 0, 1), 150 * arms_up(u)),
        "RightArm": lambda u: rot((0, 0, 1), -150 * arms_up(u)),
    })
    result["Happy1"] = (1.5, {
        "LeftArm": lambda u: both(rot((0, 0, 1), 10), rot((1, 0, 0), -70 * arms_up(u))),
        "RightArm": lambda u: both(rot((0, 0, 1), -10), rot((1, 0, 0), -70 * arms_up(u))),
        "LeftForeArm": lambda u: rot((0, 1, 0), -40 - wave(u, 20, cycles=4)),
        "RightForeArm": lambda u: rot((0, 1, 0), 40 + wave(u, 20, cycles=4)),
    })
    result["Happy2"] = (1.5, {
        "RightArm": lambda u: rot((0, 0, 1), -160 * arms_up(u)),
        "RightForeArm": lambda u: rot((0, 0, 1), wave(u, 30, cycles=2)),
        ("Hips", "translation"): lambda u: jump(u, 0.06),
        "LeftArm": lambda u: down_l(),
    })
    result["Happy3"] = (2.0, {
        "Hips": lambda u: rot((0, 1, 0), 360 * u),
        "LeftArm": lambda u: rot((0, 0, 1), 80 * arms_up(u)),
        "RightArm": lambda u: rot((0, 0, 1), -80 * arms_up(u)),
    })
    result["Happy4"] = (2.0, {
        "Hips": lambda u: rot((0, 0, 1), wave(u, 10, cycles=2)),
        "Spine": lambda u: rot((0, 0, 1), wave(u, -12, cycles=2)),
        "LeftArm": lambda u: rot((0, 0, 1), 120 + wave(u, 20, cycles=2)),
        "RightArm": lambda u: rot((0, 0, 1), -120 + wave(u, 20, cycles=2)),
    })
    result["Happy5"] = (1.5, {
        "LeftArm": lambda u: rot((0, 0, 1), 140 * arms_up(u)),
        "RightArm": lambda u: rot((0, 0, 1), -140 * arms_up(u)),
        "LeftForeArm": lambda u: rot((0, 0, 1), wave(u, 25, cycles=3)),
        "RightForeArm": lambda u: rot((0, 0, 1), wave(u, -25, cycles=3)),
        "Head": lambda u: rot((1, 0, 0), -10 * arms_up(u)),
    })
    for variant, (duration, steps) in enumerate(((2.0, 4), (1.5, 4))):
        def walk(u, steps=steps, variant=variant):
            return wave(u, 30.0 if variant == 0 else 38.0, cycles=steps / 2)
        result[f"WalkIn{variant}"] = (duration, {
            ("Root", "translation"): lambda u, d=duration: add(root, (0.0, 0.0, -1.2 * (1 - u))),
            ("Hips", "translation"): lambda u, s=steps: add(hips, (0.0, 0.02 * abs(math.sin(math.pi * u * s)), 0.0)),
            "LeftUpLeg": lambda u, walk=walk: rot((1, 0, 0), walk(u)),
            "RightUpLeg": lambda u, walk=walk: rot((1, 0, 0), -walk(u)),
            "LeftLeg": lambda u, walk=walk: rot((1, 0, 0), max(0.0, -walk(u)) * 1.2),
            "RightLeg": lambda u, walk=walk: rot((1, 0, 0), max(0.0, walk(u)) * 1.2),
            "LeftArm": lambda u, walk=walk: both(down_l(), rot((1, 0, 0), -walk(u) * 0.8)),
            "RightArm": lambda u, walk=walk: both(down_r(), rot((1, 0, 0), walk(u) * 0.8)),
        })
    ordered = ["Idle0", "Idle1", "Idle2", "Happy0", "Happy1", "Happy2", "Happy3", "Happy4", "Happy5", "Hello", "WalkIn0", "WalkIn1", "StaticIdle"]
    return [(name, result[name]) for name in ordered]


# ---------------------------------------------------------------- files

COLOURS = {
    "Skin": SKIN,
    "Eye": (0.16, 0.11, 0.08, 1.0),
    "Hair": (0.42, 0.26, 0.14, 1.0),
    "Brows": (0.30, 0.19, 0.10, 1.0),
    "Beard": (0.36, 0.22, 0.12, 1.0),
    "Cap": (0.85, 0.16, 0.14, 1.0),
    "CapBrim": (0.95, 0.95, 0.93, 1.0),
    "TopHat": (0.10, 0.10, 0.12, 1.0),
    "HatBand": (0.70, 0.12, 0.16, 1.0),
    "Beanie": (0.20, 0.45, 0.75, 1.0),
    "Glasses": (0.08, 0.08, 0.09, 1.0),
    "Scarf": (0.90, 0.70, 0.15, 1.0),
    "Watch": (0.75, 0.75, 0.78, 1.0),
    "Tee": (0.22, 0.55, 0.85, 1.0),
    "Jacket": (0.25, 0.40, 0.25, 1.0),
    "Jeans": (0.18, 0.24, 0.45, 1.0),
    "WidePants": (0.55, 0.45, 0.32, 1.0),
    "Gloves": (0.15, 0.15, 0.15, 1.0),
    "Shoes": (0.92, 0.92, 0.92, 1.0),
}


def model(name, female=True, with_points=False):
    writer = Writer(name)
    rig = Rig(writer, female, with_points)
    return writer, rig


def mat(writer, name):
    return writer.material(name, COLOURS[name])


def skinned(writer, rig, name, parts, shapes=()):
    if not writer.skins:
        rig.skin()
    skin = 0
    mesh = writer.mesh(name, parts, skinned=True, shapes=shapes)
    node = writer.node(name)
    writer.nodes[node]["mesh"] = mesh
    writer.nodes[node]["skin"] = skin
    return node


def rigid(name, parts):
    writer = Writer(name)
    mesh = writer.mesh(name, [(p, writer.material(m, COLOURS[m])) for p, m in parts], skinned=False)
    node = writer.node(name)
    writer.nodes[node]["mesh"] = mesh
    return writer


def write_body(folder, name, female, manifest):
    writer, rig = model(name, female, with_points=True)
    torso, neck, arms, hands, legs = body_parts(rig, female)
    skin = mat(writer, "Skin")
    renderers = [("BodyTorso", torso), ("BodyNeck", neck), ("BodyArms", arms), ("BodyHands", hands), ("BodyLegs", legs)]
    for renderer, part in renderers:
        skinned(writer, rig, renderer, [(part, skin)], shapes=("bodySize",))
    eyes = []
    for (x, y, z), side in zip(eye_positions("head_round"), ("Left", "Right")):
        node = writer.node(side + "Eye", (x, y, z), parent=rig.index["Head"])
        writer.nodes[node]["mesh"] = writer.mesh(side + "Eye", [(eye((0, 0, 0)), mat(writer, "Eye"))], skinned=False)
        eyes.append(side + "Eye")
    for clip, (duration, spec) in clips(rig):
        writer.animation(clip, clip_channels(rig, spec, duration))
    writer.write(folder)
    manifest[name] = {
        "kind": "body", "isFemale": female, "bones": JOINT_ORDER,
        "renderers": [r for r, _ in renderers], "blendShapes": {r: ["bodySize"] for r, _ in renderers},
        "eyes": eyes, "attachmentPoints": {"hatParent": "HatPoint", "headAccessoryParent": "HeadAccessoryPoint",
                                           "neckAccessoryParent": "NeckAccessoryPoint", "handAccessoryParent": "HandAccessoryPoint"},
        "rootBones": ROOT_BONES,
        "armBones": {"leftArmTransform": "LeftArm", "leftShoulderTransform": "LeftShoulder", "rightArmTransform": "RightArm", "rightShoulderTransform": "RightShoulder"},
        "clips": {clip: duration for clip, (duration, _) in clips(rig)},
    }


def write_skinned_item(folder, name, renderers, manifest, slot, female=True, record=None):
    """renderers: list of (renderer name, [(part, material name)], shapes)."""
    writer, rig = model(name, female)
    for renderer, parts, shapes in renderers:
        skinned(writer, rig, renderer, [(p, mat(writer, m)) for p, m in parts], shapes=shapes)
    writer.write(folder)
    entry = {"kind": "skinned", "slot": slot, "renderers": [r for r, _, _ in renderers],
             "blendShapes": {r: list(s) for r, _, s in renderers if s}, "materials": {r: [m for _, m in parts] for r, parts, _ in renderers}}
    if record:
        entry.update(record)
    manifest[name] = entry


def write_rigid_item(folder, name, parts, manifest, slot, point, record=None):
    rigid(name, parts).write(folder)
    entry = {"kind": "static", "slot": slot, "attachmentPoint": point, "renderers": [name], "materials": {name: [m for _, m in parts]}}
    if record:
        entry.update(record)
    manifest[name] = entry


def game_point(v):
    """A position in the game's left-handed axes (x negated), as the game's records take it."""
    return [r6(-v[0]), r6(v[1]), r6(v[2])]


def items(folder, manifest):
    rig_f = Rig(Writer("scratch"), True)
    rig_m = Rig(Writer("scratch"), False)
    for head in ("head_round", "head_long"):
        write_skinned_item(folder, head, [("HeadMesh", [(head_part(rig_f, head), "Skin")], ("bodySize", "browsUp", "smile"))], manifest, "head",
                           record={"VanityHeadData": {"eyesPosition": [game_point(p) for p in eye_positions(head)]}})
    for style in ("hair_short", "hair_bun"):
        write_skinned_item(folder, style, [(n, [(p, "Hair")], ()) for n, p in hair_parts(rig_f, style)], manifest, "hairs")
    write_skinned_item(folder, "eyebrows", [("EyeBrows", [(eyebrows_part(rig_f), "Brows")], ("browsUp", "smile"))], manifest, "eyeBrows")
    write_skinned_item(folder, "beard", [("Beard", [(beard_part(rig_m), "Beard")], ("browsUp", "smile"))], manifest, "facialHairs", female=False)

    (cx, cy, cz), (rx, ry, rz) = HEADS["head_round"]
    # The cap sits on the crown, its edge at the brows' top, relative to the hat point.
    dome = (0, cy + 0.06 - POINTS["HatPoint"][1][1], cz - 0.005)
    cap = Part()
    shell(cap, dome, (rx + 0.03, 0.105, rz + 0.032), 0.012, lambda p: {}, 6, 18, math.radians(90))
    brim = Part()
    disc(brim, (0, dome[1] + 0.002, cz + rz * 0.55), 0.13, lambda p: {}, 12, 0.026, stretch=(1.15, 1.15), only_front=True)
    button = Part()
    ellipsoid(button, (0, dome[1] + 0.105, cz - 0.005), (0.016, 0.011, 0.016), lambda p: {}, 3, 8)
    write_rigid_item(folder, "hat_cap", [(cap, "Cap"), (brim, "CapBrim"), (button, "Cap")], manifest, "hat", "HatPoint", record={"VanityHatData": {
        "disableHeadAccessory": False, "disableEyeBrows": False, "disableHead": False, "defaultHatOffset": [0, 0, 0],
        "hairsData": [
            {"hairVanityId": "hair_short", "mainHairs": False, "additionalHairs": True, "maleHatOffset": [0, 0.005, 0], "maleHatRotation": [0, 0, 0], "maleHatScale": 1.03,
             "femaleHatOffset": [0, 0.005, 0], "femaleHatRotation": [0, 0, 0], "femaleHatScale": 1.0},
            {"hairVanityId": "hair_bun", "mainHairs": False, "additionalHairs": True, "maleHatOffset": [0, 0.01, -0.005], "maleHatRotation": [-4, 0, 0], "maleHatScale": 1.03,
             "femaleHatOffset": [0, 0.01, -0.005], "femaleHatRotation": [-4, 0, 0], "femaleHatScale": 1.02},
        ]}})
    top = Part()
    tube(top, [((0, -0.02, 0), (0.13, 0.12), {}), ((0, 0.16, 0), (0.125, 0.115), {})], 16, cap_end=True)
    band = Part()
    tube(band, [((0, 0.0, 0), (0.133, 0.123), {}), ((0, 0.035, 0), (0.132, 0.122), {})], 16)
    top_brim = Part()
    disc(top_brim, (0, -0.02, 0), 0.2, lambda p: {}, 16, 0.012, stretch=(1.0, 0.95))
    write_rigid_item(folder, "hat_top", [(top, "TopHat"), (band, "HatBand"), (top_brim, "TopHat")], manifest, "hat", "HatPoint",
                     record={"VanityHatData": {"disableHeadAccessory": True, "disableEyeBrows": True, "disableHead": False, "defaultHatOffset": [0, 0, 0], "hairsData": []}})
    beanie = Part()
    center = add(rig_f.pos("Head"), (cx, cy + 0.01, cz - 0.005))
    shell(beanie, center, (rx + 0.03, ry + 0.03, rz + 0.03), 0.012, lambda p: w(("Head", 1)), 7, 16, math.radians(95))
    write_skinned_item(folder, "hat_beanie", [("Beanie", [(beanie, "Beanie")], ())], manifest, "hat", record={"forceSkinned": True, "VanityHatData": {
        "disableHeadAccessory": False, "disableEyeBrows": False, "disableHead": False, "defaultHatOffset": [0, 0, 0], "hairsData": []}})

    glasses = Part()
    for s in (1, -1):
        ring(glasses, (0.045 * s, 0, 0), (0, 0, 1), 0.03, 0.005, lambda p: {}, 14, 4)
    box(glasses, (0, 0.005, 0), (0.03, 0.008, 0.008), lambda p: {})
    for s in (1, -1):
        box(glasses, (0.08 * s, 0.005, -0.06), (0.006, 0.008, 0.12), lambda p: {})
    write_rigid_item(folder, "glasses", [(glasses, "Glasses")], manifest, "head_accessory", "HeadAccessoryPoint",
                     record={"VanityHeadAccessoryData": {"disableEyes": True, "disableHairs": False, "disableHead": False, "disableFacialHairs": False,
                                                         "offset": game_point(sub(add(eye_positions("head_round")[0], (-0.045, 0, 0.012)), POINTS["HeadAccessoryPoint"][1]))}})
    scarf = Part()
    ring(scarf, (0, -0.0, 0.01), (0, 1, 0), 0.075, 0.028, lambda p: {}, 16, 8)
    box(scarf, (0.04, -0.1, 0.085), (0.05, 0.16, 0.02), lambda p: {}, rounded=0.3)
    write_rigid_item(folder, "scarf", [(scarf, "Scarf")], manifest, "neck_accessory", "NeckAccessoryPoint")
    fore, hand = rig_f.pos("LeftForeArm"), rig_f.pos("LeftHand")
    watch = Part()
    ring(watch, (0, 0, 0), sub(hand, fore), 0.036, 0.008, lambda p: {}, 14, 4)
    box(watch, (0, 0, 0.04), (0.028, 0.03, 0.012), lambda p: {})
    write_rigid_item(folder, "watch", [(watch, "Watch")], manifest, "limb_accessory", "HandAccessoryPoint")

    for gender, rig, female in (("_F", rig_f, True), ("_M", rig_m, False)):
        fabric, collar = shirt_parts(rig, female, long_sleeves=False)
        write_skinned_item(folder, "shirt_tee" + gender, [("Shirt", [(fabric, "Tee"), (collar, "Skin")], ("bodySize",))], manifest, "chest", female,
                           record={"genderVersion": True, "VanityShirtData": {"skinIndexMaterial": 1}})
    jacket, jacket_collar = shirt_parts(rig_f, True, long_sleeves=True)
    write_skinned_item(folder, "shirt_jacket", [("Jacket", [(jacket, "Jacket"), (jacket_collar, "Jacket")], ("bodySize",))], manifest, "chest",
                       record={"VanityShirtData": {"skinIndexMaterial": -1}})
    write_skinned_item(folder, "pants_jeans", [("Pants", [(pants_part(rig_f, True, False), "Jeans")], ("bodySize",))], manifest, "legs",
                       record={"VanityPantsData": {"disableLegs": True, "applyOffset": False, "leftArmOffset": [0, 0, 0], "leftShoulderOffset": [0, 0, 0],
                                                   "rightArmOffset": [0, 0, 0], "rightShoulderOffset": [0, 0, 0]}})
    write_skinned_item(folder, "pants_wide", [("Pants", [(pants_part(rig_f, True, True), "WidePants")], ("bodySize",))], manifest, "legs",
                       record={"VanityPantsData": {"disableLegs": True, "applyOffset": True, "leftArmOffset": [0, 0, -6], "leftShoulderOffset": [0, 0, -2],
                                                   "rightArmOffset": [0, 0, 6], "rightShoulderOffset": [0, 0, 2]}})
    glove, tips = gloves_parts(rig_f)
    write_skinned_item(folder, "gloves", [("Gloves", [(glove, "Gloves"), (tips, "Skin")], ())], manifest, "glove")
    shoe, ankle = shoes_parts(rig_f)
    write_skinned_item(folder, "shoes", [("Shoes", [(shoe, "Shoes"), (ankle, "Skin")], ("bodySize",))], manifest, "shoes")


# ---------------------------------------------------------------- textures and materials


def png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def textures(folder, manifest):
    os.makedirs(os.path.join(folder, "Textures"), exist_ok=True)

    def star(x, y, size=128):
        u, v = (x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1
        a = math.atan2(v, u)
        r = math.hypot(u, v)
        edge = 0.45 + 0.2 * math.cos(5 * a)
        inside = r < edge * 0.9
        return (40, 30, 90, 220) if inside else (0, 0, 0, 0)
    png(os.path.join(folder, "Textures", "tattoo_star.png"), 128, 128, star)

    def blush(x, y, size=128):
        u, v = (x + 0.5) / size, (y + 0.5) / size
        alpha = 0
        for cx in (0.38, 0.62):
            d = math.hypot(u - cx, (v - 0.55) * 1.6)
            alpha = max(alpha, int(max(0.0, 1 - d / 0.07) * 140))
        return (230, 110, 120, alpha)
    png(os.path.join(folder, "Textures", "makeup_blush.png"), 128, 128, blush)
    manifest["textures"] = {"tatoo": "Textures/tattoo_star.png", "makeup": "Textures/makeup_blush.png"}


EYE_MATERIALS = {"eyes_brown": (0.30, 0.18, 0.10), "eyes_blue": (0.18, 0.42, 0.80), "eyes_green": (0.20, 0.55, 0.30)}

COLOUR_ITEMS = {
    "skinColor": {"skin_light": "#F5D0B5", "skin_tan": "#D9A57A", "skin_dark": "#8D5A3B"},
    "hairColor": {"hair_brown": "#6B4323", "hair_blond": "#E2C06A", "hair_black": "#1E1A18", "hair_red": "#A8452A"},
    "eyeBrowsColor": {"brows_brown": "#4C301A", "brows_black": "#1A1614"},
    "facialHairColor": {"beard_brown": "#5C3A1E", "beard_grey": "#8F8F8F"},
}


def materials(folder, manifest):
    os.makedirs(os.path.join(folder, "Materials"), exist_ok=True)
    for name, (r, g, b) in EYE_MATERIALS.items():
        text = json.dumps({"name": name, "shader": "Character", "colors": {"_BaseColor": [r6(r), r6(g), r6(b), 1.0], "_BaseMapColor": [1.0, 1.0, 1.0, 1.0]}}, indent=1) + "\n"
        with open(os.path.join(folder, "Materials", name + ".material"), "w", encoding="utf-8", newline="\n") as f:
            f.write(text)
    manifest["eyeMaterials"] = ["Materials/" + n + ".material" for n in EYE_MATERIALS]
    manifest["colorItems"] = COLOUR_ITEMS


def controller(folder):
    """The characters' state machine: idles, reactions by variant, the greeting, walk-ins and the static pose."""
    def cond(name, mode=None, threshold=None):
        c = {"parameter": name}
        if mode:
            c["mode"] = mode
        if threshold is not None:
            c["threshold"] = threshold
        return c
    back = [
        {"to": "StaticIdle", "exitTime": 1, "duration": 0.2, "conditions": [cond("StopTransitionIdle", "If")]},
        {"to": "Idle", "exitTime": 1, "duration": 0.25, "conditions": [cond("StopTransitionIdle", "IfNot")]},
    ]
    states = [
        {"name": "Idle", "clip": "Idle0", "loop": True, "transitions": [
            {"to": "Idle1", "exitTime": 1, "duration": 0.3, "conditions": [cond("idleAnimNo", "Equals", 1)]},
            {"to": "Idle2", "exitTime": 1, "duration": 0.3, "conditions": [cond("idleAnimNo", "Equals", 2)]}]},
        {"name": "Idle1", "clip": "Idle1", "loop": False, "transitions": [{"to": "Idle", "exitTime": 1, "duration": 0.3}]},
        {"name": "Idle2", "clip": "Idle2", "loop": False, "transitions": [{"to": "Idle", "exitTime": 1, "duration": 0.3}]},
        {"name": "StaticIdle", "clip": "StaticIdle", "loop": True, "transitions": [
            {"to": "Idle", "duration": 0.25, "conditions": [cond("Idle"), cond("StopTransitionIdle", "IfNot")]}]},
        {"name": "Hello", "clip": "Hello", "loop": False, "transitions": back},
    ]
    states += [{"name": f"Happy{n}", "clip": f"Happy{n}", "loop": False, "transitions": back} for n in range(6)]
    states += [{"name": f"WalkIn{n}", "clip": f"WalkIn{n}", "loop": False, "transitions": back} for n in range(2)]
    any_state = [{"to": f"Happy{n}", "duration": 0.15, "conditions": [cond("Happy"), cond("happyAnimNo", "Equals", n)]} for n in range(6)]
    any_state += [{"to": f"WalkIn{n}", "duration": 0.1, "conditions": [cond("WalkIn"), cond("walkInAnimNo", "Equals", n)]} for n in range(2)]
    any_state += [
        {"to": "Hello", "duration": 0.15, "conditions": [cond("Hello")]},
        {"to": "StaticIdle", "duration": 0.2, "canTransitionToSelf": False, "conditions": [cond("StaticIdle")]},
        {"to": "Idle", "duration": 0.25, "canTransitionToSelf": False, "conditions": [cond("Idle"), cond("StopTransitionIdle", "IfNot")]},
    ]
    parameters = [{"name": n, "type": "Trigger"} for n in ("Idle", "Happy", "Hello", "WalkIn", "StaticIdle")]
    parameters += [{"name": n, "type": "Int", "default": 0} for n in ("happyAnimNo", "walkInAnimNo", "idleAnimNo")]
    parameters += [{"name": n, "type": "Bool", "default": False} for n in ("StopTransitionIdle", "StopTransitionIdleEvent")]
    text = json.dumps({"name": "Character", "parameters": parameters, "defaultState": "Idle", "states": states, "anyStateTransitions": any_state}, indent=1) + "\n"
    with open(os.path.join(folder, "Character.controller"), "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "content", "Resources", "Addressables", "Characters", "Models")
    os.makedirs(folder, exist_ok=True)
    manifest = {}
    write_body(folder, "body_f", True, manifest)
    write_body(folder, "body_m", False, manifest)
    items(folder, manifest)
    textures(folder, manifest)
    materials(folder, manifest)
    controller(folder)
    manifest["controller"] = "Character.controller"
    with open(os.path.join(folder, "models.json"), "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(manifest, indent=1) + "\n")


if __name__ == "__main__":
    main()

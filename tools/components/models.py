#!/usr/bin/env python3
"""Writes the equipment components' 3D models (templates and materials) into their content packs, from the packs'
primitive meshes: the first arena's items into "components-starter", the canyon's into "components-canyon", each
model at "Resources/Prefabs/Components/<Kind>/<itemId>" and each pack's keys in its pack.json. A pack never
replaces a file of another, so the canyon pack carries its own meshes and materials under "Components/Canyon/".
Reads the catalogue from the packed configuration; standard library only, byte-reproducible.

    python3 tools/components/models.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONFIG = os.path.join(ROOT, "content", "Resources", "Core", "config.json")
PACKS = os.path.join(ROOT, "content", "Packs")
KINDS = {"bat": "Bats", "wrap": "Wraps", "bag": "Bags", "default_ball": "Balls"}
PACK_VERSIONS = {"components-starter": 2, "components-canyon": 1}

# Each item's colours: the putter's head and shaft, the grip's band, the bag's body and trim, the ball and its stripe.
LOOKS = {
    "bat_starter": {"head": "Steel", "shaft": "Steel"},
    "bat_birch": {"head": "Birch", "shaft": "Steel"},
    "bat_oak": {"head": "Oak", "shaft": "Oak"},
    "bat_steel": {"head": "Chrome", "shaft": "Chrome"},
    "bat_carbon": {"head": "Carbon", "shaft": "Cyan"},
    "wrap_starter": {"band": "Grip"},
    "wrap_cotton": {"band": "Cotton"},
    "wrap_grip": {"band": "Navy"},
    "wrap_silk": {"band": "Silk"},
    "wrap_pro": {"band": "Gold"},
    "bag_starter": {"body": "Canvas", "trim": "Steel"},
    "bag_cloth": {"body": "Cotton", "trim": "Steel"},
    "bag_canvas": {"body": "Green", "trim": "Navy"},
    "bag_leather": {"body": "Leather", "trim": "Gold"},
    "bag_tour": {"body": "Gold", "trim": "Navy"},
    "ball_starter": {"ball": "White"},
    "ball_white": {"ball": "Cream"},
    "ball_red": {"ball": "Red"},
    "ball_striped": {"ball": "White", "stripe": "Blue"},
    "ball_gold": {"ball": "Gold", "gloss": True},
}

COLOURS = {
    "Steel": [0.72, 0.74, 0.78], "Chrome": [0.86, 0.9, 0.96], "Birch": [0.93, 0.88, 0.74], "Oak": [0.55, 0.42, 0.25],
    "Carbon": [0.1, 0.12, 0.16], "Cyan": [0.25, 0.82, 0.9], "Grip": [0.15, 0.35, 0.75], "Cotton": [0.94, 0.92, 0.86],
    "Navy": [0.11, 0.13, 0.2], "Silk": [0.9, 0.28, 0.3], "Gold": [0.96, 0.76, 0.26], "Canvas": [0.55, 0.42, 0.25],
    "Green": [0.31, 0.76, 0.43], "Leather": [0.5, 0.2, 0.18], "White": [0.96, 0.96, 0.94], "Cream": [0.95, 0.94, 0.9],
    "Red": [0.86, 0.12, 0.1], "Blue": [0.1, 0.35, 0.85],
}

MESHES = {
    "Shaft": {"primitive": "Cylinder"},
    "Head": {"primitive": "Box", "size": [0.12, 0.06, 0.05]},
    "Bag": {"primitive": "Capsule"},
    "Ball": {"primitive": "Sphere"},
}


def write_json(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def part(name, mesh, material, position=None, scale=None, children=None):
    node = {"name": name}
    transform = {}
    if position:
        transform["position"] = position
    if scale is not None:
        transform["scale"] = scale
    if transform:
        node["transform"] = transform
    node["components"] = [
        {"type": "Runtime.Rendering.MeshFilter", "fields": {"sharedMesh": {"$asset": mesh}}},
        {"type": "Runtime.Rendering.MeshRenderer", "fields": {"sharedMaterials": [{"$asset": material}]}},
    ]
    if children:
        node["children"] = children
    return node


def model(item, kind, folder):
    look = LOOKS[item]
    mesh = lambda name: f"{folder}/Meshes/{name}.mesh"
    material = lambda name: f"{folder}/Materials/{name}.material"
    if kind == "bat":
        children = [part("Shaft", mesh("Shaft"), material(look["shaft"]), [0, 0.45, 0], [0.02, 0.45, 0.02]),
                    part("Head", mesh("Head"), material(look["head"]), [0.04, 0.03, 0])]
    elif kind == "wrap":
        children = [part("Grip", mesh("Shaft"), material(look["band"]), [0, 0.8, 0], [0.026, 0.1, 0.026])]
    elif kind == "bag":
        children = [part("Bag", mesh("Bag"), material(look["body"]), [0, 0.45, 0], [0.25, 0.45, 0.25]),
                    part("Trim", mesh("Shaft"), material(look["trim"]), [0, 0.62, 0], [0.27, 0.03, 0.27])]
    else:
        stripe = [part("Stripe", mesh("Ball"), material(look["stripe"]), scale=[1.02, 0.35, 1.02])] if "stripe" in look else None
        children = [part("Ball", mesh("Ball"), material(look["ball"]), scale=0.043, children=stripe)]
    return {"kind": "template", "format": 1, "root": {"name": item, "children": children}}


def main():
    with open(CONFIG, encoding="utf-8") as f:
        catalogue = json.load(f)["PlayFabInventoryConfig"]["inventoryConfig"]
    keys = {pack: [] for pack in PACK_VERSIONS}
    for item_type in catalogue["typeItems"]:
        for item in item_type["items"]:
            if item["upgradeType"] == "empty":
                continue
            pack = item["setId"]
            folder = "Resources/Prefabs/Components" + ("/Canyon" if pack == "components-canyon" else "")
            root = os.path.join(PACKS, pack)
            write_json(os.path.join(root, "Resources", "Prefabs", "Components", KINDS[item_type["type"]], item["itemId"] + ".json"),
                       model(item["itemId"], item_type["type"], folder))
            keys[pack].append(item["itemId"])
            look = LOOKS[item["itemId"]]
            for name in {v for k, v in look.items() if k != "gloss"}:
                fields = {"shader": "Standard", "color": COLOURS[name]}
                if look.get("gloss") and name == look.get("ball"):
                    fields["floats"] = {"_Glossiness": 0.85}
                write_json(os.path.join(root, folder, "Materials", name + ".material"), fields)
            for name, mesh in MESHES.items():
                write_json(os.path.join(root, folder, "Meshes", name + ".mesh"), mesh)
    for pack, version in PACK_VERSIONS.items():
        write_json(os.path.join(PACKS, pack, "pack.json"), {"id": pack, "version": version, "keys": keys[pack]})


if __name__ == "__main__":
    main()

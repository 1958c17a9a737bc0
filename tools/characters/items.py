"""Writes the item templates (each model nested with its records) and the addressable key map.

Reads Resources/Addressables/Characters/Models/models.json; writes Resources/Addressables/Characters/Items/<key>.json
and Resources/Addressables/addresses.json. Standard library only; the output is byte-reproducible.
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
RESOURCES = os.path.join(HERE, "..", "..", "content", "Resources")
CHARACTERS = os.path.join(RESOURCES, "Addressables", "Characters")
RECORDS = ["VanityHatData", "VanityHeadAccessoryData", "VanityHeadData", "VanityPantsData", "VanityShirtData"]


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=2, sort_keys=False)
        f.write("\n")


def main():
    with open(os.path.join(CHARACTERS, "Models", "models.json"), encoding="utf-8") as f:
        models = json.load(f)
    addresses = {
        "CharacterController": "Addressables/Characters/CharacterController",
        "body_female": "Addressables/Characters/Bodies/body_female",
        "body_male": "Addressables/Characters/Bodies/body_male",
    }
    for name, model in models.items():
        if not isinstance(model, dict) or model.get("kind") not in ("skinned", "static"):
            continue
        components = [{"type": "Vanities." + r, "fields": model[r]} for r in RECORDS if r in model]
        root = {"template": "Resources/Addressables/Characters/Models/" + name, "name": name}
        if components:
            root["components"] = components
        write(os.path.join(CHARACTERS, "Items", name + ".json"), {"kind": "template", "format": 1, "root": root})
        addresses[name] = "Addressables/Characters/Items/" + name
    for material in models["eyeMaterials"]:
        key = os.path.splitext(os.path.basename(material))[0]
        addresses[key] = "Addressables/Characters/Models/" + os.path.splitext(material)[0]
    for path in models["textures"].values():
        key = os.path.splitext(os.path.basename(path))[0]
        addresses[key] = "Addressables/Characters/Models/" + os.path.splitext(path)[0]
    write(os.path.join(RESOURCES, "Addressables", "addresses.json"), {"addresses": addresses})


if __name__ == "__main__":
    main()

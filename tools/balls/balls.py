"""Writes the extra ball models (templates and materials) and their "<id>_icon" sprites.

Standard library only; the output is byte-reproducible.
"""
import json
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
RESOURCES = os.path.join(HERE, "..", "..", "content", "Resources")
MODELS = os.path.join(RESOURCES, "Balls", "Models")
ICONS = os.path.join(RESOURCES, "UI", "Icons", "Balls")

BALLS = {
    "ball_white": {"color": [0.95, 0.94, 0.9], "stripe": None},
    "ball_red": {"color": [0.86, 0.12, 0.1], "stripe": None},
    "ball_gold": {"color": [0.95, 0.74, 0.2], "stripe": None, "gloss": 0.85},
    "ball_striped": {"color": [0.97, 0.97, 0.95], "stripe": [0.1, 0.35, 0.85]},
}


def write_json(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def renderer(mesh, material):
    return [
        {"type": "Runtime.Rendering.MeshFilter", "fields": {"sharedMesh": {"$asset": mesh}}},
        {"type": "Runtime.Rendering.MeshRenderer", "fields": {"sharedMaterials": [{"$asset": material}]}},
    ]


def template(name, stripe):
    children = [{"name": "Shape", "id": "shape", "components": renderer("Resources/Balls/Models/Ball.mesh", f"Resources/Balls/Models/{name}.material")}]
    if stripe:
        children[0]["children"] = [{"name": "Stripe", "transform": {"scale": [1.02, 0.35, 1.02]},
                                    "components": renderer("Resources/Balls/Models/Ball.mesh", f"Resources/Balls/Models/{name}_stripe.material")}]
    return {"kind": "template", "format": 1, "root": {"name": name, "id": "root", "components": [
        {"type": "Game.Match.BallAutoRotator", "fields": {"model": {"$ref": "shape", "type": "Runtime.Scenes.Transform"}, "radius": 0.15, "maxRotationSpeed": 1440}}],
        "children": children}}


def png(path, size, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(size)) for y in range(size))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def icon(color, stripe):
    size = 64
    def pixel(x, y):
        dx, dy = x + 0.5 - size / 2, y + 0.5 - size / 2
        r = (dx * dx + dy * dy) ** 0.5
        if r > size / 2 - 2:
            return (0, 0, 0, 0)
        c = stripe if stripe and abs(dy) < size * 0.11 else color
        shade = 1.0 - 0.35 * (r / (size / 2))
        return tuple(max(0, min(255, int(v * 255 * shade))) for v in c) + (255,)
    return size, pixel


def main():
    for name, ball in BALLS.items():
        material = {"shader": "Standard", "color": ball["color"], "floats": {"_Glossiness": ball.get("gloss", 0.5)}}
        write_json(os.path.join(MODELS, name + ".material"), material)
        if ball["stripe"]:
            write_json(os.path.join(MODELS, name + "_stripe.material"), {"shader": "Standard", "color": ball["stripe"], "floats": {"_Glossiness": 0.5}})
        write_json(os.path.join(MODELS, name + ".json"), template(name, ball["stripe"]))
        size, pixel = icon(ball["color"], ball["stripe"])
        png(os.path.join(ICONS, name + "_icon.png"), size, pixel)


if __name__ == "__main__":
    main()

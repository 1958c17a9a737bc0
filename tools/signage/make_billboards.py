#!/usr/bin/env python3
"""Makes the arena billboards' pictures, materials, quad meshes and templates under content/Resources/Signage/.

Four invented sponsors, drawn with ImageMagick in the palette of tools/ui-art/palette.sh. Run from the repository
root; the output is committed, so only a change of the billboards needs ImageMagick.
"""
import json
import os
import subprocess

OUT = os.path.join("content", "Resources", "Signage")
PALETTE = {"navy": "#1B2233", "blue": "#2E6FD8", "green": "#4FC36E", "cream": "#F4F1EA", "gold": "#F5C242",
           "cyan": "#3FD0E6", "red": "#E5484D", "grey": "#8A93A6"}
# name, background, text colour, accent
BRANDS = [("Fernwick Tea", "green", "cream", "gold"), ("Quillby Shoes", "blue", "cream", "cyan"),
          ("Marrowdale Radio", "red", "cream", "navy"), ("Tolland Ferries", "navy", "gold", "cyan")]
# template, picture size, quad size (world units), video frames
KINDS = [("Billboard_Wide", (512, 192), (4.0, 1.5), 0), ("Billboard_Square", (256, 256), (2.0, 2.0), 0),
         ("Billboard_Video", (384, 192), (3.0, 1.5), 3)]


def picture(path, size, brand, frame=None):
    name, bg, fg, accent = brand
    w, h = size
    band = h // 6
    args = ["convert", "-size", f"{w}x{h}", f"xc:{PALETTE[bg]}",
            "-fill", PALETTE[accent], "-draw", f"rectangle 0,{h - band} {w},{h}",
            "-fill", PALETTE[fg], "-gravity", "center", "-pointsize", str(max(18, h // 5)), "-annotate", "+0-8", name]
    if frame is not None:
        # A moving marker along the accent band: the video's frames.
        x = int((frame + 0.5) * w / 3)
        args += ["-gravity", "northwest", "-fill", PALETTE[fg], "-draw", f"circle {x},{h - band // 2} {x + band // 3},{h - band // 2}"]
    args.append(path)
    subprocess.run(args, check=True)


def template(kind, brand_index, quad, frames):
    name, brand = kind, BRANDS[brand_index]
    slug = brand[0].replace(" ", "")
    material = {"$asset": f"Resources/Signage/{name}_{slug}.material"}
    quad_object = {"name": "Quad", "layer": "Signage", "components": [
        {"type": "Runtime.Rendering.MeshFilter", "fields": {"sharedMesh": {"$asset": f"Resources/Signage/{name}.mesh"}}},
        {"type": "Runtime.Rendering.MeshRenderer", "fields": {"sharedMaterials": [material]}},
        {"type": "Runtime.Physics.BoxCollider", "fields": {"size": [quad[0], quad[1], 0.05], "isTrigger": True}},
        {"type": "Vendors.Signage.SignagePlacement", "fields": {"brand": brand[0], "placementId": f"{name}_{slug}", "isVideo": frames > 0,
                                                               "frames": [f"Signage/{name}_{slug}_{i}" for i in range(frames)]}}]}
    root = {"name": name, "components": [{"type": "Ads.Signage.SignagePlacementHolder", "fields": {"Tags": [], "IsVideo": frames > 0}}],
            "children": [quad_object]}
    return {"kind": "template", "format": 1, "root": root}


def main():
    os.makedirs(OUT, exist_ok=True)
    for index, (kind, size, quad, frames) in enumerate(KINDS):
        with open(os.path.join(OUT, f"{kind}.mesh"), "w") as f:
            json.dump({"primitive": "Quad", "width": quad[0], "height": quad[1]}, f)
        for b, brand in enumerate(BRANDS):
            slug = brand[0].replace(" ", "")
            base = os.path.join(OUT, f"{kind}_{slug}")
            picture(base + ".png", size, brand)
            for i in range(frames):
                picture(f"{base}_{i}.png", size, brand, i)
            with open(base + ".material", "w") as f:
                json.dump({"shader": "Unlit", "color": "#FFFFFF", "textures": {"_MainTex": f"Resources/Signage/{kind}_{slug}.png"}}, f, indent=2)
        # One template per kind and sponsor: the configuration names them.
        for b, brand in enumerate(BRANDS):
            slug = brand[0].replace(" ", "")
            with open(os.path.join(OUT, f"{kind}_{slug}.json"), "w") as f:
                json.dump(template(kind, b, quad, frames), f, indent=1)
                f.write("\n")


if __name__ == "__main__":
    main()

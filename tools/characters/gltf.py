"""A small glTF 2.0 writer: meshes with skins and morph targets, materials, animations, one .bin per model.

Everything is written in a fixed order with fixed float formatting, so the same input gives the same bytes.
"""
import json
import math
import struct


def r6(x):
    """A float rounded for the JSON text (the binary keeps float32)."""
    v = round(float(x), 6)
    return 0.0 if v == 0 else v


class Writer:
    def __init__(self, name):
        self.name = name
        self.blob = bytearray()
        self.views = []
        self.accessors = []
        self.nodes = []
        self.meshes = []
        self.materials = []
        self.material_index = {}
        self.skins = []
        self.animations = []
        self.roots = []

    # ---- buffers
    def _view(self, data, target=None):
        while len(self.blob) % 4:
            self.blob.append(0)
        view = {"buffer": 0, "byteOffset": len(self.blob), "byteLength": len(data)}
        if target is not None:
            view["target"] = target
        self.blob.extend(data)
        self.views.append(view)
        return len(self.views) - 1

    def floats(self, rows, kind, target=34962, bounds=False):
        width = {"SCALAR": 1, "VEC2": 2, "VEC3": 3, "VEC4": 4, "MAT4": 16}[kind]
        flat = []
        for row in rows:
            row = [row] if width == 1 else list(row)
            assert len(row) == width
            flat.extend(row)
        data = struct.pack("<%df" % len(flat), *flat)
        accessor = {"bufferView": self._view(data, target), "componentType": 5126, "count": len(rows), "type": kind}
        if bounds:
            # Bounds of the stored float32 values, written exactly, as the validator compares them.
            stored = struct.unpack("<%df" % len(flat), data)
            cols = [stored[i::width] for i in range(width)]
            accessor["min"] = [min(c) for c in cols]
            accessor["max"] = [max(c) for c in cols]
        self.accessors.append(accessor)
        return len(self.accessors) - 1

    def joints(self, rows):
        flat = [j for row in rows for j in row]
        data = struct.pack("<%dB" % len(flat), *flat)
        self.accessors.append({"bufferView": self._view(data, 34962), "componentType": 5121, "count": len(rows), "type": "VEC4"})
        return len(self.accessors) - 1

    def indices(self, tris):
        flat = [i for t in tris for i in t]
        data = struct.pack("<%dH" % len(flat), *flat)
        self.accessors.append({"bufferView": self._view(data, 34963), "componentType": 5123, "count": len(flat), "type": "SCALAR"})
        return len(self.accessors) - 1

    # ---- scene
    def node(self, name, translation=(0, 0, 0), rotation=None, parent=None, extras=None):
        node = {"name": name}
        if any(abs(t) > 0 for t in translation):
            node["translation"] = [r6(t) for t in translation]
        if rotation is not None:
            node["rotation"] = [r6(q) for q in rotation]
        if extras:
            node["extras"] = extras
        self.nodes.append(node)
        index = len(self.nodes) - 1
        if parent is None:
            self.roots.append(index)
        else:
            self.nodes[parent].setdefault("children", []).append(index)
        return index

    def material(self, name, color):
        if name in self.material_index:
            return self.material_index[name]
        self.materials.append({
            "name": name,
            "pbrMetallicRoughness": {"baseColorFactor": [r6(c) for c in color], "metallicFactor": 0.0, "roughnessFactor": 0.9},
        })
        self.material_index[name] = len(self.materials) - 1
        return self.material_index[name]

    def mesh(self, name, parts, skinned, shapes=()):
        """parts: list of (Part, material index). Each part is one primitive."""
        primitives = []
        for part, material in parts:
            attributes = {
                "POSITION": self.floats(part.positions, "VEC3", bounds=True),
                "NORMAL": self.floats(part.normals, "VEC3"),
                "TEXCOORD_0": self.floats(part.uvs, "VEC2"),
            }
            if skinned:
                attributes["JOINTS_0"] = self.joints(part.joint_rows())
                attributes["WEIGHTS_0"] = self.floats(part.weight_rows(), "VEC4")
            primitive = {"attributes": attributes, "indices": self.indices(part.tris), "material": material}
            if shapes:
                targets = []
                for shape in shapes:
                    dp, dn = part.shape(shape)
                    targets.append({"POSITION": self.floats(dp, "VEC3", bounds=True), "NORMAL": self.floats(dn, "VEC3")})
                primitive["targets"] = targets
            primitives.append(primitive)
        mesh = {"name": name, "primitives": primitives}
        if shapes:
            mesh["weights"] = [0.0 for _ in shapes]
            mesh["extras"] = {"targetNames": list(shapes)}
        self.meshes.append(mesh)
        return len(self.meshes) - 1

    def skin(self, joints, inverse_binds, skeleton):
        self.skins.append({
            "inverseBindMatrices": self.floats(inverse_binds, "MAT4", target=None),
            "joints": joints,
            "skeleton": skeleton,
        })
        return len(self.skins) - 1

    def animation(self, name, channels):
        """channels: list of (node, path, times, values); values are tuples (VEC3 / VEC4)."""
        samplers, out = [], []
        for node, path, times, values in channels:
            kind = "VEC4" if path == "rotation" else "VEC3"
            inp = self.floats(times, "SCALAR", target=None, bounds=True)
            outp = self.floats(values, kind, target=None)
            samplers.append({"input": inp, "interpolation": "LINEAR", "output": outp})
            out.append({"sampler": len(samplers) - 1, "target": {"node": node, "path": path}})
        self.animations.append({"name": name, "channels": out, "samplers": samplers})

    def write(self, folder, extras=None):
        gltf = {"asset": {"version": "2.0", "generator": "Halvessa tools/characters/generate.py"}}
        if extras:
            gltf["asset"]["extras"] = extras
        gltf["scene"] = 0
        gltf["scenes"] = [{"name": self.name, "nodes": self.roots}]
        gltf["nodes"] = self.nodes
        gltf["meshes"] = self.meshes
        if self.materials:
            gltf["materials"] = self.materials
        if self.skins:
            gltf["skins"] = self.skins
        if self.animations:
            gltf["animations"] = self.animations
        gltf["accessors"] = self.accessors
        gltf["bufferViews"] = self.views
        while len(self.blob) % 4:
            self.blob.append(0)
        gltf["buffers"] = [{"uri": self.name + ".bin", "byteLength": len(self.blob)}]
        text = json.dumps(gltf, indent=1, separators=(",", ": "), ensure_ascii=False) + "\n"
        with open(f"{folder}/{self.name}.gltf", "w", encoding="utf-8", newline="\n") as f:
            f.write(text)
        with open(f"{folder}/{self.name}.bin", "wb") as f:
            f.write(bytes(self.blob))


class Part:
    """Vertices of one primitive with their skin weights and blend-shape offsets."""

    def __init__(self):
        self.positions, self.normals, self.uvs, self.weights, self.tris = [], [], [], [], []
        self.shapes = {}

    def vertex(self, p, n, uv, weights):
        self.positions.append(tuple(p))
        self.normals.append(normalize(n))
        self.uvs.append(tuple(uv))
        self.weights.append(weights)
        return len(self.positions) - 1

    def offset(self, shape, index, delta):
        self.shapes.setdefault(shape, {})[index] = delta

    def shape(self, name):
        deltas = self.shapes.get(name, {})
        dp = [deltas.get(i, (0.0, 0.0, 0.0)) for i in range(len(self.positions))]
        # Normals barely change for these offsets; the targets carry zero normal deltas.
        dn = [(0.0, 0.0, 0.0)] * len(self.positions)
        return dp, dn

    def joint_rows(self):
        rows = []
        for w in self.weights:
            items = sorted(w.items())
            joints = [j for j, _ in items] + [0] * (4 - len(items))
            rows.append(tuple(joints[:4]))
        return rows

    def weight_rows(self):
        rows = []
        for w in self.weights:
            items = sorted(w.items())
            values = [v for _, v in items] + [0.0] * (4 - len(items))
            rows.append(tuple(values[:4]))
        return rows

    def merge(self, other):
        base = len(self.positions)
        self.positions += other.positions
        self.normals += other.normals
        self.uvs += other.uvs
        self.weights += other.weights
        self.tris += [(a + base, b + base, c + base) for a, b, c in other.tris]
        for name, deltas in other.shapes.items():
            for i, d in deltas.items():
                self.offset(name, i + base, d)
        return self


def normalize(v):
    length = math.sqrt(sum(c * c for c in v))
    return tuple(c / length for c in v) if length > 1e-12 else (0.0, 1.0, 0.0)


def add(a, b):
    return tuple(x + y for x, y in zip(a, b))


def sub(a, b):
    return tuple(x - y for x, y in zip(a, b))


def scale(a, s):
    return tuple(x * s for x in a)


def cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def dot(a, b):
    return sum(x * y for x, y in zip(a, b))


def quat(axis, degrees):
    axis = normalize(axis)
    h = math.radians(degrees) / 2
    s = math.sin(h)
    return (axis[0] * s, axis[1] * s, axis[2] * s, math.cos(h))


def qmul(a, b):
    ax, ay, az, aw = a
    bx, by, bz, bw = b
    return (aw * bx + ax * bw + ay * bz - az * by,
            aw * by - ax * bz + ay * bw + az * bx,
            aw * bz + ax * by - ay * bx + az * bw,
            aw * bw - ax * bx - ay * by - az * bz)

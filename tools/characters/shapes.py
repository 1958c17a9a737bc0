"""Low-poly solids for the character models: tubes along bones, ellipsoids, boxes and rings.

Every triangle is turned so that it winds anticlockwise seen from outside (glTF's front faces), judged by the
outward normals of its corners, so solids can be built without minding the order of their corners.
"""
import math

from gltf import Part, add, cross, dot, normalize, scale, sub


def face(part, a, b, c):
    pa, pb, pc = part.positions[a], part.positions[b], part.positions[c]
    n = cross(sub(pb, pa), sub(pc, pa))
    outward = add(add(part.normals[a], part.normals[b]), part.normals[c])
    part.tris.append((a, b, c) if dot(n, outward) >= 0 else (a, c, b))


def basis(direction):
    d = normalize(direction)
    ref = (0.0, 0.0, 1.0) if abs(d[2]) < 0.9 else (1.0, 0.0, 0.0)
    e1 = normalize(cross(ref, d))
    e2 = normalize(cross(d, e1))
    return d, e1, e2


def tube(part, rings, segments=8, cap_start=False, cap_end=False, grow=None):
    """rings: list of (center, (r1, r2), weights); r1 across the bone sideways, r2 front to back.
    grow: {shape name: amount} pushes each ring vertex outward by amount x its radius for that shape."""
    first = []
    count = len(rings)
    for i, (center, radii, weights) in enumerate(rings):
        nxt = rings[min(i + 1, count - 1)][0]
        prv = rings[max(i - 1, 0)][0]
        direction = sub(nxt, prv)
        d, e1, e2 = basis(direction)
        row = []
        for s in range(segments + 1):
            a = 2 * math.pi * (s % segments) / segments
            radial = add(scale(e1, math.cos(a)), scale(e2, math.sin(a)))
            offset = add(scale(e1, math.cos(a) * radii[0]), scale(e2, math.sin(a) * radii[1]))
            v = part.vertex(add(center, offset), radial, (s / segments, i / max(1, count - 1)), weights)
            for shape, amount in (grow or {}).items():
                part.offset(shape, v, scale(offset, amount))
            row.append(v)
        first.append(row)
    for i in range(count - 1):
        for s in range(segments):
            a, b, c, e = first[i][s], first[i][s + 1], first[i + 1][s + 1], first[i + 1][s]
            face(part, a, b, c)
            face(part, a, c, e)
    for cap, index, sign in ((cap_start, 0, -1), (cap_end, count - 1, 1)):
        if not cap:
            continue
        center, _, weights = rings[index]
        other = rings[index - 1 if index else 1][0]
        d = normalize(sub(center, other)) if index else normalize(sub(center, other))
        tip = part.vertex(center, d, (0.5, 0.5), weights)
        for s in range(segments):
            # Cap rims use their own vertices with the cap's normal, so the edge stays crisp.
            p1 = part.positions[first[index][s]]
            p2 = part.positions[first[index][s + 1]]
            v1 = part.vertex(p1, d, (0, 0), rings[index][2])
            v2 = part.vertex(p2, d, (1, 0), rings[index][2])
            for shape, deltas in list(part.shapes.items()):
                if first[index][s] in deltas:
                    part.offset(shape, v1, deltas[first[index][s]])
                if first[index][s + 1] in deltas:
                    part.offset(shape, v2, deltas[first[index][s + 1]])
            face(part, tip, v1, v2)
    return part


def ellipsoid(part, center, radii, weights, lat=8, lon=12, theta_max=math.pi, shapes=None, uv_scale=(1.0, 1.0)):
    """A sphere stretched by radii, from the top pole down to polar angle theta_max (less for a dome); a whole
    sphere closes at a bottom pole. weights(point) gives the skin weights; shapes(point, normal) {shape: delta}."""
    closed = theta_max >= math.pi - 1e-6
    rows = []

    def pole(sign):
        p = add(center, (0, sign * radii[1], 0))
        v = part.vertex(p, (0, sign, 0), (0.5, 1.0 if sign > 0 else 0.0), weights(p))
        _shape(part, v, p, (0, sign, 0), shapes)
        return v
    top = pole(1)
    last = lat - 1 if closed else lat
    for i in range(1, last + 1):
        theta = theta_max * i / lat
        row = []
        for j in range(lon + 1):
            phi = 2 * math.pi * (j % lon) / lon
            unit = (math.sin(theta) * math.sin(phi), math.cos(theta), math.sin(theta) * math.cos(phi))
            p = add(center, (unit[0] * radii[0], unit[1] * radii[1], unit[2] * radii[2]))
            n = normalize((unit[0] / radii[0], unit[1] / radii[1], unit[2] / radii[2]))
            v = part.vertex(p, n, (j / lon * uv_scale[0], 1 - i / lat * uv_scale[1]), weights(p))
            _shape(part, v, p, n, shapes)
            row.append(v)
        rows.append(row)
    for j in range(lon):
        face(part, top, rows[0][j], rows[0][j + 1])
    for i in range(len(rows) - 1):
        for j in range(lon):
            a, b, c, e = rows[i][j], rows[i][j + 1], rows[i + 1][j + 1], rows[i + 1][j]
            face(part, a, b, c)
            face(part, a, c, e)
    if closed:
        bottom = pole(-1)
        for j in range(lon):
            face(part, bottom, rows[-1][j], rows[-1][j + 1])
    return part


def _shape(part, v, p, n, shapes):
    if shapes is None:
        return
    for name, delta in shapes(p, n).items():
        if any(abs(c) > 0 for c in delta):
            part.offset(name, v, delta)


def shell(part, center, radii, thickness, weights, lat, lon, theta_max, shapes=None):
    """A dome with an outer and an inner surface and a rim between them (hair, hats)."""
    ellipsoid(part, center, radii, weights, lat, lon, theta_max, shapes)
    inner = Part()
    ellipsoid(inner, center, tuple(r - thickness for r in radii), weights, lat, lon, theta_max, shapes)
    inner.normals = [scale(n, -1) for n in inner.normals]
    # Reverse the inner triangles: they face inwards.
    inner.tris = [(a, c, b) for a, b, c in inner.tris]
    part.merge(inner)
    return part


def box(part, center, size, weights, rounded=0.0):
    hx, hy, hz = (s / 2 for s in size)
    cx, cy, cz = center
    faces = [
        ((1, 0, 0), [(hx, -hy, -hz), (hx, hy, -hz), (hx, hy, hz), (hx, -hy, hz)]),
        ((-1, 0, 0), [(-hx, -hy, hz), (-hx, hy, hz), (-hx, hy, -hz), (-hx, -hy, -hz)]),
        ((0, 1, 0), [(-hx, hy, -hz), (-hx, hy, hz), (hx, hy, hz), (hx, hy, -hz)]),
        ((0, -1, 0), [(-hx, -hy, hz), (-hx, -hy, -hz), (hx, -hy, -hz), (hx, -hy, hz)]),
        ((0, 0, 1), [(-hx, -hy, hz), (hx, -hy, hz), (hx, hy, hz), (-hx, hy, hz)]),
        ((0, 0, -1), [(hx, -hy, -hz), (-hx, -hy, -hz), (-hx, hy, -hz), (hx, hy, -hz)]),
    ]
    for normal, corners in faces:
        ids = []
        for k, (x, y, z) in enumerate(corners):
            p = (cx + x, cy + y, cz + z)
            n = normalize(add(normal, scale(normalize((x, y, z)), rounded))) if rounded else normal
            ids.append(part.vertex(p, n, ((k in (1, 2)) * 1.0, (k >= 2) * 1.0), weights(p)))
        face(part, ids[0], ids[1], ids[2])
        face(part, ids[0], ids[2], ids[3])
    return part


def ring(part, center, axis, major, minor, weights, segments=16, sides=6):
    """A torus around axis through center."""
    d, e1, e2 = basis(axis)
    grid = []
    for i in range(segments + 1):
        a = 2 * math.pi * (i % segments) / segments
        out = add(scale(e1, math.cos(a)), scale(e2, math.sin(a)))
        c = add(center, scale(out, major))
        row = []
        for j in range(sides + 1):
            b = 2 * math.pi * (j % sides) / sides
            n = add(scale(out, math.cos(b)), scale(d, math.sin(b)))
            p = add(c, scale(n, minor))
            row.append(part.vertex(p, n, (i / segments, j / sides), weights(p)))
        grid.append(row)
    for i in range(segments):
        for j in range(sides):
            a, b, c, e = grid[i][j], grid[i + 1][j], grid[i + 1][j + 1], grid[i][j + 1]
            face(part, a, b, c)
            face(part, a, c, e)
    return part


def disc(part, center, radius, weights, segments=16, thickness=0.01, stretch=(1.0, 1.0), only_front=False):
    """A flat round plate in the xz plane (a brim), optionally only its front half."""
    top, bottom = [], []
    start, end = (-math.pi / 2, math.pi / 2) if only_front else (0, 2 * math.pi)
    steps = segments
    cy = center[1]
    ct = part.vertex((center[0], cy + thickness / 2, center[2]), (0, 1, 0), (0.5, 0.5), weights(center))
    cb = part.vertex((center[0], cy - thickness / 2, center[2]), (0, -1, 0), (0.5, 0.5), weights(center))
    for i in range(steps + 1):
        a = start + (end - start) * i / steps
        x = center[0] + math.sin(a) * radius * stretch[0]
        z = center[2] + math.cos(a) * radius * stretch[1]
        top.append(part.vertex((x, cy + thickness / 2, z), (0, 1, 0), (0.5 + math.sin(a) / 2, 0.5 + math.cos(a) / 2), weights((x, cy, z))))
        bottom.append(part.vertex((x, cy - thickness / 2, z), (0, -1, 0), (0.5 + math.sin(a) / 2, 0.5 + math.cos(a) / 2), weights((x, cy, z))))
    for i in range(steps):
        face(part, ct, top[i], top[i + 1])
        face(part, cb, bottom[i], bottom[i + 1])
    return part

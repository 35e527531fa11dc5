#!/usr/bin/env python3
"""Writes the example mask folders in examples/masks: their glTF models (with morph targets),
sticker pictures and manifests. Everything in them is made here, from numbers; run it again after
changing it (python3 scripts/make-example-masks.py) and commit what it writes."""
import json
import math
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "examples", "masks")
LICENCE = "CC0-1.0"


def png(path, width, height, pixel):
    """A PNG of RGBA pixels; pixel(x, y) gives (r, g, b, a) from 0 to 255, row 0 at the top."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(bytes(max(0, min(255, int(round(c)))) for c in pixel(x, y)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(rows), 9)))
        f.write(chunk(b"IEND", b""))


def normal(v):
    n = math.sqrt(sum(c * c for c in v)) or 1.0
    return tuple(c / n for c in v)


class Gltf:
    """A glTF 2.0 file and its one buffer, meshes of one triangle primitive each."""

    def __init__(self):
        self.buffer = bytearray()
        self.doc = {"asset": {"version": "2.0", "generator": "mofeo make-example-masks"},
                    "scene": 0, "scenes": [{"nodes": []}], "nodes": [], "meshes": [], "materials": [],
                    "accessors": [], "bufferViews": [], "buffers": []}

    def _accessor(self, values, kind):
        while len(self.buffer) % 4:
            self.buffer.append(0)
        start = len(self.buffer)
        if kind == "SCALAR":
            for v in values:
                self.buffer.extend(struct.pack("<I", v))
            component, target = 5125, 34963
        else:
            for v in values:
                self.buffer.extend(struct.pack("<3f", *v))
            component, target = 5126, 34962
        self.doc["bufferViews"].append({"buffer": 0, "byteOffset": start, "byteLength": len(self.buffer) - start, "target": target})
        accessor = {"bufferView": len(self.doc["bufferViews"]) - 1, "componentType": component, "count": len(values), "type": kind}
        if kind == "VEC3":
            accessor["min"] = [min(v[i] for v in values) for i in range(3)]
            accessor["max"] = [max(v[i] for v in values) for i in range(3)]
        self.doc["accessors"].append(accessor)
        return len(self.doc["accessors"]) - 1

    def material(self, name, rgba, unlit=False, blend=False):
        m = {"name": name, "pbrMetallicRoughness": {"baseColorFactor": list(rgba), "metallicFactor": 0.0, "roughnessFactor": 0.7}}
        if unlit:
            m["extensions"] = {"KHR_materials_unlit": {}}
            self.doc.setdefault("extensionsUsed", []).append("KHR_materials_unlit")
        if blend:
            m["alphaMode"] = "BLEND"
        self.doc["materials"].append(m)
        return len(self.doc["materials"]) - 1

    def mesh(self, name, positions, indices, material, morphs=(), translation=(0, 0, 0)):
        normals = vertex_normals(positions, indices)
        primitive = {"attributes": {"POSITION": self._accessor(positions, "VEC3"), "NORMAL": self._accessor(normals, "VEC3")},
                     "indices": self._accessor(indices, "SCALAR"), "material": material}
        mesh = {"name": name, "primitives": [primitive]}
        if morphs:
            primitive["targets"] = [{"POSITION": self._accessor(deltas, "VEC3")} for _, deltas in morphs]
            mesh["weights"] = [0.0] * len(morphs)
            mesh["extras"] = {"targetNames": [n for n, _ in morphs]}
        self.doc["meshes"].append(mesh)
        self.doc["nodes"].append({"name": name, "mesh": len(self.doc["meshes"]) - 1, "translation": list(translation)})
        self.doc["scenes"][0]["nodes"].append(len(self.doc["nodes"]) - 1)

    def write(self, folder, name):
        self.doc["buffers"] = [{"uri": name + ".bin", "byteLength": len(self.buffer)}]
        with open(os.path.join(folder, name + ".bin"), "wb") as f:
            f.write(self.buffer)
        with open(os.path.join(folder, name + ".gltf"), "w") as f:
            json.dump(self.doc, f, indent=1)
            f.write("\n")


def vertex_normals(positions, indices):
    sums = [[0.0, 0.0, 0.0] for _ in positions]
    for t in range(0, len(indices), 3):
        a, b, c = (positions[i] for i in indices[t:t + 3])
        u = [b[i] - a[i] for i in range(3)]
        v = [c[i] - a[i] for i in range(3)]
        n = (u[1] * v[2] - u[2] * v[1], u[2] * v[0] - u[0] * v[2], u[0] * v[1] - u[1] * v[0])
        for i in indices[t:t + 3]:
            for k in range(3):
                sums[i][k] += n[k]
    return [normal(s) for s in sums]


def cone(radius, height, sides, axis="y"):
    """A closed cone, base at 0, tip at height along axis; returns positions, indices and the tip's index."""
    pos = []
    for s in range(sides):
        a = 2 * math.pi * s / sides
        pos.append((radius * math.cos(a), 0.0, radius * math.sin(a)))
    tip = len(pos)
    pos.append((0.0, height, 0.0))
    centre = len(pos)
    pos.append((0.0, 0.0, 0.0))
    idx = []
    for s in range(sides):
        n = (s + 1) % sides
        idx += [s, tip, n]
        idx += [s, n, centre]
    if axis == "z":
        pos = [(x, -z, y) for x, y, z in pos]
    return pos, idx, tip


def sphere(radius, rings, sides, centre=(0, 0, 0), squash=(1, 1, 1)):
    pos, idx = [], []
    for r in range(rings + 1):
        t = math.pi * r / rings
        for s in range(sides + 1):
            a = 2 * math.pi * s / sides
            pos.append((centre[0] + radius * squash[0] * math.sin(t) * math.cos(a),
                        centre[1] + radius * squash[1] * math.cos(t),
                        centre[2] + radius * squash[2] * math.sin(t) * math.sin(a)))
    for r in range(rings):
        for s in range(sides):
            a = r * (sides + 1) + s
            b = a + sides + 1
            idx += [a, a + 1, b, a + 1, b + 1, b]
    return pos, idx


def manifest(folder, data):
    with open(os.path.join(folder, "mask.json"), "w") as f:
        json.dump(data, f, indent=2, ensure_ascii=False)
        f.write("\n")


def cube(path, size, grade):
    """A .cube colour table: grade(r, g, b) from 0 to 1 for each point, red changing fastest."""
    with open(path, "w") as f:
        f.write("TITLE \"%s\"\nLUT_3D_SIZE %d\n" % (os.path.basename(path), size))
        for b in range(size):
            for g in range(size):
                for r in range(size):
                    out = grade(r / (size - 1), g / (size - 1), b / (size - 1))
                    f.write("%.5f %.5f %.5f\n" % tuple(max(0.0, min(1.0, c)) for c in out))


def dreamy(r, g, b):
    """Lifted shadows, a cool cast and a little less colour: a night-sky look for the stars."""
    grey = 0.3 * r + 0.59 * g + 0.11 * b
    r, g, b = (grey + (c - grey) * 0.8 for c in (r, g, b))
    return (0.06 + 0.9 * r, 0.07 + 0.9 * g, 0.14 + 0.86 * b)


def star(size, rgb):
    """A soft five-pointed star on a clear ground."""
    def pixel(x, y):
        u = (x + 0.5) / size * 2 - 1
        v = (y + 0.5) / size * 2 - 1
        r = math.hypot(u, v)
        a = math.atan2(v, u) + math.pi / 2
        edge = 0.45 + 0.5 * abs(math.cos(2.5 * a)) ** 3
        alpha = max(0.0, min(1.0, (edge - r) * size / 3))
        glow = max(0.0, 1 - r) * 0.35
        return (rgb[0], rgb[1], rgb[2], 255 * max(alpha, glow))
    return pixel


def fire_breath():
    folder = os.path.join(ROOT, "fire-breath")
    os.makedirs(folder, exist_ok=True)
    g = Gltf()
    sides = 24
    # A flame out of the mouth: a cone along +z that the mouth stretches out ("long") and widens ("wide").
    pos, idx, tip = cone(0.012, 0.02, sides, axis="z")
    long_ = [(0.0, 0.0, 0.0)] * len(pos)
    long_[tip] = (0.0, 0.0, 0.09)
    wide = [(x * 1.6, y * 1.6, 0.0) if i < sides else (0.0, 0.0, 0.0) for i, (x, y, z) in enumerate(pos)]
    g.mesh("flame", pos, idx, g.material("flame", (1.0, 0.45, 0.05, 0.9), unlit=True, blend=True), morphs=[("long", long_), ("wide", wide)])
    inner, inner_idx, inner_tip = cone(0.007, 0.015, sides, axis="z")
    inner_long = [(0.0, 0.0, 0.0)] * len(inner)
    inner_long[inner_tip] = (0.0, 0.0, 0.06)
    g.mesh("core", inner, inner_idx, g.material("core", (1.0, 0.92, 0.4, 1.0), unlit=True), morphs=[("long", inner_long)], translation=(0, 0, 0.003))
    g.write(folder, "flame")
    manifest(folder, {
        "name": "Fire breath",
        "author": "Mofeo",
        "licence": LICENCE,
        "version": "1.0",
        "parts": [{
            "type": "model", "file": "flame.gltf", "anchor": "lowerLip", "offset": [0, 0.006, 0.004], "rotation": [50, 0, 0],
            "bindings": [
                {"expression": "mouthOpen", "target": "morph", "morph": "long", "from": 0.15, "to": 0.7, "easing": "smooth"},
                {"expression": "mouthOpen", "target": "morph", "morph": "wide", "from": 0.3, "to": 1.0},
                {"expression": "mouthOpen", "target": "visibility", "from": 0.05, "to": 0.15},
            ],
        }],
    })


def blink_stars():
    folder = os.path.join(ROOT, "blink-stars")
    os.makedirs(folder, exist_ok=True)
    png(os.path.join(folder, "star.png"), 128, 128, star(128, (255, 214, 64)))
    png(os.path.join(folder, "spark.png"), 64, 64, star(64, (120, 220, 255)))
    sparks = [{"type": "sticker", "file": "star.png", "name": side + " star", "anchor": side + "EyeOuter",
               "offset": [(-0.012 if side == "left" else 0.012), 0.008, 0.01], "size": 0.03, "upright": True,
               "bindings": [{"expression": "blink" + side.capitalize(), "target": "visibility", "from": 0.5, "to": 0.7}]}
              for side in ("left", "right")]
    brows = [{"type": "sticker", "file": "spark.png", "name": "brow spark " + str(i), "anchor": "foreheadTop",
              "offset": [x, -0.02, 0.01], "size": 0.02, "rotation": [0, 0, 15 * i],
              "bindings": [{"expression": "browsRaised", "target": "opacity", "from": 0.2, "to": 0.8, "easing": "easeOut"}]}
             for i, x in enumerate((-0.03, 0.0, 0.03))]
    cube(os.path.join(folder, "night.cube"), 17, dreamy)
    manifest(folder, {"name": "Blink stars", "author": "Mofeo", "licence": LICENCE, "version": "1.0", "colourTable": "night.cube", "parts": sparks + brows})


def party_cone():
    folder = os.path.join(ROOT, "party-cone")
    os.makedirs(folder, exist_ok=True)
    g = Gltf()
    pos, idx, _ = cone(0.045, 0.13, 32)
    g.mesh("hat", pos, idx, g.material("hat", (0.25, 0.55, 1.0, 1.0)))
    ball, ball_idx = sphere(0.012, 10, 16, centre=(0, 0.13, 0))
    g.mesh("pompom", ball, ball_idx, g.material("pompom", (1.0, 0.85, 0.2, 1.0)))
    rim, rim_idx = sphere(0.047, 4, 32, squash=(1, 0.12, 1))
    g.mesh("rim", rim, rim_idx, g.material("rim", (1.0, 0.35, 0.6, 1.0)))
    g.write(folder, "hat")
    o = Gltf()
    # The back of the head: hides the hat's far side and rim behind the wearer.
    head, head_idx = sphere(0.085, 16, 24, centre=(0, 0.01, -0.06), squash=(0.95, 1.15, 1.0))
    o.mesh("head", head, head_idx, o.material("occluder", (1, 1, 1, 1)))
    o.write(folder, "back-of-head")
    png(os.path.join(folder, "icon.png"), 128, 128, lambda x, y: (
        (64, 140, 255, 255) if abs(x - 64) < (y - 14) * 0.45 and 14 < y < 110 else
        (255, 216, 51, 255) if math.hypot(x - 64, y - 14) < 10 else (255, 240, 200, 255)))
    manifest(folder, {
        "name": "Party cone", "author": "Mofeo", "licence": LICENCE, "version": "1.0", "icon": "icon.png",
        "parts": [
            {"type": "model", "file": "hat.gltf", "anchor": "foreheadTop", "offset": [0.0, -0.006, -0.04], "rotation": [-14, 0, 8], "scale": 0.9},
            {"type": "occluder", "file": "back-of-head.gltf"},
        ],
    })


if __name__ == "__main__":
    fire_breath()
    blink_stars()
    party_cone()

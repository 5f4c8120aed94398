#!/usr/bin/env python3
"""Draws the demo's two characters and writes everything a model needs into content/Resources/Models/<NAME>/:
one picture a drawable, the model file (meshes, draw order, shapes), the motion clips (idle, talk, tap), the
animator controller and the prefab that puts them together.

Plain Python like make_pictures.py. Run from the repository root: python3 tools/make_characters.py
"""
import json
import math
import os

from make_pictures import circle, hexc, render, rounded_box, write_png

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Resources", "Models")
PPU = 64  # texture pixels per world unit

CHARACTERS = {
    # name: hair, hair shade, dress, dress shade, skin, eyes, a short or long hair cut
    "XNB": dict(hair="#F07AA8", hair2="#D2578A", dress="#7B6CF6", dress2="#5B4CD6", skin="#FFDCC6", eyes="#4A3560", long=True),
    "YSA": dict(hair="#3C3A5A", hair2="#25233F", dress="#2AB3A6", dress2="#1A8F84", skin="#F7D2B8", eyes="#2A2440", long=False),
}


def blob(d, color, edge=None, width=0.0):
    """A shape with an optional darker rim, from its signed distance in pixels."""
    if d > 0:
        return (1, 1, 1, 0)
    if edge and d > -width:
        return edge
    return color


def drawables(c):
    """name -> (order, centre (x, y) in world units, size (w, h) in world units, shade(x, y) over the texture in pixels)."""
    hair, hair2, dress, dress2 = hexc(c["hair"]), hexc(c["hair2"]), hexc(c["dress"]), hexc(c["dress2"])
    skin, eyes = hexc(c["skin"]), hexc(c["eyes"])
    skin2 = tuple(v * 0.88 for v in skin[:3]) + (1,)
    white = hexc("#FFFFFF")
    long = c["long"]

    def hair_back(x, y):
        w, h = 3.0 * PPU, (3.6 if long else 2.4) * PPU
        d = rounded_box(x, y, w / 2, h / 2, w / 2 - 4, h / 2 - 4, w / 2 - 8)
        return blob(d, hair, hair2, 5)

    def body(x, y):
        w, h = 2.8 * PPU, 2.6 * PPU
        t = y / h  # wider towards the hem
        half = (0.28 + 0.2 * t) * w
        d = max(abs(x - w / 2) - half, rounded_box(x, y, w / 2, h / 2, w / 2 - 2, h / 2 - 2, 30))
        neck = rounded_box(x, y, w / 2, 10, 0.13 * w, 14, 8)
        if neck <= 0:
            return skin2
        col = blob(d, dress, dress2, 5)
        if col[3] > 0 and abs(y - h * 0.18) < 5 and abs(x - w / 2) < half:
            return white  # collar line
        return col

    def head(x, y):
        w = 2.2 * PPU
        d = circle(x, y, w / 2, w / 2, w / 2 - 4)
        return blob(d, skin, skin2, 4)

    def hair_front(x, y):
        w, h = 2.5 * PPU, 1.2 * PPU
        d = rounded_box(x, y, w / 2, h * 0.45, w / 2 - 3, h * 0.45 - 3, h * 0.4)
        # bangs: scallops along the bottom edge
        if y > h * 0.55:
            k = (x / w) * 5
            scallop = abs(k - math.floor(k) - 0.5) * 2
            d = max(d, y - h * (0.62 + 0.3 * (1 - scallop)))
        return blob(d, hair, hair2, 4)

    def eyes_shade(x, y):
        w, h = 1.3 * PPU, 0.5 * PPU
        for cx in (w * 0.25, w * 0.75):
            d = math.hypot((x - cx) / 0.8, y - h / 2) - h * 0.42
            if d <= 0:
                if math.hypot(x - cx + 3, y - h / 2 + 4) < 4:
                    return white
                return eyes
        return (1, 1, 1, 0)

    def mouth(x, y):
        w, h = 0.5 * PPU, 0.3 * PPU
        d = rounded_box(x, y, w / 2, h / 2, w / 2 - 2, h / 2 - 2, h / 2 - 2)
        return blob(d, hexc("#C8466A"), hexc("#9A2E50"), 2)

    def arm(x, y):
        w, h = 0.55 * PPU, 1.8 * PPU
        d = rounded_box(x, y, w / 2, h / 2, w / 2 - 3, h / 2 - 3, w / 2 - 4)
        if y > h - w and d <= 0:
            return skin
        return blob(d, dress, dress2, 4)

    return {
        "HairBack": (1, (0, 2.6 - (0.6 if long else 0)), (3.0, 3.6 if long else 2.4), hair_back),
        "Body": (2, (0, 0.9), (2.8, 2.6), body),
        "ArmR": (3, (1.0, 1.55), (0.55, 1.8), arm),
        "Head": (4, (0, 2.75), (2.2, 2.2), head),
        "Eyes": (5, (0, 2.7), (1.3, 0.5), eyes_shade),
        "Mouth": (6, (0, 2.2), (0.5, 0.3), mouth),
        "HairFront": (7, (0, 3.45), (2.5, 1.2), hair_front),
    }


def quad(w, h):
    x, y = w / 2, h / 2
    return [[-x, -y], [-x, y], [x, y], [x, -y]]


def hanging(w, h):
    """A quad hanging from its position, so it turns about its top (an arm about its shoulder)."""
    x = w / 2
    return [[-x, -h], [-x, 0], [x, 0], [x, -h]]


HANGING = {"ArmR"}
CELL = 16  # texture pixels a mesh cell


def tight_mesh(pixels, tw, th, corners):
    """A grid over the picture keeping only the cells with something drawn, so empty corners cost no drawing.
    Returns vertices (inside the quad given by its corners), their texture points and the triangles."""
    cols, rows = -(-tw // CELL), -(-th // CELL)
    index, vertices, uv, triangles = {}, [], [], []

    def vertex(i, j):
        if (i, j) not in index:
            u, v = min(1.0, i * CELL / tw), 1 - min(1.0, j * CELL / th)
            index[(i, j)] = len(vertices)
            vertices.append([round(c, 4) for c in spread(corners, (u, v))])
            uv.append([round(u, 4), round(v, 4)])
        return index[(i, j)]

    for j in range(rows):
        for i in range(cols):
            if not any(pixels[y][x][3] > 0.01 for y in range(j * CELL, min(th, (j + 1) * CELL))
                       for x in range(i * CELL, min(tw, (i + 1) * CELL))):
                continue
            tl, tr, br, bl = vertex(i, j), vertex(i + 1, j), vertex(i + 1, j + 1), vertex(i, j + 1)
            triangles += [bl, tl, tr, tr, br, bl]
    return vertices, uv, triangles


def spread(corner_values, t):
    """Bilinear mix of four values given at the quad's corners (bottom-left, top-left, top-right, bottom-right)."""
    u, v = t
    bl, tl, tr, br = corner_values
    return [bl[k] * (1 - u) * (1 - v) + tl[k] * (1 - u) * v + tr[k] * u * v + br[k] * u * (1 - v) for k in range(2)]

# How each shape moves the quad's corners (bottom-left, top-left, top-right, bottom-right), in world units.
SHAPES = {
    "Eyes": {"blink": lambda w, h: [[0, h * 0.4], [0, -h * 0.45], [0, -h * 0.45], [0, h * 0.4]]},
    "Mouth": {"open": lambda w, h: [[-0.03, -0.22], [0, 0], [0, 0], [0.03, -0.22]]},
}

FACE = ["HairBack", "Head", "Eyes", "Mouth", "HairFront"]


def curve(path, prop, keys):
    return {"path": "Drawables/" + path, "property": prop, "keys": keys}


def motions(parts):
    """Clip name -> clip. Curves give positions absolutely, so each starts from the part's rest place."""
    def bob(name, times_values, prop="localPosition.y"):
        rest = parts[name][1][1] if prop == "localPosition.y" else 0
        return curve(name, prop, [[t, rest + v] for t, v in times_values])

    idle = {"loop": True, "length": 3.0, "curves": []}
    for p in FACE:
        idle["curves"].append(bob(p, [[0, 0], [1.5, -0.05], [3, 0]]))
    idle["curves"].append(curve("Body", "localScale.y", [[0, 1], [1.5, 1.015], [3, 1]]))
    idle["curves"].append(curve("Eyes", "shape:blink", [[0, 0], [2.4, 0, 0, 0], [2.5, 1, 0, 0], [2.6, 0, 0, 0], [3, 0]]))
    idle["curves"].append(curve("ArmR", "localEulerAngles.z", [[0, 0], [1.5, 3], [3, 0]]))

    talk = {"loop": True, "length": 1.2, "curves": []}
    talk["curves"].append(curve("Mouth", "shape:open", [[0, 0], [0.15, 1], [0.3, 0.2], [0.5, 0.8], [0.7, 0.1], [0.9, 0.9], [1.2, 0]]))
    for p in FACE:
        talk["curves"].append(bob(p, [[0, 0], [0.3, -0.04], [0.6, 0], [0.9, -0.03], [1.2, 0]]))
    talk["curves"].append(curve("ArmR", "localEulerAngles.z", [[0, 0], [0.6, 8], [1.2, 0]]))

    tap = {"loop": False, "length": 1.4, "curves": []}
    tap["curves"].append(curve("ArmR", "localEulerAngles.z", [[0, 0], [0.25, 140], [0.5, 115], [0.75, 145], [1.0, 115], [1.4, 0]]))
    tap["curves"].append(curve("Mouth", "shape:open", [[0, 0], [0.2, 1], [1.1, 1], [1.4, 0]]))
    for p in FACE:
        tap["curves"].append(bob(p, [[0, 0], [0.2, 0.12], [0.5, 0.05], [1.4, 0]]))
    return {"idle": idle, "talk": talk, "tap": tap}


def make(name, c):
    folder = os.path.join(OUT, name)
    os.makedirs(folder, exist_ok=True)
    base = "Models/" + name + "/"
    parts = drawables(c)
    model = {"drawables": []}
    for part, (order, (cx, cy), (w, h), shade) in parts.items():
        tw, th = int(w * PPU), int(h * PPU)
        pixels = render(tw, th, shade, ss=2)
        write_png(os.path.join(folder, part.lower() + ".png"), tw, th, pixels)
        corners = hanging(w, h) if part in HANGING else quad(w, h)
        vertices, uv, triangles = tight_mesh(pixels, tw, th, corners)
        entry = {"name": part, "texture": base + part.lower() + ".png", "order": order, "position": [cx, cy],
                 "vertices": vertices, "uv": uv, "triangles": triangles}
        if part in SHAPES:
            entry["shapes"] = {k: [spread(f(w, h), t) for t in uv] for k, f in SHAPES[part].items()}
        model["drawables"].append(entry)
    with open(os.path.join(folder, name + ".model.json"), "w") as f:
        # one line a drawable: the meshes are long lists of numbers
        f.write('{"drawables": [\n' + ",\n".join(json.dumps(d, separators=(",", ":")) for d in model["drawables"]) + "\n]}\n")
    for clip, data in motions(parts).items():
        with open(os.path.join(folder, clip + ".anim.json"), "w") as f:
            json.dump(data, f, indent=1)
    # Codes: idle 1 and talk 2 loop; the tap motion is the one-shot variant "A" (201), after which idle plays again.
    states = [(name + "_1", "idle", 1), (name + "_2", "talk", 2), (name + "_A_1", "tap", 201)]
    controller = {
        "parameters": {"AnimInt": 1},
        "defaultState": name + "_1",
        "states": [{"name": s, "clip": base + clip + ".anim.json"} for s, clip, _ in states],
        "transitions": [{"to": s, "parameter": "AnimInt", "equals": code} for s, _, code in states],
    }
    with open(os.path.join(folder, name + ".controller.json"), "w") as f:
        json.dump(controller, f, indent=1)
    prefab = {"objects": [{"id": 1, "name": name, "components": [
        {"type": "Transform"},
        {"type": "RigRenderController", "fields": {"model": {"asset": base + name + ".model.json"}}},
        {"type": "Animator", "fields": {"controller": {"asset": base + name + ".controller.json"}}},
        {"type": "RigRaycaster"},
        {"type": "Live2DModel"},
    ]}]}
    with open(os.path.join(folder, name + ".prefab"), "w") as f:
        f.write("// Made by tools/make_characters.py: a character model and its motions.\n")
        json.dump(prefab, f, indent=1)


if __name__ == "__main__":
    for n, col in CHARACTERS.items():
        make(n, col)

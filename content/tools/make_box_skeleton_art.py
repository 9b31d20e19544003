#!/usr/bin/env python3
"""Draws the box skeleton's atlas (Assets/Anim/BoxSkeleton.png and Box.atlas.json) from plain shapes.

Run from anywhere: python3 content/tools/make_box_skeleton_art.py. Standard library only. The output is
deterministic, so running it again changes no file unless this script changed. The skeleton file
(Assets/Anim/Box.skel.json) and the template (Box.prefab.json) are written by hand; after drawing, all four files
are copied to examples/skeleton/Assets/Anim/ so that the example runs on the same art.
"""
import json
import math
import os
import shutil

import pngfile

W, H = 128, 128
HERE = os.path.dirname(os.path.abspath(__file__))
ANIM = os.path.join(HERE, "..", "Assets", "Anim")
EXAMPLE = os.path.join(HERE, "..", "..", "examples", "skeleton", "Assets", "Anim")

# Regions in texture pixels from the bottom-left, two pixels apart so that smooth sampling never bleeds.
REGIONS = {
    "body": (0, 0, 96, 64),
    "latch": (100, 0, 16, 20),
    "sparkle": (100, 24, 24, 24),
    "lid": (0, 68, 104, 20),
    "lid_gold": (0, 92, 104, 20),
    "inside": (0, 116, 88, 12),
}

pixels = [[(0, 0, 0, 0)] * W for _ in range(H)]  # [y][x], bottom row first


def put(x, y, c):
    pixels[y][x] = c


def region(name):
    x0, y0, w, h = REGIONS[name]
    return [(x0 + i, y0 + j, i, j) for j in range(h) for i in range(w)], w, h


def shade(c, f):
    return tuple(max(0, min(255, int(round(v * f)))) for v in c[:3]) + (c[3] if len(c) > 3 else 255,)


def plank(name, base, border, bands):
    cells, w, h = region(name)
    for x, y, i, j in cells:
        edge = i < 3 or j < 3 or i >= w - 3 or j >= h - 3
        c = border if edge else base
        if not edge:
            # A soft vertical light falling off towards the bottom, and dark plank seams.
            c = shade(c, 0.85 + 0.25 * j / (h - 1))
            if any(abs(j - b) < 1 for b in bands):
                c = shade(border, 1.1)
        put(x, y, c + (255,) if len(c) == 3 else c)


plank("body", (156, 98, 52), (84, 50, 24), [21, 42])
# Metal corner guards on the body.
cells, w, h = region("body")
for x, y, i, j in cells:
    if (i < 10 or i >= w - 10) and (j < 10 or j >= h - 10) and not (i < 2 or j < 2 or i >= w - 2 or j >= h - 2):
        put(x, y, (120, 124, 132, 255))
plank("lid", (178, 112, 60), (92, 56, 28), [])
plank("lid_gold", (232, 184, 48), (150, 108, 20), [])

cells, w, h = region("inside")
for x, y, i, j in cells:
    put(x, y, shade((70, 40, 20), 0.6 + 0.4 * j / (h - 1)) )

cells, w, h = region("latch")
for x, y, i, j in cells:
    edge = i < 2 or j < 2 or i >= w - 2 or j >= h - 2
    c = (150, 110, 20, 255) if edge else (240, 204, 70, 255)
    # A keyhole: a dot over a short slot.
    if (i - 7.5) ** 2 + (j - 11.5) ** 2 < 5 or (6.5 <= i <= 8.5 and 5 <= j <= 11):
        c = (40, 26, 10, 255)
    put(x, y, c)

cells, w, h = region("sparkle")
for x, y, i, j in cells:
    dx, dy = (i + 0.5 - w / 2) / (w / 2), (j + 0.5 - h / 2) / (h / 2)
    # A four-pointed star: bright where |dx|·|dy| is small near the centre.
    r = math.hypot(dx, dy)
    star = max(0.0, 1 - (abs(dx) * abs(dy)) * 14 - r * 0.9)
    glow = max(0.0, 1 - r) ** 2 * 0.6
    a = min(1.0, star + glow)
    put(x, y, (255, 246, 170, int(round(a * 255))))


os.makedirs(ANIM, exist_ok=True)
pngfile.write(os.path.join(ANIM, "BoxSkeleton.png"), pixels, W, H)
atlas = {
    "texture": "Assets/Anim/BoxSkeleton.png",
    "sprites": [{"name": n, "x": x, "y": y, "width": w, "height": h} for n, (x, y, w, h) in REGIONS.items()],
}
with open(os.path.join(ANIM, "Box.atlas.json"), "w") as f:
    json.dump(atlas, f, indent=2)
    f.write("\n")

os.makedirs(EXAMPLE, exist_ok=True)
for name in ("BoxSkeleton.png", "Box.atlas.json", "Box.skel.json", "Box.prefab.json"):
    src = os.path.join(ANIM, name)
    if os.path.exists(src):
        shutil.copyfile(src, os.path.join(EXAMPLE, name))
print("wrote", os.path.normpath(ANIM), "and", os.path.normpath(EXAMPLE))

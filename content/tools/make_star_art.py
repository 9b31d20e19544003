#!/usr/bin/env python3
"""Draws the win panel's stars (Assets/ArtResources/UI/Stars.png and Stars.atlas.json): a gold star for each star
won and a dim one for each missed, side by side, from a plain five-pointed outline with a soft edge.

Run from anywhere: python3 content/tools/make_star_art.py. Standard library only; the output is deterministic.
"""
import json
import math
import os

import pngfile

SIZE = 128
W, H = 2 * SIZE + 4, SIZE
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Assets", "ArtResources", "UI")

pixels = [[(0, 0, 0, 0)] * W for _ in range(H)]


def star_points(cx, cy, outer, inner):
    pts = []
    for i in range(10):
        r = outer if i % 2 == 0 else inner
        a = math.pi / 2 + i * math.pi / 5
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def inside(pts, x, y):
    n, hit = len(pts), False
    for i in range(n):
        (x1, y1), (x2, y2) = pts[i], pts[(i + 1) % n]
        if (y1 > y) != (y2 > y) and x < x1 + (y - y1) * (x2 - x1) / (y2 - y1):
            hit = not hit
    return hit


def coverage(pts, px, py):
    # 4 x 4 samples a pixel, for an edge without steps.
    n = sum(inside(pts, px + (i + 0.5) / 4, py + (j + 0.5) / 4) for i in range(4) for j in range(4))
    return n / 16


def draw(x0, body, rim):
    c = SIZE / 2
    outer = star_points(x0 + c, c - 3, c - 4, (c - 4) * 0.45)
    core = star_points(x0 + c, c - 3, c - 14, (c - 14) * 0.45)
    for y in range(H):
        for x in range(x0, x0 + SIZE):
            a = coverage(outer, x, y)
            if a == 0:
                continue
            k = coverage(core, x, y)
            # A lighter top half, so the star reads as raised.
            lift = 1.0 + 0.18 * (y / H - 0.5)
            col = tuple(min(255, int((body[i] * k + rim[i] * (1 - k)) * lift)) for i in range(3))
            pixels[y][x] = col + (int(255 * a),)


draw(0, (255, 206, 64), (214, 140, 20))
draw(SIZE + 4, (92, 98, 128), (64, 68, 92))


os.makedirs(OUT, exist_ok=True)
pngfile.write(os.path.join(OUT, "Stars.png"), pixels, W, H)
atlas = {
    "texture": "Assets/ArtResources/UI/Stars.png",
    "sprites": [
        {"name": "star", "x": 0, "y": 0, "width": SIZE, "height": SIZE},
        {"name": "star_empty", "x": SIZE + 4, "y": 0, "width": SIZE, "height": SIZE},
    ],
}
with open(os.path.join(OUT, "Stars.atlas.json"), "w") as f:
    json.dump(atlas, f, indent=2)
    f.write("\n")

#!/usr/bin/env python3
"""Writes each mould's outline and grab points into the playing screen's scene file.

The slime's mesh is laid over the mould's own silhouette and its grab points sit inside it, so the
numbers come from the drawings themselves: each first filling is rendered (ImageMagick), its
silhouette traced along rays from its middle, and the grab points put part of the way out along the
eight compass rays. Run from the repository's top folder after a mould drawing changes:
python3 tools/art/mould_shapes.py
"""
import json
import math
import os
import re
import subprocess

SCENE = os.path.join("assets", "scenes", "PlayingScene.json")
RAYS = 72
# How far out along its ray a grab point sits: near enough the rim that a pull there moves the rim,
# far enough in that a finger on the drawn edge still lands on it.
GRAB_REACH = 0.74
# The outline is pushed out this many pixels, so the mesh covers the drawing's antialiased edge.
MARGIN = 3.0


def silhouette(svg):
    # Only the mould's own shapes: the clipped sparkles inside it would be drawn unclipped here.
    with open(svg) as f:
        text = re.sub(r'<g clip-path="[^"]*">.*?</g>', "", f.read(), flags=re.S)
    pgm = subprocess.run(["convert", "-background", "none", "svg:-", "-alpha", "extract", "-depth", "8", "pgm:-"],
                         input=text.encode(), check=True, capture_output=True).stdout
    parts = pgm.split(maxsplit=4)
    width, height = int(parts[1]), int(parts[2])
    pixels = parts[4][-width * height:]
    return width, height, lambda x, y: 0 <= x < width and 0 <= y < height and pixels[int(y) * width + int(x)] > 40


def middle(width, height, solid):
    xs = ys = n = 0
    for y in range(height):
        for x in range(width):
            if solid(x, y):
                xs, ys, n = xs + x + 0.5, ys + y + 0.5, n + 1
    return xs / n, ys / n


def reach(cx, cy, angle, solid, limit):
    """The farthest solid pixel along a ray: the outer edge, even past a notch."""
    dx, dy = math.cos(angle), -math.sin(angle)
    last = 0.0
    r = 0.0
    while r < limit:
        if solid(cx + dx * r, cy + dy * r):
            last = r
        r += 0.25
    return last


def shape_of(svg):
    width, height, solid = silhouette(svg)
    cx, cy = middle(width, height, solid)
    limit = math.hypot(width, height)
    outline = []
    for i in range(RAYS):
        a = 2 * math.pi * i / RAYS
        r = reach(cx, cy, a, solid, limit) + MARGIN
        outline.append([round(cx + math.cos(a) * r, 1), round(cy - math.sin(a) * r, 1)])
    # Bone (1) the middle, then up-left and round clockwise, as the bones are listed.
    grabs = [[round(cx, 1), round(cy, 1)]]
    for degrees in (135, 90, 45, 0, -45, -90, -135, 180):
        a = math.radians(degrees)
        r = reach(cx, cy, a, solid, limit) * GRAB_REACH
        grabs.append([round(cx + math.cos(a) * r, 1), round(cy - math.sin(a) * r, 1)])
    return outline, grabs


def main():
    with open(SCENE) as f:
        scene = json.load(f)
    tray = next(o for o in scene["objects"] if o["name"] == "Tray")
    for mould in tray["children"]:
        art = mould["children"][0]["components"][0]["sprite"]
        outline, grabs = shape_of(os.path.join("assets", "art", art))
        mould["components"] = [{"type": "MouldShape", "outline": outline, "grabPoints": grabs}]
    with open(SCENE, "w") as f:
        json.dump(scene, f, indent=1)


if __name__ == "__main__":
    main()

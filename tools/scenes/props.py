"""The biome props: each a list of parts (mesh, material) built from the shapes of meshes.py.

A prop's parts become the children of its template; the meshes and materials are shared by every
copy. Sizes are in world units (the hero is about 1.8 tall).
"""
import math
import random

from meshes import Mesh, blob, box, frustum, mound, plate, polygon_plate

# Material colours per biome: name -> (r, g, b).
PALETTES = {
    "common": {
        "trunk": (0.47, 0.31, 0.19),
        "trunk_light": (0.62, 0.45, 0.29),
        "finish_light": (0.96, 0.95, 0.90),
        "finish_dark": (0.18, 0.18, 0.20),
    },
    "pine_grove": {
        "grass_a": (0.43, 0.68, 0.29), "grass_b": (0.41, 0.65, 0.28), "grass_c": (0.45, 0.70, 0.30),
        "dirt_a": (0.66, 0.50, 0.32), "dirt_b": (0.60, 0.45, 0.29),
        "pine_a": (0.16, 0.46, 0.27), "pine_b": (0.21, 0.53, 0.30),
        "bush": (0.22, 0.48, 0.21), "pebble": (0.62, 0.60, 0.56), "boulder": (0.52, 0.50, 0.46), "moss": (0.30, 0.52, 0.22), "log": (0.52, 0.35, 0.21),
        "flower": (0.96, 0.86, 0.30), "tuft": (0.36, 0.58, 0.25), "banner": (0.86, 0.30, 0.24),
    },
    "desert": {
        "sand_a": (0.93, 0.80, 0.55), "sand_b": (0.91, 0.77, 0.52), "sand_c": (0.94, 0.82, 0.58),
        "packed": (0.84, 0.68, 0.45),
        "dune": (0.94, 0.78, 0.52), "pear": (0.46, 0.60, 0.30), "fruit": (0.86, 0.30, 0.45), "agave": (0.44, 0.60, 0.52), "sandstone": (0.86, 0.58, 0.36),
        "sandstone_dark": (0.76, 0.48, 0.29), "stone": (0.80, 0.66, 0.50), "butte": (0.66, 0.36, 0.24), "bone": (0.96, 0.94, 0.86), "banner": (0.24, 0.55, 0.78),
    },
    "snow_peak": {
        "snow_a": (0.93, 0.96, 1.00), "snow_b": (0.90, 0.94, 0.99), "trodden": (0.78, 0.84, 0.92),
        "ice": (0.58, 0.80, 0.95), "ice_deep": (0.45, 0.70, 0.90),
        "pine_dark": (0.13, 0.38, 0.33), "snowcap": (0.97, 0.98, 1.00), "rock": (0.46, 0.51, 0.60),
        "bank": (0.91, 0.95, 1.00), "banner": (0.80, 0.26, 0.36),
    },
    "ruins": {
        "flag_a": (0.67, 0.65, 0.58), "flag_b": (0.61, 0.59, 0.53), "grout": (0.32, 0.36, 0.26),
        "moss_a": (0.37, 0.51, 0.27), "moss_b": (0.40, 0.54, 0.29),
        "stone": (0.74, 0.70, 0.62), "stone_dark": (0.57, 0.54, 0.49), "ivy": (0.26, 0.47, 0.21),
        "bush": (0.30, 0.50, 0.24), "banner": (0.55, 0.30, 0.70),
    },
}


def rng_for(name):
    return random.Random(sum(ord(c) * (i + 1) for i, c in enumerate(name)))


# ---- shapes -------------------------------------------------------------------------------------------


def pine_trunk():
    return frustum(0.22, 0.16, 1.2, 6)


def pine_foliage(rng, tiers=3, base=2.0, height=4.2, y0=0.8):
    m = Mesh()
    for k in range(tiers):
        t = k / tiers
        r = base * (1 - 0.28 * k)
        h = height / tiers * 1.45
        m.add(frustum(r, 0, h, 7, y0 + t * height * 0.85, jitter=0.08, rng=rng, phase=k * 0.4))
    return m


def snow_caps(rng, tiers=3, base=2.0, height=4.2, y0=0.8):
    m = Mesh()
    for k in range(tiers):
        t = k / tiers
        r = base * (1 - 0.28 * k) * 0.42
        h = height / tiers * 1.45 * 0.4
        y = y0 + t * height * 0.85 + height / tiers * 1.45 * 0.62
        m.add(frustum(r, 0, h, 7, y, jitter=0.05, rng=rng, phase=k * 0.4 + 0.2))
    return m


def bush(rng):
    m = Mesh()
    for dx, dz, r in ((0, 0, 0.75), (0.6, 0.25, 0.55), (-0.55, 0.2, 0.5), (0.1, -0.5, 0.5)):
        m.add(blob(r, r * 0.8, r, 0.15, rng, cut=-0.1), move=(dx, r * 0.55, dz))
    return m


def boulder(rng, r=1.0):
    return blob(r, r * 0.72, r * 0.9, 0.22, rng, cut=-0.25).add(Mesh(), move=(0, 0, 0))


def moss_cap(rng, r=1.0):
    """A flattened green cap over a boulder of radius r, so that scenery rocks never pass for a stone deposit."""
    return blob(r * 0.8, r * 0.22, r * 0.75, 0.2, rng).add(Mesh(), move=(0, 0, 0))


def butte(rng):
    """A tall red rock with a flat top and a ledge, the desert's standing stone."""
    m = Mesh()
    m.add(frustum(1.1, 0.95, 1.2, 7, 0.0, jitter=0.12, rng=rng))
    m.add(frustum(0.9, 0.7, 1.6, 6, 1.2, jitter=0.15, rng=rng, phase=0.5))
    m.add(frustum(0.75, 0.75, 0.25, 6, 2.8, jitter=0.1, rng=rng, phase=0.5))
    return m


def lift(m, dy):
    return Mesh().add(m, move=(0, dy, 0))


def log(rng):
    m = Mesh()
    body = frustum(0.32, 0.3, 3.2, 7, -1.6, rng=rng, jitter=0.04)
    m.add(body, move=(0, 0.3, 0), tilt=(math.pi / 2, 0))
    return m


def stump():
    return frustum(0.42, 0.36, 0.45, 7)


def cactus(rng):
    m = Mesh()
    m.add(frustum(0.32, 0.26, 2.6, 8))
    m.add(frustum(0.26, 0.0, 0.25, 8, 2.6))
    for side, y, h in ((1, 1.1, 0.9), (-1, 1.5, 0.7)):
        m.add(frustum(0.16, 0.16, 0.55, 6), move=(side * 0.3, y, 0), tilt=(0, -side * math.pi / 2))
        m.add(frustum(0.17, 0.14, h, 6), move=(side * 0.78, y - 0.12, 0))
        m.add(frustum(0.14, 0.0, 0.14, 6), move=(side * 0.78, y - 0.12 + h, 0))
    return m


def prickly_pear(rng):
    """Flat pads on pads: the desert's scenery cactus, unlike the ribbed, armed cactus that is mined."""
    m = Mesh()
    pads = [(0, 0.45, 0, 0.0), (0.35, 1.05, 0.05, -0.5), (-0.4, 0.95, -0.05, 0.6), (0.05, 1.55, 0.02, 0.15), (0.7, 1.5, 0.1, -0.9)]
    for x, y, z, roll in pads:
        m.add(blob(0.36, 0.46, 0.11, 0.08, rng), move=(x, y, z), tilt=(0, roll), yaw=rng.uniform(-0.5, 0.5))
    return m


def pear_fruit(rng):
    m = Mesh()
    for x, y, z in ((0.05, 2.02, 0.02), (0.75, 1.98, 0.1), (-0.6, 1.38, -0.05)):
        m.add(blob(0.07, 0.09, 0.07, 0.05, rng), move=(x, y, z))
    return m


def agave(rng):
    """A rosette of long pointed leaves."""
    m = Mesh()
    for k in range(9):
        a = 2 * math.pi * k / 9 + rng.uniform(-0.2, 0.2)
        lean = rng.uniform(0.55, 0.95)
        m.add(frustum(0.13, 0.0, 1.3 + rng.uniform(-0.2, 0.3), 3), tilt=(0, lean), yaw=a)
    m.add(frustum(0.1, 0.0, 1.1, 3))
    return m


def dune(rng):
    return mound(3.2, 1.3, 10, 4, rng, jitter=0.12)


def layered_rock(rng):
    m = Mesh()
    y = 0.0
    r = 1.1
    for k in range(4):
        h = 0.35 + rng.uniform(0, 0.2)
        m.add(frustum(r, r * 0.92, h, 7, y, jitter=0.1, rng=rng, phase=k))
        y += h
        r *= 0.8
    return m


def sand_arch(rng):
    m = Mesh()
    for side in (-1, 1):
        for k in range(5):
            m.add(box(0.9 + rng.uniform(-0.1, 0.1), 0.8, 1.0 + rng.uniform(-0.1, 0.1), side * 1.7, k * 0.8))
    m.add(box(4.6, 0.7, 1.1, 0, 4.0, top_jitter=0.1, rng=rng))
    m.add(box(3.8, 0.5, 0.9, 0, 4.7, top_jitter=0.1, rng=rng))
    return m


def bones(rng):
    m = Mesh()
    for k in range(5):
        z = -0.8 + k * 0.4
        for side in (-1, 1):
            m.add(box(0.07, 0.75, 0.07), move=(side * 0.35, 0, z), tilt=(0, side * 0.7))
    m.add(box(0.12, 0.12, 2.2, 0, 0.05, 0))
    m.add(blob(0.3, 0.25, 0.35, 0.1, rng), move=(0, 0.2, 1.35))
    return m


def ice_block(rng):
    m = Mesh()
    m.add(box(1.2, 1.3, 1.1, top_jitter=0.2, rng=rng), yaw=0.3)
    m.add(box(0.8, 0.9, 0.8, top_jitter=0.15, rng=rng), move=(0.8, 0, 0.4), yaw=0.9)
    return m


def spire(rng):
    return frustum(1.0, 0.0, 4.8, 6, jitter=0.18, rng=rng)


def spire_cap(rng):
    return frustum(0.42, 0.0, 1.5, 6, 3.3, jitter=0.05, rng=rng)


def snow_bank(rng):
    return mound(2.6, 0.9, 9, 3, rng, jitter=0.15)


def column(rng, height=3.2):
    m = Mesh()
    m.add(box(1.1, 0.3, 1.1))
    shaft = frustum(0.42, 0.38, height, 10, 0.3, caps=(False, False))
    m.add(shaft)
    # the broken top: a jagged ring of points over the shaft
    ring = []
    top = Mesh()
    for i in range(10):
        a = 2 * math.pi * i / 10
        ring.append(top.vert(0.38 * math.cos(a), 0.3 + height + rng.uniform(-0.35, 0.1), 0.38 * math.sin(a)))
    top.face(*reversed(ring))
    m.add(top)
    return m


def fallen_column(rng):
    m = Mesh()
    for k in range(3):
        m.add(frustum(0.4, 0.4, 1.0, 10, -0.5), move=(k * 1.05 - 1.05, 0.4, rng.uniform(-0.1, 0.1)), tilt=(0, math.pi / 2), yaw=rng.uniform(-0.15, 0.15))
    return m


def wall(rng, length=4.0):
    m = Mesh()
    n = 4
    for k in range(n):
        w = length / n
        m.add(box(w, 1.6 + rng.uniform(-0.6, 0.5), 0.7, -length / 2 + w * (k + 0.5), 0, 0, top_jitter=0.2, rng=rng))
    return m


def wall_moss(rng, length=4.0):
    m = Mesh()
    for k in range(3):
        m.add(blob(0.5, 0.3, 0.45, 0.2, rng), move=(-length / 2 + 0.6 + k * 1.3 + rng.uniform(-0.2, 0.2), 1.2 + rng.uniform(-0.3, 0.3), 0))
    return m


def stone_arch(rng):
    m = Mesh()
    for side in (-1, 1):
        m.add(box(0.9, 3.6, 0.9, side * 1.8, 0, top_jitter=0.05, rng=rng))
    m.add(box(4.5, 0.8, 1.0, 0, 3.6, top_jitter=0.15, rng=rng))
    return m


def arch_ivy(rng):
    m = Mesh()
    for x, y in ((-1.8, 3.3), (-0.8, 4.3), (0.9, 4.35), (1.8, 2.4), (-1.9, 1.2)):
        m.add(blob(0.55, 0.4, 0.6, 0.25, rng), move=(x, y, 0.2))
    return m


def rubble(rng):
    m = Mesh()
    for k in range(5):
        r = rng.uniform(0.2, 0.45)
        m.add(box(r * 2, r, r * 1.6, top_jitter=0.1, rng=rng), move=(rng.uniform(-0.9, 0.9), 0, rng.uniform(-0.9, 0.9)), yaw=rng.uniform(0, 3))
    return m


def tuft(rng):
    m = Mesh()
    for k in range(5):
        a = 2 * math.pi * k / 5 + rng.uniform(-0.3, 0.3)
        m.add(frustum(0.08, 0.0, 0.3 + rng.uniform(0, 0.15), 3), move=(0.18 * math.cos(a), 0, 0.18 * math.sin(a)), tilt=(0.3 * math.sin(a), -0.3 * math.cos(a)))
    return m


def flowers(rng):
    m = Mesh()
    for k in range(4):
        m.add(blob(0.1, 0.08, 0.1, 0.1, rng), move=(rng.uniform(-0.4, 0.4), 0.3, rng.uniform(-0.4, 0.4)))
    return m


def pebbles(rng):
    m = Mesh()
    for k in range(4):
        r = rng.uniform(0.1, 0.2)
        m.add(blob(r, r * 0.6, r * 0.9, 0.2, rng, cut=-0.05), move=(rng.uniform(-0.5, 0.5), r * 0.3, rng.uniform(-0.5, 0.5)))
    return m


def shards(rng):
    m = Mesh()
    for k in range(4):
        m.add(frustum(0.12, 0.0, rng.uniform(0.3, 0.6), 4), move=(rng.uniform(-0.4, 0.4), 0, rng.uniform(-0.4, 0.4)), tilt=(rng.uniform(-0.4, 0.4), rng.uniform(-0.4, 0.4)))
    return m


def post():
    return frustum(0.18, 0.15, 3.2, 6)


def gate_beam(span):
    return box(span + 0.6, 0.3, 0.3, 0, 3.0)


def banner(span):
    m = Mesh()
    w = min(3.0, span * 0.4)
    m.add(box(w, 0.9, 0.06, 0, 2.05))
    return m


# ---- ground tiles ---------------------------------------------------------------------------------------


def tile():
    return plate(1.0, 1)


def ripple_tile():
    m = plate(1.0, 1)
    for k in range(3):
        z = -0.33 + k * 0.33
        ridge = Mesh()
        a = ridge.vert(-0.5, 0.0, z - 0.09)
        b = ridge.vert(0.5, 0.0, z - 0.09)
        c = ridge.vert(0.5, 0.035, z)
        d = ridge.vert(-0.5, 0.035, z)
        e = ridge.vert(0.5, 0.0, z + 0.09)
        f = ridge.vert(-0.5, 0.0, z + 0.09)
        ridge.face(a, d, c, b)
        ridge.face(d, f, e, c)
        m.add(ridge, move=(0, 0.002, 0))
    return m


def slabs(rng, cracked=False):
    m = Mesh()
    layout = [(-0.25, -0.25, 0.46, 0.46), (0.25, -0.25, 0.46, 0.46), (-0.25, 0.25, 0.46, 0.46), (0.25, 0.25, 0.46, 0.46)]
    if cracked:
        layout = [(-0.13, -0.25, 0.7, 0.46), (0.37, -0.25, 0.22, 0.46), (-0.25, 0.25, 0.46, 0.46), (0.25, 0.25, 0.46, 0.46)]
    for x, z, sx, sz in layout:
        m.add(box(sx, 0.05 + rng.uniform(0, 0.03), sz, x, 0, z, top_jitter=0.015 if cracked else 0.005, rng=rng))
    return m


def ice_patch(rng):
    pts = []
    for k in range(9):
        a = 2 * math.pi * k / 9
        r = 0.42 + rng.uniform(-0.08, 0.06)
        pts.append((r * math.cos(a), r * math.sin(a)))
    return polygon_plate(pts, 0.015)

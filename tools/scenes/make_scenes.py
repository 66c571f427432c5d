#!/usr/bin/env python3
"""Writes the eight location scenes of the default content and everything they draw.

    python3 tools/scenes/make_scenes.py

Reads the locations (content/Configs/base/locations.txt) for the number of deposit and event slots of
each scene, and writes, under content/:
  - scenes/<location>.scene.json: the systems installer, cameras, player destination, spawn points
    (one per index of the location's lists), interest points, the finish gate and trigger, the walkable
    area with its obstacles, the tiled ground and the props closing the edges;
  - models/props/<biome>/*.obj, materials/biomes/<biome>/*.material.json and
    templates/props/<biome>/*.template.json: the props and ground tiles;
  - the catalogue entries: the eight scene lines at the top of catalogue.json and the "scenes" block.
Everything is seeded, so running it again writes the same files.
"""
import json
import math
import os
import random
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import props as P  # noqa: E402
from meshes import Mesh  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
CONTENT = os.path.join(ROOT, "content")

CELL = 3.0            # ground cell size
GROUND_X = (-27.0, 27.0)
GROUND_Z = (-15.0, 111.0)
START_Z = 2.0
WALK_Z = (-2.0, 93.0)
FINISH_Z = 88.0
FIRST_SLOT_Z = 7.5
FIRST_PAIR_Z = 6.0    # the first deposit and event: in the first look, below the screen's top panels
LAST_SLOT_Z = 80.0

catalogue = []        # entries of the "scenes" block
written = set()


def write(rel, text):
    path = os.path.join(CONTENT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def entry(address, rel, kind):
    if address in written:
        return
    written.add(address)
    catalogue.append('    { "address": "%s", "file": "%s", "kind": "%s" },' % (address, rel, kind))


def vec(v):
    return [round(float(x), 3) for x in v]


# ---- assets -------------------------------------------------------------------------------------------


def material(biome, name):
    palette = P.PALETTES[biome] if name in P.PALETTES[biome] else P.PALETTES["common"]
    owner = biome if name in P.PALETTES[biome] else "common"
    address = "materials/biomes/%s/%s" % (owner, name)
    rel = address + ".material.json"
    if address not in written:
        write(rel, json.dumps({"format": "material/1", "name": name, "color": vec(palette[name])}) + "\n")
        entry(address, rel, "material")
    return "asset:" + address


def model(biome, name, mesh):
    address = "models/props/%s/%s" % (biome, name)
    rel = address + ".obj"
    if address not in written:
        write(rel, mesh.obj(name))
        entry(address, rel, "model")
    return "asset:" + address


def renderer(biome, mesh_name, mesh, mat):
    return {"type": "MeshRenderer", "model": model(biome, mesh_name, mesh), "material": material(biome, mat)}


def template(biome, name, parts, note):
    """A prop template: one child per part (mesh, material)."""
    address = "templates/props/%s/%s" % (biome, name)
    rel = address + ".template.json"
    if address not in written:
        # the first part on the object itself, the others on children (an object holds one renderer)
        obj = {"format": "template/1", "address": address, "object": layered(biome, name, parts)}
        write(rel, "// " + note + "\n" + dumps_template(obj))
        entry(address, rel, "template")
    return address


def layered(biome, name, parts):
    (mesh_name, mesh, mat), rest = parts[0], parts[1:]
    obj = {"name": name, "components": [renderer(biome, mesh_name, mesh, mat)]}
    if rest:
        obj["children"] = [{"name": m, "components": [renderer(biome, n, me, m)]} for n, me, m in rest]
    return obj


def dumps_template(obj):
    text = json.dumps(obj, indent=2)
    return text + "\n"


def build_props():
    """Every biome's props: name -> (template address, footprint radius)."""
    out = {}
    r = P.rng_for

    def add(biome, name, parts, radius, note):
        out[(biome, name)] = (template(biome, name, parts, note), radius)

    # pine grove
    b = "pine_grove"
    for k, (tiers, base, height, mat) in enumerate(((3, 2.0, 4.2, "pine_a"), (4, 2.3, 5.4, "pine_b"), (3, 1.6, 3.4, "pine_b"))):
        add(b, "pine_%d" % k, [("pine_trunk", P.pine_trunk(), "trunk"), ("pine_foliage_%d" % k, P.pine_foliage(r("pine%d" % k), tiers, base, height), mat)],
            base * 0.9, "A pine of the grove: a trunk under stacked cones.")
    add(b, "bush", [("bush", P.bush(r("bush")), "bush")], 1.1, "A round bush.")
    add(b, "boulder", [("boulder", P.lift(P.boulder(r("boulder"), 1.0), 0.2), "boulder"), ("moss_cap", P.lift(P.moss_cap(r("moss"), 1.0), 0.78), "moss")],
        1.0, "A boulder grown over with moss.")
    add(b, "boulder_big", [("boulder_big", P.lift(P.boulder(r("boulder_big"), 1.8), 0.4), "boulder"), ("moss_cap_big", P.lift(P.moss_cap(r("moss2"), 1.8), 1.45), "moss")],
        1.8, "A big boulder grown over with moss.")
    add(b, "log", [("log", P.log(r("log")), "log"), ("stump", P.stump(), "trunk_light")], 1.6, "A fallen log by its stump.")
    add(b, "tuft", [("tuft", P.tuft(r("tuft")), "tuft")], 0.3, "A low tuft of grass (kept low: the reeds that are gathered stand tall).")
    add(b, "pebbles", [("pebbles", P.pebbles(r("peb")), "pebble")], 0.5, "A few pebbles by the path.")
    add(b, "flowers", [("tuft_small", P.tuft(r("tuft2")), "tuft"), ("flowers", P.flowers(r("fl")), "flower")], 0.4, "Yellow flowers in the grass.")

    # desert
    b = "desert"
    add(b, "pear", [("prickly_pear", P.prickly_pear(r("pear")), "pear"), ("pear_fruit", P.pear_fruit(r("fruit")), "fruit")], 0.9,
        "A prickly pear: flat pads with red fruit.")
    add(b, "agave", [("agave", P.agave(r("agave")), "agave")], 0.9, "An agave's rosette of pointed leaves.")
    add(b, "dune", [("dune", P.dune(r("dune")), "dune")], 3.0, "A sand dune.")
    add(b, "dune_small", [("dune_small", P.mound(1.8, 0.7, 9, 3, r("dune_s"), 0.12), "dune")], 1.7, "A low dune.")
    add(b, "rock", [("butte", P.butte(r("butte")), "butte")], 1.1, "A red standing rock.")
    add(b, "arch", [("sand_arch", P.sand_arch(r("sarch")), "sandstone_dark")], 2.4, "A sandstone arch.")
    add(b, "bones", [("bones", P.bones(r("bones")), "bone")], 1.2, "The bleached bones of a beast.")
    add(b, "pebbles", [("pebbles", P.pebbles(r("dpeb")), "stone")], 0.5, "Sun-baked pebbles.")

    # snow peak
    b = "snow_peak"
    for k, (tiers, base, height) in enumerate(((3, 1.9, 4.0), (4, 2.2, 5.2))):
        rr = r("spine%d" % k)
        add(b, "pine_%d" % k, [("pine_trunk", P.pine_trunk(), "trunk"), ("snowpine_%d" % k, P.pine_foliage(rr, tiers, base, height), "pine_dark"),
                               ("snowcaps_%d" % k, P.snow_caps(r("scap%d" % k), tiers, base, height), "snowcap")], base * 0.9, "A snowy pine.")
    add(b, "spire", [("spire", P.spire(r("spire")), "rock"), ("spire_cap", P.spire_cap(r("spire")), "snowcap")], 1.0, "A rock spire capped with snow.")
    add(b, "ice_block", [("ice_block", P.ice_block(r("ice")), "ice")], 1.1, "Blocks of clear ice.")
    add(b, "bank", [("bank", P.snow_bank(r("bank")), "bank")], 2.4, "A snow bank.")
    add(b, "boulder", [("boulder", P.lift(P.boulder(r("sboulder"), 1.2), 0.25), "rock")], 1.2, "A cold grey boulder.")
    add(b, "shards", [("shards", P.shards(r("shard")), "ice_deep")], 0.5, "Shards of ice sticking out of the snow.")

    # ruins
    b = "ruins"
    add(b, "column", [("column", P.column(r("col")), "stone")], 0.6, "A broken column.")
    add(b, "column_tall", [("column_tall", P.column(r("col2"), 4.6), "stone")], 0.6, "A tall broken column.")
    add(b, "column_fallen", [("column_fallen", P.fallen_column(r("colf")), "stone_dark")], 1.7, "A fallen column in three drums.")
    add(b, "wall", [("wall", P.wall(r("wall")), "stone_dark"), ("wall_moss", P.wall_moss(r("wallm")), "ivy")], 2.1, "A ruined wall with moss on it.")
    add(b, "wall_low", [("wall_low", P.wall(r("wall2")), "stone")], 2.1, "A low ruined wall.")
    add(b, "arch", [("stone_arch", P.stone_arch(r("rarch")), "stone"), ("arch_ivy", P.arch_ivy(r("ivy")), "ivy")], 2.4, "An overgrown arch.")
    add(b, "rubble", [("rubble", P.rubble(r("rub")), "stone_dark")], 0.9, "Rubble of fallen stones.")
    add(b, "bush", [("bush", P.bush(r("rbush")), "bush")], 1.1, "A bush grown through the stones.")
    add(b, "tuft", [("tuft", P.tuft(r("rtuft")), "moss_b")], 0.3, "Grass between the stones.")
    for biome in ("pine_grove", "snow_peak", "desert", "ruins"):
        span = 14.0
        parts = [("gate_post_l", Mesh().add(P.post(), move=(-span / 2 - 0.4, 0, 0)), "trunk" if biome != "ruins" else "stone"),
                 ("gate_post_r", Mesh().add(P.post(), move=(span / 2 + 0.4, 0, 0)), "trunk" if biome != "ruins" else "stone"),
                 ("gate_beam", P.gate_beam(span + 0.8), "trunk_light" if biome != "ruins" else "stone_dark"),
                 ("gate_banner", P.banner(span), "banner")]
        add(biome, "finish_gate", parts, 0.5, "The gate at the end of the location, over its finish.")
    return out


def build_tiles(biome):
    """The ground tiles of a biome: letter -> list of (child name, parts)."""
    r = P.rng_for
    flat = P.tile()
    if biome == "pine_grove":
        return {"G": [[("tile", flat, "grass_a")], [("tile", flat, "grass_b")], [("tile", flat, "grass_c")]]}
    if biome == "desert":
        return {"S": [[("tile", flat, "sand_a")], [("tile", flat, "sand_c")]],
                "R": [[("tile_ripple", P.ripple_tile(), "sand_b")]]}
    if biome == "snow_peak":
        return {"W": [[("tile", flat, "snow_a")], [("tile", flat, "snow_b")]],
                "I": [[("tile", flat, "ice")], [("tile", flat, "snow_b"), ("ice_patch", P.ice_patch(r("patch")), "ice_deep")]]}
    return {"F": [[("tile", flat, "grout"), ("slabs", P.slabs(r("slab")), "flag_a")],
                  [("tile", flat, "grout"), ("slabs_cracked", P.slabs(r("slab2"), True), "flag_b")]],
            "M": [[("tile", flat, "moss_a")], [("tile", flat, "moss_b")]],
            "B": [[("tile", flat, "moss_a"), ("slabs_cracked", P.slabs(r("slab2"), True), "flag_b")]]}


# ---- layouts ------------------------------------------------------------------------------------------


def smooth(t):
    t = max(0.0, min(1.0, t))
    return t * t * (3 - 2 * t)


def bump(z, centre, half):
    return smooth(1 - abs(z - centre) / half)


class Layout:
    """A walkable strip: its centre line and half width along z, islands (obstacle outlines) and a name."""

    def __init__(self, name, centre, half, islands=(), note=""):
        self.name = name
        self.centre = centre
        self.half = half
        self.islands = list(islands)
        self.note = note

    def taper(self, z):
        # every location narrows to the gate's width at its start and end
        return smooth((z - WALK_Z[0]) / 8.0) * smooth((FINISH_Z + 3 - z) / 10.0)

    def c(self, z):
        return self.centre(z)

    def w(self, z):
        t = self.taper(z)
        return self.half(z) * t + 6.2 * (1 - t)


def island(cz, z0, z1, half, centre=lambda z: 0.0, n=9):
    """An oval outline from z0 to z1 around the centre line."""
    pts = []
    for k in range(n + 1):
        t = k / n
        z = z0 + (z1 - z0) * t
        pts.append((centre(z) + half * math.sin(math.pi * t) ** 0.6, z))
    for k in range(n - 1, 0, -1):
        t = k / n
        z = z0 + (z1 - z0) * t
        pts.append((centre(z) - half * math.sin(math.pi * t) ** 0.6, z))
    return pts


LAYOUTS = {
    "pine_grove_1": Layout("meadow", lambda z: 1.6 * math.sin(z / 13.0), lambda z: 6.5 + 2.5 * bump(z, 46, 12),
                           note="a swaying path through a meadow that opens into a clearing half way"),
    "pine_grove_2": Layout("bend", lambda z: -5.0 * smooth((z - 8) / 28) + 9.0 * smooth((z - 40) / 28), lambda z: 6.0,
                           note="a path that bends left round a grove, then right"),
    "pine_grove_3": Layout("fork", lambda z: 0.0, lambda z: 6.5 + 4.5 * bump(z, 45, 19) + 2.0 * bump(z, 74, 8),
                           islands=[island(0, 31, 59, 3.4)],
                           note="a path that forks round a wooded island and meets again in a clearing"),
    "desert_1": Layout("basin", lambda z: 0.0, lambda z: 6.5 + 4.0 * bump(z, 42, 16),
                       note="a straight way into a wide basin ringed with dunes"),
    "desert_2": Layout("zigzag", lambda z: 4.0 * math.sin((z - 4) / 11.0), lambda z: 5.8,
                       note="a way that zigzags between dunes"),
    "snow_peak_1": Layout("pass", lambda z: 3.5 * math.sin(z / 22.0), lambda z: 5.2 + 1.0 * bump(z, 60, 8),
                          note="a narrow mountain pass between rock spires, bending right"),
    "snow_peak_2": Layout("lake", lambda z: -1.0 * smooth((z - 10) / 20), lambda z: 6.0 + 4.6 * bump(z, 40, 16),
                          islands=[island(0, 28, 52, 3.6, centre=lambda z: -1.0)],
                          note="a path that forks round a frozen lake"),
    "ruins_1": Layout("courtyard", lambda z: 0.0,
                      lambda z: 4.6 + 5.8 * bump(z, 44, 14) - 0.0,
                      note="a walled lane into a courtyard of columns, out through an arch"),
}


def simplify(points, tolerance):
    """Drops the points of a polyline that lie within tolerance of the line through their neighbours
    (the area is baked cell by cell against every edge, so straight runs need no points of their own)."""
    if len(points) < 3:
        return points
    (ax, az), (bx, bz) = points[0], points[-1]
    worst, at = 0.0, 0
    for i in range(1, len(points) - 1):
        d = seg_dist(points[i][0], points[i][1], ax, az, bx, bz)
        if d > worst:
            worst, at = d, i
    if worst <= tolerance:
        return [points[0], points[-1]]
    return simplify(points[:at + 1], tolerance)[:-1] + simplify(points[at:], tolerance)


def inside(poly, x, z):
    hit = False
    n = len(poly)
    for i in range(n):
        x1, z1 = poly[i]
        x2, z2 = poly[(i + 1) % n]
        if (z1 > z) != (z2 > z):
            xi = x1 + (z - z1) * (x2 - x1) / (z2 - z1)
            if x < xi:
                hit = not hit
    return hit


def seg_dist(px, pz, ax, az, bx, bz):
    dx, dz = bx - ax, bz - az
    L = dx * dx + dz * dz
    t = 0 if L == 0 else max(0, min(1, ((px - ax) * dx + (pz - az) * dz) / L))
    return math.hypot(px - (ax + t * dx), pz - (az + t * dz))


def poly_dist(poly, x, z):
    return min(seg_dist(x, z, *poly[i], *poly[(i + 1) % len(poly)]) for i in range(len(poly)))


class Location:
    def __init__(self, key, biome, minerals, events, seed):
        self.key = key
        self.biome = biome
        self.minerals = minerals
        self.events = events
        self.layout = LAYOUTS[key]
        self.rng = random.Random(seed)
        self.seed = seed
        self.obstacles = []   # (x, z, r): circles inside the strip
        self.box_obstacles = []   # (x, z, sx, sz)
        self.objects = []
        self.walk = self.walk_outline()

    def walk_outline(self):
        L = self.layout
        zs = [WALK_Z[0] + k * 3.0 for k in range(int((WALK_Z[1] - WALK_Z[0]) / 3.0) + 1)]
        if zs[-1] < WALK_Z[1]:
            zs.append(WALK_Z[1])
        left = simplify([(L.c(z) - L.w(z), z) for z in zs], 0.12)
        right = simplify([(L.c(z) + L.w(z), z) for z in reversed(zs)], 0.12)
        return [(round(x, 2), round(z, 2)) for x, z in left + right]

    def walkable(self, x, z, margin):
        if not inside(self.walk, x, z) or poly_dist(self.walk, x, z) < margin:
            return False
        for isl in self.layout.islands:
            if inside(isl, x, z) or poly_dist(isl, x, z) < margin:
                return False
        for ox, oz, r in self.obstacles:
            if math.hypot(x - ox, z - oz) < r + margin:
                return False
        return True

    def in_island(self, x, z, margin=0.0):
        return any(inside(isl, x, z) or poly_dist(isl, x, z) < margin for isl in self.layout.islands)


# ---- scene objects -------------------------------------------------------------------------------------


def place(template_address, x, z, yaw=0.0, scale=1.0, name=None, y=0.0):
    o = {"template": template_address, "position": vec((x, y, z))}
    if name:
        o["name"] = name
    if yaw:
        o["rotation"] = [0, round(yaw, 1), 0]
    if scale != 1.0:
        o["scale"] = vec((scale, scale, scale))
    return o


BIOME = {
    "pine_grove": {
        "ambient": (0.50, 0.53, 0.62), "sun": ((-0.45, -1.0, 0.35), (0.62, 0.56, 0.45)), "sky": (0.75, 0.87, 0.97), "sky_top": (0.45, 0.68, 0.92), "fog": (0.72, 0.85, 0.95),
        "edge": [("pine_0", 4), ("pine_1", 3), ("pine_2", 2), ("bush", 2), ("boulder", 1)],
        "fill": [("pine_0", 4), ("pine_1", 4), ("pine_2", 2), ("bush", 1), ("boulder_big", 1)],
        "inner": [("boulder", 2), ("log", 1), ("bush", 1)],
        "decor": [("tuft", 3), ("flowers", 2), ("pebbles", 2)],
        "ground": "G", "path": "D",
    },
    "desert": {
        "ambient": (0.62, 0.58, 0.50), "sun": ((-0.3, -1.0, 0.45), (0.52, 0.48, 0.38)), "sky": (0.98, 0.92, 0.80), "sky_top": (0.68, 0.81, 0.93), "fog": (0.96, 0.90, 0.77),
        "edge": [("dune", 4), ("dune_small", 3), ("pear", 2), ("agave", 2), ("rock", 2), ("bones", 1)],
        "fill": [("dune", 6), ("dune_small", 2), ("pear", 1), ("agave", 1), ("rock", 2), ("arch", 1)],
        "inner": [("agave", 2), ("rock", 2), ("bones", 1)],
        "decor": [("pebbles", 1)],
        "ground": "S", "path": "P",
    },
    "snow_peak": {
        "ambient": (0.47, 0.53, 0.66), "sun": ((-0.35, -1.0, 0.5), (0.40, 0.41, 0.45)), "sky": (0.88, 0.93, 0.98), "sky_top": (0.55, 0.70, 0.90), "fog": (0.84, 0.90, 0.97),
        "edge": [("pine_0", 4), ("pine_1", 3), ("spire", 3), ("bank", 2), ("ice_block", 1)],
        "fill": [("pine_0", 3), ("pine_1", 4), ("spire", 4), ("bank", 2), ("boulder", 1)],
        "inner": [("ice_block", 2), ("boulder", 1)],
        "decor": [("shards", 1)],
        "ground": "W", "path": "T",
    },
    "ruins": {
        "ambient": (0.46, 0.43, 0.52), "sun": ((-0.85, -0.55, 0.3), (0.80, 0.58, 0.42)), "sky": (0.92, 0.63, 0.49), "sky_top": (0.38, 0.33, 0.55), "fog": (0.78, 0.58, 0.53),
        "edge": [("wall", 5), ("wall_low", 3), ("column", 2), ("bush", 1), ("rubble", 1)],
        "fill": [("bush", 3), ("column_tall", 2), ("column_fallen", 1), ("wall_low", 2), ("rubble", 1), ("arch", 1)],
        "inner": [("column", 3), ("column_fallen", 1), ("rubble", 1)],
        "decor": [("tuft", 3)],
        "ground": "M", "path": "F",
    },
}


def pick(rng, weighted):
    total = sum(w for _, w in weighted)
    t = rng.uniform(0, total)
    for name, w in weighted:
        t -= w
        if t <= 0:
            return name
    return weighted[-1][0]


def build_scene(loc, props):
    L = loc.layout
    b = BIOME[loc.biome]
    rng = loc.rng

    def prop(name):
        return props[(loc.biome, name)]

    # obstacles inside the strip (before the slots, which keep clear of them)
    inner = []
    n_inner = {"meadow": 4, "bend": 3, "fork": 3, "basin": 5, "zigzag": 3, "pass": 3, "lake": 3, "courtyard": 0}[L.name]
    tries = 0
    while len(inner) < n_inner and tries < 400:
        tries += 1
        z = rng.uniform(16, 82)
        side = rng.choice((-1, 1))
        x = L.c(z) + side * L.w(z) * rng.uniform(0.45, 0.75)
        name = pick(rng, b["inner"])
        address, radius = prop(name)
        if not loc.walkable(x, z, radius + 1.6) or any(abs(z - iz) < 7 for _, iz, _ in inner):
            continue
        inner.append((x, z, radius))
        loc.obstacles.append((x, z, radius * 0.9))
        loc.objects.append(place(address, x, z, rng.uniform(0, 360), 1.0))
    if L.name == "courtyard":
        # a ring of columns round the courtyard's middle, the lane through it kept open
        for k in range(8):
            a = 2 * math.pi * (k + 0.5) / 8
            x, z = 6.2 * math.cos(a), 44 + 8.5 * math.sin(a)
            address, radius = prop("column" if k % 3 else "column_tall")
            loc.obstacles.append((x, z, 0.6))
            loc.objects.append(place(address, x, z, rng.uniform(0, 360)))
        address, _ = prop("column_fallen")
        loc.objects.append(place(address, -4.5, 28.5, 80))
        loc.obstacles.append((-4.5, 28.5, 1.1))
        # the way out of the courtyard: under an overgrown arch as wide as the lane
        address, _ = prop("arch")
        arch = place(address, L.c(68), 68, 0)
        arch["scale"] = [2.3, 1.5, 1.2]
        loc.objects.append(arch)
        for side in (-1, 1):
            loc.box_obstacles.append((L.c(68) + side * 1.8 * 2.3, 68, 0.9 * 2.3, 0.9 * 1.2))
            loc.obstacles.append((L.c(68) + side * 1.8 * 2.3, 68, 1.1))

    # spawn slots: minerals first and between them the events, spread along the way
    kinds = [("mineral", i) for i in range(len(loc.minerals))]
    events = [("event", i) for i in range(len(loc.events))]
    # The first event stands across the way from the first deposit, so that the first look of the
    # location (the camera shows little more than the first dozen units) holds both.
    # An event that waits for an unlock is not there at a first visit: the first one that is always
    # there takes that place.
    shown = always_available_events()
    first = next((ev for ev in events if loc.events[ev[1]] in shown), events[0] if events else None)
    slots = list(kinds[:1]) + ([first] if first else []) + kinds[1:]
    rest = [ev for ev in events if ev != first]
    for j, ev in enumerate(rest):
        at = 2 + round((j + 1) * (len(slots) - 1) / (len(rest) + 1))
        slots.insert(min(max(at, 2), len(slots)), ev)
    n = len(slots)
    spots = []
    for i, slot in enumerate(slots):
        beside_first = i == 1 and slot[0] == "event"
        z0 = FIRST_PAIR_Z if i <= 1 else FIRST_SLOT_Z + (LAST_SLOT_Z - FIRST_SLOT_Z) * (i - 1) / max(n - 2, 1)
        best = None
        for attempt in range(200):
            spread = (0.5 if beside_first else 1.2) if attempt < 100 else 3.0
            z = z0 + rng.uniform(-spread, spread)
            if L.islands and any(min(p[1] for p in isl) - 2 < z < max(p[1] for p in isl) + 2 for isl in L.islands):
                # on the fork: alternate the branches
                isl = L.islands[0]
                left_edge = L.c(z) - L.w(z)
                right_edge = L.c(z) + L.w(z)
                xs = [p[0] for p in isl if abs(p[1] - z) < 3.5] or [L.c(z)]
                if i % 2 == 0:
                    x = (left_edge + min(xs)) / 2 + rng.uniform(-0.6, 0.6)
                else:
                    x = (right_edge + max(xs)) / 2 + rng.uniform(-0.6, 0.6)
            else:
                side = -1 if i % 2 == 0 else 1
                if attempt >= 100:
                    side = rng.choice((-1, 1))
                x = L.c(z) + side * L.w(z) * (rng.uniform(0.45, 0.6) if beside_first else rng.uniform(0.2, 0.55))
            if loc.walkable(x, z, 1.4) and all(math.hypot(x - sx, z - sz) > 4.5 for sx, sz, _ in spots):
                best = (x, z)
                break
        if best is None:
            raise SystemExit("%s: no place for slot %d at z %.1f" % (loc.key, i, z0))
        spots.append((best[0], best[1], slot))

    mineral_objs, event_objs, interest = [], [], []
    for x, z, (kind, index) in spots:
        if kind == "mineral":
            mineral_objs.append({"name": "MineralSP_%d" % index, "position": vec((x, 0, z)), "preset": "mineralSpawnPoint", "index": index})
        else:
            event_objs.append({"name": "EventSP_%d" % index, "position": vec((x, 0, z)), "rotation": [0, 180 if x > L.c(z) else 0, 0],
                               "preset": "eventSpawnPoint", "index": index})
        interest.append({"name": "Interest_%02d" % len(interest), "position": vec((x, 0, z)), "preset": "interestPoint"})
    interest.append({"name": "Interest_Finish", "position": vec((L.c(FINISH_Z + 1), 0, FINISH_Z + 1)), "preset": "interestPoint"})

    # decor on the walkable ground that nobody bumps into (tufts, flowers)
    if b["decor"]:
        for k in range(45):
            z = rng.uniform(0, 90)
            x = L.c(z) + rng.uniform(-1, 1) * L.w(z)
            if not loc.walkable(x, z, 0.4) or abs(x - L.c(z)) < 1.7 or any(math.hypot(x - sx, z - sz) < 2.5 for sx, sz, _ in spots):
                continue
            address, _ = prop(pick(rng, b["decor"]))
            loc.objects.append(place(address, x, z, rng.uniform(0, 360), rng.uniform(0.8, 1.2)))

    # the props closing the edges, and the fill beyond them
    edge_props = []
    z = GROUND_Z[0] + 1
    while z < GROUND_Z[1]:
        for side in (-1, 1):
            zz = z + rng.uniform(-0.6, 0.6)
            name = pick(rng, b["edge"])
            address, radius = prop(name)
            if WALK_Z[0] < zz < WALK_Z[1]:
                x = L.c(zz) + side * (L.w(zz) + radius * 0.7 + rng.uniform(0.2, 0.9))
            elif zz <= WALK_Z[0]:
                if zz > WALK_Z[0] - 4:
                    continue
                x = side * rng.uniform(0, 9)
            else:
                x = side * rng.uniform(0, 9) + L.c(WALK_Z[1])
            if L.name == "courtyard" and name.startswith("wall"):
                yaw = 90 + rng.uniform(-8, 8)
            else:
                yaw = rng.uniform(0, 360)
            if loc.walkable(x, zz, radius * 0.6):
                continue
            edge_props.append((x, zz, radius))
            loc.objects.append(place(address, x, zz, yaw, rng.uniform(0.85, 1.2)))
        z += 2.4 if b is not BIOME["desert"] else 3.0
    # islands filled with props
    for isl in L.islands:
        zs = [p[1] for p in isl]
        for k in range(30):
            z = rng.uniform(min(zs) + 1, max(zs) - 1)
            xs = [p[0] for p in isl]
            x = rng.uniform(min(xs), max(xs))
            if not inside(isl, x, z) or poly_dist(isl, x, z) < 0.4:
                continue
            if loc.biome == "snow_peak":
                continue
            address, radius = prop(pick(rng, b["fill"][:3]))
            loc.objects.append(place(address, x, z, rng.uniform(0, 360), rng.uniform(0.7, 1.0)))
        if loc.biome == "snow_peak":
            # the frozen lake: ice blocks on its rim
            for k in range(0, len(isl), 2):
                x, z = isl[k]
                address, _ = prop("ice_block")
                cx = sum(p[0] for p in isl) / len(isl)
                loc.objects.append(place(address, x + (cx - x) * 0.25, z, rng.uniform(0, 360), rng.uniform(0.6, 0.9)))
    # the fill: further rows out to the ground's edges
    z = GROUND_Z[0] + 2
    while z < GROUND_Z[1]:
        for side in (-1, 1):
            for row in range(2):
                zz = z + rng.uniform(-1.5, 1.5)
                cz = L.c(min(max(zz, WALK_Z[0]), WALK_Z[1]))
                wz = L.w(min(max(zz, WALK_Z[0]), WALK_Z[1]))
                x = cz + side * (wz + 4.0 + row * 4.5 + rng.uniform(-1.0, 1.0))
                if abs(x) > GROUND_X[1] - 1:
                    continue
                if zz < WALK_Z[0] - 4 or zz > WALK_Z[1] + 4:
                    x = rng.uniform(GROUND_X[0] + 2, GROUND_X[1] - 2)
                name = pick(rng, b["fill"])
                address, radius = prop(name)
                if loc.walkable(x, zz, radius * 0.8) or any(math.hypot(x - ex, zz - ez) < (r + radius) * 0.7 for ex, ez, r in edge_props):
                    continue
                edge_props.append((x, zz, radius))
                loc.objects.append(place(address, x, zz, rng.uniform(0, 360), rng.uniform(1.0, 1.5)))
        z += 4.2

    # the ground, and the path over it
    ground = ground_object(loc)
    path = path_object(loc, props) + lake_object(loc)

    ambient = b["ambient"]
    sun_dir, sun_col = b["sun"]
    start_x = L.c(START_Z)
    cam_offset = (0, 25.2, -19.7)
    objects = [
        {"name": "Simulation", "components": [{"type": "SimulationInstaller", "order": 100}]},
        {"name": "MainCamera", "position": vec((start_x + cam_offset[0], cam_offset[1], START_Z + cam_offset[2])), "rotation": [48, 0, 0],
         "components": [
             {"type": "Camera", "main": True, "fov": 24, "near": 0.3, "far": 160, "background": vec(b["sky"])},
             {"type": "CameraRigDriver"},
             {"type": "CameraRigProvider", "rig": "@/MainCamera"}]},
        {"name": "PlayerVCam", "position": vec((start_x + cam_offset[0], cam_offset[1], START_Z + cam_offset[2])), "rotation": [48, 0, 0],
         "components": [{"type": "VirtualCamera", "priority": 10}, {"type": "PlayerCameraProvider"}, {"type": "RemoveEntityOnDestroy"}]},
        # the point the hero follows, as every location has it
        {"template": "templates/player_destination", "name": "PlayerDestination", "position": vec((start_x, 0, START_Z))}
        | ({"children": [{"name": "HeroStandIn", "position": [0, 0.9, 0], "components": [{"type": "MeshRenderer", "mesh": "prim:capsule", "size": [0.9, 1.8, 0.9]}]}]}
           if os.environ.get("SCENES_HERO_STAND_IN") else {}),
        ground,
    ] + path + [
        {"name": "Spawns", "children": mineral_objs + event_objs},
        {"name": "Interest", "children": interest},
        {"name": "Finish", "position": vec((L.c(FINISH_Z), 1, FINISH_Z)), "preset": "finishTrigger",
         "components": [{"type": "BoxCollider", "size": [2 * L.w(FINISH_Z) + 2, 4, 2]}]},
        place(prop("finish_gate")[0], L.c(FINISH_Z), FINISH_Z, 0, 1.0, name="FinishGate"),
        finish_line(loc),
        {"name": "Props", "children": loc.objects},
    ]
    nav = {
        "height": 0, "cellSize": 0.5, "clearance": 0.3,
        "walkable": [{"polygon": [list(p) for p in loc.walk]}],
        "obstacles": [{"polygon": [[round(x, 2), round(z, 2)] for x, z in isl]} for isl in L.islands]
                     + [{"circle": {"center": [round(x, 2), round(z, 2)], "radius": round(r, 2)}} for x, z, r in loc.obstacles
                        if not any(abs(x - bx) < 0.01 and abs(z - bz) < 0.01 for bx, bz, _, _ in loc.box_obstacles)]
                     + [{"box": {"center": [round(L.c(FINISH_Z) + s * (7.4), 2), FINISH_Z], "size": [0.6, 0.6]}} for s in (-1, 1)]
                     + [{"box": {"center": [round(x, 2), round(z, 2)], "size": [round(sx, 2), round(sz, 2)]}} for x, z, sx, sz in loc.box_obstacles],
    }
    scene = {
        "format": "scene/1",
        "address": "scenes/" + loc.key,
        "environment": {"ambient": vec(ambient), "sun": {"dir": vec(sun_dir), "color": vec(sun_col)},
                        "fog": {"color": vec(b["fog"]), "start": 42, "end": 85},
                        "sky": {"top": vec(b["sky_top"]), "horizon": vec(b["sky"])}},
        "navigation": nav,
        "objects": objects,
    }
    header = ("// %s (%s): %s.\n// %d deposit spawn points, %d event spawn points, %d interest points, %d props.\n"
              "// Written by tools/scenes/make_scenes.py: change the script and run it again rather than this file.\n") % (
        loc.key, loc.biome.replace("_", " "), L.note, len(mineral_objs), len(event_objs), len(interest), len(loc.objects))
    return header + dumps_scene(scene), len(mineral_objs), len(event_objs), len(interest), len(loc.objects)


def branches(loc):
    """The path's lines: the centre line, or on a fork one line down each branch."""
    L = loc.layout
    if not L.islands:
        return [L.c]
    isl = L.islands[0]
    z0 = min(p[1] for p in isl)
    z1 = max(p[1] for p in isl)
    half = max(p[0] for p in isl) - sum(p[0] for p in isl) / len(isl)

    def offset(z):
        t = (z - z0) / (z1 - z0)
        h = half * max(0.0, math.sin(math.pi * min(max(t, 0), 1))) ** 0.6
        ramp = smooth((z - (z0 - 7)) / 7) * smooth(((z1 + 7) - z) / 7)
        return max(h + (L.w(z) - h) * 0.45, 0) * ramp

    cx = sum(p[0] for p in isl) / len(isl)
    return [lambda z: L.c(z) + (cx - L.c(z)) * smooth(1 - abs(z - (z0 + z1) / 2) / ((z1 - z0) / 2 + 7)) - offset(z),
            lambda z: L.c(z) + (cx - L.c(z)) * smooth(1 - abs(z - (z0 + z1) / 2) / ((z1 - z0) / 2 + 7)) + offset(z)]


PATH_MATERIAL = {"pine_grove": "dirt_a", "desert": "packed", "snow_peak": "trodden"}


def finish_line(loc):
    """A chequered strip across the way under the gate, the sign of a finish in any biome."""
    L = loc.layout
    cx, half = L.c(FINISH_Z), L.w(FINISH_Z)
    n = int(2 * half / 0.9)
    size = 2 * half / n
    light, dark = Mesh(), Mesh()
    for row in range(2):
        for i in range(n):
            x0 = cx - half + i * size
            z0 = FINISH_Z - size + row * size
            m = light if (i + row) % 2 == 0 else dark
            a, b, c, d = m.vert(x0, 0.05, z0), m.vert(x0, 0.05, z0 + size), m.vert(x0 + size, 0.05, z0 + size), m.vert(x0 + size, 0.05, z0)
            m.face(a, b, c, d)
    return {"name": "FinishLine", "components": [renderer("common", "finish_light_" + loc.key, light, "finish_light")],
            "children": [{"name": "Dark", "components": [renderer("common", "finish_dark_" + loc.key, dark, "finish_dark")]}]}


def strips(rows, per_piece=6):
    """Meshes of quads between successive rows (left x, right x, z, y), cut into pieces of a few rows:
    the renderer culls a mesh by its bounds, and one mesh the length of the location would be culled
    as a whole once its middle is behind the camera."""
    pieces = []
    for start in range(0, len(rows) - 1, per_piece):
        part = rows[start:start + per_piece + 1]
        if len(part) < 2:
            break
        m = Mesh()
        prev = None
        for l, r, z, y in part:
            a, b = m.vert(l, y, z), m.vert(r, y, z)
            if prev:
                m.face(prev[0], a, b, prev[1])
            prev = (a, b)
        pieces.append(m)
    return pieces


def path_object(loc, props):
    """A ribbon of worn ground along the way (the ruins are paved instead)."""
    if loc.biome not in PATH_MATERIAL:
        return []
    rng = random.Random(loc.seed * 13 + 5)
    out = []
    for k, line in enumerate(branches(loc)):
        rows = []
        z = WALK_Z[0] - 3
        while z <= WALK_Z[1] + 3.01:
            x = line(z)
            half = 1.35 + rng.uniform(-0.2, 0.2)
            if z < WALK_Z[0] or z > FINISH_Z:
                half *= max(0.35, 1 - 0.25 * abs(z - min(max(z, WALK_Z[0]), FINISH_Z)))
            rows.append((x - half, x + half, z, 0.03))
            z += 2.0
        children = []
        for n, m in enumerate(strips(rows)):
            children.append({"name": "Path_%d_%d" % (k, n), "components": [renderer(loc.biome, "path_%s_%d_%d" % (loc.key, k, n), m, PATH_MATERIAL[loc.biome])]})
        out.append({"name": "Path_%d" % k, "children": children})
    return out


def span(poly, z):
    """Where the line at z crosses the outline: (left x, right x), or None."""
    xs = []
    for i in range(len(poly)):
        (x1, z1), (x2, z2) = poly[i], poly[(i + 1) % len(poly)]
        if (z1 <= z < z2) or (z2 <= z < z1):
            xs.append(x1 + (z - z1) * (x2 - x1) / (z2 - z1))
    return (min(xs), max(xs)) if len(xs) >= 2 else None


def lake_object(loc):
    """The frozen lake of a snowy fork: the island's outline as a sheet of ice inside a rim of darker ice,
    in short strips along z, as the ground bends with the view and long faces would sink below it."""
    if loc.biome != "snow_peak" or not loc.layout.islands:
        return []
    isl = loc.layout.islands[0]
    z0 = min(p[1] for p in isl)
    z1 = max(p[1] for p in isl)
    out = []
    for name, inset, y, mat in (("lake_rim", 0.0, 0.02, "ice_deep"), ("lake", 0.45, 0.04, "ice")):
        rows = []
        steps = int((z1 - z0) / 1.5)
        for k in range(steps + 1):
            z = z0 + inset + (z1 - z0 - 2 * inset) * k / steps
            sp = span(isl, min(max(z, z0 + 1e-3), z1 - 1e-3))
            if sp is None:
                continue
            l, r = sp[0] + inset, sp[1] - inset
            if r <= l:
                l = r = (sp[0] + sp[1]) / 2
            rows.append((l, r, z, y))
        children = [{"name": "%s_%d" % (name.capitalize(), n), "components": [renderer(loc.biome, "%s_%s_%d" % (name, loc.key, n), m, mat)]}
                    for n, m in enumerate(strips(rows))]
        out.append({"name": name.capitalize(), "children": children})
    return out


def ground_object(loc):
    L = loc.layout
    b = BIOME[loc.biome]
    tiles = build_tiles(loc.biome)
    cols = int(round((GROUND_X[1] - GROUND_X[0]) / CELL))
    nrows = int(round((GROUND_Z[1] - GROUND_Z[0]) / CELL))
    rng = random.Random(loc.seed * 7 + 1)
    rows = []
    for j in range(nrows):
        z = GROUND_Z[0] + (j + 0.5) * CELL
        row = []
        for i in range(cols):
            x = GROUND_X[0] + (i + 0.5) * CELL
            zc = min(max(z, WALK_Z[0]), WALK_Z[1])
            on_path = any(abs(x - line(zc)) < CELL * 0.75 for line in branches(loc)) and WALK_Z[0] - 2 < z < WALK_Z[1] + 2 and not loc.in_island(x, z, 0.5)
            ch = b["ground"]
            if loc.biome == "pine_grove":
                ch = "G"
            elif loc.biome == "desert":
                ch = "S" if on_path else ("R" if rng.random() < 0.35 else "S")
            elif loc.biome == "snow_peak":
                ch = "I" if rng.random() < 0.06 and not loc.in_island(x, z, 2.0) else "W"
            else:
                walk = inside(loc.walk, x, z) or poly_dist(loc.walk, x, z) < 1.0
                ch = "F" if walk else ("B" if rng.random() < 0.15 else "M")
            row.append(ch)
        rows.append("".join(row))
    protos = []
    for letter, variants in tiles.items():
        for k, parts in enumerate(variants):
            protos.append(layered(loc.biome, "%s%d" % (letter, k), parts))
    return {
        "name": "Ground", "position": vec((GROUND_X[0], 0, GROUND_Z[0])), "scale": [CELL, 1, CELL],
        "components": [
            {"type": "Generator"},
            {"type": "GeneratorCulling", "generator": "@self"},
            {"type": "TiledGround", "seed": loc.seed, "fixedLetters": "R", "behind": -9, "ahead": 50, "side": 19, "rows": rows},
        ],
        "children": [{"name": "Tiles", "active": False, "children": protos}],
    }


def dumps_scene(scene):
    """JSON with one line per small object, so that the files stay readable and diff well."""
    def compact(o):
        return json.dumps(o, separators=(", ", ": "))

    def emit(o, indent):
        pad = "  " * indent
        if isinstance(o, dict):
            if len(compact(o)) <= 150 or ("template" in o or "preset" in o) and "children" not in o:
                return compact(o)
            items = []
            for k, v in o.items():
                items.append(pad + "  " + json.dumps(k) + ": " + emit(v, indent + 1))
            return "{\n" + ",\n".join(items) + "\n" + pad + "}"
        if isinstance(o, list):
            if len(compact(o)) <= 150 or all(isinstance(x, (int, float)) for x in o):
                return compact(o)
            if all(isinstance(x, str) for x in o):
                return "[\n" + ",\n".join(pad + "  " + json.dumps(x) for x in o) + "\n" + pad + "]"
            return "[\n" + ",\n".join(pad + "  " + emit(x, indent + 1) for x in o) + "\n" + pad + "]"
        return json.dumps(o)

    return emit(scene, 0) + "\n"


# ---- definitions and catalogue ---------------------------------------------------------------------------


def read_locations():
    text = open(os.path.join(CONTENT, "Configs", "base", "locations.txt"), encoding="utf-8").read()
    out = []
    for block in text.split("---"):
        fields = dict(re.findall(r'^(\w+): (.*)$', block, re.M))
        if "key" not in fields:
            continue
        out.append({
            "key": json.loads(fields["key"]),
            "biome": json.loads(fields["biome"]),
            "minerals": json.loads(fields["minerals"]),
            "events": json.loads(fields["location_events"]),
        })
    return out


def always_available_events():
    """The keys of the location events whose availability holds from the first start."""
    text = open(os.path.join(CONTENT, "Configs", "base", "location_events.txt"), encoding="utf-8").read()
    keys = set()
    for block in text.split("---"):
        fields = dict(re.findall(r'^(\w+): (.*)$', block, re.M))
        if "key" in fields and json.loads(fields.get("availability_expression", '"0"')).strip() == "1":
            keys.add(json.loads(fields["key"]))
    return keys


def update_catalogue(scene_lines):
    path = os.path.join(CONTENT, "catalogue.json")
    text = open(path, encoding="utf-8").read()
    for key in scene_lines:
        pattern = re.compile(r'^    \{ "address": "scenes/%s",[^\n]*\},?$' % re.escape(key), re.M)
        line = '    { "address": "scenes/%s", "file": "scenes/%s.scene.json", "kind": "scenefile" },' % (key, key)
        text, count = pattern.subn(line, text)
        if count != 1:
            raise SystemExit("catalogue.json: no single line for scenes/" + key)
    start = text.index("    // >> scenes:")
    start = text.index("\n", start) + 1
    end = text.index("    // << scenes")
    text = text[:start] + "\n".join(sorted(catalogue, key=lambda l: l)) + "\n" + text[end:]
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def clean():
    """Removes what an earlier run wrote (and only that), so that a dropped prop leaves no file behind."""
    import shutil
    for rel in ("models/props", "materials/biomes", "templates/props"):
        shutil.rmtree(os.path.join(CONTENT, rel), ignore_errors=True)
    for d in read_locations():
        path = os.path.join(CONTENT, "scenes", d["key"] + ".scene.json")
        if os.path.exists(path):
            os.remove(path)


def main():
    clean()
    props = build_props()
    seeds = {"pine_grove_1": 101, "pine_grove_2": 202, "pine_grove_3": 303, "desert_1": 404, "desert_2": 505,
             "snow_peak_1": 606, "snow_peak_2": 707, "ruins_1": 808}
    summary = []
    for d in read_locations():
        loc = Location(d["key"], d["biome"], d["minerals"], d["events"], seeds[d["key"]])
        text, nm, ne, ni, npr = build_scene(loc, props)
        write("scenes/%s.scene.json" % d["key"], text)
        summary.append("%-12s %-10s %-9s minerals %d events %d interest %d props %d" % (d["key"], d["biome"], loc.layout.name, nm, ne, ni, npr))
    update_catalogue([d["key"] for d in read_locations()])
    print("\n".join(summary))


if __name__ == "__main__":
    main()

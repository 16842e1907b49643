"""Writes content/levels/level01.json ... level20.json. Run: python3 content/tools/make_levels.py
Each function below is one level, placed by hand; only tree and rock cover is scattered (seeded)."""
import json
import math
import os
import random
import sys

import relief
from levelkit import Box, Level, blocks_sight, clear_of, fill_buildings, fill_props, rot, scatter, write, yaw_towards

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "levels")
LEVELS = []


def level(fn):
    LEVELS.append(fn)
    return fn


def D(i):
    return i / 19.0


def palms(L, rng, n, region):
    scatter(L, rng, n, region, lambda x, z, r: L.tree(x, z, r.uniform(6, 9), "palm"))


def pines(L, rng, n, region, keep=3.0):
    scatter(L, rng, n, region, lambda x, z, r: L.tree(x, z, r.uniform(7, 12), "pine"), keep=keep)


def sight_trees(L, rng, n, region, kind):
    """Trees that leave every soldier in sight of the start (sniper levels)."""
    def make(x, z, y, r):
        L.tree(x, z, r.uniform(6, 10), kind)
    fill_props(L, rng, n, region, make, half=(2.4, 2.4), keep=1.0, sight=True, top=10.5)


def rocks(L, rng, n, region, big=1.0):
    scatter(L, rng, n, region,
            lambda x, z, r: L.rock(x, z, r.uniform(1.5, 3.5) * big, r.uniform(0.8, 2.2) * big, r.uniform(1.5, 3) * big, r.uniform(0, 90)),
            keep=4.0)


def clear(L, x, z, r=1.5):
    from levelkit import clear_of
    return clear_of(L, Box(x, z, r, r, 0, 0, 0, ""), 0.5)


def wreck(L, x, z, yaw, rng=None):
    L.block("box", x, 0, z, (1.9, 1.4, 4.3), "rust", yaw, name="Wreck")


def lamp(L, x, z, yaw=0, rng=None):
    # The quay at dusk has its lamps lit.
    L.block("cylinder", x, 0, z, (0.25, 5.0, 0.25), "metal", name="QuayLamp" if L.setting == "harbour" else "LampPost")


def low_wall(L, x, z, yaw, rng=None, length=None):
    L.block("box", x, 0, z, (length or (rng.uniform(3, 7) if rng else 5), 1.2, 0.4), "plaster", yaw, name="LowWall")


def cart(L, x, z, yaw, rng=None):
    L.block("box", x, 0, z, (1.6, 1.1, 2.6), "wood", yaw, name="Cart")


def pallet_stack(L, x, z, yaw, rng=None):
    L.block("crate", x, 0, z, (1.4, 1.0, 1.4), "wood", yaw, name="Pallets")


def drum_pallet(L, x, z, yaw, rng=None):
    """Four oil drums on a pallet."""
    L.block("crate", x, 0, z, (1.8, 0.15, 1.8), "wood", yaw, name="Pallet")
    for lx, lz in ((-0.45, -0.45), (0.45, -0.45), (-0.45, 0.45), (0.45, 0.45)):
        ox, oz = rot(yaw, lx, lz)
        L.block("barrel", x + ox, 0.15, z + oz, (0.8, 1.0, 0.8), "rust", yaw, name="Drum")


def dumpster(L, x, z, yaw, rng=None):
    L.block("box", x, 0, z, (2.0, 1.4, 1.2), "container_green", yaw, name="Dumpster")


def log_pile(L, x, z, yaw, rng=None):
    for k in range(3):
        ox, oz = rot(yaw, (k - 1) * 0.95, 0)
        L.log(x + ox, z + oz, 6, yaw)


def cliffs(L, rng, sides=("back", "left", "right", "front"), h=(12, 24), depth=(8, 13), step=(10, 15), sight=False, sink=0.2, material="rock"):
    """Crags along the map's edges, just inside the berms, so the level sits in a valley instead of on a table.
    Sunk into the ground by a part of their height; nothing is placed where it would block what matters."""
    hx, hz = L.terrain_half
    for side in sides:
        along_x = side in ("back", "front")
        span = hx if along_x else hz
        t = -span + 6
        while t < span - 6:
            w = rng.uniform(*step)
            d = rng.uniform(*depth)
            top = rng.uniform(*h)
            inset = d / 2 + 1.6
            if side == "back":
                x, z = t + w / 2, -hz + inset
            elif side == "front":
                x, z = t + w / 2, hz - inset
            elif side == "left":
                x, z = -hx + inset, t + w / 2
            else:
                x, z = hx - inset, t + w / 2
            sx, sz = (w, d) if along_x else (d, w)
            box = Box(x, z, sx / 2, sz / 2, 0, 0, top, "")
            if clear_of(L, box, 0.3) and not (sight and blocks_sight(L, box, top * (1 - sink))):
                L.rock(x, z, sx, top, sz, 0, y=-top * sink, material=material)
            t += w * 0.8 + rng.uniform(0.3, 1.0)


def buttress(L, rng, a0, a1, at, facing, axis="z", n=6, h=(2.5, 4.5), sight=False):
    """Boulders heaped against a plateau's face, breaking its straight edge: the face runs from a0 to a1 along
    one axis at `at` on the other (axis "z": a face at z = at looking to facing * Z; "x": at x = at)."""
    placed = 0
    for _ in range(n * 30):
        if placed >= n:
            break
        w, d, top = rng.uniform(3, 6), rng.uniform(2.5, 4), rng.uniform(*h)
        a = rng.uniform(a0 + w / 2, a1 - w / 2)
        c = at + facing * (d / 2 + 0.35)
        x, z, sx, sz = (a, c, w, d) if axis == "z" else (c, a, d, w)
        box = Box(x, z, sx / 2, sz / 2, 0, 0, top, "")
        if not clear_of(L, box, 0.3) or (sight and blocks_sight(L, box, top)):
            continue
        L.rock(x, z, sx, top, sz, 0)
        placed += 1


def stone_wall(L, x, z, yaw, rng=None, length=4.0, h=1.2):
    L.block("box", x, 0, z, (length, h, 0.7), "rock", yaw, name="StoneWall")


def dug_in_bunker(L, x, z, yaw, rng=None):
    """A low concrete bunker with its door at the back and sandbags heaped along its front."""
    L.building(x, z, 7, 5, 2.2, yaw, doors=("back",), material="concrete", name="Bunker")
    ox, oz = rot(yaw, 0, -3.15)
    L.sandbags(x + ox, z + oz, 6.4, yaw=yaw, h=0.9)


def courtyard(L, x, z, yaw, rng=None, w=10.0, d=8.0, h=2.2):
    """A walled yard with a gateway in its front wall."""
    for lx, lz, sx, sz in ((0, d / 2, w, 0.4), (-w / 2 + 0.2, 0, 0.4, d - 0.8), (w / 2 - 0.2, 0, 0.4, d - 0.8),
                           (-w / 4 - 0.8, -d / 2, w / 2 - 1.6, 0.4), (w / 4 + 0.8, -d / 2, w / 2 - 1.6, 0.4)):
        ox, oz = rot(yaw, lx, lz)
        L.block("box", x + ox, 0, z + oz, (sx, h, sz), "plaster", yaw, name="YardWall")


def market_stall(L, x, z, yaw, rng=None):
    """A counter under a cloth awning on two posts."""
    L.block("crate", x, 0, z, (2.6, 0.95, 1.1), "wood", yaw, name="Stall")
    for side in (-1, 1):
        ox, oz = rot(yaw, side * 1.35, 0.9)
        L.block("box", x + ox, 0, z + oz, (0.12, 2.3, 0.12), "wood", yaw, name="StallPost")
    ox, oz = rot(yaw, 0, 0.25)
    L.block("box", x + ox, 2.3, z + oz, (3.0, 0.08, 1.7), (rng.choice(("canvas", "cloth")) if rng else "canvas"), yaw, overhead=True, name="Awning")


def water_tower(L, x, z, h=8.0):
    for dx, dz in ((-1.6, -1.6), (1.6, -1.6), (-1.6, 1.6), (1.6, 1.6)):
        L.box(x + dx, z + dz, 0.35, h, 0.35, "metal", name="TowerLeg")
    L.walk_box(x, z, 4.4, 0.4, 4.4, "metal", y=h, name="TowerDeck")
    L.cylinder(x, z, 4.0, 3.6, "rust", y=h + 0.4, name="WaterTank")


def try_place(L, rng, n, region, half, make, keep=1.5, sight=False, top=2.0, yaws=(0, 90, 180, 270), tries=60):
    """Like fill_props, for pieces whose footprint (half extents in their own frame, centred on the spot) is known
    and that turn only by quarter turns: make(x, z, yaw, rng) places one."""
    x0, z0, x1, z1 = region
    placed = 0
    for _ in range(n * tries):
        if placed >= n:
            break
        x, z, yaw = round(rng.uniform(x0, x1), 1), round(rng.uniform(z0, z1), 1), rng.choice(yaws)
        box = Box(x, z, half[0], half[1], yaw, 0, top, "")
        if not clear_of(L, box, keep) or (sight and blocks_sight(L, box, top)):
            continue
        make(x, z, yaw, rng)
        placed += 1
    return placed


def terrace(L, x, z, yaw, rng=None, w=8.0, d=6.0, h=2.6, material="plaster"):
    """A raised flat top to climb onto by a ramp along its right side: a height over the ground around it.
    Footprint with its ramp: (w + h * 1.8) by d, centred on (x, z)."""
    run = h * 1.8
    ox, oz = rot(yaw, -run / 2, 0)
    cx, cz = x + ox, z + oz
    L.walk_box(cx, cz, w, h, d, material, yaw=yaw, name="Terrace")
    ex, ez = rot(yaw, w / 2, d / 2 - 1.6)
    L.ramp_to(cx + ex, cz + ez, h, yaw + 90, width=3.0, material=material)


def switchback(L, x, z, yaw, rng=None, w=14.0, d=10.0, h=2.4, material="rock"):
    """A rock shelf climbed in two turns: a ramp up its right end to a ledge along the front, then a ramp back
    from the ledge's left end onto the upper step. Footprint with its first ramp: (w + h * 1.8) by d."""
    run = h * 1.8
    ox, oz = rot(yaw, -run / 2, 0)
    cx, cz = x + ox, z + oz
    L.walk_box(cx, cz, w, h, d, material, yaw=yaw, name="Shelf")
    ux, uz = rot(yaw, 0, -d / 4)
    L.walk_box(cx + ux, cz + uz, w, h, d / 2, material, yaw=yaw, y=h, name="Shelf")
    ex, ez = rot(yaw, w / 2, d / 4)
    L.ramp_to(cx + ex, cz + ez, h, yaw + 90, width=3.0, material=material)
    bx, bz = rot(yaw, -w / 2 + 2.0, 0)
    L.ramp_to(cx + bx, cz + bz, 2 * h, yaw, width=3.0, material=material, base=h)


def rock_wall(L, x, z, yaw, rng, length=14.0, h=(3.0, 5.0)):
    """A broken line of rock along a heading: boulders side by side, each its own height."""
    n = max(2, int(length / 3.5))
    seg = length / n
    for k in range(n):
        ox, oz = rot(yaw, (k - (n - 1) / 2) * seg, rng.uniform(-0.3, 0.3))
        L.rock(x + ox, z + oz, seg - 0.1, rng.uniform(*h), rng.uniform(1.8, 2.6), yaw)


def palm_grove(L, x, z, yaw, rng):
    """Three to five palms round a spot; only the trunks block."""
    n = rng.randint(3, 5)
    for k in range(n):
        a = k * 2 * 3.14159 / n + rng.uniform(-0.4, 0.4)
        r = rng.uniform(1.8, 3.2)
        L.tree(x + r * math.cos(a), z + r * math.sin(a), rng.uniform(6, 9.5), "palm")


def trough(L, x, z, yaw, rng=None):
    """A stone water trough."""
    L.block("box", x, 0, z, (2.8, 0.8, 1.0), "rock", yaw, name="Trough")


def roof_tanks(L, rng, share=0.6, sight=False):
    """On flat roofs no soldier stands on: a water tank on legs and a stair hut, the skyline of a city."""
    posts = [s["position"] for s in L.soldiers if s["position"][1] > 0.5]
    for p in list(L.geometry):
        if p["kind"] != "building" or rng.random() > share:
            continue
        (x, y, z), (w, h, d) = p["position"], p["size"]
        yaw = p.get("rotation", 0.0)
        if isinstance(yaw, list) or w < 9 or d < 8:
            continue
        foot = Box(x, z, w / 2, d / 2, yaw, 0, 0, "")
        if any(foot.distance(q[0], q[2]) == 0 for q in posts):
            continue
        roof = y + h + 0.3
        tx, tz = rot(yaw, w / 2 - 2.2, -d / 2 + 2.2)
        hx, hz = rot(yaw, -w / 2 + 2.0, d / 2 - 1.8)
        parts = [(x + tx, z + tz, 2.4, 3.6), (x + hx, z + hz, 2.6, 2.4)]
        if sight and any(blocks_sight(L, Box(px, pz, s / 2 + 0.3, s / 2 + 0.3, yaw, 0, roof + t, ""), roof + t) for px, pz, s, t in parts):
            continue
        L.cylinder(x + tx, z + tz, 2.4, 2.2, "rust", y=roof + 1.4, name="RoofTank")
        for lx, lz in ((-0.8, -0.8), (0.8, -0.8), (-0.8, 0.8), (0.8, 0.8)):
            ox, oz = rot(yaw, lx, lz)
            L.box(x + tx + ox, z + tz + oz, 0.2, 1.4, 0.2, "metal", y=roof, name="TankLeg")
        L.box(x + hx, z + hz, 2.6, 2.4, 2.0, "concrete", yaw=yaw, y=roof, name="StairHut")


def parked_cars(L, rng, n, region, sight=False):
    def make(x, z, y, r):
        car(L, x, z, y + r.uniform(-6, 6), material=r.choice(("metal", "rust", "container_blue", "container_red")))
    try_place(L, rng, n, region, (1.1, 2.3), make, keep=1.2, sight=sight, top=1.5)


def bus_stop(L, x, z, yaw, rng=None):
    """A shelter on the pavement: a back wall under a roof on posts."""
    ox, oz = rot(yaw, 0, 0.6)
    L.block("box", x + ox, 0, z + oz, (3.4, 2.2, 0.12), "metal", yaw, name="ShelterWall")
    L.block("box", x, 2.3, z, (3.6, 0.1, 1.6), "metal", yaw, overhead=True, name="ShelterRoof")
    for side in (-1, 1):
        px, pz = rot(yaw, side * 1.6, -0.6)
        L.block("box", x + px, 0, z + pz, (0.1, 2.3, 0.1), "metal", yaw, name="ShelterPost")


def river(L, points, width=7.0, bridges=(), fords=(), sight=False, rng=None):
    """A stream along a line of (x, z) points: shallow water the soldiers and the player can wade, low grassy
    banks with gaps, log bridges and gravel fords at the given fractions along the whole line. Trees and
    boulders and log piles already standing in its bed are cleared away first."""
    segs = []
    for (ax, az), (bx, bz) in zip(points, points[1:]):
        length = math.hypot(bx - ax, bz - az)
        yaw = math.degrees(math.atan2(-(bz - az), bx - ax))
        segs.append(((ax + bx) / 2, (az + bz) / 2, length, yaw, ax, az, bx, bz))
    beds = [Box(cx, cz, length / 2 + width / 2, width / 2 + 1.2, yaw, 0, 0, "") for cx, cz, length, yaw, *_ in segs]
    L.remove_where(lambda g, b: (g["kind"] in ("tree", "rock") or g.get("name") == "Log") and any(bed.overlaps(b) for bed in beds))
    total = sum(s[2] for s in segs)
    crossings = [(f, "bridge") for f in bridges] + [(f, "ford") for f in fords]
    # Each segment runs a little past its end so the turns leave no gap.
    for cx, cz, length, yaw, *_ in segs:
        L.flat(cx, cz, length + width * 0.6, width, "water", "Stream", yaw=yaw, h=0.03)
    def along(t):
        d = t * total
        for cx, cz, length, yaw, ax, az, bx, bz in segs:
            if d <= length:
                k = d / length
                return ax + (bx - ax) * k, az + (bz - az) * k, yaw
            d -= length
        return segs[-1][6], segs[-1][7], segs[-1][3]
    spots = []
    for f, what in crossings:
        x, z, yaw = along(f)
        spots.append((x, z))
        if what == "bridge":
            # In the stream's frame x runs along the water and z across it.
            L.walk_box(x, z, 2.6, 0.3, width + 3.0, "wood", yaw=yaw, name="LogBridge")
            for side in (-1, 1):
                ox, oz = rot(yaw, side * 1.6, 0)
                L.log(x + ox, z + oz, width + 2.6, yaw, diameter=0.45)
        else:
            L.flat(x, z, 4.5, width + 0.6, "ground", "Ford", yaw=yaw, h=0.05)
    # Banks: low grassy hummocks every few metres on both sides, none at the crossings.
    step = 5.0
    d = 2.0
    rng = rng or random.Random(len(points))
    while d < total - 2.0:
        x, z, yaw = along(d / total)
        for side in (-1, 1):
            ox, oz = rot(yaw, 0, side * (width / 2 + 0.9))
            bx, bz = x + ox, z + oz
            if any(math.hypot(bx - sx, bz - sz) < 6.0 for sx, sz in spots):
                continue
            box = Box(bx, bz, 1.2, 0.6, yaw, 0, 0.8, "")
            if rng.random() < 0.25 or not clear_of(L, box, 0.2) or (sight and blocks_sight(L, box, 0.8)):
                continue
            L.rock(bx, bz, rng.uniform(1.8, 2.6), rng.uniform(0.45, 0.8), rng.uniform(0.9, 1.3), yaw, material="grass")
        d += step


def desert_dressing(L, rng, region, houses=6, sight=False):
    fill_buildings(L, rng, houses, region, w=(7, 11), d=(7, 10), h=(3, 4.5), materials=("plaster", "brick"), sight=sight,
                   doors=("front", "back"))
    fill_props(L, rng, 5, region, lambda x, z, y, r: low_wall(L, x, z, y, r), half=(3.5, 0.3), sight=sight, top=1.2)
    fill_props(L, rng, 3, region, lambda x, z, y, r: wreck(L, x, z, y), half=(1.0, 2.2), sight=sight, top=1.4)
    fill_props(L, rng, 4, region, lambda x, z, y, r: cart(L, x, z, y), half=(0.8, 1.3), sight=sight, top=1.1)


# ---------------------------------------------------------------- desert village

@level
def dust_road(i=0):
    L = Level(i, "Dust Road", "desert", D(i))
    L.terrain(140, 140, "sand")
    L.set_start(0, 58, 0)
    L.set_drop(14, 52)
    # A track of pale packed dust: a khaki soldier's dark vest, helmet and trousers stand out on it.
    L.flat(0, 0, 8, 120, "dust", "Road")
    # The newcomer's vantage: the first house's back wall can be climbed to its roof.
    L.building(-13, -4, 8, 7, 3.2, doors=("right",), climb="back", name="House")
    L.building(13, -8, 9, 8, 3.4, doors=("left",), material="brick", name="House")
    h3 = L.building(-14, -26, 10, 8, 3.6, doors=("right",), stairs="back", name="House")
    L.building(14, -28, 8, 8, 3.2, doors=("left", "front"), name="House")
    L.building(0, -50, 14, 10, 5.0, doors=("back",), material="plaster", name="Mosque")
    # Checkpoint at the village gate.
    L.sandbag_nest(-6, 18, yaw=180, open_side="back")
    L.sandbag_nest(6, 18, yaw=180, open_side="back")
    # A short barrier: the player can slip past on either side, in the guards' view.
    L.fence(0, 24, 3, material="metal", h=1.1)
    L.crates(-9, 30, yaw=10)
    L.crates(10, 8, yaw=-20, n=2)
    L.barrel_prop(-10, 12)
    L.barrel(0, 17)
    # Once alerted the left guard leaves his nest for the flank (a soldier stops some 7 m short of a waypoint),
    # from where the crates in front of the nest hide no one.
    L.soldier(-6, 18, 180, wps=[(-6, 18), (-24, 35)], zone=16)
    L.soldier(6, 18, 180, wps=[(6, 18), (7, 3)], zone=16)
    # Rounds of 12-16 m: stops close enough together that the player can learn them.
    L.soldier(0, -2, 0, start="WALKER", wps=[(0, -14), (-4, -28), (0, -14), (0, 2)])
    x, y, z = L.inside(h3, 0, 0)
    L.soldier(x, z, 90, wps=[(x, z), (-6, -18)])
    L.pickup(4, 48, 4, "MP5")
    rng = random.Random(101)
    desert_dressing(L, rng, (-62, -62, 62, 12), houses=7)
    palms(L, rng, 14, (-60, -60, 60, 60))
    # Dunes round the village, a water tower by the gate, walled yards, a market by the mosque, more palms.
    rng = random.Random(201)
    cliffs(L, rng, h=(3, 7), depth=(8, 14), step=(12, 20), sink=0.35, material="sand")
    if clear_of(L, Box(24, 26, 3, 3, 0, 0, 12, ""), 1.0):
        water_tower(L, 24, 26)
    for x, z, yaw in ((-8, -40, 90), (8, -40, 270), (-8, -35, 90), (8, -35, 270)):
        if clear_of(L, Box(x, z, 1.6, 1.2, yaw, 0, 2.4, ""), 0.6):
            market_stall(L, x, z, yaw, rng)
    fill_props(L, rng, 4, (-62, -62, 62, 12), lambda x, z, y, r: courtyard(L, x, z, y), half=(5.2, 4.2), keep=1.5, top=2.2)
    fill_props(L, rng, 3, (-62, -62, 62, 12), lambda x, z, y, r: market_stall(L, x, z, y, r), half=(1.6, 1.2), keep=1.5, top=2.4)
    # Few and away from the start: a palm filling the first view costs more frame than it adds.
    sx, _, sz = L.start["position"]
    scatter(L, rng, 6, (-64, -64, 64, 64), lambda x, z, r: L.tree(x, z, r.uniform(6, 9), "palm"),
            extra_keep=[(c.cx, c.cz, 4.0) for c in L.climbs] + [(sx, sz, 24.0)])
    L.target = 3
    return L


@level
def well_square(i=1):
    L = Level(i, "Well Square", "desert", D(i))
    L.terrain(150, 150, "sand")
    L.set_start(-50, 50, yaw_towards(-50, 50, 0, 0))
    L.set_drop(-40, 58)
    # A square ringed by houses, the well in the middle, market stalls along two sides.
    L.cylinder(0, 0, 3.0, 1.0, "brick", name="Well")
    for k, (x, z) in enumerate([(-8, -10), (-2, -10), (4, -10), (10, -10)]):
        L.tent(x, z, yaw=0, w=4, d=3, h=2.2, material="cloth" if k % 2 else "canvas")
    for k, (x, z) in enumerate([(-12, 2), (-12, 8)]):
        L.tent(x, z, yaw=90, w=4, d=3, h=2.2)
    houses = [
        (-22, -22, 9, 8, 3.5, 0, ("back",), None),
        (-6, -26, 10, 8, 4.0, 0, ("back",), "front"),
        (12, -25, 10, 9, 3.5, 0, ("back", "left"), None),
        (26, -8, 8, 10, 3.4, 90, ("back",), None),
        (24, 12, 9, 8, 3.6, 90, ("back",), "front"),
        (-26, 4, 8, 9, 3.2, -90, ("back",), None),
        (4, 24, 12, 8, 3.8, 180, ("back",), None),
    ]
    built = []
    for x, z, w, d, h, yaw, doors, stairs in houses:
        built.append(L.building(x, z, w, d, h, yaw, doors, stairs, material="brick" if x > 0 else "plaster"))
    L.sandbags(-16, 16, 3, yaw=45)
    L.crates(14, 2, yaw=30)
    L.crates(-4, 12, yaw=-15, n=2)
    L.barrel(10, -5)
    L.barrel_prop(-15, -14)
    L.soldier(-2, -4, 0, wps=[(-2, -4), (-14, -6)], zone=11)
    L.soldier(6, 4, 90, start="WALKER", wps=[(6, 4), (-10, 14), (12, 14)])
    L.soldier(16, -16, 45, start="WALKER", wps=[(18, 0), (2, -16)])
    rx, ry, rz = L.roof_spot(built[1], 0, 0)
    L.soldier(rx, rz, 180, y=ry, wps=None)
    x, _, z = L.inside(built[2], 0, 0)
    L.soldier(x, z, 180, wps=[(x, z), (6, -16)])
    L.pickup(-44, 44, 5, "AK47")
    rng = random.Random(102)
    desert_dressing(L, rng, (-68, -68, 68, 40), houses=7)
    palms(L, rng, 16, (-65, -65, 65, 65))
    rng = random.Random(202)
    cliffs(L, rng, h=(3, 7), depth=(8, 14), step=(12, 20), sink=0.35, material="sand")
    fill_props(L, rng, 3, (-68, -68, 68, 40), lambda x, z, y, r: courtyard(L, x, z, y), half=(5.2, 4.2), keep=1.5, top=2.2)
    if clear_of(L, Box(40, -40, 3, 3, 0, 0, 12, ""), 1.0):
        water_tower(L, 40, -40)
    # The square's market, palm groves, a trough by the well, and walled terraces to climb.
    try_place(L, rng, 5, (-22, -20, 22, 20), (1.6, 1.2), lambda x, z, y, r: market_stall(L, x, z, y, r), keep=1.2, top=2.4)
    if clear_of(L, Box(4, 3.5, 1.4, 0.5, 0, 0, 0.8, ""), 0.8):
        trough(L, 4, 3.5, 0)
    try_place(L, rng, 3, (-64, -64, 64, 40), (4.2, 4.2), lambda x, z, y, r: palm_grove(L, x, z, y, r), keep=1.0, top=9.5)
    try_place(L, rng, 2, (-62, -62, 62, 30), (6.4, 3.0), lambda x, z, y, r: terrace(L, x, z, y, r, material=r.choice(("plaster", "brick"))), keep=2.0, top=2.6)
    try_place(L, rng, 3, (-62, -62, 62, 30), (0.8, 1.3), lambda x, z, y, r: cart(L, x, z, y), keep=1.2, top=1.1)
    L.target = 4
    return L


@level
def rooftop_watch(i=2):
    L = Level(i, "Rooftop Watch", "desert", D(i))
    L.terrain(230, 230, "sand")
    L.walk_box(0, 85, 4, 14, 4, "concrete", name="WaterTower")
    L.set_start(0, 85, 0, y=14)
    L.set_drop(16, 96)
    # The far village: flat roofs 60 to 120 m out.
    roofs = [
        L.building(-30, 10, 12, 10, 4.0, doors=("front",), material="plaster"),
        L.building(-6, 0, 16, 8, 5.0, doors=("front",), material="brick"),
        L.building(22, 14, 10, 10, 3.6, doors=("front",)),
        L.building(38, -16, 18, 10, 6.0, doors=("front",), material="brick"),
        L.building(-40, -24, 10, 12, 4.5, doors=("right",)),
        L.building(6, -30, 14, 10, 7.0, doors=("front",), material="plaster"),
    ]
    sniper = dict(weapon=7, fireRate=1.4, shootTime=4, playerDamageApply=2.0, zone=8)
    x, y, z = L.roof_spot(roofs[0], 0, 0)
    L.soldier(x, z, 180, y=y, **sniper)
    x, y, z = L.roof_spot(roofs[1], -5, 0)
    L.soldier(x, z, 180, y=y, start="WALKER", wps=[L.roof_spot(roofs[1], 6, 0), L.roof_spot(roofs[1], -6, 0)], **sniper)
    x, y, z = L.roof_spot(roofs[2], 1, 2)
    L.soldier(x, z, 200, y=y, **sniper)
    x, y, z = L.roof_spot(roofs[3], -6, 0)
    L.soldier(x, z, 160, y=y, start="WALKER", wps=[L.roof_spot(roofs[3], 7, 0), L.roof_spot(roofs[3], -7, 0)], **sniper)
    x, y, z = L.roof_spot(roofs[5], 0, 0)
    L.soldier(x, z, 180, y=y, **sniper)
    L.barrel(-18, 16)
    L.crates(-18, 20, n=2)
    L.crates(30, 0, yaw=40)
    rng = random.Random(103)
    desert_dressing(L, rng, (-100, -100, 100, 50), houses=10, sight=True)
    sight_trees(L, rng, 18, (-90, -80, 90, 60), "palm")
    rng = random.Random(203)
    cliffs(L, rng, h=(4, 9), depth=(10, 16), step=(14, 22), sink=0.35, material="sand", sight=True)
    fill_props(L, rng, 6, (-100, -100, 100, 50), lambda x, z, y, r: market_stall(L, x, z, y, r), half=(1.6, 1.2), keep=1.5, sight=True, top=2.4)
    L.sniper_bullets = 8
    # Walled yards, palm groves and a climbable terrace among the far houses; none hides a roof from the tower.
    try_place(L, rng, 3, (-100, -100, 100, 50), (5.2, 4.2), lambda x, z, y, r: courtyard(L, x, z, y), keep=1.5, sight=True, top=2.2)
    try_place(L, rng, 3, (-95, -90, 95, 55), (4.2, 4.2), lambda x, z, y, r: palm_grove(L, x, z, y, r), keep=1.0, sight=True, top=10.5)
    try_place(L, rng, 2, (-95, -95, 95, 45), (6.4, 3.0), lambda x, z, y, r: terrace(L, x, z, y, r), keep=2.0, sight=True, top=2.6)
    L.target = 4
    return L


# ---------------------------------------------------------------- harbour

def quay(L, depth_z, width, material="concrete"):
    """The quay wall and bollards along the water's edge on the -Z side; the wall keeps the player ashore."""
    L.block("box", 0, 0, depth_z + 0.3, (width - 4, 1.1, 0.6), "concrete", name="QuayWall")
    for x in range(-int(width / 2) + 8, int(width / 2) - 6, 12):
        L.cylinder(x, depth_z + 1.5, 0.6, 0.8, "metal", name="Bollard")


def boat(L, x, z, yaw, rng, length=10.0):
    """A boat moored in the sea: the hull a metre deep in the water, a wheelhouse aft."""
    w = length * 0.32
    L.block("box", x, -2.2, z, (w, 2.0, length), rng.choice(("rust", "container_blue", "container_red", "metal")), yaw, name="Hull")
    ox, oz = rot(yaw, 0, length * 0.22)
    L.block("box", x + ox, -0.2, z + oz, (w * 0.7, 1.8, length * 0.3), "plaster", yaw, name="Wheelhouse")


def moored_boats(L, rng, sea_z, n=4):
    """Boats along the quay, their long side to it, spread out along the water's edge."""
    hx = L.terrain_half[0]
    xs = sorted(rng.sample(range(-int(hx) + 14, int(hx) - 14, 16), n))
    for x in xs:
        length = rng.uniform(8, 14)
        boat(L, x + rng.uniform(-3, 3), sea_z - 1.2 - length * 0.16 - rng.uniform(0, 3), 90 + rng.uniform(-8, 8), rng, length)


def quay_crane(L, x, quay_z, h=14.0):
    """A gantry crane on the quay, its boom reaching out over the water."""
    for dx in (-5, 5):
        for dz in (1.5, 8.5):
            L.box(x + dx, quay_z + dz, 0.8, h, 0.8, "container_red", name="CraneLeg")
    for dz in (1.5, 8.5):
        L.box(x, quay_z + dz, 10.8, 1.0, 0.9, "container_red", y=h, name="CraneBeam", overhead=True)
    L.box(x, quay_z - 5, 1.4, 1.0, 30, "rust", y=h + 1.0, name="CraneBoom", overhead=True)
    L.box(x + 2.6, quay_z + 5, 3.0, 2.4, 3.0, "metal", y=h + 1.0, name="CraneCab", overhead=True)
    # Work lights under the beams and at the boom's tip, lit at dusk.
    for dz in (1.5, 8.5):
        for dx in (-3.5, 3.5):
            L.box(x + dx, quay_z + dz, 0.9, 0.25, 0.5, "lamp", y=h - 0.25, name="CraneLight", overhead=True)
    L.box(x, quay_z - 19, 0.9, 0.25, 0.9, "lamp", y=h + 0.75, name="CraneLight", overhead=True)


def quay_cranes(L, rng, quay_z, xs):
    # Only the legs stand on the quay: soldiers may walk under the beams.
    for x in xs:
        if all(clear_of(L, Box(x + dx, quay_z + dz, 0.4, 0.4, 0, 0, 14, ""), 0.4) for dx in (-5, 5) for dz in (1.5, 8.5)):
            quay_crane(L, x, quay_z)


def stacks(L, rng, n, region, colors=("container_red", "container_blue", "container_green"), sight=False):
    """Containers stacked two high."""
    def make(x, z, y, r):
        L.container(x, z, y, color=r.choice(colors))
        L.container(x, z, y, y=2.6, color=r.choice(colors))
    fill_props(L, rng, n, region, make, half=(3.1, 1.3), top=5.2, sight=sight)


@level
def dockside(i=3):
    L = Level(i, "Dockside", "harbour", D(i))
    L.terrain(150, 150, "concrete", sea_z=-50)
    quay(L, -50, 150)
    L.set_start(-55, 55, yaw_towards(-55, 55, 0, -20))
    L.set_drop(-45, 60)
    w1 = L.building(20, -10, 24, 14, 8.0, doors=("front", "left"), material="metal", name="Warehouse")
    w2 = L.building(-20, 10, 20, 12, 7.0, doors=("front", "right"), material="rust", name="Warehouse")
    for k, (x, z, yaw) in enumerate([(-10, -30, 0), (-3, -30, 0), (4, -34, 90), (30, 22, 0), (38, 22, 0)]):
        L.container(x, z, yaw, color=["container_red", "container_blue", "container_green"][k % 3])
    L.container(-10, -30, 0, y=2.6, color="container_blue")
    L.crates(0, 0, yaw=15)
    L.crates(-30, -18, yaw=-30, n=2)
    L.cylinder(-36, -36, 5, 6, "rust", name="Tank")
    L.barrel(-30, -34)
    L.barrel_prop(-28, -31)
    L.barrel_prop(-32, -30)
    L.soldier(-6, -24, 0, start="WALKER", wps=[(-6, -24), (20, -26), (10, -40)])
    L.soldier(6, 4, 90, wps=[(6, 4), (-2, -8)], zone=12)
    x, _, z = L.inside(w1, 4, 0)
    L.soldier(x, z, 90, wps=[(x, z), (6, -20)])
    L.soldier(-20, -4, 0, start="WALKER", wps=[(-20, -4), (-36, -20), (-4, -16)])
    L.soldier(30, 14, 180, wps=[(30, 14), (24, 6)])
    L.soldier(-40, -10, 270, wps=[(-40, -10), (-34, -26)])
    L.pickup(-50, 48, 4, "MP5")
    L.pickup(0, -44, 5, "AK47")
    rng = random.Random(104)
    colors = ["container_red", "container_blue", "container_green"]
    fill_props(L, rng, 10, (-68, -44, 68, 50), lambda x, z, y, r: L.container(x, z, y, color=r.choice(colors)), half=(3.1, 1.3), top=2.6)
    fill_props(L, rng, 8, (-68, -44, 68, 50), lambda x, z, y, r: pallet_stack(L, x, z, y), half=(0.8, 0.8))
    fill_props(L, rng, 8, (-68, -44, 68, 50), lambda x, z, y, r: lamp(L, x, z), half=(0.2, 0.2), keep=1.5)
    fill_buildings(L, rng, 2, (-68, 20, 68, 68), w=(12, 18), d=(10, 14), h=(5, 7), materials=("metal", "rust"), doors=("front", "back"))
    # Boats at the quay, two gantry cranes over them, containers stacked two high at the yard's edges.
    rng = random.Random(204)
    moored_boats(L, rng, -50, n=5)
    quay_cranes(L, rng, -50, (-40, 20, 52))
    stacks(L, rng, 5, (-70, -44, 70, 66))
    L.target = 5
    return L


@level
def container_yard(i=4):
    L = Level(i, "Container Yard", "harbour", D(i))
    L.terrain(150, 150, "asphalt", sea_z=-52)
    quay(L, -52, 150)
    L.set_start(0, 58, 0)
    L.set_drop(10, 60)
    colors = ["container_red", "container_blue", "container_green"]
    # Rows of containers with lanes between them; some stacked two high.
    k = 0
    for row, z in enumerate([30, 18, 6, -6, -18, -30]):
        for col, x in enumerate(range(-42, 43, 12)):
            if (row + col) % 4 == 3:
                continue  # a gap to cut through
            L.container(x, z, 0, color=colors[k % 3])
            if (row * 7 + col) % 3 == 0:
                L.container(x, z, 0, y=2.6, color=colors[(k + 1) % 3])
            k += 1
    L.building(-56, 0, 10, 14, 4.5, yaw=90, doors=("back",), material="metal", name="Office")
    L.crates(6, 42, n=2)
    L.barrel(-6, 0)
    L.barrel(30, -12)
    L.soldier(0, 12, 0, start="WALKER", wps=[(-30, 12), (30, 12)])
    L.soldier(-36, 0, 90, start="WALKER", wps=[(-36, 24), (-36, -24)])
    L.soldier(36, 0, 270, start="WALKER", wps=[(36, -24), (36, 24)])
    L.soldier(12, -12, 0, alert="FOLLOWER")
    L.soldier(-12, -24, 0, wps=[(-12, -24), (-24, -12)])
    L.soldier(24, -36, 0, wps=[(24, -36), (0, -36)])
    L.soldier(-6, 24, 180, alert="FOLLOWER", zone=12)
    L.pickup(-6, 52, 3, "Shotgun")
    rng = random.Random(105)
    fill_props(L, rng, 10, (-68, -46, 68, 50), lambda x, z, y, r: pallet_stack(L, x, z, y), half=(0.8, 0.8), keep=1.5)
    fill_props(L, rng, 8, (-68, -46, 68, 50), lambda x, z, y, r: lamp(L, x, z), half=(0.2, 0.2), keep=1.5)
    fill_props(L, rng, 3, (-68, -46, 68, 50), lambda x, z, y, r: L.block("box", x, 0, z, (1.3, 2.2, 2.6), "container_red", y, name="Forklift"), half=(0.7, 1.3))
    rng = random.Random(205)
    moored_boats(L, rng, -52, n=5)
    quay_cranes(L, rng, -52, (-54, -20, 14, 50))
    L.target = 6
    return L


@level
def crane_overwatch(i=5):
    L = Level(i, "Crane Overwatch", "harbour", D(i))
    L.terrain(230, 230, "asphalt", sea_z=-100)
    quay(L, -100, 230)
    # The crane: a tall platform on four legs.
    for x, z in ((-3, 82), (3, 82), (-3, 88), (3, 88)):
        L.box(x, z, 0.8, 18, 0.8, "rust", name="CraneLeg")
    L.walk_box(0, 85, 8, 1.0, 8, "rust", y=18, name="CraneDeck")
    L.box(0, 71, 1.4, 1.0, 34, "rust", y=26.5, name="CraneBoom", overhead=True)
    for x in (-0.6, 0.6):
        L.box(x, 88, 0.3, 7.5, 0.3, "rust", y=19, name="BoomPost")
    L.set_start(0, 85, 0, y=19)
    L.set_drop(18, 96)
    ws = [
        L.building(-35, -10, 26, 14, 9.0, doors=("front",), material="metal"),
        L.building(5, -30, 24, 16, 10.0, doors=("front",), material="rust"),
        L.building(40, 0, 20, 14, 8.0, doors=("front",), material="metal"),
    ]
    colors = ["container_red", "container_blue", "container_green"]
    for k, (x, z) in enumerate([(-20, 20), (-10, 20), (20, 24), (30, 24), (-50, 24)]):
        L.container(x, z, 0, color=colors[k % 3])
        L.container(x, z, 0, y=2.6, color=colors[(k + 1) % 3])
    sn = dict(weapon=7, fireRate=1.3, shootTime=4, playerDamageApply=2.2, zone=8)
    x, y, z = L.roof_spot(ws[0], -8, 0)
    L.soldier(x, z, 180, y=y, start="WALKER", wps=[L.roof_spot(ws[0], 9, 0), L.roof_spot(ws[0], -9, 0)], **sn)
    x, y, z = L.roof_spot(ws[0], 6, 3)
    L.soldier(x, z, 170, y=y, **sn)
    x, y, z = L.roof_spot(ws[1], 0, 4)
    L.soldier(x, z, 180, y=y, **sn)
    x, y, z = L.roof_spot(ws[1], -8, -4)
    L.soldier(x, z, 190, y=y, start="WALKER", wps=[L.roof_spot(ws[1], 8, -4), L.roof_spot(ws[1], -8, -4)], **sn)
    x, y, z = L.roof_spot(ws[2], 0, 0)
    L.soldier(x, z, 200, y=y, **sn)
    L.soldier(-10, 20, 180, y=5.2, **sn)
    L.barrel(0, 10)
    L.barrel(-28, 12)
    rng = random.Random(106)
    fill_props(L, rng, 14, (-105, -95, 105, 60), lambda x, z, y, r: L.container(x, z, y, color=r.choice(colors)), half=(3.1, 1.3), top=2.6, sight=True)
    fill_buildings(L, rng, 4, (-105, -95, 105, 40), w=(14, 22), d=(10, 14), h=(4, 7), materials=("metal", "rust"), sight=True)
    fill_props(L, rng, 10, (-105, -95, 105, 60), lambda x, z, y, r: lamp(L, x, z), half=(0.2, 0.2), keep=1.5)
    rng = random.Random(206)
    moored_boats(L, rng, -100, n=6)
    stacks(L, rng, 4, (-105, -95, 105, 60), sight=True)
    L.sniper_bullets = 10
    L.target = 5
    return L


# ---------------------------------------------------------------- forest camp

def forest_edges(L, rng, trees=40, sight=False):
    """Wooded hills round a forest map: grassy rises along the edges and a dense belt of pines inside them."""
    cliffs(L, rng, h=(4, 10), depth=(9, 15), step=(12, 20), sink=0.35, material="grass", sight=sight)
    hx, hz = L.terrain_half
    bx, bz = hx - 4, hz - 4
    belt = 26
    for region in ((-bx, -bz, -bx + belt, bz), (bx - belt, -bz, bx, bz), (-bx + belt, -bz, bx - belt, -bz + belt), (-bx + belt, bz - belt, bx - belt, bz)):
        if sight:
            sight_trees(L, rng, trees // 4, region, "pine")
        else:
            pines(L, rng, trees // 4, region, keep=2.2)


@level
def logging_road(i=6):
    L = Level(i, "Logging Road", "forest", D(i))
    L.terrain(160, 160, "grass")
    L.set_start(0, 64, 0)
    L.set_drop(12, 60)
    L.flat(0, 0, 7, 150, "ground", "Road")
    # Log piles beside the road and a camp in a clearing to the west.
    for z in (30, 6, -24):
        for k in range(3):
            L.log(6.5 + k * 0.95, z, 8)
        L.log(7.0, z, 8, y=0.9)
        L.log(7.95, z, 8, y=0.9)
    for x, z, yaw in ((-24, -6, 90), (-30, 4, 0), (-18, 6, 180), (-32, -12, 60)):
        L.tent(x, z, yaw)
    L.building(-22, -26, 9, 7, 3.0, doors=("back",), material="wood", name="Cabin")
    L.fence_line(-40, 16, -10, 16, gap_at=0.5)
    L.crates(-12, -10, yaw=20)
    L.barrel(-20, -2)
    L.soldier(0, 20, 180, wps=[(0, 20), (5, 12)], zone=12)
    L.soldier(-2, -8, 0, start="WALKER", wps=[(-2, -40), (-2, 10)])
    L.soldier(-24, 2, 90, wps=[(-24, 2), (-14, -4)])
    L.soldier(-28, -20, 45, start="WALKER", wps=[(-36, -4), (-14, -20)])
    L.soldier(-22, -26, 180, wps=[(-22, -26), (-10, -28)])
    L.soldier(14, -40, 270, alert="FOLLOWER")
    L.soldier(-40, 24, 135, wps=[(-40, 24), (-26, 22)])
    L.pickup(-3, 56, 5, "AK47")
    rng = random.Random(107)
    fill_props(L, rng, 6, (-76, -76, 76, 76), lambda x, z, y, r: log_pile(L, x, z, y), half=(1.5, 3.0))
    pines(L, rng, 70, (-76, -76, 76, 76))
    rocks(L, rng, 10, (-76, -76, 76, 76))
    rng = random.Random(207)
    forest_edges(L, rng)
    fill_props(L, rng, 3, (-76, -76, 76, 76), lambda x, z, y, r: log_pile(L, x, z, y), half=(1.5, 3.0))
    L.target = 6
    return L


@level
def river_camp(i=7):
    L = Level(i, "River Camp", "forest", D(i))
    L.terrain(160, 160, "grass")
    L.set_start(-60, 60, yaw_towards(-60, 60, 0, 0))
    L.set_drop(-50, 64)
    # A shallow ford across the map with a plank bridge; the camp sits on the far bank.
    L.flat(0, 0, 156, 12, "water", "Ford", h=0.03)
    L.walk_box(10, 0, 4, 0.3, 14, "wood", name="Bridge")
    for x, z, yaw in ((-10, -20, 0), (0, -24, 20), (12, -22, -10), (22, -30, 90), (-20, -32, 45)):
        L.tent(x, z, yaw)
    L.building(0, -42, 12, 8, 3.4, doors=("front",), stairs="back", material="wood", name="Lodge")
    L.sandbag_nest(10, -10, yaw=0, open_side="back")
    L.fence_line(-30, -12, -14, -12, gap_at=0.6)
    L.fence_line(26, -12, 40, -12)
    L.crates(-2, -12, yaw=30)
    L.barrel(4, -30)
    L.barrel(-14, -26)
    L.soldier(10, -10, 0, wps=[(10, -10), (0, -18)], zone=13)
    L.soldier(-20, -18, 0, start="WALKER", wps=[(-34, -18), (-6, -16)])
    L.soldier(16, -28, 0, wps=[(16, -28), (26, -20)])
    L.soldier(0, -36, 180, wps=[(0, -36), (-8, -28)])
    L.soldier(30, -40, 270, start="WALKER", wps=[(30, -40), (30, -20), (44, -30)])
    L.soldier(-30, -36, 90, alert="FOLLOWER")
    L.soldier(40, 20, 200, start="WALKER", wps=[(40, 20), (20, 30)])
    L.soldier(-6, -48, 0, alert="FOLLOWER", canAlertOther=False)
    L.pickup(-52, 52, 4, "MP5")
    rng = random.Random(108)
    fill_props(L, rng, 6, (-76, -76, 76, 76), lambda x, z, y, r: log_pile(L, x, z, y), half=(1.5, 3.0))
    pines(L, rng, 80, (-76, -76, 76, 76))
    rocks(L, rng, 12, (-76, -76, 76, 76))
    rng = random.Random(208)
    forest_edges(L, rng)
    fill_props(L, rng, 3, (-76, -76, 76, 76), lambda x, z, y, r: L.tent(x, z, y), half=(2.0, 2.5))
    L.target = 7
    return L


@level
def hunters_lodge(i=8):
    L = Level(i, "Hunters' Lodge", "forest", D(i))
    L.terrain(160, 160, "grass")
    L.set_start(55, 60, yaw_towards(55, 60, 0, -10))
    L.set_drop(62, 50)
    lodge = L.building(0, -10, 16, 12, 4.2, doors=("front", "back"), stairs="left", material="wood", name="Lodge")
    L.building(-24, -20, 8, 8, 3.0, doors=("right",), material="wood", name="Shed")
    towers = []
    for x, z in ((-30, 20), (30, -40), (26, 18)):
        for dx, dz in ((-1.6, -1.6), (1.6, -1.6), (-1.6, 1.6), (1.6, 1.6)):
            L.box(x + dx, z + dz, 0.4, 6, 0.4, "wood", name="TowerLeg")
        L.walk_box(x, z, 4.4, 0.4, 4.4, "wood", y=6, name="TowerDeck")
        towers.append((x, z))
    L.fence_line(-44, 4, 44, 4, gap_at=0.62, gap=4)
    L.fence_line(-44, -56, -44, 3.6)
    L.tent(14, -30, 30)
    L.tent(-10, -36, -20)
    L.crates(12, -2, yaw=10)
    L.barrel(-8, 2 - 6)
    L.barrel(22, -24)
    for x, z in towers:
        L.soldier(x, z, yaw_towards(x, z, 55, 60), y=6.4, zone=12)
    x, y, z = L.roof_spot(lodge, 2, 0)
    L.soldier(x, z, 0, y=y)
    L.soldier(10, 10, 0, start="WALKER", wps=[(-20, 12), (30, 10)])
    x, _, z = L.inside(lodge, 3, 2)
    L.soldier(x, z, 180, wps=[(x, z), (10, -24)])
    L.soldier(-24, -20, 90, wps=[(-24, -20), (-12, -26)])
    L.soldier(-10, -44, 0, start="WALKER", wps=[(-30, -44), (20, -48)], alert="FOLLOWER")
    L.soldier(34, -20, 270, alert="FOLLOWER")
    L.pickup(50, 52, 6, "M4 Rifle")
    rng = random.Random(109)
    fill_props(L, rng, 6, (-76, -76, 76, 76), lambda x, z, y, r: log_pile(L, x, z, y), half=(1.5, 3.0))
    pines(L, rng, 80, (-76, -76, 76, 76))
    rocks(L, rng, 8, (-76, -76, 76, 76))
    rng = random.Random(209)
    forest_edges(L, rng)
    fill_props(L, rng, 3, (-76, -76, 76, 76), lambda x, z, y, r: log_pile(L, x, z, y), half=(1.5, 3.0))
    # A stream across the woods between the player's start and the camp: a log bridge and a gravel ford.
    river(L, [(-78, 40), (-50, 34), (-20, 38), (10, 32), (40, 36), (78, 28)], width=7.0, bridges=(0.63,), fords=(0.31,), rng=rng)
    L.target = 8
    return L


@level
def ridge_line(i=9):
    L = Level(i, "Ridge Line", "forest", D(i))
    L.terrain(240, 240, "grass")
    # The player's hill, the valley, and two ridges across it.
    L.walk_box(0, 90, 14, 10, 12, "rock", name="Hill")
    L.set_start(0, 88, 0, y=10)
    L.set_drop(20, 100)
    r1 = L.walk_box(-30, -10, 36, 7, 10, "rock", yaw=8, name="Ridge")
    r2 = L.walk_box(34, -30, 40, 9, 12, "rock", yaw=-12, name="Ridge")
    L.walk_box(0, -50, 20, 12, 10, "rock", name="Crag")
    sn = dict(weapon=7, fireRate=1.3, shootTime=4, playerDamageApply=2.4, zone=9)
    # Ridge tops (positions along each ridge's long axis).
    from levelkit import rot
    def on(cx, cz, yaw, top, along, across=0.0):
        ox, oz = rot(yaw, along, across)
        return (cx + ox, top, cz + oz)
    a, b = on(-30, -10, 8, 7, -12), on(-30, -10, 8, 7, 12)
    L.soldier(a[0], a[2], 180, y=7, start="WALKER", wps=[b, a], **sn)
    p = on(-30, -10, 8, 7, 2, 2)
    L.soldier(p[0], p[2], 180, y=7, **sn)
    a, b = on(34, -30, -12, 9, -14), on(34, -30, -12, 9, 14)
    L.soldier(a[0], a[2], 190, y=9, start="WALKER", wps=[b, a], **sn)
    p = on(34, -30, -12, 9, 4, -3)
    L.soldier(p[0], p[2], 180, y=9, **sn)
    p = on(34, -30, -12, 9, -8, 3)
    L.soldier(p[0], p[2], 170, y=9, **sn)
    L.soldier(-4, -50, 180, y=12, **sn)
    L.soldier(6, -52, 180, y=12, **sn)
    rng = random.Random(110)
    sight_trees(L, rng, 90, (-110, -100, 110, 70), "pine")
    rocks(L, rng, 14, (-110, -100, 110, 70), big=1.5)
    rng = random.Random(210)
    forest_edges(L, rng, sight=True)
    L.sniper_bullets = 11
    # A stream winds along the valley floor below the player's hill; its banks stay under every line of sight.
    river(L, [(-118, 44), (-70, 30), (-30, 38), (10, 28), (50, 36), (118, 26)], width=8.0, bridges=(0.47,), fords=(0.2, 0.78), sight=True, rng=rng)
    L.target = 6
    return L


# ---------------------------------------------------------------- city block

def block_row(L, x0, z, count, w, d, heights, yaw=0, doors=("front",), gap=0.0, materials=("concrete", "brick", "plaster")):
    out = []
    x = x0
    for k in range(count):
        out.append(L.building(x + w / 2, z, w, d, heights[k % len(heights)], yaw=yaw, doors=doors, material=materials[k % len(materials)]))
        x += w + gap
    return out


def car(L, x, z, yaw, material="metal"):
    L.block("box", x, 0, z, (1.9, 1.5, 4.4), material, yaw, name="Car")


SIGNS = ("container_red", "container_blue", "container_green", "canvas")


def city_fronts(L, rng, min_h=6.0, share=0.8, sight=False):
    """Street faces for the city's blocks: on the door side of each tall building a shop awning and sign over the
    ground floor and a balcony or two on every storey above. All of it hangs overhead on the wall."""
    for p in list(L.geometry):
        if p["kind"] != "building" or p["size"][1] < min_h or rng.random() > share:
            continue
        (x, y, z), (w, h, d) = p["position"], p["size"]
        yaw = p.get("rotation", 0.0)
        if isinstance(yaw, list):
            continue
        # The face turned most toward the middle of the map, where the streets are.
        def facing(sd):
            lx, lz = {"front": (0, -1), "back": (0, 1), "left": (-1, 0), "right": (1, 0)}[sd]
            ox, oz = rot(yaw, lx, lz)
            return -(ox * x + oz * z)
        side = max(("front", "back", "left", "right"), key=facing)
        # Local frame of that face: along runs across it, out points away from the wall.
        span, depth = (w, d) if side in ("front", "back") else (d, w)
        def world(along, out, s=side):
            lx, lz = {"front": (along, -d / 2 - out), "back": (-along, d / 2 + out), "left": (-w / 2 - out, -along), "right": (w / 2 + out, along)}[s]
            ox, oz = rot(yaw, lx, lz)
            return x + ox, z + oz
        face_yaw = yaw + {"front": 0, "back": 180, "left": 90, "right": 270}[side]
        parts = []
        ax, az = world(0, 0.9)
        parts.append((ax, y + 2.7, az, (min(span - 1, 6.0), 0.12, 1.6), rng.choice(("canvas", "cloth")), "ShopAwning"))
        sx, sz = world(0, 0.08)
        parts.append((sx, y + 2.95, sz, (min(span - 1, 5.0), 0.7, 0.12), rng.choice(SIGNS), "ShopSign"))
        cols = max(1, int((span - 2) / 4.5))
        for storey in range(1, int(h / 3)):
            for c in range(cols):
                if rng.random() < 0.35:
                    continue
                along = -span / 2 + span * (c + 0.5) / cols
                bx, bz = world(along, 0.72)
                by = y + storey * 3.0 + 0.05
                parts.append((bx, by, bz, (2.2, 0.14, 1.0), "concrete", "Balcony"))
                rx, rz = world(along, 1.16)
                parts.append((rx, by + 0.14, rz, (2.2, 0.8, 0.08), "metal", "Railing"))
        # A face that looks onto a neighbour's wall stays bare.
        def hits(px, py, pz, size):
            b = Box(px, pz, size[0] / 2, size[2] / 2, face_yaw, py, py + size[1], "")
            return any(min(o.y1, b.y1) - max(o.y0, b.y0) > 0.05 and o.overlaps(b) for o in L.obstacles)
        if any(hits(px, py, pz, size) for px, py, pz, size, _, _ in parts):
            continue
        if sight and any(blocks_sight(L, Box(px, pz, size[0] / 2 + 0.3, size[2] / 2 + 0.3, face_yaw, py, py + size[1], ""), py + size[1])
                         for px, py, pz, size, _, _ in parts):
            continue
        for px, py, pz, size, material, name in parts:
            L.block("box", px, py, pz, size, material, face_yaw, overhead=True, name=name)


def pavements(L, x_edges, z0, z1, width=2.6, h=0.15):
    """Raised pavements with their kerbs along a north-south street."""
    for x in x_edges:
        L.flat(x, (z0 + z1) / 2, width, z1 - z0, "concrete", "Pavement", h=h)


@level
def checkpoint_nine(i=10):
    L = Level(i, "Checkpoint Nine", "city", D(i))
    L.terrain(150, 150, "asphalt")
    L.set_start(0, 60, 0)
    L.set_drop(0, 50)
    # Two rows of buildings along a main street running north-south.
    for k, z in enumerate(range(-50, 31, 16)):
        L.building(-20, z, 14, 12, [9, 14, 7, 12, 10, 16][k % 6], yaw=90, doors=("front",), material=["concrete", "brick", "plaster"][k % 3])
        L.building(20, z, 14, 12, [12, 8, 15, 9, 11, 7][k % 6], yaw=-90, doors=("front",), material=["brick", "plaster", "concrete"][k % 3])
    # The checkpoint: barriers across the street with a chicane.
    L.sandbags(-6, 10, 5, yaw=0)
    L.sandbags(5, 4, 5, yaw=0)
    L.sandbags(-5, -2, 5, yaw=0)
    L.fence(6, 16, 6, material="metal", h=1.2)
    L.box(-2, 24, 3, 1.0, 1.0, "concrete", name="Barrier")
    L.box(4, 26, 3, 1.0, 1.0, "concrete", yaw=15, name="Barrier")
    car(L, -8, 36, 10)
    car(L, 7, -16, -30, material="rust")
    car(L, -6, -34, 80, material="rust")
    L.block("box", 8, 0, -40, (2.6, 3.0, 10), "metal", -5, name="Bus")
    L.barrel(0, 6)
    L.barrel(-8, -24)
    L.soldier(-6, 12.5, 180, wps=[(-6, 12.5), (-9, 2)], zone=12)
    L.soldier(5, 6.5, 180, wps=[(5, 6.5), (9, -6)], zone=12)
    L.soldier(-5, 0.5, 180, wps=[(-5, 0.5), (-4, -10)])
    L.soldier(0, -20, 0, start="WALKER", wps=[(0, -46), (0, -8)])
    L.soldier(-10, -44, 90, alert="FOLLOWER")
    L.soldier(10, -30, 270, alert="FOLLOWER")
    L.soldier(-9, 20, 160, start="WALKER", wps=[(-9, 20), (9, 30)])
    L.soldier(4, -54, 0, wps=[(4, -54), (-6, -50)])
    L.soldier(9, 40, 200, wps=[(9, 40), (4, 34)])
    L.pickup(-4, 54, 6, "M4 Rifle")
    rng = random.Random(111)
    for z in range(-60, 61, 12):
        for x in (-11.5, 11.5):
            if clear(L, x, z):
                lamp(L, x, z)
    fill_props(L, rng, 6, (-10, -60, 10, 60), lambda x, z, y, r: (wreck if r.random() < 0.5 else car)(L, x, z, y), half=(1.0, 2.2))
    fill_props(L, rng, 4, (-10, -60, 10, 60), lambda x, z, y, r: dumpster(L, x, z, y), half=(1.0, 0.6))
    L.first_aid_on_the_way()
    # Pavements along the street, shop fronts and balconies on the blocks.
    rng = random.Random(211)
    pavements(L, (-12.6, 12.6), -58, 40)
    city_fronts(L, rng)
    L.target = 8
    return L


@level
def apartment_row(i=11):
    L = Level(i, "Apartment Row", "city", D(i))
    L.terrain(150, 150, "asphalt")
    L.set_start(-58, 58, yaw_towards(-58, 58, 0, 0))
    L.set_drop(-50, 44)
    # A grid of apartment blocks with narrow alleys (5 m) between them.
    mats = ["brick", "plaster", "concrete"]
    k = 0
    blocks = []
    for gz, z in enumerate((-36, -12, 12, 36)):
        for gx, x in enumerate((-36, -12, 12, 36)):
            if (gx, gz) == (0, 3):
                continue  # the start square
            h = [10, 16, 13, 20, 8][k % 5]
            doors = ("front", "back") if k % 2 else ("left", "right")
            stairs = None
            blocks.append(L.building(x, z, 18, 18, h, doors=doors, stairs=stairs, material=mats[k % 3]))
            k += 1
    car(L, -24, 0, 90)
    car(L, 0, 24, 0, material="rust")
    car(L, 24, -24, 45, material="rust")
    L.crates(0, -30, yaw=45)
    L.sandbags(24, 0, 4, yaw=90)
    L.sandbags(-24, -30, 4, yaw=0)
    L.barrel(2, 2)
    L.barrel(-22, 24)
    L.soldier(0, 0, 0, start="WALKER", wps=[(0, -46), (0, 46)], alert="FOLLOWER")
    L.soldier(24, 24, 180, start="WALKER", wps=[(-46, 24), (46, 24)])
    L.soldier(-24, -24, 90, start="WALKER", wps=[(-24, 46), (-24, -46)])
    L.soldier(24, -12, 270, alert="FOLLOWER")
    L.soldier(-2, -24, 0, wps=[(-2, -24), (12, -24)], zone=14)
    L.soldier(22, 2, 90, wps=[(22, 2), (24, 12)])
    L.soldier(-46, 0, 0, wps=[(-46, 0), (-46, -24)])
    L.soldier(46, -46, 315, alert="FOLLOWER")
    L.soldier(12, 46, 180, wps=[(12, 46), (24, 36)])
    L.soldier(-46, -46, 45, alert="FOLLOWER", canAlertOther=True)
    L.pickup(-52, 52, 3, "Shotgun")
    L.pickup(0, 10, 4, "MP5")
    rng = random.Random(112)
    fill_props(L, rng, 10, (-60, -60, 60, 60), lambda x, z, y, r: dumpster(L, x, z, y), half=(1.0, 0.6), keep=1.5)
    fill_props(L, rng, 6, (-60, -60, 60, 60), lambda x, z, y, r: car(L, x, z, y, material=r.choice(("metal", "rust"))), half=(1.0, 2.2), keep=1.5)
    fill_props(L, rng, 12, (-60, -60, 60, 60), lambda x, z, y, r: lamp(L, x, z), half=(0.2, 0.2), keep=1.5)
    L.first_aid_on_the_way()
    city_fronts(L, random.Random(212))
    L.target = 9
    return L


@level
def tower_sights(i=12):
    L = Level(i, "Tower Sights", "city", D(i))
    L.terrain(240, 240, "asphalt")
    tower = L.building(0, 90, 14, 14, 22.0, doors=("back",), material="concrete", name="Tower")
    x, y, z = L.roof_spot(tower, 0, -3)
    L.set_start(x, z, 0, y=y)
    L.set_drop(-20, 104)
    mats = ["brick", "plaster", "concrete"]
    bs = []
    spots = [(-50, 0, 12), (-22, 10, 9), (10, -4, 16), (40, 12, 10), (60, -30, 14), (-40, -40, 18), (30, -50, 13), (-6, 30, 6)]
    for k, (x, z, h) in enumerate(spots):
        bs.append(L.building(x, z, 16, 12, h, doors=("front",), material=mats[k % 3]))
    sn = dict(weapon=7, fireRate=1.2, shootTime=4, playerDamageApply=2.5, zone=9)
    for k, b in enumerate(bs):
        if k in (1, 4):
            x, y, z = L.roof_spot(b, -5, 0)
            L.soldier(x, z, 180, y=y, start="WALKER", wps=[L.roof_spot(b, 5, 0), L.roof_spot(b, -5, 0)], **sn)
        elif k == 7:
            continue
        else:
            x, y, z = L.roof_spot(b, (k % 3) - 1, 2)
            L.soldier(x, z, 180 + (k * 7) % 20 - 10, y=y, **sn)
    x, y, z = L.roof_spot(bs[7], 0, 0)
    L.soldier(x, z, 180, y=y, **sn)
    car(L, -10, 50, 20)
    car(L, 20, 40, -60, material="rust")
    L.barrel(-6, 44)
    rng = random.Random(113)
    fill_buildings(L, rng, 22, (-110, -110, 110, 70), w=(12, 18), d=(10, 16), h=(5, 24), materials=mats, sight=True, keep=5.0)
    fill_props(L, rng, 12, (-110, -110, 110, 80), lambda x, z, y, r: car(L, x, z, y, material=r.choice(("metal", "rust"))), half=(1.0, 2.2), sight=True)
    fill_props(L, rng, 16, (-110, -110, 110, 80), lambda x, z, y, r: lamp(L, x, z), half=(0.2, 0.2), keep=1.5, sight=True, top=5)
    rng = random.Random(213)
    city_fronts(L, rng, sight=True)
    L.sniper_bullets = 12
    # The skyline: water tanks and stair huts on the roofs nobody holds; parked cars and bus shelters below.
    roof_tanks(L, rng, share=0.4, sight=True)
    parked_cars(L, rng, 12, (-110, -110, 110, 80), sight=True)
    try_place(L, rng, 3, (-100, -100, 100, 70), (1.9, 1.0), lambda x, z, y, r: bus_stop(L, x, z, y), keep=1.0, sight=True, top=2.4)
    L.target = 7
    return L


@level
def embassy_street(i=13):
    L = Level(i, "Embassy Street", "city", D(i))
    L.terrain(160, 160, "asphalt")
    L.set_start(0, 64, 0)
    L.set_drop(14, 56)
    # The compound: a perimeter wall with a gate on the street side.
    wall_h = 3.0
    L.box(-18, 0, 24, wall_h, 0.5, "plaster", name="CompoundWall")   # north-west run
    L.box(18, 0, 24, wall_h, 0.5, "plaster", name="CompoundWall")    # north-east run; the gate is the 12 m gap between
    L.box(0, -50, 60, wall_h, 0.5, "plaster", name="CompoundWall")
    L.box(-30, -25, 0.5, wall_h, 49.5, "plaster", name="CompoundWall")
    L.box(30, -25, 0.5, wall_h, 49.5, "plaster", name="CompoundWall")
    emb = L.building(0, -30, 24, 14, 9.0, doors=("front", "back"), stairs="right", material="plaster", name="Embassy")
    L.building(-20, -14, 8, 8, 3.5, doors=("right",), material="concrete", name="GuardHouse")
    L.building(20, -14, 8, 8, 3.5, doors=("left",), material="concrete", name="GuardHouse")
    L.cylinder(0, -12, 4, 1.0, "concrete", name="Fountain")
    # Street outside: cars, a burnt bus, sandbag posts at the gate.
    # Breastworks the gate guards fire over.
    L.sandbags(-8, 4, 4, yaw=0, h=0.8)
    L.sandbags(8, 4, 4, yaw=0, h=0.8)
    car(L, -20, 20, 90)
    car(L, 14, 28, 80, material="rust")
    car(L, -8, 40, 0, material="rust")
    L.block("box", 30, 0, 14, (2.6, 3.0, 10), "rust", 90, name="Bus")
    for x in (-56, -43, 43, 56):
        L.building(x, 30, 12, 16, 12 + (x % 7), doors=("back",), material="brick")
    L.barrel(-4, 8)
    L.barrel(24, -40)
    L.soldier(-8, 2, 180, wps=[(-8, 2), (-14, -6)], zone=14)
    L.soldier(8, 2, 180, wps=[(8, 2), (12, -6)], zone=14)
    L.soldier(0, 14, 0, start="WALKER", wps=[(-24, 12), (24, 12)], alert="FOLLOWER")
    x, _, z = L.inside(emb, 0, 0)
    L.soldier(x, z, 0, wps=[(x, z), (0, -18)])
    x, y, z = L.roof_spot(emb, -6, 0)
    L.soldier(x, z, 180, y=y)
    x, y, z = L.roof_spot(emb, 6, 0)
    L.soldier(x, z, 180, y=y)
    L.soldier(-20, -14, 90, wps=[(-20, -14), (-14, -20)])
    L.soldier(20, -14, 270, wps=[(20, -14), (14, -20)])
    L.soldier(-20, -42, 0, start="WALKER", wps=[(-22, -42), (22, -42)])
    L.soldier(12, -18, 0, alert="FOLLOWER", canAlertOther=True)
    L.soldier(-14, 30, 135, alert="FOLLOWER")
    L.pickup(6, 58, 6, "M4 Rifle")
    rng = random.Random(114)
    for x in (-14, 14):
        for z in (18, 30, 42, 54):
            if clear(L, x, z):
                lamp(L, x, z)
    fill_props(L, rng, 6, (-70, 8, 70, 70), lambda x, z, y, r: L.block("box", x, 0, z, (1.2, 0.9, 3.0), "concrete", y, name="Planter"), half=(0.6, 1.5))
    fill_props(L, rng, 4, (-70, 8, 70, 70), lambda x, z, y, r: dumpster(L, x, z, y), half=(1.0, 0.6))
    L.first_aid_on_the_way()
    city_fronts(L, random.Random(214))
    L.target = 10
    return L


# ---------------------------------------------------------------- mountain base

@level
def supply_trail(i=14):
    L = Level(i, "Supply Trail", "mountain", D(i))
    L.terrain(170, 170, "ground")
    L.set_start(-60, 66, yaw_towards(-60, 66, 0, 0))
    L.set_drop(-50, 70)
    # A terrace reached by two ramps, a higher shelf on it, and a supply depot.
    L.walk_box(10, -20, 50, 4, 36, "rock", name="Terrace")          # x -15..35, z -38..-2
    L.ramp_to(-10, -2, 4, 0, width=4, material="rock")               # from the north
    L.ramp_to(35, -20, 4, 90, width=4, material="rock")              # from the east
    L.walk_box(20, -30, 24, 4, 14, "rock", y=4, name="Shelf")        # x 8..32, z -37..-23
    L.ramp_to(8, -30, 8, 270, width=4, material="rock", base=4)
    b1 = L.building(-2, -16, 10, 8, 3.2, doors=("front",), material="concrete", y=4, name="Bunker")
    L.building(25, -10, 8, 8, 3.0, doors=("left",), material="concrete", y=4, name="Bunker")
    L.block("crate", -12, 4, -8, (1.2, 1.2, 1.2), "wood")
    L.block("crate", -10.6, 4, -8.2, (1.2, 1.2, 1.2), "wood", 15)
    L.block("crate", -12, 4, -30, (1.2, 1.2, 1.2), "wood")
    L.block("sandbags", 0, 4, -3.5, (6, 1.1, 0.9), "cloth")
    L.block("sandbags", 20, 4, -3.5, (6, 1.1, 0.9), "cloth")
    L.sandbag_nest(-30, 20, yaw=135)
    L.tent(-40, 0, 30)
    L.tent(-30, -10, -20)
    L.barrel(-34, 6)
    L.soldier(-30, 20, 315, wps=[(-30, 20), (-20, 10)], zone=14)
    L.soldier(-24, -4, 0, start="WALKER", wps=[(-40, -10), (-14, 8)])
    L.soldier(0, -6, 0, y=4, wps=[(0, 4, -6), (6, 4, -10)])
    L.soldier(32, -4, 0, y=4, wps=[(32, 4, -4), (31, 4, -18)])
    x, y, z = L.inside(b1, 0, 0)
    L.soldier(x, z, 180, y=4, wps=[(x, 4, z), (-4, 4, -30)])
    L.soldier(-8, -34, 90, y=4, start="WALKER", wps=[(-8, 4, -34), (-8, 4, -6)])
    L.soldier(20, -30, 0, y=8, wps=[(20, 8, -30), (28, 8, -26)])
    L.soldier(12, -34, 0, y=8)
    L.soldier(-40, 30, 180, alert="FOLLOWER")
    L.soldier(40, 10, 270, alert="FOLLOWER")
    L.soldier(-10, 30, 90, start="WALKER", wps=[(-10, 30), (20, 30)], alert="FOLLOWER")
    L.pickup(-54, 60, 5, "AK47")
    L.barrel(16, -14, y=4)
    rng = random.Random(115)
    fill_props(L, rng, 4, (-75, 10, 75, 75), lambda x, z, y, r: L.tent(x, z, y), half=(2.0, 2.5))
    fill_props(L, rng, 6, (-75, 10, 75, 75), lambda x, z, y, r: L.crates(x, z, y, n=2), half=(1.5, 0.8))
    rocks(L, rng, 30, (-80, -80, 80, 80), big=1.4)
    pines(L, rng, 20, (-80, 20, 80, 80))
    L.first_aid_on_the_way()
    rng = random.Random(215)
    cliffs(L, rng)
    for x, z, yaw in ((-60, -40, 90), (60, -30, 270)):
        if clear_of(L, Box(x, z, 4.5, 4.0, yaw, 0, 2.2, ""), 1.0):
            dug_in_bunker(L, x, z, yaw)
    fill_props(L, rng, 6, (-80, -80, 80, 60), lambda x, z, y, r: stone_wall(L, x, z, y, length=r.uniform(3, 6)), half=(3.0, 0.4), keep=2.0, top=1.2)
    # A shelf climbed in two turns, rock walls, pines on the lower slopes, a camp of tents.
    try_place(L, rng, 2, (-80, -80, 80, 60), (9.2, 5.0), lambda x, z, y, r: switchback(L, x, z, y, r), keep=2.0, top=4.8)
    # Rock walls behind the terrace and along the east side, out of the start's first view.
    fill_props(L, rng, 4, (-80, -82, 82, -20), lambda x, z, y, r: rock_wall(L, x, z, y, r, length=r.uniform(10, 16)), half=(8.0, 1.5), keep=2.0, top=5.0)
    pines(L, rng, 10, (-82, -82, 82, 10))
    fill_props(L, rng, 3, (-80, -80, 80, 60), lambda x, z, y, r: L.tent(x, z, y), half=(2.0, 2.5), keep=1.5, top=2.4)
    L.target = 10
    return L


@level
def eagles_nest(i=15):
    L = Level(i, "Eagle's Nest", "mountain", D(i))
    L.terrain(250, 250, "ground")
    L.walk_box(0, 95, 16, 14, 12, "rock", name="Ridge")
    L.set_start(0, 92, 0, y=14)
    L.set_drop(-24, 104)
    # The base across the gorge: stepped plateaus with bunkers and a radio mast.
    L.walk_box(-30, -20, 40, 8, 24, "rock", name="Plateau")
    L.walk_box(30, -40, 36, 12, 26, "rock", name="Plateau")
    L.walk_box(0, -70, 30, 16, 16, "rock", name="Summit")
    b1 = L.building(-34, -24, 10, 8, 3.0, doors=("front",), material="concrete", y=8)
    b2 = L.building(28, -44, 12, 8, 3.2, doors=("front",), material="concrete", y=12)
    L.cylinder(6, -70, 1.0, 14, "metal", y=16, name="RadioMast")
    L.block("sandbags", -20, 8, -10, (6, 1.1, 0.9), "cloth")
    L.block("sandbags", 36, 12, -30, (6, 1.1, 0.9), "cloth")
    sn = dict(weapon=7, fireRate=1.2, shootTime=4, playerDamageApply=2.6, zone=10)
    L.soldier(-20, -13, 180, y=8, **sn)
    L.soldier(-44, -12, 180, y=8, start="WALKER", wps=[(-44, 8, -12), (-30, 8, -12)], **sn)
    x, y, z = L.roof_spot(b1, 0, 0)
    L.soldier(x, z, 180, y=y, **sn)
    L.soldier(36, -33, 180, y=12, **sn)
    L.soldier(20, -30, 170, y=12, start="WALKER", wps=[(20, 12, -30), (44, 12, -31)], **sn)
    x, y, z = L.roof_spot(b2, 2, 0)
    L.soldier(x, z, 190, y=y, **sn)
    L.soldier(-6, -64, 180, y=16, **sn)
    L.soldier(0, -74, 180, y=16, **sn)
    L.soldier(-10, -66, 160, y=16, **sn)
    rng = random.Random(116)
    rocks(L, rng, 40, (-110, -110, 110, 80), big=1.8)
    sight_trees(L, rng, 24, (-110, 20, 110, 110), "pine")
    # A gorge between crags: rock faces round the map, boulders heaped against the plateaus and the player's
    # ridge, and bunkers dug into the gorge floor; nothing hides a soldier from the ridge.
    rng = random.Random(216)
    cliffs(L, rng, sight=True)
    buttress(L, rng, -50, -10, -8, 1, n=7, h=(3, 6), sight=True)
    buttress(L, rng, 12, 48, -27, 1, n=6, h=(4, 8), sight=True)
    buttress(L, rng, -15, 15, -62, 1, n=4, h=(4, 9), sight=True)
    buttress(L, rng, -32, -8, -50, -1, axis="x", n=4, h=(3, 6), sight=True)
    buttress(L, rng, -53, -27, 48, 1, axis="x", n=4, h=(4, 8), sight=True)
    buttress(L, rng, -8, 8, 102, 1, n=3, h=(4, 8))
    buttress(L, rng, 88, 102, -8, -1, axis="x", n=3, h=(4, 8))
    buttress(L, rng, 88, 102, 8, 1, axis="x", n=3, h=(4, 8))
    fill_props(L, rng, 3, (-90, -100, 90, 20), lambda x, z, y, r: dug_in_bunker(L, x, z, y), half=(4.5, 4.0), keep=2.0, sight=True, top=2.2)
    L.sniper_bullets = 13
    L.target = 8
    return L


@level
def bunker_line(i=16):
    L = Level(i, "Bunker Line", "mountain", D(i))
    L.terrain(170, 170, "ground")
    L.set_start(0, 68, 0)
    L.set_drop(18, 70)
    # Three lines of defences across the valley: sandbag trenches, then bunkers, then the command post.
    for z, gaps in ((30, (-20, 14)), (4, (-2, 30)), (-22, (-30, 6))):
        x = -60
        while x < 60:
            if not any(abs(x - g) < 5 for g in gaps):
                L.sandbags(x, z, 4.2, yaw=0)
            x += 4.4
    for x in (-30, 0, 30):
        L.building(x, -8, 8, 6, 2.6, doors=("back",), material="concrete", name="Bunker")
    cp = L.building(0, -44, 16, 10, 4.0, doors=("front",), stairs="back", material="concrete", name="CommandPost")
    L.walk_box(-46, -44, 20, 6, 16, "rock", name="Outcrop")
    L.ramp_to(-46, -36, 6, 0, width=4, material="rock")
    L.tent(30, -40, 0)
    L.tent(40, -30, 90)
    L.barrel(-14, 1)
    L.barrel(22, -20)
    L.barrel(10, -40)
    L.soldier(-10, 27, 180, wps=[(-10, 27), (-24, 20)], zone=15)
    L.soldier(20, 27, 180, wps=[(20, 27), (28, 14)], zone=15)
    L.soldier(6, 1, 180, wps=[(6, 1), (12, -10)], zone=14)
    L.soldier(-24, 1, 180, wps=[(-24, 1), (-16, -10)], zone=14)
    for x in (-30, 0, 30):
        L.soldier(x, -8, 180, wps=[(x, -8), (x + 6, -16)])
    L.soldier(0, 14, 90, start="WALKER", wps=[(-40, 16), (40, 16)], alert="FOLLOWER")
    x, y, z = L.roof_spot(cp, 0, 0)
    L.soldier(x, z, 180, y=y)
    L.soldier(-46, -46, 180, y=6)
    L.soldier(30, -32, 0, alert="FOLLOWER")
    L.soldier(6, -30, 0, alert="FOLLOWER", canAlertOther=True)
    L.pickup(-6, 62, 6, "M4 Rifle")
    L.pickup(40, 20, 3, "Shotgun")
    rng = random.Random(117)
    fill_props(L, rng, 4, (-75, -75, 75, 60), lambda x, z, y, r: wreck(L, x, z, y), half=(1.0, 2.2))
    fill_props(L, rng, 6, (-75, -75, 75, 60), lambda x, z, y, r: L.crates(x, z, y, n=2), half=(1.5, 0.8))
    rocks(L, rng, 30, (-80, -80, 80, 80), big=1.2)
    L.first_aid_on_the_way()
    rng = random.Random(217)
    cliffs(L, rng)
    buttress(L, rng, -56, -36, -41, 1, n=3, h=(2.5, 4.5))
    pines(L, rng, 10, (-84, -84, -50, 84))
    pines(L, rng, 10, (50, -84, 84, 84))
    # Rock walls and shelves climbed in two turns on the flanks, bunkers dug in behind the lines, stone walls.
    try_place(L, rng, 2, (-80, -80, 80, 56), (9.2, 5.0), lambda x, z, y, r: switchback(L, x, z, y, r), keep=2.0, top=4.8)
    # Rock walls on the flanks only: the lines across the valley stay in view of each other and of the start.
    for region in ((-82, -80, -42, 56), (42, -80, 82, 56)):
        fill_props(L, rng, 2, region, lambda x, z, y, r: rock_wall(L, x, z, y, r, length=r.uniform(10, 16)), half=(8.0, 1.5), keep=2.0, top=5.0)
    try_place(L, rng, 2, (-80, -80, 80, 0), (4.5, 4.0), lambda x, z, y, r: dug_in_bunker(L, x, z, y), keep=2.0, top=2.2)
    fill_props(L, rng, 5, (-80, -80, 80, 56), lambda x, z, y, r: stone_wall(L, x, z, y, length=r.uniform(3, 6)), half=(3.0, 0.4), keep=2.0, top=1.2)
    L.target = 11
    return L


@level
def fuel_depot(i=17):
    L = Level(i, "Fuel Depot", "harbour", D(i))
    L.terrain(170, 170, "asphalt", sea_z=-60)
    quay(L, -60, 170)
    L.set_start(-64, 64, yaw_towards(-64, 64, 0, 0))
    L.set_drop(-52, 70)
    tanks = [(-30, -30), (-10, -34), (10, -34), (30, -30), (-20, -10), (20, -10)]
    for x, z in tanks:
        L.cylinder(x, z, 12, 9, "metal", name="FuelTank")
    # Pipe racks between the tanks.
    L.block("box", 0, 2.6, -22, (50, 0.8, 0.8), "rust", name="Pipe")
    L.block("box", 0, 2.6, 0, (56, 0.8, 0.8), "rust", name="Pipe")
    for x in (-24, -8, 8, 24):
        L.box(x, 0, 0.4, 2.6, 0.4, "rust", name="PipePost")
        L.box(x, -22, 0.4, 2.6, 0.4, "rust", name="PipePost")
    pump = L.building(-40, 20, 14, 10, 4.5, doors=("right",), stairs="back", material="metal", name="PumpHouse")
    L.building(40, 24, 16, 12, 6.0, doors=("left",), material="rust", name="Workshop")
    colors = ["container_red", "container_blue", "container_green"]
    for k, (x, z, yaw) in enumerate([(-6, 30, 0), (6, 30, 0), (0, 40, 90), (50, -10, 90), (-54, -12, 90)]):
        L.container(x, z, yaw, color=colors[k % 3])
    # A screen of containers across the open yard in front of the start: without it the gunners in the
    # middle of the depot had the player in their sights from 80 m before he could reach any cover. The last one
    # stands clear of the pump house's stairs.
    for k, (x, z, yaw) in enumerate([(-48, 47, 45), (-36, 56, 0), (-57, 38, 90), (-26, 46, 0), (-50, 33, 0)]):
        L.container(x, z, yaw, color=colors[(k + 1) % 3])
    for x, z in ((-12, -20), (12, -20), (0, 8), (-34, 6), (34, 6), (-4, -48), (24, -46)):
        L.barrel(x, z)
    for x, z in ((-14, -22), (14, -22), (2, 10)):
        L.barrel_prop(x, z)
    L.sandbag_nest(0, 18, yaw=180)
    L.soldier(0, 18, 180, wps=[(0, 18), (-10, 10)], zone=15)
    L.soldier(-30, -18, 0, start="WALKER", wps=[(-44, -18), (-2, -22)])
    L.soldier(0, -46, 0, start="WALKER", wps=[(-40, -46), (40, -46)])
    L.soldier(30, -18, 0, wps=[(30, -18), (40, -6)])
    L.soldier(-20, 4, 90, alert="FOLLOWER")
    L.soldier(20, 4, 270, alert="FOLLOWER")
    L.soldier(-40, 28, 180, wps=[(-40, 28), (-30, 14)])
    L.soldier(40, 12, 180, wps=[(40, 12), (46, 4)])
    x, y, z = L.roof_spot(pump, 2, 0)
    L.soldier(x, z, 180, y=y)
    L.soldier(12, 44, 180, wps=[(12, 44), (18, 34)])
    L.soldier(-60, -20, 90, alert="FOLLOWER", canAlertOther=True)
    L.soldier(56, -30, 270, alert="FOLLOWER")
    L.soldier(0, -8, 0, start="WALKER", wps=[(-10, -8), (10, -8)], alert="FOLLOWER")
    L.pickup(-58, 58, 5, "AK47")
    L.pickup(46, 40, 4, "MP5")
    rng = random.Random(118)
    fill_props(L, rng, 12, (-80, -54, 80, 80), lambda x, z, y, r: lamp(L, x, z), half=(0.2, 0.2), keep=1.5)
    fill_props(L, rng, 8, (-80, -54, 80, 80), lambda x, z, y, r: pallet_stack(L, x, z, y), half=(0.8, 0.8), keep=1.5)
    L.first_aid_on_the_way()
    rng = random.Random(218)
    moored_boats(L, rng, -60, n=5)
    quay_cranes(L, rng, -60, (-56, 44))
    # Containers two high along the yard's edges, forklifts and drum pallets among the tanks.
    stacks(L, rng, 5, (-80, -54, 80, 80))
    fill_props(L, rng, 3, (-80, -54, 80, 80), lambda x, z, y, r: L.block("box", x, 0, z, (1.3, 2.2, 2.6), "container_red", y, name="Forklift"), half=(0.7, 1.3))
    fill_props(L, rng, 5, (-80, -54, 80, 80), lambda x, z, y, r: drum_pallet(L, x, z, y), half=(1.0, 1.0), keep=1.5, top=1.2)
    L.target = 12
    return L


@level
def compound_raid(i=18):
    L = Level(i, "Compound Raid", "desert", D(i))
    L.terrain(170, 170, "sand")
    L.set_start(0, 70, 0)
    L.set_drop(-14, 66)
    # A walled compound (gate on the north side), houses inside, watchtowers on two corners.
    h = 3.4
    L.box(-21, 30, 30, h, 0.6, "plaster", name="CompoundWall")
    L.box(21, 30, 30, h, 0.6, "plaster", name="CompoundWall")   # 12 m gate between
    L.box(0, -40, 72, h, 0.6, "plaster", name="CompoundWall")
    L.box(-36, -5, 0.6, h, 69.4, "plaster", name="CompoundWall")
    L.box(36, -5, 0.6, h, 69.4, "plaster", name="CompoundWall")
    houses = [
        L.building(-22, 14, 10, 10, 3.6, doors=("front", "right"), stairs="left", material="plaster"),
        L.building(22, 14, 10, 10, 3.6, doors=("front", "left"), material="brick"),
        L.building(-20, -22, 12, 10, 4.2, doors=("back",), stairs="left", material="brick"),
        L.building(0, -22, 14, 12, 6.0, doors=("back", "left", "right"), material="plaster", name="MainHouse"),
        L.building(22, -22, 10, 10, 3.6, doors=("back",), material="plaster"),
    ]
    for x, z in ((-31, 25), (31, -35)):
        for dx, dz in ((-1.6, -1.6), (1.6, -1.6), (-1.6, 1.6), (1.6, 1.6)):
            L.box(x + dx, z + dz, 0.4, 6, 0.4, "wood", name="TowerLeg")
        L.walk_box(x, z, 4.4, 0.4, 4.4, "wood", y=6, name="TowerDeck")
    L.sandbag_nest(-8, 36, yaw=180, open_side="back")
    L.sandbag_nest(8, 36, yaw=180, open_side="back")
    L.sandbags(0, 0, 6)
    L.crates(-12, 0, yaw=20)
    L.crates(14, -4, yaw=-10)
    # Walls across the yard: two towers and two roofs overlook it, so the player needs somewhere to stop.
    for x, z, yaw in ((-6, 19, 0), (7, 17, 0), (-5, -11, 0), (8, -13, 0), (-13, 8, 90), (13, 6, 90)):
        low_wall(L, x, z, yaw, length=4)
    L.tent(-26, -4, 90)
    L.barrel(0, 40)
    L.barrel(-6, -6)
    L.barrel(26, -2)
    L.soldier(-8, 36, 180, wps=[(-8, 36), (-14, 26)], zone=16)
    L.soldier(8, 36, 180, wps=[(8, 36), (14, 26)], zone=16)
    L.soldier(-31, 25, 0, y=6.4)
    L.soldier(31, -35, 0, y=6.4)
    x, y, z = L.roof_spot(houses[0], 1, 0)
    L.soldier(x, z, 0, y=y)
    x, y, z = L.roof_spot(houses[2], 1, 0)
    L.soldier(x, z, 0, y=y)
    L.soldier(0, 6, 0, start="WALKER", wps=[(-26, 6), (26, 6)], alert="FOLLOWER")
    x, _, z = L.inside(houses[3], 0, 0)
    L.soldier(x, z, 0, wps=[(x, z), (0, -8)])
    x, _, z = L.inside(houses[1], 0, 0)
    L.soldier(x, z, 0, wps=[(x, z), (14.6, 6)])  # a step off the low wall beside it
    L.soldier(-8, -34, 90, start="WALKER", wps=[(-30, -34), (26, -34)])
    L.soldier(20, -10, 0, alert="FOLLOWER")
    L.soldier(-20, -10, 0, alert="FOLLOWER")
    L.soldier(28, 44, 200, alert="FOLLOWER", canAlertOther=True)
    L.soldier(-28, 50, 160, start="WALKER", wps=[(-28, 50), (-50, 40)], alert="FOLLOWER")
    L.pickup(6, 64, 6, "M4 Rifle")
    L.pickup(-30, 0, 3, "Shotgun")
    rng = random.Random(119)
    # The village around the compound walls.
    fill_buildings(L, rng, 8, (-80, -80, 80, 80), w=(7, 10), d=(7, 10), h=(3, 4.2), materials=("plaster", "brick"), doors=("front", "back"), keep=4.0)
    fill_props(L, rng, 3, (-80, -80, 80, 80), lambda x, z, y, r: wreck(L, x, z, y), half=(1.0, 2.2))
    fill_props(L, rng, 4, (-80, -80, 80, 80), lambda x, z, y, r: cart(L, x, z, y), half=(0.8, 1.3))
    palms(L, rng, 16, (-80, -80, 80, 80))
    L.first_aid_on_the_way()
    rng = random.Random(219)
    cliffs(L, rng, h=(3, 7), depth=(8, 14), step=(12, 20), sink=0.35, material="sand")
    if clear_of(L, Box(-60, 60, 3, 3, 0, 0, 12, ""), 1.0):
        water_tower(L, -60, 60)
    # The village outside the walls: market stalls, walled yards, palm groves, troughs and a terrace to climb.
    try_place(L, rng, 4, (-80, -80, 80, 80), (1.6, 1.2), lambda x, z, y, r: market_stall(L, x, z, y, r), keep=1.5, top=2.4)
    try_place(L, rng, 3, (-80, -80, 80, 80), (5.2, 4.2), lambda x, z, y, r: courtyard(L, x, z, y), keep=1.5, top=2.2)
    try_place(L, rng, 3, (-80, -80, 80, 80), (4.2, 4.2), lambda x, z, y, r: palm_grove(L, x, z, y, r), keep=1.0, top=9.5)
    try_place(L, rng, 2, (-80, -80, 80, 80), (6.4, 3.0), lambda x, z, y, r: terrace(L, x, z, y, r), keep=2.0, top=2.6)
    try_place(L, rng, 2, (-80, -80, 80, 80), (1.4, 0.5), lambda x, z, y, r: trough(L, x, z, y), keep=1.2, top=0.8)
    L.target = 13
    return L


@level
def stronghold(i=19):
    L = Level(i, "The Stronghold", "mountain", D(i))
    L.terrain(180, 180, "ground")
    L.set_start(0, 74, 0)
    L.set_drop(16, 76)
    # The fortress stands on a plateau reached by two ramps; outer works below.
    L.walk_box(0, -26, 70, 5, 50, "rock", name="Plateau")
    L.ramp_to(-20, -1, 5, 0, width=5, material="rock")
    L.ramp_to(24, -1, 5, 0, width=5, material="rock")
    y = 5.0
    wall = 3.5
    L.box(-20, -8, 26, wall, 0.8, "concrete", y=y, name="FortWall")
    L.box(22, -8, 22, wall, 0.8, "concrete", y=y, name="FortWall")
    L.box(-33, -28.2, 0.8, wall, 39.6, "concrete", y=y, name="FortWall")
    L.box(33, -28.2, 0.8, wall, 39.6, "concrete", y=y, name="FortWall")
    keep = L.building(0, -34, 20, 14, 6.0, doors=("front",), stairs="right", material="concrete", y=y, name="Keep")
    L.building(-20, -36, 8, 10, 3.2, doors=("right",), material="concrete", y=y, name="Barracks")
    L.building(22, -22, 8, 8, 3.2, doors=("left",), material="concrete", y=y, name="Armoury")
    L.block("sandbags", -6, y, -16, (6, 1.1, 0.9), "cloth")
    L.block("sandbags", 10, y, -16, (6, 1.1, 0.9), "cloth")
    L.block("crate", -24, y, -18, (1.2, 1.2, 1.2), "wood")
    L.block("crate", 26, y, -40, (1.2, 1.2, 1.2), "wood", 20)
    # Outer works on the approach, and broken walls to cross the open ground to them from.
    for x, z in ((-30, 30), (0, 20), (30, 34)):
        L.sandbag_nest(x, z, yaw=180)
    for x, z, yaw in ((-18, 52, 0), (14, 54, 0), (-6, 44, 0), (24, 46, 0), (-30, 46, 0)):
        low_wall(L, x, z, yaw, length=4)
    L.tent(-50, 10, 20)
    L.tent(50, 14, -20)
    L.barrel(-12, 20)
    L.barrel(14, 28)
    L.barrel(-2, -20, y=y)
    L.barrel(18, -30, y=y)
    for x, z in ((-30, 30), (0, 20), (30, 34)):
        L.soldier(x, z, 180, wps=[(x, z), (x * 0.5, 12)], zone=17)
    L.soldier(-40, 16, 90, start="WALKER", wps=[(-40, 16), (-10, 10)], alert="FOLLOWER")
    L.soldier(40, 18, 270, start="WALKER", wps=[(40, 18), (12, 10)], alert="FOLLOWER")
    L.soldier(-6, -12, 180, y=y, wps=[(-6, y, -12), (-14, y, -20)])
    L.soldier(10, -12, 180, y=y, wps=[(10, y, -12), (14, y, -16)])
    x, yy, z = L.roof_spot(keep, -5, 0)
    L.soldier(x, z, 180, y=yy)
    x, yy, z = L.roof_spot(keep, 3, 3)
    L.soldier(x, z, 180, y=yy)
    x, _, z = L.inside(keep, -4, 0)
    L.soldier(x, z, 180, y=y, wps=[(x, y, z), (0, y, -22)])
    x, _, z = L.inside(keep, 4, 0)
    L.soldier(x, z, 180, y=y, alert="FOLLOWER")
    L.soldier(-20, -36, 90, y=y, wps=[(-20, y, -36), (-14, y, -26)])
    L.soldier(22, -22, 270, y=y, wps=[(22, y, -22), (14, y, -22)])
    L.soldier(0, -46, 0, y=y, start="WALKER", wps=[(-26, y, -46), (26, y, -46)], alert="FOLLOWER")
    L.soldier(-26, -14, 180, y=y, alert="FOLLOWER", canAlertOther=True)
    L.soldier(0, 40, 180, alert="FOLLOWER", canAlertOther=True, weapon=3)
    L.pickup(-6, 66, 6, "M4 Rifle")
    L.pickup(30, 10, 5, "AK47")
    rng = random.Random(120)
    fill_props(L, rng, 4, (-85, -85, 85, 70), lambda x, z, y, r: L.tent(x, z, y), half=(2.0, 2.5))
    fill_props(L, rng, 5, (-85, -85, 85, 70), lambda x, z, y, r: wreck(L, x, z, y), half=(1.0, 2.2))
    rocks(L, rng, 30, (-85, -85, 85, 85), big=1.3)
    L.first_aid_on_the_way()
    # The fortress in a valley: crags on every side, boulders heaped against the plateau, dug-in bunkers and
    # rock shelves on the flanks, stone walls and mountain pines.
    rng = random.Random(220)
    cliffs(L, rng)
    buttress(L, rng, -35, 35, -1, 1, n=6)
    buttress(L, rng, -51, -1, -35, -1, axis="x", n=4)
    buttress(L, rng, -51, -1, 35, 1, axis="x", n=4)
    for x, z, yaw in ((-62, 36, 20), (62, 40, -20), (-60, -10, 90), (62, -16, 270)):
        if clear_of(L, Box(x, z, 4.5, 4.0, yaw, 0, 2.2, ""), 1.0):
            dug_in_bunker(L, x, z, yaw)
    for x, z in ((-66, 6), (66, 12)):
        if clear_of(L, Box(x, z + 4, 6, 10, 0, 0, 2.8, ""), 1.0):
            L.walk_box(x, z, 10, 2.8, 8, "rock", name="Shelf")
            L.ramp_to(x, z + 4, 2.8, 0, width=3, material="rock")
    fill_props(L, rng, 8, (-80, -70, 80, 56), lambda x, z, y, r: stone_wall(L, x, z, y, length=r.uniform(3, 6)), half=(3.0, 0.4), keep=2.0, top=1.2)
    # On the flanks: the approach and the fortress stay in view of each other.
    pines(L, rng, 8, (-84, -84, -30, 84))
    pines(L, rng, 8, (30, -84, 84, 84))
    L.target = 15
    return L


def main():
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, "..", "mission.json")) as f:
        mission = json.load(f)["Levels"]
    bad = 0
    for fn in LEVELS:
        L = fn()
        # The rolling ground comes last, from its own stream, so no placement before it moves.
        relief.make(L, random.Random(300 + L.index))
        problems = L.lint()
        record = mission[L.index]
        if record["target"] != L.target or record["isSniperLevel"] != bool(L.sniper_bullets):
            problems.append("target or sniper flag differs from mission.json")
        assert L.target <= len(L.soldiers), f"{L.name}: target above soldiers"
        for p in problems:
            print(f"level {L.index + 1:02d} {L.name}: {p}")
        bad += len(problems)
        write(L, os.path.join(OUT, f"level{L.index + 1:02d}.json"))
        print(f"level {L.index + 1:02d} {L.name:<16} {L.setting:<9} soldiers {len(L.soldiers):2d} target {L.target:2d} pieces {len(L.geometry)}")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())

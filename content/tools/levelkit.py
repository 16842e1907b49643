"""Helpers for authoring the level maps in content/levels.

Each level is placed by hand in make_levels.py with these helpers; this module expands buildings and
ramps the same way the game's level builder does, so placement can be linted before the JSON is written
(clearance from walls and props, drop point over open terrain, start outside every detection zone).
"""
import json
import math

WALL = 0.3          # wall and roof thickness
DOOR_W = 2.4        # doorway width
DOOR_H = 2.4        # doorway height
RAMP_W = 2.6        # width of a building's outside ramp
RAMP_SLOPE = 1.8    # run per unit of rise (about 29 degrees)
CLEAR = 1.0         # how far soldiers, waypoints and the start keep from obstacles
HEAD = 2.0          # head room: obstacles whose base is higher than this above a point do not block it
HEAD_SHOT = 120     # a head hit's damage: no soldier may have more health, so a head shot always drops him
CLIMB_W = 4.0       # a climbable wall's approach: width along the wall, and how far out it reaches
CLIMB_OUT = 4.2

UNIFORM = {"desert": "desert", "harbour": "navy", "forest": "woodland", "city": "urban", "mountain": "mountain"}
RUIN_MATERIAL = {"desert": "plaster", "harbour": "concrete", "forest": "wood", "city": "brick", "mountain": "rock"}


def rnd(v):
    return round(v + 0.0, 2)


def vec(x, y, z):
    return [rnd(x), rnd(y), rnd(z)]


def rot(yaw, x, z):
    """Local (x, z) to world offsets for a heading in degrees (0 faces -Z)."""
    a = math.radians(yaw)
    return x * math.cos(a) + z * math.sin(a), -x * math.sin(a) + z * math.cos(a)


def yaw_towards(fx, fz, tx, tz):
    return rnd(math.degrees(math.atan2(-(tx - fx), -(tz - fz))))


class Box:
    """An obstacle footprint for linting: centre, half extents in its own frame, yaw, base and top height."""

    def __init__(self, cx, cz, hx, hz, yaw, y0, y1, what, piece=None):
        self.cx, self.cz, self.hx, self.hz, self.yaw, self.y0, self.y1, self.what = cx, cz, hx, hz, yaw, y0, y1, what
        self.piece = piece

    def corners(self):
        out = []
        for sx, sz in ((-1, -1), (1, -1), (1, 1), (-1, 1)):
            ox, oz = rot(self.yaw, sx * self.hx, sz * self.hz)
            out.append((self.cx + ox, self.cz + oz))
        return out

    def overlaps(self, other, shrink=0.05):
        """Footprints overlap by more than shrink (separating axes of both rectangles)."""
        for box in (self, other):
            a = math.radians(box.yaw)
            for ax, az in ((math.cos(a), -math.sin(a)), (math.sin(a), math.cos(a))):
                pa = [x * ax + z * az for x, z in self.corners()]
                pb = [x * ax + z * az for x, z in other.corners()]
                if min(pa) > max(pb) - shrink or min(pb) > max(pa) - shrink:
                    return False
        return True

    def local(self, x, z):
        dx, dz = x - self.cx, z - self.cz
        a = math.radians(self.yaw)
        # inverse of rot()
        return dx * math.cos(a) - dz * math.sin(a), dx * math.sin(a) + dz * math.cos(a)

    def distance(self, x, z):
        lx, lz = self.local(x, z)
        ox, oz = max(abs(lx) - self.hx, 0), max(abs(lz) - self.hz, 0)
        return math.hypot(ox, oz)

    def inside_margin(self, x, z):
        lx, lz = self.local(x, z)
        return min(self.hx - abs(lx), self.hz - abs(lz))


class Level:
    def __init__(self, index, name, setting, difficulty):
        self.index = index
        self.name = name
        self.setting = setting
        self.d = difficulty
        self.geometry = []
        self.soldiers = []
        self.pickups = []
        self.barrels = []
        self.start = None
        self.drop = None
        self.sniper_bullets = None
        self.obstacles = []
        self.footprints = []  # whole footprints of buildings and flat pieces: nothing is scattered onto them
        self.climbs = []  # the ground before each climbable wall, kept clear for the climb
        self.terrain_half = None
        self.sea_z = None
        self.ground = None  # the rolling ground (relief.Relief), made once everything is placed
        self.uniform = UNIFORM[setting]

    # ---- geometry ----

    def piece(self, kind, x, y, z, size, material, yaw=0.0, euler=None, tag=None, layer=None, name=None, **extra):
        p = {"kind": kind}
        if name:
            p["name"] = name
        p["position"] = vec(x, y, z)
        if euler is not None:
            p["rotation"] = [rnd(e) for e in euler]
        elif yaw % 360:
            p["rotation"] = rnd(yaw % 360)
        p["size"] = vec(*size)
        p["material"] = material
        if tag:
            p["tag"] = tag
        if layer:
            p["layer"] = layer
        p.update(extra)
        self.geometry.append(p)
        return p

    def block(self, kind, x, y, z, size, material, yaw=0.0, solid=None, overhead=False, **kw):
        """A piece whose footprint (or the given solid half extents) blocks walking."""
        p = self.piece(kind, x, y, z, size, material, yaw=yaw, **kw)
        hx, hz = (size[0] / 2, size[2] / 2) if solid is None else solid
        b = Box(x, z, hx, hz, yaw, y, y + size[1], f"{kind} at ({x:.1f}, {z:.1f})", piece=len(self.geometry))
        b.overhead = overhead
        b.ref = p
        self.obstacles.append(b)
        return p

    def _piece_of(self, b):
        """Index in geometry of the piece an obstacle belongs to (logs count from 0, every other piece from 1)."""
        if b.piece is None:
            return None
        return b.piece if b.what.startswith("log at") else b.piece - 1

    def remove_where(self, pred):
        """Takes away the pieces for which pred(piece, obstacle) holds (with all their obstacles); the others keep
        their order. Returns how many went."""
        drop = {i for b in self.obstacles if (i := self._piece_of(b)) is not None and pred(self.geometry[i], b)}
        if not drop:
            return 0
        new_index, kept = {}, []
        for i, g in enumerate(self.geometry):
            if i not in drop:
                new_index[i] = len(kept)
                kept.append(g)
        obstacles = []
        for b in self.obstacles:
            i = self._piece_of(b)
            if i is not None:
                if i in drop:
                    continue
                b.piece = new_index[i] + (0 if b.what.startswith("log at") else 1)
            obstacles.append(b)
        self.geometry, self.obstacles = kept, obstacles
        return len(drop)

    def terrain(self, width, depth, material, sea_z=None):
        """The ground, tagged "Terrain"; with sea_z the land ends there and open water fills the -Z side."""
        self.terrain_half = (width / 2, depth / 2)
        self.sea_z = sea_z
        if sea_z is None:
            self.piece("box", 0, -2, 0, (width, 2, depth), material, tag="Terrain", layer=9, name="Ground")
        else:
            land = depth / 2 - sea_z
            self.piece("box", 0, -2, sea_z + land / 2, (width, 2, land), material, tag="Terrain", layer=9, name="Ground")
            sea = sea_z + depth / 2
            self.piece("box", 0, -3.2, sea_z - sea / 2, (width, 2, sea), "water", layer=4, name="Sea")
            self.footprints.append(Box(0, sea_z - sea / 2, width / 2, sea / 2, 0, -3.2, -1.2, "sea"))
        # Edge berms keep the player on the map (on a harbour the quay wall does it on the water side).
        h = 2.5
        z0 = -depth / 2 if sea_z is None else sea_z
        side = depth / 2 - z0 - 0.6
        berms = [(0, depth / 2, width, 1), (-width / 2, (z0 + depth / 2 - 0.6) / 2, 1, side), (width / 2, (z0 + depth / 2 - 0.6) / 2, 1, side)]
        if sea_z is None:
            berms.append((0, -depth / 2, width, 1))
            berms[1] = (-width / 2, 0, 1, depth - 1.2)
            berms[2] = (width / 2, 0, 1, depth - 1.2)
        for sx, sz, w, d in berms:
            self.block("box", sx, 0, sz, (w, h, d), "rock" if material != "concrete" and material != "asphalt" else "concrete", name="Edge")

    def flat(self, x, z, w, d, material, name, yaw=0.0, h=0.02, y=0.0):
        """A walkable strip laid on the ground (road, ford); nothing is scattered onto it."""
        self.footprints.append(Box(x, z, w / 2, d / 2, yaw, y, y + h, name))
        return self.piece("box", x, y, z, (w, h, d), material, yaw=yaw, name=name)

    def box(self, x, z, w, h, d, material, yaw=0.0, y=0.0, name=None, overhead=False):
        return self.block("box", x, y, z, (w, h, d), material, yaw, name=name, overhead=overhead)

    def walk_box(self, x, z, w, h, d, material, yaw=0.0, y=0.0, name=None):
        """A box to stand on (platform, plateau): an obstacle from the ground, walkable on top."""
        return self.block("box", x, y, z, (w, h, d), material, yaw, name=name)

    def crate(self, x, z, s=1.2, yaw=0.0, y=0.0, material="wood"):
        return self.block("crate", x, y, z, (s, s, s), material, yaw)

    def crates(self, x, z, yaw=0.0, n=3, s=1.2, stack=True):
        for i in range(n):
            ox, oz = rot(yaw, (i - (n - 1) / 2) * (s + 0.1), 0)
            self.crate(x + ox, z + oz, s, yaw + (7 * i) % 15)
        if stack and n >= 2:
            ox, oz = rot(yaw, -(n - 1) / 2 * (s + 0.1), 0)
            self.crate(x + ox, z + oz, s * 0.9, yaw + 20, y=s)

    def sandbags(self, x, z, length=3.0, yaw=0.0, h=1.1):
        return self.block("sandbags", x, 0, z, (length, h, 0.9), "cloth", yaw)

    def sandbag_nest(self, x, z, r=2.2, yaw=0.0, open_side="back", h=0.8):
        """A U of sandbags around (x, z); the open side lets its gunner in. Low enough for his shots
        (muzzle at 1.08 m, aimed at the player's waist) to clear it toward anyone 5 m or more away."""
        sides = {"front": (0, -r, 0, 2 * r + 0.9), "back": (0, r, 180, 2 * r + 0.9), "left": (-r, 0, 90, 2 * r - 1.0), "right": (r, 0, 270, 2 * r - 1.0)}
        for side, (lx, lz, a, length) in sides.items():
            if side == open_side:
                continue
            ox, oz = rot(yaw, lx, lz)
            self.sandbags(x + ox, z + oz, length, yaw + a, h)

    def fence(self, x, z, length, yaw=0.0, h=1.6, material="wood"):
        return self.block("fence", x, 0, z, (length, h, 0.15), material, yaw)

    def fence_line(self, x0, z0, x1, z1, h=1.6, material="wood", gap_at=None, gap=3.0):
        """A straight fence, optionally with a gap centred at a fraction along it."""
        length = math.hypot(x1 - x0, z1 - z0)
        yaw = math.degrees(math.atan2(-(z1 - z0), x1 - x0))
        if gap_at is None:
            self.fence((x0 + x1) / 2, (z0 + z1) / 2, length, yaw, h, material)
            return
        a = gap_at * length - gap / 2
        b = gap_at * length + gap / 2
        for s, e in ((0, a), (b, length)):
            if e - s < 0.3:
                continue
            m = (s + e) / 2 / length
            self.fence(x0 + (x1 - x0) * m, z0 + (z1 - z0) * m, e - s, yaw, h, material)

    def log(self, x, z, length, yaw=0.0, y=0.0, diameter=0.9):
        """A log lying on its side along its heading; the piece turns about its centre."""
        centre_y = y + diameter / 2
        p = self.piece("cylinder", x, centre_y - length / 2, z, (diameter, length, diameter), "wood", euler=(90, yaw, 0), name="Log")
        hx, hz = diameter / 2, length / 2
        b = Box(x, z, hx, hz, yaw, y, y + diameter, f"log at ({x:.1f}, {z:.1f})", piece=len(self.geometry) - 1)
        b.overhead = False
        b.ref = p
        self.obstacles.append(b)
        return p

    def container(self, x, z, yaw=0.0, y=0.0, color="container_red"):
        return self.block("container", x, y, z, (6.1, 2.6, 2.45), color, yaw)

    def barrel_prop(self, x, z, y=0.0, material="rust"):
        return self.block("barrel", x, y, z, (0.9, 1.2, 0.9), material)

    def tree(self, x, z, h=7.0, kind="pine"):
        # Only the trunk blocks; the canopy is above head height.
        return self.block("tree", x, 0, z, (h * 0.45, h, h * 0.45), "leaves" if kind == "pine" else "wood", solid=(0.35, 0.35), name=kind)

    def rock(self, x, z, w, h, d, yaw=0.0, y=0.0, material="rock"):
        """A boulder; in "sand" or "ground" it is drawn as a dune or hummock of that ground."""
        return self.block("rock", x, y, z, (w, h, d), material, yaw)

    def tent(self, x, z, yaw=0.0, w=4.0, d=5.0, h=2.4, material="canvas"):
        return self.block("tent", x, 0, z, (w, h, d), material, yaw)

    def cylinder(self, x, z, diameter, h, material, y=0.0, name=None):
        r = diameter / 2 * 0.75  # a box collider inside the round body; corners stay clear
        return self.block("cylinder", x, y, z, (diameter, h, diameter), material, solid=(diameter / 2, diameter / 2), name=name)

    def ramp(self, x, z, width, rise, run, yaw=0.0, y=0.0, material="concrete"):
        """A ramp whose footprint is centred on (x, z) and that rises toward its heading."""
        p = self.piece("ramp", x, y, z, (width, rise, run), material, yaw=yaw)
        self.footprints.append(Box(x, z, width / 2, run / 2, yaw, y, y + rise, "ramp"))
        # Sides block; the ramp surface itself is walkable.
        for side in (-1, 1):
            ox, oz = rot(yaw, side * (width / 2 + 0.05), 0)
            self.obstacles.append(Box(x + ox, z + oz, 0.05, run / 2, yaw, y, y + rise, f"ramp side at ({x:.1f}, {z:.1f})"))
        return p

    def ramp_to(self, tx, tz, top, yaw, width=3.0, material="concrete", base=0.0):
        """A ramp whose high end meets (tx, tz) at height top, climbing along heading yaw."""
        rise = top - base
        run = rise * RAMP_SLOPE
        ox, oz = rot(yaw, 0, run / 2)  # back from the high end
        return self.ramp(tx + ox, tz + oz, width, rise, run, yaw, y=base, material=material)

    def building(self, x, z, w, d, h, yaw=0.0, doors=("front",), stairs=None, material="plaster", y=0.0, name=None, climb=None):
        """climb: a side whose wall the player can climb to the roof (the game puts its climb zone before it)."""
        extra = {}
        if doors:
            extra["doors"] = list(doors)
        if stairs:
            assert stairs not in (doors or ()), f"{self.name}: stairs on a door side"
            extra["stairs"] = stairs
        if climb:
            assert climb not in (doors or ()) and climb != stairs, f"{self.name}: climb on a door or stairs side"
            extra["climb"] = climb
            out = {"front": (0, -1), "back": (0, 1), "left": (-1, 0), "right": (1, 0)}[climb]
            face = d / 2 if out[0] == 0 else w / 2
            ox, oz = rot(yaw, out[0] * (face + CLIMB_OUT / 2), out[1] * (face + CLIMB_OUT / 2))
            hx, hz = (CLIMB_W / 2, CLIMB_OUT / 2) if out[0] == 0 else (CLIMB_OUT / 2, CLIMB_W / 2)
            self.climbs.append(Box(x + ox, z + oz, hx, hz, yaw, y, y + 2, f"climb before {name or 'a building'}"))
        p = self.piece("building", x, y, z, (w, h, d), material, yaw=yaw, name=name, **extra)
        self.footprints.append(Box(x, z, w / 2, d / 2, yaw, y, y + h, "building"))
        if stairs:
            (lx, lz), run, _ = stairs_layout(w, d, h + WALL, stairs)
            ox, oz = rot(yaw, lx, lz)
            hx, hz = (RAMP_W / 2, run / 2) if stairs in ("front", "back") else (run / 2, RAMP_W / 2)
            self.footprints.append(Box(x + ox, z + oz, hx, hz, yaw, y, y + h, "stairs"))
        for b in expand_building(x, y, z, w, h, d, yaw, doors or (), stairs):
            b.piece = len(self.geometry)
            b.ref = p
            self.obstacles.append(b)
        return {"x": x, "z": z, "w": w, "d": d, "h": h, "yaw": yaw, "roof": y + h + WALL}

    def roof_spot(self, b, lx, lz):
        """World position on a building's roof, from local offsets."""
        ox, oz = rot(b["yaw"], lx, lz)
        return b["x"] + ox, b["roof"], b["z"] + oz

    def inside(self, b, lx, lz):
        ox, oz = rot(b["yaw"], lx, lz)
        return b["x"] + ox, 0.0, b["z"] + oz

    # ---- actors ----

    def set_start(self, x, z, yaw, y=0.0, shelter=None):
        """Where the player begins. On the ground a chest-high ruin shelters the spot on three sides, so
        the fight starts when the player steps out, not before (sniper posts stand in the open)."""
        self.start = {"position": vec(x, y, z), "yaw": rnd(yaw % 360)}
        if shelter is None:
            shelter = y == 0.0
        if shelter:
            # A broken wall of the setting's own stuff: a low front of uneven courses close ahead, so the first
            # view looks over it at the level, and short chest-high wings at its ends, out of the forward view. Every
            # course still stands above a soldier's shot at the player's waist (a roof gunner's falls the
            # steepest: about 0.15 m a metre). The wings stop two thirds of the way back (about 65 degrees off
            # the heading; every soldier stands within 60), so a step to the side walks out toward the fight.
            material = RUIN_MATERIAL.get(self.setting, "rock")
            for lx, lz, size in ((-1.5, -1.7, (1.5, 0.95, 0.5)), (0, -1.7, (1.5, 0.85, 0.5)), (1.5, -1.7, (1.5, 0.9, 0.5)),
                                 (-2.5, -1.45, (0.5, 1.25, 1.0)), (2.5, -1.45, (0.5, 1.2, 1.0))):
                ox, oz = rot(yaw, lx, lz)
                self.block("box", x + ox, y, z + oz, size, material, yaw, name="Ruin")

    def set_drop(self, x, z, yaw=0.0, altitude=55.0):
        self.drop = {"position": vec(x, altitude, z), "yaw": rnd(yaw)}

    def soldier(self, x, z, yaw=None, start="IDLE", alert="WAYPOINTS", wps=None, y=0.0, face=None, **tune):
        """A soldier; wps are (x, z) or (x, y, z) points, None means a post at its own feet."""
        if face is not None:
            yaw = yaw_towards(x, z, face[0], face[1])
        d = self.d
        s = {
            "name": f"Soldier_{len(self.soldiers) + 1:02d}",
            "position": vec(x, y, z),
            "yaw": rnd((yaw or 0.0) % 360),
            "startBehave": start,
            "alertBehave": alert,
        }
        points = []
        for p in (wps if wps is not None else [(x, y, z)]):
            points.append(vec(p[0], y, p[1]) if len(p) == 2 else vec(*p))
        s["waypoints"] = points
        zone = tune.pop("zone", 10 + 8 * d)
        s["detectionZone"] = vec(zone, 4, zone)
        s["detectionCenter"] = vec(0, 1, -zone * 0.25)
        base = {
            "canAlertOther": False,
            "stayTime": rnd(5 - 2 * d),
            "shootingDistance": rnd(5 + 5 * d),
            "shootTime": rnd(3 - 1.0 * d),
            # A soldier in the open costs the player about 5 health a second on the first level and 9 on
            # the last: enough to punish standing in the open, not enough to decide a fight by itself.
            "fireRate": rnd(0.5 - 0.15 * d),
            "reloadTime": 5,
            # Later levels are harder through aim, fire rate and reach, never by surviving a head shot.
            "health": min(HEAD_SHOT, round(100 + 50 * d)),
            "speedOfchange": 2,
            "walkSpeed": 1.5,
            "runSpeed": rnd(3.5 + 0.7 * d),
            "playerDamageApply": rnd(2.4 + 0.9 * d),
            "isRandom": False,
            "weapon": 5,
            "uniform": self.uniform,
        }
        if y > 2.0:
            # A lookout on a roof or a tower has the player in sight from far off; he fires slowly, so
            # crossing his ground costs health but the player has time to close in or find cover.
            base["fireRate"] = rnd(1.2 - 0.3 * d)
        for k, v in tune.items():
            base[k] = v
        s.update(base)
        self.soldiers.append(s)
        return s

    def pickup(self, x, z, weapon, name, yaw=0.0, y=0.0):
        self.pickups.append({"weaponNumber": weapon, "nameOfItem": name, "removeOnUse": True, "position": vec(x, y, z), "yaw": rnd(yaw)})

    def first_aid(self, x, z, amount=40, y=0.0):
        self.pickups.append({"firstAid": amount, "nameOfItem": "First Aid", "removeOnUse": True, "position": vec(x, y, z), "yaw": 0.0})

    def first_aid_on_the_way(self, share=0.45, amount=40):
        """A first-aid kit part of the way from the start toward the soldiers, on the first clear ground near there."""
        sx, _, sz = self.start["position"]
        cx = sum(s["position"][0] for s in self.soldiers) / len(self.soldiers)
        cz = sum(s["position"][2] for s in self.soldiers) / len(self.soldiers)
        tx, tz = sx + (cx - sx) * share, sz + (cz - sz) * share
        for r in range(0, 24):
            for k in range(12):
                a = math.radians(k * 30)
                x, z = rnd(tx + r * math.cos(a)), rnd(tz + r * math.sin(a))
                if clear_of(self, Box(x, z, 0.5, 0.5, 0, 0, 0, ""), 1.0, zones=False):
                    self.first_aid(x, z, amount)
                    return
        raise ValueError(f"{self.name}: no clear ground for a first-aid kit")

    def barrel(self, x, z, y=0.0):
        self.barrels.append({"position": vec(x, y, z)})
        self.obstacles.append(Box(x, z, 0.45, 0.45, 0, y, y + 1.2, f"explosive barrel at ({x:.1f}, {z:.1f})"))

    # ---- output and lint ----

    def to_json(self):
        out = {"name": self.name, "setting": self.setting}
        if self.sniper_bullets:
            out["sniperBullets"] = self.sniper_bullets
        out["start"] = self.start
        out["drop"] = self.drop
        out["geometry"] = self.geometry
        out["soldiers"] = self.soldiers
        out["pickups"] = self.pickups
        out["barrels"] = self.barrels
        if self.ground is not None:
            out["ground"] = self.ground.to_json()
        return out

    def ground_at(self, x, z):
        return self.ground.at(x, z) if self.ground is not None else 0.0

    def ground_under(self, box):
        return self.ground.samples_under(box) if self.ground is not None else [0.0]

    def lint(self):
        problems = []
        hx, hz = self.terrain_half

        def check_point(what, x, y, z, clear=CLEAR, ignore=None):
            if abs(x) > hx - 3 or abs(z) > hz - 3:
                problems.append(f"{what} at ({x}, {z}) is off the map")
            for b in self.obstacles:
                if b is ignore:
                    continue
                if b.y0 > y + HEAD or b.y1 < y - 0.05:
                    continue  # overhead or below the feet
                if abs(b.y1 - y) < 0.06 and b.inside_margin(x, z) >= clear:
                    continue  # standing on it
                if b.distance(x, z) < clear:
                    problems.append(f"{what} at ({x}, {y}, {z}) is within {clear} m of {b.what}")
            g = self.ground_at(x, z)
            if y < g - 0.05:
                problems.append(f"{what} at ({x}, {y}, {z}) is under the ground ({g:.2f})")
            elif y > 0.05 and abs(g - y) > 0.06 and not any(abs(b.y1 - y) < 0.06 and b.inside_margin(x, z) >= 0.6 for b in self.obstacles):
                problems.append(f"{what} at ({x}, {y}, {z}) floats: nothing to stand on")

        sx, sy, sz = self.start["position"]
        check_point("start", sx, sy, sz)
        for s in self.soldiers:
            x, y, z = s["position"]
            check_point(s["name"], x, y, z)
            for i, w in enumerate(s["waypoints"]):
                check_point(f"{s['name']} waypoint {i}", *w)
            # The player must not begin inside a detection zone.
            zone = s["detectionZone"]
            cx, cy, cz = s["detectionCenter"]
            ox, oz = rot(s["yaw"], cx, cz)
            zb = Box(x + ox, z + oz, zone[0] / 2, zone[2] / 2, s["yaw"], y + cy - zone[1] / 2, y + cy + zone[1] / 2, "")
            if zb.distance(sx, sz) == 0 and zb.y0 <= sy + 1 <= zb.y1:
                problems.append(f"start lies inside the detection zone of {s['name']}")
        for s in self.soldiers:
            if s["health"] > HEAD_SHOT:
                problems.append(f"{s['name']} has {s['health']} health: a head shot ({HEAD_SHOT}) would not drop him")
        for c in self.climbs:
            for b in self.obstacles:
                if b.y1 > c.y0 + 0.3 and b.y0 < c.y1 and b.overlaps(c):
                    problems.append(f"{b.what} stands in the {c.what}")
        for p in self.pickups:
            check_point("pickup", *p["position"], clear=0.6)
        # Geometry that overlaps other geometry, or hangs in the air.
        solid = [b for b in self.obstacles if b.piece is not None]
        for n, a in enumerate(solid):
            for b in solid[n + 1:]:
                if a.piece == b.piece:
                    continue
                if min(a.y1, b.y1) - max(a.y0, b.y0) > 0.05 and a.overlaps(b):
                    problems.append(f"{a.what} overlaps {b.what}")
            kind = a.ref.get("kind") if isinstance(getattr(a, "ref", None), dict) else None
            natural = kind in ("rock", "tree") or (kind == "box" and a.ref.get("name") == "Edge")
            if natural:
                # Boulders, trees and edge berms sit on the ground under them, sunk into it on the high side.
                foot = a if kind != "tree" else Box(a.cx, a.cz, 0.35, 0.35, 0, 0, 0, "")
                under = self.ground_under(foot)
                if min(under) < a.y0 - 0.06:
                    problems.append(f"{a.what} at height {a.y0} floats over the ground ({min(under):.2f})")
                if kind == "box" and a.y1 < max(under) + 2.0:
                    problems.append(f"edge berm at ({a.cx:.1f}, {a.cz:.1f}) stands {a.y1 - max(under):.1f} m over the ground: the player can leave")
            elif abs(a.y0) <= 0.05 and self.ground is not None and max(self.ground_under(a)) > a.y0 + 0.05:
                problems.append(f"{a.what} is buried: the ground under it rises to {max(self.ground_under(a)):.2f}")
            if a.y0 > 0.05 and not natural and not getattr(a, "overhead", False) and "roof" not in a.what and "lintel" not in a.what:
                if not any(abs(o.y1 - a.y0) < 0.06 and o.overlaps(a) for o in self.obstacles if o is not a):
                    problems.append(f"{a.what} at height {a.y0} rests on nothing")
        if self.sniper_bullets:
            # The player cannot walk here: every soldier has to be in sight from the start.
            eye = sy + 1.6
            for s in self.soldiers:
                x, y, z = s["position"]
                n = int(math.hypot(x - sx, z - sz) / 0.25) + 1
                for k in range(1, n):
                    t = k / n
                    px, pz, h = sx + (x - sx) * t, sz + (z - sz) * t, eye + (y + 1.3 - eye) * t
                    hit = next((b for b in self.obstacles if b.y0 < h < b.y1 and b.distance(px, pz) == 0
                                and not (abs(b.y1 - y) < 0.06 and b.distance(x, z) == 0)), None)
                    if hit:
                        problems.append(f"{s['name']} is hidden from the start by {hit.what}")
                        break
                    if self.ground_at(px, pz) > h - 0.2:
                        problems.append(f"{s['name']} is hidden from the start by a rise at ({px:.1f}, {pz:.1f})")
                        break
        dx, dy, dz = self.drop["position"]
        if abs(dx) > hx - 10 or abs(dz) > hz - 10 or dy < 30:
            problems.append("drop point is not well above the terrain")
        for b in self.obstacles:
            if b.distance(dx, dz) < 4:
                problems.append(f"drop point is above {b.what}")
        return problems


def expand_building(x, y, z, w, h, d, yaw, doors, stairs):
    """Wall, lintel and ramp footprints of a building, as the level builder lays them out."""
    out = []
    t = WALL
    dh = min(DOOR_H, h - 0.3)

    def add(lx, lz, hx, hz, y0, y1, what):
        ox, oz = rot(yaw, lx, lz)
        out.append(Box(x + ox, z + oz, hx, hz, yaw, y + y0, y + y1, what))

    walls = {
        "front": (0, -d / 2 + t / 2, w, True),
        "back": (0, d / 2 - t / 2, w, True),
        "left": (-w / 2 + t / 2, 0, d - 2 * t, False),
        "right": (w / 2 - t / 2, 0, d - 2 * t, False),
    }
    for side, (cx, cz, length, along_x) in walls.items():
        segs = [(-length / 2, length / 2)]
        if side in doors:
            segs = [(-length / 2, -DOOR_W / 2), (DOOR_W / 2, length / 2)]
        for a, b in segs:
            m, half = (a + b) / 2, (b - a) / 2
            if along_x:
                add(cx + m, cz, half, t / 2, 0, h, f"{side} wall of building at ({x:.1f}, {z:.1f})")
            else:
                add(cx, cz + m, t / 2, half, 0, h, f"{side} wall of building at ({x:.1f}, {z:.1f})")
        if side in doors:
            if along_x:
                add(cx, cz, DOOR_W / 2, t / 2, dh, h, "lintel")
            else:
                add(cx, cz, t / 2, DOOR_W / 2, dh, h, "lintel")
    # Roof slab: only blocks what stands higher than the walls, so give it as overhead.
    add(0, 0, w / 2, d / 2, h, h + t, f"roof of building at ({x:.1f}, {z:.1f})")
    if stairs:
        for lx, lz, hx, hz in ramp_footprint(w, d, h + t, stairs):
            add(lx, lz, hx, hz, 0, h + t, f"stairs of building at ({x:.1f}, {z:.1f})")
    return out


def stairs_layout(w, d, top, side):
    """Local centre, run and local heading of a building's outside ramp (it climbs toward the wall)."""
    run = top * RAMP_SLOPE
    off = 0.0
    if side == "front":
        return (w / 2 - RAMP_W / 2 - WALL, -d / 2 - run / 2), run, 180.0
    if side == "back":
        return (-(w / 2 - RAMP_W / 2 - WALL), d / 2 + run / 2), run, 0.0
    if side == "left":
        return (-w / 2 - run / 2, -(d / 2 - RAMP_W / 2 - WALL)), run, 270.0
    return (w / 2 + run / 2, d / 2 - RAMP_W / 2 - WALL), run, 90.0


def ramp_footprint(w, d, top, side):
    (cx, cz), run, heading = stairs_layout(w, d, top, side)
    if side in ("front", "back"):
        return [(cx - RAMP_W / 2 - 0.05, cz, 0.05, run / 2), (cx + RAMP_W / 2 + 0.05, cz, 0.05, run / 2)]
    return [(cx, cz - RAMP_W / 2 - 0.05, run / 2, 0.05), (cx, cz + RAMP_W / 2 + 0.05, run / 2, 0.05)]


def write(level, path):
    """One line per piece, soldier, pickup and barrel: easy to read and to diff."""
    data = level.to_json()
    lines = ["{"]
    keys = list(data)
    for n, key in enumerate(keys):
        comma = "," if n < len(keys) - 1 else ""
        value = data[key]
        if key == "ground":
            # One row of heights per line.
            head = {k: v for k, v in value.items() if k != "heights"}
            lines.append(f' "{key}": ' + json.dumps(head)[:-1] + ', "heights": [')
            rows = value["heights"]
            for m, row in enumerate(rows):
                text = ", ".join("0" if h == 0 else f"{h:.2f}".rstrip("0").rstrip(".") for h in row)
                lines.append(f"  [{text}]" + ("," if m < len(rows) - 1 else ""))
            lines.append(f" ]}}{comma}")
            continue
        if isinstance(value, list):
            if not value:
                lines.append(f' "{key}": []{comma}')
                continue
            lines.append(f' "{key}": [')
            for m, item in enumerate(value):
                lines.append("  " + json.dumps(item) + ("," if m < len(value) - 1 else ""))
            lines.append(f" ]{comma}")
        else:
            lines.append(f' "{key}": {json.dumps(value)}{comma}')
    lines.append("}")
    with open(path, "w") as f:
        f.write("\n".join(lines) + "\n")


def seg_distance(px, pz, ax, az, bx, bz):
    vx, vz = bx - ax, bz - az
    L = vx * vx + vz * vz
    t = 0 if L == 0 else max(0, min(1, ((px - ax) * vx + (pz - az) * vz) / L))
    return math.hypot(px - (ax + t * vx), pz - (az + t * vz))


def scatter(level, rng, n, region, place, keep=3.5, avoid_lines=True, extra_keep=None):
    """Places n props by calling place(x, z, rng) at random spots of region (x0, z0, x1, z1) that keep clear
    of obstacles, the start, the drop point, soldiers and their patrol lines."""
    x0, z0, x1, z1 = region
    keeps = []
    sx, _, sz = level.start["position"]
    keeps.append((sx, sz, 6))
    dx, _, dz = level.drop["position"]
    keeps.append((dx, dz, 8))
    for p in level.pickups:
        keeps.append((p["position"][0], p["position"][2], 3))
    for (ex, ez, er) in (extra_keep or []):
        keeps.append((ex, ez, er))
    lines = []
    for s in level.soldiers:
        pts = [s["position"]] + s["waypoints"]
        for a, b in zip(pts, pts[1:] + pts[:1]):
            lines.append((a[0], a[2], b[0], b[2]))
    placed, tries = 0, 0
    while placed < n and tries < n * 80:
        tries += 1
        x, z = rng.uniform(x0, x1), rng.uniform(z0, z1)
        if any(math.hypot(x - kx, z - kz) < kr for kx, kz, kr in keeps):
            continue
        if any(b.distance(x, z) < keep for b in level.obstacles):
            continue
        if any(b.distance(x, z) < keep for b in level.footprints):
            continue
        if avoid_lines and any(seg_distance(x, z, *l) < keep for l in lines):
            continue
        place(x, z, rng)
        placed += 1
    return placed


def clear_of(level, box, keep, lines=True, zones=True):
    """True when a footprint keeps keep metres from every obstacle, footprint, actor and patrol line."""
    grown = Box(box.cx, box.cz, box.hx + keep, box.hz + keep, box.yaw, 0, 0, "")
    for b in level.obstacles + level.footprints:
        if grown.overlaps(b):
            return False
    pts = [tuple(level.start["position"]), tuple(level.drop["position"])]
    pts += [tuple(p["position"]) for p in level.pickups]
    for p in pts:
        if grown.distance(p[0], p[2]) < 4:
            return False
    for s in level.soldiers:
        chain = [s["position"]] + s["waypoints"]
        for a, b in zip(chain, chain[1:] + chain[:1]):
            # sample the patrol line
            n = int(math.hypot(b[0] - a[0], b[2] - a[2]) / 0.5) + 1
            for k in range(n + 1):
                t = k / n
                if grown.distance(a[0] + (b[0] - a[0]) * t, a[2] + (b[2] - a[2]) * t) < 1.0:
                    return False
    return True


def blocks_sight(level, box, top):
    """True when a footprint of that height would hide a soldier from the player's start."""
    sx, sy, sz = level.start["position"]
    eye = sy + 1.6
    for s in level.soldiers:
        x, y, z = s["position"]
        n = int(math.hypot(x - sx, z - sz) / 0.5) + 1
        for k in range(n + 1):
            t = k / n
            px, pz = sx + (x - sx) * t, sz + (z - sz) * t
            if box.distance(px, pz) < 1.0 and top > eye + (y + 1.2 - eye) * t - 0.5:
                return True
    return False


def fill_buildings(level, rng, n, region, w=(8, 14), d=(8, 12), h=(3, 6), materials=("plaster",), keep=3.0, sight=False, doors=("front",), yaws=(0, 90, 180, 270)):
    """Scatters extra buildings over a region where they block nothing that matters."""
    x0, z0, x1, z1 = region
    placed = 0
    for _ in range(n * 60):
        if placed >= n:
            break
        bw, bd, bh = rng.uniform(*w), rng.uniform(*d), round(rng.uniform(*h), 1)
        x, z = round(rng.uniform(x0, x1)), round(rng.uniform(z0, z1))
        yaw = rng.choice(yaws)
        box = Box(x, z, bw / 2, bd / 2, yaw, 0, bh, "")
        if not clear_of(level, box, keep):
            continue
        if sight and blocks_sight(level, box, bh + WALL):
            continue
        level.building(x, z, round(bw, 1), round(bd, 1), bh, yaw, doors=doors, material=rng.choice(materials))
        placed += 1
    return placed


def fill_props(level, rng, n, region, make, half=(1.0, 1.0), keep=2.0, sight=False, top=2.0):
    """Scatters props made by make(x, z, yaw, rng) where they block nothing that matters."""
    x0, z0, x1, z1 = region
    placed = 0
    for _ in range(n * 60):
        if placed >= n:
            break
        x, z, yaw = round(rng.uniform(x0, x1), 1), round(rng.uniform(z0, z1), 1), rng.choice((0, 15, 30, 45, 60, 90, 120, 160))
        box = Box(x, z, half[0], half[1], yaw, 0, top, "")
        if not clear_of(level, box, keep):
            continue
        if sight and blocks_sight(level, box, top):
            continue
        make(x, z, yaw, rng)
        placed += 1
    return placed

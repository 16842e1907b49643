"""Rolling ground for the level maps: a grid of heights over each level's flat floor.

Made after a level's content is placed, from its own seeded stream, so nothing placed before moves:
- gentle swells where the fight is, bigger hills toward the map edges, a ridge under the edge berms;
- flat pads (height 0) under every building, prop, wall, road, start, drop point, pickup, barrel, soldier
  post and waypoint, so everything stands on the ground at the height it stood on the flat floor;
- lower ground along patrol lines and, on sniper levels, along the start's sight of every soldier;
- boulders and trees are lifted onto the ground under them, the edge berms are cut into short lengths
  that each stand on the ridge and rise above it.
"""
import math

from levelkit import Box, rnd, seg_distance

# Per setting: swell height where the fight is, hill height at the edges, width of the hilly edge band (m).
SETTINGS = {
    "desert": (1.8, 7.0, 30.0),
    "harbour": (0.4, 4.0, 22.0),
    "forest": (1.5, 7.0, 28.0),
    "city": (0.3, 3.5, 18.0),
    "mountain": (2.0, 9.0, 32.0),
}
PAD_MARGIN = 0.6     # flat ground kept round a footprint
POST_PAD = 2.6       # round a soldier's post or waypoint: his own cover and the ground he fires over
START_PAD = 4.0
DROP_PAD = 8.0
ITEM_PAD = 1.5
RAMP = 6.0           # from a pad's edge to full swell height
MAX_SLOPE = 28.0     # degrees along a grid line; a cell's steepest stays under 38 (the navigation and the player walk up to 45)
BERM_LENGTH = 5.0
BERM_RISE = 2.5      # how far an edge berm stands above the ridge under it
FLAT = 0.04          # lower than this is the floor


def smooth(t):
    t = min(1.0, max(0.0, t))
    return t * t * (3 - 2 * t)


class Noise:
    """Value noise on a lattice of random numbers spacing metres apart, smoothly interpolated; 0..1."""

    def __init__(self, rng, spacing, x0, z0, x1, z1):
        self.s = spacing
        self.x0, self.z0 = x0 - spacing, z0 - spacing
        self.nx = int((x1 - self.x0) / spacing) + 3
        self.nz = int((z1 - self.z0) / spacing) + 3
        self.v = [[rng.random() for _ in range(self.nx)] for _ in range(self.nz)]

    def at(self, x, z):
        fx, fz = (x - self.x0) / self.s, (z - self.z0) / self.s
        ix, iz = int(fx), int(fz)
        tx, tz = smooth(fx - ix), smooth(fz - iz)
        v = self.v
        a = v[iz][ix] + (v[iz][ix + 1] - v[iz][ix]) * tx
        b = v[iz + 1][ix] + (v[iz + 1][ix + 1] - v[iz + 1][ix]) * tx
        return a + (b - a) * tz


class Relief:
    def __init__(self, origin_x, origin_z, cell, nx, nz):
        self.ox, self.oz, self.cell, self.nx, self.nz = origin_x, origin_z, cell, nx, nz
        self.h = [[0.0] * nx for _ in range(nz)]

    def pos(self, ix, iz):
        return self.ox + ix * self.cell, self.oz + iz * self.cell

    def at(self, x, z):
        """Height at a point on the two triangles per cell the game's collider uses; 0 off the grid."""
        fx, fz = (x - self.ox) / self.cell, (z - self.oz) / self.cell
        if fx < 0 or fz < 0 or fx > self.nx - 1 or fz > self.nz - 1:
            return 0.0
        ix, iz = min(int(fx), self.nx - 2), min(int(fz), self.nz - 2)
        u, v = fx - ix, fz - iz
        h = self.h
        h00, h10, h01, h11 = h[iz][ix], h[iz][ix + 1], h[iz + 1][ix], h[iz + 1][ix + 1]
        if u >= v:
            return h00 + (h10 - h00) * u + (h11 - h10) * v
        return h00 + (h11 - h01) * u + (h01 - h00) * v

    def samples_under(self, box, step=0.5):
        """Heights over a footprint: its corners, centre, a grid over it and every sample inside."""
        out = [self.at(x, z) for x, z in box.corners()] + [self.at(box.cx, box.cz)]
        nxs, nzs = max(1, int(2 * box.hx / step)), max(1, int(2 * box.hz / step))
        if nxs * nzs <= 4000:
            for i in range(nxs + 1):
                for k in range(nzs + 1):
                    lx, lz = -box.hx + 2 * box.hx * i / nxs, -box.hz + 2 * box.hz * k / nzs
                    a = math.radians(box.yaw)
                    out.append(self.at(box.cx + lx * math.cos(a) + lz * math.sin(a), box.cz - lx * math.sin(a) + lz * math.cos(a)))
        return out

    def cells_near(self, box, margin):
        """Sample indexes of every cell that comes within margin of a footprint."""
        c = self.cell
        r = math.hypot(box.hx, box.hz) + margin + c
        i0, i1 = max(0, int((box.cx - r - self.ox) / c)), min(self.nx - 2, int((box.cx + r - self.ox) / c) + 1)
        k0, k1 = max(0, int((box.cz - r - self.oz) / c)), min(self.nz - 2, int((box.cz + r - self.oz) / c) + 1)
        reach = margin + c * 0.7072
        for k in range(k0, k1 + 1):
            for i in range(i0, i1 + 1):
                x, z = self.pos(i + 0.5, k + 0.5)
                if box.distance(x, z) <= reach:
                    yield i, k

    def to_json(self):
        return {"origin": [rnd(self.ox), 0.0, rnd(self.oz)], "cell": self.cell, "heights": self.h}


def pad_boxes(L):
    """Footprints the ground stays flat under, with the margin each keeps."""
    out = []
    for b in L.obstacles:
        p = getattr(b, "ref", None)
        kind = p.get("kind") if isinstance(p, dict) else None
        if kind in ("rock", "tree") or (isinstance(p, dict) and p.get("name") == "Edge"):
            continue
        out.append((b, PAD_MARGIN))
    for b in L.footprints:
        if b.what != "sea":
            out.append((b, PAD_MARGIN))
    for c in L.climbs:
        out.append((c, PAD_MARGIN))

    def point(x, z, r):
        out.append((Box(x, z, 0.01, 0.01, 0, 0, 0, ""), r))

    sx, _, sz = L.start["position"]
    point(sx, sz, START_PAD)
    dx, _, dz = L.drop["position"]
    point(dx, dz, DROP_PAD)
    for p in L.pickups:
        point(p["position"][0], p["position"][2], ITEM_PAD)
    for b in L.barrels:
        point(b["position"][0], b["position"][2], ITEM_PAD)
    for s in L.soldiers:
        for w in [s["position"]] + s["waypoints"]:
            point(w[0], w[2], POST_PAD)
    if L.sniper_bullets:
        # The sniper's sight of every soldier: a flat corridor from the start to him.
        for s in L.soldiers:
            x, _, z = s["position"]
            n = int(math.hypot(x - sx, z - sz) / 2) + 1
            for k in range(n + 1):
                t = k / n
                point(sx + (x - sx) * t, sz + (z - sz) * t, 1.5)
    return out


def distance_field(pad, nx, nz, cell):
    """Metres from each sample to the nearest pad sample (two-pass chamfer)."""
    big = 1e9
    d = [[0.0 if pad[k][i] else big for i in range(nx)] for k in range(nz)]
    a, b = cell, cell * math.sqrt(2)
    for k in range(nz):
        row, up = d[k], d[k - 1] if k else None
        for i in range(nx):
            v = row[i]
            if i:
                v = min(v, row[i - 1] + a)
            if up:
                v = min(v, up[i] + a)
                if i:
                    v = min(v, up[i - 1] + b)
                if i < nx - 1:
                    v = min(v, up[i + 1] + b)
            row[i] = v
    for k in range(nz - 1, -1, -1):
        row, dn = d[k], d[k + 1] if k < nz - 1 else None
        for i in range(nx - 1, -1, -1):
            v = row[i]
            if i < nx - 1:
                v = min(v, row[i + 1] + a)
            if dn:
                v = min(v, dn[i] + a)
                if i < nx - 1:
                    v = min(v, dn[i + 1] + b)
                if i:
                    v = min(v, dn[i - 1] + b)
            row[i] = v
    return d


def make(L, rng):
    """Gives level L its rolling ground (L.ground) and sets its boulders, trees and edge berms onto it."""
    inner, edge, band = SETTINGS[L.setting]
    hx, hz = L.terrain_half
    width = 2 * hx
    # The wide maps are sniper levels: the player does not walk them, and a software renderer pays for every
    # triangle of a ground seen whole through the scope.
    cell = 2.5 if width <= 200 else round(width / 56, 4)
    z0 = -hz if L.sea_z is None else L.sea_z
    nx = int(round(width / cell)) + 1
    nz = int(math.ceil((hz - z0) / cell - 1e-6)) + 1
    R = Relief(-hx, z0, cell, nx, nz)

    broad = Noise(rng, 26.0, -hx, z0, hx, hz)
    fine = Noise(rng, 11.0, -hx, z0, hx, hz)
    ridge = Noise(rng, 17.0, -hx, z0, hx, hz)

    pad = [[False] * nx for _ in range(nz)]
    for box, margin in pad_boxes(L):
        for i, k in R.cells_near(box, margin):
            pad[k][i] = pad[k][i + 1] = pad[k + 1][i] = pad[k + 1][i + 1] = True
    dist = distance_field(pad, nx, nz, cell)

    lines = []
    for s in L.soldiers:
        pts = [s["position"]] + s["waypoints"]
        for a, b in zip(pts, pts[1:] + pts[:1]):
            lines.append((a[0], a[2], b[0], b[2]))

    for k in range(nz):
        for i in range(nx):
            if pad[k][i]:
                continue
            x, z = R.pos(i, k)
            e = min(x + hx, hx - x, hz - z) if L.sea_z is not None else min(x + hx, hx - x, z + hz, hz - z)
            t = smooth((band - e) / band)
            amp = inner + (edge - inner) * t
            if L.sea_z is not None:
                amp *= smooth((z - L.sea_z - 8) / 14)  # the quay stays level
            swell = 0.7 * broad.at(x, z) + 0.3 * fine.at(x, z)
            # Toward the edge the hills close into a ridge the berms stand on.
            rim = smooth((8 - e) / 8)
            shape = swell * (1 - t) + (0.55 + 0.45 * ridge.at(x, z)) * t
            shape = shape * (1 - rim) + rim
            near_line = min((seg_distance(x, z, *l) for l in lines), default=99.0)
            quiet = 0.3 + 0.7 * smooth(near_line / 8)
            mask = smooth(dist[k][i] / (RAMP + 1.5 * amp))
            R.h[k][i] = amp * shape * mask * (quiet if t < 0.5 else 1.0)

    # No slope steeper than the limit: lower samples that stand too high over a neighbour (never raise one).
    rise = cell * math.tan(math.radians(MAX_SLOPE))
    diag = rise * math.sqrt(2)
    for _ in range(40):
        changed = False
        for k in range(nz):
            for i in range(nx):
                lim = R.h[k][i]
                for di, dk, r in ((1, 0, rise), (-1, 0, rise), (0, 1, rise), (0, -1, rise), (1, 1, diag), (-1, -1, diag)):
                    ii, kk = i + di, k + dk
                    if 0 <= ii < nx and 0 <= kk < nz:
                        lim = min(lim, R.h[kk][ii] + r)
                if lim < R.h[k][i] - 1e-6:
                    R.h[k][i] = lim
                    changed = True
        if not changed:
            break
    for k in range(nz):
        for i in range(nx):
            v = R.h[k][i]
            R.h[k][i] = 0 if v < FLAT else round(v, 2)

    L.ground = R
    settle(L, R)
    return R


def settle(L, R):
    """Boulders and trees sit on the ground under them; edge berms are cut to stand on the ridge."""
    for b in L.obstacles:
        p = getattr(b, "ref", None)
        if not isinstance(p, dict) or p.get("kind") not in ("rock", "tree"):
            continue
        if p["kind"] == "tree":
            # The trunk's own footprint: the canopy may reach over a rise.
            low = min(R.samples_under(Box(b.cx, b.cz, 0.35, 0.35, 0, 0, 0, "")))
        else:
            low = min(R.samples_under(b))
        if low <= 0:
            continue
        low = round(low - 0.02, 2)
        p["position"][1] = rnd(p["position"][1] + low)
        b.y0 += low
        b.y1 += low
    edges = [b for b in L.obstacles if isinstance(getattr(b, "ref", None), dict) and b.ref.get("name") == "Edge"]
    for b in edges:
        p = b.ref
        cx, cz, bhx, bhz = b.cx, b.cz, b.hx, b.hz
        along_x = bhx >= bhz
        length = 2 * (bhx if along_x else bhz)
        n = max(1, int(math.ceil(length / BERM_LENGTH)))
        seg = length / n
        first = True
        for m in range(n):
            off = -length / 2 + seg * (m + 0.5)
            x, z = (cx + off, cz) if along_x else (cx, cz + off)
            hx, hz = (seg / 2, bhz) if along_x else (bhx, seg / 2)
            under = R.samples_under(Box(x, z, hx, hz, 0, 0, 0, ""))
            lo, hi = max(0.0, min(under)), max(under)
            base = round(lo - 0.05, 2) if lo > 0 else 0.0
            h = rnd(hi - base + BERM_RISE)
            size = [rnd(2 * hx), h, rnd(2 * hz)]
            if first:
                p["position"] = [rnd(x), base, rnd(z)]
                p["size"] = size
                b.cx, b.cz, b.hx, b.hz, b.y0, b.y1 = x, z, hx, hz, base, base + h
                b.what = f"box at ({x:.1f}, {z:.1f})"
                first = False
            else:
                L.block("box", x, base, z, tuple(size), p["material"], name="Edge")

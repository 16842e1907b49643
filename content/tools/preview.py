"""Top-down preview of the level maps: python3 content/tools/preview.py OUTDIR [level numbers...]
Obstacles are shaded by height, soldiers red (posted dark red), patrol lines orange, detection zones pink,
start green, drop point blue, pickups yellow, explosive barrels purple."""
import math
import os
import struct
import sys
import zlib

import make_levels
from levelkit import rot

SCALE = 4  # pixels per metre


def png(path, w, h, rows):
    def chunk(tag, data):
        c = struct.pack(">I", len(data)) + tag + data
        return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


class Canvas:
    def __init__(self, hx, hz, ground):
        self.hx, self.hz = hx, hz
        self.w, self.h = int(2 * hx * SCALE), int(2 * hz * SCALE)
        self.rows = [bytearray(ground * self.w) for _ in range(self.h)]

    def px(self, x, z):
        return int((x + self.hx) * SCALE), int((z + self.hz) * SCALE)

    def put(self, i, j, c):
        if 0 <= i < self.w and 0 <= j < self.h:
            self.rows[j][3 * i:3 * i + 3] = bytes(c)

    def rect(self, box, c, outline=False):
        pts = box.corners()
        xs, zs = [p[0] for p in pts], [p[1] for p in pts]
        i0, j0 = self.px(min(xs), min(zs))
        i1, j1 = self.px(max(xs), max(zs))
        for j in range(j0, j1 + 1):
            for i in range(i0, i1 + 1):
                x, z = i / SCALE - self.hx, j / SCALE - self.hz
                lx, lz = box.local(x, z)
                inside = abs(lx) <= box.hx and abs(lz) <= box.hz
                edge = inside and (abs(lx) > box.hx - 1.5 / SCALE or abs(lz) > box.hz - 1.5 / SCALE)
                if (outline and edge) or (not outline and inside):
                    self.put(i, j, c)

    def dot(self, x, z, r, c):
        ci, cj = self.px(x, z)
        rp = int(r * SCALE)
        for j in range(cj - rp, cj + rp + 1):
            for i in range(ci - rp, ci + rp + 1):
                if (i - ci) ** 2 + (j - cj) ** 2 <= rp * rp:
                    self.put(i, j, c)

    def line(self, a, b, c):
        n = int(math.hypot(b[0] - a[0], b[1] - a[1]) * SCALE) + 1
        for k in range(n + 1):
            t = k / n
            self.put(*self.px(a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t), c)


GROUND = {"sand": (214, 190, 140), "grass": (96, 140, 70), "concrete": (150, 150, 150), "asphalt": (80, 80, 86), "ground": (130, 110, 85)}


def main():
    out = sys.argv[1]
    wanted = {int(a) for a in sys.argv[2:]}
    os.makedirs(out, exist_ok=True)
    from levelkit import Box
    for fn in make_levels.LEVELS:
        L = fn()
        if wanted and L.index + 1 not in wanted:
            continue
        t = L.geometry[0]
        cv = Canvas(*L.terrain_half, GROUND.get(t["material"], (120, 120, 120)))
        for b in sorted(L.obstacles, key=lambda b: b.y1):
            if getattr(b, "overhead", False) or "roof" in b.what or "lintel" in b.what:
                continue
            shade = max(40, 200 - int(b.y1 * 10))
            cv.rect(b, (shade, shade - 20, shade - 30))
        for g in L.geometry:
            if g["kind"] == "tree":
                cv.dot(g["position"][0], g["position"][2], g["size"][0] / 2, (40, 110, 40) if g.get("name") == "pine" else (90, 160, 60))
            if g["kind"] == "building":
                x, _, z = g["position"]
                w, h, d = g["size"]
                cv.rect(Box(x, z, w / 2, d / 2, g.get("rotation", 0) if not isinstance(g.get("rotation", 0), list) else 0, 0, h, ""), (60, 40, 30), outline=True)
        for s in L.soldiers:
            x, y, z = s["position"]
            zone = s["detectionZone"]
            cx, cy, cz = s["detectionCenter"]
            ox, oz = rot(s["yaw"], cx, cz)
            cv.rect(Box(x + ox, z + oz, zone[0] / 2, zone[2] / 2, s["yaw"], 0, 0, ""), (230, 120, 170), outline=True)
            pts = [s["position"]] + s["waypoints"]
            for a, b in zip(pts, pts[1:]):
                cv.line((a[0], a[2]), (b[0], b[2]), (255, 150, 0))
            for w in s["waypoints"]:
                cv.dot(w[0], w[2], 0.4, (255, 150, 0))
            posted = s["startBehave"] == "IDLE" and s["alertBehave"] == "WAYPOINTS"
            cv.dot(x, z, 0.8, (140, 0, 0) if posted else (230, 20, 20))
            fx, fz = rot(s["yaw"], 0, -2)
            cv.line((x, z), (x + fx, z + fz), (0, 0, 0))
        for p in L.pickups:
            cv.dot(p["position"][0], p["position"][2], 0.7, (250, 230, 0))
        for b in L.barrels:
            cv.dot(b["position"][0], b["position"][2], 0.6, (150, 40, 200))
        sx, _, sz = L.start["position"]
        cv.dot(sx, sz, 1.2, (0, 220, 0))
        fx, fz = rot(L.start["yaw"], 0, -4)
        cv.line((sx, sz), (sx + fx, sz + fz), (0, 120, 0))
        dx, _, dz = L.drop["position"]
        cv.dot(dx, dz, 1.2, (30, 80, 255))
        png(os.path.join(out, f"level{L.index + 1:02d}.png"), cv.w, cv.h, cv.rows)


if __name__ == "__main__":
    main()

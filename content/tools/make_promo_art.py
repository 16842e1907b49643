#!/usr/bin/env python3
"""Draws the bundled cross-promotion catalogue: an icon and a header picture for each of the studio's
other games, and catalogue.json naming them. Standard library only; run from anywhere:
    python3 content/tools/make_promo_art.py
"""
import json, math, os, struct, zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "crosspromo")
REQUESTER = "com.zolta.commando"

# name, package, sky top, sky bottom, ground, accent, emblem
GAMES = [
    ("SKY RAID", "com.zolta.skyraid", (28, 64, 140), (240, 150, 80), (40, 36, 48), (255, 210, 60), "plane"),
    ("DESERT CONVOY", "com.zolta.desertconvoy", (250, 190, 110), (255, 236, 190), (176, 112, 52), (120, 40, 20), "chevrons"),
    ("SNIPER RIDGE", "com.zolta.sniperridge", (20, 40, 60), (90, 140, 150), (24, 44, 34), (230, 60, 50), "scope"),
    ("HARBOUR SIEGE", "com.zolta.harboursiege", (70, 110, 160), (190, 215, 230), (30, 60, 90), (255, 255, 255), "anchor"),
    ("JUNGLE OPS", "com.zolta.jungleops", (30, 90, 50), (150, 200, 90), (16, 50, 24), (250, 220, 80), "star"),
    ("NIGHT PATROL", "com.zolta.nightpatrol", (8, 10, 30), (50, 40, 90), (12, 12, 20), (120, 255, 160), "moon"),
]

FONT = {  # 5x7 capitals
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "G": ["01111", "10000", "10000", "10011", "10001", "10001", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "J": ["00111", "00010", "00010", "00010", "00010", "10010", "01100"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "V": ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
    "Y": ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    " ": ["00000"] * 7,
}


def png(path, w, h, pixels):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        raw.extend(pixels[y * w * 4:(y + 1) * w * 4])
    def chunk(t, b):
        c = struct.pack(">I", len(b)) + t + b
        return c + struct.pack(">I", zlib.crc32(t + b) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def mix(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def emblem(kind, x, y):
    """Coverage of the emblem at (x, y), both in -1..1."""
    r = math.hypot(x, y)
    a = math.atan2(y, x)
    if kind == "plane":
        body = abs(x) < 0.12 and -0.8 < y < 0.8
        wings = abs(y + 0.05) < 0.12 + 0.1 * (1 - abs(x)) and abs(x) < 0.85
        tail = abs(y - 0.62) < 0.08 and abs(x) < 0.35
        return body or wings or tail
    if kind == "chevrons":
        for k in range(3):
            yy = y + 0.55 - k * 0.5
            if abs(yy - (0.5 - abs(x)) * 0.8) < 0.12 and abs(x) < 0.75:
                return True
        return False
    if kind == "scope":
        ring = 0.58 < r < 0.7
        cross = (abs(x) < 0.05 or abs(y) < 0.05) and r < 0.9 and r > 0.14
        return ring or cross or r < 0.06
    if kind == "anchor":
        shaft = abs(x) < 0.08 and -0.6 < y < 0.55
        bar = abs(y + 0.35) < 0.07 and abs(x) < 0.4
        ring = 0.1 < math.hypot(x, y + 0.72) < 0.2
        hook = 0.5 < r < 0.64 and y > 0.15
        return shaft or bar or ring or hook
    if kind == "star":
        # Five points: the edge runs straight from an outer tip to an inner corner.
        sector = math.tau / 5
        t = ((a + math.pi / 2) % sector) / sector
        t = abs(t - 0.5) * 2  # 1 at a tip, 0 between two tips
        outer, inner = 0.85, 0.36
        return r < inner * outer / (outer * (1 - t) + inner * t)
    if kind == "moon":
        return r < 0.7 and math.hypot(x - 0.32, y + 0.18) > 0.55
    return False


def draw_text(px, w, h, text, x0, y0, scale, colour):
    for i, ch in enumerate(text):
        glyph = FONT.get(ch, FONT[" "])
        for gy, row in enumerate(glyph):
            for gx, bit in enumerate(row):
                if bit != "1":
                    continue
                for oy, oc in ((scale // 3, (0, 0, 0)), (0, colour)):
                    for yy in range(scale):
                        for xx in range(scale):
                            X = x0 + (i * 6 + gx) * scale + xx + oy
                            Y = y0 + gy * scale + yy + oy
                            if 0 <= X < w and 0 <= Y < h:
                                o = 4 * (Y * w + X)
                                px[o:o + 4] = bytes((*oc, 255))


def icon(game, size=256, ss=3):
    name, _, top, bottom, ground, accent, kind = game
    px = bytearray(size * size * 4)
    radius = size * 0.2
    for y in range(size):
        for x in range(size):
            # Rounded square with a soft edge: the card behind it shows through the corners.
            dx = max(abs(x + 0.5 - size / 2) - (size / 2 - radius), 0)
            dy = max(abs(y + 0.5 - size / 2) - (size / 2 - radius), 0)
            edge = radius - math.hypot(dx, dy)
            alpha = max(0.0, min(1.0, edge + 0.5))
            base = mix(top, bottom, y / size)
            hits = 0
            for sy in range(ss):
                for sx in range(ss):
                    u = ((x + (sx + 0.5) / ss) / size - 0.5) * 2.4
                    v = ((y + (sy + 0.5) / ss) / size - 0.5) * 2.4
                    hits += emblem(kind, u, v)
            c = mix(base, accent, hits / (ss * ss))
            o = 4 * (y * size + x)
            px[o:o + 4] = bytes((*c, int(alpha * 255)))
    return px


def header(game, w=640, h=320):
    name, _, top, bottom, ground, accent, kind = game
    px = bytearray(w * h * 4)
    seed = sum(map(ord, name))
    for y in range(h):
        for x in range(w):
            c = mix(top, bottom, y / h)
            # Far and near hills.
            far = h * 0.62 + math.sin(x * 0.013 + seed) * 18 + math.sin(x * 0.041 + seed * 0.3) * 7
            near = h * 0.75 + math.sin(x * 0.008 + seed * 0.7) * 22 + math.sin(x * 0.027) * 9
            if y > far:
                c = mix(c, ground, 0.55)
            if y > near:
                c = ground
            # The emblem as a big badge on the right.
            u, v = (x - w * 0.8) / (h * 0.34), (y - h * 0.4) / (h * 0.34)
            if abs(u) < 1.2 and abs(v) < 1.2 and emblem(kind, u, v):
                c = mix(c, accent, 0.85)
            o = 4 * (y * w + x)
            px[o:o + 4] = bytes((*c, 255))
    scale = 7 if len(name) <= 10 else 6
    draw_text(px, w, h, name, 28, h - 7 * scale - 26, scale, (255, 255, 255))
    return px


def main():
    os.makedirs(OUT, exist_ok=True)
    apps = []
    for g in GAMES:
        slug = g[1].split(".")[-1]
        png(os.path.join(OUT, slug + "_icon.png"), 256, 256, icon(g))
        png(os.path.join(OUT, slug + "_header.png"), 640, 320, header(g))
        apps.append({"package": g[1], "name": g[0].title(), "header": slug + "_header.png", "icon": slug + "_icon.png", "bit": 0})
    catalogue = {
        "apps": apps,
        "requesters": [{"package": REQUESTER, "promotes": [a["package"] for a in apps], "featured": apps[0]["package"]}],
    }
    with open(os.path.join(OUT, "catalogue.json"), "w") as f:
        json.dump(catalogue, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()

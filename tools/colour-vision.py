#!/usr/bin/env python3
"""Colour-vision simulations of screenshots, and a check that pairs of things on them still tell apart.

  python3 tools/colour-vision.py simulate SHOT.png OUTDIR   writes SHOT-<vision>.png for every vision below
  python3 tools/colour-vision.py check PAIRS.json            measures every pair in it; exit 1 if one fails

Visions: protanopia, deuteranopia and tritanopia (Machado, Oliveira and Fernandes 2009, severity 1.0,
applied to linear RGB) and greyscale (the luminance of linear RGB, Rec. 709 weights); "normal" is the
picture as it is. Colour differences are CIE76 delta E in CIE L*a*b* (D65).

PAIRS.json is {"pairs": [PAIR, ...]}, image paths relative to its folder. Two kinds of pair:

  {"kind": "scene", "name": ..., "a": A.png, "b": B.png, "base": EMPTY.png, "box": [x0, y0, x1, y1], "things": N}
      N things of one kind against N of another, standing in the same places of the same scene (same
      camera), over a picture of the scene without them. Within the box, a pixel belongs to a thing
      where its picture differs from the base by at least SILHOUETTE_DE. The pair passes when
        shape:    the two silhouettes differ (A xor B) over at least MIN_SHAPE_PX pixels a thing, with
                  colour left out, so they are not told apart by colour alone (at the default window,
                  540 x 960, that is a patch of about 12 x 12 pixels, a fifth of a unit's outline); and
        each vision: the share of the silhouettes' union where the two pictures, both seen with that
                  vision, differ by at least DISTINCT_DE is at least MIN_DISTINCT_SHARE.

  {"kind": "sign", "name": ..., "a": A.png, "at_a": [x, y], "b": B.png, "at_b": [x, y], "size": [w, h]}
      Two signs (a glyph on its label), each cut out of its picture as a w x h box centred on its point.
      With each vision, a sign's mark is where it differs from the box's median colour by at least
      MARK_DE. The pair passes when, with every vision, each mark covers at least MIN_MARK_SHARE of its
      box (the sign can be seen) and the two marks differ (|A xor B| / |A or B|) by at least
      MIN_SIGN_SHAPE (they are different signs, not one sign in two colours).

Prints one line per pair and vision with the figures; standard library only.
"""
import json
import os
import struct
import sys
import zlib

VISIONS = {
    "normal": None,
    "protanopia": ((0.152286, 1.052583, -0.204868), (0.114503, 0.786281, 0.099216), (-0.003882, -0.048116, 1.051998)),
    "deuteranopia": ((0.367322, 0.860646, -0.227968), (0.280085, 0.672501, 0.047413), (-0.011820, 0.042940, 0.968881)),
    "tritanopia": ((1.255528, -0.076749, -0.178779), (-0.078411, 0.930809, 0.147602), (0.004733, 0.691367, 0.303900)),
    "greyscale": ((0.2126, 0.7152, 0.0722),) * 3,
}

# A clear difference (two colours a viewer names apart), and what a thing must differ from its ground by.
SILHOUETTE_DE = 12.0
DISTINCT_DE = 12.0
MIN_SHAPE_PX = 150
MIN_DISTINCT_SHARE = 0.25
MARK_DE = 25.0
MIN_MARK_SHARE = 0.03
MIN_SIGN_SHAPE = 0.30


class BadInput(Exception):
    pass


# ---- PNG ----

def read_png(path):
    """(width, height, rows of (r, g, b) tuples) of an 8-bit RGB or RGBA PNG without interlacing."""
    try:
        with open(path, "rb") as f:
            data = f.read()
    except OSError as e:
        raise BadInput(f"cannot read {path}: {e.strerror or e}")
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise BadInput(f"{path}: not a PNG file")
    pos, idat, header = 8, [], None
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if header is None:
        raise BadInput(f"{path}: no IHDR chunk")
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace != 0:
        raise BadInput(f"{path}: only 8-bit RGB or RGBA without interlacing (depth {depth}, colour type {colour})")
    bpp = 3 if colour == 2 else 4
    raw = zlib.decompress(b"".join(idat))
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
            elif kind != 0:
                raise BadInput(f"{path}: bad filter {kind} on row {y}")
        rows.append([(line[x * bpp], line[x * bpp + 1], line[x * bpp + 2]) for x in range(width)])
        prev = line
    return width, height, rows


def write_png(path, rows):
    height, width = len(rows), len(rows[0])
    raw = b"".join(b"\x00" + bytes(v for px in row for v in px) for row in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


# ---- colour ----

LINEAR = [((v / 255) / 12.92) if v / 255 <= 0.04045 else (((v / 255) + 0.055) / 1.055) ** 2.4 for v in range(256)]


def to_srgb8(v):
    v = min(1.0, max(0.0, v))
    s = v * 12.92 if v <= 0.0031308 else 1.055 * v ** (1 / 2.4) - 0.055
    return int(round(s * 255))


def simulate_linear(px, matrix):
    r, g, b = LINEAR[px[0]], LINEAR[px[1]], LINEAR[px[2]]
    if matrix is None:
        return r, g, b
    return tuple(m[0] * r + m[1] * g + m[2] * b for m in matrix)


def lab(linear):
    r, g, b = (min(1.0, max(0.0, v)) for v in linear)
    x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047
    y = 0.2126 * r + 0.7152 * g + 0.0722 * b
    z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883

    def f(t):
        return t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116

    fx, fy, fz = f(x), f(y), f(z)
    return 116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz)


def delta_e(p, q):
    return ((p[0] - q[0]) ** 2 + (p[1] - q[1]) ** 2 + (p[2] - q[2]) ** 2) ** 0.5


class Picture:
    """A PNG, with its pixels seen with each vision in L*a*b*, worked out on demand and kept."""

    def __init__(self, path):
        self.path = path
        self.width, self.height, self.rows = read_png(path)
        self._seen = {}

    def seen(self, vision, x, y):
        key = (vision, x, y)
        v = self._seen.get(key)
        if v is None:
            v = lab(simulate_linear(self.rows[y][x], VISIONS[vision]))
            self._seen[key] = v
        return v

    def inside(self, x, y):
        return 0 <= x < self.width and 0 <= y < self.height


# ---- the check ----

def xor_share(a, b):
    union = a | b
    return len(a ^ b) / len(union) if union else 0.0


def check_scene(pair, pictures):
    a, b, base = pictures(pair["a"]), pictures(pair["b"]), pictures(pair["base"])
    for p in (b, base):
        if (p.width, p.height) != (a.width, a.height):
            raise BadInput(f"{pair['name']}: {p.path} is {p.width} x {p.height}, {a.path} is {a.width} x {a.height}")
    x0, y0, x1, y1 = pair["box"]
    box = [(x, y) for y in range(max(0, y0), min(a.height, y1)) for x in range(max(0, x0), min(a.width, x1))]
    sil_a = {p for p in box if delta_e(a.seen("normal", *p), base.seen("normal", *p)) >= SILHOUETTE_DE}
    sil_b = {p for p in box if delta_e(b.seen("normal", *p), base.seen("normal", *p)) >= SILHOUETTE_DE}
    union = sil_a | sil_b
    if not sil_a or not sil_b:
        return [("shape", False, f"nothing found in the box: silhouettes of {len(sil_a)} and {len(sil_b)} pixels")]
    things = pair.get("things", 1)
    differ = len(sil_a ^ sil_b) / things
    lines = [("shape", differ >= MIN_SHAPE_PX, f"silhouettes of {len(sil_a)} and {len(sil_b)} px differ over {differ:.0f} px a thing (at least {MIN_SHAPE_PX})")]
    for vision in VISIONS:
        apart = sum(1 for p in union if delta_e(a.seen(vision, *p), b.seen(vision, *p)) >= DISTINCT_DE)
        share = apart / len(union)
        lines.append((vision, share >= MIN_DISTINCT_SHARE, f"the pictures differ over {share:.2f} of the silhouettes (at least {MIN_DISTINCT_SHARE})"))
    return lines


def sign_mark(picture, at, size, vision):
    w, h = size
    cx, cy = at
    left, top = int(round(cx - w / 2)), int(round(cy - h / 2))
    cells = [(dx, dy) for dy in range(h) for dx in range(w) if picture.inside(left + dx, top + dy)]
    if len(cells) < w * h:
        raise BadInput(f"{picture.path}: the box at ({cx}, {cy}) leaves the picture")
    colours = [picture.seen(vision, left + dx, top + dy) for dx, dy in cells]
    # The box's median colour, channel by channel: the label behind the glyph.
    ground = tuple(sorted(c[i] for c in colours)[len(colours) // 2] for i in range(3))
    return {cell for cell, c in zip(cells, colours) if delta_e(c, ground) >= MARK_DE}


def check_sign(pair, pictures):
    a, b = pictures(pair["a"]), pictures(pair["b"])
    size = pair["size"]
    lines = []
    for vision in VISIONS:
        ma, mb = sign_mark(a, pair["at_a"], size, vision), sign_mark(b, pair["at_b"], size, vision)
        area = size[0] * size[1]
        seen = min(len(ma), len(mb)) / area
        shape = xor_share(ma, mb)
        ok = seen >= MIN_MARK_SHARE and shape >= MIN_SIGN_SHAPE
        lines.append((vision, ok, f"marks cover {len(ma) / area:.2f} and {len(mb) / area:.2f} of their boxes (at least {MIN_MARK_SHARE}), differ over {shape:.2f} (at least {MIN_SIGN_SHAPE})"))
    return lines


def check(pairs_path):
    try:
        with open(pairs_path) as f:
            plan = json.load(f)
    except (OSError, ValueError) as e:
        raise BadInput(f"cannot read {pairs_path}: {e}")
    folder = os.path.dirname(os.path.abspath(pairs_path))
    cache = {}

    def pictures(name):
        path = os.path.join(folder, name)
        if path not in cache:
            cache[path] = Picture(path)
        return cache[path]

    failed = 0
    for pair in plan["pairs"]:
        kind = pair.get("kind")
        if kind == "scene":
            lines = check_scene(pair, pictures)
        elif kind == "sign":
            lines = check_sign(pair, pictures)
        else:
            raise BadInput(f"{pair.get('name')}: unknown kind {kind!r}")
        bad = [l for l in lines if not l[1]]
        failed += bool(bad)
        for what, ok, text in lines:
            print(f"{'ok  ' if ok else 'FAIL'} {pair['name']}: {what}: {text}")
    print(f"colour vision: {len(plan['pairs']) - failed} of {len(plan['pairs'])} pairs tell apart")
    return 1 if failed else 0


def simulate(shot, out_dir):
    w, h, rows = read_png(shot)
    os.makedirs(out_dir, exist_ok=True)
    stem = os.path.splitext(os.path.basename(shot))[0]
    for vision, matrix in VISIONS.items():
        if matrix is None:
            continue
        out = [[tuple(to_srgb8(v) for v in simulate_linear(px, matrix)) for px in row] for row in rows]
        path = os.path.join(out_dir, f"{stem}-{vision}.png")
        write_png(path, out)
        print(path)
    return 0


def main(argv):
    try:
        if len(argv) == 3 and argv[0] == "simulate":
            return simulate(argv[1], argv[2])
        if len(argv) == 2 and argv[0] == "check":
            return check(argv[1])
    except BadInput as e:
        print(f"colour-vision: {e}", file=sys.stderr)
        return 2
    print(__doc__.split("\n\n")[1], file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

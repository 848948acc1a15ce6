#!/usr/bin/env python3
"""Checks a screenshot of the first match (--level 1 --seed 5 --frames 200) for the board and for
text drawn with the shipped TrueType font rather than raylib's built-in pixel font.

Usage: python3 .ci/check-shot.py SHOT.png
Prints one line; exits 0 when both are there, 1 otherwise (also for an unreadable file).
"""
import struct
import sys
import time
import zlib

# Regions are measured on a 540 x 960 shot and scaled to the image.
BASE_W, BASE_H = 540, 960

# An empty board cell is (194, 211, 230); the home screen's dimmed board is not.
def is_cell(r, g, b):
    return 175 <= r <= 215 and 192 <= g <= 230 and 212 <= b <= 250 and b - r >= 20


BOARD_BOX = (140, 400, 400, 612)
# The fixture has 0.76 of this box cell-coloured.
BOARD_MIN_FRACTION = 0.40
# Centres of the 4 x 4 cells (the board is drawn in perspective).
CELL_CENTRES = [
    (166, 414), (235, 414), (304, 414), (373, 414),
    (160, 466), (233, 466), (306, 466), (379, 466),
    (154, 524), (231, 524), (309, 524), (386, 524),
    (148, 588), (229, 588), (311, 588), (392, 588),
]
CELL_HALF = 12
# A unit or an effect may cover a few cells; a board drawn elsewhere misses most.
CELLS_MIN = 12

# Text boxes: dark text on the cream hint bubble, white text with a shadow on the orange button.
TEXT_BOXES = [
    ("hint", (88, 664, 452, 700)),
    ("SUMMON", (232, 848, 365, 884)),
]
# Soft-step fraction: of the steep one-pixel-apart luminance steps (a, m, c) across an edge, the share
# whose middle pixel is an intermediate tone. Point-sampled pixel glyphs step in one pixel (fixtures:
# 0.000 and 0.010); anti-aliased TrueType glyphs blend (fixtures: 0.790 and 0.806).
SOFT_MIN = 0.40
STEEP = 0.6  # of the box's luminance range
MIN_RANGE = 60  # text against its background, in luminance levels
# Steep steps per box pixel at 540 x 960 (fixtures: 0.064 and 0.10 for TrueType, more for pixels).
MIN_STEP_DENSITY = 0.015


class BadImage(Exception):
    pass


def read_png(path):
    """Returns (width, height, bytes per pixel, pixel bytes) of an 8-bit RGB or RGBA PNG."""
    try:
        with open(path, "rb") as f:
            data = f.read()
    except OSError as e:
        raise BadImage(f"cannot read {path}: {e.strerror or e}")
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise BadImage("not a PNG file (bad signature)")
    pos, header, idat, ended = 8, None, [], False
    while pos < len(data):
        if pos + 8 > len(data):
            raise BadImage(f"truncated PNG: chunk header cut at byte {pos}")
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        end = pos + 12 + length
        name = kind.decode("latin-1")
        if end > len(data):
            raise BadImage(f"truncated PNG: chunk {name} needs {length} bytes, file ends first")
        body = data[pos + 8:pos + 8 + length]
        (crc,) = struct.unpack(">I", data[end - 4:end])
        if zlib.crc32(kind + body) & 0xFFFFFFFF != crc:
            raise BadImage(f"corrupt PNG: bad checksum in chunk {name}")
        pos = end
        if header is None and kind != b"IHDR":
            raise BadImage("corrupt PNG: first chunk is not IHDR")
        if kind == b"IHDR":
            if length != 13:
                raise BadImage("corrupt PNG: IHDR has the wrong length")
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            ended = True
            break
    if not ended:
        raise BadImage("truncated PNG: it ends before its IEND chunk")
    w, h, depth, colour, compression, filtering, interlace = header
    if depth != 8 or colour not in (2, 6):
        raise BadImage(f"unsupported PNG: bit depth {depth}, colour type {colour} (need 8-bit RGB or RGBA)")
    if compression != 0 or filtering != 0:
        raise BadImage("unsupported PNG: unknown compression or filter method")
    if interlace != 0:
        raise BadImage("unsupported PNG: interlaced")
    if not (0 < w <= 16384 and 0 < h <= 16384):
        raise BadImage(f"unsupported PNG: size {w} x {h}")
    if not idat:
        raise BadImage("corrupt PNG: no image data")
    bpp = 3 if colour == 2 else 4
    stride = w * bpp
    want = h * (stride + 1)
    inflater = zlib.decompressobj()
    try:
        # Bounded, so a hostile stream cannot inflate without limit.
        raw = inflater.decompress(b"".join(idat), want + 1)
    except zlib.error as e:
        raise BadImage(f"corrupt PNG: image data does not inflate ({e})")
    if len(raw) != want:
        raise BadImage(f"corrupt PNG: image data holds {len(raw)} bytes, {want} expected")
    return w, h, bpp, unfilter(raw, h, stride, bpp)


def unfilter(raw, h, stride, bpp):
    out = bytearray(h * stride)
    prev = bytes(stride)
    mask_lo = int.from_bytes(b"\x7f" * stride, "big")
    mask_hi = int.from_bytes(b"\x80" * stride, "big")
    for y in range(h):
        start = y * (stride + 1)
        kind = raw[start]
        line = bytearray(raw[start + 1:start + 1 + stride])
        if kind == 0:
            pass
        elif kind == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 0xFF
        elif kind == 2:
            # Bytewise add without carries between bytes, on the whole row at once.
            a = int.from_bytes(line, "big")
            b = int.from_bytes(prev, "big")
            s = ((a & mask_lo) + (b & mask_lo)) ^ ((a ^ b) & mask_hi)
            line = bytearray(s.to_bytes(stride, "big"))
        elif kind == 3:
            for i in range(bpp):
                line[i] = (line[i] + (prev[i] >> 1)) & 0xFF
            for i in range(bpp, stride):
                line[i] = (line[i] + ((line[i - bpp] + prev[i]) >> 1)) & 0xFF
        elif kind == 4:
            for i in range(bpp):
                line[i] = (line[i] + prev[i]) & 0xFF
            for i in range(bpp, stride):
                a = line[i - bpp]
                b = prev[i]
                c = prev[i - bpp]
                pa = b - c if b > c else c - b
                pb = a - c if a > c else c - a
                pc = a + b - c - c
                if pc < 0:
                    pc = -pc
                if pa <= pb and pa <= pc:
                    p = a
                elif pb <= pc:
                    p = b
                else:
                    p = c
                line[i] = (line[i] + p) & 0xFF
        else:
            raise BadImage(f"corrupt PNG: unknown filter type {kind} on row {y}")
        out[y * stride:(y + 1) * stride] = line
        prev = line
    return bytes(out)


class Shot:
    def __init__(self, w, h, bpp, px):
        self.w, self.h, self.bpp, self.px = w, h, bpp, px
        self.sx, self.sy = w / BASE_W, h / BASE_H

    def box(self, x0, y0, x1, y1):
        return (max(0, round(x0 * self.sx)), max(0, round(y0 * self.sy)),
                min(self.w, round(x1 * self.sx)), min(self.h, round(y1 * self.sy)))

    def rgb(self, x, y):
        i = (y * self.w + x) * self.bpp
        return self.px[i], self.px[i + 1], self.px[i + 2]

    def luma_rows(self, box):
        x0, y0, x1, y1 = box
        rows = []
        for y in range(y0, y1):
            p = self.px
            i = (y * self.w + x0) * self.bpp
            row = []
            for _ in range(x0, x1):
                row.append((p[i] * 77 + p[i + 1] * 150 + p[i + 2] * 29) >> 8)
                i += self.bpp
            rows.append(row)
        return rows


def cell_fraction(shot, box):
    x0, y0, x1, y1 = box
    hits = sum(1 for y in range(y0, y1) for x in range(x0, x1) if is_cell(*shot.rgb(x, y)))
    return hits / max(1, (x1 - x0) * (y1 - y0))


def check_board(shot):
    fraction = cell_fraction(shot, shot.box(*BOARD_BOX))
    cells = sum(1 for cx, cy in CELL_CENTRES
                if cell_fraction(shot, shot.box(cx - CELL_HALF, cy - CELL_HALF, cx + CELL_HALF, cy + CELL_HALF)) >= 0.5)
    found = f"board {fraction:.2f} cell-coloured, {cells}/16 cells"
    problems = []
    if fraction < BOARD_MIN_FRACTION:
        problems.append(f"board: {fraction:.2f} of its area cell-coloured (< {BOARD_MIN_FRACTION})")
    elif cells < CELLS_MIN:
        problems.append(f"board: only {cells} of 16 cells where the 4 x 4 board should be (< {CELLS_MIN})")
    return found, problems


def soft_steps(rows):
    """(soft-step fraction, steep steps, luminance range) of a text box."""
    flat = sorted(v for r in rows for v in r)
    cut = len(flat) // 200
    lo, hi = flat[cut], flat[-1 - cut]
    span = hi - lo
    if span < MIN_RANGE:
        return 0.0, 0, span
    steep = STEEP * span
    soft = total = 0

    def step(a, m, c):
        nonlocal soft, total
        d = c - a
        if d >= steep or -d >= steep:
            total += 1
            f = (m - a) / d
            if 0.2 < f < 0.8:
                soft += 1

    height, width = len(rows), len(rows[0])
    for r in rows:
        for i in range(1, width - 1):
            step(r[i - 1], r[i], r[i + 1])
    for j in range(1, height - 1):
        up, mid, down = rows[j - 1], rows[j], rows[j + 1]
        for i in range(width):
            step(up[i], mid[i], down[i])
    return soft / max(1, total), total, span


def text_width(rows, dark):
    """Columns between the first and last holding text (darker or lighter than the middle tone)."""
    flat = sorted(v for r in rows for v in r)
    cut = len(flat) // 200
    middle = (flat[cut] + flat[-1 - cut]) / 2
    inked = [i for i in range(len(rows[0]))
             if any((r[i] < middle) if dark else (r[i] > middle) for r in rows)]
    return inked[-1] - inked[0] + 1 if inked else 0


def check_text(shot):
    scale = (shot.sx + shot.sy) / 2
    measures, problems = [], []
    hint_width = None
    for name, base in TEXT_BOXES:
        box = shot.box(*base)
        rows = shot.luma_rows(box)
        fraction, steps, span = soft_steps(rows)
        area = (base[2] - base[0]) * (base[3] - base[1])
        need = MIN_STEP_DENSITY * area * scale
        measures.append(f"{name} soft {fraction:.3f} of {steps} edge steps")
        if span < MIN_RANGE or steps < need:
            problems.append(f"text: none in the {name} box (contrast {span}, {steps} edge steps < {need:.0f})")
        else:
            if fraction < SOFT_MIN:
                problems.append(f"text: {name} has hard pixel edges, soft {fraction:.3f} < {SOFT_MIN} (raylib's pixel font?)")
            if name == "hint":
                hint_width = text_width(rows, dark=True) / shot.w
    if hint_width is not None:
        # Only shown: the shipped font spans 0.59 of the window here, the pixel font 0.63.
        measures.append(f"hint text width {hint_width:.2f}")
    return ", ".join(measures), problems


def main(argv):
    if len(argv) != 2:
        print("usage: check-shot.py SHOT.png", file=sys.stderr)
        return 2
    started = time.perf_counter()
    path = argv[1]
    try:
        w, h, bpp, px = read_png(path)
    except BadImage as e:
        print(f"check-shot: {path}: {e}")
        return 1
    except MemoryError:
        print(f"check-shot: {path}: image too large")
        return 1
    # The game letterboxes to 9:16; other shapes would put the regions elsewhere.
    if abs(w * 16 - h * 9) > max(16, h * 9 // 100):
        print(f"check-shot: {path}: {w} x {h} is not a 9:16 portrait shot (540 x 960 expected)")
        return 1
    if w < BASE_W // 2:
        print(f"check-shot: {path}: {w} x {h} is too small to judge the text (at least {BASE_W // 2} wide)")
        return 1
    shot = Shot(w, h, bpp, px)
    board, board_problems = check_board(shot)
    text, text_problems = check_text(shot)
    seconds = time.perf_counter() - started
    line = f"check-shot: {w} x {h}: {board}; {text} ({seconds:.2f} s)"
    problems = board_problems + text_problems
    if problems:
        print(f"{line}: MISSING {'; '.join(problems)}")
        return 1
    print(f"{line}: board and TrueType text found")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))

#!/usr/bin/env python3
"""Paints the Merge Battery application icon and writes the PNG, ICO and ICNS files.

Standard library only, so the packaging jobs need nothing but python3. The output is
deterministic: no timestamps or other metadata go into the files.

    python3 packaging/make-icons.py [out-dir]      # default: packaging/icons
"""

import math
import os
import struct
import sys
import zlib

# ---------------------------------------------------------------- rasteriser
#
# A canvas is a flat list of premultiplied RGBA floats. Shapes are lists of closed
# polygons in pixel coordinates, filled with the non-zero rule. Coverage is exact
# along x and sampled on a few sub-scanlines along y, which is plenty for the
# mostly round and diagonal shapes of the icon.


class Canvas:
    def __init__(self, w, h):
        self.w = w
        self.h = h
        self.buf = [0.0] * (w * h * 4)


def premul(c):
    r, g, b = c[0], c[1], c[2]
    a = c[3] if len(c) > 3 else 1.0
    return (r * a, g * a, b * a, a)


def hexc(s, a=1.0):
    s = s.lstrip('#')
    return (int(s[0:2], 16) / 255.0, int(s[2:4], 16) / 255.0, int(s[4:6], 16) / 255.0, a)


def mix(c0, c1, t):
    return tuple(c0[i] + (c1[i] - c0[i]) * t for i in range(4))


def scale_rgb(c, f):
    return (min(1.0, c[0] * f), min(1.0, c[1] * f), min(1.0, c[2] * f), c[3])


def signed_area(pts):
    s = 0.0
    n = len(pts)
    for i in range(n):
        x0, y0 = pts[i]
        x1, y1 = pts[(i + 1) % n]
        s += x0 * y1 - x1 * y0
    return s * 0.5


def fill(cv, paths, paint, opacity=1.0, ss=5, keep_winding=False):
    """Fills the union of `paths`. Paint is an RGBA tuple, a Canvas of the same size
    (composited through the shape) or a function (x, y) -> premultiplied RGBA."""
    if not keep_winding:
        # Union by non-zero only works when every piece turns the same way.
        paths = [p if signed_area(p) >= 0 else p[::-1] for p in paths]
    W, H = cv.w, cv.h
    edges = []
    xs_all = []
    for pts in paths:
        n = len(pts)
        for i in range(n):
            x0, y0 = pts[i]
            x1, y1 = pts[(i + 1) % n]
            xs_all.append(x0)
            if y0 == y1:
                continue
            if y0 < y1:
                edges.append((y0, y1, x0, (x1 - x0) / (y1 - y0), 1))
            else:
                edges.append((y1, y0, x1, (x0 - x1) / (y0 - y1), -1))
    if not edges:
        return
    y_lo = max(0, int(math.floor(min(e[0] for e in edges))))
    y_hi = min(H, int(math.ceil(max(e[1] for e in edges))))
    x_lo = max(0, int(math.floor(min(xs_all))))
    x_hi = min(W, int(math.ceil(max(xs_all))))
    bw = x_hi - x_lo
    if bw <= 0 or y_hi <= y_lo:
        return
    edges.sort()
    ne = len(edges)
    ei = 0
    active = []
    wgt = 1.0 / ss
    buf = cv.buf
    solid = None
    layer = None
    func = None
    if isinstance(paint, tuple):
        solid = premul(paint)
        solid = tuple(v * opacity for v in solid)
    elif isinstance(paint, Canvas):
        layer = paint.buf
    else:
        func = paint
    for row in range(y_lo, y_hi):
        acc = [0.0] * (bw + 2)
        diff = [0.0] * (bw + 2)
        hit = False
        for s in range(ss):
            y = row + (s + 0.5) * wgt
            while ei < ne and edges[ei][0] <= y:
                active.append(edges[ei])
                ei += 1
            if not active:
                continue
            active = [e for e in active if e[1] > y]
            xs = sorted((e[2] + (y - e[0]) * e[3], e[4]) for e in active)
            wind = 0
            start = 0.0
            for x, d in xs:
                prev = wind
                wind += d
                if prev == 0 and wind != 0:
                    start = x
                elif prev != 0 and wind == 0:
                    a = start - x_lo
                    b = x - x_lo
                    if a < 0.0:
                        a = 0.0
                    if b > bw:
                        b = float(bw)
                    if b <= a:
                        continue
                    hit = True
                    ia = int(a)
                    ib = int(b)
                    if ia == ib:
                        acc[ia] += (b - a) * wgt
                    else:
                        acc[ia] += (ia + 1 - a) * wgt
                        diff[ia + 1] += wgt
                        diff[ib] -= wgt
                        acc[ib] += (b - ib) * wgt
        if not hit:
            continue
        run = 0.0
        j = (row * W + x_lo) * 4
        py = row + 0.5
        for i in range(bw):
            run += diff[i]
            c = run + acc[i]
            if c > 0.001:
                if c > 1.0:
                    c = 1.0
                if solid is not None:
                    pr, pg, pb, pa = solid
                elif layer is not None:
                    pr = layer[j] * opacity
                    pg = layer[j + 1] * opacity
                    pb = layer[j + 2] * opacity
                    pa = layer[j + 3] * opacity
                else:
                    pr, pg, pb, pa = func(x_lo + i + 0.5, py)
                    if opacity != 1.0:
                        pr *= opacity
                        pg *= opacity
                        pb *= opacity
                        pa *= opacity
                k = 1.0 - c * pa
                buf[j] = pr * c + buf[j] * k
                buf[j + 1] = pg * c + buf[j + 1] * k
                buf[j + 2] = pb * c + buf[j + 2] * k
                buf[j + 3] = pa * c + buf[j + 3] * k
            j += 4


def soft_fill(cv, box, dist, colour, blur):
    """Blurred shape from a signed distance function: the drop shadows and glows."""
    x0, y0, x1, y1 = box
    x0 = max(0, int(x0))
    y0 = max(0, int(y0))
    x1 = min(cv.w, int(math.ceil(x1)))
    y1 = min(cv.h, int(math.ceil(y1)))
    pr, pg, pb, pa = premul(colour)
    buf = cv.buf
    inv = 1.0 / (blur * math.sqrt(2.0))
    erfc = math.erfc
    for y in range(y0, y1):
        j = (y * cv.w + x0) * 4
        for x in range(x0, x1):
            d = dist(x + 0.5, y + 0.5)
            c = 0.5 * erfc(d * inv)
            if c > 0.002:
                k = 1.0 - c * pa
                buf[j] = pr * c + buf[j] * k
                buf[j + 1] = pg * c + buf[j + 1] * k
                buf[j + 2] = pb * c + buf[j + 2] * k
                buf[j + 3] = pa * c + buf[j + 3] * k
            j += 4


def rrect_dist(cx, cy, hw, hh, r):
    def d(x, y):
        qx = abs(x - cx) - hw + r
        qy = abs(y - cy) - hh + r
        ox = qx if qx > 0 else 0.0
        oy = qy if qy > 0 else 0.0
        return math.sqrt(ox * ox + oy * oy) + min(max(qx, qy), 0.0) - r
    return d


def ellipse_dist(cx, cy, rx, ry):
    m = min(rx, ry)

    def d(x, y):
        u = (x - cx) / rx
        v = (y - cy) / ry
        return (math.sqrt(u * u + v * v) - 1.0) * m
    return d


# ------------------------------------------------------------- paints


def linear(p0, p1, stops):
    """Linear gradient; stops are (t, RGBA)."""
    dx = p1[0] - p0[0]
    dy = p1[1] - p0[1]
    l2 = dx * dx + dy * dy
    pst = [(t, premul(c)) for t, c in stops]

    def paint(x, y):
        t = ((x - p0[0]) * dx + (y - p0[1]) * dy) / l2
        if t <= pst[0][0]:
            return pst[0][1]
        for i in range(1, len(pst)):
            t1, c1 = pst[i]
            if t <= t1:
                t0, c0 = pst[i - 1]
                f = (t - t0) / (t1 - t0)
                return (c0[0] + (c1[0] - c0[0]) * f, c0[1] + (c1[1] - c0[1]) * f,
                        c0[2] + (c1[2] - c0[2]) * f, c0[3] + (c1[3] - c0[3]) * f)
        return pst[-1][1]
    return paint


def radial(c, r, stops):
    pst = [(t, premul(col)) for t, col in stops]
    cx, cy = c

    def paint(x, y):
        t = math.hypot(x - cx, y - cy) / r
        if t <= pst[0][0]:
            return pst[0][1]
        for i in range(1, len(pst)):
            t1, c1 = pst[i]
            if t <= t1:
                t0, c0 = pst[i - 1]
                f = (t - t0) / (t1 - t0)
                return tuple(c0[k] + (c1[k] - c0[k]) * f for k in range(4))
        return pst[-1][1]
    return paint


# ------------------------------------------------------------- geometry


def arc_steps(r, sweep):
    # Keeps the chord error near a tenth of a pixel.
    if r < 0.5:
        return 3
    step = 2.0 * math.acos(max(-1.0, 1.0 - 0.1 / r))
    return max(3, int(math.ceil(abs(sweep) / step)))


def arc(cx, cy, r, a0, a1):
    n = arc_steps(r, a1 - a0)
    return [(cx + r * math.cos(a0 + (a1 - a0) * i / n), cy + r * math.sin(a0 + (a1 - a0) * i / n))
            for i in range(n + 1)]


def circle(cx, cy, r):
    return arc(cx, cy, r, 0.0, 2.0 * math.pi)[:-1]


def ellipse(cx, cy, rx, ry, rot=0.0):
    n = arc_steps(max(rx, ry), 2.0 * math.pi)
    cr, sr = math.cos(rot), math.sin(rot)
    pts = []
    for i in range(n):
        a = 2.0 * math.pi * i / n
        x = rx * math.cos(a)
        y = ry * math.sin(a)
        pts.append((cx + x * cr - y * sr, cy + x * sr + y * cr))
    return pts


def rrect(x0, y0, x1, y1, r):
    r = min(r, (x1 - x0) / 2, (y1 - y0) / 2)
    h = math.pi / 2
    return (arc(x1 - r, y0 + r, r, -h, 0) + arc(x1 - r, y1 - r, r, 0, h) +
            arc(x0 + r, y1 - r, r, h, 2 * h) + arc(x0 + r, y0 + r, r, 2 * h, 3 * h))


def capsule(p0, p1, r):
    a = math.atan2(p1[1] - p0[1], p1[0] - p0[0])
    h = math.pi / 2
    return arc(p1[0], p1[1], r, a - h, a + h) + arc(p0[0], p0[1], r, a + h, a + 3 * h)


def hull(points):
    pts = sorted(set(points))
    if len(pts) < 3:
        return pts

    def cross(o, a, b):
        return (a[0] - o[0]) * (b[1] - o[1]) - (a[1] - o[1]) * (b[0] - o[0])
    lower, upper = [], []
    for p in pts:
        while len(lower) >= 2 and cross(lower[-2], lower[-1], p) <= 0:
            lower.pop()
        lower.append(p)
    for p in reversed(pts):
        while len(upper) >= 2 and cross(upper[-2], upper[-1], p) <= 0:
            upper.pop()
        upper.append(p)
    return lower[:-1] + upper[:-1]


def grow_convex(poly, w):
    """Exact outward offset of a convex polygon: straight sides and round corners."""
    if signed_area(poly) < 0:
        poly = poly[::-1]
    n = len(poly)
    out = []
    for i in range(n):
        p_prev = poly[i - 1]
        p = poly[i]
        p_next = poly[(i + 1) % n]
        # Outward normals of the edges meeting at p (the polygon turns positively in
        # y-down pixel space, so the outside is to the left of each edge vector).
        a_in = math.atan2(p[1] - p_prev[1], p[0] - p_prev[0]) - math.pi / 2
        a_out = math.atan2(p_next[1] - p[1], p_next[0] - p[0]) - math.pi / 2
        while a_out < a_in:
            a_out += 2 * math.pi
        if a_out - a_in > math.pi:
            a_out -= 2 * math.pi
        out.extend(arc(p[0], p[1], w, a_in, a_out))
    return out


def outline_paths(poly, w):
    """Outward offset of any simple polygon, as pieces to fill together."""
    n = len(poly)
    return [poly] + [capsule(poly[i], poly[(i + 1) % n], w) for i in range(n)]


# ------------------------------------------------------------- tiny 3D


def v_sub(a, b):
    return (a[0] - b[0], a[1] - b[1], a[2] - b[2])


def v_add(a, b):
    return (a[0] + b[0], a[1] + b[1], a[2] + b[2])


def v_mul(a, s):
    return (a[0] * s, a[1] * s, a[2] * s)


def v_dot(a, b):
    return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]


def v_cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def v_norm(a):
    l = math.sqrt(v_dot(a, a))
    return (a[0] / l, a[1] / l, a[2] / l)


def basis(axis):
    """Two unit vectors perpendicular to axis."""
    axis = v_norm(axis)
    ref = (0.0, 0.0, 1.0) if abs(axis[2]) < 0.9 else (1.0, 0.0, 0.0)
    u = v_norm(v_cross(axis, ref))
    w = v_cross(axis, u)
    return axis, u, w


def frustum(base, axis, r0, r1, length, sides, colour, phase=0.0, cap_colour=None):
    """A faceted cone or cylinder; faces are (points, colour)."""
    ax, u, w = basis(axis)
    top = v_add(base, v_mul(ax, length))
    ring0, ring1 = [], []
    for i in range(sides):
        a = 2 * math.pi * (i + phase) / sides
        d = v_add(v_mul(u, math.cos(a)), v_mul(w, math.sin(a)))
        ring0.append(v_add(base, v_mul(d, r0)))
        ring1.append(v_add(top, v_mul(d, r1)))
    faces = []
    for i in range(sides):
        j = (i + 1) % sides
        faces.append(([ring0[i], ring0[j], ring1[j], ring1[i]], colour))
    cc = cap_colour or colour
    faces.append((ring1[:], cc))
    faces.append((ring0[::-1], cc))
    return faces


def dome(centre, r, sides, rows, colour, squash=1.0):
    """The upper half of a faceted sphere."""
    rings = []
    for k in range(rows + 1):
        t = (math.pi / 2) * k / rows
        rr = r * math.cos(t)
        yy = r * math.sin(t) * squash
        ring = []
        for i in range(sides):
            a = 2 * math.pi * (i + 0.5 * (k % 2)) / sides
            ring.append((centre[0] + rr * math.cos(a), centre[1] + yy, centre[2] + rr * math.sin(a)))
        rings.append(ring)
    faces = []
    for k in range(rows):
        lo, hi = rings[k], rings[k + 1]
        for i in range(sides):
            j = (i + 1) % sides
            if k + 1 == rows:
                faces.append(([lo[i], lo[j], hi[0]], colour))
            else:
                faces.append(([lo[i], lo[j], hi[j], hi[i]], colour))
    faces.append((rings[0][:], colour))
    return faces


class Camera:
    def __init__(self, yaw, pitch, scale, ox, oy):
        self.cy, self.sy = math.cos(yaw), math.sin(yaw)
        self.cp, self.sp = math.cos(pitch), math.sin(pitch)
        self.scale = scale
        self.ox = ox
        self.oy = oy

    def view(self, p):
        x = p[0] * self.cy + p[2] * self.sy
        z = -p[0] * self.sy + p[2] * self.cy
        y = p[1] * self.cp - z * self.sp
        z2 = p[1] * self.sp + z * self.cp
        return (x, y, z2)

    def world_dir(self, v):
        """Turns a direction given in view space back into the world."""
        y = v[1] * self.cp + v[2] * self.sp
        z1 = -v[1] * self.sp + v[2] * self.cp
        return (v[0] * self.cy - z1 * self.sy, y, v[0] * self.sy + z1 * self.cy)

    def screen(self, v):
        return (self.ox + v[0] * self.scale, self.oy - v[1] * self.scale)


LIGHT = v_norm((-0.55, 0.75, 0.55))


def shade(colour, n):
    lam = v_dot(n, LIGHT)
    if lam < 0:
        lam = 0.0
    f = 0.62 + 0.5 * lam
    c = scale_rgb(colour, f)
    if lam > 0.8:
        # A touch of shine on the faces turned right at the light.
        c = mix(c, (1.0, 1.0, 1.0, c[3]), (lam - 0.8) * 0.9)
    return c


class Piece:
    """A convex mesh projected to the screen: its outline polygon and its lit faces."""

    def __init__(self, cam, faces):
        views = [[cam.view(p) for p in pts] for pts, _ in faces]
        allv = [v for vs in views for v in vs]
        centre = v_mul((sum(v[0] for v in allv), sum(v[1] for v in allv), sum(v[2] for v in allv)),
                       1.0 / len(allv))
        self.faces = []
        pts2 = []
        for (pts, col), vs in zip(faces, views):
            n = v_norm(v_cross(v_sub(vs[1], vs[0]), v_sub(vs[2], vs[0])))
            fc = v_mul((sum(v[0] for v in vs), sum(v[1] for v in vs), sum(v[2] for v in vs)), 1.0 / len(vs))
            if v_dot(n, v_sub(fc, centre)) < 0:
                n = v_mul(n, -1.0)
            poly = [cam.screen(v) for v in vs]
            pts2.extend(poly)
            if n[2] > 1e-4:
                self.faces.append((poly, shade(col, n), n[2]))
        self.hull = hull(pts2)

    def paint(self, cv, inner_line, line_colour, ss):
        if inner_line > 0:
            fill(cv, [grow_convex(self.hull, inner_line)], line_colour, ss=ss)
        # An even base under the facets so their shared edges leave no seams.
        if self.faces:
            mid = max(self.faces, key=lambda f: f[2])[1]
            fill(cv, [self.hull], mid, ss=ss)
        for poly, col, _ in self.faces:
            fill(cv, [poly], col, ss=ss)


# ------------------------------------------------------------- palette

INK = hexc('#1b2342')
SKY_TOP = hexc('#3f9ded')
SKY_LOW = hexc('#bfe7ff')
FIELD_A = hexc('#74c654')
FIELD_B = hexc('#66b947')
FIELD_DEEP = hexc('#4f9f38')
HILL = hexc('#8fd46a')
PINE_LIT = hexc('#3fa35a')
PINE_DARK = hexc('#2a7a48')
TRUNK = hexc('#7a5232')
SAND = hexc('#ead5a6')
STONE = hexc('#8e9ab2')
CELL = hexc('#a9b7d0')
CELL_EDGE = hexc('#6f7d99')
BLUE = hexc('#3d7ff0')
GOLD = hexc('#ffc637')
GOLD_LIGHT = hexc('#fff08a')
GOLD_DARK = hexc('#e8901a')


# ------------------------------------------------------------- the picture


BOLT = [(0.60, 0.00), (0.10, 0.58), (0.42, 0.58), (0.28, 1.00),
        (0.90, 0.36), (0.57, 0.36), (0.80, 0.00)]
# The upper half of the bolt, lit as a separate facet.
BOLT_TOP = [(0.60, 0.00), (0.10, 0.58), (0.42, 0.58), (0.57, 0.36), (0.80, 0.00)]


def bolt_points(cx, cy, h, raw=BOLT):
    """A chunky lightning bolt centred on (cx, cy), h tall."""
    # The shape's centre of mass sits near (0.5, 0.47).
    return [(cx + (x - 0.5) * h, cy + (y - 0.47) * h) for x, y in raw]


def sparkle(cx, cy, r):
    """A four-pointed twinkle."""
    pts = []
    for i in range(8):
        a = math.pi / 4 * i - math.pi / 2
        rr = r if i % 2 == 0 else r * 0.28
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return pts


def paint_icon(size, small=False):
    """The icon at `size` pixels. `small` drops the scenery, fills the square and
    thickens the lines: that is what still reads at 16 to 48 pixels."""
    S = float(size)
    cv = Canvas(size, size)
    ss = 5 if size >= 256 else 9

    # Tile: about 80 % of the canvas like a macOS icon; the tiny Windows sizes use
    # nearly the whole square so the picture stays legible.
    if small:
        margin = 0.0 if size <= 16 else S * 0.03
        radius = S * 0.2
    else:
        margin = S * 100 / 1024
        radius = S * 184 / 1024
    t0, t1 = margin, S - margin
    tw = t1 - t0

    def U(v):                      # tile-relative units, 0..1 across the tile
        return v * tw

    def P(x, y):
        return (t0 + x * tw, t0 + y * tw)

    line = U(0.030 if not small else (0.075 if size <= 16 else 0.06))

    if not small:
        soft_fill(cv, (t0 - U(0.1), t0 - U(0.05), t1 + U(0.1), t1 + U(0.16)),
                  rrect_dist(S / 2, S / 2 + U(0.022), tw / 2, tw / 2, radius),
                  (0.0, 0.0, 0.05, 0.42), U(0.028))

    # ---- background, painted on its own layer and stamped through the tile shape
    bg = Canvas(size, size)
    horizon = 0.50
    box = [(t0 - 1, t0 - 1), (t1 + 1, t0 - 1), (t1 + 1, t1 + 1), (t0 - 1, t1 + 1)]
    fill(bg, [box], linear(P(0, 0), P(0, horizon), [(0.0, SKY_TOP), (1.0, SKY_LOW)]), ss=ss)
    if not small:
        # a puffy cloud behind the muzzle
        cloud = [circle(*P(0.64, 0.215), U(0.055)), circle(*P(0.73, 0.18), U(0.08)),
                 circle(*P(0.83, 0.20), U(0.06)),
                 rrect(*P(0.60, 0.20), *P(0.88, 0.265), U(0.032))]
        fill(bg, cloud, (1.0, 1.0, 1.0, 0.85), ss=ss)
        # rolling hills on the horizon
        hills = [P(-0.02, horizon + 0.02)]
        for i in range(0, 13):
            x = i / 12.0
            y = horizon - 0.035 - 0.03 * math.sin(i * 1.7 + 0.4) - 0.015 * (i % 2)
            hills.append(P(x, y))
        hills.append(P(1.02, horizon + 0.02))
        fill(bg, [hills], HILL, ss=ss)
    # field
    fill(bg, [[P(-0.01, horizon), P(1.01, horizon), P(1.01, 1.01), P(-0.01, 1.01)]],
         linear(P(0, horizon), P(0, 1.0), [(0.0, FIELD_A), (1.0, FIELD_DEEP)]), ss=ss)
    if not small:
        # mown stripes, wider toward the viewer
        k = 0
        v = horizon
        while v < 1.0:
            step = 0.035 + (v - horizon) * 0.28
            if k % 2 == 1:
                fill(bg, [[P(-0.01, v), P(1.01, v), P(1.01, v + step), P(-0.01, v + step)]],
                     (0.20, 0.45, 0.12, 0.10), ss=ss)
            v += step
            k += 1
        # sand road to the horizon, the one the enemies walk down
        road = [P(0.44, horizon), P(0.56, horizon), P(0.86, 1.01), P(0.14, 1.01)]
        fill(bg, [road], linear(P(0, horizon), P(0, 1.0), [(0.0, hexc('#dcc391')), (1.0, SAND)]), ss=ss)
        # low-poly pines on both sides
        for x, y, h in ((0.10, 0.545, 0.30), (0.22, 0.50, 0.20), (0.86, 0.52, 0.26), (0.96, 0.56, 0.32)):
            w = h * 0.42
            fill(bg, [[P(x - 0.012, y), P(x + 0.012, y), P(x + 0.012, y - 0.05), P(x - 0.012, y - 0.05)]],
                 TRUNK, ss=ss)
            fill(bg, [[P(x, y - h), P(x, y - 0.04), P(x - w / 2, y - 0.04)]], PINE_LIT, ss=ss)
            fill(bg, [[P(x, y - h), P(x + w / 2, y - 0.04), P(x, y - 0.04)]], PINE_DARK, ss=ss)
    # soft inner rim: light along the top, a little shade along the bottom
    rim_out = rrect(t0 - 2, t0 - 2, t1 + 2, t1 + 2, radius + 2)
    inset = U(0.022 if not small else 0.05)
    rim_in = rrect(t0 + inset, t0 + inset, t1 - inset, t1 - inset, max(1.0, radius - inset))
    fill(bg, [rim_out, rim_in[::-1]],
         linear(P(0, 0), P(0, 1), [(0.0, (1, 1, 1, 0.45)), (0.45, (1, 1, 1, 0.0)),
                                   (0.6, (0, 0, 0, 0.0)), (1.0, (0, 0.05, 0, 0.22))]),
         ss=ss, keep_winding=True)
    fill(cv, [rrect(t0, t0, t1, t1, radius)], bg, ss=ss)

    # ---- the board cell the unit stands on
    ucx, ucy = (0.56, 0.78) if not small else (0.62, 0.80)
    if not small:
        cell = [P(ucx - 0.30, ucy + 0.10), P(ucx + 0.30, ucy + 0.10), P(ucx + 0.25, ucy - 0.07),
                P(ucx - 0.25, ucy - 0.07)]
        cell_r = rounded_poly(cell, U(0.03))
        fill(cv, [rounded_poly([P(ucx - 0.30, ucy + 0.125), P(ucx + 0.30, ucy + 0.125),
                                P(ucx + 0.25, ucy - 0.045), P(ucx - 0.25, ucy - 0.045)], U(0.03))],
             CELL_EDGE, ss=ss)
        fill(cv, [cell_r], linear(P(0, ucy - 0.07), P(0, ucy + 0.1), [(0, hexc('#bac7dd')), (1, CELL)]), ss=ss)

    # ---- the artillery unit: a level-3 blue mortar, gold trim and all
    scale = U(0.20 if not small else 0.205)
    sx, sy = P(ucx, ucy)
    cam = Camera(math.radians(-28), math.radians(24), scale, sx, sy)
    sides = 12 if not small else 10
    # Aimed up and to the right on screen, tipped a little toward the viewer so the
    # mouth shows without hiding the length of the tube.
    elev = math.radians(48)
    axis = v_norm(cam.world_dir((math.cos(elev), math.sin(elev), 0.55)))
    pivot = (0.0, 0.95, 0.0)
    pieces = [
        frustum((0, 0, 0), (0, 1, 0), 1.10, 1.04, 0.42, sides, STONE, phase=0.5),
        frustum((0, 0.38, 0), (0, 1, 0), 1.12, 1.12, 0.16, sides, GOLD, phase=0.5, cap_colour=STONE),
        dome((0, 0.54, 0), 0.86, sides, 3, BLUE),
        frustum(v_add(pivot, v_mul(axis, -0.1)), axis, 0.42, 0.46, 1.45, sides, BLUE, phase=0.5),
        frustum(v_add(pivot, v_mul(axis, 1.18)), axis, 0.56, 0.58, 0.42, sides, GOLD, phase=0.5,
                cap_colour=hexc('#ffdc5e')),
    ]
    pieces = [Piece(cam, f) for f in pieces]
    # Contact shadow on the cell.
    soft_fill(cv, (sx - scale * 1.8, sy - scale * 0.8, sx + scale * 1.9, sy + scale * 0.9),
              ellipse_dist(sx + scale * 0.12, sy + scale * 0.12, scale * 1.25, scale * 0.42),
              (0.05, 0.1, 0.2, 0.45), scale * 0.12)
    # Bold outer outline round the whole unit, then each piece with a thinner inner line.
    fill(cv, [grow_convex(p.hull, line) for p in pieces], INK, ss=ss)
    for p in pieces:
        p.paint(cv, line * 0.45, INK, ss)
    # The dark mouth of the barrel, on the muzzle's end face.
    _, u, w = basis(axis)
    mouth_c = v_add(pivot, v_mul(axis, 1.60 + 0.001))
    mouth = [cam.screen(cam.view(v_add(mouth_c, v_add(v_mul(u, 0.36 * math.cos(a)), v_mul(w, 0.36 * math.sin(a))))))
             for a in [2 * math.pi * i / 24 for i in range(24)]]
    fill(cv, [mouth], INK, ss=ss)

    # ---- the gold bolt: energy, and a "battery" you merge up
    if not small:
        bc, bh = P(0.30, 0.36), U(0.46)
    else:
        bc, bh = P(0.27, 0.33), U(0.52)
    bolt = bolt_points(bc[0], bc[1], bh)
    if not small:
        fill(cv, [circle(bc[0], bc[1], bh * 0.62)],
             radial(bc, bh * 0.62, [(0.0, (1.0, 0.97, 0.75, 0.65)), (0.55, (1.0, 0.93, 0.55, 0.25)),
                                    (1.0, (1.0, 0.9, 0.5, 0.0))]), ss=ss)
    fill(cv, outline_paths(bolt, line), INK, ss=ss)
    fill(cv, [bolt], linear((bc[0], bc[1] - bh / 2), (bc[0], bc[1] + bh / 2),
                            [(0.0, GOLD), (0.45, GOLD), (1.0, GOLD_DARK)]), ss=ss)
    top = bolt_points(bc[0], bc[1], bh, BOLT_TOP)
    fill(cv, [top], linear((bc[0], bc[1] - bh / 2), (bc[0], bc[1] + bh * 0.1),
                           [(0.0, GOLD_LIGHT), (1.0, hexc('#ffd84a'))]), ss=ss)
    if not small:
        # a glint along the lit edge
        glint = bolt_points(bc[0], bc[1], bh, [(0.60, 0.06), (0.25, 0.48), (0.32, 0.48), (0.66, 0.06)])
        fill(cv, [glint], (1.0, 1.0, 1.0, 0.7), ss=ss)
        for x, y, r in ((0.47, 0.14, 0.045), (0.11, 0.50, 0.032)):
            fill(cv, [sparkle(*P(x, y), U(r))], (1.0, 1.0, 1.0, 0.95), ss=ss)
    return cv


def rounded_poly(pts, r):
    """A convex polygon with its corners rounded off by r."""
    return grow_convex(shrink_convex(pts, r), r)


def shrink_convex(pts, d):
    if signed_area(pts) < 0:
        pts = pts[::-1]
    n = len(pts)
    lines = []
    for i in range(n):
        a = pts[i]
        b = pts[(i + 1) % n]
        ex, ey = b[0] - a[0], b[1] - a[1]
        l = math.hypot(ex, ey)
        nx, ny = ey / l, -ex / l          # outward for a positively turning polygon
        lines.append(((a[0] - nx * d, a[1] - ny * d), (ex, ey)))
    out = []
    for i in range(n):
        (p, e), (q, f) = lines[i - 1], lines[i]
        den = e[0] * f[1] - e[1] * f[0]
        t = ((q[0] - p[0]) * f[1] - (q[1] - p[1]) * f[0]) / den
        out.append((p[0] + e[0] * t, p[1] + e[1] * t))
    return out


# ------------------------------------------------------------- output


def downsample(cv):
    """Halves a canvas with a 2 x 2 box filter."""
    w, h = cv.w // 2, cv.h // 2
    out = Canvas(w, h)
    src = cv.buf
    dst = out.buf
    sw = cv.w * 4
    for y in range(h):
        r0 = (2 * y) * sw
        r1 = r0 + sw
        j = y * w * 4
        for x in range(w):
            i0 = r0 + x * 8
            i1 = r1 + x * 8
            for c in range(4):
                dst[j + c] = (src[i0 + c] + src[i0 + 4 + c] + src[i1 + c] + src[i1 + 4 + c]) * 0.25
            j += 4
    return out


def to_rgba_bytes(cv):
    out = bytearray(cv.w * cv.h * 4)
    b = cv.buf
    for i in range(0, len(b), 4):
        a = b[i + 3]
        if a <= 0.0:
            continue
        if a > 1.0:
            a = 1.0
        inv = 1.0 / a
        out[i] = min(255, int(b[i] * inv * 255.0 + 0.5))
        out[i + 1] = min(255, int(b[i + 1] * inv * 255.0 + 0.5))
        out[i + 2] = min(255, int(b[i + 2] * inv * 255.0 + 0.5))
        out[i + 3] = int(a * 255.0 + 0.5)
    return bytes(out)


def png_bytes(w, h, rgba):
    def chunk(kind, data):
        return (struct.pack('>I', len(data)) + kind + data +
                struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff))
    stride = w * 4
    raw = bytearray()
    prev = bytes(stride)
    for y in range(h):
        row = rgba[y * stride:(y + 1) * stride]
        # Sub filter: neighbouring pixels of a flat-shaded picture are alike.
        sub = bytes((row[i] - row[i - 4]) & 0xff if i >= 4 else row[i] for i in range(stride))
        up = bytes((row[i] - prev[i]) & 0xff for i in range(stride))
        best = min(((1, sub), (2, up), (0, row)),
                   key=lambda fb: sum(v if v < 128 else 256 - v for v in fb[1]))
        raw.append(best[0])
        raw += best[1]
        prev = row
    ihdr = struct.pack('>IIBBBBB', w, h, 8, 6, 0, 0, 0)
    return (b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', ihdr) +
            chunk(b'IDAT', zlib.compress(bytes(raw), 9)) + chunk(b'IEND', b''))


def bmp_entry(w, h, rgba):
    """A classic 32-bit DIB icon image, for the small sizes old loaders expect as BMP."""
    header = struct.pack('<IiiHHIIiiII', 40, w, h * 2, 1, 32, 0, 0, 0, 0, 0, 0)
    pixels = bytearray()
    for y in range(h - 1, -1, -1):
        for x in range(w):
            i = (y * w + x) * 4
            pixels += bytes((rgba[i + 2], rgba[i + 1], rgba[i], rgba[i + 3]))
    mask_stride = ((w + 31) // 32) * 4
    mask = bytearray()
    for y in range(h - 1, -1, -1):
        row = bytearray(mask_stride)
        for x in range(w):
            if rgba[(y * w + x) * 4 + 3] == 0:
                row[x // 8] |= 0x80 >> (x % 8)
        mask += row
    return header + bytes(pixels) + bytes(mask)


def ico_bytes(images):
    """images: list of (size, data, is_png)."""
    out = struct.pack('<HHH', 0, 1, len(images))
    offset = 6 + 16 * len(images)
    body = b''
    for size, data, _ in images:
        d = 0 if size >= 256 else size
        out += struct.pack('<BBBBHHII', d, d, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
        body += data
    return out + body


def icns_bytes(chunks):
    body = b''.join(kind + struct.pack('>I', len(data) + 8) + data for kind, data in chunks)
    return b'icns' + struct.pack('>I', len(body) + 8) + body


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out_dir = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, 'icons')
    os.makedirs(out_dir, exist_ok=True)

    master = paint_icon(1024)
    big = {1024: master}
    cv = master
    while cv.w > 64:
        cv = downsample(cv)
        big[cv.w] = cv
    png = {s: png_bytes(s, s, to_rgba_bytes(c)) for s, c in big.items()}
    small = {}
    for s in (16, 24, 32, 48):
        small[s] = to_rgba_bytes(paint_icon(s, small=True))
        png[s] = png_bytes(s, s, small[s])

    def write(name, data):
        with open(os.path.join(out_dir, name), 'wb') as f:
            f.write(data)

    write('merge-battery.png', png[256])
    write('merge-battery-512.png', png[512])
    small[64] = to_rgba_bytes(big[64])
    ico = [(s, bmp_entry(s, s, small[s]), False) for s in (16, 24, 32, 48, 64)]
    ico.append((256, png[256], True))
    write('merge-battery.ico', ico_bytes(ico))
    write('merge-battery.icns', icns_bytes([
        (b'icp4', png[16]), (b'icp5', png[32]), (b'icp6', png[64]), (b'ic07', png[128]),
        (b'ic08', png[256]), (b'ic09', png[512]), (b'ic10', png[1024])]))


if __name__ == '__main__':
    main()

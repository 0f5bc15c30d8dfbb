#!/usr/bin/python3
"""Draws the small effect pictures that need no emoji artwork, with the
standard library only (pixel by pixel, written as RGBA PNG):

  UI/Sparkle.png - a soft white four-pointed sparkle for the match burst; the
                   game tints it.
  Board/TrayGlow.png - a soft white halo around the tray's outline, drawn
                   behind the tray and tinted when the tray fills up.
  UI/Pointer.png - the guide's pointer: a yellow arrow pointing down, with a
                   dark rim and a soft shadow.

usage: make_effects.py <resources folder>
"""
import math
import os
import struct
import sys
import zlib


def write_png(path, w, h, rgba):
    raw = b"".join(b"\x00" + bytes(rgba[y * w * 4:(y + 1) * w * 4]) for y in range(h))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
           + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def sparkle(size=64):
    px = []
    c = (size - 1) / 2
    for y in range(size):
        for x in range(size):
            dx, dy = (x - c) / c, (y - c) / c
            r = math.hypot(dx, dy)
            # four thin rays along the axes, thinning towards their tips, and a round glow in the middle
            ray = max(0.0, 1 - r) * max(math.exp(-(dx * dx) / 0.004 / max(0.05, 1 - abs(dy)) ** 2) if abs(dy) < 1 else 0,
                                        math.exp(-(dy * dy) / 0.004 / max(0.05, 1 - abs(dx)) ** 2) if abs(dx) < 1 else 0)
            glow = math.exp(-r * r / 0.06)
            a = min(1.0, ray * 1.6 + glow)
            px += [255, 255, 255, int(round(255 * a))]
    return px


def rounded_rect_distance(px, py, x0, y0, x1, y1, r):
    """Signed distance from a point to a rounded rectangle (negative inside)."""
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    qx, qy = abs(px - cx) - hx, abs(py - cy) - hy
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


# The tray picture is 960 x 166 with corners of radius 42 (make_art.py); the halo
# stands MARGIN pixels out around it, so the two share their centre.
TRAY_W, TRAY_H, TRAY_R, MARGIN = 960, 166, 42, 40


def tray_glow():
    w, h = TRAY_W + 2 * MARGIN, TRAY_H + 2 * MARGIN
    px = []
    for y in range(h):
        for x in range(w):
            d = rounded_rect_distance(x + 0.5, y + 0.5, MARGIN + 2, MARGIN + 2, MARGIN + TRAY_W - 2, MARGIN + TRAY_H - 2, TRAY_R)
            # solid under the tray's rim, fading to nothing at the margin's edge
            a = 1.0 if d <= 4 else max(0.0, 1 - (d - 4) / (MARGIN - 6)) ** 1.6
            px += [255, 255, 255, int(round(255 * a))]
    return w, h, px


def segment_distance(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


def polygon_distance(px, py, pts):
    """Signed distance to a simple polygon (negative inside)."""
    d = min(segment_distance(px, py, *pts[i], *pts[(i + 1) % len(pts)]) for i in range(len(pts)))
    inside = False
    for i in range(len(pts)):
        (ax, ay), (bx, by) = pts[i], pts[(i + 1) % len(pts)]
        if (ay > py) != (by > py) and px < ax + (py - ay) * (bx - ax) / (by - ay):
            inside = not inside
    return -d if inside else d


def pointer(size=96):
    # a shaft and a head, pointing down; the tip is the picture's bottom middle
    arrow = [(36, 6), (60, 6), (60, 44), (82, 44), (48, 88), (14, 44), (36, 44)]
    rim, fill, shadow = (59, 31, 94), (255, 207, 58), (0, 0, 0)
    px = []
    for y in range(size):
        for x in range(size):
            d = polygon_distance(x + 0.5, y + 0.5, arrow)
            ds = polygon_distance(x + 0.5 - 3, y + 0.5 - 4, arrow)
            cover = max(0.0, min(1.0, 0.5 - d))
            inner = max(0.0, min(1.0, -5.5 - d))
            shade = 0.3 * max(0.0, min(1.0, (2 - ds) / 4))
            r, g, b = [rim[i] * (1 - inner) + fill[i] * inner for i in range(3)]
            a = cover + shade * (1 - cover)
            if a > 0:
                r, g, b = [(c * cover + shadow[i] * shade * (1 - cover)) / a for i, c in enumerate((r, g, b))]
            px += [int(round(r)), int(round(g)), int(round(b)), int(round(255 * a))]
    return px


if __name__ == "__main__":
    out = sys.argv[1]
    write_png(os.path.join(out, "UI", "Sparkle.png"), 64, 64, sparkle())
    gw, gh, glow = tray_glow()
    write_png(os.path.join(out, "Board", "TrayGlow.png"), gw, gh, glow)
    write_png(os.path.join(out, "UI", "Pointer.png"), 96, 96, pointer())
    print("effects written to", out)

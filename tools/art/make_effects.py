#!/usr/bin/python3
"""Draws the small effect pictures that need no emoji artwork, with the
standard library only (pixel by pixel, written as RGBA PNG):

  UI/Sparkle.png - a soft white four-pointed sparkle for the match burst; the
                   game tints it.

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


if __name__ == "__main__":
    out = sys.argv[1]
    write_png(os.path.join(out, "UI", "Sparkle.png"), 64, 64, sparkle())
    print("effects written to", out)

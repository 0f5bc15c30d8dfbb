#!/usr/bin/python3
"""Renders one contact sheet of the game's content: the 20 tile pictures, the
tile face, the tray, a row of UI pieces, and four levels drawn from their
texts (tiles in sorting order; tiles overlapped by a higher layer darkened).

usage: contact_sheet.py [output.png] [level numbers...]   (default /tmp/contact.png 1 60 200 380)
       contact_sheet.py --boards output.png [level numbers...]   (only the boards, ten to a row)
The pictures are dealt as the game deals them (triples drawn at random, then each
tile in text order takes a picture among those with copies left), with a fixed seed.
Needs: apt-get install python3-pil
"""
import json
import os
import random
import sys

from PIL import Image, ImageDraw, ImageEnhance

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RES = os.path.join(ROOT, "src", "Tessel3", "resources")
DATA = os.path.join(ROOT, "src", "Tessel3", "data")
UNIT = 48                      # pixels per world unit in the level drawings
VIEW_W, VIEW_TOP, VIEW_BOTTOM = 8.0, 7.0, -7.0
TRAY_Y = -4.6                  # where the sheet draws the tray under a board


def parse_level(text):
    """Tile positions and sorting orders, computed as the game's parser does."""
    d = json.loads(text)
    lx, ly, lz = d["p"][:3]
    tiles = []
    for layer_index, layer in enumerate(d["l"]):
        px, py, pz = layer["p"][:3]
        group = [((t[0] + px + lx) / 100.0, (t[1] + py + ly) / 100.0, t[2] - pz - lz) for t in layer["t"]]
        group.sort(key=lambda t: (-t[1], t[0]))
        for k, (x, y, z) in enumerate(group):
            tiles.append((x, y, int(z + k), layer_index))
    r = len(tiles) % 3
    return tiles[r:], len(d["l"])


def covered(tiles, i):
    x, y, z, layer = tiles[i]
    return any(o[2] > z and o[3] != layer and abs(o[0] - x) < 1 and abs(o[1] - y) < 1 for o in tiles)


def deal(level, count):
    """Pictures as the game deals them: level // 50 + 8 pictures, triples at random, then in tile order."""
    rng = random.Random(level)
    n = min(20, level // 50 + 8)
    budget = [0] * n
    for _ in range(count // 3):
        budget[rng.randrange(n)] += 3
    pictures = []
    for _ in range(count):
        k = rng.randrange(n)
        while budget[k] == 0:
            k = rng.randrange(n)
        budget[k] -= 1
        pictures.append(k)
    return pictures


def draw_level(level, icons, bar):
    with open(os.path.join(DATA, "levels", "%d.json" % level), encoding="utf-8") as f:
        tiles, layers = parse_level(f.read())
    w, h = int(VIEW_W * UNIT), int((VIEW_TOP - VIEW_BOTTOM) * UNIT)
    bg = Image.open(os.path.join(RES, "Board", "BGPlay.png")).convert("RGBA").resize((w, h))
    img = bg.copy()
    cx, cy = w / 2, VIEW_TOP * UNIT

    def to_px(x, y):
        return int(round(cx + (x - 0.5) * UNIT)), int(round(cy - (y + 0.5) * UNIT))

    small = [i.resize((UNIT, UNIT), Image.LANCZOS) for i in icons]
    dark = [ImageEnhance.Brightness(i).enhance(0.55) for i in small]
    order = sorted(range(len(tiles)), key=lambda i: tiles[i][2])
    pictures = deal(level, len(tiles))
    free = set()
    for n, i in enumerate(order):
        x, y, z, layer = tiles[i]
        pic = pictures[i]
        if not covered(tiles, i):
            free.add(pic)
        sprite = dark[pic] if covered(tiles, i) else small[pic]
        img.alpha_composite(sprite, to_px(x, y))
    b = bar.resize((int(7.5 * UNIT), int(1.3 * UNIT)), Image.LANCZOS)
    img.alpha_composite(b, (int(cx - 3.75 * UNIT), int(cy - TRAY_Y * UNIT - 0.65 * UNIT)))
    d = ImageDraw.Draw(img)
    # the allowed area of tile centres
    x0, y0 = cx - 3.5 * UNIT, cy - 5.0 * UNIT
    x1, y1 = cx + 3.5 * UNIT, cy + 3.0 * UNIT
    d.rectangle([x0, y0, x1, y1], outline=(255, 80, 80, 160))
    d.rectangle([0, 0, w, 18], fill=(0, 0, 0, 140))
    d.text((6, 3), "level %d: %d tiles, %d layers, %d of %d pictures open"
           % (level, len(tiles), layers, len(free), len(set(pictures))), fill="white")
    return img


def boards_only(out, levels):
    icons = [Image.open(os.path.join(RES, "Icon", "%d.png" % i)).convert("RGBA") for i in range(1, 21)]
    bar = Image.open(os.path.join(RES, "Board", "Bar.png")).convert("RGBA")
    boards = [draw_level(l, icons, bar) for l in levels]
    bw, bh = boards[0].size
    cols = min(10, len(boards))
    rows = (len(boards) + cols - 1) // cols
    sheet = Image.new("RGBA", (cols * (bw + 6) + 6, rows * (bh + 6) + 6), (70, 74, 92, 255))
    for i, b in enumerate(boards):
        sheet.alpha_composite(b, (6 + (i % cols) * (bw + 6), 6 + (i // cols) * (bh + 6)))
    sheet.convert("RGB").save(out)
    print(out)


def main():
    if len(sys.argv) > 2 and sys.argv[1] == "--boards":
        boards_only(sys.argv[2], [int(a) for a in sys.argv[3:]] or list(range(1, 21)))
        return
    out = sys.argv[1] if len(sys.argv) > 1 else "/tmp/contact.png"
    levels = [int(a) for a in sys.argv[2:]] or [1, 60, 200, 380]
    icons = [Image.open(os.path.join(RES, "Icon", "%d.png" % i)).convert("RGBA") for i in range(1, 21)]
    face = Image.open(os.path.join(RES, "Tile", "Face.png")).convert("RGBA")
    bar = Image.open(os.path.join(RES, "Board", "Bar.png")).convert("RGBA")
    boards = [draw_level(l, icons, bar) for l in levels]
    bw, bh = boards[0].size
    width = max(10 * 132 + 140, len(boards) * (bw + 10))
    ui_names = ["Panel", "ButtonGreen", "ButtonOrange", "ButtonBlue", "ButtonRed", "BtnPause", "BtnShop", "BtnBack",
                "BtnSettings", "BtnClose", "ToolUndo", "ToolShuffle", "ToolHint", "Badge", "Coin", "Star",
                "StarEmpty", "Padlock", "SwitchOn", "SwitchOff", "LevelButton", "Video"]
    ui = [Image.open(os.path.join(RES, "UI", n + ".png")).convert("RGBA") for n in ui_names]
    ui = [u.resize((int(u.width * 0.6), int(u.height * 0.6)), Image.LANCZOS) for u in ui]
    chapters = [Image.open(os.path.join(RES, "UI", "Chapter", "%d.png" % i)).convert("RGBA") for i in range(1, 11)]
    chapters.append(Image.open(os.path.join(RES, "UI", "ChapterLocked.png")).convert("RGBA"))
    chapters = [c.resize((135, 90), Image.LANCZOS) for c in chapters]
    logo = Image.open(os.path.join(RES, "UI", "Logo.png")).convert("RGBA").resize((300, 150), Image.LANCZOS)
    height = 2 * 136 + 190 + 260 + 110 + bh + 20
    sheet = Image.new("RGBA", (width, height), (70, 74, 92, 255))
    for i, icon in enumerate(icons):
        sheet.alpha_composite(icon, (10 + (i % 10) * 132, 8 + (i // 10) * 136))
    sheet.alpha_composite(face, (10 + 10 * 132, 8))
    sheet.alpha_composite(bar, (10, 2 * 136 + 10))
    sheet.alpha_composite(logo, (990, 2 * 136 + 10))
    x, y, row = 10, 2 * 136 + 190, 0
    for u in ui:
        if x + u.width > width - 10:
            x, y, row = 10, y + row + 8, 0
        sheet.alpha_composite(u, (x, y))
        x += u.width + 8
        row = max(row, u.height)
    y += row + 12
    for i, c in enumerate(chapters):
        sheet.alpha_composite(c, (10 + i * 142, y))
    y += 110
    for i, b in enumerate(boards):
        sheet.alpha_composite(b, (10 + i * (bw + 10), y))
    sheet.convert("RGB").save(out)
    print(out)


if __name__ == "__main__":
    main()

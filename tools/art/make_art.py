#!/usr/bin/python3
"""Builds the game's PNG art: every picture is composed as SVG (shapes drawn
here plus Twemoji artwork embedded as nested SVG) and rasterized with
rsvg-convert, so the output depends only on this file, the emoji set version
and rsvg.

usage: make_art.py <twemoji svg folder> <resources folder>
"""
import math
import os
import random
import re
import subprocess
import sys
import tempfile

EMOJI_DIR = sys.argv[1]
OUT = sys.argv[2]

# The 20 tile pictures, in order Icon/1 .. Icon/20. Picked so that no two
# share both silhouette and colour family (checked on the contact sheet).
TILE_EMOJI = [
    ("1f34e", "red apple"),
    ("1f955", "carrot"),
    ("1f347", "grapes"),
    ("1f33b", "sunflower"),
    ("1f41f", "fish"),
    ("1f340", "four-leaf clover"),
    ("1f344", "mushroom"),
    ("2b50", "star"),
    ("2744", "snowflake"),
    ("1f419", "octopus"),
    ("1f308", "rainbow"),
    ("1f335", "cactus"),
    ("1f349", "watermelon"),
    ("1f427", "penguin"),
    ("1f369", "doughnut"),
    ("1f337", "tulip"),
    ("1f41d", "bee"),
    ("1f36d", "lollipop"),
    ("1f451", "crown"),
    ("1f383", "pumpkin"),
]

_uid = [0]


def emoji(code, x, y, size, attrs=""):
    """Nested SVG element drawing Twemoji `code` in the box (x, y, size)."""
    with open(os.path.join(EMOJI_DIR, code + ".svg"), encoding="utf-8") as f:
        src = f.read()
    inner = re.sub(r"^<svg[^>]*>", "", src.strip())
    inner = re.sub(r"</svg>$", "", inner)
    _uid[0] += 1
    p = "e%d_" % _uid[0]
    inner = re.sub(r'id="([^"]+)"', lambda m: 'id="%s%s"' % (p, m.group(1)), inner)
    inner = re.sub(r"url\(#([^)]+)\)", lambda m: "url(#%s%s)" % (p, m.group(1)), inner)
    inner = re.sub(r'href="#([^"]+)"', lambda m: 'href="#%s%s"' % (p, m.group(1)), inner)
    return ('<svg x="%.2f" y="%.2f" width="%.2f" height="%.2f" viewBox="0 0 36 36" %s>%s</svg>'
            % (x, y, size, size, attrs, inner))


def doc(w, h, body, defs=""):
    return ('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
            'width="%d" height="%d" viewBox="0 0 %d %d"><defs>%s</defs>%s</svg>'
            % (w, h, w, h, defs, body))


def render(rel, w, h, body, defs=""):
    path = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with tempfile.NamedTemporaryFile("w", suffix=".svg", delete=False, encoding="utf-8") as f:
        f.write(doc(w, h, body, defs))
        tmp = f.name
    try:
        subprocess.run(["rsvg-convert", "-w", str(w), "-h", str(h), "-f", "png",
                        "-o", path, tmp], check=True)
    finally:
        os.unlink(tmp)


def vgrad(gid, top, bottom, x2="0", y2="1"):
    return ('<linearGradient id="%s" x1="0" y1="0" x2="%s" y2="%s">'
            '<stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/>'
            '</linearGradient>' % (gid, x2, y2, top, bottom))


# ---------------------------------------------------------------- tiles
TILE_DEFS = (vgrad("face", "#fffef9", "#f4ead3") + vgrad("edge", "#5cbf8f", "#2f8a62")
             + '<filter id="soft" x="-10%" y="-10%" width="130%" height="130%">'
               '<feGaussianBlur in="SourceAlpha" stdDeviation="1.4"/><feOffset dy="2" result="b"/>'
               '<feFlood flood-color="#6b4b1f" flood-opacity="0.35"/><feComposite in2="b" operator="in"/>'
               '<feMerge><feMergeNode/><feMergeNode in="SourceGraphic"/></feMerge></filter>')


def tile_body(picture=""):
    return (
        # the tile's thickness: a darker body showing below and to the right
        '<rect x="4" y="7" width="123" height="120" rx="20" fill="url(#edge)"/>'
        '<rect x="4" y="7" width="123" height="120" rx="20" fill="none" stroke="#1f6848" stroke-width="2"/>'
        # the face
        '<rect x="1.5" y="1.5" width="120" height="114" rx="19" fill="url(#face)" stroke="#cdb88a" stroke-width="2"/>'
        '<rect x="6" y="5" width="111" height="105" rx="15" fill="none" stroke="#ffffff" stroke-opacity="0.9" stroke-width="2"/>'
        + picture)


def build_tiles():
    render("Tile/Face.png", 128, 128, tile_body(), TILE_DEFS)
    for i, (code, _) in enumerate(TILE_EMOJI, start=1):
        pic = '<g filter="url(#soft)">%s</g>' % emoji(code, 21.5, 18.5, 80)
        render("Icon/%d.png" % i, 128, 128, tile_body(pic), TILE_DEFS)


# ---------------------------------------------------------------- tray
def build_bar():
    w, h = 960, 166
    slot_y = 83 - 21          # slot centre: 1.3/7.75 units above the centre line
    defs = (vgrad("bar", "#7aa7f5", "#4569c9") + vgrad("slot", "#3653a8", "#4a6cc4")
            + vgrad("gloss", "#ffffff", "#ffffff"))
    body = ('<rect x="2" y="2" width="956" height="162" rx="42" fill="url(#bar)" stroke="#2f4d9e" stroke-width="4"/>'
            '<rect x="10" y="9" width="940" height="60" rx="30" fill="#ffffff" fill-opacity="0.16"/>'
            '<rect x="14" y="128" width="932" height="26" rx="13" fill="#2f4d9e" fill-opacity="0.25"/>')
    for i in range(7):
        cx = 128 / 1.5 + 128 * i
        s = 108
        body += ('<rect x="%.2f" y="%.2f" width="%d" height="%d" rx="18" fill="url(#slot)" '
                 'stroke="#a9c4ff" stroke-opacity="0.8" stroke-width="3"/>'
                 % (cx - s / 2, slot_y - s / 2, s, s))
        body += ('<rect x="%.2f" y="%.2f" width="%d" height="%d" rx="14" fill="#000000" fill-opacity="0.10"/>'
                 % (cx - s / 2 + 6, slot_y - s / 2 + 6, s - 12, 18))
    render("Board/Bar.png", w, h, body, defs)


# ---------------------------------------------------------------- backgrounds
def build_backgrounds():
    w, h = 750, 1334
    rnd = random.Random(7)
    defs = (vgrad("sky", "#6fd0ff", "#fff1a8")
            + '<radialGradient id="sun" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fffbe0"/>'
              '<stop offset="1" stop-color="#fffbe0" stop-opacity="0"/></radialGradient>'
            + vgrad("hill1", "#8ee07a", "#55b85a") + vgrad("hill2", "#b5ee8c", "#77c96a"))
    body = '<rect width="750" height="1334" fill="url(#sky)"/>'
    body += '<circle cx="600" cy="190" r="260" fill="url(#sun)"/>'
    for _ in range(26):
        x, y, r = rnd.uniform(0, w), rnd.uniform(0, h * 0.8), rnd.uniform(18, 70)
        body += '<circle cx="%.1f" cy="%.1f" r="%.1f" fill="#ffffff" fill-opacity="%.2f"/>' % (
            x, y, r, rnd.uniform(0.10, 0.28))
    for cx, cy in ((150, 260), (520, 420), (260, 610)):
        body += ''.join('<ellipse cx="%d" cy="%d" rx="%d" ry="%d" fill="#ffffff" fill-opacity="0.85"/>' % e for e in (
            (cx, cy, 90, 34), (cx - 50, cy + 8, 55, 28), (cx + 55, cy + 6, 60, 26), (cx + 10, cy - 22, 50, 32)))
    body += '<path d="M0 1060 Q190 960 380 1040 T750 1010 V1334 H0 Z" fill="url(#hill2)"/>'
    body += '<path d="M0 1150 Q220 1060 430 1140 T750 1120 V1334 H0 Z" fill="url(#hill1)"/>'
    # the floating picture tiles are not painted in: the start screen lays them over the sky and lets them drift
    render("Board/BGTessel.png", w, h, body, defs + TILE_DEFS)

    defs = (vgrad("calm", "#d7eefa", "#eaf5e4")
            + '<pattern id="chk" width="100" height="100" patternUnits="userSpaceOnUse">'
              '<rect x="6" y="6" width="38" height="38" rx="9" fill="#ffffff" fill-opacity="0.28"/>'
              '<rect x="56" y="56" width="38" height="38" rx="9" fill="#ffffff" fill-opacity="0.28"/></pattern>'
            + '<radialGradient id="glow" cx="0.5" cy="0.42" r="0.6"><stop offset="0" stop-color="#ffffff" stop-opacity="0.55"/>'
              '<stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient>')
    body = ('<rect width="750" height="1334" fill="url(#calm)"/>'
            '<rect width="750" height="1334" fill="url(#chk)"/>'
            '<rect width="750" height="1334" fill="url(#glow)"/>'
            '<path d="M0 1210 Q375 1150 750 1210 V1334 H0 Z" fill="#bfe3c8" fill-opacity="0.6"/>')
    render("Board/BGPlay.png", w, h, body, defs)


# ---------------------------------------------------------------- UI
BUTTON_COLOURS = {
    "Green": ("#7ee06a", "#3fae3c", "#2a7f2a"),
    "Orange": ("#ffc24d", "#f08a16", "#b85f06"),
    "Blue": ("#6cc2ff", "#2f83e0", "#1d56a6"),
    "Red": ("#ff8a80", "#e2453c", "#a82821"),
}
SLICES = []


def build_panel():
    w = h = 256
    defs = vgrad("pbody", "#fffaf0", "#fdebc8")
    body = ('<rect x="4" y="10" width="248" height="242" rx="44" fill="#c9781d"/>'
            '<rect x="4" y="4" width="248" height="242" rx="44" fill="#f6a53a"/>'
            '<rect x="14" y="14" width="228" height="222" rx="34" fill="url(#pbody)"/>'
            '<rect x="14" y="14" width="228" height="222" rx="34" fill="none" stroke="#e08c22" stroke-width="3"/>')
    render("UI/Panel.png", w, h, body, defs)
    SLICES.append(("Panel", 64, 64, 64, 64))


def build_buttons():
    w, h = 240, 104
    for name, (top, mid, dark) in BUTTON_COLOURS.items():
        defs = vgrad("b", top, mid)
        body = ('<rect x="2" y="10" width="236" height="92" rx="46" fill="%s"/>'
                '<rect x="2" y="2" width="236" height="90" rx="45" fill="url(#b)" stroke="%s" stroke-width="3"/>'
                '<rect x="22" y="10" width="196" height="30" rx="15" fill="#ffffff" fill-opacity="0.35"/>'
                % (dark, dark))
        render("UI/Button%s.png" % name, w, h, body, defs)
        SLICES.append(("Button" + name, 52, 52, 52, 48))


def round_button(rel, colour, glyph, size=128):
    top, mid, dark = BUTTON_COLOURS[colour]
    defs = vgrad("r", top, mid)
    body = ('<circle cx="64" cy="69" r="58" fill="%s"/>'
            '<circle cx="64" cy="62" r="58" fill="url(#r)" stroke="%s" stroke-width="3"/>'
            '<ellipse cx="64" cy="30" rx="38" ry="16" fill="#ffffff" fill-opacity="0.30"/>'
            % (dark, dark)) + glyph
    render(rel, size, size, body, defs)


WHITE = 'fill="#ffffff" stroke="#00000022" stroke-width="1"'


def gear(cx, cy, r):
    teeth = ''.join('<rect x="%.1f" y="%.1f" width="16" height="18" rx="3" %s transform="rotate(%d %d %d)"/>'
                    % (cx - 8, cy - r - 10, WHITE, a, cx, cy) for a in range(0, 360, 45))
    return teeth + ('<circle cx="%d" cy="%d" r="%d" fill="#ffffff"/><circle cx="%d" cy="%d" r="%d" fill="#2f83e0"/>'
                    % (cx, cy, r, cx, cy, r * 0.42))


def star_path(cx, cy, r_out, r_in):
    pts = []
    for k in range(10):
        a = math.pi / 2 + k * math.pi / 5
        r = r_out if k % 2 == 0 else r_in
        pts.append("%.2f,%.2f" % (cx + r * math.cos(a), cy - r * math.sin(a)))
    return "M" + " L".join(pts) + " Z"


def coin():
    return ('<circle cx="64" cy="68" r="56" fill="#c27c0e"/>'
            '<circle cx="64" cy="62" r="56" fill="url(#gold)" stroke="#c27c0e" stroke-width="3"/>'
            '<circle cx="64" cy="62" r="42" fill="url(#gold2)" stroke="#e0951a" stroke-width="3"/>'
            '<path d="%s" fill="#fff3b0" stroke="#e0951a" stroke-width="3" stroke-linejoin="round"/>'
            '<ellipse cx="46" cy="34" rx="16" ry="8" fill="#ffffff" fill-opacity="0.55" transform="rotate(-30 46 34)"/>'
            % star_path(64, 64, 26, 11))


def build_icons():
    round_button("UI/BtnPause.png", "Blue",
                 '<rect x="42" y="36" width="16" height="52" rx="5" %s/><rect x="70" y="36" width="16" height="52" rx="5" %s/>'
                 % (WHITE, WHITE))
    round_button("UI/BtnShop.png", "Orange", emoji("1f6d2", 30, 28, 68))
    round_button("UI/BtnBack.png", "Green",
                 '<path d="M30 62 L60 34 L60 50 L94 50 L94 74 L60 74 L60 90 Z" %s stroke-linejoin="round"/>' % WHITE)
    round_button("UI/BtnSettings.png", "Blue", gear(64, 62, 24))
    round_button("UI/BtnClose.png", "Red",
                 '<path d="M44 42 L84 82 M84 42 L44 82" stroke="#ffffff" stroke-width="15" stroke-linecap="round"/>')
    round_button("UI/ToolUndo.png", "Blue",
                 '<path d="M46 48 H74 A20 20 0 0 1 74 88 H52" fill="none" stroke="#ffffff" stroke-width="12" stroke-linecap="round"/>'
                 '<path d="M26 48 L50 28 L50 68 Z" %s stroke-linejoin="round"/>' % WHITE)
    round_button("UI/ToolShuffle.png", "Orange",
                 '<path d="M30 44 C56 44 62 80 88 80 M30 80 C56 80 62 44 88 44" fill="none" stroke="#ffffff" stroke-width="10" stroke-linecap="round"/>'
                 '<path d="M86 30 L104 44 L86 58 Z M86 66 L104 80 L86 94 Z" %s stroke-linejoin="round"/>' % WHITE)
    round_button("UI/ToolHint.png", "Green", emoji("1f4a1", 28, 24, 72))

    render("UI/Badge.png", 48, 48,
           '<circle cx="24" cy="24" r="21" fill="#e8352c" stroke="#ffffff" stroke-width="4"/>'
           '<ellipse cx="24" cy="14" rx="11" ry="5" fill="#ffffff" fill-opacity="0.35"/>')
    render("UI/Coin.png", 128, 128, coin(), vgrad("gold", "#ffe46b", "#f5a623") + vgrad("gold2", "#f7b733", "#ffd95a"))
    render("UI/Star.png", 128, 128, emoji("2b50", 4, 4, 120))
    render("UI/StarEmpty.png", 128, 128,
           '<g filter="url(#grey)" opacity="0.75">%s</g>' % emoji("2b50", 4, 4, 120),
           '<filter id="grey"><feColorMatrix type="matrix" values="0.25 0.25 0.25 0 0.12 0.25 0.25 0.25 0 0.12 '
           '0.25 0.25 0.25 0 0.14 0 0 0 1 0"/></filter>')
    render("UI/Padlock.png", 128, 128, emoji("1f512", 8, 8, 112))
    render("UI/Video.png", 128, 128,
           '<rect x="8" y="22" width="112" height="84" rx="22" fill="#e2453c"/>'
           '<rect x="8" y="16" width="112" height="84" rx="22" fill="#ff6b5e" stroke="#a82821" stroke-width="3"/>'
           '<path d="M52 36 L88 58 L52 80 Z" fill="#ffffff" stroke="#ffffff" stroke-width="6" stroke-linejoin="round"/>')
    for on in (True, False):
        track, dark = ("#5cd05a", "#2f8f2f") if on else ("#c4c8cf", "#8a9099")
        kx = 118 if on else 42
        render("UI/Switch%s.png" % ("On" if on else "Off"), 160, 80,
               '<rect x="3" y="8" width="154" height="68" rx="34" fill="%s"/>'
               '<rect x="3" y="4" width="154" height="68" rx="34" fill="%s" stroke="%s" stroke-width="3"/>'
               '<circle cx="%d" cy="41" r="28" fill="#000000" fill-opacity="0.15"/>'
               '<circle cx="%d" cy="38" r="28" fill="#ffffff"/>' % (dark, track, dark, kx, kx))
    render("UI/LevelButton.png", 128, 128,
           '<rect x="6" y="12" width="116" height="112" rx="26" fill="#1d56a6"/>'
           '<rect x="6" y="4" width="116" height="112" rx="26" fill="url(#lb)" stroke="#1d56a6" stroke-width="3"/>'
           '<rect x="18" y="12" width="92" height="30" rx="14" fill="#ffffff" fill-opacity="0.30"/>',
           vgrad("lb", "#7fd0ff", "#3a8fe6"))


def build_logo():
    w, h = 600, 300
    tiles = [("1f34e", 170, 92, -12), ("2b50", 300, 74, 0), ("1f347", 430, 92, 12)]
    body = ''
    for code, x, y, a in tiles:
        body += ('<g transform="translate(%d %d) rotate(%d) translate(-64 -64)">%s</g>'
                 % (x, y, a, tile_body(emoji(code, 21.5, 18.5, 80))))
    text = ('<text x="300" y="262" text-anchor="middle" font-family="DejaVu Sans" font-weight="bold" '
            'font-size="104" letter-spacing="2" %s>Tessel 3</text>')
    body += text % 'fill="#8a3ea8" stroke="#8a3ea8" stroke-width="26" stroke-linejoin="round" transform="translate(0 6)"'
    body += text % 'fill="#ffffff" stroke="#b34fd6" stroke-width="22" stroke-linejoin="round"'
    body += text % 'fill="url(#word)"'
    defs = vgrad("word", "#fff36b", "#ff9b21") + TILE_DEFS
    render("UI/Logo.png", w, h, body, defs)


def build_focus_ring():
    """The keyboard focus ring: a bright rounded outline with a dark rim, nine-sliced."""
    body = ('<rect x="6" y="6" width="84" height="84" rx="24" fill="none" stroke="#3b1f5e" stroke-width="12"/>'
            '<rect x="6" y="6" width="84" height="84" rx="24" fill="none" stroke="#ffd84a" stroke-width="6"/>')
    render("UI/FocusRing.png", 96, 96, body)
    SLICES.append(("FocusRing", 32, 32, 32, 32))


def build_app_icon():
    """The window and desktop icon: the star tile of the logo, alone."""
    body = '<g transform="translate(16 16) scale(1.75)">%s</g>' % tile_body(emoji("2b50", 21.5, 18.5, 80))
    render("UI/AppIcon.png", 256, 256, body, TILE_DEFS)


CHAPTERS = [
    ("Sunny Garden", "#8fe0ff", "#fff4b0", "#7fd36a", ["2600", "1f33b", "1f337", "1f41d", "1f33c"]),
    ("Fruit Market", "#ffd9a8", "#fff3d6", "#e9a15a", ["1f34e", "1f347", "1f349", "1f34c", "1f34d"]),
    ("Ocean Reef", "#5cc8f0", "#b9f0ff", "#f3dc9a", ["1f41f", "1f419", "1f42c", "1f420", "1f41a"]),
    ("Sweet Bakery", "#ffc4dd", "#fff0f6", "#d69a6a", ["1f369", "1f9c1", "1f36a", "1f370", "1f950"]),
    ("Desert Oasis", "#ffcf7a", "#fff0c4", "#f0c06a", ["2600", "1f335", "1f42a", "1f334", "1f335"]),
    ("Snowy Peaks", "#a9d8ff", "#eef8ff", "#ffffff", ["2744", "1f3d4", "1f427", "26c4", "2744"]),
    ("Forest Trail", "#a6e3a1", "#e8f8d8", "#5aa85a", ["1f332", "1f344", "1f98a", "1f333", "1f994"]),
    ("Starry Night", "#2b3a7a", "#6a5ab8", "#3b2f6a", ["1f319", "2b50", "1f680", "1fa90", "2728"]),
    ("Candy Castle", "#ffb3e6", "#ffe9fa", "#f49ac8", ["1f36d", "1f3f0", "1f36c", "1f308", "1f36c"]),
    ("Rainbow Festival", "#9ee7ff", "#ffe7a8", "#9be07a", ["1f308", "1f388", "1f389", "1f451", "1f388"]),
]


def chapter_scene(top, bottom, ground, codes):
    body = ('<rect width="300" height="200" rx="24" fill="url(#sky)"/>'
            '<path d="M0 150 Q150 118 300 150 V176 A24 24 0 0 1 276 200 H24 A24 24 0 0 1 0 176 Z" fill="%s"/>'
            % ground)
    # big centre piece, two mid pieces and two small accents, mirror-balanced
    spots = [(150, 96, 96), (62, 118, 70), (238, 118, 70), (40, 40, 44), (260, 40, 44)]
    order = [1, 0, 2, 3, 4]
    for k in order:
        x, y, s = spots[k]
        body += emoji(codes[k], x - s / 2, y - s / 2, s)
    body += '<rect x="2" y="2" width="296" height="196" rx="22" fill="none" stroke="#ffffff" stroke-width="4"/>'
    return body, vgrad("sky", top, bottom)


def build_chapters():
    for i, (_, top, bottom, ground, codes) in enumerate(CHAPTERS, start=1):
        body, defs = chapter_scene(top, bottom, ground, codes)
        render("UI/Chapter/%d.png" % i, 300, 200, body, defs)
    body, defs = chapter_scene("#b9c0cc", "#e3e6eb", "#9aa1ad", ["2601", "2753", "2601", "2601", "2601"])
    body = '<g filter="url(#grey)">%s</g>' % body
    body += '<rect width="300" height="200" rx="24" fill="#30343c" fill-opacity="0.35"/>'
    body += emoji("1f512", 105, 55, 90)
    defs += ('<filter id="grey"><feColorMatrix type="saturate" values="0.1"/></filter>')
    render("UI/ChapterLocked.png", 300, 200, body, defs)


def write_texts():
    with open(os.path.join(OUT, "UI/slices.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("# 9-slice borders in pixels: name left bottom right top\n")
        for s in SLICES:
            f.write("%s %d %d %d %d\n" % s)
    with open(os.path.join(OUT, "Icon/ATTRIBUTION.md"), "w", encoding="utf-8", newline="\n") as f:
        f.write("# Attribution\n\n"
                "The emoji pictures in the tile pictures (Icon/1.png to Icon/20.png), in the\n"
                "backgrounds, the logo, the chapter pictures and several UI icons are from\n"
                "Twemoji (version 15.0.0 of the SVG set), Copyright 2019 Twitter, Inc and\n"
                "other contributors, licensed under CC-BY 4.0\n"
                "(https://creativecommons.org/licenses/by/4.0/).\n\n"
                "Changes: rasterized and composed onto tile faces, buttons and scenes drawn\n"
                "for this game (see tools/art/make_art.py).\n\n"
                "Tile pictures:\n\n")
        for i, (code, name) in enumerate(TILE_EMOJI, start=1):
            f.write("- Icon/%d.png: %s (U+%s)\n" % (i, name, code.upper()))


if __name__ == "__main__":
    build_tiles()
    build_bar()
    build_backgrounds()
    build_panel()
    build_buttons()
    build_icons()
    build_logo()
    build_focus_ring()
    build_app_icon()
    build_chapters()
    write_texts()
    print("art written to", OUT)

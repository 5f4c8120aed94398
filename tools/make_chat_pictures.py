#!/usr/bin/env python3
"""Draws the chat story's pictures into content/Resources/Textures: the emoji atlas with its table
(emoji/emoji_atlas.png, emoji/emoji.txt), the gallery photos (Photos/*.png), the ranking badges (rank/*.png) and
the navigation bar's icons (icons/*.png).

Same drawing as make_pictures.py (signed distances, supersampled). Run from the repository root:
python3 tools/make_chat_pictures.py
"""
import math
import os

from make_pictures import OUT, circle, hexc, over, render, rounded_box, write_png

CELL = 64
COLUMNS = 8

YELLOW, DARK, PINK, RED = hexc("#FFC83D"), hexc("#5A3A1A"), hexc("#FF7A9A"), hexc("#F0384F")
WHITE, BLUE = hexc("#FFFFFF"), hexc("#4FA8FF")


def heart_d(x, y, cx, cy, s):
    """Distance-like value of a heart of size s centred at (cx, cy), y down."""
    u, v = (x - cx) / s, (cy - y) / s + 0.25
    u = abs(u)
    return (u * u + v * v - 0.35) ** 3 - u * u * v ** 3 * 1.1


def face(eyes, mouth, extra=None):
    def shade(x, y):
        if circle(x, y, 32, 32, 29) > 0:
            return (0, 0, 0, 0)
        c = over(hexc("#E8A020", 1) if circle(x, y, 32, 32, 29) > -2.2 else YELLOW, (0, 0, 0, 0))
        for part in (eyes, mouth, extra):
            if part:
                got = part(x, y)
                if got:
                    c = over(got, c)
        return c
    return shade


def dots(x, y):
    return DARK if circle(x, y, 22, 26, 4) <= 0 or circle(x, y, 42, 26, 4) <= 0 else None


def happy_eyes(x, y):
    for cx in (22, 42):
        if abs(circle(x, y, cx, 28, 6)) <= 1.6 and y < 28:
            return DARK
    return None


def wink_eyes(x, y):
    if circle(x, y, 22, 26, 4) <= 0:
        return DARK
    if abs(y - 26) <= 1.6 and abs(x - 42) <= 6:
        return DARK
    return None


def heart_eyes(x, y):
    for cx in (21, 43):
        if heart_d(x, y, cx, 26, 9) <= 0:
            return RED
    return None


def smile(x, y):
    if abs(circle(x, y, 32, 34, 14)) <= 2 and y > 38:
        return DARK
    return None


def grin(x, y):
    if circle(x, y, 32, 36, 15) <= 0 and y > 38:
        return WHITE if y < 43 else DARK
    return None


def sad(x, y):
    if abs(circle(x, y, 32, 56, 12)) <= 2 and y < 50:
        return DARK
    return None


def kiss(x, y):
    if abs(circle(x, y, 34, 44, 4)) <= 1.6 and x > 32:
        return DARK
    if heart_d(x, y, 50, 46, 7) <= 0:
        return RED
    return None


def tears(x, y):
    for cx in (14, 50):
        if circle(x, y, cx, 38, 5) <= 0 or (abs(x - cx) < 3.5 and 30 < y < 38):
            return hexc("#6EC6FF")
    return None


def tear_one(x, y):
    if circle(x, y, 20, 40, 4) <= 0 or (abs(x - 20) < 2.5 and 33 < y < 40):
        return hexc("#6EC6FF")
    return None


def blush(x, y):
    if circle(x, y, 16, 38, 5) <= 0 or circle(x, y, 48, 38, 5) <= 0:
        return hexc("#FF8A8A", 0.7)
    return None


def wide_eyes(x, y):
    for cx in (22, 42):
        if circle(x, y, cx, 26, 3) <= 0:
            return DARK
        if circle(x, y, cx, 26, 7) <= 0:
            return WHITE
    return None


def little_o(x, y):
    return DARK if circle(x, y, 32, 46, 4) <= 0 else None


def heart(x, y):
    return RED if heart_d(x, y, 32, 34, 26) <= 0 else (0, 0, 0, 0)


def star_d(x, y, cx, cy, r, k=5, inner=0.45):
    a = math.atan2(y - cy, x - cx) + math.pi / 2
    seg = 2 * math.pi / k
    t = abs(((a % seg) / seg) - 0.5) * 2
    edge = r * (inner + (1 - inner) * t ** 1.6)
    return math.hypot(x - cx, y - cy) - edge


def star(x, y):
    return hexc("#FFC21A") if star_d(x, y, 32, 34, 28) <= 0 else (0, 0, 0, 0)


def sparkles(x, y):
    for cx, cy, r in ((26, 34, 22), (50, 14, 10), (52, 50, 8)):
        if star_d(x, y, cx, cy, r, 4, 0.22) <= 0:
            return hexc("#FFD54A")
    return (0, 0, 0, 0)


def blossom(x, y):
    if circle(x, y, 32, 32, 6) <= 0:
        return hexc("#FFD24A")
    for k in range(5):
        a = k * 2 * math.pi / 5 - math.pi / 2
        if circle(x, y, 32 + 15 * math.cos(a), 32 + 15 * math.sin(a), 12) <= 0:
            return hexc("#FFB7CB")
    return (0, 0, 0, 0)


def moon(x, y):
    if circle(x, y, 32, 32, 26) <= 0 and circle(x, y, 44, 24, 22) > 0:
        return hexc("#FFD95A")
    return (0, 0, 0, 0)


def coffee(x, y):
    # a red mug with a dark rim on a saucer: the chat's bubbles are white or pink, so nothing here is either
    rim = hexc("#6B2A1C")
    if rounded_box(x, y, 32, 56, 26, 4, 3) <= 0:
        return rim if rounded_box(x, y, 32, 56, 26, 4, 3) > -1.6 else hexc("#4FA8FF")
    ring = abs(circle(x, y, 50, 38, 8))
    if ring <= 3.6 and x > 46:
        return rim if ring > 2 else hexc("#E2553F")
    body = rounded_box(x, y, 30, 38, 18, 16, 6)
    if body <= 0:
        if body > -2:
            return rim
        return hexc("#E2553F") if y > 28 else hexc("#5A3418")
    if abs(x - 24 - 3 * math.sin(y / 3)) < 1.8 and 4 < y < 18 or abs(x - 36 - 3 * math.sin(y / 3)) < 1.8 and 6 < y < 18:
        return hexc("#8C8FA3")
    return (0, 0, 0, 0)


def cat(x, y):
    ear = (abs(x - 14) * 1.0 + (y - 4) * 0.55 < 14 and y > 4 and y < 30) or (abs(x - 50) + (y - 4) * 0.55 < 14 and y > 4 and y < 30)
    if circle(x, y, 32, 38, 24) <= 0 or ear:
        c = hexc("#F7A64A")
        if circle(x, y, 23, 34, 3) <= 0 or circle(x, y, 41, 34, 3) <= 0:
            c = DARK
        if circle(x, y, 32, 42, 3) <= 0:
            c = PINK
        return c
    return (0, 0, 0, 0)


def rainbow(x, y):
    d = math.hypot(x - 32, y - 50)
    if y > 50:
        return (0, 0, 0, 0)
    bands = ["#F0384F", "#FF9A2A", "#FFD93A", "#4CC46A", "#4FA8FF", "#8A5CFF"]
    for k, col in enumerate(bands):
        if 28 - k * 4 - 4 < d <= 28 - k * 4:
            return hexc(col)
    return (0, 0, 0, 0)


def flag_cn(x, y):
    if rounded_box(x, y, 32, 32, 28, 19, 3) > 0:
        return (0, 0, 0, 0)
    if star_d(x, y, 18, 24, 7) <= 0:
        return hexc("#FFDE00")
    for cx, cy in ((28, 16), (32, 21), (32, 28), (28, 33)):
        if star_d(x, y, cx, cy, 2.4) <= 0:
            return hexc("#FFDE00")
    return hexc("#DE2910")


# (code points, drawing); a second code for the same picture shares its cell
EMOJI = [
    (["1f600"], face(dots, grin)),
    (["1f602"], face(happy_eyes, grin, tears)),
    (["1f60a"], face(happy_eyes, smile, blush)),
    (["1f60d"], face(heart_eyes, grin)),
    (["1f618"], face(wink_eyes, kiss)),
    (["1f622"], face(dots, sad, tear_one)),
    (["1f609"], face(wink_eyes, smile)),
    (["1f633"], face(wide_eyes, little_o, blush)),
    (["2764-fe0f", "2764"], heart),
    (["2b50"], star),
    (["2728"], sparkles),
    (["1f338"], blossom),
    (["1f319"], moon),
    (["2615"], coffee),
    (["1f431"], cat),
    (["1f308"], rainbow),
    (["1f1e8-1f1f3"], flag_cn),
]


def emoji():
    rows = (len(EMOJI) + COLUMNS - 1) // COLUMNS
    w, h = COLUMNS * CELL, rows * CELL

    def shade(x, y):
        i = int(y // CELL) * COLUMNS + int(x // CELL)
        if i >= len(EMOJI):
            return (0, 0, 0, 0)
        return EMOJI[i][1](x % CELL, y % CELL)

    write_png(os.path.join(OUT, "emoji", "emoji_atlas.png"), w, h, render(w, h, shade, ss=3))
    lines = []
    for i, (codes, _) in enumerate(EMOJI):
        col, row = i % COLUMNS, i // COLUMNS
        # texture coordinates start at the bottom left
        u, v = col * CELL / w, 1 - (row + 1) * CELL / h
        for code in codes:
            lines.append(f"{code} {u:.6f} {v:.6f} {CELL / w:.6f} {CELL / h:.6f}")
    with open(os.path.join(OUT, "emoji", "emoji.txt"), "w") as f:
        f.write("\n".join(lines) + "\n")


def photo(top, bottom, shapes):
    def shade(x, y):
        t = y / 320
        c = tuple(top[k] * (1 - t) + bottom[k] * t for k in range(3)) + (1,)
        for s in shapes:
            got = s(x, y)
            if got:
                c = over(got, c)
        return c
    return shade


def sun(cx, cy, r, col):
    return lambda x, y: (col[0], col[1], col[2], max(0.0, min(1.0, 1 - circle(x, y, cx, cy, r) / 3))) if circle(x, y, cx, cy, r) < 3 else None


def hills(base, amp, freq, col, phase=0):
    return lambda x, y: col if y > base + amp * math.sin(x * freq + phase) else None


def sea(base, col):
    return lambda x, y: (col if y > base else None) if not (y > base and int(y) % 9 == 0 and math.sin(x / 7 + y) > 0.4) else hexc("#FFFFFF", 0.6)


def towers(col):
    blocks = [(20, 170), (55, 120), (92, 190), (130, 140), (165, 200), (205, 110), (232, 160)]

    def shade(x, y):
        for bx, top in blocks:
            if abs(x - bx) < 16 and y > top:
                if int(x) % 8 in (2, 3) and int(y) % 12 in (3, 4, 5) and math.sin(x * 13 + y) > 0:
                    return hexc("#FFE08A")
                return col
        return None
    return shade


def stars_sky(x, y):
    if y < 150 and math.sin(x * 12.9898 + y * 78.233) * 43758.5453 % 1 > 0.994:
        return hexc("#FFFFFF", 0.9)
    return None


def cup_photo(x, y):
    if rounded_box(x, y, 128, 200, 60, 50, 18) <= 0:
        return hexc("#FFFFFF") if y > 165 else hexc("#8B5A33")
    if abs(circle(x, y, 196, 200, 22)) <= 6 and x > 190:
        return hexc("#F4F4F4")
    if circle(x, y, 128, 262, 92) <= 0 and y > 250:
        return hexc("#E9E2D8")
    return None


def petals(x, y):
    for k in range(14):
        cx = (k * 53) % 256
        cy = (k * 97) % 320
        if circle(x, y, cx, cy, 8 + k % 3 * 2) <= 0:
            return hexc("#FFC4D6", 0.9)
    return None


def photos():
    save_photo("sea.png", photo(hexc("#8FD3FF"), hexc("#FFE2B8"), [sun(180, 110, 34, hexc("#FFF4C2")), sea(200, hexc("#2D8FD8"))]))
    save_photo("city_night.png", photo(hexc("#1B1646"), hexc("#4B2A7A"), [stars_sky, sun(60, 70, 22, hexc("#FFF1B8")), towers(hexc("#140F2E"))]))
    save_photo("cafe.png", photo(hexc("#F6E3CF"), hexc("#D9B48F"), [cup_photo]))
    save_photo("sakura.png", photo(hexc("#FFE9F1"), hexc("#BFE3FF"), [hills(250, 14, 0.03, hexc("#7CC98A")), petals]))
    save_photo("mountain.png", photo(hexc("#FFB38A"), hexc("#6A5ACD"), [sun(128, 150, 40, hexc("#FFE5A0")),
                                                                       hills(170, 40, 0.025, hexc("#4A3F8A")), hills(230, 20, 0.05, hexc("#2E2763"), 1)]))
    save_photo("rain.png", photo(hexc("#5F7A94"), hexc("#A9BCCB"), [
        lambda x, y: hexc("#DCE8F2", 0.7) if abs((x + y * 0.3) % 23 - 2) < 0.9 and int(y / 17 + x / 31) % 2 == 0 else None,
        hills(270, 6, 0.05, hexc("#3D4F60"))]))


def save_photo(name, shade):
    write_png(os.path.join(OUT, "Photos", name), 256, 320, render(256, 320, shade, ss=2))


def badges():
    for n, col, rim in ((1, "#FFC83D", "#E39B12"), (2, "#D6DCE6", "#9AA3B5"), (3, "#F0A36A", "#C06A32")):
        def shade(x, y, col=col, rim=rim, n=n):
            if (abs(x - 40 + (y - 70) * 0.3) < 9 or abs(x - 88 - (y - 70) * 0.3) < 9) and 70 < y < 124:
                return hexc("#FF6F8E")
            d = circle(x, y, 64, 56, 50)
            if d > 0:
                return (0, 0, 0, 0)
            c = hexc(rim) if d > -8 else hexc(col)
            if star_d(x, y, 64, 58, 26) <= 0:
                c = hexc("#FFFFFF", 0.9)
            return c
        write_png(os.path.join(OUT, "rank", f"rank_{n}.png"), 128, 128, render(128, 128, shade, ss=3))


def nav_icons():
    def photo_icon(x, y):
        if rounded_box(x, y, 64, 70, 50, 38, 10) <= 0 and circle(x, y, 64, 72, 22) > 0 or circle(x, y, 64, 72, 13) <= 0:
            return WHITE
        if rounded_box(x, y, 64, 30, 18, 8, 4) <= 0:
            return WHITE
        return (0, 0, 0, 0)

    def trophy(x, y):
        if rounded_box(x, y, 64, 46, 30, 28, 14) <= 0 and y > 20 or abs(circle(x, y, 34, 42, 14)) < 4 and x < 36 \
                or abs(circle(x, y, 94, 42, 14)) < 4 and x > 92:
            return WHITE
        if abs(x - 64) < 7 and 70 < y < 96 or rounded_box(x, y, 64, 104, 26, 8, 3) <= 0:
            return WHITE
        return (0, 0, 0, 0)

    def letter(x, y):
        if rounded_box(x, y, 64, 64, 52, 36, 8) > 0:
            return (0, 0, 0, 0)
        if abs((y - 30) - abs(x - 64) * 0.62) < 4 and y < 66:
            return (0, 0, 0, 0)
        return WHITE

    def home(x, y):
        roof = (y - 20) > abs(x - 64) * 0.9 - 2 and y < 62
        if roof or rounded_box(x, y, 64, 82, 36, 30, 6) <= 0 and not rounded_box(x, y, 64, 96, 10, 18, 3) <= 0:
            return WHITE
        return (0, 0, 0, 0)

    for name, shade in (("photo", photo_icon), ("trophy", trophy), ("letter", letter), ("home", home)):
        write_png(os.path.join(OUT, "icons", name + ".png"), 128, 128, render(128, 128, shade, ss=3))


if __name__ == "__main__":
    import sys
    only = sys.argv[1:]
    for part in (emoji, photos, badges, nav_icons):
        if not only or part.__name__ in only:
            part()

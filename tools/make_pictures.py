#!/usr/bin/env python3
"""Draws the demo content's pictures (UI shapes, icons, logos, backgrounds) into content/Resources/Textures.

Plain Python, no imaging library: shapes are signed-distance functions sampled with 4x4 supersampling and
written as RGBA PNGs. Run from the repository root: python3 tools/make_pictures.py
"""
import json
import math
import os
import shutil
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Resources", "Textures")


def write_png(path, w, h, pixels):
    """pixels: rows top to bottom of (r, g, b, a) floats in 0..1."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes(max(0, min(255, int(round(c * 255)))) for c in (r, g, b, a))

    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def render(w, h, shade, ss=4):
    """shade(x, y) -> (r, g, b, a) at a point in pixel units (origin top-left); averaged over ss*ss samples."""
    rows = []
    for j in range(h):
        row = []
        for i in range(w):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(ss):
                for si in range(ss):
                    r, g, b, a = shade(i + (si + 0.5) / ss, j + (sj + 0.5) / ss)
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            n = ss * ss
            a = acc[3] / n
            row.append((acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3], a) if acc[3] > 0 else (1, 1, 1, 0))
        rows.append(row)
    return rows


def over(top, bottom):
    """Alpha compositing of two (r, g, b, a)."""
    ta, ba = top[3], bottom[3]
    a = ta + ba * (1 - ta)
    if a <= 0:
        return (1, 1, 1, 0)
    return tuple((top[k] * ta + bottom[k] * ba * (1 - ta)) / a for k in range(3)) + (a,)


def hexc(s, a=1.0):
    s = s.lstrip("#")
    return (int(s[0:2], 16) / 255, int(s[2:4], 16) / 255, int(s[4:6], 16) / 255, a)


def rounded_box(x, y, cx, cy, hw, hh, r):
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def inside(d):
    return 1.0 if d <= 0 else 0.0


def save(name, w, h, shade, meta=None):
    path = os.path.join(OUT, name)
    write_png(path, w, h, render(w, h, shade))
    if meta:
        with open(path + ".meta.json", "w") as f:
            json.dump(meta, f)
            f.write("\n")


def white(d):
    return (1, 1, 1, inside(d))


def ui_shapes():
    save("ui/round32.png", 96, 96, lambda x, y: white(rounded_box(x, y, 48, 48, 48, 48, 32)),
         {"kind": "texture", "sprite": {"border": [40, 40, 40, 40]}})
    save("ui/round16.png", 48, 48, lambda x, y: white(rounded_box(x, y, 24, 24, 24, 24, 16)),
         {"kind": "texture", "sprite": {"border": [20, 20, 20, 20]}})
    save("ui/circle.png", 128, 128, lambda x, y: white(circle(x, y, 64, 64, 63)))

    # soft shadow under cards: a blurred rounded box, nine-sliced
    def shadow(x, y):
        d = rounded_box(x, y, 64, 64, 40, 40, 24)
        return (0, 0, 0, 0.35 * max(0.0, min(1.0, 1 - (d + 4) / 24)))
    save("ui/shadow.png", 128, 128, shadow, {"kind": "texture", "sprite": {"border": [60, 60, 60, 60]}})


def icons():
    def play(x, y):
        # a triangle pointing right, inside a ring
        ring = abs(circle(x, y, 48, 48, 40)) - 5
        tri = max(-(x - 36), (y - 48) * 0.9 - (66 - x) * 0.55, -(y - 48) * 0.9 - (66 - x) * 0.55)
        return white(min(ring, tri))
    save("icons/play.png", 96, 96, play)

    def bag(x, y):
        body = rounded_box(x, y, 48, 58, 32, 28, 8)
        handle = abs(circle(x, y, 48, 30, 14)) - 4
        handle = max(handle, y - 32)
        return white(min(body, handle))
    save("icons/bag.png", 96, 96, bag)

    def gift(x, y):
        box = rounded_box(x, y, 48, 60, 32, 24, 5)
        lid = rounded_box(x, y, 48, 32, 36, 7, 3)
        gap = min(abs(x - 48) - 3, abs(y - 40) - 2)
        bow = min(circle(x, y, 38, 18, 9), circle(x, y, 58, 18, 9))
        return white(max(min(box, lid, bow), -gap))
    save("icons/gift.png", 96, 96, gift)

    def globe(x, y):
        ring = abs(circle(x, y, 48, 48, 38)) - 4
        meridian = abs(math.hypot((x - 48) / 0.45, y - 48) - 38) * 0.45 - 3
        meridian = max(meridian, circle(x, y, 48, 48, 38))
        lines = max(min(abs(y - 48) - 3, abs(y - 30) - 2.5, abs(y - 66) - 2.5), circle(x, y, 48, 48, 38))
        return white(min(ring, meridian, lines))
    save("icons/globe.png", 96, 96, globe)

    def flag(x, y):
        # a claimed-territory mark: a pole and a waving pennant over a field
        pole = rounded_box(x, y, 30, 50, 3, 34, 2)
        wave = 4 * math.sin((x - 33) / 10)
        pennant = max(33 - x, x - 76, (y - wave) - 44, 18 - (y - wave))
        ground = rounded_box(x, y, 48, 84, 34, 4, 3)
        return white(min(pole, pennant, ground))
    save("icons/flag.png", 96, 96, flag)

    def lock(x, y):
        body = rounded_box(x, y, 48, 60, 26, 22, 6)
        shackle = max(abs(circle(x, y, 48, 36, 15)) - 5, y - 44)
        shackle = min(shackle, max(abs(abs(x - 48) - 15) - 5, abs(y - 44) - 6))
        hole = circle(x, y, 48, 58, 5)
        return white(max(min(body, shackle), -hole))
    save("icons/lock.png", 96, 96, lock)

    def chat(x, y):
        bubble = rounded_box(x, y, 48, 42, 38, 26, 14)
        tail = max(-(x - 24), (x - 42), (y - 64), -(y - 60) - (x - 24) * 0.9)
        dots = min(circle(x, y, 32, 42, 5), circle(x, y, 48, 42, 5), circle(x, y, 64, 42, 5))
        return white(max(min(bubble, tail), -dots))
    save("icons/chat.png", 96, 96, chat)

    def coin(x, y):
        d = circle(x, y, 48, 48, 44)
        if d > 0:
            return (0, 0, 0, 0)
        rim = abs(circle(x, y, 48, 48, 34)) - 3
        t = (y - 4) / 88
        base = (1.0, 0.80 - 0.18 * t, 0.25 - 0.15 * t, 1)
        if rim < 0:
            return (0.85, 0.55, 0.10, 1)
        star = abs(x - 48) * 0.7 + abs(y - 48) * 0.7 - 14
        if star < 0:
            return (1.0, 0.95, 0.70, 1)
        return base
    save("icons/coin.png", 96, 96, coin)

    def gem(x, y):
        d = max(abs(x - 48) * 0.9 + (y - 36) * 0.75 - 36, 14 - y, y - 88)
        top = max(abs(x - 48) - 34 + (36 - y) * 0.6, 14 - y, y - 36)
        shape = min(d, top)
        if shape > 0:
            return (0, 0, 0, 0)
        facet = (x - 48) * 0.5 + (y - 36) * 0.3
        if y < 36:
            return (0.70, 0.95, 1.0, 1) if abs(x - 48) < 14 else (0.45, 0.85, 1.0, 1)
        return (0.25, 0.65, 0.98, 1) if facet < 0 else (0.15, 0.45, 0.90, 1)
    save("icons/gem.png", 96, 96, gem)

    def fragment(x, y):
        d = max(abs(x - 48) + abs(y - 48) * 0.8 - 36, -(x - y) - 30)
        return white(d)
    save("icons/fragment.png", 96, 96, fragment)


def avatars():
    def person(skin, shirt, bg):
        def shade(x, y):
            if circle(x, y, 128, 128, 127) > 0:
                return (0, 0, 0, 0)
            if circle(x, y, 128, 104, 46) <= 0:
                return skin
            body = max(rounded_box(x, y, 128, 236, 84, 80, 70), circle(x, y, 128, 128, 127))
            if body <= 0:
                return shirt
            t = y / 256
            return tuple(bg[k] * (1 - 0.25 * t) for k in range(3)) + (1,)
        return shade
    save("avatars/player.png", 256, 256, person(hexc("#F6D2B8"), hexc("#5B6CFF"), hexc("#C9D3FF")))
    save("avatars/lin.png", 256, 256, person(hexc("#F3C9A8"), hexc("#E05A7A"), hexc("#FFD6E0")))
    save("avatars/mia.png", 256, 256, person(hexc("#EBC1A0"), hexc("#2FA58B"), hexc("#CFF3E8")))
    save("avatars/kai.png", 256, 256, person(hexc("#D9A77F"), hexc("#F0A030"), hexc("#FFE7C2")))


def logos():
    # the publisher's mark, 1.4238 wide to high: an open ring with a spark, ink on light or light on dark
    w, h = 427, 300

    def mark(ink, accent):
        def shade(x, y):
            ring = max(abs(circle(x, y, 150, 150, 100)) - 26, (x - 150) * 0.9 - abs(y - 150))
            spark = circle(x, y, 232, 150, 22)
            bars = min(rounded_box(x, y, 330, 110, 60, 12, 12), rounded_box(x, y, 315, 150, 45, 12, 12),
                       rounded_box(x, y, 330, 190, 60, 12, 12))
            if spark <= 0:
                return accent
            if min(ring, bars) <= 0:
                return ink
            return (0, 0, 0, 0)
        return shade
    save("logo/corvane_logo.png", w, h, mark(hexc("#1E2233"), hexc("#FF5A5F")))
    save("logo/corvane_logo_dark.png", w, h, mark(hexc("#F4F5FA"), hexc("#FF5A5F")))

    def game_mark(x, y):
        # the game's own splash mark: two chat bubbles and a heart
        b1 = rounded_box(x, y, 150, 130, 110, 80, 40)
        t1 = max(-(x - 80), x - 130, y - 250, 190 - y)
        b2 = rounded_box(x, y, 270, 200, 100, 70, 36)
        t2 = max(x - 340, 290 - x, y - 300, 250 - y)
        hx, hy = (x - 150) / 40, (y - 135) / 40
        heart = (hx * hx + hy * hy - 1) ** 3 - hx * hx * (-hy) ** 3
        if heart <= 0:
            return hexc("#FF5A7A")
        if min(b1, t1) <= 0:
            return (1, 1, 1, 1)
        if min(b2, t2) <= 0:
            return hexc("#FFD3DD")
        return (0, 0, 0, 0)
    save("logo/game_mark.png", 420, 320, game_mark)


def backgrounds():
    def field(top, bottom, blobs):
        def shade(x, y):
            t = y / 320
            c = tuple(top[k] * (1 - t) + bottom[k] * t for k in range(3)) + (1,)
            for bx, by, br, col in blobs:
                d = math.hypot(x - bx, y - by) / br
                if d < 1:
                    c = over((col[0], col[1], col[2], col[3] * (1 - d) ** 2), c)
            return c
        return shade
    glow = [(30, 60, 70, hexc("#FFFFFF", 0.30)), (150, 110, 90, hexc("#FFFFFF", 0.18)), (60, 250, 80, hexc("#FFFFFF", 0.20)),
            (160, 290, 60, hexc("#FFFFFF", 0.15))]
    save("bg/bg_cn.png", 180, 320, field(hexc("#FF8A7A"), hexc("#7A3FB8"), glow))
    save("bg/bg_us.png", 180, 320, field(hexc("#6FB7FF"), hexc("#4B3FB8"), glow))
    save("bg/home.png", 180, 320, field(hexc("#FFE3EA"), hexc("#E7E4FF"), [(20, 40, 90, hexc("#FFFFFF", 0.6)), (170, 200, 110, hexc("#FFFFFF", 0.5))]))
    save("bg/splash.png", 180, 320, field(hexc("#FF7A9A"), hexc("#FF9A6A"), glow))


def little_games():
    # the wheel: eight segments, alternating warm colours, a gold rim and hub
    colours = [hexc(c) for c in ("#FF6B8B", "#FFC24B", "#7C6CFF", "#3CC9A8", "#FF8A5B", "#5BB8FF", "#F06BD8", "#9BD35A")]

    def wheel(x, y):
        d = circle(x, y, 256, 256, 250)
        if d > 0:
            return (0, 0, 0, 0)
        if d > -14:
            return hexc("#F2B632")
        if circle(x, y, 256, 256, 44) < 0:
            return hexc("#FFF4D6")
        # segment 0 is centred on the top, counting anticlockwise
        a = math.degrees(math.atan2(-(x - 256), -(y - 256))) % 360
        k = int(((a + 22.5) % 360) // 45)
        edge = abs(((a + 22.5) % 45) - 0) < 0.8 or abs(((a + 22.5) % 45) - 45) < 0.8
        return hexc("#FFFFFF") if edge else colours[k]
    save("little/wheel.png", 512, 512, wheel)

    def pointer(x, y):
        d = max(abs(x - 32) * 1.6 + (y - 80) * 0.9, 6 - y)
        return (0.95, 0.25, 0.35, 1) if d <= 0 else (0, 0, 0, 0)
    save("little/pointer.png", 64, 96, pointer)

    def sparkle(x, y):
        r = math.hypot(x - 32, y - 32)
        rays = min(abs(x - 32) * 6 + abs(y - 32), abs(y - 32) * 6 + abs(x - 32))
        a = max(0.0, 1 - r / 30) ** 1.5 + (max(0.0, 1 - rays / 30) if r < 30 else 0)
        return (1, 0.95, 0.75, min(1.0, a))
    save("little/sparkle.png", 64, 64, sparkle)

    def badge(x, y):
        a = math.atan2(y - 128, x - 128)
        r = math.hypot(x - 128, y - 128)
        edge = 112 + 12 * math.cos(12 * a)
        if r > edge:
            return (0, 0, 0, 0)
        if r > edge - 10:
            return hexc("#E8A21E")
        if r < 70 and abs(x - 128) * 0.8 + abs(y - 128) * 0.8 < 52:
            return hexc("#FFF3C4")
        return hexc("#FFC94A")
    save("little/badge.png", 256, 256, badge)

    def frame(x, y):
        d = abs(rounded_box(x, y, 48, 48, 44, 44, 18)) - 4
        return (1, 0.92, 0.35, 1) if d <= 0 else (0, 0, 0, 0)
    save("little/highlight.png", 96, 96, frame, {"kind": "texture", "sprite": {"border": [30, 30, 30, 30]}})

    def ticket(x, y):
        d = max(rounded_box(x, y, 48, 48, 44, 28, 8), -circle(x, y, 4, 48, 10), -circle(x, y, 92, 48, 10))
        if d > 0:
            return (0, 0, 0, 0)
        return hexc("#FFFFFF") if abs(x - 48) < 1.5 and int(y) % 8 < 4 else hexc("#FF7A59")
    save("slots/slots/img_menpiao_2.png", 96, 96, ticket)

    def heart(x, y):
        u, v = (x - 48) / 40, (56 - y) / 40
        d = (u * u + v * v - 1) ** 3 - u * u * v ** 3
        return hexc("#FF5A7A") if d <= 0 else (0, 0, 0, 0)
    save("shop/icon/shop_icon_NL_02.png", 96, 96, heart)

    # the reward icons of coins and diamonds are the home screen's own
    for icon, reward in (("coin", "shop_icon_money_3"), ("gem", "shop_icon_dia_1")):
        shutil.copyfile(os.path.join(OUT, "icons", icon + ".png"), os.path.join(OUT, "shop", reward + ".png"))


if __name__ == "__main__":
    import sys
    only = sys.argv[1:]
    for part in (ui_shapes, icons, avatars, logos, backgrounds, little_games):
        if not only or part.__name__ in only:
            part()

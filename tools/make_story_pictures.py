#!/usr/bin/env python3
"""Draws the pictures the later chapters brought: Iris's avatar (avatars/iris.png) and the photos of the second
chapters and of Iris's first (Photos/lighthouse.png, tart.png, milky_way.png, radio.png).

Same drawing as make_pictures.py and make_chat_pictures.py, whose helpers it borrows; the pictures drawn there are
left alone. Run from the repository root: python3 tools/make_story_pictures.py
"""
import math
import os

from make_chat_pictures import hills, photo, save_photo, star_d, stars_sky
from make_pictures import OUT, circle, hexc, render, rounded_box, write_png


def iris_avatar():
    """The round avatar of the other characters, with the radio host's headphones."""
    skin, shirt, bg, band = hexc("#E7B894"), hexc("#7A5CFF"), hexc("#E3DAFF"), hexc("#3A3358")

    def shade(x, y):
        if circle(x, y, 128, 128, 127) > 0:
            return (0, 0, 0, 0)
        # ear cups over the sides of the head, and the band over its top
        if rounded_box(x, y, 80, 112, 12, 22, 9) <= 0 or rounded_box(x, y, 176, 112, 12, 22, 9) <= 0:
            return band
        if abs(circle(x, y, 128, 104, 54)) <= 5 and y < 104:
            return band
        if circle(x, y, 128, 104, 46) <= 0:
            return skin
        body = max(rounded_box(x, y, 128, 236, 84, 80, 70), circle(x, y, 128, 128, 127))
        if body <= 0:
            return shirt
        t = y / 256
        return tuple(bg[k] * (1 - 0.25 * t) for k in range(3)) + (1,)

    write_png(os.path.join(OUT, "avatars", "iris.png"), 256, 256, render(256, 256, shade))


def lighthouse_room(x, y):
    """The lamp room at dusk: a lens on its stand behind the glazing bars, its beam going out over the sea."""
    beam = abs((y - 120) - (x - 128) * 0.22) < 10 + abs(x - 128) * 0.28 and x > 128
    if rounded_box(x, y, 128, 126, 34, 44, 16) <= 0:
        rings = int(math.hypot(x - 128, (y - 126) * 0.8) / 7) % 2
        return hexc("#FFF3B0") if rings else hexc("#FFD45C")
    if rounded_box(x, y, 128, 196, 26, 26, 4) <= 0:
        return hexc("#4A3B5C")
    if beam:
        return hexc("#FFF4C2", 0.55)
    if y > 222:
        return hexc("#2B3558")  # the floor
    if int(x) % 64 < 5 and y < 222:
        return hexc("#263052")  # the glazing bars
    return None


def sea_far(x, y):
    if 170 < y <= 222 and int(y) % 7 == 0 and math.sin(x / 9 + y) > 0.5:
        return hexc("#FFFFFF", 0.45)
    return hexc("#2F4E8C") if 170 < y <= 222 else None


def tart_photo(x, y):
    """A tart on a plate, seen from above: a crust ring, cream, berries and two blossoms."""
    if circle(x, y, 128, 170, 112) > 0:
        return None
    if circle(x, y, 128, 170, 96) > 0:
        return hexc("#FFFFFF")
    if circle(x, y, 128, 170, 86) > 0:
        return hexc("#D9964A") if int(math.degrees(math.atan2(y - 170, x - 128))) % 20 < 14 else hexc("#C07A32")
    for k in range(9):
        a = k * 2 * math.pi / 9
        if circle(x, y, 128 + 58 * math.cos(a), 170 + 58 * math.sin(a), 13) <= 0:
            return hexc("#E8344F") if circle(x, y, 124 + 58 * math.cos(a), 166 + 58 * math.sin(a), 4) > 0 else hexc("#FF8A9A")
    for cx, cy in ((108, 156), (150, 186)):
        if circle(x, y, cx, cy, 5) <= 0:
            return hexc("#FFD24A")
        for k in range(5):
            a = k * 2 * math.pi / 5 - math.pi / 2
            if circle(x, y, cx + 11 * math.cos(a), cy + 11 * math.sin(a), 8) <= 0:
                return hexc("#FFC4D6")
    return hexc("#FFF6E0")


def milky_way(x, y):
    """A pale band of stars across the sky, brighter where it crosses the middle."""
    d = abs((y - 150) + (x - 128) * 0.55)
    if y < 240 and d < 40:
        glow = (1 - d / 40) ** 2
        if math.sin(x * 91.7 + y * 47.3) * 9631.3 % 1 > 0.93:
            return hexc("#FFFFFF", 0.9)
        return hexc("#CDB8FF", 0.35 * glow)
    return None


def tent(x, y):
    if y > 236 and abs(x - 178) < (y - 236) * 0.9 + 2 and y < 290:
        return hexc("#FFB347") if abs(x - 178) > (y - 236) * 0.18 else hexc("#FFE6A8")
    return None


def studio(x, y):
    """The radio booth: a desk lamp's warm pool, a microphone on its arm and an on-air light."""
    if rounded_box(x, y, 196, 58, 34, 14, 7) <= 0:
        return hexc("#FF4D6A") if rounded_box(x, y, 196, 58, 30, 10, 5) <= 0 else hexc("#5A1F2E")
    if rounded_box(x, y, 112, 150, 26, 40, 24) <= 0:
        grille = int(y) % 8 < 3
        return hexc("#9AA0B8") if grille else hexc("#C9CEDF")
    if abs(x - 112) < 5 and 190 < y < 250 or rounded_box(x, y, 112, 252, 40, 6, 3) <= 0:
        return hexc("#3A3358")
    if y > 250:
        return hexc("#5B3A2A") if y < 320 else None
    return None


def lamp_glow(x, y):
    d = circle(x, y, 44, 232, 20)
    return hexc("#FFD27A", max(0.0, min(0.55, 0.55 - d / 180))) if d < 100 else None


def desk_lamp(x, y):
    """A desk lamp: its shade, its bulb showing under it, its stem on the desk."""
    if 196 < y < 224 and abs(x - 44) < 12 + (y - 196) * 0.7:
        return hexc("#2F7A6A")
    if circle(x, y, 44, 226, 8) <= 0:
        return hexc("#FFF1C4")
    if abs(x - 44) < 3 and 224 < y < 250 or rounded_box(x, y, 44, 248, 16, 4, 2) <= 0:
        return hexc("#2F7A6A")
    return None


def photos():
    save_photo("lighthouse.png", photo(hexc("#3B2A63"), hexc("#F29B7A"), [stars_sky, sea_far, lighthouse_room]))
    save_photo("tart.png", photo(hexc("#F7D9E3"), hexc("#F2C9A6"), [tart_photo]))
    save_photo("milky_way.png", photo(hexc("#0E0B2A"), hexc("#2A1F5A"), [
        stars_sky, milky_way, hills(240, 16, 0.03, hexc("#161233")), tent,
        lambda x, y: hexc("#FFE9A8") if star_d(x, y, 70, 60, 6, 4, 0.25) <= 0 else None]))
    save_photo("radio.png", photo(hexc("#2A2140"), hexc("#4A3560"), [lamp_glow, studio, desk_lamp]))


if __name__ == "__main__":
    import sys
    only = sys.argv[1:]
    for part in (iris_avatar, photos):
        if not only or part.__name__ in only:
            part()

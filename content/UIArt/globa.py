"""The sprites of the common atlases every screen may use: "Common_Globa" (panels, buttons, captions, small icons)
and "Quality" (the frames behind item icons, by quality)."""

import math

from common import ell, circ, poly, line, rect, group, lin, rad, shadow
from items import star


def sprite(size, layers, border=None):
    r = {"size": list(size), "layers": layers}
    if border:
        r["border"] = list(border)
    return r


def button(top, bottom, lip, edge):
    """A chunky pressable button: a darker lip under a rounded face with a shine."""
    return sprite((128, 112), [
        rect(2, 12, 124, 98, "#00000038", 40),
        rect(2, 8, 124, 98, lip, 40),
        rect(2, 2, 124, 96, lin(top, bottom), 40, edge, 3),
        rect(16, 10, 96, 24, "#ffffff66", 12),
    ], border=(50, 54, 50, 46))


def round_button(top, bottom, edge, glyph):
    return sprite((96, 96), [
        circ(48, 51, 44, "#00000038"),
        circ(48, 47, 44, lin(top, bottom), stroke=[{"width": 4, "fill": "#ffffff", "position": "inside"}, {"width": 2.5, "fill": edge, "position": "outside"}]),
        ell(40, 28, 22, 10, "#ffffff55"),
        *glyph,
    ])


def waiting_ring():
    layers = []
    n = 10
    for i in range(n):
        a = math.radians(-90 + 360 * i / n)
        alpha = int(255 * (0.25 + 0.75 * (i + 1) / n))
        colour = "#ffffff%02x" % alpha
        r = 7 + 5 * (i + 1) / n
        layers.append(circ(64 + 46 * math.cos(a), 64 + 46 * math.sin(a), r, colour,
                           shadow={"color": "#00000040", "offset": [0, 2], "blur": 3}))
    return sprite((128, 128), layers)


def padlock():
    return sprite((64, 64), [
        line([(20, 30), (20, 20), (26, 10), (38, 10), (44, 20), (44, 30)], "#8a96a8", 7, smooth=True),
        line([(20, 30), (20, 20), (26, 10), (38, 10), (44, 20), (44, 30)], "#c9d2de", 3.5, smooth=True),
        rect(10, 28, 44, 32, lin("#ffd24a", "#e8960e"), 8, "#8a5a0a", 2.5, position="outside", shadow=shadow("45", 2, 3)),
        circ(32, 42, 5, "#6a4208"), rect(30, 44, 4, 9, "#6a4208", 1),
    ])


def ad_icon():
    return sprite((64, 64), [
        rect(4, 12, 56, 40, lin("#5ac8ff", "#2a8ae8"), 10, "#1a5aa8", 2.5, position="outside", shadow=shadow("40", 2, 3)),
        poly([(26, 22), (44, 32), (26, 42)], "#ffffff", "#1a5aa880", 1.5),
        rect(10, 16, 30, 6, "#ffffff50", 3),
    ])


def glow():
    """A soft round light, white at the heart and clear at the rim, behind what shines (the flying cup) on any screen."""
    return sprite((256, 256), [{"type": "circle", "center": [128, 128], "radius": 128, "fill": {
        "type": "radial", "center": [0.5, 0.5], "radius": 1,
        "stops": [{"color": "#ffffffff", "at": 0}, {"color": "#fff6c0a0", "at": 0.35}, {"color": "#ffe08000", "at": 1}]}}])


def sparkle():
    """A white four-pointed twinkle."""
    points = [[36.0, 2.0], [42.06, 29.94], [70.0, 36.0], [42.06, 42.06], [36.0, 70.0], [29.94, 42.06], [2.0, 36.0], [29.94, 29.94]]
    return sprite((72, 72), [{"type": "polygon", "points": points, "fill": "#ffffff"},
                             {"type": "circle", "center": [36, 36], "radius": 8, "fill": "#ffffff"}])


def items():
    out = {
        "white": sprite((8, 8), [rect(0, 0, 8, 8, "#ffffff")]),
        "panel_bg": sprite((128, 128), [
            rect(4, 8, 120, 118, "#00000035", 44),
            rect(4, 4, 120, 118, lin("#fffaf0", "#fdebcf"), 44, "#d9934a", 5),
            rect(12, 12, 104, 102, "transparent", 36, stroke=[{"width": 2, "fill": "#ffffffa0", "position": "inside"}]),
        ], border=(48, 48, 48, 48)),
        "panel_inner": sprite((64, 64), [
            rect(0, 0, 64, 64, "#f3d9b0", 20),
            rect(0, 3, 64, 61, "#fff6e6", 20),
        ], border=(22, 22, 22, 22)),
        "title_ribbon": sprite((256, 96), [
            poly([(4, 30), (52, 30), (52, 84), (4, 84), (20, 57)], lin("#e0463a", "#b8302a"), "#7a1a14", 3),
            poly([(252, 30), (204, 30), (204, 84), (252, 84), (236, 57)], lin("#e0463a", "#b8302a"), "#7a1a14", 3),
            poly([(40, 76), (56, 90), (56, 76)], "#7a1a14"), poly([(216, 76), (200, 90), (200, 76)], "#7a1a14"),
            rect(36, 8, 184, 70, lin("#ff6a52", "#e0463a"), 14, "#7a1a14", 3),
            rect(46, 14, 164, 14, "#ffffff50", 7),
        ], border=(76, 0, 76, 0)),
        "btn_green": button("#8fe060", "#3fae3a", "#2a7a28", "#2a7a28"),
        "btn_orange": button("#ffd25a", "#ff8a1e", "#c25a0a", "#c25a0a"),
        "btn_blue": button("#7ad4ff", "#2f8ae8", "#1a5aa8", "#1a5aa8"),
        "btn_red": button("#ff8a7a", "#e0403a", "#9a1e1a", "#9a1e1a"),
        "btn_grey": button("#e4e8ee", "#aab2be", "#7a828e", "#7a828e"),
        "btn_close": round_button("#ff8a7a", "#e0403a", "#9a1e1a", [
            line([(34, 33), (62, 61)], "#ffffff", 9), line([(62, 33), (34, 61)], "#ffffff", 9)]),
        "btn_back": round_button("#7ad4ff", "#2f8ae8", "#1a5aa8", [
            rect(38, 42.5, 22, 9, "#ffffff", 4.5), poly([(26, 47), (44, 30), (44, 64)], "#ffffff")]),
        "caption_bg": sprite((96, 64), [
            rect(0, 4, 96, 60, "#00000040", 30),
            rect(0, 0, 96, 60, "#1e2838d8", 30, stroke=[{"width": 2.5, "fill": "#ffffff70", "position": "inside"}]),
        ], border=(32, 30, 32, 30)),
        "waiting_ring": waiting_ring(),
        "red_dot": sprite((32, 32), [circ(16, 16, 13, lin("#ff6a5a", "#e0282a"), stroke=[{"width": 3, "fill": "#ffffff", "position": "outside"}])]),
        "icon_lock": padlock(),
        "icon_check": sprite((64, 64), [
            circ(32, 33, 28, lin("#8fe060", "#3fae3a"), "#2a7a28", 2.5, shadow=shadow("40", 2, 3)),
            line([(18, 33), (28, 43), (46, 23)], "#ffffff", 7)]),
        "icon_star": sprite((64, 64), [star(32, 34, 28, 13, lin("#fff3a0", "#ffc21e"), "#b8770f", 2.5, shadow=shadow("40", 2, 3)),
                                       ell(24, 24, 5, 3, "#ffffffa0")]),
        "icon_ad": ad_icon(),
        "icon_plus": sprite((48, 48), [
            circ(24, 25, 20, lin("#8fe060", "#3fae3a"), "#2a7a28", 2.5),
            rect(21, 14, 6, 22, "#ffffff", 3), rect(13, 22, 22, 6, "#ffffff", 3)]),
        "bar_bg": sprite((64, 32), [rect(0, 0, 64, 32, "#5a3a1a", 16), rect(3, 4, 58, 25, "#2a1a0e", 12)], border=(16, 15, 16, 15)),
        "bar_fill": sprite((64, 24), [
            rect(0, 0, 64, 24, lin("#b8f27a", "#5cc23a", "#3a9a2a"), 12, stroke={"width": 1.5, "fill": "#2a7a2880", "position": "inside"}),
            rect(6, 3, 52, 7, "#ffffff90", 3.5)], border=(12, 11, 12, 11)),
        "tab_on": sprite((128, 88), [rect(0, 0, 128, 88, lin("#fffaf0", "#fff3dc"), [36, 36, 0, 0], "#d9934a", 4)], border=(40, 30, 40, 44)),
        "tab_off": sprite((128, 88), [rect(4, 10, 120, 78, lin("#f0c890", "#e0a862"), [32, 32, 0, 0], "#b87a3a", 3)], border=(40, 30, 40, 44)),
        "glow": glow(),
        "sparkle": sparkle(),
    }
    return out


def quality_frame(top, bottom, edge, glow, sparkles):
    layers = [
        rect(2, 6, 124, 120, "#00000038", 26),
        rect(2, 2, 124, 120, rad(top, bottom, center=(0.5, 0.3), radius=1.2), 26, edge, 4),
        rect(9, 9, 110, 106, "transparent", 20, stroke=[{"width": 3, "fill": glow, "position": "inside"}]),
        rect(14, 12, 100, 20, "#ffffff40", 10),
    ]
    if sparkles:
        from items import sparkle
        layers += [sparkle(20, 20, 9), sparkle(110, 108, 8, "#fff7c0")]
    return sprite((128, 128), layers, border=(40, 40, 40, 40))


def quality():
    return {
        "Quality_0": quality_frame("#d8f0ff", "#7ab8e8", "#3a78b0", "#ffffffb0", False),
        "Quality_1": quality_frame("#f0dcff", "#a878f0", "#6a3ab8", "#ffffffb0", False),
        "Quality_2": quality_frame("#fff6c0", "#ffbe3a", "#b8770f", "#fffbe0", True),
    }

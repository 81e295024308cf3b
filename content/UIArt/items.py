"""The item icons of the "Item" atlas: coins, cups, the animals, their looks, the arenas and the gift packs."""

import math

from common import ell, circ, poly, line, rect, group, lin, rad, shadow, text
from animals import ORDER, LOOKS, face

# Drawn in a 128-unit square, shipped at 120 pixels so that 64 icons fit one 1024 x 1024 atlas page.
DRAW = 128
PIXELS = 120
SIZE = [PIXELS, PIXELS]


def star(cx, cy, r_out, r_in, fill, out=None, w=2, points=5, rot=-90, **extra):
    pts = []
    for i in range(points * 2):
        a = math.radians(rot + 180 * i / points)
        r = r_out if i % 2 == 0 else r_in
        pts.append((round(cx + r * math.cos(a), 2), round(cy + r * math.sin(a), 2)))
    return poly(pts, fill, out, w, **extra)


def sparkle(cx, cy, r, fill="#ffffff"):
    return poly([(cx, cy - r), (cx + r * 0.22, cy - r * 0.22), (cx + r, cy), (cx + r * 0.22, cy + r * 0.22), (cx, cy + r),
                 (cx - r * 0.22, cy + r * 0.22), (cx - r, cy), (cx - r * 0.22, cy - r * 0.22)], fill)


def scaled(layers, s, dx=0, dy=0):
    """The layers scaled about the canvas centre, then moved."""
    return group(layers, transform={"translate": [dx, dy], "scale": s, "origin": [64, 64]})


def animal_icon(kind_index):
    look = kind_index  # the default look of a kind has the kind's number
    return {"size": SIZE, "layers": [scaled(face(look), 0.94, 0, 1)]}


def skin_icon(look_id):
    _, _, accent = LOOKS[look_id]
    tier = 0 if look_id < 100 else (1 if look_id < 200 else 2)
    ring = ["#ffffff", "#fff3b0", "#ffe36a"][tier]
    layers = [
        circ(64, 64, 58, rad("#ffffff", accent, center=(0.5, 0.38)), shadow=shadow("40", 3, 5),
             stroke=[{"width": 5, "fill": ring, "position": "inside"}, {"width": 2, "fill": "#00000030", "position": "outside"}]),
        scaled(face(look_id), 0.78, 0, 4),
    ]
    if tier >= 1:
        layers += [sparkle(22, 24, 10), sparkle(106, 30, 7), sparkle(104, 104, 8, "#fff7c0")]
    if tier == 2:
        layers += [sparkle(20, 100, 7, "#fff7c0"), star(64, 12, 9, 4, "#ffd23a", "#a8700a", 1.5)]
    return {"size": SIZE, "layers": layers}


def coin():
    return {"size": SIZE, "layers": [
        circ(64, 68, 52, "#c7851a", shadow=shadow("50", 4, 6)),
        circ(64, 62, 52, lin("#ffe27a", "#f5b526"), stroke=[{"width": 4, "fill": "#b8770f", "position": "inside"}]),
        circ(64, 62, 38, lin("#f8c640", "#ffe690"), stroke=[{"width": 3, "fill": "#d4920f", "position": "center"}]),
        # a paw print on the coin
        ell(64, 72, 13, 11, "#d4920f"), circ(48, 54, 6, "#d4920f"), circ(58, 46, 6, "#d4920f"), circ(70, 46, 6, "#d4920f"), circ(80, 54, 6, "#d4920f"),
        ell(46, 40, 12, 7, "#ffffffa0", transform={"rotate": -35, "origin": [46, 40]}),
    ]}


def cup():
    gold = lin("#fff0a0", "#ffc82e", "#e8960e")
    return {"size": SIZE, "layers": [
        line([(34, 34), (18, 40), (22, 58), (40, 64)], "#b8770f", 10, smooth=True),
        line([(94, 34), (110, 40), (106, 58), (88, 64)], "#b8770f", 10, smooth=True),
        line([(34, 34), (18, 40), (22, 58), (40, 64)], "#ffd24a", 5, smooth=True),
        line([(94, 34), (110, 40), (106, 58), (88, 64)], "#ffd24a", 5, smooth=True),
        rect(40, 104, 48, 14, lin("#c07a2a", "#8a4e14"), 4, "#5a300a", 2.5, position="outside", shadow=shadow("45", 3, 5)),
        rect(52, 84, 24, 22, gold, 3, "#9a5e0a", 2.5, position="outside"),
        poly([(28, 22), (100, 22), (96, 54), (80, 78), (48, 78), (32, 54)], gold, "#9a5e0a", 3, smooth=True),
        star(64, 46, 15, 7, "#fff6c8", "#c98a10", 2),
        ell(42, 36, 5, 12, "#ffffffa0", transform={"rotate": 10, "origin": [42, 36]}),
    ]}


def gift(body, body_dark, ribbon, ribbon_dark, scale=1.0, lid=None, badge=None, sparkles=False):
    lid = lid or body
    box = [
        rect(24, 52, 80, 62, lin(body, body_dark), 8, "#00000060", 2.5, position="outside", shadow=shadow("45", 4, 6)),
        rect(18, 40, 92, 22, lin(lid, body), 7, "#00000060", 2.5, position="outside"),
        rect(58, 40, 12, 74, lin(ribbon, ribbon_dark)),
        rect(24, 62, 80, 5, "#00000025"),
        # the bow
        ell(50, 32, 16, 10, lin(ribbon, ribbon_dark), "#00000050", 2, transform={"rotate": -20, "origin": [50, 32]}),
        ell(78, 32, 16, 10, lin(ribbon, ribbon_dark), "#00000050", 2, transform={"rotate": 20, "origin": [78, 32]}),
        circ(64, 38, 8, ribbon_dark, "#00000050", 2),
        ell(34, 78, 4, 14, "#ffffff55"),
    ]
    layers = [group(box, transform={"scale": scale, "origin": [64, 118]})]
    if badge:
        layers += badge
    if sparkles:
        layers += [sparkle(20, 24, 10), sparkle(108, 20, 8, "#fff7c0"), sparkle(112, 70, 6)]
    return {"size": SIZE, "layers": layers}


def arena(sky_top, sky_bottom, ground, ground_dark, scenery):
    frame = [{"width": 5, "fill": "#ffffff", "position": "inside"}, {"width": 2, "fill": "#00000040", "position": "outside"}]
    return {"size": SIZE, "layers": [
        rect(6, 6, 116, 116, lin(sky_top, sky_bottom), 20, shadow=shadow("45", 3, 5)),
        *scenery,
        poly([(6, 92), (40, 84), (80, 88), (122, 82), (122, 102), (6, 102)], lin(ground, ground_dark), smooth=False),
        rect(6, 96, 116, 26, lin(ground, ground_dark), [0, 0, 20, 20]),
        rect(6, 6, 116, 116, "transparent", 20, stroke=frame),
    ]}


def savanna():
    return arena("#7cc8f4", "#ffe7a8", "#e0b04a", "#b98428", [
        circ(92, 36, 14, "#ffd84a", shadow={"color": "#ffb20080", "offset": [0, 0], "blur": 10}),
        poly([(6, 86), (34, 70), (70, 78), (122, 66), (122, 96), (6, 96)], "#c9b46a", smooth=True),
        rect(36, 56, 5, 34, "#6b4226"),
        ell(38, 52, 26, 9, "#5c9a38", "#3d6a24", 2),
        ell(30, 48, 14, 6, "#6fb046"),
    ])


def snow_peaks():
    return arena("#5aa8e8", "#d8f0ff", "#f4f8ff", "#c8d8ea", [
        poly([(6, 92), (40, 30), (70, 92)], "#8aa2c4", "#5d7394", 2),
        poly([(40, 30), (50, 48), (44, 46), (38, 52), (31, 46)], "#ffffff"),
        poly([(46, 92), (84, 22), (122, 92)], "#9fb6d6", "#5d7394", 2),
        poly([(84, 22), (96, 44), (88, 40), (82, 48), (73, 42)], "#ffffff"),
        circ(24, 22, 2.5, "#ffffff"), circ(60, 16, 2, "#ffffff"), circ(108, 54, 2.5, "#ffffff"),
    ])


def jungle_river():
    return arena("#8ad8a0", "#e2f7c8", "#57a83c", "#2f7a28", [
        poly([(6, 70), (30, 56), (60, 64), (90, 52), (122, 60), (122, 96), (6, 96)], "#3d8f34", smooth=True),
        rect(94, 40, 5, 50, "#7a5232"),
        *[ell(96 + dx, 38 + dy, 16, 5, "#2f8a2c", "#1f5a1c", 1.5, transform={"rotate": a, "origin": [96, 40]})
          for (dx, dy, a) in [(-12, 0, -25), (12, 0, 25), (-8, -6, -60), (8, -6, 60)]],
        poly([(40, 122), (54, 96), (74, 96), (92, 122)], lin("#4ab0e8", "#2a7cc8")),
        line([(58, 104), (66, 104)], "#ffffffa0", 2), line([(52, 114), (64, 114)], "#ffffffa0", 2),
    ])


def fit(recipe):
    """The recipe drawn in 128 units, scaled to the shipped pixel size."""
    return {"size": SIZE, "layers": [group(recipe["layers"], transform={"scale": PIXELS / DRAW})]}


def items():
    out = {
        "icon_coin": coin(),
        "icon_cup": cup(),
        "icon_gift_small": gift("#ff6b6b", "#d84343", "#ffe066", "#e8b020", scale=0.82),
        "icon_gift_big": gift("#9b6bff", "#6a3fd8", "#ffe066", "#e8b020", scale=0.96, sparkles=True),
        "icon_gift_super": gift("#ffcf3a", "#e89612", "#ff5a8a", "#c8305e", scale=1.0, lid="#ffe27a", sparkles=True,
                                badge=[star(100, 26, 16, 8, "#fff3a0", "#c98a10", 2)]),
        "icon_gift_career": gift("#4ab0ff", "#2a78d8", "#ffffff", "#d0e4f4", scale=0.94,
                                 badge=[circ(100, 92, 18, lin("#ffe27a", "#f5b526"), "#a8700a", 2.5), star(100, 92, 11, 5, "#ffffff")]),
        "icon_arena_2": savanna(),
        "icon_arena_3": snow_peaks(),
        "icon_arena_4": jungle_river(),
    }
    for i, kind in enumerate(ORDER, start=1):
        out["icon_animal_" + kind] = animal_icon(i)
    for look in LOOKS:
        out["icon_skin_%d" % look] = skin_icon(look)
    return {name: fit(recipe) for name, recipe in out.items()}

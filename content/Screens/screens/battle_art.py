"""The sprites of the match's atlases: "Common_Battle" (loaded for the whole match: the match screen's bars, ranking,
edge badges and the result screen's pieces) and "Joystick" (the match screen's own thumb-stick)."""

import math

from .draw import (arc_points, at, circle, crown, ellipse, group, lin, line, plate, plus, poly, rad, recipe, rect,
                   shadow, sparkle, stroke, text)
from . import lobby_art

# ---------------------------------------------------------------- the match screen

def hud_pill():
    """The dark glassy pill behind the countdown and other captions over the arena."""
    return recipe((96, 96), plate(96, 96, lin("#2a4478e6", "#14264ae6"), "#ffffffc0", 44, shine="#ffffff30"), border=(44, 44, 44, 44))


def stopwatch():
    return recipe((96, 104), [
        rect(38, 2, 20, 14, "#c0392b", 4, stroke("#7a1a10", 3)),
        line([(74, 24), (84, 14)], "#7a1a10", 9),
        circle(48, 60, 40, "#7a1a10"),
        circle(48, 58, 40, lin("#ff7a5a", "#e8402e"), stroke("#7a1a10", 4)),
        circle(48, 58, 30, lin("#ffffff", "#ffeeda"), stroke("#d8b08a", 2.5)),
        *[line([(48 + 26 * math.cos(math.radians(a)), 58 + 26 * math.sin(math.radians(a))),
                (48 + 22 * math.cos(math.radians(a)), 58 + 22 * math.sin(math.radians(a)))], "#b07a50", 3) for a in range(0, 360, 45)],
        poly([(48, 58), (66, 40), (62, 36), (44, 54)], "#e8402e"),
        line([(48, 58), (48, 38)], "#3a2a1a", 5),
        circle(48, 58, 5, "#3a2a1a"),
        ellipse(32, 38, 10, 5, "#ffffff90", transform={"rotate": -35, "origin": [32, 38]}),
    ])


def rank_header():
    """The little orange tab over the ranking."""
    return recipe((96, 72), plate(96, 72, lin("#ffd45a", "#ff8a1c"), "#a8520a", 22, lip_color="#a8520a", shine="#ffffff60"), border=(32, 30, 32, 30))


def rank_row():
    return recipe((96, 72), [
        rect(2, 2, 92, 68, "#0e1a34a8", 30),
        rect(2, 2, 92, 68, "#00000000", 30, stroke("#ffffff38", 2.5)),
    ], border=(34, 34, 34, 34))


def rank_row_self():
    """The player's own row below the five: deep violet with a gold rim, so its gold words stand out."""
    return recipe((96, 72), plate(96, 72, lin("#5a2aa8e8", "#3a1a78e8"), "#ffe14b", 30, lip=0, lip_color="#00000000"), border=(34, 34, 34, 34))


def rank_pos():
    """The round plate behind a place number."""
    return recipe((64, 64), [
        circle(32, 34, 28, "#00000050"),
        circle(32, 32, 28, lin("#7ac8ff", "#2f78d8"), stroke("#ffffff", 3.5)),
    ])


def crown_sprite():
    return recipe((96, 80), [group(crown(48, 44, 38), name="crown")], pivot=(0.5, 0.5))


def charge_bg():
    return recipe((64, 36), [
        rect(0, 2, 64, 34, "#00000060", 17),
        rect(0, 0, 64, 32, "#1a2440d8", 16, stroke("#ffffff", 3.5)),
    ], border=(18, 16, 18, 16))


def charge_fill():
    """The charge: yellow to orange with a bright top line; drawn at the bar's own size so a fill never stretches it."""
    return recipe((176, 20), [
        rect(0, 0, 176, 20, lin(at("#fff27a", 0), at("#ffb21e", 0.6), at("#ff7a1c", 1), angle=90), 10),
        rect(6, 3, 164, 5, "#ffffffa0", 2.5),
    ])


def bolt():
    """The dash's lightning bolt beside the charge bar."""
    pts = [(30, 2), (8, 34), (22, 34), (14, 62), (40, 24), (26, 24), (36, 2)]
    return recipe((48, 64), [
        poly(pts, lin("#fff27a", "#ffb21e"), stroke("#a8520a", 3.5), shadow=shadow("#00000050", 2, 3)),
    ])


def tag_x3():
    """The corner tag of the tripling button (its words are a text on top)."""
    return recipe((120, 72), plate(120, 72, lin("#ff6a5a", "#e02a2a"), "#ffffff", 30, lip_color="#8a0a0a", shine="#ffffff60"), border=(34, 34, 34, 34))


def edge_badge(face):
    """A round badge at the screen's edge: a red ring, a white plate and what it points at."""
    return recipe((128, 128), [
        circle(64, 68, 56, "#00000050"),
        circle(64, 64, 56, lin("#ff6a5a", "#d42a2a"), stroke("#ffffff", 6)),
        circle(64, 64, 42, lin("#fffdf4", "#ffe9c0")),
        group(face),
    ])


def rhino_face(cx, cy, s):
    """A grey rhino's head from the front: horns, ears, eyes and a wide muzzle."""
    grey = lin("#b8bcc8", "#8a8f9e")
    edge = "#4a4e5e"
    return [
        ellipse(cx - s * 0.62, cy - s * 0.55, s * 0.18, s * 0.28, grey, stroke(edge, s * 0.06), transform={"rotate": -30, "origin": [cx - s * 0.62, cy - s * 0.55]}),
        ellipse(cx + s * 0.62, cy - s * 0.55, s * 0.18, s * 0.28, grey, stroke(edge, s * 0.06), transform={"rotate": 30, "origin": [cx + s * 0.62, cy - s * 0.55]}),
        ellipse(cx, cy, s * 0.72, s * 0.66, grey, stroke(edge, s * 0.07)),
        ellipse(cx, cy + s * 0.32, s * 0.5, s * 0.3, lin("#d0d4de", "#a8adba"), stroke(edge, s * 0.05)),
        poly([(cx - s * 0.16, cy + s * 0.05), (cx, cy - s * 0.78), (cx + s * 0.16, cy + s * 0.05)], lin("#fffbe8", "#d8cfb0"), stroke(edge, s * 0.05)),
        poly([(cx - s * 0.1, cy - s * 0.3), (cx, cy - s * 0.55), (cx + s * 0.1, cy - s * 0.3)], "#fffbe8", stroke(edge, s * 0.04)),
        circle(cx - s * 0.34, cy - s * 0.14, s * 0.09, "#1a1a24"),
        circle(cx + s * 0.34, cy - s * 0.14, s * 0.09, "#1a1a24"),
        circle(cx - s * 0.31, cy - s * 0.17, s * 0.03, "#ffffff"),
        circle(cx + s * 0.37, cy - s * 0.17, s * 0.03, "#ffffff"),
        ellipse(cx - s * 0.17, cy + s * 0.34, s * 0.06, s * 0.08, "#4a4e5e"),
        ellipse(cx + s * 0.17, cy + s * 0.34, s * 0.06, s * 0.08, "#4a4e5e"),
    ]


def dir_king():
    return edge_badge(crown(64, 68, 28))


def dir_npc():
    return edge_badge(rhino_face(64, 70, 38))


def pause_button():
    return recipe((104, 108), [
        circle(52, 58, 48, "#1a5cae"),
        circle(52, 52, 48, lin("#86d8ff", "#2f90ec"), stroke("#1a5cae", 4)),
        rect(36, 32, 12, 40, "#ffffff", 5),
        rect(56, 32, 12, 40, "#ffffff", 5),
        ellipse(36, 28, 14, 7, "#ffffff60"),
    ])


# ---------------------------------------------------------------- the result screen

def ribbon_blue():
    """The defeat title ribbon: the red one's shape in a cool blue."""
    return lobby_art.ribbon(tails="#2a5ab8", folds="#142e6e", face=("#7ab8ff", "#3a78e0"), edge="#1a3e8e")


def record_badge():
    """The new-record stamp: a red starburst with a gold rim (its words are a text on top)."""
    pts = []
    for i in range(36):
        a = math.radians(-90 + 10 * i)
        r = 92 if i % 2 == 0 else 80
        pts.append((100 + r * math.cos(a), 100 + r * math.sin(a)))
    return recipe((200, 200), [
        poly(pts, lin("#ff6a5a", "#d8201e"), stroke("#ffe27a", 6), shadow=shadow("#00000050", 5, 6)),
        circle(100, 100, 62, "#00000000", stroke("#ffffffa0", 3)),
        sparkle(160, 38, 16, "#ffffff"),
    ])


def scale_icon():
    """A kettlebell marked kg: the mass reached."""
    return recipe((112, 112), [
        line(arc_points(56, 40, 26, 26, 180, 360, 18), "#3a3f52", 16),
        line(arc_points(56, 40, 26, 26, 180, 360, 18), "#8a90a8", 7),
        ellipse(56, 74, 44, 36, "#2a2e40"),
        ellipse(56, 70, 44, 36, lin("#7a8098", "#3a3f52"), stroke("#1e2232", 4)),
        ellipse(40, 58, 12, 7, "#ffffff50", transform={"rotate": -30, "origin": [40, 58]}),
        text("ｋｇ", (14, 54, 84, 36), 30, "#ffffff", bold=1.5),
    ])


def revive_heart():
    """A winged heart with a plus: come back into the match."""
    cx = 130

    def wing(sign):
        root = cx + sign * 62
        feathers = []
        for i in range(3):
            fx, fy = root + sign * (20 + i * 10), 78 + i * 18
            feathers.append(ellipse(fx, fy, 46 - i * 9, 15, lin("#ffffff", "#dff2ff"), stroke("#7ab8e8", 3),
                                    transform={"rotate": sign * (-22 + i * 14), "origin": [fx, fy]}))
        return feathers[::-1]
    heart = [(cx, 172), (cx - 60, 114), (cx - 70, 80), (cx - 56, 52), (cx - 28, 44), (cx, 66), (cx + 28, 44), (cx + 56, 52), (cx + 70, 80), (cx + 60, 114)]
    return recipe((260, 200), [
        circle(cx, 104, 96, rad(at("#fff6c0c0", 0), at("#fff6c000", 1))),
        *wing(-1), *wing(1),
        poly(heart, lin("#ff8aa8", "#ff2a5a"), stroke("#b8103e", 6), smooth=True, shadow=shadow("#00000040", 4, 6)),
        ellipse(cx - 30, 76, 14, 9, "#ffffffb0", transform={"rotate": -40, "origin": [cx - 30, 76]}),
        *plus(cx, 106, 34, "#ffffff", 13),
    ])


def bar_fill():
    """The career bar's fill at its shown size (a fill image crops, it does not slice)."""
    return recipe((400, 36), [
        rect(0, 0, 400, 36, lin("#c6ff6a", "#4ccc2e"), 18, stroke("#2a8a1a", 2.5)),
        rect(12, 5, 376, 9, "#ffffff70", 4.5),
    ])


def cup_glow():
    return recipe((256, 256), [
        circle(128, 128, 128, rad(at("#fff6b0f0", 0), at("#ffe27a90", 0.4), at("#ffd04a00", 1))),
        *[sparkle(128 + 96 * math.cos(math.radians(a)), 128 + 96 * math.sin(math.radians(a)), 12, "#ffffff") for a in (-70, 30, 150)],
    ])


COMMON_BATTLE = {
    "white": lobby_art.white(),
    "hud_pill": hud_pill(),
    "hud_clock": stopwatch(),
    "rank_header": rank_header(),
    "rank_row": rank_row(),
    "rank_row_self": rank_row_self(),
    "rank_pos": rank_pos(),
    "crown": crown_sprite(),
    "charge_bg": charge_bg(),
    "charge_fill": charge_fill(),
    "bolt": bolt(),
    "tag": tag_x3(),
    "dir_king": dir_king(),
    "dir_npc": dir_npc(),
    "btn_pause": pause_button(),
    "panel": lobby_art.panel(),
    "panel_inner": lobby_art.panel_inner(),
    "ribbon": lobby_art.ribbon(),
    "ribbon_blue": ribbon_blue(),
    "rays": lobby_art.light_rays(),
    "glow": cup_glow(),
    "sparkle": lobby_art.sparkle_sprite(),
    "icon_video": lobby_art.video_badge(),
    "record": record_badge(),
    "icon_mass": scale_icon(),
    "revive": revive_heart(),
    "reward_frame": lobby_art.animal_frame(),
    "bar_bg": lobby_art.bar_bg(),
    "bar_fill": bar_fill(),
    **{name: lobby_art.candy_button(*lobby_art.BUTTONS[name]) for name in ("btn_green", "btn_yellow", "btn_purple", "btn_orange", "btn_blue")},
}


# ---------------------------------------------------------------- the thumb-stick

def joystick_bg():
    """A glassy ring with four chevrons: where the thumb steers."""
    layers = [
        circle(160, 160, 156, "#0e1a3460"),
        circle(160, 160, 150, rad(at("#ffffff10", 0), at("#ffffff30", 0.8), at("#ffffff50", 1)), stroke("#ffffffb0", 6)),
        circle(160, 160, 96, "#00000000", stroke("#ffffff40", 3)),
    ]
    for a in (0, 90, 180, 270):
        r = math.radians(a)
        cx, cy = 160 + 124 * math.cos(r), 160 + 124 * math.sin(r)
        px, py = -math.sin(r), math.cos(r)
        tip = (160 + 140 * math.cos(r), 160 + 140 * math.sin(r))
        layers.append(line([(cx + px * 14, cy + py * 14), tip, (cx - px * 14, cy - py * 14)], "#ffffffd0", 7))
    return recipe((320, 320), layers)


def joystick_handle():
    return recipe((160, 160), [
        circle(80, 86, 70, "#00000050"),
        circle(80, 80, 70, lin("#fff27a", "#ff9a1c"), stroke("#c06a0a", 5)),
        circle(80, 80, 52, lin("#ffe27a", "#ffb21e"), stroke("#ffffff80", 3)),
        ellipse(58, 52, 22, 12, "#ffffffa0", transform={"rotate": -35, "origin": [58, 52]}),
        *[circle(80 + dx, 82 + dy, 6, "#c06a0a90") for dx, dy in ((-16, 0), (16, 0), (0, -16), (0, 16))],
    ])


JOYSTICK = {
    "joystick_bg": joystick_bg(),
    "joystick_handle": joystick_handle(),
}

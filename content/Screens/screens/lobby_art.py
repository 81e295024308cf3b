"""The sprites of the lobby atlases: "Common_Lobby" (shared by every lobby screen: buttons, panels, the reward
pop-up's pieces) and "Lobby" (the zoo home screen's own: the player card, the entry buttons, the pen and animal
cards, the level list, the tour-group poster)."""

import math

from .draw import (INK, arc_points, circle, coin, crown, ellipse, gloss_pill, group, lin, line, lock, play_badge,
                   poly, rad, rays, recipe, rect, shadow, sparkle, star, stroke, text, trophy, check_mark, plus, at)

# Candy button faces: (top, bottom, edge)
BUTTONS = {
    "btn_green": ("#9bef5a", "#3cbc2c", "#237a14"),
    "btn_orange": ("#ffd45a", "#ff8a1c", "#c0560a"),
    "btn_yellow": ("#fff27a", "#ffc41c", "#c98800"),
    "btn_blue": ("#86d8ff", "#2f90ec", "#1a5cae"),
    "btn_purple": ("#d8a4ff", "#9650e6", "#5e24a8"),
    "btn_pink": ("#ffa8c8", "#ff5c8e", "#c02a5c"),
    "btn_grey": ("#e6e6e6", "#ababab", "#727272"),
}


def candy_button(top, bottom, edge):
    return recipe((120, 124), gloss_pill(2, 2, 116, 120, top, bottom, edge, lip=12, radius=42, edge_w=4), border=(48, 56, 48, 46))


def panel():
    """The cream panel every lobby card stands on: a soft shadow, a warm outline and a faint inner rim."""
    return recipe((128, 128), [
        rect(6, 10, 116, 114, "#7a3a0a30", 44),
        rect(4, 4, 120, 116, lin("#fffdf4", "#fff1d6"), 44, stroke("#e09a4a", 5)),
        rect(12, 12, 104, 100, "#00000000", 36, stroke("#ffffffb0", 3)),
    ], border=(52, 54, 52, 52))


def panel_inner():
    return recipe((72, 72), [
        rect(0, 0, 72, 72, "#f7dfb4", 24),
        rect(0, 3, 72, 69, "#fcebcc", 24),
        rect(0, 0, 72, 72, "#00000000", 24, stroke("#e8c08a", 2.5)),
    ], border=(28, 28, 28, 28))


def ribbon(tails="#c2372e", folds="#7e1a14", face=("#ff7a5a", "#e8402e"), edge="#a82418"):
    """A title ribbon: a band with folded tails; the middle stretches."""
    return recipe((320, 132), [
        poly([(0, 40), (70, 40), (70, 118), (0, 118), (26, 79)], tails, shadow=shadow("#00000030", 4, 4)),
        poly([(320, 40), (250, 40), (250, 118), (320, 118), (294, 79)], tails, shadow=shadow("#00000030", 4, 4)),
        poly([(44, 104), (70, 118), (70, 104)], folds),
        poly([(276, 104), (250, 118), (250, 104)], folds),
        rect(44, 8, 232, 98, lin(*face), 22, stroke(edge, 4), shadow=shadow("#00000038", 5, 5)),
        rect(58, 16, 204, 16, "#ffffff50", 8),
    ], border=(100, 34, 100, 34))


def close_button():
    return recipe((104, 108), [
        circle(52, 58, 48, "#a8281c"),
        circle(52, 52, 48, lin("#ff8a6a", "#ef3e2a"), stroke("#a8281c", 4)),
        line([(34, 34), (70, 70)], "#ffffff", 13),
        line([(70, 34), (34, 70)], "#ffffff", 13),
        ellipse(36, 28, 14, 7, "#ffffff60"),
    ])


def video_badge():
    return recipe((100, 80), play_badge(50, 38, 44))


def light_rays():
    return recipe((512, 512), [
        group(rays(256, 256, 256, 14, rad(at("#fff6b0d0", 0), at("#ffe27a80", 0.55), at("#ffd04a00", 1))), name="rays"),
    ])


def glow():
    return recipe((256, 256), [circle(128, 128, 128, rad(at("#ffffffff", 0), at("#fff6c0a0", 0.35), at("#ffe08000", 1)))])


def new_badge():
    spikes = poly([(x, y) for x, y in _burst(70, 70, 66, 52, 16)], lin("#ff6a5a", "#e02a2a"), stroke("#a8140e", 4), shadow=shadow("#00000040", 4, 4))
    return recipe((140, 140), [
        spikes,
        text("新", (0, 8, 140, 120), 64, "#ffffff", stroke=[{"width": 8, "fill": "#a8140e", "position": "outside"}], bold=2),
    ])


def _burst(cx, cy, r_out, r_in, spikes):
    pts = []
    for i in range(spikes * 2):
        a = math.radians(-90 + 180 * i / spikes)
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def sparkle_sprite():
    return recipe((72, 72), [sparkle(36, 36, 34, "#ffffff", thin=0.18), circle(36, 36, 8, "#ffffff")])


def white():
    return recipe((8, 8), [rect(0, 0, 8, 8, "#ffffff")])


def pill_dark():
    return recipe((72, 72), [rect(0, 0, 72, 72, "#10203ad0", 36), rect(2, 2, 68, 68, "#00000000", 34, stroke("#ffffff40", 2.5))], border=(34, 34, 34, 34))


def pill_light():
    return recipe((80, 80), [rect(2, 5, 76, 73, "#7a3a0a40", 36), rect(2, 2, 76, 72, lin("#fffdf4", "#ffeccc"), 36, stroke("#d08a3a", 4))], border=(38, 40, 38, 38))


def ticket_icon():
    return recipe((96, 72), [
        group([
            poly([(8, 12), (88, 12), (88, 28), (80, 36), (88, 44), (88, 60), (8, 60), (8, 44), (16, 36), (8, 28)], lin("#ffb0c8", "#ff6a96"), stroke("#b82a5a", 3.5)),
            line([(62, 16), (62, 56)], "#ffffffb0", 3),
            star(36, 36, 14, 6, "#ffffff"),
        ], rotate=-10, origin=(48, 36)),
    ])


def clock_icon():
    return recipe((72, 72), [
        circle(36, 38, 30, "#c05a0a"),
        circle(36, 36, 30, lin("#fff3c0", "#ffd060"), stroke("#c05a0a", 4)),
        line([(36, 36), (36, 18)], INK, 5),
        line([(36, 36), (49, 42)], INK, 5),
        circle(36, 36, 4, INK),
    ])


def info_icon():
    return recipe((64, 64), [
        rect(10, 12, 44, 8, "#ffffff", 4), rect(10, 28, 44, 8, "#ffffff", 4), rect(10, 44, 30, 8, "#ffffff", 4),
    ])


def arrow_down():
    return recipe((104, 108), [
        circle(52, 58, 48, "#1a5cae"),
        circle(52, 52, 48, lin("#86d8ff", "#2f90ec"), stroke("#1a5cae", 4)),
        line([(30, 42), (52, 64), (74, 42)], "#ffffff", 14),
        ellipse(36, 28, 14, 7, "#ffffff60"),
    ])


def lock_icon():
    return recipe((80, 88), lock(40, 44, 34))


def check_icon():
    return recipe((80, 80), [
        circle(40, 43, 36, "#237a14"),
        circle(40, 40, 36, lin("#9bef5a", "#3cbc2c"), stroke("#237a14", 4)),
        check_mark(40, 41, 30, "#ffffff", 11),
    ])


def coin_small():
    return recipe((72, 72), coin(36, 35, 31))


COMMON_LOBBY = {
    **{name: candy_button(*c) for name, c in BUTTONS.items()},
    "panel": panel(),
    "panel_inner": panel_inner(),
    "ribbon": ribbon(),
    "btn_close": close_button(),
    "icon_video": video_badge(),
    "rays": light_rays(),
    "glow": glow(),
    "badge_new": new_badge(),
    "sparkle": sparkle_sprite(),
    "white": white(),
    "pill_dark": pill_dark(),
    "pill_light": pill_light(),
    "icon_ticket": ticket_icon(),
    "icon_clock": clock_icon(),
    "icon_list": info_icon(),
    "btn_down": arrow_down(),
    "icon_lock": lock_icon(),
    "icon_check": check_icon(),
    "coin_small": coin_small(),
}


# ---------------------------------------------------------------- the home screen's own

def player_card():
    return recipe((128, 128), [
        rect(4, 10, 120, 114, "#00000030", 40),
        rect(4, 4, 120, 114, lin("#fffdf6", "#ffefcf"), 40, stroke("#d9883a", 5)),
    ], border=(48, 52, 48, 48))


def trophy_badge():
    return recipe((176, 176), [
        circle(88, 94, 84, "#00000035"),
        circle(88, 88, 84, "#1a4e9a"),
        circle(88, 88, 80, lin("#6ad0ff", "#2a78d8"), stroke("#ffffff", 7, "inside")),
        circle(88, 88, 64, rad(at("#ffffff50", 0), at("#ffffff00", 1), center=(0.4, 0.3))),
        group(trophy(88, 86, 40), name="cup"),
        sparkle(132, 44, 14, "#ffffff"),
    ])


def name_bg():
    return recipe((120, 60), [rect(0, 2, 120, 56, lin("#ffb04a", "#ff7a1c"), 28, stroke("#c0560a", 3.5))], border=(30, 28, 30, 28))


def coin_bar():
    return recipe((100, 84), [
        rect(2, 6, 96, 76, "#00000030", 38),
        rect(2, 2, 96, 76, lin("#fff8e6", "#ffe8bc"), 38, stroke("#c8803a", 4.5)),
    ], border=(40, 40, 40, 40))


def plus_button():
    return recipe((92, 96), [
        circle(46, 52, 42, "#237a14"),
        circle(46, 46, 42, lin("#9bef5a", "#3cbc2c"), stroke("#237a14", 4)),
        *plus(46, 46, 30, "#ffffff", 12),
        ellipse(32, 26, 12, 6, "#ffffff70"),
    ])


def entry_base(cx, cy, top, bottom, edge):
    return [
        circle(cx, cy + 7, 78, edge),
        circle(cx, cy, 78, edge),
        circle(cx, cy, 74, lin(top, bottom), stroke("#ffffff", 7, "inside")),
        ellipse(cx - 26, cy - 46, 26, 12, "#ffffff55", transform={"rotate": -25, "origin": [cx - 26, cy - 46]}),
    ]


def entry_shop():
    """The animal shop: a stall with a striped awning and a paw print."""
    cx, cy = 84, 80
    layers = entry_base(cx, cy, "#ffc35a", "#ff8a1c", "#b8520a")
    awning = []
    for i in range(5):
        x = 38 + i * 19
        awning.append(poly([(x, 48), (x + 19, 48), (x + 19, 66), (x + 9.5, 74), (x, 66)], "#ff4a4a" if i % 2 == 0 else "#ffffff", stroke("#a8281c", 2.5)))
    layers += [
        rect(46, 64, 76, 52, lin("#fff6e0", "#ffe2b0"), 6, stroke("#8a4a10", 3.5)),
        rect(44, 40, 80, 10, "#a8281c", 4),
        *awning,
        ellipse(84, 98, 12, 10, "#8a4a10"),
        circle(70, 84, 5.5, "#8a4a10"), circle(79, 78, 5.5, "#8a4a10"), circle(89, 78, 5.5, "#8a4a10"), circle(98, 84, 5.5, "#8a4a10"),
    ]
    return recipe((168, 172), layers)


def entry_gift():
    cx, cy = 84, 80
    layers = entry_base(cx, cy, "#ff9ad0", "#f0449a", "#a81a62")
    layers += [
        rect(48, 74, 72, 50, lin("#7ae0ff", "#2ea8f0"), 6, stroke("#14609e", 3.5)),
        rect(42, 58, 84, 22, lin("#a4f0ff", "#48bff5"), 6, stroke("#14609e", 3.5)),
        rect(77, 58, 14, 66, "#ffe04a", 0, stroke("#c08a00", 2.5)),
        poly([(84, 58), (60, 38), (56, 52), (70, 58)], "#ffe04a", stroke("#c08a00", 3)),
        poly([(84, 58), (108, 38), (112, 52), (98, 58)], "#ffe04a", stroke("#c08a00", 3)),
        circle(84, 58, 8, "#ffd000", stroke("#c08a00", 3)),
        sparkle(122, 44, 10, "#ffffff"),
    ]
    return recipe((168, 172), layers)


def entry_sign():
    cx, cy = 84, 80
    layers = entry_base(cx, cy, "#8ee86a", "#2ebc5a", "#167a30")
    layers += [
        rect(44, 50, 80, 72, "#ffffff", 10, stroke("#2a5a3a", 3.5)),
        rect(44, 50, 80, 22, lin("#ff7a6a", "#e8402e"), [10, 10, 0, 0], stroke("#2a5a3a", 3.5)),
        rect(58, 42, 8, 18, "#2a5a3a", 4), rect(102, 42, 8, 18, "#2a5a3a", 4),
        check_mark(84, 96, 22, "#2ebc5a", 9),
    ]
    return recipe((168, 172), layers)


def entry_tag():
    return recipe((90, 52), [rect(0, 0, 90, 52, lin("#8a4a1c", "#5a2e0e"), 26, stroke("#ffffffa0", 3))], border=(26, 24, 26, 24))


def greet_button():
    """The tour group is here: a bus full of smiling visitors."""
    return recipe((300, 130), [
        *gloss_pill(2, 2, 296, 126, "#fff27a", "#ffb41c", "#c07a00", lip=12, radius=52),
    ], border=(60, 60, 60, 60))


def bus(cx, cy, s=1.0):
    """A tour bus with visitors at the windows (about 300 x 170 at s = 1)."""
    def p(x, y):
        return (cx + x * s, cy + y * s)

    heads = [("#ffd8b0", "#5a3a1a"), ("#f2c08a", "#1a1a1a"), ("#ffe0c4", "#e0a020"), ("#e8b888", "#8a4a20")]
    layers = [
        ellipse(*p(0, 82), 150 * s, 14 * s, "#00000030"),
        rect(*p(-145, -70), 290 * s, 140 * s, lin("#ffd84a", "#ff9a1c"), 34 * s, stroke("#a8520a", 5 * s)),
        rect(*p(-145, 28), 290 * s, 22 * s, "#ff5a3a", 0, stroke("#a8520a", 4 * s)),
        rect(*p(100, -52), 40 * s, 70 * s, lin("#c8f0ff", "#8ad0f0"), 10 * s, stroke("#a8520a", 4 * s)),
    ]
    for i, (skin, hair) in enumerate(heads):
        x = -128 + i * 56
        layers += [
            rect(*p(x, -52), 48 * s, 60 * s, lin("#c8f0ff", "#8ad0f0"), 10 * s, stroke("#a8520a", 4 * s)),
            circle(*p(x + 24, -16), 15 * s, skin, stroke("#7a4a20", 2.5 * s)),
            poly([p(x + 9, -20), p(x + 12, -34), p(x + 24, -38), p(x + 36, -34), p(x + 39, -20), p(x + 24, -28)], hair),
            circle(*p(x + 19, -15), 2.2 * s, "#2a1a0a"), circle(*p(x + 29, -15), 2.2 * s, "#2a1a0a"),
            line([p(x + 19, -8), p(x + 24, -5), p(x + 29, -8)], "#a8401a", 2.2 * s),
        ]
    layers += [
        circle(*p(-88, 72), 26 * s, "#3a3a4a", stroke("#1a1a24", 4 * s)), circle(*p(-88, 72), 10 * s, "#c8c8d0"),
        circle(*p(88, 72), 26 * s, "#3a3a4a", stroke("#1a1a24", 4 * s)), circle(*p(88, 72), 10 * s, "#c8c8d0"),
        rect(*p(-40, -98), 8 * s, 34 * s, "#7a4a20"),
        poly([p(-32, -98), p(8, -88), p(-32, -76)], "#3cbc2c", stroke("#237a14", 2.5 * s)),
        circle(*p(140, 10), 9 * s, "#fff6b0", stroke("#a8520a", 3 * s)),
    ]
    return layers


def greet_icon():
    return recipe((150, 100), [group(bus(75, 52, 0.42))])


def poster_art():
    return recipe((600, 330), [
        group(rays(300, 180, 300, 12, rad(at("#fff3a0b0", 0), at("#fff3a060", 0.5), at("#fff3a000", 1))), name="rays"),
        ellipse(300, 296, 270, 34, rad(at("#8ee05a", 0), at("#6cc840", 0.8), at("#6cc84000", 1))),
        *[sparkle(x, y, r, "#ffffff") for x, y, r in ((70, 70, 18), (540, 90, 22), (500, 30, 12), (110, 200, 12))],
        group(bus(300, 180, 1.25)),
    ])


def bar_bg():
    return recipe((64, 44), [rect(0, 2, 64, 42, "#8a4a1c", 21), rect(3, 3, 58, 36, "#5a2e0e", 18)], border=(22, 22, 22, 22))


def bar_fill():
    return recipe((48, 34), [rect(0, 0, 48, 34, lin("#c6ff6a", "#4ccc2e"), 17, stroke("#2a8a1a", 2.5)), rect(8, 5, 32, 8, "#ffffff70", 4)], border=(17, 16, 17, 16))


def bar_pip():
    return recipe((56, 56), [star(28, 29, 25, 11, lin("#fff27a", "#ffb21e"), stroke("#a8520a", 3.5))])


def sheet():
    return recipe((128, 128), [
        rect(0, 0, 128, 128, lin("#fff6e0", "#ffe8bf"), [56, 56, 0, 0], stroke("#d9883a", 6)),
        rect(40, 14, 48, 10, "#d9883a80", 5),
    ], border=(60, 10, 60, 60))


def row_bg():
    return recipe((96, 96), [
        rect(0, 4, 96, 92, "#1c3f7a", 28),
        rect(0, 0, 96, 92, lin("#4a8ae0", "#3268c0"), 28, stroke("#1c3f7a", 3)),
    ], border=(32, 34, 32, 32))


def level_badge():
    return recipe((120, 72), [
        rect(0, 4, 120, 68, "#a8520a", 22),
        rect(0, 0, 120, 66, lin("#fff27a", "#ffb21e"), 22, stroke("#a8520a", 3.5)),
    ], border=(30, 30, 30, 30))


def animal_frame():
    return recipe((260, 260), [
        circle(130, 138, 120, "#00000030"),
        circle(130, 130, 120, lin("#ffe27a", "#ff9a1c"), stroke("#a8520a", 5)),
        circle(130, 130, 100, rad(at("#fffdf0", 0), at("#ffe9b0", 1)), stroke("#d08a2a", 4)),
        *[sparkle(130 + 108 * math.cos(math.radians(a)), 130 + 108 * math.sin(math.radians(a)), 9, "#ffffff") for a in (-60, 200)],
    ])


def quality_tag():
    return recipe((100, 60), [
        rect(0, 3, 100, 57, "#5e24a8", 18),
        rect(0, 0, 100, 56, lin("#d8a4ff", "#9650e6"), 18, stroke("#5e24a8", 3)),
    ], border=(28, 28, 28, 28))


def home_shade():
    """A soft darkening under the top bar, so its cards stand off the bright zoo."""
    return recipe((16, 128), [rect(0, 0, 16, 128, lin(at("#1a305060", 0), at("#1a305000", 1)))])


LOBBY = {
    "home_card": player_card(),
    "home_trophy": trophy_badge(),
    "home_name": name_bg(),
    "home_coinbar": coin_bar(),
    "home_plus": plus_button(),
    "home_shop": entry_shop(),
    "home_gift": entry_gift(),
    "home_sign": entry_sign(),
    "home_tag": entry_tag(),
    "home_greet_btn": greet_button(),
    "home_bus": greet_icon(),
    "home_poster_art": poster_art(),
    "home_bar_bg": bar_bg(),
    "home_bar_fill": bar_fill(),
    "home_bar_pip": bar_pip(),
    "home_sheet": sheet(),
    "home_row": row_bg(),
    "home_lv": level_badge(),
    "home_frame": animal_frame(),
    "home_quality": quality_tag(),
    "home_shade": home_shade(),
}

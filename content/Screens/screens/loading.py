"""The loading screen's pictures (UI/Texture/*.jpg, 1080 x 1920): one per arena row's picture, the zoo's, and the
default. Each is a bright scene with the game's title at the top and a calm band at the bottom where the loading
bar runs (the bar sits 250 units above the bottom edge)."""

import math

from .draw import (at, circle, ellipse, group, lin, line, poly, rad, rect, recipe, sparkle, star, stroke, text, rays)
from .mascots import head

W, H = 1080, 1920


def title(y=250):
    """The game's title, "动物冲冲冲", over a sticker outline, with its Latin name on a pill below."""
    return group([
        text("动物冲冲冲", (0, y - 120, W, 240), 172, lin("#fff7a0", "#ffc21a", "#ff8a10"), bold=4,
             stroke=[{"width": 26, "fill": "#ffffff"}, {"width": 12, "fill": "#8a3a08"}],
             shadow={"color": "#00000055", "offset": [0, 12], "blur": 10}),
        rect(W / 2 - 170, y + 112, 340, 70, lin("#5ac8ff", "#2a80e0"), 35, stroke("#ffffff", 6, "outside"),
             shadow={"color": "#00000040", "offset": [0, 6], "blur": 6}),
        text("ZOO DASH", (W / 2 - 170, y + 112, 340, 70), 44, "#ffffff", letterSpacing=6),
    ], rotate=-4, origin=(W / 2, y))


def banner(name, y, colour=("#ff7a5a", "#e8402e"), edge="#a82418"):
    """The arena's name on a ribbon."""
    x0, x1 = 190, 890
    return group([
        poly([(x0 - 90, y + 20), (x0 + 10, y + 20), (x0 + 10, y + 120), (x0 - 90, y + 120), (x0 - 56, y + 70)], edge),
        poly([(x1 + 90, y + 20), (x1 - 10, y + 20), (x1 - 10, y + 120), (x1 + 90, y + 120), (x1 + 56, y + 70)], edge),
        rect(x0, y, x1 - x0, 112, lin(*colour), 30, stroke(edge, 6), shadow={"color": "#00000040", "offset": [0, 8], "blur": 8}),
        rect(x0 + 30, y + 12, x1 - x0 - 60, 20, "#ffffff50", 10),
        text(name, (x0, y, x1 - x0, 112), 76, "#ffffff", bold=2, stroke=[{"width": 8, "fill": edge}]),
    ])


def tip(words, y=1530):
    return group([
        rect(110, y, 860, 84, "#00000055", 42),
        text(words, (110, y, 860, 84), 38, "#ffffff"),
    ])


def bottom_band():
    return rect(0, 1420, W, 500, lin(at("#00000000", 0), at("#00000070", 0.5), at("#000000a0", 1)))


def clouds(items, fill="#ffffff"):
    layers = []
    for x, y, s in items:
        layers.append(group([
            ellipse(0, 0, 110, 46, fill), circle(-48, -14, 46, fill), circle(22, -34, 58, fill), circle(74, -6, 40, fill),
        ], translate=(x, y), scale=s, opacity=0.95))
    return layers


def ground(points, fill, bottom=H):
    """A hill line through the points (eased between them), filled down to the bottom edge."""
    pts = [(0, bottom), points[0]]
    for (x0, y0), (x1, y1) in zip(points, points[1:]):
        for i in range(1, 13):
            t = i / 12
            e = (1 - math.cos(math.pi * t)) / 2
            pts.append((x0 + (x1 - x0) * t, y0 + (y1 - y0) * e))
    pts.append((W, bottom))
    return poly(pts, fill)


def tree(x, y, s=1.0, leaf=("#6ad04a", "#2e9a30"), trunk="#8a5428"):
    return group([
        rect(-12, -10, 24, 80, trunk, 8),
        circle(0, -60, 62, lin(*leaf)), circle(-46, -30, 44, lin(*leaf)), circle(46, -28, 46, lin(*leaf)),
        circle(-18, -84, 18, "#ffffff30"),
    ], translate=(x, y), scale=s)


def pine(x, y, s=1.0, fill=("#2e8a4a", "#1a5a34"), snow=False):
    layers = [rect(-10, 60, 20, 40, "#6a4020", 4)]
    for i, (w, top) in enumerate(((90, -120), (110, -60), (130, 0))):
        layers.append(poly([(0, top - 40), (w, top + 70), (-w, top + 70)], lin(*fill)))
        if snow:
            layers.append(poly([(0, top - 40), (w * 0.45, top + 10), (w * 0.15, top + 2), (0, top + 14), (-w * 0.2, top + 2), (-w * 0.45, top + 10)], "#ffffff"))
    return group(layers, translate=(x, y), scale=s)


def acacia(x, y, s=1.0, fill="#3a6a1a"):
    return group([
        line([(0, 120), (0, 20), (-30, -20)], "#5a3a1a", 16),
        line([(0, 40), (40, -10)], "#5a3a1a", 12),
        ellipse(-10, -40, 150, 34, fill), ellipse(40, -56, 90, 24, fill), ellipse(-70, -30, 70, 20, fill),
    ], translate=(x, y), scale=s)


def balloon(x, y, fill, s=1.0):
    return group([
        line([(0, 40), (6, 120), (-4, 170)], "#ffffffa0", 3, smooth=True),
        ellipse(0, 0, 40, 50, lin(fill[0], fill[1]), stroke("#00000030", 2)),
        poly([(-8, 48), (8, 48), (0, 58)], fill[1]),
        ellipse(-14, -18, 10, 16, "#ffffff70"),
    ], translate=(x, y), scale=s)


def zoo_gate(cx, y):
    """The zoo's arch with its sign."""
    return group([
        rect(cx - 330, y - 40, 70, 380, lin("#ff8a4a", "#d8542a"), 14, stroke("#8a2a10", 5)),
        rect(cx + 260, y - 40, 70, 380, lin("#ff8a4a", "#d8542a"), 14, stroke("#8a2a10", 5)),
        poly([(cx - 360, y + 10), (cx, y - 150), (cx + 360, y + 10), (cx + 360, y + 60), (cx, y - 96), (cx - 360, y + 60)],
             lin("#ffd84a", "#ff9a1c"), stroke("#a8520a", 6)),
        rect(cx - 230, y - 80, 460, 130, lin("#4ab84a", "#2a8a2a"), 30, stroke("#ffffff", 8), shadow={"color": "#00000040", "offset": [0, 8], "blur": 8}),
        text("快乐动物园", (cx - 230, y - 80, 460, 130), 74, "#fffbe0", bold=2, stroke=[{"width": 8, "fill": "#1a5a1a"}]),
        *[star(cx + dx, y - 150 + dy, 22, 10, "#fff6a0", stroke("#c07a00", 3)) for dx, dy in ((-150, 40), (150, 40), (0, -6))],
    ])


def sky(top, bottom):
    return rect(0, 0, W, H, lin(top, bottom))


def sun(x, y, r, fill=("#fff6b0", "#ffd04a"), glow="#fff3b0"):
    return group([
        group(rays(x, y, r * 3.2, 16, rad(at(glow + "90", 0), at(glow + "00", 1))), opacity=0.9),
        circle(x, y, r * 1.35, rad(at(glow + "a0", 0.6), at(glow + "00", 1))),
        circle(x, y, r, lin(*fill)),
    ])


def zoo_picture():
    return recipe((W, H), [
        sky("#6ad0ff", "#c8f0ff"),
        sun(860, 560, 90),
        *clouds([(220, 560, 1.0), (760, 760, 0.8), (420, 820, 0.6)]),
        ground([(0, 1060), (300, 980), (640, 1040), (1080, 960)], lin("#8ee05a", "#5ac03a")),
        *[tree(x, y, s) for x, y, s in ((110, 1000, 1.0), (980, 960, 1.1), (820, 1010, 0.7), (250, 1000, 0.6))],
        zoo_gate(540, 1080),
        ground([(0, 1300), (540, 1240), (1080, 1300)], lin("#7ad04a", "#48a830")),
        poly([(440, H), (480, 1250), (600, 1250), (640, H)], lin("#f8e0a8", "#e8c480")),
        balloon(150, 760, ("#ff7a9a", "#e8406a")), balloon(230, 690, ("#ffe04a", "#ffaa1a"), 0.9), balloon(940, 660, ("#7ad0ff", "#2a90e0")),
        head("lion", 230, 1330, 300, -8), head("giraffe", 850, 1300, 300, 8), head("pig", 540, 1400, 250),
        bottom_band(),
        title(),
        tip("小贴士：升级动物馆，游客会带来更多门票金币！"),
    ], background="#6ad0ff", quality=88)


def savanna_picture():
    return recipe((W, H), [
        sky("#ffb050", "#ffe8a0"),
        sun(540, 900, 150, ("#fff8d0", "#ffd060"), "#fff0a0"),
        ground([(0, 1000), (360, 940), (760, 990), (1080, 930)], lin("#e8a040", "#d08020")),
        acacia(200, 880, 1.2, "#6a5a20"), acacia(880, 860, 1.0, "#6a5a20"),
        ground([(0, 1150), (400, 1090), (1080, 1160)], lin("#ffd05a", "#e8a830")),
        *[line([(x, 1160 + (x % 70)), (x + 10, 1110 + (x % 50))], "#c88a20", 6) for x in range(20, 1080, 46)],
        ellipse(860, 1190, 120, 46, "#b89060"), ellipse(200, 1230, 90, 34, "#a88050"),
        head("lion", 300, 1300, 340, -6), head("zebra", 790, 1290, 320, 8),
        bottom_band(),
        title(),
        banner("草原竞技场", 520, ("#ffb04a", "#f07a1a"), "#a8480a"),
        tip("小贴士：吃掉地上的食物，变得更大更重！"),
    ], background="#ffb050", quality=88)


def snow_picture():
    flakes = [circle((i * 137) % W, (i * 263) % 1400 + 60, 5 + (i % 4) * 2, "#ffffffd0") for i in range(60)]
    return recipe((W, H), [
        sky("#4aa8f0", "#d8f0ff"),
        poly([(0, 1100), (220, 620), (420, 1100)], lin("#ffffff", "#c8dcf0")),
        poly([(300, 1100), (640, 500), (980, 1100)], lin("#ffffff", "#b8d0ec")),
        poly([(700, 1100), (900, 700), (1080, 1000), (1080, 1100)], lin("#ffffff", "#c8dcf0")),
        poly([(640, 500), (560, 640), (600, 620), (640, 680), (690, 620), (720, 640)], "#e8f4ff"),
        ground([(0, 1120), (540, 1060), (1080, 1120)], lin("#ffffff", "#e0ecf8")),
        *[pine(x, y, s, snow=True) for x, y, s in ((120, 1020, 1.1), (960, 1000, 1.2), (820, 1060, 0.7), (260, 1070, 0.6))],
        ellipse(540, 1230, 320, 60, lin("#a8e0ff", "#70c0f0")),
        head("polar_bear", 290, 1320, 320, -6), head("wolf", 800, 1300, 320, 8),
        *flakes,
        bottom_band(),
        title(),
        banner("雪山竞技场", 520, ("#7ad0ff", "#2a90e0"), "#1a5aa8"),
        tip("小贴士：冰面上会打滑，提前松开摇杆冲刺！"),
    ], background="#4aa8f0", quality=88)


def leaf(x, y, rot, s=1.0, fill=("#48c040", "#1e7a24")):
    return group([
        poly([(0, 0), (80, -40), (200, -10), (260, 0), (200, 14), (80, 44)], lin(*fill, angle=90), smooth=True),
        line([(10, 0), (250, 0)], "#ffffff40", 5),
    ], translate=(x, y), rotate=rot, scale=s)


def jungle_picture():
    return recipe((W, H), [
        sky("#60d0a0", "#c8f0c0"),
        *[pine(x, y, s, ("#2a9a4a", "#14683a")) for x, y, s in ((140, 880, 1.3), (420, 860, 1.0), (700, 880, 1.2), (980, 860, 1.4))],
        ground([(0, 1000), (540, 960), (1080, 1000)], lin("#5ac04a", "#2e8a30")),
        poly([(380, 1000), (700, 1000), (900, H), (180, H)], lin("#5ac8f0", "#2a8ad0")),
        *[ellipse(x, y, 60, 10, "#ffffff60") for x, y in ((520, 1060), (600, 1150), (470, 1240))],
        leaf(-60, 700, -20, 1.6), leaf(1140, 760, 200, 1.6), leaf(-40, 1040, 10, 1.3, ("#6ad04a", "#2a8a30")), leaf(1120, 1080, 170, 1.4, ("#6ad04a", "#2a8a30")),
        *[circle(x, y, 16, "#ff6a8a") for x, y in ((120, 1080), (960, 1020), (200, 1000))],
        line([(260, 0), (250, 300), (300, 520)], "#3a8a2a", 12, smooth=True), line([(820, 0), (840, 240), (790, 420)], "#3a8a2a", 12, smooth=True),
        head("crocodile", 300, 1320, 320, -6), head("hippo", 800, 1300, 320, 8),
        bottom_band(),
        title(),
        banner("丛林竞技场", 520, ("#7ae05a", "#2eac3a"), "#1a6a20"),
        tip("小贴士：脚下亮红圈的动物能撞飞你，快躲开！"),
    ], background="#60d0a0", quality=88)


def default_picture():
    return recipe((W, H), [
        sky("#7ad8ff", "#e0f8ff"),
        sun(200, 620, 80),
        *clouds([(800, 600, 0.9), (480, 760, 0.7)]),
        ground([(0, 1050), (540, 950), (1080, 1050)], lin("#8ee05a", "#5ac03a")),
        *[tree(x, y, s) for x, y, s in ((150, 1000, 0.9), (930, 990, 1.0))],
        head("leopard", 260, 1180, 280, -10), head("bear", 540, 1120, 300), head("pig", 820, 1180, 280, 10),
        head("giraffe", 380, 1400, 240, -6), head("hippo", 700, 1400, 240, 6),
        bottom_band(),
        title(),
        tip("小贴士：松开摇杆就能冲刺撞飞比你小的动物！"),
    ], background="#7ad8ff", quality=88)


PICTURES = {
    "WorkDir/UI/Texture/Loading_Zoo.jpg.recipe.json": zoo_picture(),
    "WorkDir/UI/Texture/Loading_Arena1.jpg.recipe.json": savanna_picture(),
    "WorkDir/UI/Texture/Loading_Arena2.jpg.recipe.json": snow_picture(),
    "WorkDir/UI/Texture/Loading_Arena3.jpg.recipe.json": jungle_picture(),
    "WorkDir/UI/Texture/StartScreen1.jpg.recipe.json": default_picture(),
}

"""Cartoon heads of the game's animals for the loading pictures and the screens' decorations. Each function draws a
head about 200 units across centred on (0, 0); place it with draw.group(..., translate, scale)."""

from .draw import circle, ellipse, group, line, lin, poly, rad, at, stroke

OUT = "#3a2210"


def eyes(dx=38, y=-8, r=13, white=False):
    layers = []
    for sx in (-1, 1):
        cx = sx * dx
        if white:
            layers.append(ellipse(cx, y, r * 1.25, r * 1.4, "#ffffff", stroke(OUT, 3)))
            layers.append(ellipse(cx + sx * 2, y + 2, r * 0.75, r * 0.9, "#24160a"))
        else:
            layers.append(ellipse(cx, y, r * 0.8, r, "#24160a"))
        layers.append(circle(cx - r * 0.25, y - r * 0.4, r * 0.32, "#ffffff"))
    return layers


def blush(dx=62, y=22, r=14):
    return [ellipse(sx * dx, y, r * 1.3, r * 0.8, "#ff7a8a70") for sx in (-1, 1)]


def smile(y=34, w=18, fill=OUT, width=5):
    return [line([(-w, y), (-w / 2, y + w * 0.45), (0, y), (w / 2, y + w * 0.45), (w, y)], fill, width, smooth=True)]


def lion():
    mane = poly([(90 * c, 90 * s) for c, s in _ring(18, 1.0, 0.78)], lin("#e0701a", "#b84a10"), stroke("#7a2e08", 4), smooth=True)
    return group([
        mane,
        circle(-58, -58, 24, "#ffc04a", stroke(OUT, 4)), circle(58, -58, 24, "#ffc04a", stroke(OUT, 4)),
        circle(-58, -58, 12, "#ff9a7a"), circle(58, -58, 12, "#ff9a7a"),
        circle(0, 4, 68, lin("#ffe07a", "#ffc23a"), stroke(OUT, 4)),
        *eyes(30, -10, 11), *blush(46, 24, 11),
        ellipse(0, 26, 30, 22, "#fff2c8"),
        poly([(-12, 14), (12, 14), (0, 26)], "#7a3a1a", stroke(OUT, 2.5)),
        *smile(34, 14),
    ])


def _ring(n, r_out, r_in):
    import math
    pts = []
    for i in range(n * 2):
        a = math.radians(-90 + 180 * i / n)
        r = r_out if i % 2 == 0 else r_in
        pts.append((math.cos(a) * r, math.sin(a) * r))
    return pts


def pig():
    return group([
        poly([(-70, -40), (-84, -92), (-30, -66)], "#ff9ab8", stroke(OUT, 4)),
        poly([(70, -40), (84, -92), (30, -66)], "#ff9ab8", stroke(OUT, 4)),
        circle(0, 0, 80, lin("#ffc4d6", "#ff9ab8"), stroke(OUT, 4)),
        *eyes(34, -16, 12), *blush(56, 18, 13),
        ellipse(0, 26, 36, 26, "#ff7aa0", stroke(OUT, 4)),
        ellipse(-12, 26, 6, 9, "#a8305a"), ellipse(12, 26, 6, 9, "#a8305a"),
    ])


def bear(fur=("#c08050", "#8a5428"), muzzle="#f0d0a0"):
    return group([
        circle(-62, -60, 28, fur[1], stroke(OUT, 4)), circle(62, -60, 28, fur[1], stroke(OUT, 4)),
        circle(-62, -60, 14, muzzle), circle(62, -60, 14, muzzle),
        circle(0, 0, 80, lin(*fur), stroke(OUT, 4)),
        *eyes(32, -14, 11), *blush(56, 18, 12),
        ellipse(0, 28, 38, 30, muzzle, stroke(OUT, 3)),
        ellipse(0, 16, 14, 10, "#2a1a10"),
        *smile(36, 12),
    ])


def polar_bear():
    return bear(("#ffffff", "#dfe8f0"), "#f4f0e8")


def giraffe():
    spots = [ellipse(x, y, r, r * 0.8, "#d07a20") for x, y, r in ((-40, -40, 14), (30, -52, 11), (52, 0, 12), (-56, 10, 10), (18, -20, 8))]
    return group([
        line([(-26, -70), (-34, -108)], "#c07020", 10), line([(26, -70), (34, -108)], "#c07020", 10),
        circle(-34, -110, 11, "#8a4a10"), circle(34, -110, 11, "#8a4a10"),
        ellipse(-78, -46, 26, 13, "#ffd060", stroke(OUT, 4), transform={"rotate": -25, "origin": [-78, -46]}),
        ellipse(78, -46, 26, 13, "#ffd060", stroke(OUT, 4), transform={"rotate": 25, "origin": [78, -46]}),
        ellipse(0, -8, 66, 78, lin("#ffe27a", "#ffc23a"), stroke(OUT, 4)),
        *spots,
        *eyes(30, -20, 11), *blush(46, 14, 10),
        ellipse(0, 42, 46, 32, "#f6b860", stroke(OUT, 3.5)),
        ellipse(-14, 36, 5, 7, "#7a3a10"), ellipse(14, 36, 5, 7, "#7a3a10"),
        *smile(54, 12),
    ])


def hippo():
    return group([
        circle(-50, -62, 16, "#9a86c8", stroke(OUT, 4)), circle(50, -62, 16, "#9a86c8", stroke(OUT, 4)),
        ellipse(0, -14, 70, 62, lin("#b8a8e8", "#9a86c8"), stroke(OUT, 4)),
        ellipse(0, 34, 86, 50, lin("#c8baf0", "#a896d8"), stroke(OUT, 4)),
        *eyes(30, -34, 11), *blush(62, 24, 12),
        ellipse(-26, 20, 9, 7, "#5a4a80"), ellipse(26, 20, 9, 7, "#5a4a80"),
        *smile(48, 20),
    ])


def leopard():
    spots = [circle(x, y, r, "#8a4a10") for x, y, r in ((-40, -42, 7), (-22, -56, 6), (34, -46, 7), (54, -24, 6), (-58, -14, 6), (48, 6, 5), (-48, 12, 5))]
    return group([
        circle(-56, -56, 22, "#ffc04a", stroke(OUT, 4)), circle(56, -56, 22, "#ffc04a", stroke(OUT, 4)),
        circle(-56, -56, 10, "#8a4a10"), circle(56, -56, 10, "#8a4a10"),
        circle(0, 0, 78, lin("#ffd870", "#ffb43a"), stroke(OUT, 4)),
        *spots,
        *eyes(30, -12, 11), *blush(50, 20, 11),
        ellipse(0, 28, 30, 22, "#fff2d0"),
        poly([(-11, 16), (11, 16), (0, 27)], "#7a3a1a", stroke(OUT, 2.5)),
        *smile(34, 13),
    ])


def wolf():
    return group([
        poly([(-70, -20), (-66, -100), (-20, -62)], "#8a96a8", stroke(OUT, 4)),
        poly([(70, -20), (66, -100), (20, -62)], "#8a96a8", stroke(OUT, 4)),
        poly([(-60, -34), (-58, -82), (-32, -58)], "#ffc0c8"), poly([(60, -34), (58, -82), (32, -58)], "#ffc0c8"),
        circle(0, 0, 76, lin("#b8c4d4", "#8a96a8"), stroke(OUT, 4)),
        poly([(-50, 4), (0, 70), (50, 4), (0, 16)], "#f4f6fa"),
        *eyes(30, -14, 11),
        ellipse(0, 30, 14, 10, "#24160a"),
        *smile(44, 12),
    ])


def crocodile():
    teeth = [poly([(x, 44), (x + 6, 56), (x + 12, 44)], "#ffffff", stroke(OUT, 1.5)) for x in range(-54, 50, 18)]
    return group([
        ellipse(0, 20, 90, 44, lin("#7ad85a", "#3aa83a"), stroke(OUT, 4)),
        *teeth,
        circle(-40, -40, 30, lin("#8ae06a", "#48b848"), stroke(OUT, 4)), circle(40, -40, 30, lin("#8ae06a", "#48b848"), stroke(OUT, 4)),
        ellipse(-40, -42, 15, 17, "#ffffff", stroke(OUT, 2.5)), ellipse(40, -42, 15, 17, "#ffffff", stroke(OUT, 2.5)),
        ellipse(-38, -40, 7, 11, "#24160a"), ellipse(42, -40, 7, 11, "#24160a"),
        circle(-42, -46, 4, "#ffffff"), circle(38, -46, 4, "#ffffff"),
        ellipse(-20, 6, 6, 4, "#1f6a1f"), ellipse(20, 6, 6, 4, "#1f6a1f"),
        *[circle(x, y, 5, "#2a8a2a") for x, y in ((-60, 18), (60, 22), (0, 24))],
    ])


def zebra():
    stripes = [line([(x, -70), (x * 0.8, -30)], "#2a2a2a", 9) for x in (-40, -14, 14, 40)]
    return group([
        ellipse(-52, -66, 14, 28, "#ffffff", stroke(OUT, 4), transform={"rotate": -20, "origin": [-52, -66]}),
        ellipse(52, -66, 14, 28, "#ffffff", stroke(OUT, 4), transform={"rotate": 20, "origin": [52, -66]}),
        ellipse(0, -6, 62, 80, "#ffffff", stroke(OUT, 4)),
        *stripes,
        poly([(-14, -86), (0, -100), (14, -86), (0, -70)], "#2a2a2a"),
        *eyes(28, -16, 10), *blush(44, 16, 9),
        ellipse(0, 44, 42, 30, "#5a5a62", stroke(OUT, 3)),
        ellipse(-14, 40, 5, 7, "#1a1a1a"), ellipse(14, 40, 5, 7, "#1a1a1a"),
    ])


ALL = {"lion": lion, "pig": pig, "bear": bear, "polar_bear": polar_bear, "giraffe": giraffe, "hippo": hippo,
       "leopard": leopard, "wolf": wolf, "crocodile": crocodile, "zebra": zebra}


def head(kind, x, y, size=200, rotate=0):
    """The head of an animal, `size` units across, centred on (x, y)."""
    return group([ALL[kind]()], translate=(x, y), scale=size / 200.0, rotate=rotate or None)

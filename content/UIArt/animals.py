"""Front-facing cartoon heads of the thirteen animal kinds, each drawn in a look's colours on a 128 x 128 canvas."""

from common import ell, circ, poly, line, rect, group, lin, rad, shadow, mirror, eyes, eye

INK = "#2a1a10"


def nose_mouth(cy, colour=INK, w=2.6, nose=(7, 5), mouth=True, nose_fill=None):
    layers = [ell(64, cy, nose[0], nose[1], nose_fill or colour)]
    layers.append(circ(62, cy - 1.5, 1.6, "#ffffff90"))
    if mouth:
        layers.append(line([(64, cy + nose[1]), (64, cy + nose[1] + 5)], colour, w))
        layers.append(line([(55, cy + nose[1] + 6), (59.5, cy + nose[1] + 8.5), (64, cy + nose[1] + 5), (68.5, cy + nose[1] + 8.5), (73, cy + nose[1] + 6)],
                           colour, w, smooth=True))
    return layers


def blush(dx, cy, colour="#ff8a8a60"):
    return [ell(64 - dx, cy, 7, 4.5, colour), ell(64 + dx, cy, 7, 4.5, colour)]


# ---- leopard family -------------------------------------------------------------------------------------------

def leopard(p):
    base, dark, light, spot, out, iris = p["base"], p["dark"], p["light"], p["spot"], p["out"], p.get("iris")
    ear_in = p.get("ear", "#e79a86")
    L = [
        circ(34, 34, 15, base, out), circ(94, 34, 15, base, out),
        circ(34, 34, 7.5, ear_in), circ(94, 34, 7.5, ear_in),
        ell(64, 70, 47, 42, lin(light if p.get("pale") else base, dark), out, shadow=shadow()),
    ]
    for (x, y, rx, ry) in [(50, 42, 5, 4), (64, 36, 4, 3.5), (78, 42, 5, 4), (57, 50, 2.8, 2.5), (71, 50, 2.8, 2.5),
                           (30, 66, 4, 5), (98, 66, 4, 5), (34, 84, 3.5, 3.5), (94, 84, 3.5, 3.5), (26, 78, 2.5, 3), (102, 78, 2.5, 3)]:
        L.append(ell(x, y, rx, ry, spot))
    L.append(ell(64, 90, 22, 15, light, out, 2))
    L += eyes(17, 64, r=7, iris=iris)
    L += nose_mouth(82, nose_fill=p.get("nose", INK))
    for s in (-1, 1):
        for k, dy in enumerate((88, 94)):
            L.append(line([(64 + s * 30, dy - 2 + k), (64 + s * 42, dy - 4 + 3 * k)], out + "90", 1.6))
    return L


def lion(p):
    mane, mane_dark, face, muzzle, out, iris = p["mane"], p["mane_dark"], p["face"], p["muzzle"], p["out"], p.get("iris")
    import math
    pts = []
    n = 18
    for i in range(n * 2):
        a = math.pi * 2 * i / (n * 2) - math.pi / 2
        r = 60 if i % 2 == 0 else 49
        pts.append((64 + r * math.cos(a), 66 + r * math.sin(a) * 0.96))
    L = [
        poly(pts, rad(mane, mane_dark), out, smooth=True, shadow=shadow()),
        circ(38, 38, 11, face, out), circ(90, 38, 11, face, out),
        circ(38, 38, 5.5, p.get("ear", "#d98f6a")), circ(90, 38, 5.5, p.get("ear", "#d98f6a")),
        ell(64, 70, 35, 33, lin(face, p.get("face_dark", face)), out),
        ell(64, 88, 19, 13, muzzle, out, 2),
    ]
    L += eyes(14, 64, r=6.5, iris=iris)
    L += nose_mouth(82, nose_fill=p.get("nose", "#6b3a24"))
    L.append(poly([(44, 52), (52, 55), (46, 57)], out + "60"))
    return L


# ---- birds and reptiles ---------------------------------------------------------------------------------------

def eagle(p):
    head, shade, body, beak, beak_dark, out, iris = p["head"], p["shade"], p["body"], p["beak"], p["beak_dark"], p["out"], p["iris"]
    L = [
        ell(64, 114, 50, 22, lin(body, p.get("body_dark", body)), out),
        poly([(26, 84), (34, 56), (64, 24), (94, 56), (102, 84), (86, 104), (64, 110), (42, 104)], lin(head, shade), out, smooth=True, shadow=shadow()),
        poly([(30, 96), (40, 102), (36, 108)], shade),
        poly([(98, 96), (88, 102), (92, 108)], shade),
    ]
    # fierce brows
    for s in (-1, 1):
        L.append(poly([(64 + s * 6, 52), (64 + s * 30, 46), (64 + s * 28, 56), (64 + s * 8, 58)], p.get("brow", shade), out, 2))
    L += eye(46, 62, r=7, iris=iris) + eye(82, 62, r=7, iris=iris)
    L += [
        poly([(50, 68), (78, 68), (82, 80), (72, 96), (64, 104), (60, 92), (48, 80)], lin(beak, beak_dark), out, 3, smooth=True),
        poly([(60, 92), (64, 104), (68, 95)], beak_dark),
        ell(57, 76, 2.2, 1.6, INK), ell(71, 76, 2.2, 1.6, INK),
        line([(56, 71), (70, 71)], "#ffffff80", 2),
    ]
    return L


def crocodile(p):
    base, dark, belly, out, iris = p["base"], p["dark"], p["belly"], p["out"], p["iris"]
    body = [(0, 52), (22, 54), (34, 92), (0, 100)]
    upper = [(14, 58), (26, 44), (48, 38), (70, 46), (100, 50), (120, 54), (124, 62), (118, 68), (70, 70), (24, 74)]
    lower = [(20, 78), (64, 74), (118, 70), (116, 80), (74, 90), (26, 92)]
    L = [
        poly(body, lin(base, dark), out, smooth=True),
        poly(lower, belly, out, smooth=True),
    ]
    x = 30
    while x < 114:
        L.append(poly([(x, 72), (x + 3.5, 79), (x + 7, 72)], "#ffffff", out, 1.1))
        L.append(poly([(x + 4, 74), (x + 7.5, 67), (x + 11, 74)], "#ffffff", out, 1.1))
        x += 11
    L += [
        poly(upper, lin(base, dark), out, smooth=True, shadow=shadow()),
        circ(44, 40, 13, base, out), ell(112, 50, 7, 5, base, out, 2.5), ell(113, 49, 2.4, 1.8, INK),
        line([(34, 70), (70, 66), (116, 64)], out, 2.5, smooth=True),
    ]
    L += eye(44, 38, r=8, iris=iris, slit=True)
    for (x, y) in [(62, 48), (74, 52), (86, 54), (98, 56), (56, 58), (70, 60), (84, 61)]:
        L.append(ell(x, y, 3.5, 2.4, dark))
    for (x, y) in [(6, 60), (12, 72), (6, 84), (16, 88)]:
        L.append(poly([(x - 4, y), (x, y - 5), (x + 4, y)], dark))
    return L


def dinosaur(p):
    base, dark, belly, out, iris = p["base"], p["dark"], p["belly"], p["out"], p.get("iris", "#f5d23a")
    head = [(16, 66), (22, 40), (46, 22), (80, 20), (106, 30), (118, 50), (116, 66), (96, 72), (60, 74), (34, 80)]
    jaw = [(26, 84), (60, 78), (108, 76), (104, 92), (70, 100), (36, 98)]
    neck = [(14, 64), (44, 82), (54, 128), (0, 128), (0, 80)]
    L = [
        poly(neck, lin(base, dark), out, smooth=True),
        poly([(10, 74), (14, 84), (4, 86)], dark), poly([(6, 94), (12, 104), (1, 106)], dark),
        poly(jaw, belly, out, smooth=True),
    ]
    x = 40
    while x < 104:
        L.append(poly([(x, 74), (x + 3.5, 82), (x + 7, 74)], "#ffffff", out, 1.2))
        x += 9
    L += [
        poly(head, lin(base, dark), out, smooth=True, shadow=shadow()),
        poly([(30, 30), (36, 14), (44, 26)], dark, out, 2), poly([(46, 22), (54, 8), (60, 20)], dark, out, 2),
        line([(52, 30), (76, 36)], out, 3.5, smooth=True),
    ]
    L += eye(66, 44, r=8, iris=iris, slit=True)
    L += [ell(106, 40, 3.5, 2.5, INK), line([(40, 66), (70, 62), (100, 60)], dark, 2.5, smooth=True)]
    for (x, y) in [(86, 48), (94, 56), (78, 56)]:
        L.append(circ(x, y, 3, dark))
    return L


def snake(p):
    base, dark, belly, out, iris = p["base"], p["dark"], p["belly"], p["out"], p["iris"]
    bands = p.get("bands")
    L = [
        ell(64, 100, 50, 22, "transparent", stroke=[{"width": 22, "fill": out, "position": "center"}]),
        ell(64, 100, 50, 22, "transparent", stroke=[{"width": 16, "fill": base, "position": "center"}]),
        line([(92, 94), (90, 76), (78, 62), (66, 50)], out, 22, smooth=True),
        line([(92, 94), (90, 76), (78, 62), (66, 50)], base, 16, smooth=True),
    ]
    if bands:
        for i, (x, y) in enumerate([(18, 96), (30, 114), (52, 121), (78, 121), (100, 113), (112, 98), (24, 86), (106, 88)]):
            L.append(circ(x, y, 4.5, bands[i % len(bands)]))
    else:
        for (x, y) in [(18, 96), (30, 114), (52, 121), (78, 121), (100, 113), (112, 98), (24, 86), (104, 86)]:
            L.append(poly([(x, y - 4), (x + 4, y), (x, y + 4), (x - 4, y)], dark))
    L += [
        line([(56, 64), (54, 76)], "#e23b3b", 2.6),
        line([(54, 76), (49, 81)], "#e23b3b", 2.2), line([(54, 76), (57, 82)], "#e23b3b", 2.2),
        ell(64, 44, 28, 23, lin(p.get("head", base), dark), out, shadow=shadow()),
        ell(64, 56, 16, 9, belly),
    ]
    L += eyes(12, 38, r=7, iris=iris, slit=True)
    L += [ell(59, 54, 1.8, 1.4, INK), ell(69, 54, 1.8, 1.4, INK)]
    return L


# ---- mammals of the plains and farm ---------------------------------------------------------------------------

def wolf(p):
    base, dark, light, out, iris = p["base"], p["dark"], p["light"], p["out"], p["iris"]
    ear = [(26, 56), (34, 12), (60, 42)]
    inner = [(32, 48), (36, 22), (52, 42)]
    L = [
        poly(ear, lin(base, dark), out, smooth=False), poly(mirror(ear), lin(base, dark), out),
        poly(inner, p.get("ear", "#e3a8a0")), poly(mirror(inner), p.get("ear", "#e3a8a0")),
        poly([(18, 76), (28, 44), (64, 34), (100, 44), (110, 76), (96, 100), (64, 114), (32, 100)], lin(base, dark), out, smooth=True, shadow=shadow()),
        poly([(24, 80), (46, 68), (64, 80), (82, 68), (104, 80), (92, 100), (64, 112), (36, 100)], light, smooth=True),
        poly([(56, 40), (64, 60), (72, 40)], dark),
        ell(64, 94, 15, 12, light, out, 2),
    ]
    for s in (-1, 1):
        L.append(poly([(64 + s * 8, 60), (64 + s * 26, 56), (64 + s * 24, 62)], dark))
    L += eyes(17, 66, r=6.5, iris=iris)
    L += nose_mouth(88, nose=(8, 6))
    return L


def bear(p):
    base, dark, muzzle, out = p["base"], p["dark"], p["muzzle"], p["out"]
    L = [
        circ(30, 34, 17, base, out), circ(98, 34, 17, base, out),
        circ(30, 34, 9, p.get("ear", muzzle)), circ(98, 34, 9, p.get("ear", muzzle)),
        ell(64, 70, 48, 45, lin(base, dark), out, shadow=shadow()),
        ell(64, 88, 23, 18, muzzle, out, 2),
    ]
    L += eyes(18, 62, r=5.5, iris=p.get("iris"))
    L += nose_mouth(80, nose=(10, 7))
    L += blush(30, 82, p.get("blush", "#ff8a8a50"))
    return L


def giraffe(p):
    base, dark, patch, muzzle, out, horn = p["base"], p["dark"], p["patch"], p["muzzle"], p["out"], p["horn"]
    L = [
        rect(48, 10, 7, 30, horn, 3.5, out, 2.5, position="outside"), rect(73, 10, 7, 30, horn, 3.5, out, 2.5, position="outside"),
        circ(51.5, 11, 6, p.get("knob", dark), out, 2.5), circ(76.5, 11, 6, p.get("knob", dark), out, 2.5),
        ell(24, 44, 16, 7, base, out, transform={"rotate": 20, "origin": [24, 44]}),
        ell(104, 44, 16, 7, base, out, transform={"rotate": -20, "origin": [104, 44]}),
        ell(64, 68, 33, 46, lin(base, dark), out, shadow=shadow()),
    ]
    for pts in ([(44, 40), (54, 36), (58, 46), (48, 50)], [(70, 36), (82, 40), (80, 50), (70, 48)], [(36, 62), (44, 60), (44, 72), (36, 72)],
                [(84, 60), (92, 62), (92, 72), (84, 72)], [(58, 28), (68, 28), (66, 36), (60, 36)]):
        L.append(poly(pts, patch, smooth=True))
    L += [ell(64, 98, 25, 18, muzzle, out, 2), ell(56, 96, 2.8, 3.6, INK), ell(72, 96, 2.8, 3.6, INK),
          line([(56, 108), (64, 111), (72, 108)], INK, 2.4, smooth=True)]
    L += eyes(16, 64, r=6.5)
    for s in (-1, 1):
        for k in range(3):
            L.append(line([(64 + s * (12 + 4 * k), 56.5), (64 + s * (11 + 5 * k), 52 - k)], INK, 1.6))
    return L


def hippo(p):
    base, dark, muzzle, out = p["base"], p["dark"], p["muzzle"], p["out"]
    L = [
        circ(34, 26, 10, base, out), circ(94, 26, 10, base, out),
        circ(34, 26, 5, p.get("ear", "#e7a1b5")), circ(94, 26, 5, p.get("ear", "#e7a1b5")),
        ell(64, 54, 40, 32, lin(base, dark), out, shadow=shadow()),
        ell(64, 92, 52, 31, lin(muzzle, base), out),
        ell(48, 80, 6, 4.5, dark), ell(80, 80, 6, 4.5, dark),
        rect(44, 110, 9, 9, "#ffffff", 2, out, 1.5, position="outside"), rect(75, 110, 9, 9, "#ffffff", 2, out, 1.5, position="outside"),
        line([(30, 104), (64, 112), (98, 104)], out, 2.6, smooth=True),
    ]
    L += eyes(16, 44, r=6)
    L += blush(38, 94, "#ff7a9a55")
    return L


def pig(p):
    base, dark, snout, out = p["base"], p["dark"], p["snout"], p["out"]
    spots = p.get("spots")
    ear = [(20, 48), (24, 16), (50, 34)]
    L = [
        poly(ear, lin(base, dark), out), poly(mirror(ear), lin(base, dark), out),
        circ(64, 70, 46, lin(base, dark), out, shadow=shadow()),
    ]
    if spots:
        for pts in ([(30, 50), (44, 44), (48, 58), (34, 64)], [(82, 80), (98, 76), (100, 92), (86, 96)], [(70, 30), (84, 34), (80, 42), (68, 40)]):
            L.append(poly(pts, spots, smooth=True))
    L += [
        ell(64, 84, 21, 15, snout, out, 2.5),
        ell(57, 84, 3.6, 5.5, p.get("nostril", "#8c3a4c")), ell(71, 84, 3.6, 5.5, p.get("nostril", "#8c3a4c")),
        line([(56, 104), (64, 107), (72, 104)], out, 2.4, smooth=True),
    ]
    L += eyes(19, 60, r=5.5)
    L += blush(32, 80, "#ff6a8a55")
    return L


def cow(p):
    base, dark, patch, muzzle, out = p["base"], p["dark"], p["patch"], p["muzzle"], p["out"]
    horn = [(36, 30), (28, 8), (46, 24)]
    L = [
        poly(horn, p.get("horn", "#f2e6c4"), out, 2.5, smooth=True), poly(mirror(horn), p.get("horn", "#f2e6c4"), out, 2.5, smooth=True),
        ell(20, 50, 15, 8, base, out, transform={"rotate": -18, "origin": [20, 50]}),
        ell(108, 50, 15, 8, base, out, transform={"rotate": 18, "origin": [108, 50]}),
        ell(20, 50, 8, 4, p.get("ear", "#f3b0b0"), transform={"rotate": -18, "origin": [20, 50]}),
        ell(108, 50, 8, 4, p.get("ear", "#f3b0b0"), transform={"rotate": 18, "origin": [108, 50]}),
        ell(64, 62, 38, 42, lin(base, dark), out, shadow=shadow()),
    ]
    if patch:
        L += [poly([(28, 50), (40, 34), (58, 40), (56, 62), (38, 70)], patch, smooth=True),
              poly([(74, 26), (90, 30), (88, 44), (76, 42)], patch, smooth=True)]
    L += [ell(64, 96, 32, 19, lin(muzzle, p.get("muzzle_dark", muzzle)), out, 2.5),
          ell(53, 96, 4, 5, p.get("nostril", "#9a4a56")), ell(75, 96, 4, 5, p.get("nostril", "#9a4a56"))]
    L += eyes(16, 62, r=6)
    return L


def zebra(p):
    import math
    base, stripe, muzzle, out = p["base"], p["stripe"], p["muzzle"], p["out"]
    cx, cy, rx, ry = 64, 70, 31, 44
    L = [
        ell(44, 22, 8, 16, base, out, transform={"rotate": -18, "origin": [44, 22]}),
        ell(84, 22, 8, 16, base, out, transform={"rotate": 18, "origin": [84, 22]}),
        ell(44, 22, 3.5, 9, stripe, transform={"rotate": -18, "origin": [44, 22]}),
        ell(84, 22, 3.5, 9, stripe, transform={"rotate": 18, "origin": [84, 22]}),
        poly([(52, 30), (56, 10), (62, 26), (66, 8), (70, 26), (76, 12), (76, 32)], stripe, out, 2),
        ell(cx, cy, rx, ry, base, out, shadow=shadow()),
    ]

    def half_width(y, margin=2.5):
        t = (y - cy) / ry
        return max(0.0, rx * math.sqrt(max(0.0, 1 - t * t)) - margin)

    for y in (40, 52, 64, 76, 86):
        hw = half_width(y)
        for s in (-1, 1):
            x0 = cx + s * hw
            x1 = cx + s * hw * 0.42
            L.append(line([(x0, y + 3), ((x0 + x1) / 2, y - 1), (x1, y - 5)], stripe, 5, smooth=True))
    for y in (30, 38):
        L.append(line([(cx - 10, y + 6), (cx, y), (cx + 10, y + 6)], stripe, 4.5))
    L += [ell(64, 100, 23, 15, muzzle, out, 2), ell(56, 98, 3, 3.8, "#00000080"), ell(72, 98, 3, 3.8, "#00000080")]
    L += eyes(15, 60, r=6)
    return L


KINDS = {
    "Leopard": leopard, "Eagle": eagle, "Crocodile": crocodile, "Wolf": wolf, "Dinosaur": dinosaur, "Lion": lion, "Bear": bear,
    "Giraffe": giraffe, "Hippo": hippo, "Pig": pig, "Cow": cow, "Zebra": zebra, "Snake": snake,
}

# Kind number -> name, in the order of the game's animal kinds.
ORDER = ["Leopard", "Eagle", "Crocodile", "Wolf", "Dinosaur", "Lion", "Bear", "Giraffe", "Hippo", "Pig", "Cow", "Zebra", "Snake"]

# Look id -> (kind, palette, accent of the look's backdrop).
LOOKS = {
    1: ("Leopard", {"base": "#f3b43e", "dark": "#e08e2a", "light": "#fbe7b0", "spot": "#5b3716", "out": "#5b3716"}, "#ffd98a"),
    101: ("Leopard", {"base": "#eceae4", "dark": "#c9cbd1", "light": "#ffffff", "spot": "#5f6672", "out": "#4b515c", "iris": "#7cc7b8", "pale": True}, "#cfe7ff"),
    201: ("Leopard", {"base": "#3a3946", "dark": "#1f1e27", "light": "#4c4b5a", "spot": "#23222b", "out": "#121116", "iris": "#f4d23c", "ear": "#6a5a6e", "nose": "#0c0b10"}, "#b69cff"),
    2: ("Eagle", {"head": "#fbfbf7", "shade": "#d8dade", "body": "#6b4226", "body_dark": "#4a2c18", "beak": "#ffcc33", "beak_dark": "#e8901a", "out": "#3b2a1c", "iris": "#f5c518"}, "#bfe3ff"),
    102: ("Eagle", {"head": "#d89a44", "shade": "#a86a26", "body": "#5a3a1e", "body_dark": "#3a2412", "beak": "#f4b733", "beak_dark": "#6b4a2a", "out": "#3b2414", "iris": "#e89b1c", "brow": "#8a5420"}, "#ffd98a"),
    3: ("Crocodile", {"base": "#62a848", "dark": "#3f7d2e", "belly": "#dde9a4", "out": "#24451a", "iris": "#f2d33b"}, "#c8f0a8"),
    103: ("Crocodile", {"base": "#f4ece0", "dark": "#d6c3b2", "belly": "#fffaf2", "out": "#7a5a50", "iris": "#e2485a"}, "#ffd1dc"),
    4: ("Wolf", {"base": "#8f97a4", "dark": "#5f6673", "light": "#eceff3", "out": "#323843", "iris": "#f3b42c"}, "#cfd8e6"),
    104: ("Wolf", {"base": "#f1f4f8", "dark": "#c3ccd8", "light": "#ffffff", "out": "#5b6573", "iris": "#5fb3e8", "ear": "#f1c7c7"}, "#cfeeff"),
    204: ("Wolf", {"base": "#34373f", "dark": "#1d1f24", "light": "#6b717c", "out": "#111216", "iris": "#f5d23a", "ear": "#5a4b50"}, "#b69cff"),
    5: ("Dinosaur", {"base": "#6dc04b", "dark": "#3e8a2d", "belly": "#e8e79e", "out": "#22481a"}, "#c8f0a8"),
    105: ("Dinosaur", {"base": "#e0553f", "dark": "#9c2f22", "belly": "#f6c58d", "out": "#4a160f", "iris": "#ffe14a"}, "#ffc4b0"),
    6: ("Lion", {"mane": "#d27a2c", "mane_dark": "#9a4f1c", "face": "#f4c56c", "face_dark": "#e6a94c", "muzzle": "#fce8bb", "out": "#5a3012"}, "#ffd98a"),
    106: ("Lion", {"mane": "#f1e6cc", "mane_dark": "#d2bf96", "face": "#fbf6ea", "face_dark": "#eadfca", "muzzle": "#ffffff", "out": "#7a6448", "iris": "#6fb8e8", "nose": "#c98a7a", "ear": "#efc2b0"}, "#cfeeff"),
    7: ("Bear", {"base": "#8c5b36", "dark": "#5f3b22", "muzzle": "#dcb88e", "out": "#3a2212"}, "#ffd8a8"),
    107: ("Bear", {"base": "#f6f4ee", "dark": "#d6d1c6", "muzzle": "#ffffff", "out": "#6a665e", "ear": "#e9e2d6", "blush": "#ffb0b050"}, "#cfeeff"),
    8: ("Giraffe", {"base": "#f5c24f", "dark": "#e3a233", "patch": "#b86a2c", "muzzle": "#f8e0a8", "out": "#5a3414", "horn": "#f0b545", "knob": "#7a4a22"}, "#fff0a0"),
    108: ("Giraffe", {"base": "#f8f5ee", "dark": "#e5ddcf", "patch": "#e2d2b6", "muzzle": "#fffaf2", "out": "#7a6a54", "horn": "#efe6d6", "knob": "#bca88c"}, "#e8e0ff"),
    9: ("Hippo", {"base": "#9384aa", "dark": "#6c5e86", "muzzle": "#b9add0", "out": "#3a2f4c"}, "#d8ccff"),
    109: ("Hippo", {"base": "#f4a3b8", "dark": "#d97a96", "muzzle": "#fac6d4", "out": "#7a3048", "ear": "#ffd2de"}, "#ffd1e6"),
    10: ("Pig", {"base": "#f8abbb", "dark": "#ea8aa0", "snout": "#f58aa4", "out": "#8a3a4e"}, "#ffd1e6"),
    110: ("Pig", {"base": "#f5dccf", "dark": "#e8c2b0", "snout": "#f3b2a2", "out": "#6a3e32", "spots": "#5b3b32", "nostril": "#7a3a30"}, "#ffe2c8"),
    11: ("Cow", {"base": "#fcfcf8", "dark": "#e2e2dc", "patch": "#2c2c2c", "muzzle": "#f7b9b9", "muzzle_dark": "#ef9e9e", "out": "#2c2c2c"}, "#d8f0ff"),
    111: ("Cow", {"base": "#cf9352", "dark": "#a86d34", "patch": None, "muzzle": "#6a5850", "muzzle_dark": "#463832", "out": "#3e2614", "nostril": "#241a16", "ear": "#e8b88a", "horn": "#f3ead4"}, "#ffe2b0"),
    12: ("Zebra", {"base": "#fbfbfb", "stripe": "#1f1f1f", "muzzle": "#2b2b2b", "out": "#1a1a1a"}, "#e0e6ff"),
    112: ("Zebra", {"base": "#fbeec2", "stripe": "#b67d22", "muzzle": "#7b5419", "out": "#5a3a10"}, "#fff0a0"),
    13: ("Snake", {"base": "#5fbd50", "dark": "#2f7d2a", "belly": "#dff4a8", "out": "#1e4a1a", "iris": "#f5d23a"}, "#c8f0a8"),
    113: ("Snake", {"base": "#e2452f", "dark": "#9a2416", "belly": "#ffd9a0", "out": "#3a1008", "iris": "#ffe14a", "head": "#2b2424", "bands": ["#1f1f1f", "#f5d547"]}, "#ffc4b0"),
}


def face(look_id):
    kind, palette, _ = LOOKS[look_id]
    return KINDS[kind](palette)

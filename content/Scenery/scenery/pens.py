"""The zoo's pen templates: one per animal kind, each with its decorations for levels 0 to 4.

A pen is 10 m wide (x) and 12 m deep (z) about its origin, its gate in the middle of the front (-z) side, where the
tile's cross path runs. Under "#DisplayRoot" child i holds level i: its "Change" part shows only at that level (the
fence of that level and, for the water kinds, the pool of that size) and its "Add" part from that level on (what the
level brings and keeps). The middle of the pen stays open for the animals' walks: an oval about 3.2 m by 3.6 m
around the origin is kept free of anything taller than the ground; decorations stand along the back and the sides.
"""

import math
import random

from .core import Node
from .prims import box, capsule, cone, cyl, disc, part, patch, shadow, sphere, torus
from . import props as P

W, D = 10.0, 12.0
GATE = 2.4
LEVELS = 5

# kind number, name, plot colour, accent colour (sign and flags)
KINDS = [
    (1, "Leopard", "#B3A15A", "#E39A2D"),
    (2, "Eagle", "#8FA070", "#6C8FC9"),
    (3, "Crocodile", "#8E8F5C", "#4E9A48"),
    (4, "Wolf", "#62804A", "#7C8797"),
    (5, "Dinosaur", "#7C8048", "#9A5FC0"),
    (6, "Lion", "#BBA25C", "#D8A02E"),
    (7, "Bear", "#6A8A4C", "#9A6A3E"),
    (8, "Giraffe", "#B5A462", "#E6B838"),
    (9, "Hippo", "#877A50", "#C98AA8"),
    (10, "Pig", "#96805A", "#EE8FA6"),
    (11, "Cow", "#72A44A", "#3F3F46"),
    (12, "Zebra", "#BAAE6C", "#505058"),
    (13, "Snake", "#D2B47A", "#4FB07A"),
]


# ---------------------------------------------------------------- helpers

def deco(made):
    """A prop as pure decoration: the collider and its layer taken off (a pen is clicked through one area only)."""
    node = made[0] if isinstance(made, tuple) else made
    for n in node.walk():
        n.components = [c for c in n.components if not c["class"].endswith("Collider")]
        n.layer = None
        # Templates are made at run time and their parts toggled by level: never merged as still scenery.
        n.static = False
    return node


def at(node, x, z, y=0.0, yaw=None):
    node.pos = [x, y, z]
    if yaw is not None:
        node.rot = [0, yaw, 0]
    return node


def pool(name, rx, rz, x=0.0, z=0.0, water="WaterPond", shore="#9C8E74", bed="#5E7E88", rim=None):
    """A pool to look at (no colliders): a stretched round surface over its bed and shore, with an optional stone rim."""
    n = Node(name, pos=[x, 0, z])
    sx = rx / rz
    n.add(patch("Shore", rz + 0.45, shore, [0, 0, 0], lift=0.012, scale=[(rx + 0.45) / (rz + 0.45), 1, 1], segments=22, faceted=False))
    n.add(patch("Bed", rz + 0.1, bed, [0, 0, 0], lift=0.02, scale=[sx, 1, 1], segments=22, faceted=False))
    n.add(part("Surface", "Cylinder", None, scale=[sx, 1, 1], radius=rz, height=0.02, segments=24, center=[0, 0.05, 0], material=water))
    if rim:
        for i in range(10):
            a = i * 36 + 8
            px, pz = math.cos(math.radians(a)) * (rx + 0.35), math.sin(math.radians(a)) * (rz + 0.35)
            n.add(sphere(f"RimStone{i}", 0.32, P.shade(rim, 0.9 + 0.04 * (i % 3)), pos=[px, 0.1, pz], rot=[0, a * 3, 0], scale=[1.3, 0.55, 1],
                         segments=6, rings=4, faceted=True, seed=40 + i))
    return n


def sign(accent, x=-3.3, z=-6.7):
    """The pen's sign board by the gate, in the kind's colour with a white paw print."""
    n = Node("Sign", pos=[x, 0, z])
    for i, sx in enumerate((-0.6, 0.6)):
        n.add(box(f"Post{i}", [0.12, 1.3, 0.12], "#6B4A30", pos=[sx, 0, 0], center=[0, 0.65, 0]))
    n.add(box("Board", [1.6, 0.9, 0.1], accent, pos=[0, 1.35, 0], colorJitter=0.02))
    n.add(box("Frame", [1.72, 1.02, 0.06], "#F4EAD2", pos=[0, 1.35, 0.04]))
    paw = Node("Paw", pos=[0, 1.3, -0.06])
    paw.add(cyl("Pad", 0.2, 0.02, "#FFFFFF", rot=[90, 0, 0], segments=10, center=[0, 0, 0]))
    for i, (px, py) in enumerate(((-0.2, 0.24), (0, 0.31), (0.2, 0.24))):
        paw.add(cyl(f"Toe{i}", 0.075, 0.02, "#FFFFFF", pos=[px, py, 0], rot=[90, 0, 0], segments=8, center=[0, 0, 0]))
    n.add(paw)
    return n


def trough(x, z, fill="#7FB24A"):
    n = Node("Trough", pos=[x, 0, z])
    n.add(box("Box", [1.4, 0.4, 0.6], "#8A5F3A", center=[0, 0.2, 0]))
    n.add(box("Fill", [1.25, 0.05, 0.45], fill, pos=[0, 0.39, 0]))
    return n


# ---------------------------------------------------------------- fences (the "Change" part of every level)

def _sides(gate=GATE):
    """The fence runs round the plot, with a gap for the gate in the middle of the front."""
    hw, hd = W / 2, D / 2
    g = gate / 2
    return [("Back", (-hw, hd), (hw, hd)), ("Left", (-hw, -hd), (-hw, hd)), ("Right", (hw, -hd), (hw, hd)),
            ("FrontL", (-hw, -hd), (-g, -hd)), ("FrontR", (g, -hd), (hw, -hd))]


def _run(node, name, a, b, maker):
    (ax, az), (bx, bz) = a, b
    length = math.hypot(bx - ax, bz - az)
    along_x = abs(bx - ax) >= abs(bz - az)
    r = Node(name, pos=[(ax + bx) / 2, 0, (az + bz) / 2], rot=[0, 0 if along_x else 90, 0])
    maker(r, length)
    node.add(r)


def fence(level, accent, kind):
    f = Node("Fence")
    rng = random.Random(kind * 31 + level)
    iron = P.mix(accent, "#20262A", 0.55)
    if level == 0:
        def mk(r, L):
            n = max(2, int(round(L / 2.5)) + 1)
            for i in range(n):
                x = -L / 2 + i * L / (n - 1)
                r.add(box(f"Post{i}", [0.16, 1.0, 0.16], P.shade("#7A5434", rng.uniform(0.9, 1.1)), pos=[x, 0, 0], rot=[0, rng.uniform(-8, 8), rng.uniform(-4, 4)],
                          center=[0, 0.5, 0]))
            for j, y in enumerate((0.42, 0.82)):
                r.add(box(f"Rail{j}", [L, 0.08, 0.06], "#9A6E45", pos=[0, y, 0], rot=[0, 0, rng.uniform(-1.5, 1.5)]))
    elif level == 1:
        def mk(r, L):
            n = max(2, int(round(L / 2.2)) + 1)
            for i in range(n):
                x = -L / 2 + i * L / (n - 1)
                r.add(box(f"Post{i}", [0.18, 1.15, 0.18], "#F1E6CF", pos=[x, 0, 0], center=[0, 0.575, 0]))
            for j, y in enumerate((0.35, 0.7, 1.02)):
                r.add(box(f"Rail{j}", [L, 0.1, 0.07], accent if j == 1 else "#F1E6CF", pos=[0, y, 0]))
    elif level == 2:
        def mk(r, L):
            r.add(box("Wall", [L, 0.45, 0.4], "#A39C8C", center=[0, 0.225, 0], colorJitter=0.05, seed=kind))
            r.add(box("Coping", [L + 0.04, 0.08, 0.48], "#B9B2A2", pos=[0, 0.49, 0]))
            n = max(2, int(round(L / 2.5)) + 1)
            for i in range(n):
                x = -L / 2 + i * L / (n - 1)
                r.add(box(f"Post{i}", [0.16, 0.75, 0.16], "#8A5F3A", pos=[x, 0.5, 0], center=[0, 0.375, 0]))
            r.add(box("Rail", [L, 0.1, 0.08], "#A87A4C", pos=[0, 1.1, 0]))
    elif level == 3:
        def mk(r, L):
            r.add(box("Wall", [L, 0.5, 0.45], "#9C8F7E", center=[0, 0.25, 0], colorJitter=0.05, seed=kind))
            r.add(box("Coping", [L + 0.04, 0.08, 0.52], "#C2B8A6", pos=[0, 0.54, 0]))
            n = max(2, int(round(L / 1.5)) + 1)
            for i in range(n):
                x = -L / 2 + i * L / (n - 1)
                r.add(box(f"Bar{i}", [0.06, 0.8, 0.06], iron, pos=[x, 0.58, 0], center=[0, 0.4, 0]))
            r.add(box("Rail", [L, 0.07, 0.07], iron, pos=[0, 1.32, 0]))
    else:
        def mk(r, L):
            r.add(box("Wall", [L, 0.55, 0.5], "#E9E3D6", center=[0, 0.275, 0], colorJitter=0.03, seed=kind))
            r.add(box("Coping", [L + 0.04, 0.09, 0.58], "#F6F1E6", pos=[0, 0.595, 0]))
            n = max(2, int(round(L / 1.5)) + 1)
            for i in range(n):
                x = -L / 2 + i * L / (n - 1)
                r.add(box(f"Bar{i}", [0.08, 0.8, 0.08], "#E2B43A", pos=[x, 0.64, 0], center=[0, 0.4, 0], material="SceneryGloss"))
            r.add(box("Rail", [L, 0.08, 0.08], "#E2B43A", pos=[0, 1.4, 0], material="SceneryGloss"))
    for name, a, b in _sides():
        _run(f, name, a, b, mk)
    if level >= 2:
        pillar_h = {2: 1.2, 3: 1.6, 4: 1.9}[level]
        stone = {2: "#A39C8C", 3: "#9C8F7E", 4: "#F2EDE2"}[level]
        for i, (x, z) in enumerate(((-W / 2, -D / 2), (W / 2, -D / 2), (-W / 2, D / 2), (W / 2, D / 2), (-GATE / 2 - 0.2, -D / 2), (GATE / 2 + 0.2, -D / 2))):
            p = Node(f"Pillar{i}", pos=[x, 0, z])
            p.add(box("Block", [0.6, pillar_h, 0.6], stone, center=[0, pillar_h / 2, 0], colorJitter=0.04, seed=i))
            p.add(box("Top", [0.72, 0.12, 0.72], P.shade(stone, 1.08), pos=[0, pillar_h, 0]))
            if level == 3:
                p.add(sphere("Lamp", 0.2, "#FFE9A8", pos=[0, pillar_h + 0.3, 0], segments=8, rings=5, material="SceneryGlow"))
            if level == 4:
                p.add(sphere("Orb", 0.2, "#E2B43A", pos=[0, pillar_h + 0.28, 0], segments=8, rings=5, material="SceneryGloss"))
            f.add(p)
    return f


# ---------------------------------------------------------------- shared decorations

def flowers_front(accent):
    """Flower boxes along the front fence, either side of the gate."""
    n = Node("FlowerBoxes")
    rng = random.Random(int(accent.lstrip("#"), 16))
    for side, x0 in (("L", -4.2), ("R", 2.0)):
        b = Node(f"Box{side}", pos=[x0 + 1.1, 0, -6.75])
        b.add(box("Planter", [2.2, 0.35, 0.5], "#8A5F3A", center=[0, 0.175, 0]))
        b.add(box("Soil", [2.1, 0.05, 0.42], "#5C4330", pos=[0, 0.34, 0]))
        for i in range(3):
            col = [accent, "#F2E15B", "#E8566A"][i % 3]
            b.add(sphere(f"Bloom{i}", 0.2, col, pos=[-0.7 + i * 0.7, 0.45, rng.uniform(-0.08, 0.08)], segments=6, rings=4))
        n.add(b)
    return n


def arch(accent, kind):
    """The grand gate of the top level: two columns and a curved beam with the kind's round emblem."""
    n = Node("Arch", pos=[0, 0, -D / 2])
    for i, x in enumerate((-GATE / 2 - 0.25, GATE / 2 + 0.25)):
        n.add(box(f"Column{i}", [0.5, 3.0, 0.5], "#F2EDE2", pos=[x, 0, 0], center=[0, 1.5, 0]))
        n.add(box(f"Cap{i}", [0.64, 0.14, 0.64], "#E2B43A", pos=[x, 3.0, 0], material="SceneryGloss"))
    n.add(box("Beam", [GATE + 1.4, 0.4, 0.5], accent, pos=[0, 3.25, 0]))
    n.add(cyl("Emblem", 0.62, 0.12, "#E2B43A", pos=[0, 3.75, -0.05], rot=[90, 0, 0], segments=16, center=[0, 0, 0], material="SceneryGloss"))
    n.add(cyl("EmblemFace", 0.5, 0.12, accent, pos=[0, 3.75, -0.12], rot=[90, 0, 0], segments=16, center=[0, 0, 0]))
    paw = Node("Paw", pos=[0, 3.72, -0.2])
    paw.add(cyl("Pad", 0.16, 0.02, "#FFFFFF", rot=[90, 0, 0], segments=10, center=[0, 0, 0]))
    for i, (px, py) in enumerate(((-0.18, 0.18), (-0.06, 0.25), (0.06, 0.25), (0.18, 0.18))):
        paw.add(cyl(f"Toe{i}", 0.055, 0.02, "#FFFFFF", pos=[px, py, 0], rot=[90, 0, 0], segments=8, center=[0, 0, 0]))
    n.add(paw)
    return n


def flags(accent):
    n = Node("Flags")
    for i, (x, z) in enumerate(((-W / 2, D / 2), (W / 2, D / 2))):
        f = Node(f"Flag{i}", pos=[x, 0, z])
        f.add(cyl("Pole", 0.05, 3.6, "#E2B43A", segments=6, material="SceneryGloss"))
        f.add(box("Cloth", [0.9, 0.55, 0.04], accent, pos=[0.45, 3.2, 0]))
        n.add(f)
    return n


def bushes(rng, points, color="#4F8F3A", flowers=None):
    n = Node("Bushes")
    for i, (x, z, r) in enumerate(points):
        n.add(at(deco(P.bush(rng, f"Bush{i}", 0, 0, r=r, color=color, flowers=flowers)), x, z))
    return n


def tufts(rng, points, color="#B59443", h=0.8):
    n = Node("Grass")
    for i, (x, z) in enumerate(points):
        n.add(at(deco(P.grass_tuft(rng, f"Tuft{i}", 0, 0, h=h, color=color)), x, z))
    return n


def hay_bale(name, x, z, yaw=0):
    n = Node(name, pos=[x, 0, z], rot=[0, yaw, 0])
    n.add(cyl("Bale", 0.55, 0.9, "#D9B65A", pos=[-0.45, 0.55, 0], rot=[0, 0, -90], center=[0, 0.45, 0], segments=10))
    n.add(disc("EndA", 0.5, "#C9A24A", pos=[-0.46, 0.55, 0], rot=[0, 0, 90], segments=10))
    n.add(disc("EndB", 0.5, "#C9A24A", pos=[0.46, 0.55, 0], rot=[0, 0, -90], segments=10))
    return n


def small_barn(name, x, z, wall="#B8463A", roof="#5A4A44", w=2.6, d=2.2, h=1.8, yaw=0):
    n = deco(P.hut(random.Random(7), name, 0, 0, w=w, d=d, h=h, wall=wall, roof=roof))
    n.pos = [x, 0, z]
    n.rot = [0, yaw, 0]
    # White trims make it read as a barn.
    n.add(box("TrimX", [w + 0.05, 0.1, 0.08], "#F4EAD2", pos=[0, h * 0.55, d / 2 + 0.03]))
    n.add(box("TrimA", [0.1, h * 0.9, 0.08], "#F4EAD2", pos=[-w / 2 + 0.05, 0, d / 2 + 0.03], center=[0, h * 0.45, 0]))
    n.add(box("TrimB", [0.1, h * 0.9, 0.08], "#F4EAD2", pos=[w / 2 - 0.05, 0, d / 2 + 0.03], center=[0, h * 0.45, 0]))
    return n


def platform(name, x, z, h=1.4, size=1.8, wood="#9A6E45"):
    n = Node(name, pos=[x, 0, z])
    for i, (px, pz) in enumerate(((-1, -1), (1, -1), (-1, 1), (1, 1))):
        n.add(box(f"Leg{i}", [0.16, h, 0.16], "#6B4A30", pos=[px * size * 0.42, 0, pz * size * 0.42], center=[0, h / 2, 0]))
    n.add(box("Deck", [size, 0.14, size], wood, pos=[0, h, 0]))
    n.add(box("Ramp", [0.7, 0.1, 2.4], wood, pos=[0, h * 0.5, -size / 2 - 0.9], rot=[-math.degrees(math.atan2(h, 2.2)), 0, 0]))
    return n


def perch(name, x, z, h=3.0):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Pole", 0.09, h, "#7A5434", segments=6))
    n.add(cyl("Bar", 0.05, 1.6, "#8A6442", pos=[-0.8, h - 0.1, 0], rot=[0, 0, -90], segments=5))
    n.add(cyl("Bar2", 0.04, 1.0, "#8A6442", pos=[0, h * 0.65, -0.5], rot=[90, 0, 0], segments=5))
    return n


def nest_pillar(name, x, z, h=2.6):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Rock", 0.7, h, "#8C8A82", top=0.55, segments=7, faceted=True, colorJitter=0.08, seed=11))
    n.add(torus("Nest", 0.45, 0.18, "#8A6A40", pos=[0, h + 0.1, 0], scale=[1, 0.6, 1], segments=12, rings=5))
    for i in range(3):
        n.add(sphere(f"Egg{i}", 0.12, "#F2EEE2", pos=[math.cos(i * 2.1) * 0.18, h + 0.15, math.sin(i * 2.1) * 0.18], scale=[1, 1.25, 1],
                     segments=6, rings=4))
    return n


def dead_tree(name, x, z, h=4.0):
    n = Node(name, pos=[x, 0, z])
    n.add(shadow(Node("Shadow"), 1.4, 0.28))
    n.add(cyl("Trunk", 0.3, h, "#8A7A66", top=0.14, segments=6, faceted=True))
    for i, (y, deg, yaw, L) in enumerate(((0.5, 50, 0, 1.8), (0.65, -45, 60, 1.5), (0.8, 40, 200, 1.2), (0.45, -55, 250, 1.4))):
        n.add(cyl(f"Branch{i}", 0.1, L, "#8A7A66", top=0.04, pos=[0, h * y, 0], rot=[0, yaw, deg], segments=5, faceted=True))
    return n


def aviary_dome(name, r=4.9):
    n = Node(name)
    for i, yaw in enumerate((0, 45, 90, 135)):
        n.add(torus(f"Arc{i}", r, 0.07, "#E2B43A" if i % 2 else "#F2EDE2", rot=[90, yaw, 0], segments=28, rings=4, material="SceneryGloss"))
    n.add(torus("Ring", r * 0.72, 0.06, "#F2EDE2", pos=[0, r * 0.7, 0], segments=24, rings=4))
    n.add(sphere("Top", 0.3, "#E2B43A", pos=[0, r, 0], segments=8, rings=5, material="SceneryGloss"))
    return n


def cave(name, x, z, r=1.6, rock="#7C7A74", yaw=0):
    n = Node(name, pos=[x, 0, z], rot=[0, yaw, 0])
    n.add(shadow(Node("Shadow"), r * 1.4, 0.3))
    n.add(sphere("Mound", r, rock, pos=[0, 0, 0], scale=[1.3, 0.9, 1], segments=8, rings=6, faceted=True, shapeJitter=r * 0.12, seed=3))
    n.add(sphere("Mouth", r * 0.55, "#2A2622", pos=[0, r * 0.15, -r * 0.82], scale=[1, 0.9, 0.35], segments=8, rings=5))
    n.add(sphere("Top", r * 0.6, P.shade(rock, 1.1), pos=[r * 0.3, r * 0.7, r * 0.1], segments=7, rings=5, faceted=True, shapeJitter=r * 0.1, seed=4))
    return n


def volcano(name, x, z, h=3.2):
    n = Node(name, pos=[x, 0, z])
    n.add(shadow(Node("Shadow"), 2.2, 0.3))
    n.add(cone("Cone", 2.0, h, "#6A5A48", segments=9, faceted=True, shapeJitter=0.12, colorJitter=0.08, seed=5))
    n.add(cyl("Crater", 0.55, 0.12, "#FF7A2A", pos=[0, h * 0.8, 0], segments=9, material="SceneryGlow"))
    for i in range(3):
        a = i * 120 + 30
        n.add(box(f"Lava{i}", [0.16, h * 0.55, 0.05], "#FF8A2A", pos=[math.sin(math.radians(a)) * 0.6, h * 0.3, math.cos(math.radians(a)) * 0.6],
                  rot=[math.cos(math.radians(a)) * 30, 0, -math.sin(math.radians(a)) * 30], material="SceneryGlow"))
    return n


def bones(name, x, z):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Spine", 0.12, 3.0, "#EDE5D0", pos=[-1.5, 0.25, 0], rot=[0, 0, -90], center=[0, 1.5, 0], segments=6))
    for i in range(4):
        n.add(torus(f"Rib{i}", 0.75 - i * 0.08, 0.07, "#EDE5D0", pos=[-0.9 + i * 0.6, 0.25, 0], rot=[0, 90, 90], scale=[1, 1, 1], segments=14, rings=4))
    n.add(sphere("Skull", 0.4, "#EDE5D0", pos=[1.8, 0.35, 0], scale=[1.4, 0.8, 0.9], segments=8, rings=5))
    return n


def egg_nest(name, x, z):
    n = Node(name, pos=[x, 0, z])
    n.add(torus("Straw", 0.8, 0.25, "#C9A24A", scale=[1, 0.5, 1], segments=14, rings=5))
    for i, (px, pz, c) in enumerate(((-0.25, -0.1, "#B8E0A0"), (0.25, -0.05, "#E8D3A0"), (0, 0.28, "#A8D0E8"))):
        n.add(sphere(f"Egg{i}", 0.32, c, pos=[px, 0.35, pz], scale=[1, 1.3, 1], segments=8, rings=6))
        n.add(sphere(f"Spot{i}", 0.12, P.shade(c, 0.7), pos=[px + 0.12, 0.5, pz - 0.22], scale=[1, 1, 0.3], segments=5, rings=3))
    return n


def cycad(rng, name, x, z, h=1.6):
    n = Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    n.add(cyl("Trunk", 0.28, h, "#7A6440", top=0.22, segments=7, faceted=True))
    for i in range(7):
        f = part(f"Frond{i}", "Sphere", P.shade("#4C9A3C", rng.uniform(0.9, 1.1)), pos=[0, h, 0], rot=[-25, i * 51, 0], radius=0.9, segments=6,
                 rings=3, faceted=True, center=[0, 0, 0.9])
        f.scale = [0.28, 0.1, 1]
        n.add(f)
    return n


def beehive_tree(rng, name, x, z):
    n = deco(P.tree_round(rng, name, 0, 0, height=4.6, crown="#4C8A3A"))
    n.pos = [x, 0, z]
    n.add(sphere("Hive", 0.32, "#E8B83A", pos=[0.55, 1.9, 0], scale=[1, 1.3, 1], segments=8, rings=6))
    for i in range(3):
        n.add(torus(f"Band{i}", 0.3 - abs(i - 1) * 0.06, 0.04, "#C98E22", pos=[0.55, 1.7 + i * 0.2, 0], segments=10, rings=3))
    return n


def windmill(name, x, z, h=4.2):
    n = Node(name, pos=[x, 0, z])
    n.add(shadow(Node("Shadow"), 1.4, 0.3))
    n.add(cyl("Tower", 0.8, h, "#F0E6D2", top=0.5, segments=8))
    n.add(cone("Roof", 0.65, 0.9, "#B8463A", pos=[0, h, 0], segments=8))
    hub = Node("Blades", pos=[0, h - 0.3, -0.6], rot=[0, 0, 20])
    for i in range(4):
        hub.add(box(f"Blade{i}", [0.35, 1.8, 0.05], "#E8DCC4", rot=[0, 0, i * 90], center=[0, 1.0, 0]))
    hub.add(cyl("Hub", 0.14, 0.2, "#6B4A30", rot=[90, 0, 0], center=[0, 0, 0], segments=6))
    n.add(hub)
    n.add(box("Door", [0.5, 0.9, 0.05], "#7A4E2E", pos=[0, 0, -0.72], center=[0, 0.45, 0]))
    return n


def silo(name, x, z):
    n = Node(name, pos=[x, 0, z])
    n.add(shadow(Node("Shadow"), 1.2, 0.3))
    n.add(cyl("Body", 0.9, 3.6, "#C9CED4", segments=12, material="SceneryGloss"))
    n.add(sphere("Dome", 0.9, "#B8463A", pos=[0, 3.6, 0], scale=[1, 0.6, 1], segments=12, rings=6))
    for i in range(3):
        n.add(torus(f"Band{i}", 0.91, 0.04, "#9AA0A8", pos=[0, 0.9 + i * 1.1, 0], segments=14, rings=3))
    return n


def milk_cans(name, x, z):
    n = Node(name, pos=[x, 0, z])
    for i, (px, pz) in enumerate(((0, 0), (0.45, 0.2), (0.2, -0.4))):
        n.add(cyl(f"Can{i}", 0.18, 0.55, "#C9CED4", pos=[px, 0, pz], top=0.12, segments=8, material="SceneryGloss"))
        n.add(cyl(f"Lid{i}", 0.1, 0.1, "#9AA0A8", pos=[px, 0.55, pz], segments=6))
    return n


def cactus(name, x, z, h=1.8, color="#4F9A50"):
    n = Node(name, pos=[x, 0, z])
    n.add(capsule("Stem", 0.24, h, color, segments=8))
    n.add(capsule("ArmL", 0.14, 0.8, color, pos=[-0.32, h * 0.35, 0], segments=7))
    n.add(capsule("JoinL", 0.12, 0.42, color, pos=[-0.02, h * 0.4, 0], rot=[0, 0, 90], segments=6))
    n.add(capsule("ArmR", 0.12, 0.6, color, pos=[0.3, h * 0.5, 0], segments=7))
    n.add(capsule("JoinR", 0.1, 0.36, color, pos=[0.02, h * 0.55, 0], rot=[0, 0, -90], segments=6))
    n.add(sphere("Flower", 0.09, "#F06A8A", pos=[0, h + 0.02, 0], segments=6, rings=3))
    return n


def heat_lamp(name, x, z):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Pole", 0.06, 2.2, "#3F4650", segments=6))
    n.add(cyl("Arm", 0.04, 0.9, "#3F4650", pos=[0, 2.2, 0], rot=[0, 0, -80], segments=5))
    n.add(cone("Shade", 0.3, 0.3, "#3F4650", pos=[0.88, 2.35, 0], rot=[180, 0, 0], segments=8))
    n.add(sphere("Bulb", 0.14, "#FFB04A", pos=[0.88, 2.02, 0], segments=8, rings=5, material="SceneryGlow"))
    n.add(cyl("Rock", 0.9, 0.25, "#B08A5E", pos=[0.9, 0, 0], segments=8, faceted=True))
    return n


def feeder_tower(name, x, z, h=3.6):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Pole", 0.12, h, "#7A5434", segments=6))
    n.add(cyl("Basket", 0.5, 0.45, "#9A6E45", pos=[0, h, 0], top=0.6, segments=8))
    n.add(sphere("Leaves", 0.55, "#5E9A3A", pos=[0, h + 0.5, 0], scale=[1, 0.6, 1], segments=7, rings=4, faceted=True, shapeJitter=0.06, seed=8))
    return n


def mud(name, rx, rz, x, z, color="#6A5234"):
    n = Node(name, pos=[x, 0, z])
    n.add(patch("Mud", rz, color, [0, 0, 0], lift=0.03, scale=[rx / rz, 1, 1], segments=18, faceted=False, material="SceneryGloss"))
    return n


def statue(name, x, z, color="#E2B43A"):
    """A gleaming plinth with a trophy on it: the top level's centrepiece."""
    n = Node(name, pos=[x, 0, z])
    n.add(box("Plinth", [1.0, 0.8, 1.0], "#F2EDE2", center=[0, 0.4, 0]))
    n.add(cyl("Cup", 0.32, 0.5, color, pos=[0, 0.8, 0], top=0.45, segments=10, material="SceneryGloss"))
    n.add(cyl("Stem", 0.1, 0.3, color, pos=[0, 0.8, 0], segments=8, material="SceneryGloss"))
    n.add(sphere("Star", 0.18, color, pos=[0, 1.5, 0], segments=6, rings=4, faceted=True, material="SceneryGloss"))
    return n


def fountain(name, x, z, r=0.9):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Basin", r, 0.4, "#E9E3D6", segments=14))
    n.add(cyl("Water", r * 0.85, 0.02, None, pos=[0, 0.38, 0], segments=14, material="WaterPond"))
    n.add(cyl("Column", 0.15, 0.9, "#E9E3D6", pos=[0, 0.4, 0], segments=8))
    n.add(cyl("Bowl", 0.4, 0.15, "#E9E3D6", pos=[0, 1.25, 0], top=0.5, segments=10))
    n.add(sphere("Spray", 0.22, "#BFE6F7", pos=[0, 1.55, 0], scale=[1, 1.4, 1], segments=8, rings=5, material="SceneryGloss"))
    return n


# ---------------------------------------------------------------- the kinds

def _kind_parts(name, accent, rng):
    """Per kind: the signature pieces of level 0, then what levels 1 to 4 add, and the pool by level if it grows."""
    T = lambda made: deco(made)
    pools = None
    if name == "Leopard":
        sig = [at(T(P.rock_cluster(rng, "SunRock", 0, 0, r=1.1, color="#A88C6A")), 2.8, 3.6)]
        adds = [
            [at(T(P.tree_acacia(rng, "ClimbTree", 0, 0, height=4.2, crown="#6A8532")), -3.0, 3.4), tufts(rng, [(-4, -1), (4, 0.5), (-3.8, 1.6)])],
            [platform("Lookout", 3.1, 0.6, h=1.5), at(T(P.log(rng, "Log", 0, 0, length=2.4, r=0.25, color="#8A6A48")), -3.4, -2.6, yaw=90)],
            [at(T(P.rock_cluster(rng, "Ledge", 0, 0, r=0.9, color="#B4916A")), -0.6, 4.6), bushes(rng, [(4.0, -4.6, 0.6), (-4.0, -4.4, 0.6)], color="#778537")],
            [pool("Waterhole", 1.4, 1.0, x=-3.2, z=-0.2, water="WaterMud"), statue("Trophy", 0, 4.4)],
        ]
    elif name == "Eagle":
        sig = [perch("Perch", -2.8, 3.2, h=3.0)]
        adds = [
            [nest_pillar("NestRock", 3.0, 3.6), at(T(P.rock(rng, "Rock", 0, 0, r=0.7, color="#8E8A84")), -3.6, -2.0)],
            [dead_tree("DeadTree", -3.2, 0.2, h=4.4), perch("Perch2", 3.6, -1.2, h=2.4)],
            [at(T(P.rock_cluster(rng, "Crag", 0, 0, r=1.0, color="#8C8A82")), 0.4, 4.6), bushes(rng, [(4.0, -4.5, 0.55), (-4.0, -4.5, 0.55)])],
            [aviary_dome("Dome"), statue("Trophy", 3.4, 1.6)],
        ]
    elif name == "Crocodile":
        sig = [at(T(P.log(rng, "Log", 0, 0, length=2.2, r=0.22, color="#7B5A3C")), -3.4, -3.6)]
        pools = [(rx, rz, -0.2, 0.9) for rx, rz in ((2.2, 1.8), (2.8, 2.1), (3.3, 2.4), (3.6, 2.6), (3.9, 2.8))]
        adds = [
            [T(P.reeds(rng, "ReedsL", -3.6, 3.8)), T(P.reeds(rng, "ReedsR", 3.8, 3.2))],
            [at(T(P.tree_palm(rng, "Palm", 0, 0, height=4.2)), 3.8, 4.6), at(T(P.rock(rng, "Bank", 0, 0, r=0.8, color="#9C8E74")), -3.9, 0.6)],
            [Node("Jetty", pos=[3.4, 0, -2.8]).add(box("Deck", [2.0, 0.1, 1.0], "#A8794A", pos=[0, 0.25, 0]),
                                                  box("LegA", [0.1, 0.3, 0.1], "#6B4A30", pos=[-0.9, 0, 0.4], center=[0, 0.15, 0]),
                                                  box("LegB", [0.1, 0.3, 0.1], "#6B4A30", pos=[0.9, 0, 0.4], center=[0, 0.15, 0])),
             at(T(P.tree_palm(rng, "Palm2", 0, 0, height=3.6)), -4.0, 4.4)],
            [T(P.lily_pads(rng, "Lilies", -1.2, 1.6)), statue("Trophy", -3.6, -1.8)],
        ]
    elif name == "Wolf":
        sig = [at(T(P.tree_pine(rng, "Pine", 0, 0, height=4.6, color="#2F6B4F")), -3.4, 3.6)]
        adds = [
            [cave("Den", 2.6, 3.8, r=1.5), at(T(P.tree_pine(rng, "Pine2", 0, 0, height=3.8, color="#37755A")), 4.0, -1.0)],
            [at(T(P.log(rng, "Log", 0, 0, length=2.6, r=0.26, color="#6E5236", moss="#5E9A3E")), -3.4, -1.6, yaw=90),
             at(T(P.rock(rng, "Rock", 0, 0, r=0.7, color="#7F8A7A")), 0.2, 4.8)],
            [at(T(P.rock_cluster(rng, "HowlRock", 0, 0, r=1.0, color="#8C9288")), -0.8, 4.6),
             at(T(P.tree_pine(rng, "Pine3", 0, 0, height=4.2, color="#2A6148")), -4.1, 0.8)],
            [pool("Stream", 1.3, 0.9, x=3.2, z=0.4), statue("Trophy", 3.6, -3.0, color="#C9CED4")],
        ]
    elif name == "Dinosaur":
        sig = [cycad(rng, "Cycad", -3.4, 3.6, h=1.8)]
        adds = [
            [volcano("Volcano", 2.4, 4.0), cycad(rng, "Cycad2", 4.0, -1.0, h=1.4)],
            [bones("Bones", -2.6, -3.8), T(P.fern(rng, "Fern", -4.0, 0.6, size=1.2))],
            [egg_nest("Nest", -3.4, 1.0), cycad(rng, "Cycad3", 0.2, 4.8, h=2.2)],
            [mud("LavaPool", 1.1, 0.8, 3.4, -3.4, color="#E8662A"), statue("Trophy", 3.6, 1.6)],
        ]
    elif name == "Lion":
        sig = [at(T(P.rock_cluster(rng, "PrideRock", 0, 0, r=1.3, color="#B08B62")), 2.6, 3.8)]
        adds = [
            [at(T(P.tree_acacia(rng, "Acacia", 0, 0, height=4.0, crown="#75903A")), -3.0, 3.8), tufts(rng, [(-4, -2), (-3.6, 0.8), (4.1, -0.5)])],
            [at(T(P.log(rng, "Log", 0, 0, length=2.4, r=0.26, color="#8A6A48")), -3.6, -2.2, yaw=90), tufts(rng, [(4.0, -3.4), (3.6, 1.6)])],
            [Node("Ledge", pos=[2.6, 0, 3.8]).add(box("SlabA", [2.4, 0.3, 1.6], "#A68360", pos=[0, 1.6, 0.2], rot=[0, 12, 0]),
                                                  box("SlabB", [1.6, 0.25, 1.2], "#B08B62", pos=[-0.6, 2.05, 0.4], rot=[0, -8, 0])),
             bushes(rng, [(4.0, -4.6, 0.6), (-4.0, -4.6, 0.6)], color="#778537")],
            [pool("Waterhole", 1.4, 1.0, x=-3.0, z=0.2, water="WaterMud"), statue("Trophy", 0, 4.6)],
        ]
    elif name == "Bear":
        sig = [at(T(P.rock_cluster(rng, "Boulders", 0, 0, r=1.2, color="#8C9288")), -3.2, 4.0)]
        pools = [(rx, rz, 1.2, 3.2) for rx, rz in ((1.3, 0.9), (1.5, 1.0), (1.7, 1.1), (1.9, 1.2), (2.0, 1.3))]
        adds = [
            [at(T(P.tree_pine(rng, "Pine", 0, 0, height=4.4, color="#2F6B4F")), 4.0, 4.8)],
            [cave("Den", -3.4, 0.2, r=1.3, rock="#7C7A74", yaw=90),
             at(T(P.log(rng, "Log", 0, 0, length=2.2, r=0.24, color="#6E5236")), 3.9, -2.6, yaw=90)],
            [beehive_tree(rng, "HoneyTree", 3.9, 0.6), bushes(rng, [(-4.1, -4.4, 0.6), (-0.2, 5.2, 0.5)], color="#4F8F3A", flowers="#E8566A")],
            [at(T(P.rock_cluster(rng, "FallsRock", 0, 0, r=0.9, color="#8C9288")), 1.6, 5.3),
             Node("Falls", pos=[1.6, 0, 4.6]).add(box("Water", [0.8, 1.5, 0.08], "#BFE6F7", center=[0, 0.75, 0], material="SceneryGloss")),
             statue("Trophy", -3.8, -2.4)],
        ]
    elif name == "Giraffe":
        sig = [at(T(P.tree_acacia(rng, "TallTree", 0, 0, height=6.2, crown="#6A8532")), -3.0, 3.6)]
        adds = [
            [feeder_tower("Feeder", 3.2, 3.4, h=3.6), tufts(rng, [(-4.0, -1.6), (4.1, 0.2)])],
            [at(T(P.tree_acacia(rng, "TallTree2", 0, 0, height=5.6, crown="#75903A")), 3.8, -0.8)],
            [feeder_tower("Feeder2", -3.8, -1.4, h=3.2), bushes(rng, [(-0.6, 5.0, 0.6), (4.0, -4.6, 0.55)], color="#778537")],
            [at(T(P.tree_acacia(rng, "TallTree3", 0, 0, height=6.6, crown="#617C30")), 0.6, 4.8), statue("Trophy", -3.6, -3.6)],
        ]
    elif name == "Hippo":
        sig = [mud("Wallow", 1.0, 0.8, -3.4, -3.6)]
        pools = [(rx, rz, -0.2, 0.9) for rx, rz in ((2.6, 2.2), (3.1, 2.5), (3.5, 2.8), (3.8, 3.0), (4.0, 3.2))]
        adds = [
            [T(P.reeds(rng, "Reeds", 3.9, 3.9)), at(T(P.rock(rng, "Rock", 0, 0, r=0.8, color="#8E8A84")), -4.0, 3.8)],
            [at(T(P.tree_palm(rng, "Palm", 0, 0, height=4.4)), 4.1, -3.4), T(P.reeds(rng, "Reeds2", -4.1, 1.2))],
            [Node("Beach", pos=[2.8, 0, -4.2]).add(patch("Sand", 1.4, "#D8C08A", [0, 0, 0], lift=0.03, scale=[1.5, 1, 1], segments=14, faceted=False)),
             T(P.lily_pads(rng, "Lilies", 1.2, 1.8))],
            [fountain("Fountain", 0.2, 0.6, r=0.8), statue("Trophy", -3.8, -1.4)],
        ]
    elif name == "Pig":
        sig = [mud("MudPuddle", 1.6, 1.1, -1.8, 3.4)]
        adds = [
            [trough(3.3, 1.8, fill="#C9A24A"), hay_bale("Hay", -3.8, -1.6, yaw=90)],
            [small_barn("Sty", 3.2, 4.2, wall="#E8A0AE", roof="#8A5A4E", w=2.4, d=2.0, h=1.6, yaw=180)],
            [at(T(P.tree_round(rng, "AppleTree", 0, 0, height=3.8, crown="#4C8A3A")), -3.8, 1.2),
             Node("Apples", pos=[-3.8, 0, 1.2]).add(*[sphere(f"Apple{i}", 0.12, "#D8342A", pos=[math.cos(i * 1.3) * 1.1, 2.4 + 0.3 * (i % 2), math.sin(i * 1.3) * 1.1],
                                                            segments=6, rings=4) for i in range(5)])],
            [windmill("Windmill", 3.4, -2.6, h=3.8), statue("Trophy", -1.2, 4.9)],
        ]
    elif name == "Cow":
        sig = [hay_bale("Hay", 3.4, 3.6, yaw=20), trough(-3.2, -4.0)]
        adds = [
            [small_barn("Barn", -2.8, 4.0, wall="#B8463A", roof="#5A4A44", w=3.2, d=2.4, h=2.0, yaw=180)],
            [milk_cans("MilkCans", 3.8, -1.4), hay_bale("Hay2", 3.6, 1.6, yaw=-30)],
            [silo("Silo", 0.6, 4.8), bushes(rng, [(-4.1, -1.0, 0.6), (4.1, -4.4, 0.55)], flowers="#F2E15B")],
            [windmill("Windmill", -3.8, -0.8, h=3.8), statue("Trophy", 3.6, -3.6)],
        ]
    elif name == "Zebra":
        sig = [pool("Waterhole", 1.5, 1.1, x=-2.8, z=3.6, water="WaterMud")]
        adds = [
            [at(T(P.tree_acacia(rng, "Acacia", 0, 0, height=4.2, crown="#6A8532")), 3.0, 3.8), tufts(rng, [(-4.0, -1.6), (4.1, 0.2), (-1.0, 5.0)])],
            [at(T(P.termite_mound(rng, "Mound", 0, 0, h=2.2)), 3.8, -1.2), at(T(P.rock(rng, "SaltLick", 0, 0, r=0.6, color="#E8E2D2")), -3.8, -3.4)],
            [at(T(P.tree_acacia(rng, "Acacia2", 0, 0, height=3.8, crown="#75903A")), -4.0, 0.6), tufts(rng, [(3.9, -4.0), (0.8, 5.0)])],
            [Node("StripedArch", pos=[3.4, 0, 1.6]).add(*[box(f"Stripe{i}", [0.5, 0.3, 0.5], "#F4F1E8" if i % 2 else "#2A2A30", pos=[0, i * 0.3, 0], center=[0, 0.15, 0])
                                                          for i in range(8)]),
             statue("Trophy", 0, 4.8)],
        ]
    else:  # Snake
        sig = [cactus("Cactus", -3.4, 3.6, h=1.8), at(T(P.rock(rng, "Rock", 0, 0, r=0.7, color="#B08A5E")), 3.6, 4.2)]
        adds = [
            [at(T(P.log(rng, "HollowLog", 0, 0, length=2.4, r=0.32, color="#8A6A48")), 2.8, 2.6), cactus("Cactus2", 4.0, -1.6, h=1.4)],
            [heat_lamp("HeatLamp", -4.2, 0.2)],
            [cactus("Cactus3", 0.6, 4.8, h=2.2), at(T(P.rock_cluster(rng, "Rocks", 0, 0, r=0.8, color="#C29A6A")), -3.6, -3.2)],
            [Node("Ruins", pos=[3.6, 0, -3.6]).add(at(T(P.pillar(rng, "Pillar", 0, 0, h=2.2, r=0.35, color="#D2B98A", moss="#8AA04A")), 0, 0)),
             statue("Trophy", -0.4, 4.6, color="#4FB07A")],
        ]
    return sig, adds, pools


# What grows on a kind's plot: dry grass, green bushes, reeds by mud, or pebbles on sand.
GROUND = {
    "Leopard": "dry", "Lion": "dry", "Giraffe": "dry", "Zebra": "dry",
    "Eagle": "green", "Wolf": "green", "Bear": "green", "Cow": "green",
    "Crocodile": "mud", "Hippo": "mud", "Pig": "mud",
    "Snake": "sand", "Dinosaur": "sand",
}


def ground_life(rng, name, plot):
    """The worn track the animals walk and a few small things on the plot, so even a new pen looks lived in."""
    out = []
    if name not in ("Crocodile", "Hippo"):
        track = Node("Track")
        track.add(torus("Ring", 2.6, 0.3, P.shade(plot, 0.93), pos=[0, 0.04, 0], scale=[1.15, 0.03, 0.85], segments=28, rings=4))
        out.append(track)
    kind = GROUND[name]
    corners = [(-4.0, -4.8), (4.2, 2.0), (-1.6, 5.2), (4.0, 4.9), (-4.1, 1.6)]
    if kind == "dry":
        out.append(tufts(rng, corners[:4], color=P.shade(plot, 0.82), h=0.7))
        out.append(at(deco(P.rock(rng, "Stone", 0, 0, r=0.4, color="#A58C6E")), -4.0, 1.6))
    elif kind == "green":
        out.append(bushes(rng, [(-4.0, -4.7, 0.45), (4.1, 2.1, 0.5), (-4.1, 1.5, 0.4)], color="#4F8F3A"))
        out.append(at(deco(P.rock(rng, "Stone", 0, 0, r=0.4, color="#8E8A84")), 4.0, 4.9))
    elif kind == "mud":
        out.append(deco(P.reeds(rng, "Reeds", -4.1, -4.7, n_blades=4)))
        out.append(at(deco(P.rock(rng, "Stone", 0, 0, r=0.4, color="#8E8A84")), 4.1, 2.2))
        out.append(tufts(rng, [(4.0, 4.9), (-4.1, 1.6)], color="#7E9A3E", h=0.6))
    else:
        out.append(Node("Pebbles").add(*[at(deco(P.rock(rng, f"Pebble{i}", 0, 0, r=rng.uniform(0.22, 0.38), color="#B9A27A")), x, z)
                                         for i, (x, z) in enumerate(corners)]))
    return out


def pen(kind, name, plot, accent):
    """The pen template of one kind (named after the kind; the zoo renames the instance "ZooPlane - <Kind>")."""
    rng = random.Random(kind * 101)
    root = Node(f"Pen_{name}", comment=f"The {name.lower()}'s pen, 10 by 12 m, gate at the front (-z); levels 0 to 4 under #DisplayRoot.")
    sig, adds, pools = _kind_parts(name, accent, rng)
    display = Node("#DisplayRoot")
    for lv in range(LEVELS):
        L = Node(f"Lv{lv}")
        change = Node("Change")
        change.add(fence(lv, accent, kind))
        if pools:
            rx, rz, px, pz = pools[lv]
            change.add(pool("Pool", rx, rz, x=px, z=pz, water="WaterMud" if name in ("Crocodile", "Hippo") else "WaterPond",
                            shore="#8C7A52" if name in ("Crocodile", "Hippo") else "#9C8E74",
                            bed="#5E6A48" if name in ("Crocodile", "Hippo") else "#5E7E88",
                            rim="#8E8A84" if lv >= 3 else None))
        add = Node("Add")
        if lv == 0:
            g = Node("Plot")
            g.add(box("Ground", [W, 0.04, D], plot, center=[0, 0.02, 0], colorJitter=0.05, seed=kind))
            g.add(box("Edge", [W + 0.3, 0.03, D + 0.3], P.shade(plot, 0.8), center=[0, 0.015, 0]))
            add.add(g, sign(accent), trough(3.2, -4.6) if name not in ("Cow",) else None, *sig)
            add.add(*ground_life(rng, name, plot))
        else:
            add.add(*adds[lv - 1])
            if lv == 1:
                add.add(Node("GatePosts").add(*[box(f"Post{i}", [0.28, 1.5, 0.28], "#8A5F3A", pos=[x, 0, -D / 2], center=[0, 0.75, 0])
                                              for i, x in enumerate((-GATE / 2 - 0.1, GATE / 2 + 0.1))]))
            if lv == 2:
                add.add(Node("PathIn", pos=[0, 0, -D / 2 + 1.2]).add(box("Gravel", [1.8, 0.02, 2.4], "#CDBB92", center=[0, 0.05, 0])))
            if lv == 3:
                add.add(flowers_front(accent))
            if lv == 4:
                add.add(arch(accent, kind), flags(accent))
        L.add(change, add)
        display.add(L)
    bounds = Node("#BoundRoots").add(Node("front", pos=[0, 0, D / 2]), Node("back", pos=[0, 0, -D / 2]))
    animals = Node("#AnimalRoot", comment="The pen's animals walk here; the oval of 3.2 by 3.6 m about the origin is kept clear for them.")
    touch = Node("Touch", comment="A click on the pen hits this area; the zoo reads the pen's kind from the area's grandparent.")
    area = Node("Area", layer="VirtualTerrain")
    area.comp("BoxCollider", size=[W, 0.6, D], center=[0, 0.3, 0])
    touch.add(area)
    root.add(display, bounds, animals, touch)
    return root


def all_pens():
    return [(kind, name, pen(kind, name, plot, accent)) for (kind, name, plot, accent) in KINDS]


def set_level(pen_node, level):
    """The active flags a pen shows at a level, as the zoo sets them: child i active when i <= level, its Change
    only at the level, its Add from it on. Used by the development views that lay pens out without the game."""
    display = pen_node.find("#DisplayRoot")
    for i, child in enumerate(display.children):
        child.active = i <= level
        for part_node in child.children:
            if part_node.name == "Change":
                part_node.active = i == level
            elif part_node.name == "Add":
                part_node.active = i <= level
    return pen_node

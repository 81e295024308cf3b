"""The zoo as the lobby: the entrance and the grounds around it, the terrain tile that carries two pens, the empty
plot, and the back of the zoo that the home screen moves on with every new tile.

Layout (metres, the scene root at the origin): tiles stand TILE apart along +z, the first at the origin; a tile holds
the main path along its centre line, a cross path in front of its two pens, lamps, benches, trees and the side hedges.
Pens stand at x = -PEN_X and +PEN_X (the placement row 64 gives -PEN_X; the second pen of a tile is its mirror). The
entrance lies before the first tile (z < -11); the back of the zoo, "SubRoot0/Static/Ground/S03_2_dimian_03", starts
at the near edge of the first tile and is moved on by TILE for each tile laid, so it always closes the zoo behind the
last one. It holds no collider: the walkable ground of the bake is the scene's own lawn.
"""

import math
import random

from .core import Node
from .prims import box, capsule, cone, cyl, disc, mesh, patch, shadow, solid, sphere, torus, part
from . import props as P
from . import pens as PN

TILE = 22.0
PEN_X = 8.0
PATH_HALF = 1.8
CROSS_Z = (-9.2, -7.2)
HEDGE_X = 15.0
CAM_FOLLOW = (5.5, 18.8, -22.0)
CAM_ANGLES = (45.0, -17.0)
CAM_DISTANCE = 22.0
CAM_FOV = 45.0

PATH = "#CDB78C"
PAVING = "#D2C4A6"
KERB = "#B5AE9F"
LAWN = "#6FA24A"


def _deco(made):
    return PN.deco(made)


def camera_position():
    """Where the home view's camera stands: the follow point plus the follow offset (0, 0, -distance) turned about
    x by the first angle and then about y by the second."""
    rx, ry = math.radians(CAM_ANGLES[0]), math.radians(CAM_ANGLES[1])
    y = CAM_DISTANCE * math.sin(rx)
    zz = -CAM_DISTANCE * math.cos(rx)
    x = zz * math.sin(ry)
    z = zz * math.cos(ry)
    fx, fy, fz = CAM_FOLLOW
    return [fx + x, fy + y, fz + z]


# ---------------------------------------------------------------- the tile

def tile():
    rng = random.Random(2201)
    n = Node("ZooTile", comment="One terrain tile of the zoo, 22 m along z: the main path, the cross path before its two pens, "
                                "lamps, benches, trees and the side hedges. Pens are laid on it at x = -8 and +8.")
    h = TILE / 2
    ground = Node("Paths")
    ground.add(box("MainPath", [PATH_HALF * 2, 0.02, TILE], PATH, center=[0, 0.012, 0], colorJitter=0.03, seed=1))
    for i, x in enumerate((-PATH_HALF - 0.12, PATH_HALF + 0.12)):
        ground.add(box(f"Kerb{i}", [0.24, 0.06, TILE], KERB, pos=[x, 0, 0], center=[0, 0.03, 0]))
    cz = (CROSS_Z[0] + CROSS_Z[1]) / 2
    cw = CROSS_Z[1] - CROSS_Z[0]
    for i, sx in enumerate((-1, 1)):
        ground.add(box(f"CrossPath{i}", [HEDGE_X - PATH_HALF - 1.0, 0.02, cw], PATH, pos=[sx * (PATH_HALF + (HEDGE_X - PATH_HALF - 1.0) / 2), 0, cz],
                       center=[0, 0.012, 0], colorJitter=0.03, seed=2 + i))
        ground.add(box(f"Apron{i}", [2.8, 0.02, 1.4], PAVING, pos=[sx * PEN_X, 0, -6.5], center=[0, 0.014, 0]))
    n.add(ground)

    lamps = Node("Lamps")
    for i, (x, z) in enumerate(((-2.45, -4.0), (2.45, -4.0), (-2.45, 7.0), (2.45, 7.0))):
        lamps.add(_deco(P.lamp(f"Lamp{i}", x, z)))
    n.add(lamps)

    rest = Node("Rest")
    for i, (x, z, yaw) in enumerate(((-2.7, 9.0, 90), (2.7, 9.0, -90))):
        rest.add(_deco(P.bench(f"Bench{i}", x, z, angle=yaw)))
    rest.add(bin_("Bin", 2.5, 10.5))
    rest.add(flower_bed_round("FlowerBed", -8.0, 9.3, rng))
    rest.add(ice_cream_cart("IceCream", 8.0, 9.4))
    n.add(rest)

    green = Node("Green")
    for i, (x, z, hgt, col) in enumerate(((-12.2, 9.0, 3.2, "#4E9A3E"), (12.4, 8.6, 3.0, "#5AA247"))):
        green.add(PN.at(_deco(P.tree_round(rng, f"ShadeTree{i}", 0, 0, height=hgt, crown=col)), x, z))
    for i, (x, z) in enumerate(((-2.4, 1.5), (2.4, 1.5), (-2.4, -1.2), (2.4, -1.2))):
        green.add(PN.at(_deco(P.bush(rng, f"Shrub{i}", 0, 0, r=0.45, color="#4F8F3A", flowers="#F2E15B" if i % 2 else "#E8566A")), x, z))
    n.add(green)

    sides = Node("Sides")
    for sx, side in ((-1, "West"), (1, "East")):
        sides.add(_deco(P.hedge_run(f"Hedge{side}", (sx * HEDGE_X, -h), (sx * HEDGE_X, h), height=1.2, depth=0.9, color="#3F7F3A")))
        for j, z in enumerate((-5.5, 5.5)):
            if j == 0:
                sides.add(PN.at(_deco(P.tree_round(rng, f"Tree{side}{j}", 0, 0, height=rng.uniform(4.5, 5.5),
                                                   crown=rng.choice(["#4E9A3E", "#3F8C3A"]))), sx * (HEDGE_X + 2.2), z))
            else:
                sides.add(PN.at(_deco(P.tree_pine(rng, f"Tree{side}{j}", 0, 0, height=rng.uniform(5, 6), color="#3F7F4F")), sx * (HEDGE_X + 2.4), z))
    n.add(sides)
    return n


def bin_(name, x, z):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Can", 0.25, 0.8, "#3E7D4E", segments=8))
    n.add(cyl("Lid", 0.28, 0.08, "#2F5E3B", pos=[0, 0.8, 0], segments=8))
    return n


def flower_bed_round(name, x, z, rng):
    n = Node(name, pos=[x, 0, z])
    n.add(cyl("Rim", 1.3, 0.25, "#B5AE9F", segments=14))
    n.add(cyl("Soil", 1.15, 0.05, "#5C4330", pos=[0, 0.22, 0], segments=14))
    for i in range(7):
        a = i * 51
        r = 0.75 if i else 0
        n.add(sphere(f"Bloom{i}", 0.24, ["#E8566A", "#F2E15B", "#F4F1E6", "#C86AD8"][i % 4],
                     pos=[math.cos(math.radians(a)) * r, 0.42, math.sin(math.radians(a)) * r], segments=6, rings=4))
    return n


def ice_cream_cart(name, x, z):
    n = Node(name, pos=[x, 0, z], rot=[0, 180, 0])
    n.add(shadow(Node("Shadow"), 1.2, 0.28))
    n.add(box("Cart", [1.6, 0.9, 0.8], "#F4EAD2", pos=[0, 0.35, 0], center=[0, 0.45, 0]))
    n.add(box("Stripe", [1.62, 0.18, 0.82], "#E8566A", pos=[0, 0.95, 0]))
    for i, sx in enumerate((-0.55, 0.55)):
        n.add(cyl(f"Wheel{i}", 0.28, 0.1, "#3F4650", pos=[sx, 0.28, -0.42], rot=[90, 0, 0], center=[0, 0, 0], segments=10))
    n.add(cyl("Pole", 0.04, 1.6, "#E8E0D0", pos=[0, 1.0, 0], segments=5))
    n.add(cone("Umbrella", 1.1, 0.45, "#F29BB0", pos=[0, 2.4, 0], segments=8))
    for i, (px, col) in enumerate(((-0.45, "#F6E9B8"), (0, "#F29BB0"), (0.45, "#9BD3F2"))):
        n.add(cone(f"Cone{i}", 0.09, 0.22, "#D9A35A", pos=[px, 1.28, 0.25], rot=[180, 0, 0], segments=6, center=[0, -0.11, 0]))
        n.add(sphere(f"Scoop{i}", 0.11, col, pos=[px, 1.33, 0.25], segments=6, rings=4))
    return n


# ---------------------------------------------------------------- the empty plot

def empty_plot():
    rng = random.Random(77)
    n = Node("EmptyPlot", comment="A pen's place not yet obtained: a roped-off dirt lot with a padlock sign, 10 by 12 m.")
    n.add(box("Dirt", [PN.W, 0.04, PN.D], "#8C7A5A", center=[0, 0.02, 0], colorJitter=0.06, seed=5))
    n.add(box("Edge", [PN.W + 0.3, 0.03, PN.D + 0.3], "#6E5E44", center=[0, 0.015, 0]))
    rope = Node("Rope")
    hw, hd = PN.W / 2, PN.D / 2
    corners = [(-hw, -hd), (hw, -hd), (hw, hd), (-hw, hd)]
    for i, (x, z) in enumerate(corners + [(0, -hd), (0, hd), (-hw, 0), (hw, 0)]):
        rope.add(cyl(f"Post{i}", 0.08, 0.8, "#C9A36A", pos=[x, 0, z], segments=6))
        rope.add(sphere(f"Knob{i}", 0.1, "#E8B83A", pos=[x, 0.82, z], segments=6, rings=4))
    for i, ((ax, az), (bx, bz)) in enumerate(zip(corners, corners[1:] + corners[:1])):
        length = math.hypot(bx - ax, bz - az)
        along_x = abs(bx - ax) > abs(bz - az)
        rope.add(box(f"Line{i}", [length, 0.05, 0.05], "#D8433B", pos=[(ax + bx) / 2, 0.62, (az + bz) / 2], rot=[0, 0 if along_x else 90, 0]))
    n.add(rope)
    signpost = Node("LockSign", pos=[0, 0, -1.2])
    signpost.add(shadow(Node("Shadow"), 0.9, 0.25))
    signpost.add(box("Post", [0.14, 1.6, 0.14], "#7A5434", center=[0, 0.8, 0]))
    signpost.add(box("Board", [1.8, 1.3, 0.12], "#F4EAD2", pos=[0, 1.9, 0]))
    signpost.add(box("Body", [0.8, 0.6, 0.14], "#E8B83A", pos=[0, 1.75, -0.06], material="SceneryGloss"))
    signpost.add(torus("Shackle", 0.26, 0.07, "#B9BEC6", pos=[0, 2.1, -0.06], rot=[90, 0, 0], segments=14, rings=4, material="SceneryGloss"))
    signpost.add(cyl("Keyhole", 0.07, 0.05, "#5A4A30", pos=[0, 1.78, -0.14], rot=[90, 0, 0], center=[0, 0, 0], segments=8))
    n.add(signpost)
    stuff = Node("Stuff")
    for i, (x, z) in enumerate(((-3.4, 3.6), (3.0, -3.8))):
        stuff.add(cone(f"Cone{i}", 0.28, 0.7, "#F07F22", pos=[x, 0, z], segments=8))
        stuff.add(cyl(f"ConeBand{i}", 0.19, 0.1, "#F4F1E8", pos=[x, 0.32, z], top=0.16, segments=8))
    for i in range(3):
        stuff.add(box(f"Plank{i}", [2.6, 0.12, 0.35], "#B98A55", pos=[2.6, 0.06 + i * 0.12, 3.8 + (i % 2) * 0.1], rot=[0, 6 * i, 0]))
    stuff.add(box("Crate", [0.9, 0.9, 0.9], "#A8794A", pos=[-3.2, 0, -3.6], rot=[0, 20, 0], center=[0, 0.45, 0]))
    for i in range(5):
        stuff.add(PN.at(_deco(P.grass_tuft(rng, f"Weed{i}", 0, 0, h=0.5, color="#7E9A3E")), rng.uniform(-4, 4), rng.uniform(-5, 5)))
    n.add(stuff)
    return n


# ---------------------------------------------------------------- the back of the zoo

def zoo_back():
    """What closes the zoo behind its last tile: a back wall with a closed gate where the path will go on, and a
    lake and woods beyond. Its origin sits on the near edge of the first tile; the home screen moves it on."""
    rng = random.Random(3303)
    n = Node("S03_2_dimian_03", pos=[0, 0, -TILE / 2],
             comment="Moved on along z by one tile spacing for every tile the zoo lays: found by its path, never merged, no colliders.")
    n.add(box("Lawn", [2 * HEDGE_X + 1, 0.02, 60], LAWN, pos=[0, 0, 30.4], center=[0, 0.02, 0], colorJitter=0.04, seed=9))
    wall = Node("BackWall", pos=[0, 0, 1.0])
    for sx, side in ((-1, "West"), (1, "East")):
        length = HEDGE_X - 2.2
        wall.add(box(f"Wall{side}", [length, 1.1, 0.7], "#B5A58C", pos=[sx * (2.2 + length / 2), 0, 0], center=[0, 0.55, 0], colorJitter=0.05, seed=3))
        wall.add(box(f"Coping{side}", [length + 0.1, 0.12, 0.8], "#CFC2A8", pos=[sx * (2.2 + length / 2), 1.1, 0]))
        wall.add(box(f"Hedge{side}", [length, 1.0, 0.9], "#3F7F3A", pos=[sx * (2.2 + length / 2), 0, 0.85], center=[0, 1.0, 0], colorJitter=0.05))
        wall.add(box(f"GatePillar{side}", [0.7, 2.2, 0.7], "#B5A58C", pos=[sx * 2.2, 0, 0], center=[0, 1.1, 0]))
        wall.add(sphere(f"GateBall{side}", 0.3, "#CFC2A8", pos=[sx * 2.2, 2.45, 0], segments=8, rings=5))
        wall.add(box(f"GateLeaf{side}", [1.8, 1.6, 0.1], "#6B4A30", pos=[sx * 1.0, 0, 0], center=[0, 0.8, 0]))
    wall.add(box("Barrier", [3.6, 0.22, 0.12], "#F4F1E8", pos=[0, 0.9, -0.5]))
    for i in range(4):
        wall.add(box(f"BarrierStripe{i}", [0.4, 0.23, 0.13], "#D8433B", pos=[-1.35 + i * 0.9, 0.9, -0.5]))
    for i, sx in enumerate((-1.6, 1.6)):
        wall.add(box(f"BarrierLeg{i}", [0.1, 0.9, 0.1], "#F4F1E8", pos=[sx, 0, -0.5], center=[0, 0.45, 0]))
        wall.add(cone(f"Cone{i}", 0.26, 0.6, "#F07F22", pos=[sx * 1.5, 0, -1.2], segments=8))
    n.add(wall)
    lake = Node("Lake", pos=[-6, 0, 16])
    lake.add(patch("Shore", 7.2, "#B9A77E", [0, 0, 0], lift=0.03, scale=[1.5, 1, 1], segments=24, faceted=False))
    lake.add(part("Surface", "Cylinder", None, scale=[1.5, 1, 1], radius=6.5, height=0.02, segments=28, center=[0, 0.05, 0], material="WaterPond"))
    for i, (dx, dz) in enumerate(((-4, 2.5), (3, -1.5), (6, 3))):
        lake.add(PN.at(_deco(P.lily_pads(rng, f"Lilies{i}", 0, 0)), dx, dz))
    lake.add(Node("Ducks").add(*[duck(f"Duck{i}", x, z) for i, (x, z) in enumerate(((-1.5, 0.5), (-0.6, 1.2), (0.4, 0.2)))]))
    n.add(lake)
    woods = Node("Woods")
    placed = []
    for i in range(34):
        for _ in range(30):
            x, z = rng.uniform(-24, 24), rng.uniform(4, 52)
            if abs(x + 6) < 10 and abs(z - 16) < 7.5:
                continue
            if all((x - a) ** 2 + (z - b) ** 2 > 16 for a, b in placed):
                break
        placed.append((x, z))
        if i % 3 == 0:
            woods.add(PN.at(_deco(P.tree_pine(rng, f"Tree{i}", 0, 0, height=rng.uniform(5, 7.5), color=rng.choice(["#3F7F4F", "#356E45"]))), x, z))
        else:
            woods.add(PN.at(_deco(P.tree_round(rng, f"Tree{i}", 0, 0, height=rng.uniform(4.5, 7), crown=rng.choice(["#4E9A3E", "#3F8C3A", "#5AA247"]))), x, z))
    n.add(woods)
    n.add(Node("Hill", pos=[12, 0, 34]).add(sphere("Mound", 14, "#5E9444", scale=[1.3, 0.45, 1], segments=12, rings=6, faceted=True, seed=4)))
    return n


def duck(name, x, z):
    n = Node(name, pos=[x, 0, z], rot=[0, (x * 97) % 360, 0])
    n.add(sphere("Body", 0.22, "#F4F1E8", pos=[0, 0.12, 0], scale=[1.4, 0.8, 1], segments=7, rings=4))
    n.add(sphere("Head", 0.12, "#F4F1E8", pos=[0.22, 0.3, 0], segments=6, rings=4))
    n.add(cone("Beak", 0.05, 0.12, "#F0A020", pos=[0.34, 0.3, 0], rot=[0, 0, -90], segments=5))
    return n


# ---------------------------------------------------------------- the entrance and the grounds

def gate_arch():
    n = Node("Gate", pos=[0, 0, -24])
    for i, sx in enumerate((-3.6, 3.6)):
        p = solid(f"Pillar{i}", [sx, 0, 0], ("box", [1.2, 4.4, 1.2], [0, 2.2, 0]))
        p.add(box("Stone", [1.2, 4.4, 1.2], "#C9B898", center=[0, 2.2, 0], colorJitter=0.05, seed=i))
        p.add(box("Cap", [1.5, 0.3, 1.5], "#E8B83A", pos=[0, 4.4, 0]))
        p.add(cone("Roof", 1.0, 0.9, "#D8433B", pos=[0, 4.7, 0], segments=4, rot=[0, 45, 0]))
        n.add(p)
    beam = Node("Beam", pos=[0, 4.0, 0])
    beam.add(box("Board", [7.4, 1.5, 0.5], "#3E8E4A", center=[0, 0.75, 0]))
    beam.add(box("Trim", [7.6, 0.16, 0.6], "#E8B83A", pos=[0, 1.5, 0]))
    beam.add(box("TrimLow", [7.6, 0.16, 0.6], "#E8B83A", pos=[0, 0, 0]))
    beam.add(letters("ZOO", [0, 0.75, -0.3], 0.9, "#FFE05A"))
    for i, (sx, col) in enumerate(((-2.9, "#E39A2D"), (2.9, "#6C8FC9"))):
        beam.add(sphere(f"PawBadge{i}", 0.42, col, pos=[sx, 0.75, -0.2], scale=[1, 1, 0.4], segments=10, rings=6))
    n.add(beam)
    return n


def letters(text, pos, h, color):
    """Block capitals of boxes, centred on pos, facing -z."""
    n = Node("Letters", pos=pos)
    w = h * 0.62
    gap = h * 0.22
    t = h * 0.2
    total = len(text) * w + (len(text) - 1) * gap
    for i, ch in enumerate(text):
        cx = -total / 2 + w / 2 + i * (w + gap)
        parts = []
        if ch == "Z":
            parts = [(0, h / 2 - t / 2, w, t, 0), (0, -h / 2 + t / 2, w, t, 0), (0, 0, t, h * 1.05, -math.degrees(math.atan2(w, h)) * 0.95)]
        elif ch == "O":
            parts = [(0, h / 2 - t / 2, w, t, 0), (0, -h / 2 + t / 2, w, t, 0), (-w / 2 + t / 2, 0, t, h, 0), (w / 2 - t / 2, 0, t, h, 0)]
        for j, (x, y, sw, sh, deg) in enumerate(parts):
            n.add(box(f"{ch}{i}_{j}", [sw, sh, 0.12], color, pos=[cx + x, y, 0], rot=[0, 0, deg], material="SceneryGlow"))
    return n


def booth(name, x, z, wall, awning, yaw=0):
    """A little kiosk: pastel walls, a striped awning over the counter and a roof in the awning's colour."""
    n = solid(name, [x, 0, z], ("box", [2.4, 2.4, 2.0], [0, 1.2, 0]), rot=[0, yaw, 0])
    n.add(shadow(Node("Shadow"), 1.6, 0.3))
    n.add(box("Walls", [2.4, 2.2, 2.0], wall, center=[0, 1.1, 0]))
    n.add(box("Window", [1.4, 0.8, 0.06], "#8FC7E8", pos=[0, 1.3, -1.02], material="SceneryGloss"))
    n.add(box("Counter", [1.6, 0.1, 0.4], "#F4EAD2", pos=[0, 0.9, -1.15]))
    n.add(box("Roof", [2.9, 0.3, 2.5], awning, pos=[0, 2.35, 0]))
    n.add(box("RoofTop", [2.2, 0.25, 1.8], P.shade(awning, 1.15), pos=[0, 2.6, 0]))
    n.add(box("SignBoard", [1.6, 0.5, 0.1], "#F4EAD2", pos=[0, 3.0, -0.6]))
    n.add(sphere("SignDot", 0.16, awning, pos=[0, 3.0, -0.66], scale=[1, 1, 0.3], segments=8, rings=4))
    for i in range(5):
        n.add(box(f"Awning{i}", [0.56, 0.08, 0.9], awning if i % 2 == 0 else "#F4F1E8", pos=[-1.12 + i * 0.56, 2.05, -1.35], rot=[-20, 0, 0]))
    return n


def topiary(name, x, z, kind):
    """A hedge clipped into an animal's head: a bear with round ears, or a rabbit with long ones."""
    n = solid(name, [x, 0, z], ("sphere", 1.0, [0, 0.8, 0]))
    n.add(shadow(Node("Shadow"), 1.2, 0.3))
    green = "#3F8C3A"
    n.add(cyl("Pot", 0.8, 0.5, "#C9A36A", segments=10))
    n.add(sphere("Head", 0.95, green, pos=[0, 1.35, 0], segments=10, rings=7, colorJitter=0.06, seed=3))
    if kind == "bear":
        for i, sx in enumerate((-0.65, 0.65)):
            n.add(sphere(f"Ear{i}", 0.36, green, pos=[sx, 2.15, 0], segments=8, rings=5))
        n.add(sphere("Snout", 0.36, "#5AA247", pos=[0, 1.2, -0.8], segments=8, rings=5))
    else:
        for i, sx in enumerate((-0.35, 0.35)):
            n.add(capsule(f"Ear{i}", 0.22, 1.3, green, pos=[sx, 1.9, 0], rot=[0, 0, -sx * 25], segments=8))
        n.add(sphere("Nose", 0.12, "#E8566A", pos=[0, 1.3, -0.92], segments=6, rings=4))
    for i, sx in enumerate((-0.32, 0.32)):
        n.add(sphere(f"Eye{i}", 0.09, "#2A2A30", pos=[sx, 1.55, -0.86], segments=6, rings=4))
    return n


def balloons(name, x, z):
    n = Node(name, pos=[x, 0, z])
    n.add(box("Cart", [0.8, 0.7, 0.6], "#6C8FC9", center=[0, 0.35, 0]))
    for i, (px, py, pz, col) in enumerate(((-0.4, 2.5, 0.1, "#E8566A"), (0.1, 2.8, -0.1, "#F2E15B"), (0.45, 2.45, 0.2, "#6CC8E8"),
                                           (-0.05, 2.3, 0.35, "#9A5FC0"), (0.3, 3.0, 0.3, "#6CE07A"))):
        n.add(cyl(f"String{i}", 0.01, py - 0.7, "#F4F1E8", pos=[px * 0.3, 0.7, pz * 0.3], rot=[math.degrees(math.atan2(pz * 0.7, py)), 0, -math.degrees(math.atan2(px * 0.7, py))], segments=3))
        n.add(sphere(f"Balloon{i}", 0.3, col, pos=[px, py, pz], scale=[1, 1.2, 1], segments=8, rings=6, material="SceneryGloss"))
    return n


def bus(name, x, z):
    n = Node(name, pos=[x, 0, z])
    n.add(shadow(Node("Shadow"), 3.6, 0.3))
    n.add(box("Body", [7.0, 2.4, 2.4], "#F2C94C", pos=[0, 0.5, 0], center=[0, 1.2, 0]))
    n.add(box("Stripe", [7.02, 0.3, 2.42], "#3E8E4A", pos=[0, 1.2, 0]))
    n.add(box("Windows", [6.2, 0.8, 2.44], "#8FC7E8", pos=[0, 2.2, 0], material="SceneryGloss"))
    n.add(box("Roof", [6.8, 0.12, 2.3], "#F4EAD2", pos=[0, 2.95, 0]))
    for i, (px, pz) in enumerate(((-2.4, -1.2), (2.4, -1.2), (-2.4, 1.2), (2.4, 1.2))):
        n.add(cyl(f"Wheel{i}", 0.5, 0.3, "#2F333A", pos=[px, 0.5, pz], rot=[90, 0, 0], center=[0, 0, 0], segments=12))
    return n


def entrance(a_map, rng):
    g = Node("Entrance")
    paving = Node("Paving")
    paving.add(box("Plaza", [18, 0.02, 13], PAVING, pos=[0, 0, -17.5], center=[0, 0.012, 0], colorJitter=0.03, seed=11))
    paving.add(box("PlazaEdge", [18.6, 0.015, 13.6], KERB, pos=[0, 0, -17.5], center=[0, 0.007, 0]))
    paving.add(cyl("FountainRing", 4.2, 0.02, "#B9A98A", pos=[0, 0, -16.5], segments=28, center=[0, 0.018, 0]))
    paving.add(cyl("FountainRingInner", 3.6, 0.02, PAVING, pos=[0, 0, -16.5], segments=28, center=[0, 0.022, 0]))
    for i, sx in enumerate((-1, 1)):
        paving.add(box(f"Border{i}", [0.5, 0.022, 13], "#B9A98A", pos=[sx * 8.6, 0, -17.5], center=[0, 0.02, 0]))
    paving.add(box("Approach", [6, 0.02, 20], PATH, pos=[0, 0, -34], center=[0, 0.012, 0], colorJitter=0.03, seed=12))
    paving.add(box("Road", [140, 0.02, 7], "#5E6166", pos=[0, 0, -47.5], center=[0, 0.01, 0]))
    for i in range(14):
        paving.add(box(f"Dash{i}", [2.4, 0.022, 0.22], "#F4F1E8", pos=[-65 + i * 10, 0, -47.5], center=[0, 0.012, 0]))
    for i in range(6):
        paving.add(box(f"Zebra{i}", [0.6, 0.023, 6.4], "#F4F1E8", pos=[-2.5 + i, 0, -47.5], center=[0, 0.012, 0]))
    g.add(paving)
    # The fountain in the middle of the plaza: a water volume under a stone basin.
    f = Node("Fountain", pos=[0, 0, -16.5])
    for j, deg in enumerate((0, 45)):
        w = Node(f"Water{j}", rot=[0, deg, 0], layer="Water")
        w.comp("BoxCollider", size=[3.8, 1, 3.8], center=[0, -0.2, 0], isTrigger=True)
        f.add(w)
    rim = solid("Basin", [0, 0, 0], ("sphere", 2.2, [0, 0, 0]))
    rim.add(torus("Rim", 2.1, 0.28, "#D9D2C2", pos=[0, 0.3, 0], segments=20, rings=5))
    rim.add(part("Pool", "Cylinder", None, radius=2.0, height=0.02, segments=20, center=[0, 0.3, 0], material="WaterPond"))
    rim.add(cyl("Column", 0.3, 1.4, "#D9D2C2", pos=[0, 0.3, 0], segments=8))
    rim.add(cyl("Bowl", 0.9, 0.2, "#D9D2C2", pos=[0, 1.7, 0], top=1.1, segments=12))
    rim.add(sphere("Spray", 0.5, "#BFE6F7", pos=[0, 2.2, 0], scale=[1, 1.4, 1], segments=10, rings=6, material="SceneryGloss"))
    for i in range(6):
        a = math.radians(i * 60)
        rim.add(sphere(f"Jet{i}", 0.16, "#BFE6F7", pos=[math.cos(a) * 1.4, 0.55, math.sin(a) * 1.4], scale=[1, 1.6, 1], segments=6, rings=4,
                       material="SceneryGloss"))
    f.add(rim)
    g.add(f)
    g.add(gate_arch())
    g.add(booth("TicketBooth", -7.0, -27.0, "#F4EAD2", "#D8433B"))
    g.add(booth("GiftShop", 11.0, -19.0, "#F2D7A0", "#3E8E4A", yaw=90))
    g.add(booth("SnackBar", -11.0, -19.0, "#F6E2E6", "#E8566A", yaw=-90))
    g.add(balloons("Balloons", 5.4, -27.2))
    g.add(topiary("TopiaryBear", -6.5, -21.2, "bear"))
    g.add(topiary("TopiaryRabbit", 6.5, -21.2, "rabbit"))
    fences = Node("FrontHedges")
    for sx, side in ((-1, "West"), (1, "East")):
        fences.add(P.hedge_run(f"Hedge{side}", (sx * 4.4, -24), (sx * (HEDGE_X + 0.45), -24), height=1.3, depth=1.0, color="#3F7F3A"))
        fences.add(P.hedge_run(f"Side{side}", (sx * HEDGE_X, -24), (sx * HEDGE_X, -TILE / 2), height=1.2, depth=0.9, color="#3F7F3A"))
    g.add(fences)
    furniture = Node("Furniture")
    for i, (x, z) in enumerate(((-7.5, -12.4), (7.5, -12.4), (-7.5, -22.4), (7.5, -22.4), (-3.3, -30), (3.3, -30), (-3.3, -38), (3.3, -38))):
        furniture.add(P.lamp(f"Lamp{i}", x, z))
    for i, (x, z, yaw) in enumerate(((-4.2, -12.6, 180), (4.2, -12.6, 180), (-5.5, -16.5, 90), (5.5, -16.5, -90))):
        furniture.add(P.bench(f"Bench{i}", x, z, angle=yaw))
    for i, (x, z) in enumerate(((-12.5, -13.5), (12.5, -13.5), (-6.0, -34.0), (6.0, -34.0))):
        furniture.add(PN.at(flower_bed_round(f"FlowerBed{i}", 0, 0, rng), x, z))
    g.add(furniture)
    return g


def grounds(rng):
    """Trees and bushes round the entrance and all along both sides of the zoo, outside its hedges."""
    g = Node("Grounds")
    placed = []
    count = 0
    for i in range(400):
        if count >= 70:
            break
        side = rng.choice((-1, 1))
        x = side * rng.uniform(HEDGE_X + 5.5, 48)
        z = rng.uniform(-44, 175)
        if z < -24 and abs(x) < 20:
            continue
        if -51 < z < -44:
            continue
        if any((x - a) ** 2 + (z - b) ** 2 < 22 for a, b in placed):
            continue
        placed.append((x, z))
        count += 1
        if rng.random() < 0.35:
            g.add(PN.at(_deco(P.tree_pine(rng, f"Tree{count}", 0, 0, height=rng.uniform(5, 7.5), color=rng.choice(["#3F7F4F", "#356E45"]))), x, z))
        else:
            g.add(PN.at(_deco(P.tree_round(rng, f"Tree{count}", 0, 0, height=rng.uniform(4.5, 7), crown=rng.choice(["#4E9A3E", "#3F8C3A", "#5AA247"]))), x, z))
    for i, (x, z) in enumerate(((-9, -30), (9, -30), (-14, -36), (14, -36), (-9, -40), (10, -41))):
        g.add(PN.at(_deco(P.tree_round(rng, f"EntranceTree{i}", 0, 0, height=rng.uniform(4, 5.5), crown="#4E9A3E")), x, z))
    for i in range(10):
        x = rng.choice((-1, 1)) * rng.uniform(5, 14)
        z = rng.uniform(-42, -26)
        g.add(PN.at(_deco(P.bush(rng, f"Bush{i}", 0, 0, r=rng.uniform(0.6, 0.9), color="#4F8F3A", flowers="#F2E15B" if i % 3 == 0 else None)), x, z))
    return g


def scene():
    rng = random.Random(1501)
    root = Node("@Scene_Root", comment="The scene root; the dynamic-object root is made when it wakes.")
    root.comp("SceneRoot")
    mp = Node("Map", tag="MapRoot")
    ground = Node("Ground", layer="Terrain", pos=[0, 0, 60])
    ground.comp("BoxCollider", size=[150, 1, 240], center=[0, -0.5, 0])
    mesh(ground, "Plane", LAWN, size=[150, 0, 240], segments=30, rings=48, colorJitter=0.05, seed=2, colorTexture=True)
    mp.add(ground)
    ent = entrance(mp, rng)
    # Still scenery, merged into a few draws at load; the fountain (see-through water) and the moving back stay apart.
    for g in ent.children:
        g.static = g.name != "Fountain"
    mp.add(ent)
    gr = grounds(rng)
    gr.static = True
    mp.add(gr)
    sub = Node("SubRoot0").add(Node("Static").add(Node("Ground").add(zoo_back())))
    mp.add(sub)
    root.add(mp, Node("SceneItemRoot"))
    out = Node("Outskirts", comment="Scenery far beyond the zoo: no colliders.")
    out.static = True
    f = Node("Field", pos=[0, -0.03, 60])
    mesh(f, "Plane", "#5F9443", size=[420, 0, 520], segments=20, rings=24, colorJitter=0.06, seed=3, colorTexture=True)
    out.add(f)
    for i, (x, z, r, h) in enumerate(((-140, 230, 70, 46), (-40, 260, 80, 60), (70, 250, 75, 52), (160, 215, 60, 40))):
        out.add(P.mountain(rng, f"Mountain{i}", x, z, r=r, h=h, color="#7E9A78", green="#5E8F4E"))
    cam = Node("Main Camera", tag="MainCamera", pos=camera_position(), rot=[CAM_ANGLES[0], CAM_ANGLES[1], 0],
               comment="Where the home screen's camera stands at start: the follow point (5.5, 18.8, -22) plus the follow offset.")
    cam.comp("Camera", clearFlags="Skybox", fieldOfView=CAM_FOV, nearClipPlane=0.5, farClipPlane=420, depth=0, cullingMask=-33)
    light = Node("Directional Light", pos=[0, 30, 0], rot=[52, 28, 0])
    light.comp("Light", type="Directional", color="#FFF3E0", intensity=0.85)
    lighting = Node("Lighting")
    lighting.comp("SceneLighting", ambientLight="#7D8A99", fog=True, fogMode="Linear", fogColor="#CFE6F2", fogStartDistance=90,
                  fogEndDistance=260, skyTopColor="#5FA6E6", skyHorizonColor="#CFE6F2", skyBottomColor="#9CC48E")
    comment = ("The zoo, the lobby: the entrance with its gate, plaza and fountain, the lawns and woods along both sides, and "
               "the back of the zoo (SubRoot0/Static/Ground/S03_2_dimian_03) that the home screen moves on as it lays the "
               "terrain tiles with the pens (tiles 22 m apart along z from the origin).")
    return [root, out, cam, light, lighting], comment


def bake():
    probes = []
    first = [0, 0, -12]
    for p in ([0, 0, -30], [-12, 0, -20], [12, 0, -14], [-6, 0, -14], [6, 0, -20], [0, 0, 10], [-10, 0, 20], [10, 0, 28]):
        probes.append({"from": first, "to": p})
    return {
        "comment": "Baked over the entrance and the first tiles' lawn: the tiles and pens are laid at run time and are not baked.",
        "halfSize": [32, 32],
        "nodeSize": 0.5,
        "cellSize": 0.25,
        "agentRadius": 0.5,
        "probes": probes,
    }


def _prune(node):
    """Drops what a level hides, so that a laid-out view holds only what shows."""
    node.children = [c for c in node.children if c.active]
    for c in node.children:
        _prune(c)


def preview(levels=None):
    """The zoo as the home screen lays it out for a player with every kind (levels cycling 0 to 4 unless given):
    tiles, pens, the empty plot opposite the odd last pen, and the back of the zoo moved behind the last tile."""
    roots, _ = scene()
    root = roots[0]
    back = root.find("Map/SubRoot0/Static/Ground/S03_2_dimian_03")
    kinds = PN.all_pens()
    tiles = Node("PreviewTiles", comment="What the home screen makes at run time, laid out here to look at.")
    tiles.static = True
    for i, (kind, name, pen) in enumerate(kinds):
        t = i // 2
        if i % 2 == 0:
            tl = tile()
            tl.name = f"terrain-{t}"
            tl.pos = [0, 0, t * TILE]
            tiles.add(tl)
        lv = (levels[i] if levels else i % 5)
        PN.set_level(pen, lv)
        _prune(pen)
        pen.name = f"ZooPlane - {name}"
        pen.pos = [-PEN_X if i % 2 == 0 else PEN_X, 0, 0]
        tl.add(pen)
    if len(kinds) % 2 == 1:
        plot = empty_plot()
        plot.pos = [PEN_X, 0, 0]
        tl.add(plot)
    n_tiles = (len(kinds) + 1) // 2
    back.pos = [0, 0, -TILE / 2 + n_tiles * TILE]
    root.add(tiles)
    return roots, "Development view of the zoo as the home screen lays it out with all thirteen pens (levels 0 to 4 in turn). Run: --scene ZooPreview."


# ---------------------------------------------------------------- tour groups' routes

def _route(pid, note, points, speed, events):
    wps = []
    for i, p in enumerate(points):
        w = {"at": [round(p[0], 2), 0, round(p[1], 2)]}
        if i in events:
            w["event"] = events[i]
        wps.append(w)
    return {"id": pid, "note": note, "pathType": "CatmullRom", "isClosedPath": False, "loops": 1, "isSpeedBased": True,
            "duration": speed, "orientType": "ToPath", "lookAhead": 0.02, "waypoints": wps}


def tour_routes():
    """The tour groups' walks, on the zoo's paths: in from the road through the gate, round the fountain, up the main
    path to the first tile (which every zoo has), a rest by a pen or the benches, and out the way they came. 101
    rests 7 s, 102 rests 10 s."""
    cz = (CROSS_Z[0] + CROSS_Z[1]) / 2
    gate_in = [(0.9, -44), (0.9, -31), (1.0, -24.5)]
    gate_out = [(-1.0, -24.5), (-0.9, -31), (-0.9, -44)]
    west = _route(2001, "A tour group's walk: in through the gate, left round the fountain, up to the first tile's west pen, "
                        "resting at its gate and at the benches behind it, and back out past the fountain's right.",
                  gate_in + [(-3.4, -19.5), (-3.4, -13.6), (-0.8, -10.2), (-1.6, cz), (-PEN_X, cz), (-1.6, cz - 0.4),
                             (-0.8, 2.0), (-1.2, 8.6), (0.8, 5.0), (0.8, -10.2), (3.4, -13.6), (3.4, -19.5)] + gate_out,
                  1.4, {6: 101, 9: 102})
    east = _route(2002, "A tour group's walk: in through the gate, right round the fountain, along the first tile's cross path "
                        "to its east pen, resting at its gate and by the ice-cream cart's path, and back out.",
                  gate_in + [(3.4, -19.5), (3.4, -13.6), (0.8, -10.2), (1.6, cz), (PEN_X, cz), (1.6, cz + 0.4),
                             (0.9, 3.0), (1.2, 10.0), (-0.8, 4.0), (-0.8, -10.2), (-3.4, -13.6), (-3.4, -19.5)] + gate_out,
                  1.3, {6: 101, 9: 102})
    centre = _route(2003, "A tour group's short walk: in through the gate, a rest at the fountain, up the main path between the "
                          "first tile's pens and back out.",
                    gate_in + [(2.9, -19.0), (3.2, -14.0), (0.8, -10.2), (0.8, -1.0), (-0.8, 3.5), (-0.8, -10.2), (-3.2, -14.0),
                               (-2.9, -19.0)] + gate_out,
                    1.5, {4: 101, 7: 102})
    return [("TourGroup.json", west), ("TourGroupEast.json", east), ("TourGroupCentre.json", centre)]

"""Props: trees, rocks, bushes, fences and the other pieces the arenas and the zoo are built from.

Every obstacle is one root object with its collider (on the layer the caller gives) and shapes below it without
colliders; decorations are roots without colliders. Each function takes a random generator so that a prop's jitter
is repeatable, and returns the node and the radius it blocks (0 for decorations).
"""

import math

from .core import Node
from .prims import box, capsule, cone, cyl, disc, patch, part, shadow, solid, sphere, torus


def shade(hex_color, f):
    """The colour made lighter (f > 1) or darker (f < 1)."""
    h = hex_color.lstrip("#")
    r, g, b = int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16)
    c = [max(0, min(255, int(round(v * f)))) for v in (r, g, b)]
    return "#%02X%02X%02X" % tuple(c)


def mix(a, b, t):
    ha, hb = a.lstrip("#"), b.lstrip("#")
    ca = [int(ha[i:i + 2], 16) for i in (0, 2, 4)]
    cb = [int(hb[i:i + 2], 16) for i in (0, 2, 4)]
    return "#%02X%02X%02X" % tuple(int(round(x + (y - x) * t)) for x, y in zip(ca, cb))


def seed_of(rng):
    return rng.randint(1, 9999)


# ---------------------------------------------------------------- trees

def tree_round(rng, name, x, z, height=4.0, crown="#4E9A3E", trunk="#7A5434", layer="Obstacle", collide=True):
    """A broadleaf tree: a tapered trunk under three lumpy crowns."""
    trunk_h = height * 0.45
    r = 0.16 + height * 0.045
    n = solid(name, [x, 0, z], ("capsule", r + 0.12, 2.2, [0, 1.1, 0]), layer=layer, rot=[0, rng.uniform(0, 360), 0]) if collide \
        else Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    shadow(n, height * 0.55, 0.32)
    n.add(cyl("Trunk", r, trunk_h + 0.4, trunk, top=r * 0.65, segments=6, faceted=True, openBottom=True))
    cr = height * 0.36
    n.add(sphere("Crown0", cr, crown, pos=[0, trunk_h + cr * 0.7, 0], segments=7, rings=5, faceted=True,
                 shapeJitter=cr * 0.12, colorJitter=0.07, seed=seed_of(rng)))
    n.add(sphere("Crown1", cr * 0.72, shade(crown, 1.12), pos=[cr * 0.55, trunk_h + cr * 1.15, cr * 0.2], segments=7, rings=5,
                 faceted=True, shapeJitter=cr * 0.1, colorJitter=0.07, seed=seed_of(rng)))
    n.add(sphere("Crown2", cr * 0.66, shade(crown, 0.9), pos=[-cr * 0.5, trunk_h + cr * 0.95, -cr * 0.3], segments=7, rings=5,
                 faceted=True, shapeJitter=cr * 0.1, colorJitter=0.07, seed=seed_of(rng)))
    return n, (r + 0.12 if collide else 0)


def tree_pine(rng, name, x, z, height=5.0, color="#3F7F4F", trunk="#6B4A30", snow=False, layer="Obstacle", collide=True):
    """A conifer: three stacked cones, with snow on each tier when asked."""
    r = 0.14 + height * 0.03
    n = solid(name, [x, 0, z], ("capsule", 0.45 + height * 0.02, 2.2, [0, 1.1, 0]), layer=layer, rot=[0, rng.uniform(0, 360), 0]) if collide \
        else Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    shadow(n, height * 0.38, 0.32)
    n.add(cyl("Trunk", r, height * 0.3, trunk, segments=6, faceted=True, openBottom=True))
    base = height * 0.18
    for i in range(3):
        w = height * (0.36 - i * 0.08)
        h = height * (0.42 - i * 0.06)
        y = base + i * height * 0.24
        n.add(cone(f"Tier{i}", w, h, shade(color, 1 + i * 0.06), pos=[0, y, 0], segments=7, faceted=True,
                   colorJitter=0.06, seed=seed_of(rng)))
        if snow:
            n.add(cone(f"Snow{i}", w * 0.62, h * 0.5, "#D9E2EA", pos=[0, y + h * 0.5 + 0.02, 0], segments=7, faceted=True,
                       colorJitter=0.03, seed=seed_of(rng)))
    return n, (0.45 + height * 0.02 if collide else 0)


def tree_acacia(rng, name, x, z, height=4.0, crown="#7E9A3A", trunk="#6E5036", collide=True):
    """A savanna acacia: a thin leaning trunk that forks under a wide, thin, flat crown."""
    n = solid(name, [x, 0, z], ("capsule", 0.38, 2.2, [0, 1.1, 0]), rot=[0, rng.uniform(0, 360), 0]) if collide \
        else Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    shadow(n, height * 0.6, 0.34)
    n.add(cyl("Trunk", 0.2, height * 0.62, trunk, top=0.14, rot=[rng.uniform(-6, 6), 0, 0], segments=6, faceted=True, openBottom=True))
    top = height * 0.6
    n.add(cyl("ForkL", 0.11, height * 0.4, trunk, top=0.06, pos=[0, top - 0.2, 0], rot=[0, 0, 40], segments=5, faceted=True))
    n.add(cyl("ForkR", 0.11, height * 0.38, trunk, top=0.06, pos=[0, top - 0.2, 0], rot=[0, 0, -36], segments=5, faceted=True))
    w = height * 0.55
    n.add(cyl("Crown", w, 0.45, crown, top=w * 0.8, pos=[0, height * 0.84, 0], scale=[1, 1, 0.8], segments=9, faceted=True,
              shapeJitter=0.12, colorJitter=0.08, seed=seed_of(rng)))
    n.add(cyl("CrownTop", w * 0.62, 0.35, shade(crown, 1.12), top=w * 0.4, pos=[w * 0.2, height * 0.84 + 0.42, 0.1],
              scale=[1, 1, 0.8], segments=8, faceted=True, shapeJitter=0.1, colorJitter=0.08, seed=seed_of(rng)))
    return n, (0.38 if collide else 0)


def tree_baobab(rng, name, x, z, height=5.0):
    """A baobab: a fat bottle trunk with a tuft of short branches and small crowns."""
    r = 0.9 + height * 0.05
    n = solid(name, [x, 0, z], ("capsule", r, 2.6, [0, 1.3, 0]), rot=[0, rng.uniform(0, 360), 0])
    shadow(n, r * 2.4, 0.34)
    bark = "#9C7F63"
    n.add(cyl("Trunk", r, height * 0.7, bark, top=r * 0.62, segments=9, faceted=True, shapeJitter=0.06, colorJitter=0.05,
              seed=seed_of(rng), openBottom=True))
    top = height * 0.7
    for i in range(5):
        a = i * 72 + rng.uniform(-15, 15)
        n.add(cyl(f"Branch{i}", 0.14, 1.4, shade(bark, 0.92), top=0.07, pos=[0, top - 0.2, 0], rot=[0, a, 48], segments=5, faceted=True))
        bx = math.sin(math.radians(a)) * 1.0
        bz = math.cos(math.radians(a)) * 1.0
        n.add(sphere(f"Tuft{i}", 0.55, "#6F8E36", pos=[bx, top + 1.0, bz], scale=[1, 0.55, 1], segments=6, rings=4,
                     faceted=True, shapeJitter=0.1, colorJitter=0.08, seed=seed_of(rng)))
    return n, r


def tree_palm(rng, name, x, z, height=5.5, lean=None, collide=True):
    """A palm: a curving ringed trunk, a fan of drooping fronds and coconuts."""
    lean = rng.uniform(6, 16) if lean is None else lean
    n = solid(name, [x, 0, z], ("capsule", 0.4, 2.2, [0, 1.1, 0]), rot=[0, rng.uniform(0, 360), 0]) if collide \
        else Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    shadow(n, 2.6, 0.3, offset=[0, 0, height * 0.25])
    seg = 5
    px = pz = py = 0.0
    trunk = "#9B7B55"
    for i in range(seg):
        tilt = lean * (i + 1) / seg
        h = height / seg
        n.add(cyl(f"Trunk{i}", 0.2 - i * 0.018, h + 0.06, shade(trunk, 1.05 if i % 2 else 0.92), top=0.19 - i * 0.018,
                  pos=[px, py, pz], rot=[tilt, 0, 0], segments=6, faceted=True, openBottom=True))
        py += h * math.cos(math.radians(tilt))
        pz += h * math.sin(math.radians(tilt))
    crown = [px, py, pz]
    for i in range(7):
        a = i * (360 / 7) + rng.uniform(-10, 10)
        # A frond is a sphere squashed flat and stretched outwards from the crown, drooping at its tip.
        n.add(part(f"Frond{i}", "Sphere", shade("#4F9A3A", rng.uniform(0.9, 1.12)), pos=crown, rot=[22, a, 0],
                   scale=[0.42, 0.16, 1.55], radius=1.0, segments=6, rings=4, faceted=True, center=[0, -0.35, 1.0],
                   colorJitter=0.06, seed=seed_of(rng)))
    for i in range(3):
        a = math.radians(i * 120)
        n.add(sphere(f"Coconut{i}", 0.17, "#6B4E2E", pos=[crown[0] + math.sin(a) * 0.22, crown[1] - 0.25, crown[2] + math.cos(a) * 0.22],
                     segments=6, rings=4, faceted=True))
    return n, (0.4 if collide else 0)


def tree_jungle(rng, name, x, z, height=7.0, crown="#2F7D3A"):
    """A big jungle tree: a thick trunk on buttress roots under a layered dark canopy."""
    r = 0.55 + height * 0.04
    n = solid(name, [x, 0, z], ("capsule", r + 0.5, 2.6, [0, 1.3, 0]), rot=[0, rng.uniform(0, 360), 0])
    shadow(n, height * 0.6, 0.36)
    bark = "#6E5A44"
    n.add(cyl("Trunk", r, height * 0.62, bark, top=r * 0.7, segments=8, faceted=True, colorJitter=0.05, seed=seed_of(rng), openBottom=True))
    for i in range(4):
        a = i * 90 + rng.uniform(-20, 20)
        n.add(box(f"Root{i}", [0.25, 1.1, 1.3], shade(bark, 0.9), pos=[0, 0, 0], rot=[0, a, 0], center=[0, 0.45, r + 0.3]))
    top = height * 0.6
    for i, (dx, dy, dz, s) in enumerate([(0, 0.8, 0, 1.0), (1.3, 0.3, 0.6, 0.75), (-1.2, 0.4, -0.5, 0.8), (0.2, 1.5, -0.6, 0.7)]):
        cr = height * 0.3 * s
        n.add(sphere(f"Canopy{i}", cr, shade(crown, 0.9 + 0.08 * i), pos=[dx, top + dy + cr * 0.4, dz], scale=[1, 0.7, 1],
                     segments=8, rings=5, faceted=True, shapeJitter=cr * 0.12, colorJitter=0.07, seed=seed_of(rng)))
    return n, r + 0.5


# ---------------------------------------------------------------- rocks, bushes, plants

def rock(rng, name, x, z, r=1.0, color="#8E8A84", snow=False, layer="Obstacle", collide=True, squash=0.7):
    """A faceted boulder, with a snow cap when asked."""
    n = solid(name, [x, 0, z], ("sphere", r * 0.95, [0, r * squash * 0.45, 0]), layer=layer) if collide else Node(name, pos=[x, 0, z])
    shadow(n, r * 1.35, 0.3)
    rot = [0, rng.uniform(0, 360), 0]
    sx = rng.uniform(1.0, 1.3)
    n.add(sphere("Stone", r, color, pos=[0, r * squash * 0.45, 0], rot=rot, scale=[sx, squash, 1], segments=7, rings=5, faceted=True,
                 shapeJitter=r * 0.18, colorJitter=0.1, seed=seed_of(rng)))
    if snow:
        n.add(sphere("Snow", r * 0.82, "#D9E2EA", pos=[0, r * squash * 0.75, 0], rot=rot, scale=[sx, squash * 0.45, 1], segments=7, rings=4,
                     faceted=True, shapeJitter=r * 0.08, colorJitter=0.03, seed=seed_of(rng)))
    return n, (r * 0.95 if collide else 0)


def rock_cluster(rng, name, x, z, r=1.6, color="#A88C6A", snow=False):
    """A kopje: one big boulder and two smaller ones leaning on it."""
    n = solid(name, [x, 0, z], ("sphere", r * 1.15, [0, r * 0.3, 0]))
    shadow(n, r * 1.8, 0.32)
    a = rng.uniform(0, 360)
    parts = [(0, 0, r, 0.75), (r * 0.85, r * 0.35, r * 0.62, 0.8), (-r * 0.7, -r * 0.55, r * 0.5, 0.85)]
    for i, (dx, dz, rr, sq) in enumerate(parts):
        px, pz = _turn(dx, dz, a)
        col = shade(color, 1 - 0.07 * i)
        n.add(sphere(f"Stone{i}", rr, col, pos=[px, rr * sq * 0.5, pz], rot=[rng.uniform(-10, 10), rng.uniform(0, 360), 0],
                     scale=[1.15, sq, 1], segments=7, rings=5, faceted=True, shapeJitter=rr * 0.16, colorJitter=0.09,
                     seed=seed_of(rng)))
        if snow:
            n.add(sphere(f"Snow{i}", rr * 0.8, "#D9E2EA", pos=[px, rr * sq * 0.85, pz], scale=[1.15, sq * 0.4, 1], segments=7, rings=4,
                         faceted=True, shapeJitter=rr * 0.06, seed=seed_of(rng)))
    return n, r * 1.15


def _turn(x, z, deg):
    a = math.radians(deg)
    return x * math.cos(a) + z * math.sin(a), -x * math.sin(a) + z * math.cos(a)


def bush(rng, name, x, z, r=0.9, color="#4F8F3A", flowers=None, layer="Obstacle", collide=True, snow=False):
    """A round shrub of two or three lumps, optionally dotted with flowers."""
    n = solid(name, [x, 0, z], ("sphere", r * 0.9, [0, r * 0.5, 0]), layer=layer) if collide else Node(name, pos=[x, 0, z])
    shadow(n, r * 1.3, 0.3)
    n.add(sphere("Leaves0", r, color, pos=[0, r * 0.55, 0], scale=[1, 0.8, 1], segments=7, rings=5, faceted=True,
                 shapeJitter=r * 0.15, colorJitter=0.08, seed=seed_of(rng)))
    n.add(sphere("Leaves1", r * 0.7, shade(color, 1.12), pos=[r * 0.55, r * 0.45, r * 0.25], segments=6, rings=4, faceted=True,
                 shapeJitter=r * 0.1, colorJitter=0.08, seed=seed_of(rng)))
    if snow:
        n.add(sphere("Snow", r * 0.8, "#D9E2EA", pos=[0.1, r * 0.95, 0.05], scale=[1, 0.35, 1], segments=7, rings=4, faceted=True,
                     shapeJitter=r * 0.06, seed=seed_of(rng)))
    if flowers:
        for i in range(4):
            a = math.radians(i * 90 + rng.uniform(0, 60))
            n.add(sphere(f"Flower{i}", 0.12, flowers, pos=[math.sin(a) * r * 0.7, r * (0.75 + 0.1 * (i % 2)), math.cos(a) * r * 0.7],
                         segments=5, rings=3, faceted=True))
    return n, (r * 0.9 if collide else 0)


def grass_tuft(rng, name, x, z, h=0.9, color="#C9A24A"):
    """A decoration: a clump of thin blades of tall grass."""
    n = Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    for i in range(4):
        a = i * 90 + rng.uniform(-25, 25)
        t = rng.uniform(10, 24) if i else 0
        n.add(cone(f"Blade{i}", 0.13, h * rng.uniform(0.7, 1.1), shade(color, rng.uniform(0.9, 1.1)), pos=[0.08 * (i % 2), 0, 0.06 * (i // 2)],
                   rot=[t, a, 0], segments=4, faceted=True, openBottom=True))
    return n, 0


def termite_mound(rng, name, x, z, h=2.8):
    """A savanna termite mound: tall knobbly spires of red earth."""
    n = solid(name, [x, 0, z], ("capsule", 1.0, 2.4, [0, 1.2, 0]))
    shadow(n, 1.5, 0.32)
    col = "#A4613A"
    n.add(cone("Spire0", 1.05, h, col, segments=7, faceted=True, shapeJitter=0.07, colorJitter=0.07, seed=seed_of(rng), openBottom=True))
    n.add(cone("Spire1", 0.5, h * 0.7, shade(col, 0.93), pos=[0.45, 0, 0.2], segments=6, faceted=True, shapeJitter=0.05, seed=seed_of(rng),
               openBottom=True))
    n.add(cone("Spire2", 0.42, h * 0.55, shade(col, 1.06), pos=[-0.35, 0, -0.3], segments=6, faceted=True, shapeJitter=0.05, seed=seed_of(rng),
               openBottom=True))
    return n, 1.0


def log(rng, name, x, z, length=3.0, r=0.32, angle=0, color="#7B5A3C", moss=None, layer="Obstacle"):
    """A fallen log lying along its local x; its box collider turns with it by a multiple of 90 degrees."""
    angle = round(angle / 90) * 90
    n = solid(name, [x, 0, z], ("box", [length, r * 2, r * 2], [0, r, 0]), layer=layer, rot=[0, angle, 0])
    shadow(n, length * 0.55, 0.28)
    n.add(cyl("Wood", r, length, color, pos=[-length / 2, r, 0], rot=[0, 0, -90], segments=7, center=[0, length / 2, 0], faceted=True,
              colorJitter=0.06, seed=seed_of(rng)))
    n.add(disc("EndA", r * 0.8, "#C9A37A", pos=[-length / 2 - 0.005, r, 0], rot=[0, 0, 90], segments=7))
    n.add(disc("EndB", r * 0.8, "#C9A37A", pos=[length / 2 + 0.005, r, 0], rot=[0, 0, -90], segments=7))
    if moss:
        n.add(sphere("Moss", r * 0.9, moss, pos=[length * 0.15, r * 1.7, 0], scale=[2.2, 0.4, 1.05], segments=6, rings=4, faceted=True))
    return n, max(length / 2, r)


def reeds(rng, name, x, z, color="#6E8F3A", n_blades=6):
    """A decoration for a pond's edge: upright reeds, some with brown heads."""
    n = Node(name, pos=[x, 0, z])
    n.static = True
    for i in range(n_blades):
        a = rng.uniform(0, 2 * math.pi)
        d = rng.uniform(0, 0.45)
        h = rng.uniform(0.8, 1.4)
        px, pz = math.sin(a) * d, math.cos(a) * d
        n.add(cyl(f"Reed{i}", 0.03, h, shade(color, rng.uniform(0.9, 1.1)), pos=[px, 0, pz], rot=[rng.uniform(-8, 8), 0, rng.uniform(-8, 8)],
                  segments=4, openBottom=True))
        if i % 2 == 0:
            n.add(capsule(f"Head{i}", 0.06, 0.3, "#7A4F2A", pos=[px, h - 0.1, pz], segments=5))
    return n, 0


def flower_bed(rng, name, x, z, colors, r=0.8, count=6):
    """A decoration: a cluster of small flowers on short stems."""
    n = Node(name, pos=[x, 0, z])
    for i in range(count):
        a = rng.uniform(0, 2 * math.pi)
        d = rng.uniform(0, r)
        px, pz = math.sin(a) * d, math.cos(a) * d
        h = rng.uniform(0.18, 0.32)
        n.add(cyl(f"Stem{i}", 0.02, h, "#4C8A34", pos=[px, 0, pz], segments=4, openBottom=True, openTop=True))
        n.add(sphere(f"Bloom{i}", 0.09, colors[i % len(colors)], pos=[px, h, pz], scale=[1, 0.6, 1], segments=5, rings=3, faceted=True))
    return n, 0


def mushrooms(rng, name, x, z, cap="#D8433B"):
    """A decoration: two or three toadstools with spotted caps."""
    n = Node(name, pos=[x, 0, z])
    for i in range(rng.randint(2, 3)):
        a = rng.uniform(0, 2 * math.pi)
        d = rng.uniform(0.05, 0.3)
        h = rng.uniform(0.18, 0.32)
        px, pz = math.sin(a) * d, math.cos(a) * d
        n.add(cyl(f"Stalk{i}", 0.04, h, "#EFE6D2", pos=[px, 0, pz], segments=5, openBottom=True, openTop=True))
        n.add(sphere(f"Cap{i}", 0.12, cap, pos=[px, h, pz], scale=[1, 0.55, 1], segments=7, rings=4))
    return n, 0


def lily_pads(rng, name, x, z, count=3):
    """A decoration on water: floating pads, one with a flower."""
    n = Node(name, pos=[x, 0, z])
    for i in range(count):
        a = rng.uniform(0, 2 * math.pi)
        d = rng.uniform(0, 0.8)
        n.add(cyl(f"Pad{i}", rng.uniform(0.25, 0.4), 0.015, shade("#4E9A3A", rng.uniform(0.9, 1.1)), pos=[math.sin(a) * d, 0.045, math.cos(a) * d],
                  segments=9, center=[0, 0, 0], openBottom=True))
    n.add(sphere("Bloom", 0.1, "#F2A7C8", pos=[0, 0.08, 0], scale=[1, 0.6, 1], segments=6, rings=3))
    return n, 0


def big_leaf_plant(rng, name, x, z, size=1.2, color="#3E9A45", collide=True):
    """A jungle plant of broad leaves fanned around its heart."""
    n = solid(name, [x, 0, z], ("sphere", size * 0.6, [0, size * 0.3, 0])) if collide else Node(name, pos=[x, 0, z])
    shadow(n, size * 1.2, 0.28)
    for i in range(6):
        a = i * 60 + rng.uniform(-12, 12)
        leaf = part(f"Leaf{i}", "Sphere", shade(color, rng.uniform(0.88, 1.15)), rot=[-rng.uniform(25, 45), a, 0],
                    radius=size * 0.55, segments=6, rings=4, faceted=True, center=[0, 0, size * 0.55], colorJitter=0.05,
                    seed=seed_of(rng))
        leaf.scale = [0.55, 0.12, 1]
        leaf.pos = [0, 0.15, 0]
        n.add(leaf)
    return n, (size * 0.6 if collide else 0)


def fern(rng, name, x, z, size=0.8, color="#4C9A3C"):
    """A decoration: a low fern of thin arching fronds."""
    n = Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    for i in range(5):
        a = i * 72
        f = part(f"Frond{i}", "Sphere", shade(color, rng.uniform(0.9, 1.1)), pos=[0, 0.05, 0], rot=[-30, a, 0],
                 radius=size * 0.5, segments=5, rings=3, faceted=True, center=[0, 0, size * 0.5])
        f.scale = [0.3, 0.1, 1]
        n.add(f)
    return n, 0


def bamboo(rng, name, x, z, h=4.0, count=6):
    """A clump of bamboo canes with leaf tufts."""
    n = solid(name, [x, 0, z], ("sphere", 0.9, [0, 0.6, 0]))
    shadow(n, 1.3, 0.3)
    for i in range(count):
        a = rng.uniform(0, 2 * math.pi)
        d = rng.uniform(0.1, 0.6)
        px, pz = math.sin(a) * d, math.cos(a) * d
        hh = h * rng.uniform(0.75, 1.1)
        n.add(cyl(f"Cane{i}", 0.07, hh, shade("#8DB84A", rng.uniform(0.9, 1.1)), pos=[px, 0, pz], rot=[rng.uniform(-6, 6), 0, rng.uniform(-6, 6)],
                  segments=5, openBottom=True))
        n.add(sphere(f"Tuft{i}", 0.35, "#5E9E3A", pos=[px, hh, pz], scale=[1, 0.5, 1], segments=5, rings=3, faceted=True))
    return n, 0.9


def ice_crystal(rng, name, x, z, h=2.0):
    """A cluster of glossy ice spikes."""
    n = solid(name, [x, 0, z], ("sphere", 0.8, [0, 0.6, 0]))
    shadow(n, 1.1, 0.25)
    for i in range(4):
        a = i * 90 + rng.uniform(-25, 25)
        t = 0 if i == 0 else rng.uniform(15, 30)
        hh = h * (1 if i == 0 else rng.uniform(0.45, 0.7))
        n.add(cone(f"Spike{i}", 0.3 if i == 0 else 0.2, hh, shade("#9FDCF5", rng.uniform(0.92, 1.08)), rot=[t, a, 0], segments=5,
                   faceted=True, material="SceneryGloss", openBottom=True))
    return n, 0.8


def snowman(rng, name, x, z, face=0):
    """A snowman with a carrot nose, coal eyes, stick arms, a scarf and a hat."""
    n = solid(name, [x, 0, z], ("capsule", 0.6, 2.0, [0, 1.0, 0]), rot=[0, face, 0])
    shadow(n, 0.9, 0.3)
    white = "#DCE4EC"
    n.add(sphere("Base", 0.62, white, pos=[0, 0.55, 0], segments=10, rings=7))
    n.add(sphere("Body", 0.45, white, pos=[0, 1.25, 0], segments=10, rings=7))
    n.add(sphere("Head", 0.32, white, pos=[0, 1.78, 0], segments=10, rings=7))
    n.add(cone("Nose", 0.07, 0.35, "#F08A24", pos=[0, 1.8, 0.28], rot=[90, 0, 0], segments=6))
    n.add(sphere("EyeL", 0.045, "#222222", pos=[-0.11, 1.88, 0.27], segments=5, rings=3))
    n.add(sphere("EyeR", 0.045, "#222222", pos=[0.11, 1.88, 0.27], segments=5, rings=3))
    for i, y in enumerate((1.36, 1.18)):
        n.add(sphere(f"Button{i}", 0.05, "#222222", pos=[0, y, 0.43], segments=5, rings=3))
    n.add(torus("Scarf", 0.28, 0.07, "#D8433B", pos=[0, 1.55, 0], segments=12, rings=5))
    n.add(box("ScarfEnd", [0.12, 0.35, 0.05], "#D8433B", pos=[0.15, 1.38, 0.27], rot=[0, 0, 12]))
    n.add(cyl("HatBrim", 0.3, 0.05, "#2B2B33", pos=[0, 2.02, 0], segments=10))
    n.add(cyl("HatTop", 0.2, 0.35, "#2B2B33", pos=[0, 2.05, 0], segments=10, openBottom=True))
    n.add(cyl("ArmL", 0.025, 0.7, "#6B4A30", pos=[-0.38, 1.3, 0], rot=[0, 0, 60], segments=4))
    n.add(cyl("ArmR", 0.025, 0.7, "#6B4A30", pos=[0.38, 1.3, 0], rot=[0, 0, -55], segments=4))
    return n, 0.6


def snowdrift(rng, name, x, z, r=1.3):
    """A smooth heap of snow."""
    n = solid(name, [x, 0, z], ("sphere", r * 0.85, [0, 0.15, 0]))
    n.add(sphere("Snow", r, "#D5DFE8", pos=[0, 0.05, 0], rot=[0, rng.uniform(0, 360), 0], scale=[1.4, 0.42, 1], segments=9, rings=5,
                 colorJitter=0.03, shapeJitter=0.05, seed=seed_of(rng)))
    return n, r * 0.85


# ---------------------------------------------------------------- built things

def fence_run(name, a, b, post="#8A5F3A", rail="#B07F4E", height=1.0, gap=2.0, layer="Obstacle", collider=True, thick=0.35,
              post_w=0.14, rail_h=0.1, rails=2):
    """A straight wooden fence from a to b (x, z) along x or z: posts and rails; one box collider on the root."""
    (ax, az), (bx, bz) = a, b
    length = math.hypot(bx - ax, bz - az)
    cx, cz = (ax + bx) / 2, (az + bz) / 2
    along_x = abs(bx - ax) >= abs(bz - az)
    rot = [0, 0 if along_x else 90, 0]
    if collider:
        n = solid(name, [cx, 0, cz], ("box", [length, height, thick], [0, height / 2, 0]), layer=layer, rot=rot)
    else:
        n = Node(name, pos=[cx, 0, cz], rot=rot)
    posts = max(2, int(round(length / gap)) + 1)
    for i in range(posts):
        px = -length / 2 + i * length / (posts - 1)
        n.add(box(f"Post{i}", [post_w, height + 0.12, post_w], post, pos=[px, 0, 0], center=[0, (height + 0.12) / 2, 0], openBottom=True))
    for j in range(rails):
        y = height * (0.85 - 0.4 * (rails - 1 - j) / max(1, rails - 1)) if rails > 1 else height * 0.8
        n.add(box(f"Rail{j}", [length, rail_h, post_w * 0.5], rail, pos=[0, y, 0]))
    return n


def hedge_run(name, a, b, height=1.3, depth=1.0, color="#3F7F3A", layer="Obstacle", rng=None):
    """A clipped hedge from a to b along x or z, with a box collider on the root."""
    (ax, az), (bx, bz) = a, b
    length = math.hypot(bx - ax, bz - az)
    cx, cz = (ax + bx) / 2, (az + bz) / 2
    along_x = abs(bx - ax) >= abs(bz - az)
    n = solid(name, [cx, 0, cz], ("box", [length, height, depth], [0, height / 2, 0]), layer=layer, rot=[0, 0 if along_x else 90, 0])
    n.add(box("Body", [length, height * 0.92, depth], color, center=[0, height * 0.46, 0], colorJitter=0.05))
    n.add(box("Top", [length - 0.1, height * 0.12, depth * 0.88], shade(color, 1.12), center=[0, height * 0.96, 0], colorJitter=0.05))
    return n


def bench(name, x, z, angle=0, wood="#B9824E", iron="#4A4A52"):
    n = solid(name, [x, 0, z], ("box", [1.8, 0.9, 0.7], [0, 0.45, 0]), rot=[0, angle, 0])
    shadow(n, 1.1, 0.25)
    n.add(box("Seat", [1.8, 0.08, 0.5], wood, pos=[0, 0.45, 0]))
    n.add(box("Back", [1.8, 0.35, 0.07], wood, pos=[0, 0.75, -0.24], rot=[-10, 0, 0]))
    for i, sx in enumerate((-0.75, 0.75)):
        n.add(box(f"Leg{i}", [0.08, 0.45, 0.5], iron, pos=[sx, 0, 0], center=[0, 0.225, 0]))
    return n


def lamp(name, x, z, pole="#3F4650", glow="#FFE9A8"):
    n = solid(name, [x, 0, z], ("capsule", 0.22, 2.0, [0, 1.0, 0]))
    n.add(cyl("Pole", 0.07, 3.0, pole, segments=6, openBottom=True))
    n.add(cyl("Foot", 0.18, 0.25, pole, segments=6, openBottom=True))
    n.add(sphere("Lamp", 0.24, glow, pos=[0, 3.15, 0], segments=8, rings=5, material="SceneryGlow"))
    n.add(cyl("Cap", 0.22, 0.1, pole, pos=[0, 3.36, 0], top=0.05, segments=6))
    return n


def hut(rng, name, x, z, w=3.0, d=3.0, h=2.2, wall="#E8D7B0", roof="#C8553D", angle=0, snow=False, layer="Obstacle"):
    """A small cabin: walls, a door, a window and a pitched roof (a turned box on each side)."""
    n = solid(name, [x, 0, z], ("box", [w, h, d], [0, h / 2, 0]), layer=layer, rot=[0, angle, 0])
    shadow(n, max(w, d) * 0.85, 0.32)
    n.add(box("Walls", [w, h, d], wall, center=[0, h / 2, 0], colorJitter=0.03))
    n.add(box("Door", [0.8, 1.4, 0.06], "#7A4E2E", pos=[0, 0, d / 2 + 0.02], center=[0, 0.7, 0]))
    n.add(box("Window", [0.7, 0.6, 0.06], "#8FC7E8", pos=[w * 0.3, 1.3, d / 2 + 0.02], material="SceneryGloss"))
    slope = math.degrees(math.atan2(h * 0.45, w / 2))
    half = math.hypot(w / 2, h * 0.45) + 0.25
    for s, sign in (("RoofL", -1), ("RoofR", 1)):
        n.add(box(s, [half, 0.16, d + 0.5], roof, pos=[sign * w / 4 + sign * 0.05, h + h * 0.225, 0], rot=[0, 0, -sign * slope],
                  colorJitter=0.04))
        if snow:
            n.add(box(s + "Snow", [half, 0.12, d + 0.55], "#D9E2EA", pos=[sign * w / 4 + sign * 0.05, h + h * 0.225 + 0.12, 0],
                      rot=[0, 0, -sign * slope]))
    n.add(box("Gable", [w * 0.7, h * 0.4, d * 0.98], wall, pos=[0, h, 0], center=[0, h * 0.12, 0]))
    return n, max(w, d) * 0.7


def pillar(rng, name, x, z, h=3.0, r=0.45, color="#A9A48F", broken=False, moss="#5E8F3E"):
    """A stone column on a plinth, mossy, whole or broken off."""
    n = solid(name, [x, 0, z], ("capsule", r + 0.15, 2.2, [0, 1.1, 0]))
    shadow(n, r * 2.2, 0.3)
    n.add(box("Plinth", [r * 2.6, 0.35, r * 2.6], shade(color, 0.9), center=[0, 0.175, 0], colorJitter=0.05))
    hh = h * (rng.uniform(0.45, 0.7) if broken else 1)
    n.add(cyl("Shaft", r, hh, color, pos=[0, 0.35, 0], segments=8, faceted=True, colorJitter=0.06, seed=seed_of(rng), openBottom=True))
    if not broken:
        n.add(box("Capital", [r * 2.5, 0.3, r * 2.5], shade(color, 0.95), pos=[0, 0.35 + hh, 0], center=[0, 0.15, 0]))
    n.add(sphere("Moss", r * 1.05, moss, pos=[0, 0.35 + hh * 0.35, 0], scale=[1, 0.5, 1], segments=8, rings=4, faceted=True,
                 shapeJitter=0.05, seed=seed_of(rng)))
    return n, r + 0.15


def ruin_wall(rng, name, x, z, length=4.0, h=1.6, angle=0, color="#9D9A86", moss="#5E8F3E"):
    """A stretch of old stone wall, uneven on top, with moss."""
    angle = round(angle / 90) * 90
    n = solid(name, [x, 0, z], ("box", [length, h, 0.8], [0, h / 2, 0]), rot=[0, angle, 0])
    shadow(n, length * 0.55, 0.3)
    blocks = int(length / 0.8)
    for i in range(blocks):
        bx = -length / 2 + (i + 0.5) * length / blocks
        bh = h * rng.uniform(0.55, 1.0)
        n.add(box(f"Block{i}", [length / blocks - 0.04, bh, 0.8], shade(color, rng.uniform(0.88, 1.08)), pos=[bx, 0, 0],
                  center=[0, bh / 2, 0]))
    n.add(sphere("Moss", length * 0.3, moss, pos=[rng.uniform(-length / 4, length / 4), h * 0.6, 0.1], scale=[1, 0.25, 0.45],
                 segments=7, rings=4, faceted=True))
    return n, max(length / 2, 0.4)


def mountain(rng, name, x, z, r=30.0, h=26.0, color="#8C8C86", snow_cap=None, green=None):
    """Scenery far outside the map: a faceted peak, optionally snow-capped."""
    n = Node(name, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0])
    n.add(cone("Peak", r, h, color, segments=9, faceted=True, shapeJitter=r * 0.05, colorJitter=0.06, seed=seed_of(rng), openBottom=True))
    if green:
        n.add(cone("Slopes", r * 1.02, h * 0.35, green, segments=9, faceted=True, shapeJitter=r * 0.04, seed=seed_of(rng), openBottom=True))
    if snow_cap:
        n.add(cone("Snow", r * 0.36, h * 0.36, snow_cap, pos=[0, h * 0.64, 0], segments=9, faceted=True, shapeJitter=r * 0.02,
                   seed=seed_of(rng), openBottom=True))
    return n


# ---------------------------------------------------------------- water

def water_disc(prefix, r, slabs=8):
    """Water volumes that fill a circle of radius r about the node: slabs across it, each as wide as the circle at
    the slab's middle, so the water reaches the round surface within about 5 % everywhere (two crossed squares would
    make an eight-pointed star that reaches 40 % beyond it on its points). The top faces sit 3 cm above the ground,
    so an animal that walks in wades at the surface."""
    nodes = []
    band = 2 * r / slabs
    for i in range(slabs):
        mid = -r + band * (i + 0.5)
        half = r * math.sqrt(max(0.0, 1 - (mid / r) ** 2))
        w = Node(f"{prefix}{i}", pos=[0, 0, round(mid, 3)], layer="Water")
        w.comp("BoxCollider", size=[round(2 * half, 3), 1, round(band, 3)], center=[0, -0.47, 0], isTrigger=True)
        nodes.append(w)
    return nodes


def pond(name, x, z, r, water="WaterPond", rim=None, rim_color="#9C8E74", bed="#6F8F9A", sides=8):
    """A round pond: water volumes filling the circle (see water_disc) under a round surface, with an optional ring rim."""
    n = Node(name, pos=[x, 0, z])
    for w in water_disc("Water", r * 0.97):
        n.add(w)
    n.add(part("Surface", "Cylinder", None, radius=r, height=0.02, segments=24, center=[0, 0.03, 0], material=water, openBottom=True))
    n.add(patch("Bed", r + 0.25, bed, [0, 0, 0], lift=0.004, segments=24, faceted=False))
    if rim:
        n.add(patch("Shore", r + 0.9, rim_color, [0, 0, 0], lift=0.002, segments=24, faceted=False))
    return n

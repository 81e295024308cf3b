"""The three arenas: a golden savanna, snowy peaks and a jungle with a river."""

import math

from .arena import Arena, ground_patches
from .core import Node, rot_y
from .prims import box, cone, cyl, disc, part, patch, shadow, solid, sphere
from . import props as P


# ---------------------------------------------------------------- shared rim builders

def rim_fence(a, post, rail, height=1.3):
    """A ranch fence on all four edges, one collider per side."""
    h = a.half + 0.4
    g = a.group("Rim")
    kw = dict(post=post, rail=rail, height=height, gap=2.4, thick=0.5, post_w=0.26, rail_h=0.14, rails=3)
    g.add(P.fence_run("FenceNorth", (-h, h), (h, h), **kw))
    g.add(P.fence_run("FenceSouth", (-h, -h), (h, -h), **kw))
    g.add(P.fence_run("FenceWest", (-h, -h), (-h, h), **kw))
    g.add(P.fence_run("FenceEast", (h, -h), (h, h), **kw))


def rim_rocks(a, color, snow=False, height=2.4):
    """Rocky cliffs on all four edges: a box collider per side, a row of big faceted boulders on it."""
    h = a.half + 0.9
    g = a.group("Rim")
    rng = a.rng
    for side, (cx, cz, along_x) in {"North": (0, h, True), "South": (0, -h, True), "West": (-h, 0, False), "East": (h, 0, False)}.items():
        length = 2 * h + 2.0
        n = solid(f"Cliff{side}", [cx, 0, cz], ("box", [length, height, 1.8], [0, height / 2, 0]), rot=[0, 0 if along_x else 90, 0])
        count = int(length / 3.2)
        for i in range(count):
            x = -length / 2 + (i + 0.5) * length / count + rng.uniform(-0.4, 0.4)
            r = rng.uniform(1.5, 2.1)
            col = P.shade(color, rng.uniform(0.9, 1.08))
            rot = [rng.uniform(-8, 8), rng.uniform(0, 360), 0]
            n.add(sphere(f"Boulder{i}", r, col, pos=[x, r * 0.5, rng.uniform(-0.1, 0.5)], rot=rot, scale=[1.1, 0.9, 0.8],
                         segments=7, rings=5, faceted=True, shapeJitter=r * 0.15, colorJitter=0.08, seed=rng.randint(1, 9999)))
            if snow:
                n.add(sphere(f"Snow{i}", r * 0.85, "#D9E2EA", pos=[x, r * 0.95, rng.uniform(0, 0.4)], rot=rot, scale=[1.1, 0.35, 0.8],
                             segments=7, rings=4, faceted=True, shapeJitter=r * 0.05, seed=rng.randint(1, 9999)))
        g.add(n)


def corner_pieces(a, maker, inset=0.6):
    h = a.half - inset
    for i, (x, z) in enumerate([(-h, -h), (h, -h), (-h, h), (h, h)]):
        node, r = maker(a.rng, f"Corner{i}", x, z)
        a.put("Rim", (node, r))


def ring_outside(a, count, r_min, r_max, maker, group=None, skip=None):
    """Scatters decorations in a band outside the rim."""
    rng = a.rng
    placed = 0
    for i in range(count * 4):
        if placed >= count:
            break
        ang = rng.uniform(0, 2 * math.pi)
        r = rng.uniform(r_min, r_max)
        x, z = r * math.cos(ang), r * math.sin(ang)
        if max(abs(x), abs(z)) < a.half + 4:
            continue
        if skip and skip(x, z):
            continue
        node, _ = maker(rng, f"Out{placed}", x, z)
        (group or a.outside).add(node)
        placed += 1


# ---------------------------------------------------------------- Arena1: savanna

def savanna():
    a = Arena("Arena1", 2, 28, 1701,
              "Arena 1, the savanna: golden grass inside a ranch fence, a muddy watering hole and a small pool, acacias, "
              "baobabs, termite mounds, rock kopjes, dry bushes and tall grass; about 58 m across, centred on the origin.")
    a.ground("#BDA466", jitter=0.05, seed=4)
    # Water first, so everything else keeps off it.
    ponds = a.group("Water")
    ponds.add(P.pond("WateringHole", -9, 8, 5.2, water="WaterMud", rim=True, rim_color="#9B7A4E", bed="#6E6A4C"))
    a.water_circle(-9, 8, 5.2)
    ponds.add(P.pond("Pool", 13, -11, 3.0, water="WaterPond", rim=True, rim_color="#A88A5A", bed="#5F8294"))
    a.water_circle(13, -11, 3.0)
    for i, (ang, d) in enumerate([(20, 5.6), (75, 5.8), (140, 5.5), (200, 5.7), (300, 5.6), (250, 5.9)]):
        x = -9 + d * math.cos(math.radians(ang))
        z = 8 + d * math.sin(math.radians(ang))
        ponds.add(P.reeds(a.rng, f"Reeds{i}", x, z, color="#8A9A40")[0])
    for i, (ang, d) in enumerate([(30, 3.4), (160, 3.5), (260, 3.3)]):
        ponds.add(P.reeds(a.rng, f"PoolReeds{i}", 13 + d * math.cos(math.radians(ang)), -11 + d * math.sin(math.radians(ang)), color="#7F9A3E")[0])

    rim_fence(a, "#6B4A30", "#8E6640")
    corner_pieces(a, lambda rng, n, x, z: P.rock_cluster(rng, n, x, z, r=1.8, color="#B08B62"))

    # Landmarks, then the scatter.
    a.put("Trees", P.tree_baobab(a.rng, "Baobab0", 20, 18, height=5.6))
    a.put("Trees", P.tree_baobab(a.rng, "Baobab1", -21, -19, height=5.0))
    a.put("Rocks", P.rock_cluster(a.rng, "Kopje0", 3, -3, r=2.0, color="#B4916A"))
    a.put("Rocks", P.rock_cluster(a.rng, "Kopje1", 18, 4, r=1.7, color="#A9875F"))
    a.put("Rocks", P.rock_cluster(a.rng, "Kopje2", -20, 2, r=1.5, color="#B08B62"))
    a.put("Trees", P.tree_acacia(a.rng, "Acacia", -2, 12, height=4.2, crown="#6A8532"))
    a.scatter("Trees", 7, lambda rng, n, x, z: P.tree_acacia(rng, n, x, z, height=rng.uniform(3.8, 4.8),
                                                              crown=rng.choice(["#6A8532", "#75903A", "#617C30"])), clearance=3.0,
              where=a.band(7))
    a.scatter("Mounds", 4, lambda rng, n, x, z: P.termite_mound(rng, n, x, z, h=rng.uniform(2.0, 2.8)), clearance=3.0)
    a.scatter("Rocks", 6, lambda rng, n, x, z: P.rock(rng, n, x, z, r=rng.uniform(0.7, 1.2), color="#A58C6E"), clearance=2.6)
    a.scatter("Bushes", 9, lambda rng, n, x, z: P.bush(rng, n, x, z, r=rng.uniform(0.7, 1.1), color=rng.choice(["#778537", "#6B7C34", "#808C3E"])),
              clearance=2.4)
    a.scatter("Logs", 2, lambda rng, n, x, z: P.log(rng, n, x, z, length=rng.uniform(2.6, 3.4), angle=rng.choice([0, 90]), color="#8A6A48"),
              clearance=2.5)
    ground_patches(a, "GroundPatches", ["#B59C5E", "#C4AB6C", "#AE9464", "#B3A462"], 18, 2.0, 4.5)
    a.scatter_decor("TallGrass", 130, lambda rng, n, x, z: P.grass_tuft(rng, n, x, z, h=rng.uniform(0.8, 1.2),
                                                                        color=rng.choice(["#B59443", "#C4A452", "#A7873F"])))
    a.scatter_decor("Pebbles", 40, lambda rng, n, x, z: P.rock(rng, n, x, z, r=rng.uniform(0.18, 0.32), color="#A58C6E", collide=False))
    a.scatter_decor("Flowers", 16, lambda rng, n, x, z: P.flower_bed(rng, n, x, z, ["#F2E15B", "#F4F1E6", "#E07A3A"], r=0.6, count=5))

    # Beyond the fence: a golden plain, acacias, flat-topped hills and a snow-capped mountain in the north.
    a.field("#AE9656")
    ring_outside(a, 26, 34, 95, lambda rng, n, x, z: P.tree_acacia(rng, n, x, z, height=rng.uniform(4, 6.5), collide=False))
    ring_outside(a, 30, 31, 60, lambda rng, n, x, z: P.grass_tuft(rng, n, x, z, h=rng.uniform(0.7, 1.1)))
    a.outside.add(P.mountain(a.rng, "Kilima", -30, 175, r=70, h=55, color="#7E7468", snow_cap="#F6F4EE"))
    a.outside.add(P.mountain(a.rng, "Ridge", 60, 160, r=45, h=26, color="#8C7E66"))
    for i, (x, z, r, h) in enumerate([(-95, 60, 18, 9), (105, 35, 22, 11), (90, -90, 16, 8)]):
        m = Node(f"Mesa{i}", pos=[x, 0, z])
        m.add(cyl("Rock", r, h, "#B07A4E", top=r * 0.8, segments=9, faceted=True, colorJitter=0.06, seed=40 + i, openBottom=True))
        a.outside.add(m)
    a.layout()
    extra = a.camera_light("#FFF0D6", [50, 28, 0], 0.85, "#8A8E96", "#E8D8B4", "#6FA6DA", "#F0DDB2", "#B9A262")
    return a, extra


# ---------------------------------------------------------------- Arena2: snowy peaks

def snow():
    a = Arena("Arena2", 3, 28, 2702,
              "Arena 2, the snowy peaks: a snowfield inside rocky cliffs, a frozen lake and an icy pool, snowy pines, ice "
              "crystals, snowmen, drifts and a log cabin; about 58 m across, centred on the origin.")
    a.ground("#C6D2DE", jitter=0.04, seed=5)
    w = a.group("Water")
    w.add(P.pond("FrozenLake", 7, 7, 6.2, water="WaterIce", rim=True, rim_color="#DCE8F2", bed="#8FB9D6"))
    a.water_circle(7, 7, 6.2)
    w.add(P.pond("IcyPool", -15, -12, 3.2, water="WaterIce", rim=True, rim_color="#DCE8F2", bed="#8FB9D6"))
    a.water_circle(-15, -12, 3.2)
    for i, (dx, dz, r) in enumerate([(-2.2, 1.5, 1.1), (2.4, -2.0, 0.8), (1.0, 2.8, 0.6), (-3.2, -2.2, 0.7)]):
        w.add(disc(f"Floe{i}", r, "#D8E2EA", pos=[7 + dx, 0.045, 7 + dz], rot=[0, i * 37, 0], scale=[1.3, 1, 1], segments=7))

    rim_rocks(a, "#8F959C", snow=True)
    a.put("Buildings", P.hut(a.rng, "Cabin", -19, 19, w=4.0, d=3.4, h=2.4, wall="#9C6B45", roof="#7A4A32", angle=180, snow=True))
    a.group("Buildings").add(P.log(a.rng, "Woodpile", -15.2, 20.5, length=2.0, r=0.25, angle=90, color="#8A5F3C")[0])
    a.block(-15.2, 20.5, 1.0)
    a.put("Rocks", P.rock_cluster(a.rng, "Outcrop0", -4, -3, r=2.0, color="#8E949A", snow=True))
    a.put("Rocks", P.rock_cluster(a.rng, "Outcrop1", 17, -15, r=1.8, color="#959BA2", snow=True))
    a.put("Ice", P.ice_crystal(a.rng, "Crystal0", 16, 15, h=2.6))
    a.put("Ice", P.ice_crystal(a.rng, "Crystal1", -17, 5, h=2.2))
    a.put("Snowmen", P.snowman(a.rng, "Snowman0", -6, 14, face=200))
    a.put("Snowmen", P.snowman(a.rng, "Snowman1", 10, -6, face=150))
    a.put("Snowmen", P.snowman(a.rng, "Snowman2", -22, -22, face=30))
    a.scatter("Pines", 12, lambda rng, n, x, z: P.tree_pine(rng, n, x, z, height=rng.uniform(4.5, 6.0),
                                                             color=rng.choice(["#2F6B4F", "#37755A", "#2A6148"]), snow=True), clearance=2.6,
              where=a.band(7))
    a.scatter("Pines", 3, lambda rng, n, x, z: P.tree_pine(rng, n, x, z, height=rng.uniform(2.6, 3.2),
                                                            color=rng.choice(["#2F6B4F", "#37755A"]), snow=True), clearance=3.0,
              where=a.inner(7))
    a.scatter("Ice", 3, lambda rng, n, x, z: P.ice_crystal(rng, n, x, z, h=rng.uniform(1.4, 2.2)), clearance=2.8)
    a.scatter("Rocks", 7, lambda rng, n, x, z: P.rock(rng, n, x, z, r=rng.uniform(0.7, 1.2), color="#8E949A", snow=True), clearance=2.5)
    a.scatter("Drifts", 5, lambda rng, n, x, z: P.snowdrift(rng, n, x, z, r=rng.uniform(1.1, 1.6)), clearance=2.5)
    a.scatter("Logs", 2, lambda rng, n, x, z: P.log(rng, n, x, z, length=rng.uniform(2.4, 3.2), angle=rng.choice([0, 90]), color="#7A5A40",
                                                     moss="#F3F7FB"), clearance=2.5)
    ground_patches(a, "GroundPatches", ["#BECBD8", "#CCD7E2", "#C1CEDB"], 18, 2.0, 4.5)
    g = a.group("IcePatches")
    for i in range(5):
        x, z = a.rng.uniform(-24, 24), a.rng.uniform(-24, 24)
        if not a.free(x, z, 1.5):
            continue
        g.add(patch(f"Ice{i}", a.rng.uniform(1.2, 2.0), "#A8C9E0", [x, 0, z], lift=0.008, scale=[1.5, 1, 1], material="SceneryGloss",
                    rot=[0, a.rng.uniform(0, 360), 0], segments=16, faceted=False))
    a.scatter("Bushes", 6, lambda rng, n, x, z: P.bush(rng, n, x, z, r=rng.uniform(0.6, 0.9), color="#3E6E55", snow=True), clearance=2.4)
    a.scatter_decor("Pebbles", 40, lambda rng, n, x, z: P.rock(rng, n, x, z, r=rng.uniform(0.2, 0.35), color="#7E858D", collide=False, snow=False))
    a.scatter_decor("SnowMounds", 30, lambda rng, n, x, z: (Node(n, pos=[x, 0, z]).add(sphere("Snow", rng.uniform(0.4, 0.8), "#D5DFE8", scale=[1.5, 0.35, 1.1],
                                                                   rot=[0, rng.uniform(0, 360), 0], segments=7, rings=4, faceted=True)), 0))
    a.scatter_decor("IceShards", 18, lambda rng, n, x, z: (Node(n, pos=[x, 0, z], rot=[0, rng.uniform(0, 360), 0]).add(
        cone("Shard", 0.12, rng.uniform(0.35, 0.6), "#9FD4EE", rot=[rng.uniform(-15, 15), 0, rng.uniform(-15, 15)], segments=4, faceted=True,
             material="SceneryGloss")), 0))
    a.scatter_decor("Saplings", 16, lambda rng, n, x, z: P.tree_pine(rng, n, x, z, height=rng.uniform(1.2, 1.8), snow=True, collide=False))

    # Beyond the cliffs: a snowfield, pine forest and a ring of white peaks.
    a.field("#C2CEDA")
    ring_outside(a, 40, 34, 90, lambda rng, n, x, z: P.tree_pine(rng, n, x, z, height=rng.uniform(5, 8), snow=True, collide=False))
    for i, (ang, d, r, h) in enumerate([(80, 170, 60, 62), (115, 190, 70, 70), (50, 185, 55, 52), (150, 180, 50, 48), (20, 175, 48, 44),
                                        (180, 160, 45, 40), (0, 160, 45, 42)]):
        x, z = d * math.cos(math.radians(ang)), d * math.sin(math.radians(ang))
        a.outside.add(P.mountain(a.rng, f"Peak{i}", x, z, r=r, h=h, color="#8D949C", snow_cap="#F5F8FB"))
    a.layout()
    extra = a.camera_light("#F4F7FF", [52, -30, 0], 0.8, "#7E8BA0", "#D3E1EE", "#7AA7D8", "#DCE8F3", "#C2CEDA", fog_start=90, fog_end=230)
    return a, extra


# ---------------------------------------------------------------- Arena3: jungle river

def jungle():
    a = Arena("Arena3", 4, 28, 3703,
              "Arena 3, the jungle river: lush ground inside mossy temple walls, a river winding across with two wooden "
              "bridges and stepping stones, palms, great jungle trees, broad-leaf plants, bamboo and a ruined plaza; "
              "about 58 m across, centred on the origin.")
    a.ground("#457F36", jitter=0.06, seed=6)
    river = a.group("River")
    # The river: three straight reaches, overlapping at the bends, that run under the walls at both ends.
    reaches = [(-20.5, -4.0, 11.5, 3.0, 0), (-1.5, 0.0, 9.5, 3.0, -24), (19.5, 4.0, 12.0, 3.0, 0)]
    for i, (cx, cz, hx, hz, deg) in enumerate(reaches):
        n = Node(f"Reach{i}", pos=[cx, 0, cz], rot=[0, deg, 0], layer="Water")
        n.comp("BoxCollider", size=[2 * hx, 1, 2 * hz], center=[0, -0.47, 0], isTrigger=True)
        river.add(n)
        a.water_rect(cx, cz, hx, hz, deg)
        # The surface and the banks; opaque, so the overlaps at the bends do not show.
        river.add(box(f"Surface{i}", [2 * hx, 0.02, 2 * hz], "#3E9C9A", pos=[cx, 0.03, cz], rot=[0, deg, 0], material="SceneryGloss"))
        river.add(box(f"Bank{i}", [2 * hx + 0.4, 0.012, 2 * hz + 1.4], "#7A6444", pos=[cx, 0.006, cz], rot=[0, deg, 0]))
    # The bends: a disc of water under a round surface where two reaches meet.
    for i, (x, z) in enumerate([(-9.6, -3.9), (7.4, 3.9)]):
        bend = Node(f"Bend{i}Water", pos=[x, 0, z])
        for w in P.water_disc("Slab", 2.9):
            bend.add(w)
        river.add(bend)
        a.water_circle(x, z, 3.0)
        river.add(cyl(f"Bend{i}", 3.0, 0.02, "#3E9C9A", pos=[x, 0.02, z], segments=16, center=[0, 0.01, 0], material="SceneryGloss"))
        river.add(cyl(f"BendBank{i}", 3.7, 0.012, "#7A6444", pos=[x, 0, z], segments=16, center=[0, 0.006, 0]))
    bridges = a.group("Bridges")
    for i, (x, z) in enumerate([(-19.0, -4.0), (18.0, 4.0)]):
        bridges.add(bridge(f"Bridge{i}", x, z))
        a.block_rect(x, z, 2.0, 4.8)
    for i, (x, z) in enumerate([(-24, -5), (-13, -2.6), (13, 5.2), (24, 3), (3, 2.5)]):
        river.add(P.lily_pads(a.rng, f"Lilies{i}", x, z)[0])
    # Flat stones across the middle reach, to look at: they stand in the water and block nothing.
    stones = a.group("SteppingStones")
    for i, t in enumerate([-2.1, -0.7, 0.7, 2.1]):
        sx, sz = rot_y(0.4 * (i % 2), t, -24)
        stones.add(P.rock(a.rng, f"Stone{i}", -1.5 + sx, sz, r=0.5, color="#8C9288", collide=False, squash=0.35)[0])

    rim_walls(a)
    # A ruined plaza in the north-east, a few palms by the water, the great trees and the undergrowth.
    for i, (x, z, broken) in enumerate([(12, 16, False), (18, 16, True), (12, 22, True), (18, 22, False)]):
        a.put("Ruins", P.pillar(a.rng, f"Pillar{i}", x, z, h=3.2, broken=broken))
    a.group("Ruins").add(patch("PlazaFloor", 5.0, "#A7A38C", [15, 0, 19], lift=0.008, segments=4, rot=[0, 45, 0], scale=[1, 1, 1]))
    a.put("Ruins", P.ruin_wall(a.rng, "RuinWall0", -14, 17, length=5.0, angle=0))
    a.put("Ruins", P.ruin_wall(a.rng, "RuinWall1", 6, -18, length=4.4, angle=90))
    a.put("Ruins", P.ruin_wall(a.rng, "RuinWall2", -20, -18, length=3.6, angle=0))
    a.put("Trees", P.tree_jungle(a.rng, "GreatTree0", -8, 22, height=7.5))
    a.put("Trees", P.tree_jungle(a.rng, "GreatTree1", 8, -22, height=7.0, crown="#2E7437"))
    a.put("Trees", P.tree_jungle(a.rng, "GreatTree2", -22, 12, height=7.2))
    for i, (x, z) in enumerate([(-12, -9), (-23, 3), (9, 9), (23, -3)]):
        if a.free(x, z, 1.6):
            a.put("Palms", P.tree_palm(a.rng, f"Palm{i}", x, z, height=a.rng.uniform(4.6, 5.6)))
    a.scatter("Palms", 4, lambda rng, n, x, z: P.tree_palm(rng, n, x, z, height=rng.uniform(4.6, 5.8)), clearance=2.8, where=a.band(7))
    a.scatter("Plants", 9, lambda rng, n, x, z: P.big_leaf_plant(rng, n, x, z, size=rng.uniform(1.0, 1.5),
                                                                  color=rng.choice(["#3E9A45", "#2F8A44", "#4BA84E"])), clearance=2.4)
    a.scatter("Bamboo", 3, lambda rng, n, x, z: P.bamboo(rng, n, x, z, h=rng.uniform(3.5, 4.6)), clearance=2.6)
    a.scatter("Rocks", 5, lambda rng, n, x, z: P.rock(rng, n, x, z, r=rng.uniform(0.7, 1.1), color="#7F8A7A"), clearance=2.5)
    a.scatter("Logs", 2, lambda rng, n, x, z: P.log(rng, n, x, z, length=rng.uniform(2.6, 3.4), angle=rng.choice([0, 90]), color="#6E5236",
                                                     moss="#5E9A3E"), clearance=2.5)
    ground_patches(a, "GroundPatches", ["#417A33", "#4C8A3A", "#48833A"], 16, 2.0, 4.5)
    a.scatter_decor("Mushrooms", 16, lambda rng, n, x, z: P.mushrooms(rng, n, x, z, cap=rng.choice(["#D8433B", "#E98A2E"])))
    a.scatter_decor("Ferns", 80, lambda rng, n, x, z: P.fern(rng, n, x, z, size=rng.uniform(0.8, 1.2), color=rng.choice(["#4C9A3C", "#3F8C36"])))
    a.scatter_decor("Flowers", 30, lambda rng, n, x, z: P.flower_bed(rng, n, x, z, ["#E8433F", "#F6C945", "#E85AA5", "#F58B32"], r=0.5, count=5))

    # Beyond the walls: jungle canopy all round and a stepped temple in the north.
    a.field("#3A7634")
    ring_outside(a, 44, 33, 85, lambda rng, n, x, z: P.tree_round(rng, n, x, z, height=rng.uniform(7, 11),
                                                                   crown=rng.choice(["#2F7D3A", "#3A8A3E", "#2A6E35"]), collide=False))
    ring_outside(a, 14, 32, 45, lambda rng, n, x, z: P.tree_palm(rng, n, x, z, height=rng.uniform(5, 7), collide=False))
    a.outside.add(temple(a.rng, "Temple", 0, 120))
    a.layout()
    extra = a.camera_light("#FFF3D2", [50, 20, 0], 0.9, "#7E9A88", "#C4E2CC", "#5EAED8", "#CDEBD8", "#4F9A44", fog_start=85, fog_end=220)
    return a, extra


def bridge(name, x, z, length=8.8, width=2.8):
    """A wooden footbridge along z: a walkable deck 15 cm up, with rails that block its sides."""
    n = Node(name, pos=[x, 0, z])
    deck = Node("Deck", layer="Terrain")
    deck.comp("BoxCollider", size=[width, 0.3, length], center=[0, 0.0, 0])
    deck.add(box("Planks", [width, 0.12, length], "#A8794A", pos=[0, 0.09, 0], colorJitter=0.08))
    for i in range(int(length / 0.6)):
        deck.add(box(f"Slat{i}", [width + 0.1, 0.03, 0.08], "#8A5F3A", pos=[0, 0.165, -length / 2 + 0.3 + i * 0.6]))
    n.add(deck)
    for side, sx in (("RailWest", -width / 2 - 0.15), ("RailEast", width / 2 + 0.15)):
        r = solid(side, [sx, 0, 0], ("box", [0.3, 1.2, length], [0, 0.6, 0]))
        for j in range(5):
            r.add(box(f"Post{j}", [0.14, 1.1, 0.14], "#7A5535", pos=[0, 0, -length / 2 + j * length / 4], center=[0, 0.55, 0]))
        r.add(box("Rail", [0.1, 0.1, length], "#A87A4C", pos=[0, 1.0, 0]))
        n.add(r)
    return n


def rim_walls(a, color="#9D9A86", moss="#5E8F3E"):
    """Mossy temple walls on the four edges, with jungle bushes along their inner foot."""
    h = a.half + 0.7
    g = a.group("Rim")
    rng = a.rng
    for side, (cx, cz, along_x) in {"North": (0, h, True), "South": (0, -h, True), "West": (-h, 0, False), "East": (h, 0, False)}.items():
        length = 2 * h + 1.4
        n = solid(f"Wall{side}", [cx, 0, cz], ("box", [length, 2.0, 1.4], [0, 1.0, 0]), rot=[0, 0 if along_x else 90, 0])
        count = int(length / 1.6)
        for i in range(count):
            x = -length / 2 + (i + 0.5) * length / count
            bh = rng.uniform(1.6, 2.3)
            n.add(box(f"Block{i}", [length / count - 0.06, bh, 1.4], P.shade(color, rng.uniform(0.86, 1.08)), pos=[x, 0, 0],
                      center=[0, bh / 2, 0]))
        for i in range(count // 3):
            x = -length / 2 + (3 * i + 1.5) * length / count
            n.add(sphere(f"Moss{i}", 1.2, P.shade(moss, rng.uniform(0.9, 1.1)), pos=[x, 1.9, rng.uniform(-0.2, 0.2)], scale=[1.4, 0.35, 0.75],
                         segments=6, rings=4, faceted=True, seed=rng.randint(1, 9999)))
        g.add(n)


def temple(rng, name, x, z):
    n = Node(name, pos=[x, 0, z])
    for i in range(5):
        s = 44 - i * 8
        n.add(box(f"Step{i}", [s, 6, s], P.shade("#9C9A82", 1 - 0.04 * i), pos=[0, i * 6, 0], center=[0, 3, 0], colorJitter=0.04))
    n.add(box("Shrine", [8, 7, 8], "#8E8C76", pos=[0, 30, 0], center=[0, 3.5, 0]))
    n.add(box("Roof", [10, 1.2, 10], "#7F7D68", pos=[0, 37, 0], center=[0, 0.6, 0]))
    n.add(sphere("Vines", 16, "#3A7D3A", pos=[-14, 8, -10], scale=[1, 0.5, 0.6], segments=8, rings=5, faceted=True, seed=7))
    return n


ALL = [savanna, snow, jungle]

"""Scene-item templates (the food, boosts and crumbs an animal picks up in a match) and the foot halo.

An item's instance root carries its trigger on the layer `Trigger` and nothing else that the pick-up could mistake for
another object; the food floats over a glowing ring on the ground with a soft shadow and a few rising twinkles, so it
reads as something to take from the match camera's distance.
"""

import math

from .core import Node
from .prims import box, capsule, cone, cyl, disc, part, shadow, sphere, torus

SPARKLE_MATERIAL = "Effect/Materials/StarAdditive.mat"

# id, file stem, what it looks like, intended eSceneItemType (0 Fattening, 1 Acceleration, 2 Common)
TEMPLATES = [
    (201, "ExpOrbSmall", "a small sky-blue gem: the crumb of a light hit", 0),
    (202, "ExpOrbMedium", "a green gem: the crumb of a harder hit", 0),
    (203, "ExpOrbLarge", "a large golden gem: the crumb of a heavy hit", 0),
    (211, "Apple", "a red apple with a leaf", 0),
    (212, "Watermelon", "a striped watermelon", 0),
    (213, "Meat", "a ham on the bone", 0),
    (214, "Fish", "a silver-blue fish", 0),
    (215, "Banana", "a bunch of three bananas", 0),
    (216, "Pineapple", "a pineapple with its green crown", 0),
    (217, "Berries", "a cluster of blueberries with a leaf", 0),
    (218, "Carrot", "an orange carrot with its leaves", 0),
    (219, "Cake", "a strawberry cake with a cherry", 0),
    (221, "SpeedBolt", "a blue orb with a yellow lightning bolt: a speed boost", 1),
    (222, "Chili", "a red-hot chili pepper: a speed boost", 1),
    (231, "GoldenStar", "a spinning-gold star: the revive bonus", 2),
]

RING = {0: "#FFE27A", 1: "#7FE0FF", 2: "#FFD04A"}
TWINKLE = {0: ["#FFF3B0", "#FFD35A"], 1: ["#C8F4FF", "#6FD8FF"], 2: ["#FFF0A0", "#FFC020"]}


def _root(name, radius):
    n = Node(name, layer="Trigger", comment="The trigger is on the instance root: the pick-up maps the root it touches to the item.")
    n.comp("SphereCollider", radius=radius, center=[0, 0.4, 0], isTrigger=True)
    return n


def _base(n, kind, ring=0.5):
    """The glowing ring on the ground, the shadow and the twinkles of a food or boost."""
    n.add(torus("Ring", ring, 0.05, RING[kind], pos=[0, 0.03, 0], scale=[1, 0.35, 1], segments=20, rings=4, material="SceneryGlow"))
    n.add(shadow(Node("Shadow"), ring * 0.75, 0.32))
    tw = Node("Twinkle", pos=[0, 0.35, 0], layer="Effect")
    tw.comp("ParticleSystem", useAutoRandomSeed=False, randomSeed=5,
            main={"duration": 2, "loop": True, "prewarm": True, "startLifetime": [0.9, 1.4], "startSpeed": [0.15, 0.4],
                  "startSize": [0.12, 0.22], "startRotation": [0, 360], "startColor": TWINKLE[kind], "gravityModifier": -0.05,
                  "simulationSpace": "Local", "scalingMode": "Hierarchy", "maxParticles": 6, "playOnAwake": True},
            emission={"rateOverTime": 3},
            shape={"shapeType": "Sphere", "radius": 0.35},
            sizeOverLifetime={"size": [[0, 0], [0.3, 1], [1, 0]]},
            rotationOverLifetime={"angularVelocity": [-120, 120]})
    tw.comp("ParticleSystemRenderer", sharedMaterial=SPARKLE_MATERIAL)
    n.add(tw)
    return n


def exp_orb(name, r, color):
    n = _root(name, 0.45)
    n.children.clear()
    n.components[0]["center"] = [0, 0.25, 0]
    n.add(sphere("Gem", r, color, pos=[0, r + 0.08, 0], scale=[1, 1.25, 1], segments=5, rings=3, faceted=True, material="SceneryGloss"))
    n.add(disc("Glint", r * 1.4, color, pos=[0, 0.015, 0], segments=10, material="SceneryGlow"))
    return n


def apple():
    n = _base(_root("Apple", 0.7), 0)
    n.add(sphere("Fruit", 0.3, "#D8342A", pos=[0, 0.48, 0], scale=[1, 0.9, 1], segments=10, rings=7, material="SceneryGloss"))
    n.add(cyl("Stem", 0.025, 0.16, "#6B4A30", pos=[0, 0.68, 0], rot=[0, 0, 12], segments=5))
    n.add(sphere("Leaf", 0.1, "#4FA83A", pos=[0.09, 0.78, 0], rot=[0, 0, -30], scale=[1.4, 0.3, 0.8], segments=6, rings=3))
    return n


def watermelon():
    n = _base(_root("Watermelon", 0.75), 0, ring=0.55)
    n.add(sphere("Fruit", 0.36, "#3F9B3E", pos=[0, 0.48, 0], scale=[1.25, 1, 1], segments=12, rings=8, material="SceneryGloss"))
    for i, deg in enumerate((0, 45, 90, 135)):
        n.add(torus(f"Stripe{i}", 0.355, 0.03, "#23662A", pos=[0, 0.48, 0], rot=[0, deg, 90], scale=[1, 1.25, 1], segments=16, rings=3))
    return n


def meat():
    n = _base(_root("Meat", 0.75), 0, ring=0.55)
    n.add(sphere("Ham", 0.3, "#B8482F", pos=[0.05, 0.48, 0], rot=[0, 0, 10], scale=[1.3, 0.95, 0.95], segments=10, rings=7))
    n.add(cyl("Bone", 0.06, 0.5, "#F2ECDD", pos=[-0.15, 0.52, 0], rot=[0, 0, 80], segments=6))
    n.add(sphere("KnobA", 0.08, "#F2ECDD", pos=[-0.62, 0.6, 0.05], segments=6, rings=4))
    n.add(sphere("KnobB", 0.08, "#F2ECDD", pos=[-0.62, 0.6, -0.06], segments=6, rings=4))
    return n


def fish():
    n = _base(_root("Fish", 0.75), 0, ring=0.55)
    n.add(sphere("Body", 0.28, "#7FB4DE", pos=[0, 0.48, 0], rot=[0, 0, 12], scale=[1.6, 0.75, 0.5], segments=10, rings=6, material="SceneryGloss"))
    n.add(cone("Tail", 0.2, 0.3, "#5E93C6", pos=[-0.5, 0.4, 0], rot=[0, 0, -78], scale=[1, 1, 0.4], segments=5))
    n.add(sphere("Eye", 0.045, "#1E1E24", pos=[0.3, 0.55, 0.12], segments=5, rings=3))
    n.add(cone("Fin", 0.1, 0.18, "#5E93C6", pos=[-0.02, 0.66, 0], rot=[0, 0, -20], scale=[1, 1, 0.3], segments=4))
    return n


def banana():
    n = _base(_root("Banana", 0.75), 0, ring=0.55)
    # Two curved fingers, each three capsules along a smile-shaped arc, held by a brown stalk at one end.
    for i, (dz, yaw, tone) in enumerate(((-0.08, -10, "#F3CC3C"), (0.09, 12, "#EEC233"))):
        f = Node(f"Finger{i}", pos=[0, 0, dz], rot=[0, yaw, 0])
        for j in range(3):
            t0, t1 = math.radians(200 + j * 47), math.radians(200 + (j + 1) * 47)
            tm = (t0 + t1) / 2
            f.add(capsule(f"Part{j}", 0.09, 0.3, tone, pos=[0.36 * math.cos(tm), 0.8 + 0.36 * math.sin(tm), 0],
                          rot=[0, 0, math.degrees(tm)], center=[0, 0, 0], segments=7))
        n.add(f)
    n.add(cyl("Stalk", 0.05, 0.16, "#6B5A2E", pos=[-0.36, 0.62, 0], rot=[0, 0, -20], segments=5))
    return n


def pineapple():
    n = _base(_root("Pineapple", 0.75), 0, ring=0.55)
    n.add(sphere("Fruit", 0.26, "#E2A434", pos=[0, 0.5, 0], scale=[0.9, 1.25, 0.9], segments=8, rings=6, faceted=True, colorJitter=0.12, seed=7))
    for i, (rx, ry) in enumerate(((0, 0), (25, 0), (25, 120), (25, 240))):
        n.add(cone(f"Leaf{i}", 0.07, 0.4, "#4F9E3A", pos=[0, 0.78, 0], rot=[rx, ry, 0], segments=4))
    return n


def berries():
    n = _base(_root("Berries", 0.7), 0)
    for i, (x, y, z) in enumerate(((0, 0.42, 0), (0.16, 0.4, 0.08), (-0.15, 0.41, 0.07), (0.04, 0.4, -0.16), (0.02, 0.56, 0.02), (-0.1, 0.52, -0.1))):
        n.add(sphere(f"Berry{i}", 0.12, "#4D55C8" if i % 2 else "#6A4CC0", pos=[x, y, z], segments=7, rings=5, material="SceneryGloss"))
    n.add(sphere("Leaf", 0.14, "#4FA83A", pos=[0.05, 0.68, 0], rot=[0, 30, -20], scale=[1.5, 0.25, 0.8], segments=6, rings=3))
    return n


def carrot():
    n = _base(_root("Carrot", 0.7), 0)
    n.add(cone("Root", 0.15, 0.62, "#F07F22", pos=[0, 0.78, 0], rot=[180, 0, 20], segments=8))
    for i, deg in enumerate((-25, 0, 25)):
        n.add(cone(f"Leaf{i}", 0.05, 0.3, "#4FA83A", pos=[-0.05, 0.76, 0], rot=[0, 0, deg + 20], segments=4))
    return n


def cake():
    n = _base(_root("Cake", 0.75), 0, ring=0.55)
    n.add(cyl("Sponge", 0.32, 0.26, "#F2C7A0", pos=[0, 0.24, 0], segments=14))
    n.add(cyl("Cream", 0.34, 0.08, "#FFF6F0", pos=[0, 0.48, 0], segments=14))
    n.add(cyl("Jam", 0.33, 0.04, "#E0506A", pos=[0, 0.36, 0], segments=14))
    n.add(sphere("Cherry", 0.08, "#D0202F", pos=[0, 0.64, 0], segments=7, rings=5, material="SceneryGloss"))
    return n


def speed_bolt():
    n = _base(_root("SpeedBolt", 0.75), 1, ring=0.55)
    n.add(sphere("Orb", 0.3, "#2F8FE8", pos=[0, 0.52, 0], segments=12, rings=8, material="SceneryGloss"))
    # The bolt runs through the orb, so it shows on both faces whichever way the item is turned.
    for side, z in (("Front", -0.27), ("Back", 0.27)):
        n.add(box(f"Bolt{side}Top", [0.12, 0.3, 0.1], "#FFE04A", pos=[0.05, 0.63, z], rot=[0, 0, -25], material="SceneryGlow"))
        n.add(box(f"Bolt{side}Mid", [0.24, 0.08, 0.1], "#FFE04A", pos=[0, 0.51, z], rot=[0, 0, 10], material="SceneryGlow"))
        n.add(box(f"Bolt{side}Low", [0.12, 0.3, 0.1], "#FFE04A", pos=[-0.05, 0.39, z], rot=[0, 0, -25], material="SceneryGlow"))
    return n


def chili():
    n = _base(_root("Chili", 0.7), 1)
    n.add(capsule("Pod", 0.11, 0.62, "#E02A1E", pos=[0.02, 0.3, 0], rot=[0, 0, 68], segments=8, material="SceneryGloss"))
    n.add(cone("Tip", 0.1, 0.14, "#E02A1E", pos=[0.3, 0.45, 0], rot=[0, 0, -110], segments=8, material="SceneryGloss"))
    n.add(cyl("Stem", 0.045, 0.14, "#4FA83A", pos=[-0.26, 0.4, 0], rot=[0, 0, 60], segments=5))
    return n


def golden_star():
    n = _base(_root("GoldenStar", 0.75), 2, ring=0.6)
    n.add(cyl("Heart", 0.16, 0.12, "#FFC629", pos=[0, 0.55, 0], rot=[90, 0, 0], segments=10, center=[0, 0, 0], material="SceneryGloss"))
    for i in range(5):
        n.add(cone(f"Point{i}", 0.13, 0.3, "#FFD447", pos=[0, 0.55, 0], rot=[0, 0, i * 72], scale=[1, 1, 0.45], segments=4,
                   center=[0, 0.15 + 0.1, 0], material="SceneryGloss"))
    return n


MAKERS = {
    "ExpOrbSmall": lambda: exp_orb("ExpOrbSmall", 0.16, "#6FCBFF"),
    "ExpOrbMedium": lambda: exp_orb("ExpOrbMedium", 0.2, "#6CE07A"),
    "ExpOrbLarge": lambda: exp_orb("ExpOrbLarge", 0.26, "#FFC93A"),
    "Apple": apple, "Watermelon": watermelon, "Meat": meat, "Fish": fish, "Banana": banana, "Pineapple": pineapple,
    "Berries": berries, "Carrot": carrot, "Cake": cake, "SpeedBolt": speed_bolt, "Chili": chili, "GoldenStar": golden_star,
}

# Foods that suit each arena, for the match rows (crumbs and boosts suit every arena).
THEMED = {
    "Arena1": ["Meat", "Watermelon", "Apple", "Carrot"],
    "Arena2": ["Fish", "Berries", "Meat", "Cake"],
    "Arena3": ["Banana", "Pineapple", "Apple", "Berries"],
}


def templates():
    out = {}
    for (_id, stem, _look, _kind) in TEMPLATES:
        out[f"WorkDir/Scenes/Items/{stem}.prefab"] = MAKERS[stem]()
    return out


def template_list():
    by_stem = {stem: i for (i, stem, _, _) in TEMPLATES}
    return {
        "templates": [{"sourceId": i, "path": f"Scenes/Items/{stem}.prefab", "look": look, "type": kind}
                      for (i, stem, look, kind) in TEMPLATES],
        "themedFood": {arena: [by_stem[s] for s in stems] for arena, stems in THEMED.items()},
    }


def foot_halo():
    n = Node("FootHalo", comment="The ring under an animal that the match tints by danger; its renderer is on the root.")
    n.scale = [1, 0.3, 1]
    n.comp("PrimitiveMesh", shape="Torus", radius=0.72, tubeRadius=0.08, segments=32, rings=5, color="#FFFFFF")
    n.comp("MeshRenderer", sharedMaterial="Effect/FootHalo/FootHalo.mat")
    return n

"""What every arena shares: the scene's skeleton, placing props without overlaps, and the legal points.

An arena is a square map centred on the origin. The builder remembers what each placed obstacle blocks (a circle)
and where water lies, so that scattered props keep apart and the birth points and item spots it picks stand on open,
dry ground well clear of both; the content build's bake and a test then check them on the baked height map.
"""

import math
import random

from .core import Node, dist2
from .prims import mesh, patch


class Arena:
    def __init__(self, name, copy_id, half, seed, comment):
        self.name = name
        self.copy_id = copy_id
        self.half = half              # the playable ground reaches |x|, |z| <= half (the rim stands on the edge)
        self.rng = random.Random(seed)
        self.comment = comment
        self.blocks = []              # (x, z, r): ground an obstacle takes
        self.waters = []              # ("circle", x, z, r) or ("rect", cx, cz, hx, hz, deg)
        self.rect_blocks = []         # (cx, cz, hx, hz, deg): ground a long thing takes (bridges)
        self.map = Node("Map", tag="MapRoot")
        self.groups = {}
        self.outside = Node("Outskirts", comment="Scenery beyond the rim: no colliders.")
        self.probes = []
        self.births = []
        self.spots = []

    # ------------------------------------------------------------ groups and placing

    def group(self, name):
        if name not in self.groups:
            g = Node(name)
            self.groups[name] = g
            self.map.add(g)
        return self.groups[name]

    def put(self, group, made, block=None):
        """Adds a prop (node, radius) to a group and remembers the ground it blocks."""
        node, r = made
        self.group(group).add(node)
        r = r if block is None else block
        if r > 0:
            self.blocks.append((node.pos[0], node.pos[2], r))
        return node

    def block(self, x, z, r):
        self.blocks.append((x, z, r))

    def water_circle(self, x, z, r):
        self.waters.append(("circle", x, z, r))

    def water_rect(self, cx, cz, hx, hz, deg=0):
        self.waters.append(("rect", cx, cz, hx, hz, deg))

    def block_rect(self, cx, cz, hx, hz, deg=0):
        self.rect_blocks.append((cx, cz, hx, hz, deg))

    def water_gap(self, x, z):
        """How far the point is from the nearest water (negative inside water)."""
        best = 99.0
        for w in self.waters:
            if w[0] == "circle":
                _, cx, cz, r = w
                best = min(best, math.hypot(x - cx, z - cz) - r)
            else:
                _, cx, cz, hx, hz, deg = w
                best = min(best, _rect_gap(x, z, cx, cz, hx, hz, deg))
        return best

    def gap(self, x, z):
        """Distance from the point to the nearest obstacle's edge."""
        best = 99.0
        for (bx, bz, r) in self.blocks:
            best = min(best, math.hypot(x - bx, z - bz) - r)
        for (cx, cz, hx, hz, deg) in self.rect_blocks:
            best = min(best, _rect_gap(x, z, cx, cz, hx, hz, deg))
        return best

    def free(self, x, z, clearance, water_clearance=None, edge=2.0):
        if abs(x) > self.half - edge or abs(z) > self.half - edge:
            return False
        if self.gap(x, z) < clearance:
            return False
        wc = clearance if water_clearance is None else water_clearance
        return self.water_gap(x, z) >= wc

    def band(self, width):
        """A place test: within width of the rim, where tall props hide no one from the match camera for long."""
        return lambda x, z: max(abs(x), abs(z)) > self.half - width

    def inner(self, margin):
        """A place test: at least margin inside the rim."""
        return lambda x, z: max(abs(x), abs(z)) < self.half - margin

    def scatter(self, group, count, maker, clearance=1.0, region=None, tries=600, avoid=None, where=None):
        """Places up to count props made by maker(rng, name, x, z) at random free places."""
        placed = 0
        lo, hi = region or (-self.half, self.half)
        for _ in range(tries):
            if placed >= count:
                break
            x = self.rng.uniform(lo, hi)
            z = self.rng.uniform(lo, hi)
            if avoid and any(dist2((x, z), p) < d * d for (p, d) in avoid):
                continue
            if where and not where(x, z):
                continue
            if not self.free(x, z, clearance + 1.2, water_clearance=clearance + 0.8):
                continue
            node, r = maker(self.rng, f"{group}{len(self.group(group).children)}", x, z)
            if self.gap(x, z) < r + clearance:
                continue
            self.put(group, (node, r))
            placed += 1
        return placed

    def scatter_decor(self, group, count, maker, region=None, clearance=0.3, tries=600):
        """Decorations without colliders: kept off obstacles and water, never counted as blocking."""
        placed = 0
        lo, hi = region or (-self.half, self.half)
        for _ in range(tries):
            if placed >= count:
                break
            x = self.rng.uniform(lo, hi)
            z = self.rng.uniform(lo, hi)
            if not self.free(x, z, clearance, water_clearance=0.4, edge=1.0):
                continue
            node, _ = maker(self.rng, f"{group}{len(self.group(group).children)}", x, z)
            self.group(group).add(node)
            placed += 1
        return placed

    # ------------------------------------------------------------ legal points

    def pick_points(self, count, min_gap, clearance, others=(), ring=None, tries=6000):
        """Open dry points at least min_gap apart (and from others), well clear of obstacles and water."""
        pts = []
        rng = random.Random(self.copy_id * 7919)
        for _ in range(tries):
            if len(pts) >= count:
                break
            if ring:
                r = rng.uniform(*ring)
                a = rng.uniform(0, 2 * math.pi)
                x, z = r * math.cos(a), r * math.sin(a)
            else:
                x = rng.uniform(-self.half, self.half)
                z = rng.uniform(-self.half, self.half)
            x, z = round(x * 2) / 2, round(z * 2) / 2
            if not self.free(x, z, clearance, edge=3.0):
                continue
            if any(dist2((x, z), p) < min_gap * min_gap for p in pts + list(others)):
                continue
            pts.append((x, z))
        if len(pts) < count:
            raise RuntimeError(f"{self.name}: only {len(pts)} of {count} open points found")
        return pts

    def layout(self, births=12, spots=32):
        self.births = self.pick_points(births, 9.0, 2.2)
        self.spots = self.pick_points(spots, 4.2, 1.8, others=[])
        return self

    def layout_json(self):
        c = self.copy_id
        return {
            "scene": self.name,
            "copyId": c,
            "birthPoints": [{"id": c * 1000 + 1 + i, "pos": [x, 0, z]} for i, (x, z) in enumerate(self.births)],
            "itemSpots": [{"id": c * 1000 + 101 + i, "pos": [x, 0, z], "eul": [0, (i * 47) % 360, 0], "scale": [1, 1, 1]}
                          for i, (x, z) in enumerate(self.spots)],
        }

    # ------------------------------------------------------------ the scene

    def ground(self, color, size_extra=2.0, jitter=0.05, seed=1):
        """The walkable ground: a box whose top face is y = 0, under a jittered plane."""
        s = 2 * (self.half + size_extra)
        g = Node("Ground", layer="Terrain")
        g.comp("BoxCollider", size=[s, 1, s], center=[0, -0.5, 0])
        mesh(g, "Plane", color, size=[s, 0, s], segments=40, rings=40, colorJitter=jitter, seed=seed, colorTexture=True)
        self.map.children.insert(0, g)
        return g

    def field(self, color, size=300, jitter=0.08, y=-0.03):
        f = Node("Field", pos=[0, y, 0])
        mesh(f, "Plane", color, size=[size, 0, size], segments=30, rings=30, colorJitter=jitter, seed=10, colorTexture=True)
        self.outside.add(f)
        return f

    def camera_light(self, light_color, light_rot, intensity, ambient, fog, sky_top, sky_horizon, sky_bottom, fog_start=90, fog_end=230):
        cam = Node("Main Camera", tag="MainCamera", pos=[0, 78, -42], rot=[62, 0, 0])
        cam.comp("Camera", clearFlags="Skybox", fieldOfView=56, nearClipPlane=1, farClipPlane=420, depth=0, cullingMask=-33)
        light = Node("Directional Light", pos=[0, 30, 0], rot=light_rot)
        light.comp("Light", type="Directional", color=light_color, intensity=intensity)
        lighting = Node("Lighting")
        lighting.comp("SceneLighting", ambientLight=ambient, fog=True, fogMode="Linear", fogColor=fog, fogStartDistance=fog_start,
                      fogEndDistance=fog_end, skyTopColor=sky_top, skyHorizonColor=sky_horizon, skyBottomColor=sky_bottom)
        return [cam, light, lighting]

    def roots(self, extra):
        # Every group of props is still scenery, merged into a few draws at load; the ground and the water stay apart.
        for g in self.map.children:
            if g.name not in ("Ground", "Water"):
                g.static = True
        self.outside.static = True
        root = Node("@Scene_Root", comment="The scene root; the dynamic-object root is made when it wakes.")
        root.comp("SceneRoot")
        root.add(self.map, Node("SceneItemRoot"))
        return [root, self.outside] + extra

    def probe_list(self):
        """Every birth point and item spot must reach the first birth point."""
        first = self.births[0]
        out = []
        for (x, z) in self.births[1:] + self.spots:
            out.append({"from": [first[0], 0, first[1]], "to": [x, 0, z]})
        return out

    def bake(self, extra_half=2.0):
        h = self.half + extra_half
        return {
            "comment": "Baked over the playable ground; every birth point and item spot must reach the first birth point.",
            "halfSize": [h, h],
            "nodeSize": 0.5,
            "cellSize": 0.25,
            "agentRadius": 0.5,
            "probes": self.probe_list(),
        }


def _rect_gap(x, z, cx, cz, hx, hz, deg):
    """Signed distance from a point to a rectangle turned by deg about y (negative inside)."""
    a = math.radians(deg)
    dx, dz = x - cx, z - cz
    # Into the rectangle's own axes (the inverse of its turn).
    lx = dx * math.cos(a) - dz * math.sin(a)
    lz = dx * math.sin(a) + dz * math.cos(a)
    qx, qz = abs(lx) - hx, abs(lz) - hz
    outside = math.hypot(max(qx, 0), max(qz, 0))
    inside = min(max(qx, qz), 0)
    return outside + inside


def ground_patches(arena, group, colors, count, rmin, rmax, lift=0.004, seg=18):
    """Soft, round decals a shade off the ground's colour that break up a large flat field."""
    g = arena.group(group)
    rng = arena.rng
    for i in range(count):
        x = rng.uniform(-arena.half + 2, arena.half - 2)
        z = rng.uniform(-arena.half + 2, arena.half - 2)
        if arena.water_gap(x, z) < rmax:
            continue
        r = rng.uniform(rmin, rmax)
        col = colors[i % len(colors)]
        g.add(patch(f"Patch{i}", r, col, [x, 0, z], lift=lift + 0.0015 * i, rot=[0, rng.uniform(0, 360), 0],
                    scale=[rng.uniform(1.0, 1.5), 1, 1], segments=seg, faceted=False, colorJitter=0.03, seed=rng.randint(1, 9999)))
    return g

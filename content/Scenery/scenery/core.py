"""Scene nodes, primitives and the file writer shared by every scenery script.

A node is written in the template format the engine reads (see content/WorkDir/Scenes/README-scenes.md): name,
layer, tag, transform, components and children. Numbers are rounded to millimetres and thousandths of a degree so
that a regenerated file only changes where the scenery changed.
"""

import json
import math
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
WORKDIR = os.path.join(ROOT, "WorkDir")
MAT_DIR = "Scenes/Common/Materials"


def num(v):
    """A number rounded for the file: whole numbers without a point, the rest to three decimals."""
    if isinstance(v, bool):
        return v
    if isinstance(v, int):
        return v
    r = round(float(v), 3)
    if r == 0:
        return 0
    if r == int(r):
        return int(r)
    return r


def vec(v):
    return [num(x) for x in v]


class Node:
    """One scene object: its transform, components and children."""

    def __init__(self, name, pos=None, rot=None, scale=None, layer=None, tag=None, active=True, comment=None):
        self.name = name
        # Still scenery: the scene load may merge its plain renderers, and everything below it, into a few draws.
        self.static = False
        self.pos = pos
        self.rot = rot
        self.scale = scale
        self.layer = layer
        self.tag = tag
        self.active = active
        self.comment = comment
        self.components = []
        self.children = []

    def add(self, *children):
        for c in children:
            if c is None:
                continue
            if isinstance(c, (list, tuple)):
                self.add(*c)
            else:
                self.children.append(c)
        return self

    def comp(self, cls, **fields):
        d = {"class": cls}
        d.update(fields)
        self.components.append(d)
        return self

    def find(self, path):
        node = self
        for part in path.split("/"):
            node = next(c for c in node.children if c.name == part)
        return node

    def walk(self):
        yield self
        for c in self.children:
            yield from c.walk()

    def to_json(self):
        d = {"name": self.name}
        if self.static:
            d["static"] = True
        if self.comment:
            d["comment"] = self.comment
        if not self.active:
            d["active"] = False
        if self.layer:
            d["layer"] = self.layer
        if self.tag:
            d["tag"] = self.tag
        t = {}
        if self.pos is not None and any(abs(x) > 1e-6 for x in self.pos):
            t["position"] = vec(self.pos)
        if self.rot is not None and any(abs(x) > 1e-6 for x in self.rot):
            t["rotation"] = vec(self.rot)
        if self.scale is not None and any(abs(x - 1) > 1e-6 for x in self.scale):
            t["scale"] = vec(self.scale)
        if t:
            d["transform"] = t
        if self.components:
            d["components"] = [clean(c) for c in self.components]
        if self.children:
            d["children"] = [c.to_json() for c in self.children]
        return d


def clean(value):
    """Rounds every number of a component's fields."""
    if isinstance(value, dict):
        return {k: clean(v) for k, v in value.items()}
    if isinstance(value, (list, tuple)):
        return [clean(v) for v in value]
    if isinstance(value, float):
        return num(value)
    return value


# ---------------------------------------------------------------- writing

def _dump_node(d, indent, out):
    pad = "  " * indent
    head = {k: v for k, v in d.items() if k not in ("components", "children")}
    text = json.dumps(head, ensure_ascii=False, separators=(", ", ": "))[:-1]
    comps = d.get("components")
    kids = d.get("children")
    if not comps and not kids:
        out.append(pad + text + " }")
        return
    out.append(pad + text + ",")
    if comps:
        tail = "," if kids else ""
        if len(comps) == 1 and len(json.dumps(comps[0])) < 110:
            out.append(pad + '  "components": [' + json.dumps(comps[0], ensure_ascii=False, separators=(", ", ": ")) + "]" + tail)
        else:
            out.append(pad + '  "components": [')
            for i, c in enumerate(comps):
                sep = "," if i < len(comps) - 1 else ""
                out.append(pad + "    " + json.dumps(c, ensure_ascii=False, separators=(", ", ": ")) + sep)
            out.append(pad + "  ]" + tail)
    if kids:
        out.append(pad + '  "children": [')
        for i, k in enumerate(kids):
            _dump_node(k, indent + 2, out)
            if i < len(kids) - 1:
                out[-1] += ","
        out.append(pad + "  ]")
    out[-1] += " }"


def scene_text(roots, comment):
    out = ["{", '  "comment": ' + json.dumps(comment, ensure_ascii=False) + ",", '  "roots": [']
    for i, r in enumerate(roots):
        _dump_node(r.to_json(), 2, out)
        if i < len(roots) - 1:
            out[-1] += ","
    out.append("  ]")
    out.append("}")
    return "\n".join(out) + "\n"


def template_text(node):
    out = []
    _dump_node(node.to_json(), 0, out)
    return "\n".join(out) + "\n"


class Output:
    """Collects the files a run writes; in check mode it only compares them with the tree."""

    def __init__(self, check=False):
        self.check = check
        self.files = {}

    def put(self, rel, text):
        if rel in self.files:
            raise ValueError(f"{rel} is written twice")
        self.files[rel] = text

    def put_json(self, rel, obj):
        self.put(rel, json.dumps(obj, ensure_ascii=False, indent=2) + "\n")

    def flush(self):
        stale = []
        for rel, text in sorted(self.files.items()):
            path = os.path.join(ROOT, rel)
            old = None
            if os.path.exists(path):
                with open(path, encoding="utf-8") as f:
                    old = f.read()
            if old == text:
                continue
            stale.append(rel)
            if not self.check:
                os.makedirs(os.path.dirname(path), exist_ok=True)
                with open(path, "w", encoding="utf-8", newline="\n") as f:
                    f.write(text)
        return stale


# ---------------------------------------------------------------- geometry helpers

def rot_y(x, z, deg):
    a = math.radians(deg)
    c, s = math.cos(a), math.sin(a)
    # A turn about y by deg, as the engine turns local x/z into the parent's.
    return (x * c + z * s, -x * s + z * c)


def dist2(a, b):
    return (a[0] - b[0]) ** 2 + (a[1] - b[1]) ** 2

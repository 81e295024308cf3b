"""Primitive shapes painted by vertex colour on a handful of shared materials.

Most scenery is drawn with one matte material and its own vertex colours, so the renderer can merge the static
scenery of a scene into few batches; glossy, glowing and see-through things have their own materials.
"""

from .core import MAT_DIR, Node

# name -> (shader, colour, gloss, render queue or None)
MATERIALS = {
    "Scenery": ("R/FlatColor", "#FFFFFF", 0.05, None),
    "SceneryGloss": ("R/FlatColor", "#FFFFFF", 0.45, None),
    "SceneryGlow": ("Unlit/Color", "#FFFFFF", 0.0, None),
    "WaterPond": ("R/Water", [0.30, 0.62, 0.86, 0.80], 0.9, 3000),
    "WaterIce": ("R/Water", [0.62, 0.84, 0.96, 0.78], 1.0, 3000),
    "WaterMud": ("R/Water", [0.42, 0.50, 0.40, 0.85], 0.8, 3000),
}


def material_files():
    files = {}
    for name, (shader, color, gloss, queue) in MATERIALS.items():
        color_text = color if isinstance(color, str) else "[" + ", ".join(f"{c:.2f}" for c in color) + "]"
        color_text = f'"{color_text}"' if isinstance(color, str) else color_text
        parts = [f'"shader": "{shader}"', f'"color": {color_text}']
        if queue is not None:
            parts.append(f'"renderQueue": {queue}')
        parts.append('"properties": { "_Glossiness": ' + f"{gloss:g}" + " }")
        files[f"WorkDir/{MAT_DIR}/{name}.mat"] = "{ " + ", ".join(parts) + " }\n"
    return files


def mat(name):
    if name not in MATERIALS:
        raise KeyError(name)
    return f"{MAT_DIR}/{name}.mat"


def mesh(node, shape, color, material="Scenery", **settings):
    """Gives the node a primitive mesh and a renderer."""
    fields = {"shape": shape}
    fields.update(settings)
    if color is not None:
        fields["color"] = color
    node.comp("PrimitiveMesh", **fields)
    node.comp("MeshRenderer", sharedMaterial=mat(material))
    return node


def part(name, shape, color, pos=None, rot=None, scale=None, material="Scenery", **settings):
    """A child object that only shows a shape."""
    return mesh(Node(name, pos=pos, rot=rot, scale=scale), shape, color, material, **settings)


def box(name, size, color, pos=None, rot=None, center=None, **kw):
    s = {"size": list(size)}
    if center is not None:
        s["center"] = list(center)
    s.update(kw)
    return part(name, "Box", color, pos=pos, rot=rot, **s)


def cyl(name, radius, height, color, pos=None, rot=None, scale=None, top=None, segments=8, center=None, **kw):
    s = {"radius": radius, "height": height, "segments": segments}
    if top is not None:
        s["topRadius"] = top
    s["center"] = list(center) if center is not None else [0, height / 2, 0]
    s.update(kw)
    return part(name, "Cylinder", color, pos=pos, rot=rot, scale=scale, **s)


def cone(name, radius, height, color, pos=None, rot=None, scale=None, segments=8, center=None, **kw):
    s = {"radius": radius, "height": height, "segments": segments}
    s["center"] = list(center) if center is not None else [0, height / 2, 0]
    s.update(kw)
    return part(name, "Cone", color, pos=pos, rot=rot, scale=scale, **s)


def sphere(name, radius, color, pos=None, rot=None, scale=None, segments=8, rings=6, **kw):
    s = {"radius": radius, "segments": segments, "rings": rings}
    s.update(kw)
    return part(name, "Sphere", color, pos=pos, rot=rot, scale=scale, **s)


def disc(name, radius, color, pos=None, rot=None, scale=None, segments=16, **kw):
    s = {"radius": radius, "segments": segments}
    s.update(kw)
    return part(name, "Disc", color, pos=pos, rot=rot, scale=scale, **s)


def patch(name, radius, color, pos, lift=0.01, rot=None, scale=None, segments=10, **kw):
    """A flat ground decal: a disc just above the ground (its face at lift + 5 mm, as the centimetre-high slab it
    replaces, whose sides and underside nobody saw)."""
    s = {"radius": radius, "segments": segments, "center": [0, round(lift + 0.005, 6), 0], "faceted": True}
    s.update(kw)
    return part(name, "Disc", color, pos=pos, rot=rot, scale=scale, **s)


def capsule(name, radius, height, color, pos=None, rot=None, scale=None, segments=8, **kw):
    s = {"radius": radius, "height": height, "segments": segments, "rings": 3, "center": [0, height / 2, 0]}
    s.update(kw)
    return part(name, "Capsule", color, pos=pos, rot=rot, scale=scale, **s)


def torus(name, radius, tube, color, pos=None, rot=None, scale=None, segments=16, rings=6, **kw):
    s = {"radius": radius, "tubeRadius": tube, "segments": segments, "rings": rings}
    s.update(kw)
    return part(name, "Torus", color, pos=pos, rot=rot, scale=scale, **s)


def shadow(node, radius, opacity=0.3, offset=None):
    f = {"radius": radius, "opacity": opacity}
    if offset is not None:
        f["offset"] = list(offset)
    node.comp("BlobShadow", **f)
    return node


# ---------------------------------------------------------------- colliders on a root

def solid(name, pos, collider, layer="Obstacle", rot=None, comment=None):
    """An obstacle root: one collider on the root, shapes below it."""
    n = Node(name, pos=pos, rot=rot, layer=layer, comment=comment)
    kind = collider[0]
    if kind == "box":
        _, size, center = collider
        n.comp("BoxCollider", size=list(size), center=list(center))
    elif kind == "sphere":
        _, radius, center = collider
        n.comp("SphereCollider", radius=radius, center=list(center))
    elif kind == "capsule":
        _, radius, height, center = collider
        n.comp("CapsuleCollider", radius=radius, height=height, center=list(center))
    else:
        raise ValueError(kind)
    return n

"""Small builders for picture recipes (content/WorkDir/README-recipes.md): each returns one layer as a dict."""

import json
import os

OUTLINE_W = 3.5


def stroke(colour, width=OUTLINE_W, position="outside"):
    return {"width": width, "fill": colour, "position": position}


def ell(cx, cy, rx, ry, fill, out=None, w=OUTLINE_W, **extra):
    layer = {"type": "ellipse", "center": [cx, cy], "radius": [rx, ry], "fill": fill}
    if out:
        layer["stroke"] = stroke(out, w)
    layer.update(extra)
    return layer


def circ(cx, cy, r, fill, out=None, w=OUTLINE_W, **extra):
    layer = {"type": "circle", "center": [cx, cy], "radius": r, "fill": fill}
    if out:
        layer["stroke"] = stroke(out, w)
    layer.update(extra)
    return layer


def poly(points, fill, out=None, w=OUTLINE_W, smooth=False, **extra):
    layer = {"type": "polygon", "points": [list(p) for p in points], "fill": fill}
    if smooth:
        layer["smooth"] = True
    if out:
        layer["stroke"] = stroke(out, w)
    layer.update(extra)
    return layer


def line(points, colour, width, smooth=False, closed=False, **extra):
    layer = {"type": "line", "points": [list(p) for p in points], "width": width, "fill": colour}
    if smooth:
        layer["smooth"] = True
    if closed:
        layer["closed"] = True
    layer.update(extra)
    return layer


def rect(x, y, w, h, fill, radius=0, out=None, sw=OUTLINE_W, position="inside", **extra):
    layer = {"type": "rect", "rect": [x, y, w, h], "fill": fill}
    if radius:
        layer["radius"] = radius
    if out:
        layer["stroke"] = stroke(out, sw, position)
    layer.update(extra)
    return layer


def text(t, box, size, fill, strokes=None, **extra):
    layer = {"type": "text", "text": t, "box": list(box), "size": size, "fill": fill}
    if strokes:
        layer["stroke"] = strokes
    layer.update(extra)
    return layer


def group(layers, **extra):
    layer = {"type": "group", "layers": layers}
    layer.update(extra)
    return layer


def lin(*stops, angle=180):
    return {"type": "linear", "angle": angle, "stops": list(stops)}


def rad(*stops, center=(0.5, 0.5), radius=1):
    return {"type": "radial", "center": list(center), "radius": radius, "stops": list(stops)}


def shadow(alpha="55", dy=4, blur=6):
    return {"color": "#000000" + alpha, "offset": [0, dy], "blur": blur}


def mirror(points, cx=64):
    return [(2 * cx - x, y) for (x, y) in points]


def eye(cx, cy, r=6.5, iris=None, pupil="#1d1410", slit=False):
    """A cartoon eye: an optional coloured iris, a dark pupil (round or a slit) and two highlights."""
    layers = []
    if iris:
        layers.append(ell(cx, cy, r, r * 1.08, iris, "#1d1410", 1.5))
        if slit:
            layers.append(ell(cx, cy, r * 0.28, r * 0.9, pupil))
        else:
            layers.append(circ(cx, cy, r * 0.55, pupil))
    else:
        layers.append(ell(cx, cy, r, r * 1.12, pupil))
    layers.append(circ(cx - r * 0.3, cy - r * 0.38, r * 0.34, "#ffffff"))
    layers.append(circ(cx + r * 0.32, cy + r * 0.3, r * 0.14, "#ffffffb0"))
    return layers


def eyes(dx, cy, cx=64, **kw):
    return eye(cx - dx, cy, **kw) + eye(cx + dx, cy, **kw)


def write_recipe(path, recipe):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text_ = json.dumps(recipe, ensure_ascii=False, indent=1)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text_ + "\n")

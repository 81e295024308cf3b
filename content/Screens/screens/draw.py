"""Layer builders for picture recipes (content/WorkDir/README-recipes.md). Every function returns plain dicts."""

import math

INK = "#5a2e0e"          # the warm dark brown of outlines and text on light panels
CREAM = "#fff8e6"
FONT_NOTE = "recipes set text in the shipped font; it has one weight, so 'bold' widens the glyphs"


def stroke(fill, width=4, position="inside"):
    return {"width": width, "fill": fill, "position": position}


def shadow(color="#00000040", dy=6, blur=8, dx=0):
    return {"color": color, "offset": [dx, dy], "blur": blur}


def _extra(layer, kw):
    for k, v in kw.items():
        if v is not None:
            layer[k] = v
    return layer


def rect(x, y, w, h, fill, radius=0, stroke=None, shadow=None, **kw):
    layer = {"type": "rect", "rect": [x, y, w, h], "fill": fill}
    if radius:
        layer["radius"] = radius
    return _extra(layer, dict(stroke=stroke, shadow=shadow, **kw))


def circle(cx, cy, r, fill, stroke=None, shadow=None, **kw):
    return _extra({"type": "circle", "center": [cx, cy], "radius": r, "fill": fill}, dict(stroke=stroke, shadow=shadow, **kw))


def ellipse(cx, cy, rx, ry, fill, stroke=None, shadow=None, **kw):
    return _extra({"type": "ellipse", "center": [cx, cy], "radius": [rx, ry], "fill": fill}, dict(stroke=stroke, shadow=shadow, **kw))


def poly(points, fill, stroke=None, shadow=None, smooth=False, **kw):
    layer = {"type": "polygon", "points": [[round(x, 2), round(y, 2)] for x, y in points], "fill": fill}
    if smooth:
        layer["smooth"] = True
    return _extra(layer, dict(stroke=stroke, shadow=shadow, **kw))


def line(points, fill, width, closed=False, smooth=False, **kw):
    layer = {"type": "line", "points": [[round(x, 2), round(y, 2)] for x, y in points], "width": width, "fill": fill}
    if closed:
        layer["closed"] = True
    if smooth:
        layer["smooth"] = True
    return _extra(layer, kw)


def text(t, box, size, fill, stroke=None, bold=None, shadow=None, **kw):
    layer = {"type": "text", "text": t, "box": list(box), "size": size, "fill": fill}
    if bold:
        layer["bold"] = bold
    return _extra(layer, dict(stroke=stroke, shadow=shadow, **kw))


def group(layers, translate=None, rotate=None, scale=None, origin=None, opacity=None, name=None):
    layer = {"type": "group", "layers": list(layers)}
    if name:
        layer["name"] = name
    t = {}
    if translate:
        t["translate"] = list(translate)
    if rotate:
        t["rotate"] = rotate
    if scale is not None and scale != 1:
        t["scale"] = scale if isinstance(scale, (int, float)) else list(scale)
    if origin:
        t["origin"] = list(origin)
    if t:
        layer["transform"] = t
    if opacity is not None:
        layer["opacity"] = opacity
    return layer


def lin(*stops, angle=180):
    return {"type": "linear", "angle": angle, "stops": list(stops)}


def rad(*stops, center=(0.5, 0.5), radius=1):
    return {"type": "radial", "center": list(center), "radius": radius, "stops": list(stops)}


def at(color, where):
    return {"color": color, "at": where}


def recipe(size, layers, border=None, pivot=None, background=None, quality=None):
    r = {"size": list(size)}
    if background:
        r["background"] = background
    if quality:
        r["quality"] = quality
    if border:
        r["border"] = list(border)
    if pivot:
        r["pivot"] = list(pivot)
    r["layers"] = list(layers)
    return r


# ---------------------------------------------------------------- shapes

def star_points(cx, cy, r_out, r_in, points=5, rot=-90):
    pts = []
    for i in range(points * 2):
        a = math.radians(rot + 180 * i / points)
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def star(cx, cy, r_out, r_in, fill, stroke=None, shadow=None, points=5, rot=-90):
    return poly(star_points(cx, cy, r_out, r_in, points, rot), fill, stroke, shadow)


def sparkle(cx, cy, r, fill="#ffffff", thin=0.2, **kw):
    pts = []
    for i in range(8):
        a = math.radians(-90 + 45 * i)
        rr = r if i % 2 == 0 else r * thin * 1.4
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return poly(pts, fill, **kw)


def burst_points(cx, cy, r_out, r_in, spikes, rot=0):
    return star_points(cx, cy, r_out, r_in, spikes, rot)


def arc_points(cx, cy, rx, ry, a0, a1, n=24):
    pts = []
    for i in range(n + 1):
        a = math.radians(a0 + (a1 - a0) * i / n)
        pts.append((cx + rx * math.cos(a), cy + ry * math.sin(a)))
    return pts


def rays(cx, cy, r, count, fill, width_deg=None, rot=0):
    """Wedges from the centre, like sun rays behind a reward."""
    width_deg = width_deg or 180.0 / count
    layers = []
    for i in range(count):
        a0 = rot + 360.0 * i / count - width_deg / 2
        a1 = a0 + width_deg
        pts = [(cx, cy)] + arc_points(cx, cy, r, r, a0, a1, 6)
        layers.append(poly(pts, fill))
    return layers


# ---------------------------------------------------------------- glossy pieces

def gloss_pill(x, y, w, h, top, bottom, edge, lip=8, shine=True, radius=None, edge_w=4):
    """A candy button: a darker lip below, a gradient face with an outline, a soft shine on top."""
    r = radius if radius is not None else h / 2
    layers = [
        rect(x, y + lip, w, h - lip, edge, r),
        rect(x, y, w, h - lip, lin(top, bottom), r, stroke(edge, edge_w)),
    ]
    if shine:
        sh = (h - lip) * 0.26
        layers.append(rect(x + r * 0.45, y + (h - lip) * 0.1, w - r * 0.9, sh, "#ffffff66", sh / 2))
    return layers


def plate(w, h, face, rim, radius, lip=4, lip_color="#00000040", rim_w=4, shine="#ffffff40", inset=2):
    """A rounded plate: a darker lip below, the face with its rim, a soft shine across the top."""
    return [
        rect(inset, inset + lip, w - 2 * inset, h - 2 * inset - lip, lip_color, radius),
        rect(inset, inset, w - 2 * inset, h - 2 * inset - lip, face, radius, stroke(rim, rim_w)),
        rect(w * 0.18, inset + h * 0.09, w * 0.64, h * 0.14, shine, h * 0.07),
    ]


def coin(cx, cy, r):
    """A gold coin with a rim and a star."""
    return [
        circle(cx, cy + r * 0.1, r, "#c77a0e"),
        circle(cx, cy, r, lin("#ffe680", "#ffb21e"), stroke("#b86a06", max(2, r * 0.09))),
        circle(cx, cy, r * 0.72, lin("#ffcf3a", "#ffe98a"), stroke("#e0960e", max(1.5, r * 0.05))),
        star(cx, cy + r * 0.03, r * 0.45, r * 0.2, "#fff6c0", stroke("#d98c0a", max(1.5, r * 0.05))),
        ellipse(cx - r * 0.38, cy - r * 0.42, r * 0.22, r * 0.12, "#ffffffa0", transform={"rotate": -35, "origin": [cx - r * 0.38, cy - r * 0.42]}),
    ]


def trophy(cx, cy, s, body=("#ffe67a", "#ffae1a"), edge="#b0650a"):
    """A gold cup, about 2s wide and 2.2s tall, centred on (cx, cy)."""
    top = cy - s * 1.0
    layers = [
        # handles
        line([(cx - s * 0.62, top + s * 0.25), (cx - s * 1.0, top + s * 0.25), (cx - s * 0.98, top + s * 0.7), (cx - s * 0.5, top + s * 0.95)], edge, s * 0.2, smooth=True),
        line([(cx + s * 0.62, top + s * 0.25), (cx + s * 1.0, top + s * 0.25), (cx + s * 0.98, top + s * 0.7), (cx + s * 0.5, top + s * 0.95)], edge, s * 0.2, smooth=True),
        line([(cx - s * 0.62, top + s * 0.25), (cx - s * 1.0, top + s * 0.25), (cx - s * 0.98, top + s * 0.7), (cx - s * 0.5, top + s * 0.95)], body[0], s * 0.09, smooth=True),
        line([(cx + s * 0.62, top + s * 0.25), (cx + s * 1.0, top + s * 0.25), (cx + s * 0.98, top + s * 0.7), (cx + s * 0.5, top + s * 0.95)], body[0], s * 0.09, smooth=True),
        # stem and base
        rect(cx - s * 0.14, top + s * 1.15, s * 0.28, s * 0.38, lin(body[1], "#e08a0a"), 0, stroke(edge, s * 0.07)),
        rect(cx - s * 0.55, top + s * 1.5, s * 1.1, s * 0.26, lin(body[0], body[1]), s * 0.08, stroke(edge, s * 0.08)),
        rect(cx - s * 0.7, top + s * 1.72, s * 1.4, s * 0.3, lin("#a4562a", "#7a3a18"), s * 0.08, stroke("#5a2a10", s * 0.07)),
        # bowl
        poly([(cx - s * 0.7, top), (cx + s * 0.7, top), (cx + s * 0.62, top + s * 0.65), (cx + s * 0.2, top + s * 1.18), (cx - s * 0.2, top + s * 1.18), (cx - s * 0.62, top + s * 0.65)],
             lin(body[0], body[1]), stroke(edge, s * 0.08), smooth=False),
        ellipse(cx, top + s * 0.02, s * 0.7, s * 0.13, "#ffd24a", stroke(edge, s * 0.06)),
        star(cx, top + s * 0.52, s * 0.27, s * 0.12, "#fff8d0", stroke("#e0960e", s * 0.04)),
        poly([(cx - s * 0.48, top + s * 0.16), (cx - s * 0.33, top + s * 0.16), (cx - s * 0.3, top + s * 0.8), (cx - s * 0.42, top + s * 0.66)], "#ffffff80"),
    ]
    return layers


def crown(cx, cy, s, fill=("#fff07a", "#ffb21e"), edge="#b0650a"):
    """A three-pointed crown about 2s wide and 1.5s tall, centred on (cx, cy)."""
    b = cy + s * 0.55
    t = cy - s * 0.75
    pts = [(cx - s, b), (cx - s * 1.05, t + s * 0.25), (cx - s * 0.5, cy - s * 0.05), (cx, t), (cx + s * 0.5, cy - s * 0.05), (cx + s * 1.05, t + s * 0.25), (cx + s, b)]
    return [
        poly(pts, lin(*fill), stroke(edge, max(2, s * 0.1))),
        rect(cx - s * 1.0, b - s * 0.05, s * 2.0, s * 0.35, lin(fill[1], "#e8900a"), s * 0.1, stroke(edge, max(2, s * 0.1))),
        circle(cx - s * 1.05, t + s * 0.2, s * 0.16, "#ff5a5a", stroke(edge, max(1.5, s * 0.06))),
        circle(cx, t - s * 0.05, s * 0.18, "#5ad0ff", stroke(edge, max(1.5, s * 0.06))),
        circle(cx + s * 1.05, t + s * 0.2, s * 0.16, "#ff5a5a", stroke(edge, max(1.5, s * 0.06))),
        circle(cx, b + s * 0.12, s * 0.11, "#7dff8a", stroke(edge, max(1, s * 0.04))),
    ]


def play_badge(cx, cy, s, face=("#c88cff", "#8a3fe0"), edge="#5a1fa0"):
    """A rewarded-video badge: a rounded screen with a play triangle."""
    return [
        rect(cx - s, cy - s * 0.72 + s * 0.1, s * 2, s * 1.44, edge, s * 0.36),
        rect(cx - s, cy - s * 0.72, s * 2, s * 1.44, lin(*face), s * 0.36, stroke("#ffffff", s * 0.12)),
        poly([(cx - s * 0.3, cy - s * 0.42), (cx + s * 0.5, cy), (cx - s * 0.3, cy + s * 0.42)], "#ffffff", stroke("#ffffff", s * 0.08, "center")),
    ]


def check_mark(cx, cy, s, fill="#ffffff", width=None):
    return line([(cx - s * 0.55, cy), (cx - s * 0.15, cy + s * 0.4), (cx + s * 0.6, cy - s * 0.45)], fill, width or s * 0.28)


def plus(cx, cy, s, fill="#ffffff", width=None):
    w = width or s * 0.34
    return [rect(cx - s * 0.6, cy - w / 2, s * 1.2, w, fill, w / 2), rect(cx - w / 2, cy - s * 0.6, w, s * 1.2, fill, w / 2)]


def lock(cx, cy, s, body=("#ffd65a", "#f0a012"), edge="#8a4a08"):
    return [
        line(arc_points(cx, cy - s * 0.15, s * 0.5, s * 0.62, 180, 360, 16), edge, s * 0.32),
        line(arc_points(cx, cy - s * 0.15, s * 0.5, s * 0.62, 180, 360, 16), "#d9dde6", s * 0.16),
        rect(cx - s * 0.8, cy - s * 0.2, s * 1.6, s * 1.25, lin(*body), s * 0.25, stroke(edge, s * 0.1)),
        circle(cx, cy + s * 0.3, s * 0.18, edge),
        rect(cx - s * 0.07, cy + s * 0.35, s * 0.14, s * 0.35, edge, s * 0.05),
    ]

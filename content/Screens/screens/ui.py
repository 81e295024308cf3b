"""Builders for view templates (rect layout): nodes, rects and the components the screens use."""

import json

FONT = "UI/Font/default_font.TTF"


class Node:
    def __init__(self, name, rect, comps=(), children=(), active=True, comment=None, scale=None):
        self.name = name
        self.rect = rect
        self.comps = list(comps)
        self.children = list(children)
        self.active = active
        self.comment = comment
        self.scale = scale

    def add(self, *kids):
        self.children.extend(kids)
        return self

    def to_json(self):
        o = {}
        if self.comment:
            o["comment"] = self.comment
        o["name"] = self.name
        if not self.active:
            o["active"] = False
        o["layer"] = "UI"
        o["rect"] = self.rect
        if self.scale is not None:
            o["transform"] = {"scale": [self.scale, self.scale, 1]}
        if self.comps:
            o["components"] = self.comps
        if self.children:
            o["children"] = [c.to_json() for c in self.children]
        return o

    def find(self, path):
        node = self
        for part in path.split("/"):
            node = next((c for c in node.children if c.name == part), None)
            if node is None:
                return None
        return node


def node(name, rect, *comps, children=(), active=True, comment=None, scale=None):
    return Node(name, rect, comps, children, active, comment, scale)


# ---------------------------------------------------------------- rects (canvas units, y up)

def stretch(left=0, bottom=0, right=0, top=0):
    """Fills the parent, inset by the four margins."""
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "offsetMin": [left, bottom], "offsetMax": [-right, -top]}


def box(anchor, pos, size, pivot=None):
    """A fixed-size rectangle at one anchor point; the pivot defaults to the anchor."""
    pivot = pivot if pivot is not None else anchor
    return {"anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": list(pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}


def band(anchor_y, pos_y, height, left=0, right=0, pivot_y=None):
    """A strip across the parent's width at one height (anchor_y 0 bottom, 1 top)."""
    pivot_y = anchor_y if pivot_y is None else pivot_y
    return {"anchorMin": [0, anchor_y], "anchorMax": [1, anchor_y], "pivot": [0.5, pivot_y], "anchoredPosition": [(left - right) / 2, pos_y], "sizeDelta": [-(left + right), height]}


def center(pos=(0, 0), size=(100, 100), pivot=(0.5, 0.5)):
    return box((0.5, 0.5), pos, size, pivot)


def layout_cell():
    """A rect for a child of a layout group (the group sets it)."""
    return {}


# ---------------------------------------------------------------- components

def sprite(atlas, name):
    return f"atlas:{atlas}/{name}"


def image(spr=None, color=None, sliced=False, raycast=False, preserve=False, fill=None, tiled=False, **extra):
    c = {"class": "Image"}
    if spr:
        c["sprite"] = spr
    if color:
        c["color"] = color
    if sliced:
        c["type"] = "Sliced"
    elif tiled:
        c["type"] = "Tiled"
    elif fill:
        c["type"] = "Filled"
        c.update(fill)
    if preserve:
        c["preserveAspect"] = True
    c["raycastTarget"] = raycast
    c.update(extra)
    return c


def hfill(origin_left=True, amount=1.0):
    return {"fillMethod": "Horizontal", "fillOrigin": 0 if origin_left else 1, "fillAmount": amount}


def label(t, size, color, align="MiddleCenter", lang=None, spacing=None, overflow=False, cls="Text", raycast=False):
    """A text; with lang it is a language text showing that id's words."""
    c = {"class": "Tessara.LanguageText" if (lang is not None or cls == "LanguageText") else "Text", "font": FONT}
    if lang:
        c["lang"] = lang
    elif t is not None:
        c["text"] = t
    c["fontSize"] = size
    c["color"] = color
    c["alignment"] = align
    if spacing:
        c["lineSpacing"] = spacing
    if overflow:
        c["horizontalOverflow"] = "Overflow"
    # A line taller than its box would be dropped; captions keep their line and may reach past the box.
    c["verticalOverflow"] = "Overflow"
    c["raycastTarget"] = raycast
    return c


def lang_label(size, color, align="MiddleCenter", lang=None, spacing=None):
    c = label(None, size, color, align, lang=lang, spacing=spacing, cls="LanguageText")
    return c


def adaptor(custom_type=0, anim=True):
    c = {"class": "Tessara.UIEventAdaptor"}
    if custom_type:
        c["customType"] = custom_type
    if not anim:
        c["UseButtonAnim"] = False
    return c


def outline(color="#3a1a06e6", distance=3):
    """A dark rim around a text's glyphs, so words stay readable over the moving 3D world."""
    return {"class": "Outline", "effectColor": color, "effectDistance": [distance, -distance]}


def joystick(kind="Dynamic", dead_zone=0.1, handle_range=0.9):
    return {"class": "Tessara.UIJoystick", "joystickType": kind, "deadZone": dead_zone, "handleRange": handle_range}


def empty_raycast():
    return {"class": "Tessara.Empty4Raycast"}


def hlayout(spacing=0, align=None, expand_w=False, expand_h=False, padding=None):
    c = {"class": "HorizontalLayoutGroup", "spacing": spacing, "childForceExpandWidth": expand_w, "childForceExpandHeight": expand_h}
    if align:
        c["childAlignment"] = align
    if padding:
        c["padding"] = padding
    return c


def vlayout(spacing=0, align=None, expand_w=False, expand_h=False, padding=None, control_w=None, control_h=None):
    c = {"class": "VerticalLayoutGroup", "spacing": spacing, "childForceExpandWidth": expand_w, "childForceExpandHeight": expand_h}
    if align:
        c["childAlignment"] = align
    if padding:
        c["padding"] = padding
    if control_w is not None:
        c["childControlWidth"] = control_w
    if control_h is not None:
        c["childControlHeight"] = control_h
    return c


def layout_element(w=None, h=None):
    c = {"class": "LayoutElement"}
    if w is not None:
        c["preferredWidth"] = w
    if h is not None:
        c["preferredHeight"] = h
    return c


# ---------------------------------------------------------------- writing

def _dump(o, indent, out, key=None):
    pad = "  " * indent
    prefix = f'{pad}"{key}": ' if key is not None else pad
    if isinstance(o, dict) and "layer" in o:
        out.append(prefix + "{")
        items = list(o.items())
        for i, (k, v) in enumerate(items):
            comma = "," if i < len(items) - 1 else ""
            if k == "children":
                out.append(f'{pad}  "children": [')
                for j, c in enumerate(v):
                    _dump(c, indent + 2, out)
                    if j < len(v) - 1:
                        out[-1] += ","
                out.append(f"{pad}  ]{comma}")
            elif k == "components":
                out.append(f'{pad}  "components": [')
                for j, c in enumerate(v):
                    out.append(f"{pad}    " + json.dumps(c, ensure_ascii=False, separators=(", ", ": ")) + ("," if j < len(v) - 1 else ""))
                out.append(f"{pad}  ]{comma}")
            else:
                out.append(f'{pad}  "{k}": ' + json.dumps(v, ensure_ascii=False, separators=(", ", ": ")) + comma)
        out.append(pad + "}")
    else:
        out.append(prefix + json.dumps(o, ensure_ascii=False, separators=(", ", ": ")))


def template_text(root):
    out = []
    _dump(root.to_json(), 0, out)
    return "\n".join(out) + "\n"

"""Development scenes that show templates before the game places them."""

import json
import os

from .core import WORKDIR, Node
from .prims import mesh
from . import items


def _ground_camera_light(size, cam_pos, cam_rot, fov=45):
    g = Node("Ground", layer="Terrain")
    g.comp("BoxCollider", size=[size, 1, size], center=[0, -0.5, 0])
    mesh(g, "Plane", "#8FB86A", size=[size, 0, size], segments=12, rings=12, colorJitter=0.04, seed=3, colorTexture=True)
    cam = Node("Main Camera", tag="MainCamera", pos=cam_pos, rot=cam_rot)
    cam.comp("Camera", clearFlags="Skybox", fieldOfView=fov, nearClipPlane=0.3, farClipPlane=300, depth=0, cullingMask=-33)
    light = Node("Directional Light", pos=[0, 20, 0], rot=[50, 25, 0])
    light.comp("Light", type="Directional", color="#FFF1DC", intensity=0.85)
    lighting = Node("Lighting")
    lighting.comp("SceneLighting", ambientLight="#7D8A99", fog=False, skyTopColor="#5FA6E6", skyHorizonColor="#CFE6F2", skyBottomColor="#9CC48E")
    return [g, cam, light, lighting]


def _halo_colours():
    with open(os.path.join(WORKDIR, "Setting", "SystemSetting.asset"), encoding="utf-8") as f:
        s = json.load(f)
    return [s["FootHaloColor_H"], s["FootHaloColor_M"], s["FootHaloColor_L"]]


def scene_items():
    """Every scene-item template in rows, and the foot halo in its three danger colours."""
    roots = _ground_camera_light(40, [0, 9.5, -11.5], [42, 0, 0])
    shelf = Node("Items")
    per_row = 5
    for i, (_id, stem, _look, _kind) in enumerate(items.TEMPLATES):
        n = items.MAKERS[stem]()
        n.pos = [(i % per_row - (per_row - 1) / 2) * 2.0, 0, 3 - (i // per_row) * 2.2]
        shelf.add(n)
    halos = Node("FootHalos")
    for i, c in enumerate(_halo_colours()):
        h = items.foot_halo()
        h.name = f"FootHalo{'HML'[i]}"
        h.pos = [(i - 1) * 2.2, 0.05, -4.2]
        h.components[0]["color"] = [c[0], c[1], c[2], c[3]]
        halos.add(h)
    root = Node("@Scene_Root")
    root.comp("SceneRoot")
    root.add(shelf, halos)
    roots[:0] = [root]
    return roots, "Development view of the scene-item templates in rows and the foot halo in its H, M and L colours. Run: --scene SceneItems."

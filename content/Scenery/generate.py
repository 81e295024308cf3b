#!/usr/bin/env python3
"""Writes the arenas, the zoo, their templates and the arena layouts from the scripts in scenery/.

    python3 content/Scenery/generate.py           write every file that changed
    python3 content/Scenery/generate.py --check   write nothing; fail when a written file differs from the script

The files land under content/WorkDir (scenes, bake settings, templates, materials) and content/Scenery
(ArenaLayouts.json). They are committed: the game's build reads them, not this script.
"""

import json
import sys

from scenery import arenas, items, pens, showcase, zoo
from scenery.core import Output, scene_text, template_text
from scenery.prims import material_files


def route_text(route):
    """A path source in the folder's layout: one member a line, one waypoint a line."""
    lines = ["{"]
    items = [(k, v) for k, v in route.items() if k != "waypoints"]
    for k, v in items:
        lines.append(f'  "{k}": {json.dumps(v, ensure_ascii=False)},')
    lines.append('  "waypoints": [')
    wps = route["waypoints"]
    for i, w in enumerate(wps):
        lines.append("    " + json.dumps(w, ensure_ascii=False, separators=(", ", ": ")) + ("," if i < len(wps) - 1 else ""))
    lines.append("  ]")
    lines.append("}")
    return "\n".join(lines) + "\n"


def main(argv):
    check = "--check" in argv
    out = Output(check=check)
    for rel, text in material_files().items():
        out.put(rel, text)

    layouts = []
    for build in arenas.ALL:
        a, extra = build()
        out.put(f"WorkDir/Scenes/Arena/{a.name}.scene", scene_text(a.roots(extra), a.comment))
        out.put_json(f"WorkDir/Scenes/Arena/{a.name}.bake.json", a.bake())
        layouts.append(a.layout_json())

    for rel, node in items.templates().items():
        out.put(rel, template_text(node))
    out.put("WorkDir/Effect/FootHalo/FootHalo.prefab", template_text(items.foot_halo()))
    out.put("WorkDir/Effect/FootHalo/FootHalo.mat",
            '{ "shader": "Unlit/Color", "color": "#FFFFFF", "renderQueue": 3000, "properties": { "_Glossiness": 0 } }\n')
    out.put("WorkDir/Scenes/Dev/SceneItems.scene", scene_text(*showcase.scene_items()))

    roots, comment = zoo.scene()
    out.put("WorkDir/Scenes/Zoo/Zoo.scene", scene_text(roots, comment))
    out.put_json("WorkDir/Scenes/Zoo/Zoo.bake.json", zoo.bake())
    out.put("WorkDir/Scenes/Zoo/Prefabs/ZooTile.prefab", template_text(zoo.tile()))
    out.put("WorkDir/Scenes/Zoo/Prefabs/EmptyPlot.prefab", template_text(zoo.empty_plot()))
    for _kind, name, pen in pens.all_pens():
        out.put(f"WorkDir/Scenes/Zoo/Pens/Pen_{name}.prefab", template_text(pen))
    out.put("WorkDir/Scenes/Dev/ZooPreview.scene", scene_text(*zoo.preview()))
    for name, route in zoo.tour_routes():
        out.put(f"WorkDir/Data/TweenPaths/{name}", route_text(route))

    out.put_json("Scenery/ArenaLayouts.json", {
        "comment": "Birth points and item spots of each arena, with the tTransform ids to use, and the scene-item templates "
                   "with their tSceneDynamicSource ids (written by generate.py).",
        "arenas": layouts,
        "sceneItemTemplates": items.template_list(),
    })

    stale = out.flush()
    if check and stale:
        print("content/Scenery/generate.py: these files differ from what the scripts write:", *stale, sep="\n  ")
        return 1
    for rel in stale:
        print("wrote", rel)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

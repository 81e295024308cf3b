"""Writes the sprite recipes of the "Item", "Common_Globa" and "Quality" atlases under the repository's WorkDir (or
the folder given). With --check it writes nothing and fails when the committed recipes differ from what it makes."""

import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from common import write_recipe  # noqa: E402
import globa  # noqa: E402
import items  # noqa: E402

ATLASES = {"Item": items.items, "Common_Globa": globa.items, "Quality": globa.quality}


def write_atlas(root, name, sprites):
    folder = os.path.join(root, "UI", "Atlas", name)
    os.makedirs(folder, exist_ok=True)
    for old in os.listdir(folder):
        if old.endswith(".png.recipe.json"):
            os.remove(os.path.join(folder, old))
    for sprite, recipe in sprites.items():
        write_recipe(os.path.join(folder, sprite + ".png.recipe.json"), recipe)
    with open(os.path.join(folder, "atlas.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump({"name": name, "padding": 2, "extrude": 1, "powerOfTwo": True, "maxSize": 1024}, f, indent=2)
        f.write("\n")


def check(root):
    import tempfile
    with tempfile.TemporaryDirectory() as fresh:
        for name, make in ATLASES.items():
            write_atlas(fresh, name, make())
        stale = []
        for name in ATLASES:
            made = os.path.join(fresh, "UI", "Atlas", name)
            kept = os.path.join(root, "UI", "Atlas", name)
            names = sorted(set(os.listdir(made)) | set(os.listdir(kept) if os.path.isdir(kept) else []))
            for f in names:
                a, b = os.path.join(made, f), os.path.join(kept, f)
                if not os.path.exists(a) or not os.path.exists(b) or open(a, "rb").read() != open(b, "rb").read():
                    stale.append(os.path.join("UI", "Atlas", name, f))
        if stale:
            print("the committed atlas recipes differ from what content/UIArt makes; run python3 content/UIArt/generate.py:")
            for f in stale:
                print("  " + f)
            sys.exit(1)


def main():
    args = [a for a in sys.argv[1:] if a != "--check"]
    root = args[0] if args else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "WorkDir")
    if "--check" in sys.argv[1:]:
        check(root)
        return
    for name, make in ATLASES.items():
        write_atlas(root, name, make())


if __name__ == "__main__":
    main()

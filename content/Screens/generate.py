#!/usr/bin/env python3
"""Writes the screens' view templates, the sprite recipes of their atlases and their pictures from the scripts in
screens/.

    python3 content/Screens/generate.py           write every file that changed (and remove stale sprites)
    python3 content/Screens/generate.py --check   write nothing; fail when a file differs from the scripts

The files land under content/WorkDir: templates under UI/View and UI/Unit, one recipe per sprite under
UI/Atlas/<Atlas>/, pictures under UI/Texture. They are committed: the game's build reads them, not this script.
The captions' words are checked against (and, when missing, added to) content/WorkDir/Data/LanguageData.json.
"""

import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from screens import battle_art, fight, finish, home, loading, lobby_art, obtain, texts  # noqa: E402
from screens.ui import template_text  # noqa: E402

CONTENT = os.path.dirname(HERE)
WORKDIR = os.path.join(CONTENT, "WorkDir")
LANGUAGE = os.path.join(WORKDIR, "Data", "LanguageData.json")

# Atlas folders these scripts own whole: a recipe there that no script writes is stale.
ATLASES = {
    "Lobby": lobby_art.LOBBY,
    "Common_Lobby": lobby_art.COMMON_LOBBY,
    "Common_Battle": battle_art.COMMON_BATTLE,
    "Joystick": battle_art.JOYSTICK,
}

# The screens' templates, one module each.
SCREENS = (home, fight, finish)


def recipe_text(r):
    return json.dumps(r, ensure_ascii=False, indent=1) + "\n"


def collect():
    files = {}

    def put(rel, text):
        if rel in files:
            raise ValueError(f"{rel} is written twice")
        files[rel] = text

    for atlas, sprites in ATLASES.items():
        put(f"WorkDir/UI/Atlas/{atlas}/atlas.json",
            json.dumps({"name": atlas, "padding": 2, "extrude": 1, "powerOfTwo": True, "maxSize": 2048}, indent=2) + "\n")
        for name, r in sprites.items():
            put(f"WorkDir/UI/Atlas/{atlas}/{name}.png.recipe.json", recipe_text(r))
    for screen in SCREENS:
        for rel, root in screen.templates().items():
            put(rel, template_text(root))
    # The reward pop-up also writes its gift packs' state machines and clips, which are no templates.
    for rel, text in obtain.files(template_text).items():
        put(rel, text)
    for rel, r in loading.PICTURES.items():
        put(rel, recipe_text(r))
    return files


def stale_files(files):
    stale = []
    for atlas in ATLASES:
        folder = os.path.join(WORKDIR, "UI", "Atlas", atlas)
        if not os.path.isdir(folder):
            continue
        for f in sorted(os.listdir(folder)):
            rel = f"WorkDir/UI/Atlas/{atlas}/{f}"
            if rel not in files:
                stale.append(rel)
    return stale


def language(check):
    with open(LANGUAGE, encoding="utf-8") as f:
        table = json.load(f)
    wrong = []
    for key, words in texts.WORDS.items():
        have = table.get(str(key))
        if have == words:
            continue
        if have is not None:
            wrong.append(f"{key}: the table has {have!r}, the screens want {words!r}")
            continue
        if check:
            wrong.append(f"{key}: missing from the language table")
            continue
        table[str(key)] = words
    if wrong:
        return wrong
    if not check:
        ordered = dict(sorted(table.items(), key=lambda kv: int(kv[0])))
        text = json.dumps(ordered, ensure_ascii=False, indent=2) + "\n"
        with open(LANGUAGE, encoding="utf-8") as f:
            old = f.read()
        if old != text:
            with open(LANGUAGE, "w", encoding="utf-8", newline="\n") as f:
                f.write(text)
    return []


def main(argv):
    check = "--check" in argv
    files = collect()
    changed = []
    for rel, text in sorted(files.items()):
        path = os.path.join(CONTENT, rel)
        old = None
        if os.path.exists(path):
            with open(path, encoding="utf-8") as f:
                old = f.read()
        if old == text:
            continue
        changed.append(rel)
        if not check:
            os.makedirs(os.path.dirname(path), exist_ok=True)
            with open(path, "w", encoding="utf-8", newline="\n") as f:
                f.write(text)
    stale = stale_files(files)
    if not check:
        for rel in stale:
            os.remove(os.path.join(CONTENT, rel))
    problems = language(check)
    if check and (changed or stale or problems):
        for rel in changed:
            print(f"content/{rel} differs from content/Screens/generate.py; run it and commit the result", file=sys.stderr)
        for rel in stale:
            print(f"content/{rel} is not written by content/Screens/generate.py any more; run it to remove it", file=sys.stderr)
        for p in problems:
            print("language table: " + p, file=sys.stderr)
        return 1
    if problems:
        for p in problems:
            print("language table: " + p, file=sys.stderr)
        return 1
    if not check:
        print(f"{len(changed)} files written, {len(stale)} removed, {len(files)} in all")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

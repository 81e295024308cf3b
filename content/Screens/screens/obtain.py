"""The reward pop-up "UI/View/UIObtainView.prefab", the gift packs' openings "UI/Unit/Obtain/GiftPack*.prefab" (with
their state machines and clips) and the cup that flies into the trophy, "Effect/UI/CupFly.prefab"."""

import json

from .ui import adaptor, box, center, image, label, lang_label, node, sprite, stretch

C = "Common_Lobby"
WHITE = "#ffffff"
BROWN = "#6b3410"

# Dialog button "确定" (the dialog buttons' words in the language table).
CONFIRM = 10014


def common(name):
    return sprite(C, name)


def obtain_view():
    return node("UIObtainView", stretch(), image(common("white"), color=[0.03, 0.05, 0.12, 0.62], raycast=True), comment=(
        "The reward pop-up over every screen: the line with the item's name, the item's picture on a burst of rays with a "
        "'new' badge for a first gain, the amount, and the confirm button. The code fills the line, the picture, the "
        "badge and the amount."),
        children=[
            node("Rays", center((0, 150), (1000, 1000)), image(common("rays"), color=[1, 0.93, 0.6, 0.85])),
            node("Panel", center((0, 90), (860, 780)), image(common("panel"), sliced=True), children=[
                node("Ribbon", box((0.5, 1), (0, 70), (760, 150), pivot=(0.5, 1)), image(common("ribbon"), sliced=True)),
            ]),
            node("getText", center((0, 478), (700, 90)), label("恭喜获得：", 50, WHITE)),
            # Item pictures are shown at their own size: the middle is drawn twice as large so they read well.
            node("Center", center((0, 110), (260, 260)), scale=2, children=[
                node("Glow", center((0, 0), (260, 260)), image(common("glow"), color=[1, 0.95, 0.7, 0.9])),
                node("display", center((0, 10), (150, 150)), image(None, preserve=True), children=[
                    node("newTips", box((1, 1), (16, 10), (76, 50), pivot=(1, 1)), image(common("badge_new")), active=False),
                ]),
                node("ExplainText", center((0, -105), (230, 46)), label("+1", 32, BROWN)),
            ]),
            node("ConfirmButton", center((0, -250), (460, 170)), image(common("btn_green"), sliced=True, raycast=True), adaptor(),
                 children=[node("Text", stretch(20, 24, 20, 6), lang_label(60, WHITE, lang=CONFIRM))]),
        ])


# The openings: the pack drops in, swells and wobbles, then bursts open; the state's length is how long the pop-up waits.
OPEN_SECONDS = 1.6


def opening_clip(name):
    return {
        "comment": "A gift pack drops in with a bounce, wobbles, swells and bursts: its lid flies up and the glow flares.",
        "name": f"{name}_Open",
        "length": OPEN_SECONDS,
        "loop": False,
        "curves": [
            {"path": "Pack", "channel": "position", "keys": [[0, 0, 700, 0], [0.35, 0, -30, 0], [0.45, 0, 20, 0], [0.55, 0, 0, 0], [1.6, 0, 0, 0]]},
            {"path": "Pack", "channel": "euler", "keys": [[0, 0, 0, 0], [0.6, 0, 0, 0], [0.7, 0, 0, 8], [0.8, 0, 0, -8], [0.9, 0, 0, 6], [1.0, 0, 0, -4], [1.1, 0, 0, 0], [1.6, 0, 0, 0]]},
            {"path": "Pack", "channel": "scale", "keys": [[0, 0.6, 0.6, 1], [0.35, 1.1, 0.9, 1], [0.55, 1, 1, 1], [1.1, 1, 1, 1], [1.3, 1.25, 1.25, 1], [1.6, 0.2, 0.2, 1]]},
            {"path": "Pack/Lid", "channel": "position", "keys": [[0, 0, 120, 0], [1.2, 0, 120, 0], [1.45, 0, 520, 0], [1.6, 0, 620, 0]]},
            {"path": "Pack/Lid", "channel": "euler", "keys": [[0, 0, 0, 0], [1.2, 0, 0, 0], [1.6, 0, 0, 40]]},
            {"path": "Burst", "channel": "scale", "keys": [[0, 0, 0, 1], [1.15, 0, 0, 1], [1.4, 1.4, 1.4, 1], [1.6, 2.2, 2.2, 1]]},
            {"path": "Burst", "channel": "euler", "keys": [[0, 0, 0, 0], [1.6, 0, 0, 90]]},
        ],
    }


def opening_controller(name):
    return {"name": name, "layers": [{"name": "Base Layer", "states": [{"name": "Open", "clip": f"./{name}_Open.anim"}]}]}


def gift_pack(name, body, lid, comment):
    return node(name, stretch(), image(common("white"), color=[0.03, 0.05, 0.12, 0.62], raycast=True),
                {"class": "Animator", "runtimeAnimatorController": f"UI/Unit/Obtain/{name}.controller"},
                comment=comment,
                children=[
                    node("Burst", center((0, 80), (900, 900)), image(common("rays"), color=[1, 0.9, 0.5, 0.95]), scale=0),
                    node("Pack", center((0, 60), (420, 420)), children=[
                        node("Box", center((0, -40), (380, 300)), image(common(body), sliced=True)),
                        node("Ribbon", center((0, -40), (70, 300)), image(common("btn_pink"), sliced=True)),
                        node("Lid", center((0, 120), (420, 110)), image(common(lid), sliced=True), children=[
                            node("Bow", center((0, 70), (150, 110)), image(common("sparkle"), color=[1, 0.4, 0.6, 1])),
                        ]),
                    ]),
                ])


def cup_fly():
    # It flies on the result screen in the arena as well as into the zoo's trophy: only the atlases loaded in both
    # places (the global one and the items') may draw it.
    return node("CupFly", center((0, 0), (180, 180)), image(sprite("Common_Globa", "glow"), color=[1, 0.92, 0.5, 0.9]),
                comment="The cups won fly into the trophy: a golden cup on a glow, drawn with the screens.",
                children=[node("Cup", center((0, 0), (140, 140)), image(sprite("Item", "icon_cup"), preserve=True)),
                          node("Sparkle", center((50, 50), (70, 70)), image(sprite("Common_Globa", "sparkle")))])


def files(template_text):
    """Every file these scripts write, by path under content/."""
    out = {
        "WorkDir/UI/View/UIObtainView.prefab": template_text(obtain_view()),
        "WorkDir/Effect/UI/CupFly.prefab": template_text(cup_fly()),
    }
    packs = {
        "GiftPack": ("btn_orange", "btn_yellow", "A gift pack opening: an orange box with a yellow lid drops in, wobbles and bursts open."),
        "GiftPackGold": ("btn_yellow", "btn_orange", "The big gift pack opening: a golden box with an orange lid drops in, wobbles and bursts open."),
    }
    for name, (body, lid, comment) in packs.items():
        out[f"WorkDir/UI/Unit/Obtain/{name}.prefab"] = template_text(gift_pack(name, body, lid, comment))
        out[f"WorkDir/UI/Unit/Obtain/{name}.controller"] = json.dumps(opening_controller(name), ensure_ascii=False, indent=2) + "\n"
        out[f"WorkDir/UI/Unit/Obtain/{name}_Open.anim"] = json.dumps(opening_clip(name), ensure_ascii=False, indent=1) + "\n"
    return out

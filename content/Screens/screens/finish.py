"""The result screen's template "UI/View/UIBattleFinishView.prefab": after the time is up the place, the mass, the cups
won and the way to the next career reward with the back and tripling buttons; after a death who did it, the mass, the
countdown back to the zoo and the two revives. Both layouts stand in the template; the screen's code shows one."""

from .ui import adaptor, box, hfill, image, label, lang_label, node, outline, sprite, stretch
from . import texts

B = "Common_Battle"
WHITE = "#ffffff"
BROWN = "#6b3410"
GOLD = "#ffe14b"


def battle(name):
    return sprite(B, name)


def title(ribbon, lang, rim):
    return node("Title", box((0.5, 1), (0, -120), (800, 190), pivot=(0.5, 1)), image(battle(ribbon), sliced=True), children=[
        node("Text", stretch(110, 54, 110, 30), lang_label(78, WHITE, lang=lang), outline(rim, 4)),
    ])


def victory_info():
    return node("Victory", stretch(), comment="After the time is up: the cups won and the way to the next career reward.", children=[
        node("Rays", box((0.5, 1), (0, -480), (1100, 1100), pivot=(0.5, 0.5)), image(battle("rays"), color="#ffffffb0")),
        title("ribbon", texts.TIME_UP, "#8a1a10"),
        node("Card", box((0.5, 1), (0, -790), (940, 560), pivot=(0.5, 1)), image(battle("panel"), sliced=True)),
        node("Statistics", box((0.5, 1), (0, -836), (860, 180), pivot=(0.5, 1)), image(battle("panel_inner"), sliced=True), children=[
            node("Caption", box((0, 0.5), (40, 0), (280, 64), pivot=(0, 0.5)), lang_label(44, "#9a5a22", "MiddleLeft", lang=texts.CUPS_WON)),
            node("Glow", box((0.5, 0.5), (70, 0), (230, 230)), image(battle("glow"))),
            node("cupIcon", box((0.5, 0.5), (70, 0), (140, 140)), image(sprite("Item", "icon_cup"), preserve=True)),
            node("Plus", box((0.5, 0.5), (150, 0), (60, 110), pivot=(0, 0.5)), label("+", 84, "#e06a00", "MiddleLeft")),
            node("obtainCupCountText", box((0.5, 0.5), (204, 0), (220, 120), pivot=(0, 0.5)), label("0", 92, "#e06a00", "MiddleLeft")),
        ]),
        node("progress", box((0.5, 1), (0, -1050), (860, 280), pivot=(0.5, 1)), children=[
            node("Caption", box((0, 1), (24, -8), (400, 56), pivot=(0, 1)), lang_label(38, "#9a5a22", "MiddleLeft", lang=texts.NEXT_REWARD)),
            node("bg", box((0, 1), (24, -84), (610, 60), pivot=(0, 1)), image(battle("bar_bg"), sliced=True), children=[
                node("bar", stretch(7, 7, 7, 9), image(battle("bar_fill"), fill=hfill(True, 0.0))),
                node("barText", stretch(0, 2, 0, 0), label("0/0", 40, WHITE), outline("#2a4a10", 3)),
            ]),
            node("unlockTips", box((0, 1), (24, -172), (820, 64), pivot=(0, 1)), label("", 36, BROWN, "MiddleLeft")),
        ]),
        node("RewardFrame", box((0.5, 1), (330, -1164), (190, 190), pivot=(0.5, 0.5)), image(battle("reward_frame"))),
        node("rewardIcon", box((0.5, 1), (330, -1164), (136, 136), pivot=(0.5, 0.5)), image(sprite("Item", "icon_gift_career"), preserve=True)),
    ])


def defeated_info():
    return node("Defeated", stretch(), comment="After a death: the countdown back to the zoo; the revives are below.", children=[
        title("ribbon_blue", texts.DEFEATED, "#14306e"),
        node("Glow", box((0.5, 1), (0, -1010), (520, 520), pivot=(0.5, 0.5)), image(battle("glow"))),
        node("Heart", box((0.5, 1), (0, -1010), (416, 320), pivot=(0.5, 0.5)), image(battle("revive"))),
        node("ReviveCountdown", box((0.5, 1), (0, -1220), (720, 92), pivot=(0.5, 1)),
             image(battle("hud_pill"), sliced=True), label("", 42, WHITE),
             comment="The seconds until the way back to the zoo; its pill is drawn under the words by the same object."),
    ])


def big_button(name, face, lang, note_lang, video, rim, tag=None):
    kids = []
    if video:
        kids.append(node("ADIcon", box((0, 0.5), (40, 8), (110, 88), pivot=(0, 0.5)), image(battle("icon_video"))))
    left = 130 if video else 20
    if note_lang:
        kids.append(node("Text", stretch(left, 78, 24, 18), lang_label(60, WHITE, lang=lang), outline(rim, 3)))
        kids.append(node("Note", box((0.5, 0), (left / 2, 40), (480, 44), pivot=(0.5, 0)), lang_label(30, "#f4ffe8", lang=note_lang), outline(rim, 2)))
    else:
        kids.append(node("Text", stretch(left, 30, 24, 14), lang_label(62, WHITE, lang=lang), outline(rim, 3)))
    if tag:
        kids.append(node("Tag", box((1, 1), (26, 30), (130, 78), pivot=(1, 1)), image(battle("tag"), sliced=True), children=[
            node("Text", stretch(8, 6, 8, 2), label(tag, 44, WHITE), outline("#8a0a0a", 2)),
        ]))
    return node(name, box((0.5, 0), (0, 300), (660, 210), pivot=(0.5, 0)), image(battle(face), sliced=True, raycast=True), adaptor(), children=kids)


def small_button(name, lang, note_lang=None):
    kids = []
    if note_lang:
        kids.append(node("Text", stretch(20, 62, 20, 12), lang_label(50, "#8a4a00", lang=lang)))
        kids.append(node("Note", box((0.5, 0), (0, 30), (400, 40), pivot=(0.5, 0)), lang_label(28, "#a0620a", lang=note_lang)))
    else:
        kids.append(node("Text", stretch(20, 28, 20, 10), lang_label(52, "#8a4a00", lang=lang)))
    return node(name, box((0.5, 0), (0, 100), (480, 164), pivot=(0.5, 0)), image(battle("btn_yellow"), sliced=True, raycast=True), adaptor(), children=kids)


def options():
    return node("OptionPanel", stretch(), children=[
        node("Victory", stretch(), children=[
            big_button("RewardDouble", "btn_green", texts.TRIPLE_CUPS, None, True, "#1a5a10", tag="x3"),
            small_button("BackToHome", texts.BACK_TO_ZOO),
        ]),
        node("Defeated", stretch(), children=[
            big_button("ReviveDouble", "btn_green", texts.REVIVE_AD, texts.REVIVE_AD_NOTE, True, "#1a5a10"),
            small_button("Revive", texts.REVIVE_FREE, texts.REVIVE_FREE_NOTE),
        ]),
    ])


def finish_view():
    return node("UIBattleFinishView", stretch(), image(battle("white"), color="#0a142ad8", raycast=True), comment=(
        "The result over the paused match (its backdrop takes every press). Art: Common_Battle and the item icons of Item."),
        children=[
            node("infoPanel", stretch(), children=[victory_info(), defeated_info()]),
            node("deadTips", box((0.5, 1), (0, -400), (900, 112), pivot=(0.5, 1)), image(battle("hud_pill"), sliced=True), label("", 46, WHITE),
                 comment="Who ate the player's animal; its pill is drawn under the words by the same object."),
            node("rank", box((0.5, 1), (0, -336), (720, 260), pivot=(0.5, 1)), children=[
                node("leadIcon", box((0.5, 1), (0, 0), (170, 142), pivot=(0.5, 1)), image(battle("crown"), preserve=True)),
                node("rankText", box((0.5, 0), (0, 0), (720, 130), pivot=(0.5, 0)), label("", 112, GOLD), outline("#5a2a06", 5)),
            ]),
            node("mass", box((0.5, 1), (0, -614), (600, 140), pivot=(0.5, 1)), image(battle("panel_inner"), sliced=True), children=[
                node("Icon", box((0, 0.5), (24, 4), (112, 112), pivot=(0, 0.5)), image(battle("icon_mass"))),
                node("massText", stretch(150, 8, 40, 4), label("0kg", 76, BROWN)),
                node("newRecord", box((1, 1), (70, 74), (190, 190), pivot=(1, 1)), image(battle("record")), active=False, children=[
                    node("Text", stretch(24, 30, 24, 24), lang_label(44, WHITE, lang=texts.NEW_RECORD), outline("#8a0a0a", 3)),
                ]),
            ]),
            options(),
        ])


def templates():
    return {"WorkDir/UI/View/UIBattleFinishView.prefab": finish_view()}

"""The match screen's template "UI/View/UIPVPFightView.prefab": the thumb-stick, the badges at the screen's edge, the
charge bar under the player's animal, the ranking, the countdown and the pause button."""

from .ui import (adaptor, box, hfill, image, joystick, label, lang_label, layout_element, node, outline, sprite, stretch,
                 vlayout)
from . import texts

B = "Common_Battle"
J = "Joystick"
WHITE = "#ffffff"

# The ranking's rows: one height, so copies of the first row stack under it by themselves.
ROW_H = 64
RANK_W = 372
# Below the top bar the whole screen steers.
TOP_BAR = 250


def battle(name):
    return sprite(B, name)


def rank_row(name, backdrop, comment=None):
    return node(name, {}, image(battle(backdrop), sliced=True), layout_element(h=ROW_H), comment=comment, children=[
        node("pos", box((0, 0.5), (8, 0), (56, 56), pivot=(0, 0.5)), image(battle("rank_pos")), children=[
            node("num", stretch(0, 2, 0, 0), label("2", 32, WHITE), outline("#14305ad0", 2)),
            node("icon", box((0.5, 0.5), (0, 4), (72, 60)), image(battle("crown"), preserve=True)),
        ]),
        # Six full-width characters, the longest names the name table gives, fit the box on one line.
        node("playerName", box((0, 0.5), (74, 0), (176, 56), pivot=(0, 0.5)), label("", 28, WHITE, "MiddleLeft"), outline("#0a1020c0", 2)),
        node("expValue", box((1, 0.5), (-16, 0), (120, 56), pivot=(1, 0.5)), label("0kg", 30, WHITE, "MiddleRight"), outline("#0a1020c0", 2)),
    ])


def rank_panel():
    return node("RankPanel", box((0, 1), (20, -24), (RANK_W, 56 + 6 * (ROW_H + 6)), pivot=(0, 1)),
                comment="The five heaviest animals; the player's own row is added below them when it is not among them.",
                children=[
                    node("Header", box((0, 1), (0, 0), (210, 56), pivot=(0, 1)), image(battle("rank_header"), sliced=True), children=[
                        node("Text", stretch(10, 4, 10, 2), lang_label(32, WHITE, lang=texts.RANKING), outline("#a8520a", 2)),
                    ]),
                    node("Rank", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "offsetMin": [0, -(64 + 6 * (ROW_H + 6))], "offsetMax": [0, -64]},
                         vlayout(spacing=6, align="UpperLeft", control_w=True, control_h=True, expand_w=True),
                         comment="Child 0 is the row the others are copied from; the own row stays the last child.",
                         children=[
                             rank_row("rankItem", "rank_row"),
                             rank_row("selfRank", "rank_row_self", comment="The player's own row, shown when the player is not among the five."),
                         ]),
                ])


def countdown():
    return node("CountDownPanel", box((0.5, 1), (50, -30), (290, 104), pivot=(0.5, 1)), image(battle("hud_pill"), sliced=True),
                comment="The seconds left in the match.",
                children=[
                    node("Clock", box((0, 0.5), (-14, 4), (96, 104), pivot=(0, 0.5)), image(battle("hud_clock"))),
                    node("time", stretch(80, 6, 14, 4), label("01:30", 62, WHITE, overflow=True), outline("#0a1020d0", 3)),
                ])


def stick():
    return node("DirectionJoystick", stretch(0, 0, 0, TOP_BAR),
                image(battle("white"), color="#ffffff00", raycast=True), joystick(),
                comment="Press anywhere below the top bar: the stick comes up under the thumb and follows it; letting go dashes.",
                children=[
                    node("Background", box((0.5, 0), (0, 380), (320, 320)), image(sprite(J, "joystick_bg")), children=[
                        node("Handle", box((0.5, 0.5), (0, 0), (156, 156)), image(sprite(J, "joystick_handle"))),
                    ]),
                    node("Hint", box((0.5, 0), (0, 44), (620, 76), pivot=(0.5, 0)), image(battle("hud_pill"), sliced=True, color="#ffffffc0"), children=[
                        node("Text", stretch(24, 4, 24, 2), lang_label(32, WHITE, lang=texts.STEER_HINT)),
                    ]),
                ])


def edge_icons():
    return node("PlayerDirIconsPanel", stretch(),
                comment="Where the leader and the fighting rhino are, when they are off screen: the badges sit on the screen's edge.",
                children=[
                    node("King", box((0.5, 0.5), (0, 0), (112, 112)), image(battle("dir_king")), active=False),
                    node("NPC_COMBAT", box((0.5, 0.5), (0, 0), (112, 112)), image(battle("dir_npc")), active=False),
                ])


def charge_bar():
    return node("AccumulationBar", box((0.5, 0.5), (0, 0), (188, 36), pivot=(0.5, 1)),
                comment="Hangs under the player's animal; its fill is the dash charge.",
                children=[
                    node("Progress", stretch(), image(battle("charge_bg"), sliced=True), children=[
                        node("Bar", stretch(6, 8, 6, 8), image(battle("charge_fill"), fill=hfill(True, 0.0))),
                    ]),
                    node("Bolt", box((1, 0.5), (-2, 2), (36, 48), pivot=(0, 0.5)), image(battle("bolt"))),
                    node("LeadIcon", box((0, 0.5), (-4, 6), (64, 54), pivot=(1, 0.5)), image(battle("crown"), preserve=True), active=False),
                ])


def pause_button():
    return node("PauseBtn", box((1, 1), (-24, -30), (104, 108), pivot=(1, 1)), image(battle("btn_pause"), raycast=True), adaptor(), active=False)


def fight_view():
    return node("UIPVPFightView", stretch(), comment=(
        "The match screen over the arena: the thumb-stick, the edge badges, the charge bar, the ranking, the countdown "
        "and the pause button. Art: the atlases Joystick (its own) and Common_Battle."),
        children=[stick(), edge_icons(), charge_bar(), rank_panel(), countdown(), pause_button()])


def templates():
    return {"WorkDir/UI/View/UIPVPFightView.prefab": fight_view()}

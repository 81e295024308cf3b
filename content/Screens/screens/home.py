"""The zoo home screen's template "UI/View/UIHomeView.prefab"."""

from .ui import (adaptor, band, box, center, empty_raycast, hfill, image, label, lang_label, layout_element, node,
                 sprite, stretch, vlayout)
from . import texts

L = "Lobby"
C = "Common_Lobby"
BROWN = "#6b3410"
WHITE = "#ffffff"

# The pen card and the animal card stand on the bottom bar; the level list slides up from below the screen.
CARD_Y = 252
LEVELS = 5


def lobby(name):
    return sprite(L, name)


def common(name):
    return sprite(C, name)


def trophy_button():
    return node("TrophyButton", box((0, 1), (24, -34), (470, 170)),
                image(lobby("home_card"), sliced=True, raycast=True), adaptor(),
                children=[
                    node("Badge", box((0, 0.5), (-8, -2), (176, 176), pivot=(0, 0.5)), image(lobby("home_trophy"))),
                    node("nameBg", box((0, 1), (166, -18), (284, 62)), image(lobby("home_name"), sliced=True),
                         children=[node("UserName", stretch(14, 0, 14, 2), label("动物园园长", 34, WHITE))]),
                    node("CupLabel", box((0, 0), (172, 20), (90, 64)), label("奖杯", 30, "#b06a2a", "MiddleLeft")),
                    node("TrophyNum", box((0, 0), (240, 16), (210, 72)), label("0", 50, BROWN, "MiddleLeft")),
                ])


def money_panel():
    return node("MoneyPanel", box((1, 1), (-24, -44), (420, 120)), children=[
        node("MoneyBg", stretch(46, 16, 0, 16), image(lobby("home_coinbar"), sliced=True),
             children=[node("MoneyText", stretch(64, 0, 84, 2), label("0", 46, BROWN))]),
        node("CoinIcon", box((0, 0.5), (0, 0), (118, 118), pivot=(0, 0.5)), image(sprite("Item", "icon_coin"), preserve=True)),
        node("MoneyAddBtn", box((1, 0.5), (4, 0), (92, 96), pivot=(1, 0.5)), image(lobby("home_plus"), raycast=True), adaptor()),
    ])


def entry(name, icon, caption_lang):
    return node(name, {}, image(lobby(icon), raycast=True), adaptor(), layout_element(168, 172), children=[
        node("Tag", box((0.5, 0), (0, -22), (140, 52), pivot=(0.5, 0)), image(lobby("home_tag"), sliced=True),
             children=[node("Text", stretch(6, 0, 6, 2), lang_label(32, WHITE, lang=caption_lang))]),
    ])


def entry_panel():
    # The shop opens at the tab of the button's place among its siblings: animals 0, gift packs 1; sign-in is tab 3.
    return node("EntryPanel", box((1, 1), (-28, -190), (172, 640)),
                vlayout(spacing=44, align="UpperCenter", control_w=True, control_h=True),
                comment="The shop's entries: the animal shop must stay the first child and the gift packs the second (the tab opened is the sibling index).",
                children=[
                    entry("AnimalStoreBtn", "home_shop", 114),
                    entry("GiftBagBtn", "home_gift", 115),
                    entry("AttendanceBtn", "home_sign", texts.SIGN_IN),
                ])


def poster():
    return node("GreetTourGroupPoster", stretch(), image(common("white"), color="#0a142a99", raycast=True), active=False, children=[
        node("Card", center((0, 160), (880, 900)), image(common("panel"), sliced=True)),
        node("Banner", center((0, 610), (700, 150)), image(common("ribbon"), sliced=True),
             children=[node("Title", stretch(90, 34, 90, 18), lang_label(60, WHITE, lang=128))]),
        node("Art", center((0, 330), (600, 330)), image(lobby("home_poster_art"))),
        node("Hint", center((0, 110), (780, 70)), lang_label(38, "#9a5a22", lang=texts.GREET_HINT)),
        node("MoneyBg", center((0, -40), (560, 150)), image(common("panel_inner"), sliced=True)),
        node("CoinIcon", center((-200, -40), (130, 130)), image(sprite("Item", "icon_coin"), preserve=True)),
        node("GreetTourGroupMoney", center((70, -40), (380, 130)), label("+0", 84, "#e06a00", "MiddleLeft")),
        node("Stars", center((0, -180), (600, 60)), children=[
            node("L", center((-230, 0), (56, 56)), image(common("sparkle"), color="#ffd04a")),
            node("R", center((230, 0), (56, 56)), image(common("sparkle"), color="#ffd04a")),
        ]),
    ])


def level_bar():
    pips = [node(f"Pip{i}", box((i / (LEVELS - 1), 0.5), (0, 0), (52, 52), pivot=(0.5, 0.5)), image(lobby("home_bar_pip"))) for i in range(LEVELS)]
    return node("LvProcessBar", box((0, 0), (48, 70), (556, 44), pivot=(0, 0.5)),
                {"class": "Slider", "interactable": False, "fillRect": "ZooPanelDetailPanel/LvProcessBar/Fill Area/Fill", "minValue": 0, "maxValue": 1, "value": 0},
                children=[
                    node("Background", stretch(), image(lobby("home_bar_bg"), sliced=True)),
                    node("Fill Area", stretch(6, 5, 6, 5), children=[
                        node("Fill", {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
                             image(lobby("home_bar_fill"), sliced=True)),
                    ]),
                    node("Pips", stretch(), children=pips),
                ])


def pen_card():
    return node("ZooPanelDetailPanel", box((0.5, 0), (0, CARD_Y), (1010, 520), pivot=(0.5, 0)),
                image(common("panel"), sliced=True, raycast=True), active=False,
                comment="The selected pen: its name, what the next level brings, the income per visitor, the level bar and the upgrade.",
                children=[
                    node("Ribbon", box((0.5, 1), (0, 58), (600, 132), pivot=(0.5, 1)), image(common("ribbon"), sliced=True)),
                    node("PanelNameText", box((0.5, 1), (0, 40), (420, 84), pivot=(0.5, 1)), lang_label(50, WHITE)),
                    node("lvDetailBtn", box((1, 1), (-30, -30), (210, 76), pivot=(1, 1)), image(common("btn_blue"), sliced=True, raycast=True), adaptor(),
                         children=[
                             node("Icon", box((0, 0.5), (18, 3), (40, 40), pivot=(0, 0.5)), image(common("icon_list"))),
                             node("Text", stretch(56, 6, 8, 0), lang_label(30, WHITE, lang=texts.LEVEL_DETAIL)),
                         ]),
                    node("NextLvDesc", box((0.5, 1), (0, -114), (930, 146), pivot=(0.5, 1)), image(common("panel_inner"), sliced=True),
                         children=[node("PromoteText", stretch(28, 10, 28, 10), label("升级效果：", 36, BROWN, "MiddleLeft", spacing=1.15))]),
                    node("TickLabel", box((0.5, 1), (0, -278), (930, 84), pivot=(0.5, 1)), image(common("pill_light"), sliced=True), children=[
                        node("Icon", box((0, 0.5), (22, 0), (92, 70), pivot=(0, 0.5)), image(common("icon_ticket"))),
                        node("Caption", box((0, 0.5), (124, 0), (420, 70), pivot=(0, 0.5)), lang_label(36, "#9a5a22", "MiddleLeft", lang=texts.INCOME_PER_VISITOR)),
                        node("IncomeText", box((1, 0.5), (-96, 0), (260, 70), pivot=(1, 0.5)), label("0", 44, "#e06a00", "MiddleRight")),
                        node("Coin", box((1, 0.5), (-24, 0), (64, 64), pivot=(1, 0.5)), image(sprite("Item", "icon_coin"), preserve=True)),
                    ]),
                    node("LvCaption", box((0, 0), (44, 108), (300, 50), pivot=(0, 0)), lang_label(32, "#9a5a22", "MiddleLeft", lang=120)),
                    level_bar(),
                    node("LevelUpBtn", box((1, 0), (-34, 26), (330, 144), pivot=(1, 0)), image(common("btn_orange"), sliced=True, raycast=True), adaptor(),
                         children=[
                             node("Disable", stretch(), image(common("btn_grey"), sliced=True), active=False),
                             node("showContent", stretch(), children=[
                                 node("Caption", box((0.5, 1), (0, -14), (300, 62), pivot=(0.5, 1)), lang_label(46, WHITE, lang=118)),
                                 node("Coin", box((0.5, 0), (-70, 30), (58, 58), pivot=(0.5, 0)), image(sprite("Item", "icon_coin"), preserve=True)),
                                 node("CostText", box((0.5, 0), (-34, 28), (170, 62), pivot=(0, 0)), label("0", 42, "#fff6d0", "MiddleLeft")),
                             ]),
                             node("fullLevel", stretch(), image(common("btn_yellow"), sliced=True), active=False, children=[
                                 node("Text", stretch(0, 10, 0, 0), lang_label(44, "#8a4a00", lang=texts.FULL_LEVEL)),
                             ]),
                         ]),
                ])


def level_list():
    rows = []
    for i in range(LEVELS):
        rows.append(node(f"Row{i}", {}, image(lobby("home_row"), sliced=True), layout_element(h=112), children=[
            node("Badge", box((0, 0.5), (18, 2), (120, 72), pivot=(0, 0.5)), image(lobby("home_lv"), sliced=True),
                 children=[node("Lv", stretch(0, 4, 0, 0), label(f"Lv.{i + 1}", 34, "#8a4a00"))]),
            node("Desc", stretch(160, 6, 24, 6), lang_label(34, WHITE, "MiddleLeft")),
        ]))
    return node("LvDetailPanel", box((0.5, 0.5), (0, -1140), (1080, 880), pivot=(0.5, 1)),
                image(lobby("home_sheet"), sliced=True, raycast=True), active=False,
                comment="The level list slides up from below the screen; its rows' language texts are the pen's level descriptions, in order.",
                children=[
                    node("Ribbon", box((0.5, 1), (0, 44), (560, 132), pivot=(0.5, 1)), image(common("ribbon"), sliced=True)),
                    node("Title", box((0.5, 1), (0, 26), (400, 84), pivot=(0.5, 1)), lang_label(48, WHITE, lang=texts.LEVEL_DETAIL)),
                    node("returnBtn", box((1, 1), (-34, -30), (104, 108), pivot=(1, 1)), image(common("btn_down"), raycast=True), adaptor(custom_type=1)),
                    node("content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "offsetMin": [40, -780], "offsetMax": [-40, -150]},
                         vlayout(spacing=12, align="UpperCenter", expand_h=False, control_h=True, control_w=True, expand_w=True),
                         children=rows),
                ])


def animal_card():
    return node("AnimalDetailPanel", box((0.5, 0), (0, CARD_Y), (1010, 480), pivot=(0.5, 0)),
                image(common("panel"), sliced=True, raycast=True), active=False,
                comment="The selected animal: its name, its picture, its quality and what it is like.",
                children=[
                    node("Ribbon", box((0.5, 1), (0, 58), (600, 132), pivot=(0.5, 1)), image(common("ribbon"), sliced=True)),
                    node("AnimName", box((0.5, 1), (0, 40), (420, 84), pivot=(0.5, 1)), lang_label(50, WHITE)),
                    node("Animal", box((0, 0), (44, 36), (300, 300), pivot=(0, 0)), image(lobby("home_frame")),
                         children=[node("AnimalIcon", stretch(40, 40, 40, 40), image(None, preserve=True))]),
                    node("Type", box((0, 1), (370, -112), (200, 64), pivot=(0, 1)), image(lobby("home_quality"), sliced=True),
                         children=[node("TypeText", stretch(6, 4, 6, 0), lang_label(36, WHITE))]),
                    node("Desc", {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "offsetMin": [370, 40], "offsetMax": [-40, -190]},
                         image(common("panel_inner"), sliced=True),
                         children=[node("DescText", stretch(26, 14, 26, 14), lang_label(34, BROWN, "UpperLeft", spacing=1.2))]),
                ])


def bottom_panel():
    return node("BottomPanel", band(0, 0, 420, pivot_y=0),
                comment="The buttons along the bottom change with the depth: arena choice and start over the zoo, collect and collect twice with the tour-group poster open, back and start or use-this-skin over a pen.",
                children=[
                    node("GreetGroupTips", box((0.5, 0), (0, 250), (640, 80), pivot=(0.5, 0)),
                         image(common("pill_dark"), sliced=True), label("", 34, WHITE),
                         comment="The countdown to the next tour group; its pill is drawn under the text by the same object.",
                         children=[node("Clock", box((0, 0.5), (-8, 2), (82, 82), pivot=(0, 0.5)), image(common("icon_clock")))]),
                    node("GreetGroupOpenButton", box((0.5, 0), (0, 236), (420, 130), pivot=(0.5, 0)), image(lobby("home_greet_btn"), sliced=True, raycast=True), adaptor(),
                         children=[
                             node("Bus", box((0, 0.5), (14, 8), (150, 100), pivot=(0, 0.5)), image(lobby("home_bus"))),
                             node("Text", stretch(150, 18, 16, 6), lang_label(44, "#8a3a00", lang=128)),
                             node("Dot", box((1, 1), (-6, -4), (44, 44), pivot=(0.5, 0.5)), image(common("badge_new"))),
                         ]),
                    node("LeftButton", box((0, 0), (44, 44), (420, 176), pivot=(0, 0)), image(common("btn_yellow"), sliced=True, raycast=True), adaptor(),
                         children=[node("Text", stretch(20, 22, 20, 6), lang_label(52, "#8a4a00", lang=403))]),
                    node("RightButton", box((1, 0), (-44, 36), (540, 196), pivot=(1, 0)), image(common("btn_green"), sliced=True, raycast=True), adaptor(),
                         children=[
                             node("ADIcon", box((0, 0.5), (34, 6), (100, 80), pivot=(0, 0.5)), image(common("icon_video")), active=False),
                             node("Text", stretch(20, 24, 20, 6), lang_label(64, WHITE, lang=402)),
                         ]),
                    node("RightButton2", box((1, 0), (-44, 36), (540, 196), pivot=(1, 0)), image(common("btn_purple"), sliced=True, raycast=True), adaptor(), active=False,
                         children=[node("Text", stretch(20, 24, 20, 6), lang_label(60, WHITE, lang=501))]),
                ])


def home_view():
    return node("UIHomeView", stretch(), comment=(
        "The zoo home screen over the 3D zoo: the player card (name and cups), the coins, the shop entries, the touch "
        "area of the zoo, the tour-group poster, the pen and animal cards, the level list and the bottom buttons. "
        "Art: the atlases Lobby (its own) and Common_Lobby, the item icons of Item."),
        children=[
            node("OperationArea", stretch(), empty_raycast(), adaptor(anim=False),
                 comment="The zoo's touch area: drags move the camera, taps pick pens and animals; everything above it takes its own presses."),
            node("TopShade", band(1, 0, 300, pivot_y=1), image(lobby("home_shade"))),
            trophy_button(),
            money_panel(),
            entry_panel(),
            poster(),
            pen_card(),
            animal_card(),
            bottom_panel(),
            level_list(),
        ])


def templates():
    return {"WorkDir/UI/View/UIHomeView.prefab": home_view()}

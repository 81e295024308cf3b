"""Language ids of the fixed captions these screens show (11001 to 11099). The words are in
content/WorkDir/Data/LanguageData.json; generate.py checks that every id used here has them."""

SIGN_IN = 11001
FULL_LEVEL = 11002
LEVEL_DETAIL = 11003
INCOME_PER_VISITOR = 11004
GREET_HINT = 11005

# The match screen and the result screen.
RANKING = 11010
STEER_HINT = 11011
TIME_UP = 11012
CUPS_WON = 11013
TRIPLE_CUPS = 11014
BACK_TO_ZOO = 11015
NEW_RECORD = 11016
DEFEATED = 11017
REVIVE_AD = 11018
REVIVE_AD_NOTE = 11019
REVIVE_FREE = 11020
REVIVE_FREE_NOTE = 11021
NEXT_REWARD = 11022

WORDS = {
    SIGN_IN: "签到",
    FULL_LEVEL: "已满级",
    LEVEL_DETAIL: "等级详情",
    INCOME_PER_VISITOR: "每位游客的门票",
    GREET_HINT: "热情接待游客，收获门票金币！",
    RANKING: "排行榜",
    STEER_HINT: "拖动控制方向，蓄满后松手冲撞！",
    TIME_UP: "时间到！",
    CUPS_WON: "获得奖杯",
    TRIPLE_CUPS: "三倍奖杯",
    BACK_TO_ZOO: "返回动物园",
    NEW_RECORD: "新纪录",
    DEFEATED: "复活再战！",
    REVIVE_AD: "满血复活",
    REVIVE_AD_NOTE: "保留全部体重，再送金星",
    REVIVE_FREE: "免费复活",
    REVIVE_FREE_NOTE: "体重减半",
    NEXT_REWARD: "下一个奖励",
}

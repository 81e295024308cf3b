"""Language ids of the fixed captions these screens show (11001 to 11099). The words are in
content/WorkDir/Data/LanguageData.json; generate.py checks that every id used here has them."""

SIGN_IN = 11001
FULL_LEVEL = 11002
LEVEL_DETAIL = 11003
INCOME_PER_VISITOR = 11004
GREET_HINT = 11005

WORDS = {
    SIGN_IN: "签到",
    FULL_LEVEL: "已满级",
    LEVEL_DETAIL: "等级详情",
    INCOME_PER_VISITOR: "每位游客的门票",
    GREET_HINT: "热情接待游客，收获门票金币！",
}

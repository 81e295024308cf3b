/*
 * Supplies the per-screen half of the development view: which states a screen accepts, which
 * template and atlases it needs, and how sample data goes into the instance. Arrange first checks
 * the requested name against the state table, then keeps the matching setup. Once the atlas
 * requests have finished and the template is instantiated and active, the setup's fill delegate
 * runs once with the chosen state. The fill methods write straight to template paths through the
 * Show, Say, Lang and BindSprite helpers, so a renamed template node must be renamed here too.
 */
using System.Globalization;
using Engine;
using Tessara;

namespace Game;

public sealed partial class DevViews
{
    /// <summary>
    /// Each name becomes UI/Atlas/NAME.spriteatlas; a name with no such file is logged and skipped.
    /// "Item" holds the icon that FillAnimal binds.
    /// </summary>
    private static readonly string[] LobbyAtlases = { "Common_Globa", "Item", "Common_Lobby", "Lobby" };

    /// <summary>
    /// Parse takes the first state when none is given, so order matters there. Each key also needs
    /// an arm in Setup, or Arrange throws after it has already held the login. Matching is
    /// case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, string[]> ScreenStates = new(StringComparer.Ordinal)
    {
        ["Home"] = new[] { "zoo", "greet", "poster", "pen", "poor", "max", "levels", "animal" },
        ["Loading"] = new[] { "Arena1", "Arena2", "Arena3", "Zoo", "StartScreen1" },
        ["PVPFight"] = new[] { "battle", "lead", "last" },
        ["BattleFinish"] = new[] { "win", "third", "dead" },
    };

    private static ScreenSetup Setup(string screen) => screen switch
    {
        "Home" => new ScreenSetup("UI/View/UIHomeView.prefab", LobbyAtlases, (_, v, s) => FillHome(v, s)),
        "Loading" => new ScreenSetup("UI/View/UILoadingView.prefab", new[] { "Loading" }, (_, v, s) => FillLoading(v, s)),
        "PVPFight" => new ScreenSetup("UI/View/UIPVPFightView.prefab", FightAtlases, (d, v, s) => d.FillFight(v, s)),
        "BattleFinish" => new ScreenSetup("UI/View/UIBattleFinishView.prefab", FinishAtlases, (_, v, s) => FillFinish(v, s)),
        _ => throw new ArgumentException($"no development view '{screen}'"),
    };

    // ------------------------------------------------------------------ the loading screen between scenes

    /// <summary>The picture of an arena row ("Arena1" ...), of the zoo, or the default, on the background; the bar part-way.</summary>
    private static void FillLoading(GameObject v, string state)
    {
        // "Zoo" gives UI/Texture/Loading_Zoo.jpg; StartScreen1 carries no Loading_ prefix, hence
        // its own case.
        string picture = state == "StartScreen1" ? "UI/Texture/StartScreen1.jpg" : $"UI/Texture/Loading_{state}.jpg";
        LoaderMgr.LoadAsync(picture, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (code, asset) =>
        {
            // The error branch also covers an asset that is no Sprite and a view without a
            // Background image, so the logged code can be a success.
            if (code == 0 && asset is Sprite s && v.FindByType<Image>("Background") is { } bg) bg.sprite = s;
            else EngineLog.Error($"--view: the picture '{picture}' could not be loaded ({(LocalCode)code}).");
        }, typeof(Sprite));
        Show(v, "Content/Progress", true);
        if (v.FindByType<Slider>("Content/Progress") is { } bar) bar.value = 0.62f;
    }

    // ------------------------------------------------------------------ the zoo home screen

    private static readonly Color Grey = new(0x87 / 255f, 0x86 / 255f, 0x86 / 255f, 1f);

    private static void FillHome(GameObject v, string state)
    {
        Say(v, "TrophyButton/nameBg/UserName", "快乐小熊猫");
        Say(v, "TrophyButton/TrophyNum", "268");
        Say(v, "MoneyPanel/MoneyBg/MoneyText", "12580");
        bool deep = state is "pen" or "poor" or "max" or "levels" or "animal";
        bool poster = state == "poster";
        Show(v, "BottomPanel/GreetGroupTips", state == "zoo");
        // The words serve as a format string for the sample time; a missing row yields an empty
        // string, which formats to blank text.
        Say(v, "BottomPanel/GreetGroupTips", string.Format(CultureInfo.InvariantCulture, Words(552), "02:35"));
        Show(v, "BottomPanel/GreetGroupOpenButton", state == "greet");
        Show(v, "GreetTourGroupPoster", poster);
        Say(v, "GreetTourGroupPoster/GreetTourGroupMoney", "+1280");
        Show(v, "BottomPanel/RightButton/ADIcon", poster);
        // The ids match HomeController's BackText, WelcomeText and ChooseArenaText; "zoo" and
        // "greet" fall through to 403.
        Lang(v, "BottomPanel/LeftButton/Text", deep ? 10000u : poster ? 10002u : 403u);
        Lang(v, "BottomPanel/RightButton/Text", poster ? 10003u : 402u);
        Lang(v, "BottomPanel/RightButton2/Text", 501);
        Show(v, "BottomPanel/RightButton", state != "animal");
        // Exactly one of the two right buttons shows, as the second stands in for the first on the
        // animal card.
        Show(v, "BottomPanel/RightButton2", state == "animal");
        if (state is "pen" or "poor" or "max" or "levels") FillPen(v, state);
        if (state == "animal") FillAnimal(v);
    }

    private static void FillPen(GameObject v, string state)
    {
        int level = state == "max" ? 4 : 1;
        Show(v, "ZooPanelDetailPanel", true);
        Lang(v, "ZooPanelDetailPanel/PanelNameText", 4001);
        Say(v, "ZooPanelDetailPanel/NextLvDesc/PromoteText", state == "max" ? Words(544) : Words(503) + Words((uint)(4110 + level)));
        Say(v, "ZooPanelDetailPanel/TickLabel/IncomeText", state == "max" ? "120" : "30");
        Say(v, "ZooPanelDetailPanel/LevelUpBtn/showContent/CostText", state == "max" ? "0" : "300");
        // Four is the full level: level 1 fills the bar to 0.25, "max" to 1.
        if (v.FindByType<Slider>("ZooPanelDetailPanel/LvProcessBar") is { } bar) bar.value = level / 4f;
        Show(v, "ZooPanelDetailPanel/LevelUpBtn/Disable", state == "poor");
        Show(v, "ZooPanelDetailPanel/LevelUpBtn/showContent", state != "max");
        Show(v, "ZooPanelDetailPanel/LevelUpBtn/fullLevel", state == "max");
        if (state != "levels") return;
        GameObject? content = v.FindByPath("LvDetailPanel/content");
        var texts = new List<LanguageText>();
        content?.GetComponentsInChildren(true, texts);
        // Ids follow list position: at level 1, rows 0 and 1 (4110, 4111) are white and later rows
        // grey. Without a content node the list stays empty and the loop does nothing.
        for (int i = 0; i < texts.Count; i++)
        {
            texts[i].lang = (uint)(4110 + i);
            texts[i].color = i < level + 1 ? Color.white : Grey;
        }
        Show(v, "LvDetailPanel", true);
        if (v.transform.Find("LvDetailPanel") is RectTransform panel) panel.anchoredPosition = new Vector2(0f, -150f);
    }

    private static void FillAnimal(GameObject v)
    {
        Show(v, "AnimalDetailPanel", true);
        Lang(v, "AnimalDetailPanel/AnimName", 5001);
        BindSprite(v, "AnimalDetailPanel/Animal/AnimalIcon", "Item", "icon_animal_Leopard");
        Lang(v, "AnimalDetailPanel/Type/TypeText", 1202);
        Lang(v, "AnimalDetailPanel/Desc/DescText", 6001);
    }
}

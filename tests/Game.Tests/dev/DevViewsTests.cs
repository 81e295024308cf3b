/*
 * Brings up screens through DevViews over a normal start-up and checks their templates against
 * what the game's code expects of them. Up does the common work: it arranges the request, creates
 * Main and waits for the view. The child tables pair a path with a component type, and Missing
 * turns a table into a list of what the view lacks. The remaining tests look at layout, sprites,
 * drawing order and captions. When a screen's code looks up a new child, its table here needs the
 * same path.
 */
using Engine;
using Tessara;

namespace Game.Tests.dev;

/// <summary>
/// The screens' templates over the real start-up: every development state comes up without an error line, and each
/// template holds every child the screen's code looks up, with the component it is looked up as.
/// </summary>
public class DevViewsTests : GameTest
{
    /// <summary>
    /// Restores two static engine settings that would otherwise carry over into later tests, then
    /// lets the base class tear the game down.
    /// </summary>
    public override void Dispose()
    {
        Application.runInBackground = false;
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        base.Dispose();
    }

    /// <summary>
    /// Builds the cases from DevViews.Screens itself, so a state added there is tested without a
    /// change here. A screen with states gives one "screen/state" request for each; a screen with
    /// an empty list gives none.
    /// </summary>
    public static TheoryData<string> States()
    {
        var data = new TheoryData<string>();
        foreach ((string screen, string[] states) in DevViews.Screens)
        {
            foreach (string state in states) data.Add($"{screen}/{state}");
        }
        return data;
    }

    /// <summary>
    /// Starts the game with the requested view and returns it once it exists. Arrange has to come
    /// before Main is created, since the start-up is what brings the view up. The 3 extra frames
    /// let the view's first updates and layout run, so callers measure settled rectangles and see
    /// errors logged just after opening.
    /// </summary>
    private GameObject Up(string request)
    {
        DevViews dev = DevViews.Arrange(request);
        new GameObject("Main").AddComponent<Main>();
        Host.RunUntil(() => dev.View is not null, 900, $"the view {request} is up");
        Host.RunFrames(3);
        return dev.View!;
    }

    /// <summary>
    /// The empty log is the whole check: a missing child, sprite or table row that the screen
    /// reports as an error fails the state by its request name.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_comes_up_without_an_error(string request)
    {
        Up(request);
        Assert.Empty(Log.Errors);
    }

    /// <summary>The home screen's children, as its view and controller find them.</summary>
    public static TheoryData<string, Type> HomeChildren() => new()
    {
        { "TrophyButton", typeof(UIEventAdaptor) },
        { "TrophyButton/TrophyNum", typeof(Text) },
        { "TrophyButton/nameBg/UserName", typeof(Text) },
        { "MoneyPanel/MoneyBg/MoneyText", typeof(Text) },
        { "MoneyPanel/MoneyAddBtn", typeof(UIEventAdaptor) },
        { "EntryPanel", typeof(RectTransform) },
        { "EntryPanel/AnimalStoreBtn", typeof(UIEventAdaptor) },
        { "EntryPanel/GiftBagBtn", typeof(UIEventAdaptor) },
        { "EntryPanel/AttendanceBtn", typeof(UIEventAdaptor) },
        { "OperationArea", typeof(UIEventAdaptor) },
        { "GreetTourGroupPoster", typeof(RectTransform) },
        { "GreetTourGroupPoster/GreetTourGroupMoney", typeof(Text) },
        { "ZooPanelDetailPanel", typeof(RectTransform) },
        { "ZooPanelDetailPanel/PanelNameText", typeof(LanguageText) },
        { "ZooPanelDetailPanel/NextLvDesc/PromoteText", typeof(Text) },
        { "ZooPanelDetailPanel/lvDetailBtn", typeof(UIEventAdaptor) },
        { "ZooPanelDetailPanel/TickLabel/IncomeText", typeof(Text) },
        { "ZooPanelDetailPanel/LvProcessBar", typeof(Slider) },
        { "ZooPanelDetailPanel/LevelUpBtn", typeof(UIEventAdaptor) },
        { "ZooPanelDetailPanel/LevelUpBtn/Disable", typeof(Image) },
        { "ZooPanelDetailPanel/LevelUpBtn/showContent", typeof(RectTransform) },
        { "ZooPanelDetailPanel/LevelUpBtn/fullLevel", typeof(RectTransform) },
        { "ZooPanelDetailPanel/LevelUpBtn/showContent/CostText", typeof(Text) },
        { "LvDetailPanel", typeof(RectTransform) },
        { "LvDetailPanel/content", typeof(RectTransform) },
        { "LvDetailPanel/returnBtn", typeof(UIEventAdaptor) },
        { "AnimalDetailPanel", typeof(RectTransform) },
        { "AnimalDetailPanel/AnimName", typeof(LanguageText) },
        { "AnimalDetailPanel/Animal/AnimalIcon", typeof(Image) },
        { "AnimalDetailPanel/Type/TypeText", typeof(LanguageText) },
        { "AnimalDetailPanel/Desc/DescText", typeof(LanguageText) },
        { "BottomPanel", typeof(RectTransform) },
        { "BottomPanel/GreetGroupTips", typeof(Text) },
        { "BottomPanel/GreetGroupOpenButton", typeof(UIEventAdaptor) },
        { "BottomPanel/LeftButton", typeof(UIEventAdaptor) },
        { "BottomPanel/LeftButton/Text", typeof(LanguageText) },
        { "BottomPanel/RightButton", typeof(UIEventAdaptor) },
        { "BottomPanel/RightButton/ADIcon", typeof(RectTransform) },
        { "BottomPanel/RightButton/Text", typeof(LanguageText) },
        { "BottomPanel/RightButton2", typeof(UIEventAdaptor) },
        { "BottomPanel/RightButton2/Text", typeof(LanguageText) },
    };

    [Fact]
    public void The_home_template_holds_what_its_code_looks_up()
    {
        GameObject view = Up("Home");
        // Comparing a list with empty, rather than asserting path by path, makes one failure name
        // all the missing children together.
        Assert.Empty(Missing(view, HomeChildren()));

        Transform entries = view.transform.Find("EntryPanel")!;
        // Order counts here as well as presence: the entry buttons must be exactly these three, in
        // this sequence.
        Assert.Equal(new[] { "AnimalStoreBtn", "GiftBagBtn", "AttendanceBtn" }, entries.Children.Select(c => c.gameObject.name));

        // One language text per pen level, in order, and nothing else that the level list would fill.
        var texts = new List<LanguageText>();
        // The true takes in inactive objects, so texts in the closed detail panel are counted. A
        // sixth language text anywhere under the content would fail as surely as a missing one.
        view.FindByPath("LvDetailPanel/content")!.GetComponentsInChildren(true, texts);
        Assert.Equal(5, texts.Count);

        // The sprites are bound from the view's own atlas, the lobby's common one and the item icons.
        Assert.NotNull(view.FindByType<Image>("TrophyButton")!.sprite);
        // A sprite that could not be found leaves the image's sprite null, while the path and the
        // component would still pass the table above.
        Assert.NotNull(view.FindByType<Image>("BottomPanel/RightButton")!.sprite);
        Assert.NotNull(view.FindByType<Image>("MoneyPanel/CoinIcon")!.sprite);

        // The touch area lies under everything else and does not shrink when pressed.
        Assert.Equal(0, view.transform.Find("OperationArea")!.GetSiblingIndex());
        // The touch area spans the screen behind the widgets, so a press animation on it would be
        // out of place.
        Assert.False(view.FindByType<UIEventAdaptor>("OperationArea")!.UseButtonAnim);
    }

    /// <summary>
    /// Lists the rows the view does not satisfy. A path that is not there and an object without the
    /// component are reported alike, as in "EntryPanel/GiftBagBtn (UIEventAdaptor)"; the
    /// null-conditional call folds the two cases into one.
    /// </summary>
    private static List<string> Missing(GameObject view, TheoryData<string, Type> children)
    {
        var missing = new List<string>();
        foreach (object[] row in children)
        {
            (string path, Type type) = ((string)row[0], (Type)row[1]);
            if (view.FindByPath(path)?.GetComponent(type) is null) missing.Add($"{path} ({type.Name})");
        }
        return missing;
    }

    /// <summary>The match screen's children, as its view and controller find them.</summary>
    public static TheoryData<string, Type> FightChildren() => new()
    {
        { "CountDownPanel/time", typeof(Text) },
        { "DirectionJoystick", typeof(UIJoystick) },
        { "DirectionJoystick/Background", typeof(Image) },
        { "DirectionJoystick/Background/Handle", typeof(Image) },
        { "AccumulationBar", typeof(RectTransform) },
        { "AccumulationBar/Progress/Bar", typeof(Image) },
        { "AccumulationBar/LeadIcon", typeof(RectTransform) },
        { "RankPanel/Rank", typeof(RectTransform) },
        { "RankPanel/Rank/selfRank", typeof(RectTransform) },
        { "PlayerDirIconsPanel", typeof(RectTransform) },
        { "PlayerDirIconsPanel/King", typeof(RectTransform) },
        { "PlayerDirIconsPanel/NPC_COMBAT", typeof(RectTransform) },
        { "PauseBtn", typeof(UIEventAdaptor) },
    };

    [Fact]
    public void The_match_template_holds_what_its_code_looks_up()
    {
        // Uses the lead state, in which the ranking still has its template rows; the battle state,
        // used further down, fills it with copies.
        GameObject view = Up("PVPFight/lead");
        Assert.Empty(Missing(view, FightChildren()));

        // The charge bar is a fill; the ranking starts with one row to copy and the own row last, both shaped alike.
        Assert.Equal(Image.Type.Filled, view.FindByType<Image>("AccumulationBar/Progress/Bar")!.type);
        Transform rank = view.transform.Find("RankPanel/Rank")!;
        Assert.NotNull(rank.GetComponent<VerticalLayoutGroup>());
        // The own row is among these children, so it has to hold the same four parts as the row
        // that gets copied.
        foreach (Transform row in rank.Children)
        {
            Assert.NotNull(row.gameObject.FindByType<Text>("pos/num"));
            Assert.NotNull(row.gameObject.FindByType<Image>("pos/icon"));
            Assert.NotNull(row.gameObject.FindByType<Text>("playerName"));
            Assert.NotNull(row.gameObject.FindByType<Text>("expValue"));
        }
        // The own row must be the last child, because the layout group stacks children in sibling
        // order and this keeps it at the bottom.
        Assert.Equal("selfRank", rank.GetChild(rank.childCount - 1).gameObject.name);

        // The view's own bar and the edge badges are placed in centred local points of the full-screen root.
        var bar = (RectTransform)view.transform.Find("AccumulationBar")!;
        // With both anchors at 0.5 the bar's anchored position is measured from the middle of its
        // parent. The icons panel is anchored from 0 to 1 instead, so it stretches with the root
        // and its centre stays the screen's centre.
        Assert.Equal(new Vector2(0.5f, 0.5f), bar.anchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), bar.anchorMax);
        var icons = (RectTransform)view.transform.Find("PlayerDirIconsPanel")!;
        Assert.Equal(Vector2.zero, icons.anchorMin);
        Assert.Equal(Vector2.one, icons.anchorMax);
        foreach (string badge in new[] { "King", "NPC_COMBAT" })
        {
            var rt = (RectTransform)icons.Find(badge)!;
            Assert.Equal(new Vector2(0.5f, 0.5f), rt.anchorMin);
            // A badge of zero size would be clamped by its centre and hang half over the screen's
            // edge.
            Assert.True(rt.rect.width > 0f && rt.rect.height > 0f, $"{badge} has a size to clamp by");
        }

        // Nothing over the stick takes its presses but the widgets meant to; the pause button waits for code to offer it.
        Assert.Equal(0, view.transform.Find("DirectionJoystick")!.GetSiblingIndex());
        // The button is found although it is inactive, so the path lookup reaches hidden children;
        // the tables rely on that for panels that start closed.
        Assert.False(view.FindByPath("PauseBtn")!.activeSelf);
        Assert.NotNull(view.FindByType<Image>("DirectionJoystick/Background/Handle")!.sprite);
        Assert.NotNull(view.FindByType<Image>("RankPanel/Rank/selfRank")!.sprite);
    }

    [Fact]
    public void The_ranking_stacks_copied_rows_above_the_own_row()
    {
        GameObject view = Up("PVPFight/battle");
        Transform rank = view.transform.Find("RankPanel/Rank")!;
        // Five copied rows and the own row, which is therefore at index 5.
        Assert.Equal(6, rank.childCount);
        Assert.Equal("selfRank", rank.GetChild(5).gameObject.name);
        Assert.True(view.FindByPath("RankPanel/Rank/selfRank")!.activeSelf);

        // Each row lies below the one before and none overlaps the next.
        for (int i = 1; i < rank.childCount; i++)
        {
            // Starts at 1 because each row is compared with the one before it. Edges are compared
            // in world space, where y grows upwards: the lower row's top may not rise above the
            // upper row's bottom, with 0.01 allowed for rounding.
            var above = (RectTransform)rank.GetChild(i - 1);
            var below = (RectTransform)rank.GetChild(i);
            Assert.True(below.rect.height > 0f);
            Assert.True(WorldTop(below) <= WorldBottom(above) + 0.01f, $"row {i} overlaps row {i - 1}");
        }
        // The own row shows the rank and the weight the battle state sets up: sixth place,
        // matching its position at the bottom, and the weight with its unit.
        Assert.Equal("6", rank.GetChild(5).gameObject.FindByType<Text>("pos/num")!.text);
        Assert.Equal("96kg", rank.GetChild(5).gameObject.FindByType<Text>("expValue")!.text);
    }

    /// <summary>
    /// The rectangle's edge is local to its pivot, so a row 40 high with a centred pivot has its
    /// top at 20; TransformPoint then applies position and scale, which makes rows with different
    /// pivots comparable.
    /// </summary>
    private static float WorldTop(RectTransform rt) => rt.TransformPoint(new Vector3(0f, rt.rect.yMax, 0f)).y;

    /// <summary>
    /// The lower edge, taken the same way from yMin; with the same row that is -20 before the
    /// transform.
    /// </summary>
    private static float WorldBottom(RectTransform rt) => rt.TransformPoint(new Vector3(0f, rt.rect.yMin, 0f)).y;

    /// <summary>The result screen's children, as its view finds them.</summary>
    public static TheoryData<string, Type> FinishChildren() => new()
    {
        { "deadTips", typeof(Text) },
        { "rank", typeof(RectTransform) },
        { "rank/leadIcon", typeof(RectTransform) },
        { "rank/rankText", typeof(Text) },
        { "mass", typeof(RectTransform) },
        { "mass/massText", typeof(Text) },
        { "mass/newRecord", typeof(RectTransform) },
        { "infoPanel/Victory", typeof(RectTransform) },
        { "infoPanel/Defeated", typeof(RectTransform) },
        { "infoPanel/Victory/Statistics/obtainCupCountText", typeof(Text) },
        { "infoPanel/Victory/Statistics/cupIcon", typeof(Image) },
        { "infoPanel/Victory/rewardIcon", typeof(Image) },
        { "infoPanel/Victory/progress/bg", typeof(RectTransform) },
        { "infoPanel/Victory/progress/bg/bar", typeof(Image) },
        { "infoPanel/Victory/progress/bg/barText", typeof(Text) },
        { "infoPanel/Victory/progress/unlockTips", typeof(Text) },
        { "infoPanel/Defeated/ReviveCountdown", typeof(Text) },
        { "OptionPanel/Victory", typeof(RectTransform) },
        { "OptionPanel/Defeated", typeof(RectTransform) },
        { "OptionPanel/Victory/BackToHome", typeof(UIEventAdaptor) },
        { "OptionPanel/Victory/RewardDouble", typeof(UIEventAdaptor) },
        { "OptionPanel/Defeated/Revive", typeof(UIEventAdaptor) },
        { "OptionPanel/Defeated/ReviveDouble", typeof(UIEventAdaptor) },
    };

    [Fact]
    public void The_result_template_holds_what_its_code_looks_up()
    {
        // One state is enough for both outcomes: the template carries the Victory and Defeated
        // branches together, and the lookup also finds the hidden one.
        GameObject view = Up("BattleFinish/win");
        Assert.Empty(Missing(view, FinishChildren()));
        // Progress on this bar is drawn through the image's fill amount, which has an effect only
        // when the image type is Filled.
        Assert.Equal(Image.Type.Filled, view.FindByType<Image>("infoPanel/Victory/progress/bg/bar")!.type);
        // The backdrop keeps presses off the paused match underneath.
        Assert.True(view.GetComponent<Image>()!.raycastTarget);
        // The cases cover images in both branches, including the revive button, which belongs to
        // the outcome not being shown.
        Assert.NotNull(view.FindByType<Image>("infoPanel/Victory/Statistics/cupIcon")!.sprite);
        Assert.NotNull(view.FindByType<Image>("infoPanel/Victory/rewardIcon")!.sprite);
        Assert.NotNull(view.FindByType<Image>("OptionPanel/Defeated/ReviveDouble")!.sprite);
    }

    /// <summary>
    /// Every button's fixed caption shows words, and the formats the code fills are in the language table with their
    /// one slot.
    /// </summary>
    [Theory]
    [InlineData("BattleFinish/win")]
    [InlineData("BattleFinish/dead")]
    [InlineData("PVPFight/battle")]
    public void Fixed_captions_and_formats_have_words(string request)
    {
        GameObject view = Up(request);
        var captions = new List<LanguageText>();
        view.GetComponentsInChildren(true, captions);
        // Texts with lang 0 name no entry of the language table, so they are left out. The message
        // gives the object and its id, since many captions share a view.
        Assert.All(captions.Where(c => c.lang != 0), c => Assert.False(string.IsNullOrEmpty(c.text), $"{c.gameObject.name} ({c.lang}) has no words"));
        // These ids are formats filled with a single value. {0} must be there or the value would
        // not appear; {1} must not, because string.Format throws when a slot has no argument.
        foreach (uint id in new uint[] { 1101, 1102, 1105, 1107, 1111 })
        {
            // A missing row becomes an empty string, so the check for {0} fails as a plain
            // assertion instead of a null reference.
            string words = LanguageData.FindItemByID(id)?.words ?? string.Empty;
            Assert.Contains("{0}", words);
            Assert.DoesNotContain("{1}", words);
        }
    }
}

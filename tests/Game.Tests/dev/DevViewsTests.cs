using Engine;
using Tessara;

namespace Game.Tests.dev;

/// <summary>
/// The screens' templates over the real start-up: every development state comes up without an error line, and each
/// template holds every child the screen's code looks up, with the component it is looked up as.
/// </summary>
public class DevViewsTests : GameTest
{
    public override void Dispose()
    {
        Application.runInBackground = false;
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        base.Dispose();
    }

    public static TheoryData<string> States()
    {
        var data = new TheoryData<string>();
        foreach ((string screen, string[] states) in DevViews.Screens)
        {
            foreach (string state in states) data.Add($"{screen}/{state}");
        }
        return data;
    }

    private GameObject Up(string spec)
    {
        DevViews dev = DevViews.Arrange(spec);
        new GameObject("Main").AddComponent<Main>();
        Host.RunUntil(() => dev.View is not null, 900, $"the view {spec} is up");
        Host.RunFrames(3);
        return dev.View!;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_comes_up_without_an_error(string spec)
    {
        Up(spec);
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
        var missing = new List<string>();
        foreach (object[] row in HomeChildren())
        {
            (string path, Type type) = ((string)row[0], (Type)row[1]);
            if (view.FindByPath(path)?.GetComponent(type) is null) missing.Add($"{path} ({type.Name})");
        }
        Assert.Empty(missing);

        Transform entries = view.transform.Find("EntryPanel")!;
        Assert.Equal(new[] { "AnimalStoreBtn", "GiftBagBtn", "AttendanceBtn" }, entries.Children.Select(c => c.gameObject.name));

        // One language text per pen level, in order, and nothing else that the level list would fill.
        var texts = new List<LanguageText>();
        view.FindByPath("LvDetailPanel/content")!.GetComponentsInChildren(true, texts);
        Assert.Equal(5, texts.Count);

        // The sprites are bound from the view's own atlas, the lobby's common one and the item icons.
        Assert.NotNull(view.FindByType<Image>("TrophyButton")!.sprite);
        Assert.NotNull(view.FindByType<Image>("BottomPanel/RightButton")!.sprite);
        Assert.NotNull(view.FindByType<Image>("MoneyPanel/CoinIcon")!.sprite);

        // The touch area lies under everything else and does not shrink when pressed.
        Assert.Equal(0, view.transform.Find("OperationArea")!.GetSiblingIndex());
        Assert.False(view.FindByType<UIEventAdaptor>("OperationArea")!.UseButtonAnim);
    }
}

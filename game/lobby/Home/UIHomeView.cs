/*
 * Resolves the home screen's widgets by path in OnInited and hands them out through properties
 * that only this class can set, so other code can fill texts and hook buttons without knowing the
 * layout. The view writes no text and handles no click itself. Widget properties are null until
 * OnInited has run, and callers must still test them afterwards. ObtainController shows the
 * pattern: it fetches the view by its class name, checks ViewRoot and TrophyNum, and only then
 * animates the cups.
 */
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The zoo home screen's view: the top bar (trophy with the cups and the player's name, coins with the plus
/// button), the shop entries, the full-screen touch area over the zoo, the tour-group poster, the pen, level and
/// animal detail panels and the bottom bar. Every widget is found by its path; a missing one stays empty.
/// </summary>
public sealed class UIHomeView : View
{
    /// <summary>
    /// One list instance serves for the view's whole life, so the property exposing it is never
    /// null, unlike the widgets: before OnInited, or without a content node, it is merely empty.
    /// The 8 is a starting capacity, not a limit.
    /// </summary>
    private readonly List<LanguageText> _levelTexts = new(8);

    /// <summary>
    /// Both values go into inherited fields, and being set in the constructor they are in place
    /// before OnInited can run.
    /// </summary>
    public UIHomeView()
    {
        _zarnAtalsNames = new[] { "Lobby" };
        _useBaseAnim = false;
    }

    public override eCachePriority CachePriority => eCachePriority.Lobby;

    public override eUILayerType LayerType => eUILayerType.Default;

    public UIEventAdaptor? TrophyButton { get; private set; }
    /// <summary>
    /// ObtainController flies its cup effect to this text's position, writes the running count into
    /// it and then punches its scale. When it is null, that controller logs a warning, skips the
    /// count-up and moves on to the next gain.
    /// </summary>
    public Text? TrophyNum { get; private set; }
    public Text? UserName { get; private set; }
    public Text? MoneyText { get; private set; }
    public UIEventAdaptor? MoneyAddBtn { get; private set; }
    public GameObject? EntryPanel { get; private set; }
    public UIEventAdaptor? AnimalStoreBtn { get; private set; }
    public UIEventAdaptor? GiftBagBtn { get; private set; }
    public UIEventAdaptor? AttendanceBtn { get; private set; }
    public UIEventAdaptor? OperationArea { get; private set; }
    public GameObject? GreetTourGroupPoster { get; private set; }
    public Text? GreetTourGroupMoney { get; private set; }
    /// <summary>
    /// Despite the shared prefix, this button and GreetGroupTips sit under BottomPanel, not under
    /// the poster: deactivating the poster leaves them alone, while deactivating BottomPanel hides
    /// them too.
    /// </summary>
    public UIEventAdaptor? GreetGroupOpenButton { get; private set; }
    public Text? GreetGroupTips { get; private set; }
    public GameObject? ZooPanelDetailPanel { get; private set; }
    public LanguageText? ZooPanelDetailNameText { get; private set; }
    public Text? ZooPanelDetailPromoteText { get; private set; }
    public UIEventAdaptor? ZooPanelDetailILvDetailBtn { get; private set; }
    /// <summary>
    /// A sibling of ZooPanelDetailPanel in the layout, not a child, so deactivating the pen panel
    /// does not take this one with it; each has to be switched separately.
    /// </summary>
    public GameObject? ZooPanelDetailILvDetailPanel { get; private set; }

    /// <summary>The level-description texts, in hierarchy order.</summary>
    public IReadOnlyList<LanguageText> ZooPanelDetailILvDetailContents => _levelTexts;

    public UIEventAdaptor? ZooPanelDetailILvDetailPanelReturnButton { get; private set; }
    public Text? ZooPanelDetailIncomeText { get; private set; }
    public Slider? ZooPanelDetailLvProcessBar { get; private set; }
    public UIEventAdaptor? ZooPanelDetailLevelUpBtn { get; private set; }
    public Image? ZooPanelDetailLevelUpBtnDisable { get; private set; }
    public GameObject? ZooPanelDetailLevelUpBtnShowContent { get; private set; }
    public GameObject? ZooPanelDetailLevelUpBtnFullLevel { get; private set; }
    /// <summary>
    /// Lies inside ZooPanelDetailLevelUpBtnShowContent and disappears with it, so the cost needs no
    /// switching of its own.
    /// </summary>
    public Text? ZooPanelDetailCostText { get; private set; }
    public GameObject? AnimalDetailPanel { get; private set; }
    public LanguageText? AnimalDetailAnimName { get; private set; }
    public Image? AnimalDetailAnimalIcon { get; private set; }
    public LanguageText? AnimalDetailTypeText { get; private set; }
    public LanguageText? AnimalDetailDesc { get; private set; }
    public GameObject? BottomPanel { get; private set; }
    public UIEventAdaptor? LeftButton { get; private set; }
    public LanguageText? LeftButtonText { get; private set; }
    public UIEventAdaptor? RightButton { get; private set; }
    public GameObject? RightButtonADIcon { get; private set; }
    public LanguageText? RightButtonText { get; private set; }
    public UIEventAdaptor? RightButton2 { get; private set; }
    public LanguageText? RightButton2Text { get; private set; }

    /// <summary>
    /// Every path is written out in full, so renaming or moving a node breaks the lookups below it
    /// too, and the compiler cannot notice: the properties just come out null. Renaming LevelUpBtn,
    /// for example, would empty five of them, from the button itself down to CostText.
    /// </summary>
    public override void OnInited()
    {
        TrophyButton = FindChild<UIEventAdaptor>("TrophyButton");
        TrophyNum = FindChild<Text>("TrophyButton/TrophyNum");
        UserName = FindChild<Text>("TrophyButton/nameBg/UserName");
        MoneyText = FindChild<Text>("MoneyPanel/MoneyBg/MoneyText");
        MoneyAddBtn = FindChild<UIEventAdaptor>("MoneyPanel/MoneyAddBtn");
        EntryPanel = FindChild("EntryPanel");
        AnimalStoreBtn = FindChild<UIEventAdaptor>("EntryPanel/AnimalStoreBtn");
        GiftBagBtn = FindChild<UIEventAdaptor>("EntryPanel/GiftBagBtn");
        AttendanceBtn = FindChild<UIEventAdaptor>("EntryPanel/AttendanceBtn");
        OperationArea = FindChild<UIEventAdaptor>("OperationArea");
        GreetTourGroupPoster = FindChild("GreetTourGroupPoster");
        GreetTourGroupMoney = FindChild<Text>("GreetTourGroupPoster/GreetTourGroupMoney");
        GreetGroupOpenButton = FindChild<UIEventAdaptor>("BottomPanel/GreetGroupOpenButton");
        GreetGroupTips = FindChild<Text>("BottomPanel/GreetGroupTips");
        ZooPanelDetailPanel = FindChild("ZooPanelDetailPanel");
        ZooPanelDetailNameText = FindChild<LanguageText>("ZooPanelDetailPanel/PanelNameText");
        ZooPanelDetailPromoteText = FindChild<Text>("ZooPanelDetailPanel/NextLvDesc/PromoteText");
        ZooPanelDetailILvDetailBtn = FindChild<UIEventAdaptor>("ZooPanelDetailPanel/lvDetailBtn");
        ZooPanelDetailILvDetailPanel = FindChild("LvDetailPanel");
        // Cleared before the lookup because the fill is skipped when the content node is missing;
        // texts from an earlier run would otherwise remain in the list.
        _levelTexts.Clear();
        GameObject? content = FindChild("LvDetailPanel/content");
        // Passing true also collects texts on inactive objects, so the list does not depend on
        // what is visible at this moment.
        content?.GetComponentsInChildren(true, _levelTexts);
        ZooPanelDetailILvDetailPanelReturnButton = FindChild<UIEventAdaptor>("LvDetailPanel/returnBtn");
        ZooPanelDetailIncomeText = FindChild<Text>("ZooPanelDetailPanel/TickLabel/IncomeText");
        ZooPanelDetailLvProcessBar = FindChild<Slider>("ZooPanelDetailPanel/LvProcessBar");
        ZooPanelDetailLevelUpBtn = FindChild<UIEventAdaptor>("ZooPanelDetailPanel/LevelUpBtn");
        ZooPanelDetailLevelUpBtnDisable = FindChild<Image>("ZooPanelDetailPanel/LevelUpBtn/Disable");
        ZooPanelDetailLevelUpBtnShowContent = FindChild("ZooPanelDetailPanel/LevelUpBtn/showContent");
        ZooPanelDetailLevelUpBtnFullLevel = FindChild("ZooPanelDetailPanel/LevelUpBtn/fullLevel");
        ZooPanelDetailCostText = FindChild<Text>("ZooPanelDetailPanel/LevelUpBtn/showContent/CostText");
        AnimalDetailPanel = FindChild("AnimalDetailPanel");
        AnimalDetailAnimName = FindChild<LanguageText>("AnimalDetailPanel/AnimName");
        AnimalDetailAnimalIcon = FindChild<Image>("AnimalDetailPanel/Animal/AnimalIcon");
        AnimalDetailTypeText = FindChild<LanguageText>("AnimalDetailPanel/Type/TypeText");
        AnimalDetailDesc = FindChild<LanguageText>("AnimalDetailPanel/Desc/DescText");
        BottomPanel = FindChild("BottomPanel");
        LeftButton = FindChild<UIEventAdaptor>("BottomPanel/LeftButton");
        LeftButtonText = FindChild<LanguageText>("BottomPanel/LeftButton/Text");
        RightButton = FindChild<UIEventAdaptor>("BottomPanel/RightButton");
        RightButtonADIcon = FindChild("BottomPanel/RightButton/ADIcon");
        RightButtonText = FindChild<LanguageText>("BottomPanel/RightButton/Text");
        RightButton2 = FindChild<UIEventAdaptor>("BottomPanel/RightButton2");
        RightButton2Text = FindChild<LanguageText>("BottomPanel/RightButton2/Text");
        // Called last, so whatever the base does on initialisation already finds the widgets
        // resolved.
        base.OnInited();
    }
}

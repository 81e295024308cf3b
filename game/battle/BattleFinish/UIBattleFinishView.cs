/*
 * Looks up the result screen's widgets by path once, in OnInited, and exposes them as properties
 * that may be null. The view itself decides nothing: BattleFinishController attaches clicks to the
 * four buttons once the view is initialised, then fills the texts and switches the panels each
 * time it begins to show. The Victory and Defeated panels are switched as opposites, while the
 * mass panel is shown in both layouts.
 */
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The result screen: after a time-out the rank, the mass, the cups won and the progress towards the next career
/// reward with the buttons back and triple; after a death who killed the player, the mass, the back-to-zoo countdown
/// and the two revives. The widgets are found before the base initialisation, so they exist when its listeners run.
/// </summary>
public sealed class UIBattleFinishView : View
{
    public override eCachePriority CachePriority => eCachePriority.GAME;

    public override eUILayerType LayerType => eUILayerType.FullScreen;

    public Text? DeadTips { get; private set; }
    public GameObject? RankPanel { get; private set; }
    public GameObject? RankLeadIcon { get; private set; }
    public Text? RankText { get; private set; }
    public GameObject? MassPanel { get; private set; }
    public Text? MassText { get; private set; }
    /// <summary>
    /// Lies inside the mass panel, which a death shows too, so it needs its own switch: on only
    /// after a time-out whose mass beats the stored best.
    /// </summary>
    public GameObject? MassNewRecordTip { get; private set; }
    public GameObject? VictoryInfoPanel { get; private set; }
    public GameObject? DefeatedInfoPanel { get; private set; }
    public Text? ObtainCupCountText { get; private set; }
    /// <summary>
    /// Start point of the cup flight, with ProgressText as its goal; if either is null the flight
    /// is skipped and only the count-up plays.
    /// </summary>
    public Image? ObtainCupImageLabel { get; private set; }
    public Image? RewardIcon { get; private set; }
    public RectTransform? ProgressPanel { get; private set; }
    public Image? ProgressBar { get; private set; }
    /// <summary>
    /// Also an input: the count-up parses the number before the "/" as its start, or takes 0 if
    /// that fails. With "30/50" and 20 cups won it runs from 30 to 50 and the bar from 0.6 to 1.
    /// </summary>
    public Text? ProgressText { get; private set; }
    public Text? UnlockTipsText { get; private set; }
    public Text? CountdownText { get; private set; }
    public GameObject? VictoryOpPanel { get; private set; }
    public GameObject? DefeatedOpPanel { get; private set; }
    public UIEventAdaptor? BackToHome { get; private set; }
    public UIEventAdaptor? RewardDouble { get; private set; }
    public UIEventAdaptor? Revive { get; private set; }
    public UIEventAdaptor? ReviveDouble { get; private set; }

    public override void OnInited()
    {
        // Lies outside both Defeated panels, so hiding those does not hide it; the controller
        // switches it separately.
        DeadTips = FindChild<Text>("deadTips");
        RankPanel = FindChild("rank");
        RankLeadIcon = FindChild("rank/leadIcon");
        RankText = FindChild<Text>("rank/rankText");
        MassPanel = FindChild("mass");
        MassText = FindChild<Text>("mass/massText");
        MassNewRecordTip = FindChild("mass/newRecord");
        VictoryInfoPanel = FindChild("infoPanel/Victory");
        DefeatedInfoPanel = FindChild("infoPanel/Defeated");
        ObtainCupCountText = FindChild<Text>("infoPanel/Victory/Statistics/obtainCupCountText");
        ObtainCupImageLabel = FindChild<Image>("infoPanel/Victory/Statistics/cupIcon");
        RewardIcon = FindChild<Image>("infoPanel/Victory/rewardIcon");
        ProgressPanel = FindChild<RectTransform>("infoPanel/Victory/progress/bg");
        ProgressBar = FindChild<Image>("infoPanel/Victory/progress/bg/bar");
        ProgressText = FindChild<Text>("infoPanel/Victory/progress/bg/barText");
        UnlockTipsText = FindChild<Text>("infoPanel/Victory/progress/unlockTips");
        CountdownText = FindChild<Text>("infoPanel/Defeated/ReviveCountdown");
        VictoryOpPanel = FindChild("OptionPanel/Victory");
        DefeatedOpPanel = FindChild("OptionPanel/Defeated");
        BackToHome = FindChild<UIEventAdaptor>("OptionPanel/Victory/BackToHome");
        RewardDouble = FindChild<UIEventAdaptor>("OptionPanel/Victory/RewardDouble");
        Revive = FindChild<UIEventAdaptor>("OptionPanel/Defeated/Revive");
        ReviveDouble = FindChild<UIEventAdaptor>("OptionPanel/Defeated/ReviveDouble");
        // Must stay last: the controller's init listener binds once and skips null buttons, so an
        // earlier call would leave them without click handlers and log nothing.
        base.OnInited();
    }
}

using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The match screen: the countdown, the joystick, the charge bar that follows the player's animal, the ranking of the
/// five heaviest with the player's own row, and the edge icons of the leader and of the ramming creature. The match
/// flow drives it; a missing widget is named once and left empty.
/// </summary>
public sealed class UIPVPFightView : View
{
    public UIPVPFightView() => _zarnAtalsNames = new[] { "Joystick", "Loading" };

    public override eCachePriority CachePriority => eCachePriority.GAME;

    public override eUILayerType LayerType => eUILayerType.Default;

    public Text? GameCountDown { get; private set; }
    public UIJoystick? DirectionJoystick { get; private set; }
    public GameObject? AccumulationBar { get; private set; }
    public Image? ChargeProgressBar { get; private set; }
    public GameObject? LeadIcon { get; private set; }
    public RectTransform? RankPanel { get; private set; }
    public RectTransform? SelfRankObj { get; private set; }
    public RectTransform? PlayerDirIconsPanel { get; private set; }
    public RectTransform? Icon_King { get; private set; }
    public RectTransform? Icon_NPC_COMBAT { get; private set; }

    public override void OnInited()
    {
        base.OnInited();
        GameCountDown = FindChild<Text>("CountDownPanel/time");
        DirectionJoystick = FindChild<UIJoystick>("DirectionJoystick");
        AccumulationBar = FindChild("AccumulationBar");
        ChargeProgressBar = FindChild<Image>("AccumulationBar/Progress/Bar");
        LeadIcon = FindChild("AccumulationBar/LeadIcon");
        RankPanel = FindChild<RectTransform>("RankPanel/Rank");
        SelfRankObj = FindChild<RectTransform>("RankPanel/Rank/selfRank");
        PlayerDirIconsPanel = FindChild<RectTransform>("PlayerDirIconsPanel");
        Icon_King = FindChild<RectTransform>("PlayerDirIconsPanel/King");
        Icon_NPC_COMBAT = FindChild<RectTransform>("PlayerDirIconsPanel/NPC_COMBAT");
    }

    /// <summary>
    /// Fills one ranking row: the crown instead of the number for the leader, the name, the experience followed by
    /// "kg", all three texts in the row's colour.
    /// </summary>
    public static void SetRankUint(Transform row, int position, string name, int exp, Color color)
    {
        Text? num = row.Find("pos/num")?.GetComponent<Text>();
        Image? icon = row.Find("pos/icon")?.GetComponent<Image>();
        Text? playerName = row.Find("playerName")?.GetComponent<Text>();
        Text? expValue = row.Find("expValue")?.GetComponent<Text>();
        if (icon is not null) icon.enabled = position == 1;
        if (num is not null)
        {
            num.enabled = position != 1;
            num.text = MatchTexts.Number(position);
            num.color = color;
        }
        if (playerName is not null)
        {
            playerName.text = name;
            playerName.color = color;
        }
        if (expValue is not null)
        {
            expValue.text = MatchTexts.Mass(exp);
            expValue.color = color;
        }
    }
}

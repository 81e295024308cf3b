using System.Globalization;
using Engine;
using Tessara;

namespace Game;

public sealed partial class DevViews
{
    private static readonly string[] FightAtlases = { "Common_Globa", "Item", "Common_Battle", "Joystick" };
    private static readonly string[] FinishAtlases = { "Common_Globa", "Item", "Common_Battle" };

    private const string PlayerName = "快乐小熊猫";

    /// <summary>The own row's colour as the shipped global table gives it (the view holds the game in the login, before that table loads).</summary>
    private const string OwnRowColour = "#FFE14BFF";

    // ------------------------------------------------------------------ the match screen

    /// <summary>
    /// The match in full swing: the player sixth of seven, its own row under the five leaders (<c>battle</c>, the stick held up
    /// and right), the player leading three (<c>lead</c>), or the last ten seconds with the charge full (<c>last</c>).
    /// </summary>
    private void FillFight(GameObject v, string state)
    {
        (string Name, int Exp)[] field = state switch
        {
            "lead" => new[] { (PlayerName, 412), ("牛气冲天", 230), ("呆萌河马", 96) },
            "last" => new[] { ("牛气冲天", 512), (PlayerName, 478), ("闪电小豹", 301), ("呆萌河马", 260), ("大胃王", 188), ("飞天小鹰", 97), ("慢吞吞", 40) },
            _ => new[] { ("牛气冲天", 386), ("闪电小豹", 254), ("呆萌河马", 197), ("大胃王", 152), ("飞天小鹰", 120), (PlayerName, 96), ("慢吞吞", 41) },
        };
        FillRanking(v, field);
        Say(v, "CountDownPanel/time", state == "last" ? "09" : "01:30");
        if (v.FindByType<Image>("AccumulationBar/Progress/Bar") is { } charge) charge.fillAmount = state == "battle" ? 0.62f : 1f;
        Show(v, "AccumulationBar/LeadIcon", field[0].Name == PlayerName);
        // The bar hangs under the followed animal, which stands about the middle of the screen.
        if (v.transform.Find("AccumulationBar") is RectTransform bar) bar.anchoredPosition = new Vector2(0f, -60f);
        Place(v, "PlayerDirIconsPanel/King", state != "lead", new Vector2(-484f, 380f));
        Place(v, "PlayerDirIconsPanel/NPC_COMBAT", true, new Vector2(484f, -320f));
        if (state != "battle") return;
        // The stick comes up where the thumb presses once the joystick has started; show it pulled up and right.
        Later(3, () =>
        {
            Show(v, "DirectionJoystick/Background", true);
            if (v.transform.Find("DirectionJoystick/Background/Handle") is RectTransform handle) handle.anchoredPosition = new Vector2(70f, 90f);
        });
    }

    private static void Place(GameObject v, string path, bool on, Vector2 at)
    {
        Show(v, path, on);
        if (v.transform.Find(path) is RectTransform rt) rt.anchoredPosition = at;
    }

    /// <summary>The five heaviest rows (copies of the first as the screen makes them), and the player's own row when it is not among them.</summary>
    private void FillRanking(GameObject v, (string Name, int Exp)[] field)
    {
        Transform? rank = v.transform.Find("RankPanel/Rank");
        Transform? self = rank?.Find("selfRank");
        if (rank is null || self is null)
        {
            EngineLog.Error("--view: the template has no ranking rows.");
            return;
        }
        Color own = SystemExtensions.HexToColor(OwnRowColour);
        int shown = Math.Min(5, field.Length);
        bool playerShown = false;
        for (int i = 0; i < shown; i++)
        {
            GameObject? row = i < rank.childCount - 1 ? rank.GetChild(i).gameObject : CopyOfTemplateChild("RankPanel/Rank/rankItem", rank);
            if (row is null) return;
            self.SetAsLastSibling();
            bool isPlayer = field[i].Name == PlayerName;
            playerShown |= isPlayer;
            UIPVPFightView.SetRankUint(row.transform, i + 1, field[i].Name, field[i].Exp, isPlayer ? own : Color.white);
        }
        int at = Array.FindIndex(field, f => f.Name == PlayerName);
        self.gameObject.SetActive(!playerShown);
        UIPVPFightView.SetRankUint(self, at + 1, field[at].Name, field[at].Exp, own);
    }

    // ------------------------------------------------------------------ the result screen

    /// <summary>
    /// The result after the time ran out in first place with a new best mass (<c>win</c>), in third place without one
    /// (<c>third</c>), or after a death with the countdown running (<c>dead</c>).
    /// </summary>
    private static void FillFinish(GameObject v, string state)
    {
        bool dead = state == "dead";
        int place = state == "win" ? 1 : 3;
        int mass = state == "win" ? 486 : dead ? 173 : 264;
        int cups = dead ? 0 : state == "win" ? 27 : 19;
        foreach (string path in new[] { "rank", "infoPanel/Victory", "OptionPanel/Victory" }) Show(v, path, !dead);
        foreach (string path in new[] { "deadTips", "infoPanel/Defeated", "OptionPanel/Defeated", "infoPanel/Defeated/ReviveCountdown" }) Show(v, path, dead);
        Show(v, "mass", true);
        Say(v, "deadTips", Formatted(1107, "牛气冲天"));
        Say(v, "rank/rankText", Formatted(1101, place));
        Show(v, "rank/leadIcon", place == 1);
        Say(v, "mass/massText", Formatted(1102, mass));
        Show(v, "mass/newRecord", state == "win");
        Say(v, "infoPanel/Victory/Statistics/obtainCupCountText", cups.ToString(CultureInfo.InvariantCulture));
        // 68 cups so far: the next step of the career road is at 100 cups and gives the eagle.
        BindSprite(v, "infoPanel/Victory/rewardIcon", "Item", "icon_animal_Eagle");
        if (v.FindByType<Image>("infoPanel/Victory/progress/bg/bar") is { } bar) bar.fillAmount = 0.68f;
        Say(v, "infoPanel/Victory/progress/bg/barText", "68/100");
        Say(v, "infoPanel/Victory/progress/unlockTips", Formatted(1105, Words(2031)));
        Say(v, "infoPanel/Defeated/ReviveCountdown", Formatted(1111, 7));
    }

    private static string Formatted(uint id, object value) => string.Format(CultureInfo.InvariantCulture, Words(id), value);
}

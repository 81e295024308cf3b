using System.Globalization;
using Engine;
using Tessara;

namespace Game;

/// <summary>
/// A development aid ("--gain"): once the zoo's home screen is up, the player gains the given items, one after
/// another a second apart, as a shop, a match's result or the career road would give them, so their reward pop-ups
/// can be looked at.
/// </summary>
public sealed class DevGains : Behaviour
{
    /// <summary>Seconds between two gains.</summary>
    public const float Interval = 1f;

    private (uint Item, double Count)[] _gains = Array.Empty<(uint, double)>();
    private int _next;
    private float _wait = Interval;

    /// <summary>Reads "ITEM:COUNT,ITEM:COUNT..." (a count of 1 may be left out); throws <see cref="FormatException"/> naming the bad part.</summary>
    public static (uint Item, double Count)[] Parse(string list)
    {
        var gains = new List<(uint, double)>();
        foreach (string part in list.Split(',', StringSplitOptions.TrimEntries))
        {
            string[] kv = part.Split(':');
            if (kv.Length is < 1 or > 2 || !uint.TryParse(kv[0], NumberStyles.None, CultureInfo.InvariantCulture, out uint item) || item == 0)
            {
                throw new FormatException($"--gain: '{part}' is not ITEM or ITEM:COUNT");
            }
            double count = 1;
            if (kv.Length == 2 && (!double.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out count) || !(count > 0) || double.IsInfinity(count)))
            {
                throw new FormatException($"--gain: the count of '{part}' is not a number above 0");
            }
            gains.Add((item, count));
        }
        return gains.ToArray();
    }

    /// <summary>Puts the waiting giver into the scene.</summary>
    public static void Arrange(string list)
    {
        DevGains g = new GameObject("#DevGains").AddComponent<DevGains>();
        g._gains = Parse(list);
    }

    protected override void Update()
    {
        if (_next >= _gains.Length) return;
        if (ModuleManager.GetModule(eMODULE_ID.Home) is not HomeController { IsOpen: true, HomeView.ViewStatus: eViewStatus.Showed } || !Launch.IsFinished) return;
        _wait -= Time.deltaTime;
        if (_wait > 0f) return;
        _wait = Interval;
        (uint item, double count) = _gains[_next++];
        if (GamePlayer.CommonModel?.BasicData is not PlayerBasicData basics) return;
        EngineLog.Info($"--gain: the player gains {count.ToString(CultureInfo.InvariantCulture)} of item {item}.");
        basics.AddItemCount(item, count);
    }
}

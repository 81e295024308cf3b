using Tessara;

namespace Game;

/// <summary>
/// One pen's figures, copied from its <see cref="tZooPlane"/> row, with the level the player's data gives it.
/// Pooled; its dispose does nothing.
/// </summary>
public sealed class ZooPlaneData : IDisposable
{
    public uint id;
    public eEntityType EntityType;
    public uint nameId;
    public uint level;
    public string? panelResPath;

    /// <summary>Upgrade costs by level.</summary>
    public uint[]? unlockCurrencys;

    /// <summary>Income per visitor by level.</summary>
    public uint[]? tickets;

    /// <summary>Language ids describing each level's upgrade.</summary>
    public uint[]? levelDescs;

    private tZooPlane? _tZooPlane;

    /// <summary>The row the figures come from; none when the kind has no row.</summary>
    public tZooPlane? Row => _tZooPlane;

    /// <summary>Takes the kind's row and the pen's saved level; a kind without a row is logged and left empty.</summary>
    public void Init(eEntityType kind)
    {
        tZooPlane? row = Table<tZooPlane>.FindItemByID((uint)kind);
        _tZooPlane = row;
        id = (uint)kind;
        EntityType = kind;
        nameId = row?.nameId ?? 0;
        panelResPath = row?.panelRes;
        unlockCurrencys = row?.unlockCurrencys;
        tickets = row?.upgrade;
        levelDescs = row?.levelDescs;
        PlayerBasicData? basics = GamePlayer.CommonModel?.BasicData;
        level = basics is not null && basics.ObtainZooPanelWithLevel.TryGetValue((uint)kind, out uint saved) ? saved : 0;
        if (row is null) ULogger.Error(0, "the pen table has no row for {0}; its pen stays empty", kind);
    }

    /// <summary>The highest level: one less than the number of costs (0 without costs).</summary>
    public uint MaxLevel => unlockCurrencys is { Length: > 0 } costs ? (uint)(costs.Length - 1) : 0;

    public void Dispose()
    {
    }
}

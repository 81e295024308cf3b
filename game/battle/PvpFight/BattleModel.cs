namespace Game;

/// <summary>The match status.</summary>
public sealed class BattleModel : Model
{
    /// <summary>The lowest and highest scene-item id of the experience crumbs a hit drops.</summary>
    public static readonly uint[] DefaultExpCfgRange = { 1, 10 };

    /// <summary>The lowest and highest scene-item id of the experience crumbs a hit drops.</summary>
    public uint[] ExpCfgRange = DefaultExpCfgRange;
}

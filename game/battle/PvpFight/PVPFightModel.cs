namespace Game;

/// <summary>The state of the match under way.</summary>
public sealed class PVPFightModel : Model
{
    /// <summary>The match row chosen at the start of the match; none outside one.</summary>
    public tPvpFight? tPvpFight;
}

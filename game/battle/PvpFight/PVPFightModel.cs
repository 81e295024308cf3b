namespace Game;

/// <summary>The state of the match under way.</summary>
public sealed class PVPFightModel : Model
{
}

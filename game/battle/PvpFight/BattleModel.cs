namespace Game;

/// <summary>The match status.</summary>
public sealed class BattleModel : Model
{
}

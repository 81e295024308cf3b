namespace Game;

/// <summary>The result of the last match.</summary>
public sealed class BattleFinishModel : Model
{
}

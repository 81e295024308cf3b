namespace Game;

/// <summary>The reward pop-ups' model; it holds nothing.</summary>
public sealed class ObtainModel : Model
{
}

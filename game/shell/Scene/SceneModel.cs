namespace Game;

/// <summary>The arena of the current and the next scene.</summary>
public sealed class SceneModel : Model
{
}

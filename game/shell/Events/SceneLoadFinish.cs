namespace Game;

/// <summary>An arena's scene is ready. Reactors of <see cref="SceneLoadStart"/> do not see it.</summary>
public sealed class SceneLoadFinish : SceneLoadStart
{
}

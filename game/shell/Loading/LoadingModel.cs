namespace Game;

/// <summary>The loading screen's state.</summary>
public sealed class LoadingModel : Model
{
}

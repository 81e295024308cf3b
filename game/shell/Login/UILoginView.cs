namespace Game;

/// <summary>The login's view; the login never shows it.</summary>
public sealed class UILoginView : View
{
    public override eCachePriority CachePriority => eCachePriority.LOGIN;

    public override eUILayerType LayerType => eUILayerType.Default;
}

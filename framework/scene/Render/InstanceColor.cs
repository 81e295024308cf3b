using Engine;

namespace Tessara;

/// <summary>
/// Gives the renderer of its object its own albedo colour ("_AlbedoColor") through the renderer's property
/// overrides, so the shared material is not copied. Applied when the component wakes and each time it is enabled.
/// </summary>
public sealed class InstanceColor : Behaviour
{
    private MaterialPropertyBlock? _block;
    private Renderer? _self;

    /// <summary>The colour; white unless the template sets another.</summary>
    public Color Color = Color.white;

    /// <summary>Writes <see cref="Color"/> into the renderer's overrides; nothing without a renderer.</summary>
    public void SetColor()
    {
        if (!EngineObject.Alive(_self)) _self = GetComponent<Renderer>();
        if (_self is null) return;
        _block ??= new MaterialPropertyBlock();
        _self.GetPropertyBlock(_block);
        _block.SetColor(RenderList.AlbedoColor, Color);
        _self.SetPropertyBlock(_block);
    }

    protected override void Awake() => SetColor();

    protected override void OnEnable() => SetColor();
}

using Engine;

namespace Tessara;

/// <summary>
/// Gives the renderer of its object its own texture offset and scale ("_ubias", "_vbias", "_uscale", "_vscale")
/// through the renderer's property overrides. Applied when the component wakes and each time it is enabled; a change
/// of the values takes effect at the next enable or <see cref="SetUVBias"/>.
/// </summary>
public sealed class UVTransformer : Behaviour
{
    /// <summary>The overrides written to the renderer.</summary>
    public MaterialPropertyBlock? block;

    /// <summary>The renderer of the same object.</summary>
    public Renderer? self;

    /// <summary>Texture offset along u.</summary>
    public float uBias { get; set; }

    /// <summary>Texture offset along v.</summary>
    public float vBias { get; set; }

    /// <summary>Texture scale along u.</summary>
    public float uScale { get; set; } = 1f;

    /// <summary>Texture scale along v.</summary>
    public float vScale { get; set; } = 1f;

    /// <summary>Writes the four values into the renderer's overrides; nothing without a renderer or a block.</summary>
    public void SetUVBias()
    {
        if (!EngineObject.Alive(self) || block is null) return;
        self!.GetPropertyBlock(block);
        block.SetFloat(RenderList.UBias, uBias);
        block.SetFloat(RenderList.VBias, vBias);
        block.SetFloat(RenderList.UScale, uScale);
        block.SetFloat(RenderList.VScale, vScale);
        self.SetPropertyBlock(block);
    }

    protected override void Awake()
    {
        self = GetComponent<Renderer>();
        block = new MaterialPropertyBlock();
        SetUVBias();
    }

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(self)) self = GetComponent<Renderer>();
        SetUVBias();
    }
}

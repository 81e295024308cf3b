namespace Engine;

public sealed partial class RenderList
{
    /// <summary>The instance colour a renderer's overrides set.</summary>
    public const string AlbedoColor = "_AlbedoColor";

    /// <summary>A material's main colour.</summary>
    public const string MainColor = "_Color";

    /// <summary>A material's main texture.</summary>
    public const string MainTexture = "_MainTex";

    /// <summary>How shiny a surface is, 0 to 1.</summary>
    public const string Glossiness = "_Glossiness";

    /// <summary>Added to u after scaling.</summary>
    public const string UBias = "_ubias";

    /// <summary>Added to v after scaling.</summary>
    public const string VBias = "_vbias";

    /// <summary>Multiplies u.</summary>
    public const string UScale = "_uscale";

    /// <summary>Multiplies v.</summary>
    public const string VScale = "_vscale";

    /// <summary>Settles the shader values of an item: a renderer's overrides win over its material's values.</summary>
    internal static void ResolveValues(ref RenderItem item, Material material, MaterialPropertyBlock? block)
    {
        item.Albedo = ResolveAlbedo(material, block);
        item.UvScaleBias = new Vector4(
            ResolveFloat(UScale, 1f, material, block),
            ResolveFloat(VScale, 1f, material, block),
            ResolveFloat(UBias, 0f, material, block),
            ResolveFloat(VBias, 0f, material, block));
        Texture2D? tex = block?.GetTexture(MainTexture) ?? material.mainTexture;
        item.MainTexture = EngineObject.Alive(tex) ? tex : null;
        item.Glossiness = ResolveFloat(Glossiness, 0f, material, block);
    }

    private static Color ResolveAlbedo(Material material, MaterialPropertyBlock? block)
    {
        if (block is not null)
        {
            if (block.TryGetColor(AlbedoColor, out Color c)) return c;
            if (block.TryGetColor(MainColor, out c)) return c;
        }
        if (material.HasProperty(AlbedoColor)) return material.GetColor(AlbedoColor);
        if (material.HasProperty(MainColor)) return material.GetColor(MainColor);
        return Color.white;
    }

    private static float ResolveFloat(string name, float fallback, Material material, MaterialPropertyBlock? block)
    {
        if (block is not null && block.TryGetFloat(name, out float f)) return f;
        return material.HasProperty(name) ? material.GetFloat(name) : fallback;
    }
}

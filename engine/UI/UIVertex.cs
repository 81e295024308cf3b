namespace Engine;

/// <summary>One vertex of a UI mesh: position in the element's local space, colour, four texture coordinate sets, normal and tangent.</summary>
/// <remarks>Effects keep their own data in the spare channels (uv1 to uv3, normal, tangent) for their shaders.</remarks>
public struct UIVertex
{
    /// <summary>Position in the element's local space.</summary>
    public Vector3 position;
    /// <summary>Normal (effects store data in it).</summary>
    public Vector3 normal;
    /// <summary>Tangent (effects store data in it).</summary>
    public Vector4 tangent;
    /// <summary>Vertex colour, straight alpha.</summary>
    public Color32 color;
    /// <summary>The texture coordinate drawn with.</summary>
    public Vector4 uv0;
    /// <summary>Spare texture coordinates for effects' shaders.</summary>
    public Vector4 uv1;
    public Vector4 uv2;
    public Vector4 uv3;

    /// <summary>A white vertex at the origin, facing the viewer.</summary>
    public static UIVertex simpleVert => new()
    {
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
    };
}

/// <summary>A vertex as the renderer draws it: screen pixels (origin bottom-left, y up), texture coordinate and final colour.</summary>
public struct UIDrawVertex
{
    /// <summary>Screen pixels from the left.</summary>
    public float x;
    /// <summary>Screen pixels from the bottom.</summary>
    public float y;
    /// <summary>Texture coordinate, 0 at the texture's left.</summary>
    public float u;
    /// <summary>Texture coordinate, 0 at the texture's bottom row.</summary>
    public float v;
    public Color32 color;
}

namespace Engine;

/// <summary>
/// One draw of the UI: a graphic's triangles in screen pixels (origin bottom-left, y up) with the texture,
/// material and clip rectangle to draw them with. Vertex colours carry straight (not premultiplied) alpha.
/// </summary>
public struct UIDrawCommand
{
    /// <summary>The graphic drawn.</summary>
    public Graphic Graphic;

    /// <summary>The texture (a sprite's, a raw image's or a font's glyph page); null draws plain white.</summary>
    public Texture2D? Texture;

    /// <summary>The material drawn with.</summary>
    public Material Material;

    /// <summary>The material's shader name, for the renderer's choice of GPU program.</summary>
    public string ShaderName;

    /// <summary>Draw in grey: the material is "UI/Nembo/Default" with its integer "_UseGray" set.</summary>
    public bool Gray;

    /// <summary>The vertices in screen pixels; only the first <see cref="VertexCount"/> are valid.</summary>
    public UIDrawVertex[] Vertices;

    /// <summary>The number of valid vertices.</summary>
    public int VertexCount;

    /// <summary>
    /// The same vertices in the graphic's local space with every channel an effect may fill (uv0 to uv3, normal,
    /// tangent), index for index with <see cref="Vertices"/>: shaders that read the extra channels take them from here.
    /// </summary>
    public UIVertex[] MeshVertices;

    /// <summary>Triangles as index triples into <see cref="Vertices"/>; only the first <see cref="IndexCount"/> are valid.</summary>
    public int[] Indices;

    /// <summary>The number of valid indices (three per triangle).</summary>
    public int IndexCount;

    /// <summary>Whether <see cref="ClipRect"/> applies.</summary>
    public bool Clipped;

    /// <summary>The screen rectangle (pixels, origin bottom-left) outside which nothing of this draw shows.</summary>
    public Rect ClipRect;
}

/// <summary>The frame's UI draws in drawing order (first is bottom-most). Rebuilt at the end of every frame; the storage is reused.</summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[32];

    /// <summary>The number of draws.</summary>
    public int Count { get; private set; }

    /// <summary>The frame the list was built in.</summary>
    public int Frame { get; private set; }

    /// <summary>Vertices over all draws.</summary>
    public int TotalVertices { get; private set; }

    /// <summary>Indices over all draws.</summary>
    public int TotalIndices { get; private set; }

    /// <summary>The draws, bottom-most first.</summary>
    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, Count);

    internal void Begin(int frame)
    {
        // Drop references from the previous frame so dead graphics and textures are not kept alive by the list.
        Array.Clear(_commands, 0, Count);
        Count = 0;
        TotalVertices = 0;
        TotalIndices = 0;
        Frame = frame;
    }

    internal void Add(in UIDrawCommand command)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = command;
        TotalVertices += command.VertexCount;
        TotalIndices += command.IndexCount;
    }
}

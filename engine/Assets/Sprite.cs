namespace Engine;

/// <summary>A rectangle of a texture drawn as a UI image or a billboard.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle in texture pixels, from the bottom-left corner.</summary>
    public Rect rect { get; }

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Slicing borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The atlas this sprite was packed in, when it came from one.</summary>
    public string? AtlasName { get; internal set; }

    /// <summary>The sprite's rectangle in normalised texture coordinates.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(texture, rect, pivot, pixelsPerUnit, Vector4.zero);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border) =>
        new(texture, rect, pivot, pixelsPerUnit, border);
}

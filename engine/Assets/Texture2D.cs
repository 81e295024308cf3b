namespace Engine;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>
/// A texture held in memory as RGBA bytes, rows from the bottom up (as the engine's UV space runs). The desktop
/// renderer uploads it when <see cref="Version"/> changes; headless runs never need a GPU.
/// </summary>
public class Texture2D : EngineObject
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has a positive size");
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("the pixel buffer must hold width × height RGBA texels", nameof(rgba));
    }

    public int width { get; }
    public int height { get; }

    /// <summary>RGBA, 4 bytes a texel, bottom row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/>, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Textures made at run time (external files, captures) rather than loaded from the catalogue.</summary>
    public bool IsRuntime { get; init; }

    public Color32 GetPixel32(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        int i = (y * width + x) * 4;
        Pixels[i] = c.r;
        Pixels[i + 1] = c.g;
        Pixels[i + 2] = c.b;
        Pixels[i + 3] = c.a;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}

using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>
/// The pictures effects draw with when their material names none: a soft round dot for particles and a strip that
/// fades towards both edges for trails, both white so the particle's or the trail's colour tints them.
/// </summary>
internal sealed unsafe class EffectTextures : IDisposable
{
    private const int DotSize = 64;
    private const int StripHeight = 32;

    public EffectTextures()
    {
        Dot = Upload(DotSize, DotSize, static (x, y) =>
        {
            float dx = (x + 0.5f) / DotSize * 2f - 1f, dy = (y + 0.5f) / DotSize * 2f - 1f;
            float r2 = MathF.Min(1f, dx * dx + dy * dy);
            // A smooth fall-off: full in the middle, nothing at the rim, no hard edge anywhere.
            float f = 1f - r2;
            return f * f;
        });
        Strip = Upload(4, StripHeight, static (_, y) =>
        {
            float d = MathF.Abs((y + 0.5f) / StripHeight * 2f - 1f);
            float f = 1f - d * d;
            return MathF.Min(1f, f * 1.3f);
        });
    }

    /// <summary>The soft dot.</summary>
    public RTexture Dot { get; }

    /// <summary>The soft-edged strip: v across, fading at 0 and 1.</summary>
    public RTexture Strip { get; }

    private static RTexture Upload(int width, int height, Func<int, int, float> alpha)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(x, y), 0f, 1f) * 255f);
            }
        }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RTexture tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Dot);
        Raylib.UnloadTexture(Strip);
    }
}

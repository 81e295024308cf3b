using StbImageSharp;

namespace Engine;

/// <summary>Decodes image files (PNG, JPEG, TGA, BMP) in managed code, so headless runs need no GPU.</summary>
public static class ImageFiles
{
    /// <summary>The image as a texture with its rows from the bottom up; throws <see cref="InvalidDataException"/> for bytes that are no image.</summary>
    public static Texture2D Decode(byte[] bytes, string name, bool runtime)
    {
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable image ({e.Message})");
        }
        if (img is null || img.Width <= 0 || img.Height <= 0) throw new InvalidDataException($"'{name}' is not a readable image");
        int stride = img.Width * 4;
        var flipped = new byte[img.Data.Length];
        for (int y = 0; y < img.Height; y++)
        {
            Buffer.BlockCopy(img.Data, (img.Height - 1 - y) * stride, flipped, y * stride, stride);
        }
        return new Texture2D(img.Width, img.Height, flipped) { name = name, IsRuntime = runtime };
    }
}

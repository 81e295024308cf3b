using StbImageSharp;

namespace Engine;

/// <summary>Decodes image files (PNG, JPEG, TGA, BMP) in managed code, so headless runs need no GPU.</summary>
public static class ImageFiles
{
    /// <summary>The image as a texture with its rows from the bottom up; throws <see cref="InvalidDataException"/> for bytes that are no image.</summary>
    public static Texture2D Decode(byte[] bytes, string name, bool runtime) => Decode(DecodePixels(bytes, name), name, runtime);

    /// <summary>A texture of pixels decoded before (on any thread); the texture itself is made on the main thread.</summary>
    public static Texture2D Decode(DecodedImage image, string name, bool runtime) =>
        new(image.Width, image.Height, image.Rgba) { name = name, IsRuntime = runtime };

    /// <summary>
    /// The image's pixels, RGBA with the rows from the bottom up, without making a texture: safe on a worker thread,
    /// so a large picture can be decoded off the main thread. Throws <see cref="InvalidDataException"/> for bytes that are no image.
    /// </summary>
    public static DecodedImage DecodePixels(byte[] bytes, string name)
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
        return new DecodedImage(img.Width, img.Height, flipped);
    }
}

/// <summary>Decoded pixels: RGBA, four bytes a pixel, the bottom row first.</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] Rgba);

using StbImageWriteSharp;

namespace ContentBuilder;

/// <summary>
/// Writes canvases as PNG or JPEG with stb_image_write. The files hold the pixels only, so the same recipe always
/// makes the same bytes.
/// </summary>
public static class ImageEncoder
{
    public static byte[] Png(Canvas canvas) => Png(canvas.ToRgba8(), canvas.Width, canvas.Height);

    /// <param name="rgba">8-bit RGBA rows from the top.</param>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A JPEG (no alpha: transparent parts show the matte, black unless given).</summary>
    public static byte[] Jpeg(Canvas canvas, int quality, Rgba? matte = null)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(canvas.ToRgb8(matte ?? Rgba.Black), canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, ms, quality);
        return ms.ToArray();
    }
}

using Raylib_cs;

namespace Desktop;

/// <summary>Writes the development view's captured frame (<see cref="Game.DevCapture"/>) as PNG.</summary>
public static unsafe class CaptureWriter
{
    public static bool Write(Engine.RenderTexture frame, string file)
    {
        fixed (byte* pixels = frame.Pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = frame.width, Height = frame.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, file);
        }
    }
}

using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// For the development view ("--capture FILE"): a while after the scene is shown, draws the main camera once into a
/// texture of half the screen's size through the camera service's frame capture and writes it as PNG, to check renders into textures.
/// </summary>
public sealed unsafe class DevCapture : Behaviour
{
    private string _file = "";
    private int _framesLeft;

    /// <summary>Captures <paramref name="framesLater"/> frames from now.</summary>
    public static void After(int framesLater, string file)
    {
        DevCapture c = new GameObject("#DevCapture").AddComponent<DevCapture>();
        c._file = file;
        c._framesLeft = framesLater;
    }

    protected override void Update()
    {
        if (--_framesLeft > 0) return;
        enabled = false;
        Camera? main = Camera.main;
        if (main is null)
        {
            EngineLog.Error($"--capture: there is no main camera to capture into '{_file}'.");
            return;
        }
        Engine.RenderTexture? frame = Tessara.CameraMgr.GetCameraFrame(main, false, -1, Screen.width / 2, Screen.height / 2);
        if (frame is null) return;
        try
        {
            Write(frame, _file);
        }
        finally
        {
            Engine.RenderTexture.ReleaseTemporary(frame);
        }
    }

    private static void Write(Engine.RenderTexture frame, string file)
    {
        fixed (byte* pixels = frame.Pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = frame.width, Height = frame.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (Raylib.ExportImage(image, file)) EngineLog.Info($"--capture: the main camera's frame ({frame.width}x{frame.height}) is in '{file}'.");
            else EngineLog.Error($"--capture: the frame could not be written to '{file}'.");
        }
    }
}

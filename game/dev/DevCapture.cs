using Engine;

namespace Game;

/// <summary>
/// For the development view ("--capture FILE"): a while after the scene is shown, draws the main camera once into a
/// texture of half the screen's size through the camera service's frame capture and hands it to the program to be
/// written as a picture, to check renders into textures.
/// </summary>
public sealed class DevCapture : Behaviour
{
    /// <summary>Where a captured frame goes: the file, and the program's writer for it (true when written).</summary>
    public sealed record Request(string File, Func<RenderTexture, string, bool> Write);

    private Request _request = null!;
    private int _framesLeft;

    /// <summary>Captures <paramref name="framesLater"/> frames from now.</summary>
    public static void After(int framesLater, Request request)
    {
        DevCapture c = new GameObject("#DevCapture").AddComponent<DevCapture>();
        c._request = request;
        c._framesLeft = framesLater;
    }

    protected override void Update()
    {
        if (--_framesLeft > 0) return;
        enabled = false;
        if (Camera.RenderBackend is null)
        {
            // Headless: a render into a texture would leave it as it was, and a blank picture is no capture.
            EngineLog.Error($"--capture: nothing was captured, as a run without the window draws no pictures: {_request.File}");
            return;
        }
        Camera? main = Camera.main;
        if (main is null)
        {
            EngineLog.Error($"--capture: there is no main camera to capture into '{_request.File}'.");
            return;
        }
        RenderTexture? frame = Tessara.CameraMgr.GetCameraFrame(main, false, -1, Screen.width / 2, Screen.height / 2);
        if (frame is null) return;
        try
        {
            if (_request.Write(frame, _request.File)) EngineLog.Info($"--capture: the main camera's frame ({frame.width}x{frame.height}) is in '{_request.File}'.");
            else EngineLog.Error($"--capture: the frame could not be written to '{_request.File}'.");
        }
        finally
        {
            RenderTexture.ReleaseTemporary(frame);
        }
    }
}

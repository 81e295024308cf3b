using Engine;

namespace Tessara;

public static partial class CameraMgr
{
    /// <summary>The shader a blurred frame is drawn through.</summary>
    public const string BlurShaderName = "UI/Nembo/Blur";

    /// <summary>
    /// One frame of <paramref name="camera"/> (null: <see cref="MainCamera"/>) rendered into a temporary texture of
    /// <paramref name="width"/> × <paramref name="height"/> pixels (0 or less: the screen's), with a 24-bit depth
    /// buffer and 32-bit colour. A <paramref name="layer"/> of 0 or more is a culling mask (layer bits, not a layer
    /// number) used for this render only. With <paramref name="doBlur"/> the frame comes back drawn through the blur
    /// shader. Without any camera it logs "主相机还未初始化" and returns null.
    /// </summary>
    /// <remarks>The caller owns the texture and gives it back with <see cref="RenderTexture.ReleaseTemporary"/>.</remarks>
    public static RenderTexture? GetCameraFrame(Camera? camera, bool doBlur, int layer = -1, int width = 0, int height = 0)
    {
        if (!EngineObject.Alive(camera)) camera = MainCamera;
        if (camera is null)
        {
            ULogger.Error(0, "GetCameraFrame: 主相机还未初始化");
            return null;
        }
        if (width <= 0) width = Screen.width;
        if (height <= 0) height = Screen.height;
        RenderTexture frame = RenderTexture.GetTemporary(width, height, 24, RenderTextureFormat.ARGB32);
        RenderTexture? previousActive = RenderTexture.active, previousTarget = camera.targetTexture;
        int previousMask = camera.cullingMask;
        try
        {
            if (layer >= 0) camera.cullingMask = layer;
            RenderTexture.active = frame;
            camera.targetTexture = frame;
            // The main camera's render would rebuild the UI canvases for a frame nobody sees.
            camera.Render(ReferenceEquals(camera, MainCamera));
        }
        finally
        {
            // A snapshot must not change what the camera draws from now on.
            RenderTexture.active = previousActive;
            camera.targetTexture = previousTarget;
            camera.cullingMask = previousMask;
        }
        if (!doBlur) return frame;
        RenderTexture blurred = frame.RenderWithShader(BlurShaderName, -1);
        RenderTexture.ReleaseTemporary(frame);
        return blurred;
    }
}

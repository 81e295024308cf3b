namespace Engine;

/// <summary>Renders a camera once into a texture of its own, for snapshots of the view.</summary>
public static class CameraCapture
{
    /// <summary>Passed as the culling mask to keep the camera's own.</summary>
    public const int KeepCullingMask = int.MinValue;

    /// <summary>
    /// Renders <paramref name="camera"/> once into a temporary texture (24-bit depth, 32-bit colour) of
    /// <paramref name="width"/> × <paramref name="height"/> pixels (0 or less: the screen's), with
    /// <paramref name="cullingMask"/> as the layers drawn for this render. The camera's target, culling mask and the
    /// active render target are put back afterwards. With <paramref name="holdBackCanvases"/> the UI canvases do not
    /// rebuild for this render.
    /// </summary>
    /// <returns>The texture; give it back with <see cref="RenderTexture.ReleaseTemporary"/>.</returns>
    public static RenderTexture RenderToTexture(Camera camera, int width = 0, int height = 0, int cullingMask = KeepCullingMask, bool holdBackCanvases = false)
    {
        ArgumentNullException.ThrowIfNull(camera);
        World world = World.Require();
        if (width <= 0) width = world.Screen.Width;
        if (height <= 0) height = world.Screen.Height;
        RenderTexture texture = RenderTexture.GetTemporary(width, height, 24, RenderTextureFormat.ARGB32);
        RenderTexture? previousActive = RenderTexture.active, previousTarget = camera.targetTexture;
        int previousMask = camera.cullingMask;
        try
        {
            if (cullingMask != KeepCullingMask) camera.cullingMask = cullingMask;
            RenderTexture.active = texture;
            camera.targetTexture = texture;
            if (holdBackCanvases)
            {
                using (Camera.HoldBackBeforeRender()) camera.Render();
            }
            else
            {
                camera.Render();
            }
        }
        finally
        {
            camera.targetTexture = previousTarget;
            RenderTexture.active = previousActive;
            camera.cullingMask = previousMask;
        }
        return texture;
    }
}

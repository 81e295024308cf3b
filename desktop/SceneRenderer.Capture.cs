using Engine;
using Raylib_cs;

namespace Desktop;

internal sealed unsafe partial class SceneRenderer : ICameraRenderBackend
{
    /// <summary>
    /// Draws one camera now into an off-screen target of the texture's size and reads the picture back into the
    /// texture's pixels, top row first like every other picture the engine holds. Asked for between frames (in the
    /// world's step), so the frame's own drawing is not disturbed; the next frame rebuilds its list of every camera.
    /// </summary>
    public void Render(Camera camera, Engine.RenderTexture target)
    {
        World world = World.Require();
        int w = target.width, h = target.height;
        if (w <= 0 || h <= 0) return;
        RenderList list = RenderList.Of(world);
        CameraPass pass = list.BuildSingle(camera);
        int frame = world.FrameCount;
        // The capture writes the effects' and joined draws' mapped buffers, which the frame before may still be drawn from.
        MappedBuffers.DrainQueued();
        _effects.BeginFrame();
        Raylib_cs.RenderTexture2D gpu = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(gpu);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Clear(camera, world.RenderSettings);
            if (pass.Count > 0 || DebugDraw.Count > 0) DrawPass(list, pass, world, frame);
            DrawSky();
            Raylib.EndTextureMode();
            Raylib_cs.Image image = Raylib.LoadImageFromTexture(gpu.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                // The off-screen target holds its bottom row first.
                Raylib.ImageFlipVertical(ref image);
                new ReadOnlySpan<byte>(image.Data, w * h * 4).CopyTo(target.Pixels);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            target.Apply();
        }
        finally
        {
            Raylib.UnloadRenderTexture(gpu);
        }
    }
}

/*
 * Checks the textures that CameraMgr.GetCameraFrame returns for the main camera, for a given
 * camera and with blur. What happens during a render is observed through the static
 * Camera.BeforeRender event, whose handlers are removed in a finally block so that they cannot
 * reach other tests. The caller owns the returned frame and gives it back with ReleaseTemporary.
 */
using Engine;

namespace Tessara.Tests.scene;

public class CameraFrameTests : CameraTest
{
    [Fact]
    public void Without_any_camera_a_frame_is_refused_with_the_uninitialised_camera_error()
    {
        CameraMgr.Setup();
        // With null the service falls back on its main camera, and here there is none, so it logs
        // an error and returns null instead of throwing.
        Assert.Null(CameraMgr.GetCameraFrame(null, doBlur: false));
        Assert.Contains(Log.Errors, e => e.Contains("主相机还未初始化"));
    }

    [Fact]
    public void The_main_camera_renders_once_at_screen_size_without_rebuilding_the_canvases()
    {
        Camera main = SetupWithMainCamera();
        int canvasRebuilds = 0;
        void Rebuild(Camera _) => canvasRebuilds++;
        Camera.BeforeRender += Rebuild;
        try
        {
            RenderTexture frame = CameraMgr.GetCameraFrame(null, doBlur: false)!;

            Assert.Equal((540, 960), (frame.width, frame.height));
            Assert.Equal(24, frame.depth);
            Assert.Equal(RenderTextureFormat.ARGB32, frame.format);
            Assert.Equal(1, main.RenderCount);
            // This capture must not raise BeforeRender at all, whereas the capture in the culling
            // mask test does raise it and relies on that.
            Assert.Equal(0, canvasRebuilds);
            RenderTexture.ReleaseTemporary(frame);
        }
        finally
        {
            Camera.BeforeRender -= Rebuild;
        }
    }

    [Fact]
    public void A_culling_mask_applies_to_that_render_only_and_the_camera_keeps_its_own_target()
    {
        SetupWithMainCamera();
        var go = new GameObject("Preview");
        Camera preview = go.AddComponent<Camera>();
        // Layers 0, 1 and 3. The mask passed in later is layer 18 alone, so the two share no bit
        // and cannot be confused.
        preview.cullingMask = 0b1011;
        var ownTarget = new RenderTexture(64, 64, 16);
        preview.targetTexture = ownTarget;
        int maskDuringRender = 0;
        RenderTexture? targetDuringRender = null, activeDuringRender = null;
        // The values are recorded in the middle of the render, because they have been put back by
        // the time GetCameraFrame returns.
        void Seen(Camera c)
        {
            maskDuringRender = c.cullingMask;
            targetDuringRender = c.targetTexture;
            activeDuringRender = RenderTexture.active;
        }
        Camera.BeforeRender += Seen;
        RenderTexture frame;
        try
        {
            frame = CameraMgr.GetCameraFrame(preview, doBlur: false, layer: 1 << 18, width: 128, height: 256)!;
        }
        finally
        {
            Camera.BeforeRender -= Seen;
        }

        Assert.Equal((128, 256), (frame.width, frame.height));
        Step("the render drew the given mask into the frame", () =>
        {
            Assert.Equal(1 << 18, maskDuringRender);
            Assert.Same(frame, targetDuringRender);
            Assert.Same(frame, activeDuringRender);
        });
        Step("afterwards the camera draws what it drew before", () =>
        {
            Assert.Equal(0b1011, preview.cullingMask);
            Assert.Same(ownTarget, preview.targetTexture);
            // The active render target is global state; left set, it would send later drawing into
            // the captured frame.
            Assert.Null(RenderTexture.active);
        });
        RenderTexture.ReleaseTemporary(frame);
    }

    [Fact]
    public void A_blurred_frame_is_the_sharp_one_drawn_through_the_blur_shader_which_goes_back_to_the_pool()
    {
        SetupWithMainCamera();
        RenderTexture blurred = CameraMgr.GetCameraFrame(null, doBlur: true, width: 96, height: 48)!;

        var (source, dest, _, pass) = Graphics.LastBlit!.Value;
        Assert.Same(blurred, dest);
        // The blur reads one texture and writes another, so the result is a second temporary
        // texture and the sharp one is only an intermediate.
        Assert.NotSame(source, blurred);
        Assert.Equal(-1, pass);
        Assert.Equal((96, 48), (blurred.width, blurred.height));
        // Asking the pool for the same size and depth hands out the released texture again, so
        // getting the same object back proves that it was returned.
        AssertThat("the sharp frame was given back", ReferenceEquals(source, RenderTexture.GetTemporary(96, 48, 24)));
        RenderTexture.ReleaseTemporary(blurred);
    }
}

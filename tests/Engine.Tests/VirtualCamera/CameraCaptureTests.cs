/*
 * Checks that CameraCapture renders a camera once into a temporary texture and then restores the
 * camera's own target and culling mask. The first test looks at the camera in mid-render through
 * the BeforeRender event; the second installs a backend that records each call it receives.
 * Textures returned by a capture belong to the caller, who hands them back with ReleaseTemporary.
 */
using Engine;

namespace Engine.Tests.VirtualCamera;

public class CameraCaptureTests : VirtualCameraTest
{
    [Fact]
    public void A_capture_renders_once_into_a_texture_of_the_asked_size_and_puts_the_camera_back_as_it_was()
    {
        var own = new RenderTexture(8, 8, 16);
        RealCamera.targetTexture = own;
        RealCamera.cullingMask = 0x0F;
        RenderTexture? seenTarget = null;
        int seenMask = 0;
        // Copies the settings while the render is under way, because afterwards the camera has its
        // old ones back and they could no longer be seen.
        Action<Camera> watch = c =>
        {
            seenTarget = c.targetTexture;
            seenMask = c.cullingMask;
        };
        Camera.BeforeRender += watch;
        try
        {
            int renders = RealCamera.RenderCount;
            RenderTexture shot = CameraCapture.RenderToTexture(RealCamera, 64, 32, cullingMask: 1 << 18);
            Assert.Equal((64, 32, 24, RenderTextureFormat.ARGB32), (shot.width, shot.height, shot.depth, shot.format));
            Assert.Equal(renders + 1, RealCamera.RenderCount);
            Assert.Same(shot, seenTarget);
            Assert.Equal(1 << 18, seenMask);
            Assert.Same(own, RealCamera.targetTexture);
            Assert.Equal(0x0F, RealCamera.cullingMask);
            Assert.Null(RenderTexture.active);
            RenderTexture.ReleaseTemporary(shot);

            // Cleared so that a value left by the first capture cannot pass for a second call:
            // still null afterwards means the hook did not run.
            seenTarget = null;
            RenderTexture full = CameraCapture.RenderToTexture(RealCamera, holdBackCanvases: true);
            // With no size given, the texture takes that of the 540 × 960 screen.
            Assert.Equal((540, 960), (full.width, full.height));
            AssertThat("the canvases' pre-render hook was held back", seenTarget is null);
            RenderTexture.ReleaseTemporary(full);
        }
        finally
        {
            // The event is static and would keep calling this handler in later tests, so it is
            // removed even when an assertion fails.
            Camera.BeforeRender -= watch;
        }
    }

    private sealed class RecordingBackend : ICameraRenderBackend
    {
        public readonly List<(Camera Camera, RenderTexture Target, int Mask, int Items)> Calls = new();

        public void Render(Camera camera, RenderTexture target)
        {
            // Mask and item count are taken during the call, since the capture puts the mask back
            // when it ends. The red pixel then proves that the caller receives the very texture
            // the backend wrote to.
            Calls.Add((camera, target, camera.cullingMask, RenderList.Of(World.Require()).BuildSingle(camera).Count));
            target.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
            target.Apply();
        }
    }

    [Fact]
    public void A_render_into_a_texture_goes_to_the_worlds_backend_with_the_capture_settings_and_one_to_the_screen_does_not()
    {
        Camera.RenderBackend = null;
        RenderTexture blank = CameraCapture.RenderToTexture(RealCamera, 4, 4);
        AssertThat("without a backend the texture is left as it was", blank.GetPixel32(0, 0).a == 0);
        RenderTexture.ReleaseTemporary(blank);

        var backend = new RecordingBackend();
        Camera.RenderBackend = backend;
        // Both boxes stand 5 units in front of the camera, so the mask alone tells them apart: 1
        // << 18 lets through the box on layer 18 and drops the one on layer 0, leaving one item.
        foreach (int layer in new[] { 18, 0 })
        {
            var box = new GameObject("Box" + layer) { layer = layer };
            box.transform.position = RealCamera.transform.position + RealCamera.transform.forward * 5f;
            box.AddComponent<PrimitiveMesh>();
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Shader("R/FlatColor"));
        }
        RenderTexture shot = CameraCapture.RenderToTexture(RealCamera, 16, 8, cullingMask: 1 << 18);
        Assert.Single(backend.Calls);
        Assert.Same(RealCamera, backend.Calls[0].Camera);
        Assert.Same(shot, backend.Calls[0].Target);
        Assert.Equal(1 << 18, backend.Calls[0].Mask);
        Assert.Equal(1, backend.Calls[0].Items);
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel32(0, 0));
        RenderTexture.ReleaseTemporary(shot);

        // This camera has no target texture, so the render goes to the screen and the number of
        // recorded calls stays at one.
        RealCamera.Render();
        Assert.Single(backend.Calls);
    }
}

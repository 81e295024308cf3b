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

            seenTarget = null;
            RenderTexture full = CameraCapture.RenderToTexture(RealCamera, holdBackCanvases: true);
            Assert.Equal((540, 960), (full.width, full.height));
            AssertThat("the canvases' pre-render hook was held back", seenTarget is null);
            RenderTexture.ReleaseTemporary(full);
        }
        finally
        {
            Camera.BeforeRender -= watch;
        }
    }
}

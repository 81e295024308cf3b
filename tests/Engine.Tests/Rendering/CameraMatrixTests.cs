/*
 * Checks that a camera's matrices agree with its point conversions, and that transform matrices
 * agree with TransformPoint. The camera tests share MakeCamera, which aims a camera at the world
 * origin. They then project points by hand, view matrix first and projection second, or compare
 * screen points before and after the camera's rect is narrowed.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class CameraMatrixTests : HostTest
{
    private Camera MakeCamera(bool ortho)
    {
        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        cam.orthographic = ortho;
        cam.orthographicSize = 6f;
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        cam.transform.position = new Vector3(5.5f, 18.8f, -22f);
        // Looking along the negated position aims the camera at the origin, so the position must
        // be set first. The origin is then about 29.5 units ahead, between the clip planes at 0.5
        // and 200.
        cam.transform.rotation = Quaternion.LookRotation(-cam.transform.position);
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_times_view_lands_a_point_where_the_screen_conversion_does(bool ortho)
    {
        Camera cam = MakeCamera(ortho);
        Matrix4x4 viewProj = cam.projectionMatrix * cam.worldToCameraMatrix;
        foreach (Vector3 p in new[] { Vector3.zero, new Vector3(8, 0, 6), new Vector3(-10, 3, -4) })
        {
            Vector4 clip = viewProj * new Vector4(p.x, p.y, p.z, 1f);
            // Dividing by w gives -1..1, which is mapped to 0..pixel size: 0 lands at half the
            // width. Adding no offset is right here because the camera keeps its full rect.
            float sx = (clip.x / clip.w + 1f) * 0.5f * cam.pixelWidth, sy = (clip.y / clip.w + 1f) * 0.5f * cam.pixelHeight;
            Vector3 expected = cam.WorldToScreenPoint(p);
            Assert.Equal(expected.x, sx, 2);
            Assert.Equal(expected.y, sy, 2);
            Assert.InRange(clip.z / clip.w, -1f, 1f);
        }
    }

    [Fact]
    public void The_eye_looks_down_minus_z_and_near_and_far_map_to_the_ends_of_clip_depth()
    {
        Camera cam = MakeCamera(ortho: false);
        Vector3 eye = cam.transform.position, fwd = cam.transform.forward;
        // View space looks down negative z, so a point 10 units ahead of the eye lands at z = -10,
        // while right stays +x.
        Vector3 ahead = cam.worldToCameraMatrix.MultiplyPoint3x4(eye + fwd * 10f);
        MeshChecks.Near(new Vector3(0, 0, -10), ahead, 1e-3f);
        Vector3 right = cam.worldToCameraMatrix.MultiplyVector(cam.transform.right);
        MeshChecks.Near(Vector3.right, right, 1e-4f);
        Matrix4x4 vp = cam.projectionMatrix * cam.worldToCameraMatrix;
        static Vector4 Point(Vector3 v) => new(v.x, v.y, v.z, 1f);
        Vector4 near = vp * Point(eye + fwd * cam.nearClipPlane);
        Vector4 far = vp * Point(eye + fwd * cam.farClipPlane);
        // Depth is compared after the divide by w: -1 on the near plane and 1 on the far plane.
        Assert.Equal(-1f, near.z / near.w, 3);
        Assert.Equal(1f, far.z / far.w, 3);
    }

    [Fact]
    public void A_camera_rect_narrows_its_pixels_and_offsets_its_screen_points()
    {
        Camera cam = MakeCamera(ortho: false);
        Vector3 full = cam.WorldToScreenPoint(Vector3.zero);
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        // The right half of a 540 by 960 screen starts at x = 270 and is 270 wide.
        Assert.Equal(new Rect(270, 0, 270, 960), cam.pixelRect);
        Vector3 half = cam.WorldToScreenPoint(Vector3.zero);
        // The camera looks straight at the origin, which therefore sits mid-view: x = 270 on the
        // full screen, and 270 + 270 / 2 = 405 in the right half.
        Assert.Equal(270f + full.x / 2f, half.x, 2);
        MeshChecks.Near(Vector3.zero, cam.ScreenToWorldPoint(half), 1e-2f);
    }

    [Fact]
    public void Local_to_world_and_back_round_trip_through_a_scaled_rotated_parent()
    {
        var parent = new GameObject("p");
        parent.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Euler(10, 40, 0));
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(0.5f, -1, 2);
        var p = new Vector3(0.3f, 0.7f, -0.2f);
        MeshChecks.Near(child.transform.TransformPoint(p), child.transform.localToWorldMatrix.MultiplyPoint3x4(p));
        // The inverse is applied after the forward matrix, so their product must return p
        // unchanged, through the parent's turn, shift and doubling.
        MeshChecks.Near(p, (child.transform.worldToLocalMatrix * child.transform.localToWorldMatrix).MultiplyPoint3x4(p));
    }
}

/*
 * Measures the memory allocated by single frames while three cameras follow moving targets with
 * offset, noise and collision, and the brain blends between them. Everything is built and run for
 * 60 frames first, so that one-time set-up costs fall outside the measurement.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.VirtualCamera;

public class VirtualCameraAllocationTests : VirtualCameraTest
{
    private sealed class Floor : ICameraLineCaster
    {
        /// <summary>
        /// Answers without any physics and ignores the mask: the midpoint is always filled in, but
        /// counts as a hit only when the line ends below y = 0.5.
        /// </summary>
        public bool Linecast(Vector3 from, Vector3 to, int layerMask, out Vector3 hitPoint)
        {
            hitPoint = Vector3.Lerp(from, to, 0.5f);
            return to.y < 0.5f;
        }
    }

    [Fact]
    public void Warm_frames_of_followed_shaking_colliding_cameras_blending_back_and_forth_allocate_nothing()
    {
        Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.5f);
        CameraCollider.DefaultCaster = new Floor();
        var cams = new List<Engine.VirtualCamera>();
        for (int i = 0; i < 3; i++)
        {
            Transform target = Target(new Vector3(i * 5, 0, 0));
            target.DOMove(new Vector3(i * 5, 0, 20), 2f).SetLoops(-1, LoopType.Yoyo);
            (Engine.VirtualCamera v, FollowBody body) = Follower(target, new Vector3(0, 1, -10), Vector3.one, priority: 10 + i);
            v.LookAt = target;
            v.gameObject.AddComponent<CameraOffset>().Offset = new Vector3(0.5f, 0, 0);
            v.gameObject.AddComponent<CameraCollider>().CollideAgainst = 1 << 11;
            CameraNoise noise = v.gameObject.AddComponent<CameraNoise>();
            noise.Profile = new NoiseSettings { PositionNoise = new[] { new NoiseSettings.TransformNoiseParams(new(0.2f, 3f, false), new(0.2f, 2f, false), new(0.1f, 1f, true)) } };
            cams.Add(v);
        }
        Host.RunFrames(60);
        var bad = new List<string>();
        // Choices come at i = 0, 40, 80 with priorities 100, 140, 180, so the newest one outranks
        // the earlier ones. Priority changes and failure texts stay outside the measured call.
        for (int i = 0; i < 300; i++)
        {
            // A new choice every 40 frames, so blends start, run and get interrupted.
            if (i % 40 == 0) cams[i / 40 % 3].Priority = 100 + i;
            long allocated = Allocations.Of(Host.RunFrame);
            if (allocated != 0) bad.Add($"frame {i}: {allocated}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }
}

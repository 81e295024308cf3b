/*
 * Sets up the scene shared by the camera tests: the brain sits on the real camera and drives it
 * from the virtual cameras that the helpers create. Tests change a virtual camera or its target,
 * let the host run frames, and read the result from the real camera.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.VirtualCamera;

/// <summary>A headless host with a real camera carrying a brain, and helpers that make virtual cameras and targets.</summary>
public abstract class VirtualCameraTest : HostTest
{
    protected VirtualCameraTest()
    {
        var go = new GameObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        RealCamera = go.GetComponent<Camera>()!;
        Brain = go.AddComponent<CameraBrain>();
        // With a cut, a change of shot shows at once. A test that wants blends replaces this
        // before running frames.
        Brain.DefaultBlend = CameraBlendDefinition.Cut;
    }

    protected Camera RealCamera { get; }

    protected CameraBrain Brain { get; }

    protected static Engine.VirtualCamera Shot(string name, Vector3 at, int priority, float fieldOfView = 60f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        Engine.VirtualCamera v = go.AddComponent<Engine.VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fieldOfView;
        return v;
    }

    protected static Transform Target(Vector3 at)
    {
        var t = new GameObject("target").transform;
        t.position = at;
        return t;
    }

    /// <summary>A virtual camera following <paramref name="target"/> at <paramref name="offset"/> with the given damping.</summary>
    protected static (Engine.VirtualCamera Camera, FollowBody Body) Follower(Transform target, Vector3 offset, Vector3 damping, int priority = 10)
    {
        Engine.VirtualCamera v = Shot("follower", Vector3.zero, priority);
        FollowBody body = v.gameObject.AddComponent<FollowBody>();
        body.FollowOffset = offset;
        body.Damping = damping;
        // Assigned last, so offset and damping are already set once there is a target to follow.
        v.Follow = target;
        return (v, body);
    }

    protected Vector3 CameraPosition => RealCamera.transform.position;
}

namespace Engine;

/// <summary>
/// Critically damped approach of a value to a moving goal, stepped by an explicit time: the value closes in as fast
/// as it can without ever overshooting, and the result hardly depends on how the time is cut into frames.
/// </summary>
public static class Damping
{
    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> over <paramref name="deltaTime"/> seconds,
    /// keeping its speed in <paramref name="velocity"/> between calls. <paramref name="smoothTime"/> is roughly the
    /// seconds the value takes to catch up (0 or less: it arrives at once). The value never passes the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        Mathf.SmoothDamp(current, target, ref velocity, smoothTime, deltaTime);

    /// <summary>
    /// <see cref="SmoothDamp(float, float, ref float, float, float)"/> on each axis with its own smooth time, in
    /// whatever axes the caller's vectors are given.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, Vector3 smoothTime, float deltaTime) => new(
        SmoothDamp(current.x, target.x, ref velocity.x, smoothTime.x, deltaTime),
        SmoothDamp(current.y, target.y, ref velocity.y, smoothTime.y, deltaTime),
        SmoothDamp(current.z, target.z, ref velocity.z, smoothTime.z, deltaTime));
}

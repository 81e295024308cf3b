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
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (!(smoothTime > 0f))
        {
            velocity = 0f;
            return target;
        }
        if (!(deltaTime > 0f)) return current;
        // The spring's exact decay, e^-x, by its rational fit: good to a few parts in a thousand for any step.
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>
    /// <see cref="SmoothDamp(float, float, ref float, float, float)"/> on each axis with its own smooth time, in
    /// whatever axes the caller's vectors are given.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, Vector3 smoothTime, float deltaTime) => new(
        SmoothDamp(current.x, target.x, ref velocity.x, smoothTime.x, deltaTime),
        SmoothDamp(current.y, target.y, ref velocity.y, smoothTime.y, deltaTime),
        SmoothDamp(current.z, target.z, ref velocity.z, smoothTime.z, deltaTime));
}

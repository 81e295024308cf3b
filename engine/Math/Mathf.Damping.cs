namespace Engine;

public static partial class Mathf
{
    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> as a critically damped spring over
    /// <paramref name="deltaTime"/> seconds: it arrives in about <paramref name="smoothTime"/> seconds without
    /// overshooting, carries its speed in <paramref name="currentVelocity"/> from call to call, and never changes
    /// faster than <paramref name="maxSpeed"/> units a second. A smooth time of 0 or less arrives at once; a step of
    /// 0 or less leaves the value where it is.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(smoothTime > 0f))
        {
            currentVelocity = 0f;
            return target;
        }
        if (!(deltaTime > 0f)) return current;
        float omega = 2f / smoothTime;
        float decay = SpringDecay(omega * deltaTime);
        float change = current - target;
        // The speed limit caps how far behind the goal the value may lag, so the spring never drives it faster.
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        float goal = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        float result = goal + (change + temp) * decay;
        if (target - current > 0f == result > target)
        {
            result = target;
            currentVelocity = 0f;
        }
        return result;
    }

    /// <summary>The critically damped spring's decay over a step, e^-x, by its rational fit: close for any step length.</summary>
    internal static float SpringDecay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

    /// <summary>The damped approach without a speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);
}

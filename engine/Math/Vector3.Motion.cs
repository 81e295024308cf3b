namespace Engine;

public partial struct Vector3
{
    /// <summary>
    /// Turns <paramref name="a"/> towards <paramref name="b"/> by the fraction <paramref name="t"/> (0 to 1) of the angle
    /// between them, and moves its length the same fraction towards <paramref name="b"/>'s. Opposite directions turn
    /// about an axis at right angles to them (the up axis where it is at right angles); a zero vector blends in a
    /// straight line.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float ma = a.magnitude, mb = b.magnitude;
        if (ma < 1e-6f || mb < 1e-6f) return LerpUnclamped(a, b, t);
        Vector3 ua = a / ma, ub = b / mb;
        float cos = Mathf.Clamp(Dot(ua, ub), -1f, 1f);
        float length = ma + (mb - ma) * t;
        if (cos > 0.9999f) return LerpUnclamped(ua, ub, t).normalized * length;
        Vector3 side;
        if (cos < -0.9999f)
        {
            side = Cross(up, ua);
            if (side.sqrMagnitude < 1e-8f) side = Cross(right, ua);
            side = side.normalized;
        }
        else
        {
            side = (ub - ua * cos).normalized;
        }
        float angle = MathF.Acos(cos) * t;
        return (ua * MathF.Cos(angle) + side * MathF.Sin(angle)) * length;
    }

    /// <summary>The vector cut down to <paramref name="maxLength"/> when it is longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.sqrMagnitude;
        if (sq <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(sq));
    }

    /// <summary>
    /// <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/> for a point: a critically damped
    /// approach of <paramref name="current"/> to <paramref name="target"/> along the line between them, its speed in
    /// <paramref name="currentVelocity"/>, never faster than <paramref name="maxSpeed"/> units a second.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(smoothTime > 0f))
        {
            currentVelocity = zero;
            return target;
        }
        if (!(deltaTime > 0f)) return current;
        float omega = 2f / smoothTime;
        float decay = Mathf.SpringDecay(omega * deltaTime);
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 goal = current - change;
        Vector3 temp = (currentVelocity + change * omega) * deltaTime;
        currentVelocity = (currentVelocity - temp * omega) * decay;
        Vector3 result = goal + (change + temp) * decay;
        // Past the target (the step overshot along the line): stop on it.
        if (Dot(target - current, result - target) > 0f)
        {
            result = target;
            currentVelocity = zero;
        }
        return result;
    }

    /// <summary>The damped approach without a speed limit.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);
}

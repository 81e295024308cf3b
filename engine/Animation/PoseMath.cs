namespace Engine;

/// <summary>Small pose helpers for the animator's hot loops: Euler conversion and blending without detours.</summary>
internal static class PoseMath
{
    /// <summary>The same rotation as <see cref="Quaternion.Euler(float, float, float)"/> (z, then x, then y), in one step.</summary>
    public static Quaternion Euler(float xDeg, float yDeg, float zDeg)
    {
        const float half = Mathf.Deg2Rad * 0.5f;
        (float sx, float cx) = MathF.SinCos(xDeg * half);
        (float sy, float cy) = MathF.SinCos(yDeg * half);
        (float sz, float cz) = MathF.SinCos(zDeg * half);
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>A normalised straight-line blend from <paramref name="a"/> towards <paramref name="b"/>, through the shorter arc.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        var q = new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);
        return Normalize(q);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (n < 1e-12f) return Quaternion.identity;
        float inv = 1f / MathF.Sqrt(n);
        return new Quaternion(q.x * inv, q.y * inv, q.z * inv, q.w * inv);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>The time inside a clip of <paramref name="length"/> seconds: wrapped when it loops, held at the ends when it does not.</summary>
    public static float ClipTime(double time, float length, bool loop)
    {
        if (length <= 0f) return 0f;
        if (loop)
        {
            double r = time - Math.Floor(time / length) * length;
            return r < 0.0 || r >= length ? 0f : (float)r;
        }
        return time <= 0.0 ? 0f : time >= length ? length : (float)time;
    }
}

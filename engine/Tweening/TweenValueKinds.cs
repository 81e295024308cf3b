/*
 * Supplies the per-type arithmetic that Tweener calls through TweenValueOps<T>. At startup Diff
 * yields the change between the ends, and Distance gives the length when a duration is measured
 * from speed. On each update Lerp produces the value between the ends, and Snap rounds it if
 * snapping is on. Incremental loops shift both ends with AddTimes. The classes hold no state, so
 * one instance serves all tweens of a type; a new type also needs a case in
 * TweenValueOps<T>.Create.
 */
namespace Engine;

// The value types a tween can animate. Small enough to read together; each is the plain component-wise form.

internal sealed class FloatTweenOps : TweenValueOps<float>
{
    /// <summary>
    /// Progress outside 0 to 1 extrapolates: from 0 to 10 at t = 1.1 gives 11, which overshooting
    /// eases rely on.
    /// </summary>
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float value, float change) => value + change;
    public override float Diff(float to, float from) => to - from;
    public override float Distance(float a, float b) => MathF.Abs(b - a);
    /// <summary>
    /// Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public override float Snap(float value) => MathF.Round(value);
    /// <summary>
    /// One multiplication replaces the base class's loop, so a high loop number costs no more: 2
    /// with change 3 applied 4 times is 14.
    /// </summary>
    public override float AddTimes(float value, float change, int times) => value + change * times;
}

internal sealed class Vector2TweenOps : TweenValueOps<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    public override Vector2 Add(Vector2 value, Vector2 change) => value + change;
    public override Vector2 Diff(Vector2 to, Vector2 from) => to - from;
    public override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public override Vector2 Snap(Vector2 v) => new(MathF.Round(v.x), MathF.Round(v.y));
    public override Vector2 AddTimes(Vector2 value, Vector2 change, int times) => value + change * times;
}

internal sealed class Vector3TweenOps : TweenValueOps<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.LerpUnclamped(a, b, t);
    public override Vector3 Add(Vector3 value, Vector3 change) => value + change;
    public override Vector3 Diff(Vector3 to, Vector3 from) => to - from;
    public override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public override Vector3 Snap(Vector3 v) => new(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z));
    public override Vector3 AddTimes(Vector3 value, Vector3 change, int times) => value + change * times;
}

internal sealed class Vector4TweenOps : TweenValueOps<Vector4>
{
    public override Vector4 Lerp(Vector4 a, Vector4 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);
    public override Vector4 Add(Vector4 value, Vector4 change) => value + change;
    public override Vector4 Diff(Vector4 to, Vector4 from) => to - from;
    public override float Distance(Vector4 a, Vector4 b) => MathF.Sqrt((b - a).sqrMagnitude);
    public override Vector4 Snap(Vector4 v) => new(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z), MathF.Round(v.w));
    public override Vector4 AddTimes(Vector4 value, Vector4 change, int times) => value + change * times;
}

/// <summary>
/// Snap and AddTimes are inherited, so snapping leaves colours unchanged and incremental loops call
/// Add once per loop passed.
/// </summary>
internal sealed class ColorTweenOps : TweenValueOps<Color>
{
    public override Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public override Color Add(Color value, Color change) => new(value.r + change.r, value.g + change.g, value.b + change.b, value.a + change.a);
    /// <summary>
    /// Channels may be negative, as this is a change and not a colour to show: 1 to 0.25 gives
    /// -0.75.
    /// </summary>
    public override Color Diff(Color to, Color from) => new(to.r - from.r, to.g - from.g, to.b - from.b, to.a - from.a);

    /// <summary>
    /// Alpha counts like the other channels, so a pure fade from 1 to 0 has length 1.
    /// </summary>
    public override float Distance(Color a, Color b)
    {
        float dr = b.r - a.r, dg = b.g - a.g, db = b.b - a.b, da = b.a - a.a;
        return MathF.Sqrt(dr * dr + dg * dg + db * db + da * da);
    }
}

/// <summary>Rotations move along the shortest arc; a change is the rotation applied after the start (start * change).</summary>
internal sealed class QuaternionTweenOps : TweenValueOps<Quaternion>
{
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.SlerpUnclamped(a, b, t);
    public override Quaternion Add(Quaternion value, Quaternion change) => value * change;
    /// <summary>
    /// The inverse stands on the left to pair with Add: from * (Inverse(from) * to) gives to.
    /// Rotations do not commute, so change both orders together.
    /// </summary>
    public override Quaternion Diff(Quaternion to, Quaternion from) => Quaternion.Inverse(from) * to;
    public override float Distance(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);
}

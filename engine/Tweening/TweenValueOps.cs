namespace Engine;

/// <summary>
/// The arithmetic a value tween needs of its value type: a start plus a change scaled by the eased progress, the
/// change between two values, and a distance for speed-based durations. One shared instance per type, chosen once.
/// </summary>
internal abstract class TweenValueOps<T> where T : struct
{
    public static readonly TweenValueOps<T> Instance = Create();

    /// <summary>The value at progress <paramref name="t"/> from <paramref name="a"/> to <paramref name="b"/>, unclamped (back and elastic curves overshoot).</summary>
    public abstract T Lerp(T a, T b, float t);

    /// <summary>The value reached by applying <paramref name="change"/> to <paramref name="value"/>.</summary>
    public abstract T Add(T value, T change);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Diff(T to, T from);

    /// <summary>The length of the move from <paramref name="a"/> to <paramref name="b"/> (units, or degrees for rotations).</summary>
    public abstract float Distance(T a, T b);

    /// <summary>The value with its components rounded to whole numbers (values without such components are returned as they are).</summary>
    public virtual T Snap(T value) => value;

    /// <summary>The value after <paramref name="times"/> applications of <paramref name="change"/>.</summary>
    public virtual T AddTimes(T value, T change, int times)
    {
        for (int i = 0; i < times; i++) value = Add(value, change);
        return value;
    }

    private static TweenValueOps<T> Create()
    {
        object ops = typeof(T) switch
        {
            Type t when t == typeof(float) => new FloatTweenOps(),
            Type t when t == typeof(Vector2) => new Vector2TweenOps(),
            Type t when t == typeof(Vector3) => new Vector3TweenOps(),
            Type t when t == typeof(Vector4) => new Vector4TweenOps(),
            Type t when t == typeof(Color) => new ColorTweenOps(),
            Type t when t == typeof(Quaternion) => new QuaternionTweenOps(),
            _ => throw new NotSupportedException($"values of type {typeof(T).Name} cannot be tweened: use float, Vector2, Vector3, Vector4, Color or Quaternion"),
        };
        return (TweenValueOps<T>)ops;
    }
}

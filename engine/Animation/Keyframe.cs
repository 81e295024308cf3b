namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes that leave and reach it.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>The key's time, in the curve's units (usually seconds).</summary>
    public float time;

    /// <summary>The curve's value at <see cref="time"/>.</summary>
    public float value;

    /// <summary>The slope arriving at the key from the left, in value per time unit.</summary>
    public float inTangent;

    /// <summary>The slope leaving the key to the right, in value per time unit.</summary>
    public float outTangent;

    /// <summary>The weight of the arriving tangent (kept, not evaluated).</summary>
    public float inWeight;

    /// <summary>The weight of the leaving tangent (kept, not evaluated).</summary>
    public float outWeight;

    /// <summary>The editor's tangent setting, kept as stored; evaluation does not read it.</summary>
    public int tangentMode;

    /// <summary>Which tangents carry a weight.</summary>
    public WeightedMode weightedMode;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    /// <summary>A key with the given slopes and the default weights of one third.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, 1f / 3f, 1f / 3f) { }

    /// <summary>A key with every value given.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        tangentMode = 0;
        weightedMode = WeightedMode.None;
    }

    public readonly bool Equals(Keyframe o) =>
        time.Equals(o.time) && value.Equals(o.value) && inTangent.Equals(o.inTangent) && outTangent.Equals(o.outTangent) &&
        inWeight.Equals(o.inWeight) && outWeight.Equals(o.outWeight) && tangentMode == o.tangentMode && weightedMode == o.weightedMode;

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent, inWeight, outWeight, tangentMode, weightedMode);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public override readonly string ToString() => $"Key(t {time}, v {value}, in {inTangent}, out {outTangent})";
}

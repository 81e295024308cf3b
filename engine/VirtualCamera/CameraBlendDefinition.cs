namespace Engine;

/// <summary>A style and a time: how a brain blends to a newly live virtual camera.</summary>
public readonly struct CameraBlendDefinition : IEquatable<CameraBlendDefinition>
{
    /// <summary>A blend of the given style over <paramref name="time"/> seconds (a cut ignores the time).</summary>
    public CameraBlendDefinition(CameraBlendStyle style, float time)
    {
        Style = style;
        Time = Math.Max(0f, time);
    }

    /// <summary>The blend's style.</summary>
    public CameraBlendStyle Style { get; }

    /// <summary>The blend's length in seconds.</summary>
    public float Time { get; }

    /// <summary>True when the change is immediate: a cut, or a blend of no time.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0f;

    /// <summary>A cut.</summary>
    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>How much of the new camera shows at <paramref name="progress"/> (0 to 1) of the blend.</summary>
    public float Weight(float progress)
    {
        float t = Mathf.Clamp01(progress);
        return Style switch
        {
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            CameraBlendStyle.Linear => t,
            _ => 1f,
        };
    }

    public bool Equals(CameraBlendDefinition o) => Style == o.Style && Time.Equals(o.Time);
    public override bool Equals(object? obj) => obj is CameraBlendDefinition d && Equals(d);
    public override int GetHashCode() => HashCode.Combine(Style, Time);
    public override string ToString() => IsCut ? "cut" : $"{Style} over {Time:G3}s";
}

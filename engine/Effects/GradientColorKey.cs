namespace Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time from 0 to 1 (its alpha is ignored: alpha has keys of its own).</summary>
public struct GradientColorKey
{
    /// <summary>The colour at <see cref="time"/>.</summary>
    public Color color;

    /// <summary>Where the key sits, 0 to 1.</summary>
    public float time;

    /// <summary>A colour at a time.</summary>
    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

namespace Engine;

/// <summary>An opacity of a <see cref="Gradient"/> at a time from 0 to 1.</summary>
public struct GradientAlphaKey
{
    /// <summary>The opacity at <see cref="time"/>, 0 to 1.</summary>
    public float alpha;

    /// <summary>Where the key sits, 0 to 1.</summary>
    public float time;

    /// <summary>An opacity at a time.</summary>
    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

namespace Engine;

/// <summary>How a clip's curve moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line between neighbouring keys (quaternions: a normalised straight line).</summary>
    Linear = 0,

    /// <summary>A cubic Hermite segment with the keys' tangents; without authored tangents each key gets the slope between its neighbours, and the first and last key a flat one.</summary>
    Hermite = 1,

    /// <summary>Holds each key's value until the next key.</summary>
    Step = 2,
}

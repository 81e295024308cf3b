namespace Engine;

/// <summary>How a gradient goes from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Blends smoothly between keys.</summary>
    Blend = 0,

    /// <summary>Holds each key's colour until the next key.</summary>
    Fixed = 1,
}

namespace Engine;

/// <summary>What a curve or clip does outside its keyed range. The integer values are the engine's stored values.</summary>
public enum WrapMode
{
    /// <summary>The curve's own default: the first or last key's value holds.</summary>
    Default = 0,

    /// <summary>Plays once; a curve holds the end value.</summary>
    Once = 1,

    /// <summary>Same value as <see cref="Once"/>.</summary>
    Clamp = 1,

    /// <summary>Starts over from the first key.</summary>
    Loop = 2,

    /// <summary>Runs forward, then backward, and so on.</summary>
    PingPong = 4,

    /// <summary>Holds the end value for ever.</summary>
    ClampForever = 8,
}

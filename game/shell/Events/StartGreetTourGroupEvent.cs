namespace Game;

/// <summary>A tour group is welcomed: one entry per visitor in each array, aligned by index.</summary>
public sealed class StartGreetTourGroupEvent : Event
{
    /// <summary>Dynamic-source ids of the visitors' templates.</summary>
    public uint[]? presonsId;

    /// <summary>Path tween ids the visitors walk.</summary>
    public uint[]? tweenPathsId;

    /// <summary>The step of its path each visitor starts at.</summary>
    public uint[]? setpPoints;
}

namespace Engine;

/// <summary>Which time moves a director's play head.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Game time, slowed and stopped by the time scale.</summary>
    GameTime = 0,

    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledGameTime = 1,

    /// <summary>Only <see cref="PlayableDirector.Advance"/> moves it.</summary>
    Manual = 2,
}

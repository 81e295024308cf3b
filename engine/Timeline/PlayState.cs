namespace Engine;

/// <summary>Whether a director's play head moves.</summary>
public enum PlayState
{
    /// <summary>Still: not started, paused or stopped.</summary>
    Paused = 0,

    /// <summary>Moving with time.</summary>
    Playing = 1,
}

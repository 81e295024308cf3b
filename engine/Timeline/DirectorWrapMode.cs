namespace Engine;

/// <summary>What a director does when its play head reaches the end of the timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame, still playing.</summary>
    Hold = 0,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,

    /// <summary>Stops, and goes back to the start.</summary>
    None = 2,
}

namespace Engine;

/// <summary>What a kind of clip can do besides playing its span. The numbers are the values stored in timeline files.</summary>
[Flags]
public enum ClipCaps
{
    /// <summary>Nothing beyond playing its span.</summary>
    None = 0,

    /// <summary>The clip's content can repeat within its span.</summary>
    Looping = 1,

    /// <summary>The clip's content can be held or repeated before and after its span.</summary>
    Extrapolation = 2,

    /// <summary>The clip can start part way into its content.</summary>
    ClipIn = 4,

    /// <summary>The clip's content can play faster or slower.</summary>
    SpeedMultiplier = 8,

    /// <summary>The clip can blend with its neighbours.</summary>
    Blending = 16,
}

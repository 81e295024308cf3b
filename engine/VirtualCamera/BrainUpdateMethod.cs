namespace Engine;

/// <summary>When a camera brain moves its camera.</summary>
public enum BrainUpdateMethod
{
    /// <summary>
    /// Every frame after the late updates and the late tween pass (the world's after-late-update phase), so the
    /// camera sees its targets where they will be drawn.
    /// </summary>
    LateUpdate = 0,

    /// <summary>Only when <see cref="CameraBrain.ManualUpdate"/> is called.</summary>
    Manual = 1,
}

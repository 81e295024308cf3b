namespace Engine;

/// <summary>How a brain goes from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>At once.</summary>
    Cut = 0,

    /// <summary>Over the blend's time, starting and ending gently.</summary>
    EaseInOut = 1,

    /// <summary>Over the blend's time, at an even pace.</summary>
    Linear = 2,
}

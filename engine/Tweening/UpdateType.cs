namespace Engine;

/// <summary>Where in the frame a tween advances. The numbers are the values stored in data files.</summary>
public enum UpdateType
{
    /// <summary>After the behaviours' updates.</summary>
    Normal = 0,

    /// <summary>After the behaviours' late updates.</summary>
    Late = 1,

    /// <summary>
    /// With the physics step. The engine has no separate fixed step yet, so these tweens advance with the normal
    /// pass, by the frame's time.
    /// </summary>
    Fixed = 2,

    /// <summary>Only when advanced by hand with <see cref="Tweens.ManualUpdate"/>.</summary>
    Manual = 3,
}

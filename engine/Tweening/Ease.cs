namespace Engine;

/// <summary>
/// The shape of a tween's progress over time. The numbers are the values stored in data files (path tweens,
/// tables), so they never change: 0 unset, 1 linear, 2–31 the standard in / out / in-out curves, 32–35 the flash
/// family, 36 reserved, 37 a custom curve.
/// </summary>
public enum Ease
{
    /// <summary>No ease chosen: the tween uses <see cref="Easing.Default"/>.</summary>
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,

    /// <summary>Swings between start and end a number of times (the overshoot parameter, default 1) at constant speed.</summary>
    Flash = 32,

    /// <summary>Like <see cref="Flash"/>, each swing accelerating.</summary>
    InFlash = 33,

    /// <summary>Like <see cref="Flash"/>, each swing decelerating.</summary>
    OutFlash = 34,

    /// <summary>Like <see cref="Flash"/>, each swing accelerating then decelerating.</summary>
    InOutFlash = 35,

    /// <summary>Reserved slot kept for stored data: holds the start value and arrives at the end only when time is up.</summary>
    Zero = 36,

    /// <summary>A caller-supplied function of normalised time (<c>SetEase(Func&lt;float, float&gt;)</c>).</summary>
    Custom = 37,
}

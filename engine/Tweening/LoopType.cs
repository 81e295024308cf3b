namespace Engine;

/// <summary>What a looping tween does at the end of each loop. The numbers are the values stored in data files.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Odd loops play backwards, so the value goes back and forth.</summary>
    Yoyo = 1,

    /// <summary>Every loop starts where the previous one ended and moves by the same change again.</summary>
    Incremental = 2,
}

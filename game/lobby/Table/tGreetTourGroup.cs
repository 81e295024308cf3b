namespace Game;

/// <summary>The tour group that comes when the player owns as many pens as the row's id.</summary>
public sealed class tGreetTourGroup
{
    /// <summary>The number of pens owned.</summary>
    public uint id;

    /// <summary>Cool-down in seconds after each welcome.</summary>
    public uint cd;

    /// <summary>One dynamic-source id per visitor.</summary>
    public uint[]? tourists;

    /// <summary>One path tween id per visitor, aligned with <see cref="tourists"/>.</summary>
    public uint[]? tweenPaths;
}

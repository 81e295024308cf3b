namespace Game;

/// <summary>One step of the career road: reached at the cup count that is its id.</summary>
public sealed class tCareer
{
    /// <summary>The cup count at which this step is reached; ascending in file order.</summary>
    public uint id;

    public uint itemId;

    public double itemCount;

    /// <summary>Sprite shown for the step; empty: the reward item's icon.</summary>
    public string? icon;
}

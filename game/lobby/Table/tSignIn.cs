namespace Game;

/// <summary>One daily sign-in, in order: ids 1, 2, 3 ..., seven to a week.</summary>
public sealed class tSignIn
{
    public uint id;

    /// <summary>Language id of the day caption; {0} is the day within the week.</summary>
    public uint name;

    /// <summary>Language id of the description (the seventh day only).</summary>
    public uint desc;

    /// <summary>[item id, count].</summary>
    public uint[]? rewards;

    /// <summary>Quality frame of the seventh day.</summary>
    public uint quality;
}

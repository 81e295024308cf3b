namespace Game;

/// <summary>A shop item: what it gives and how it is obtained.</summary>
public sealed class tStore
{
    public uint id;

    public uint name;

    /// <summary>1 animals, 2 gift bags, 3 coins.</summary>
    public uint shoptype;

    /// <summary>Coins for a coin purchase, or the number of ads to watch.</summary>
    public uint price;

    /// <summary>How many times it can be obtained; -1 = unlimited.</summary>
    public int limit;

    /// <summary>[item id, count].</summary>
    public uint[]? rewards;

    public string? icon;

    public uint quality;

    /// <summary>1 coins, 2 rewarded ads.</summary>
    public uint converttype;

    public uint desc;
}
